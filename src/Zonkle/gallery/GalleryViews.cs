using System.Numerics;
using Zonkle.Platform;

namespace Zonkle;

/// <summary>
/// The gallery camera: slides along the building with the page strip and eases between the
/// whole-row view and a close view of one floor.
/// </summary>
public sealed class GalleryCameraRig : Component
{
    public UiPageScroll? scroll;
    public float rowSpacing = 9f;
    public float floorHeight = 3.4f;

    /// <summary>Whole row in view: focus height and distance.</summary>
    public Vector2 overview = new(7.0f, 34f);

    /// <summary>A floor in view: focus above the floor's base, and distance.</summary>
    public Vector2 close = new(1.25f, 13.5f);

    public int Floor { get; private set; }

    private Vector2 _current;
    private bool _placed;

    public void SetZoom(int floor) => Floor = Math.Clamp(floor, 0, 4);

    /// <summary>Where the camera heads for the zoom state, as (height, distance).</summary>
    public Vector2 Target => Floor == 0 ? overview : new Vector2((Floor - 1) * floorHeight + close.X, close.Y);

    protected override void LateUpdate()
    {
        var target = Target;
        if (!_placed)
        {
            _current = target;
            _placed = true;
        }
        _current = Vector2.Lerp(_current, target, Math.Min(1f, 5f * GameTime.RealDeltaTime));
        var x = (scroll == null ? 0 : -scroll.Offset / Math.Max(1f, scroll.PageWidth)) * rowSpacing;
        Node.LocalPosition = new Vector3(x, _current.X, _current.Y);
    }
}

/// <summary>Keeps a UI element over a point of the world, sized by its distance from the camera.</summary>
public sealed class FloorLabel : Component
{
    public Node? target;
    public Vector3 offset;
    public float baseFontSize = 60f;
    public float referenceDistance = 13.5f;
    public float minFontSize = 22f;

    /// <summary>Opacity when shown (a question mark is half see-through).</summary>
    public float alpha = 1f;

    /// <summary>
    /// The floor this label belongs to (1-3, 0 for none) and the camera that zooms onto floors: while
    /// the camera is close on one floor, the labels of the others stay hidden, since they would stand
    /// half off the view, over the title or through the control panel.
    /// </summary>
    public GalleryCameraRig? rig;
    public int floor;

    protected override void LateUpdate()
    {
        var cam = Camera.Main;
        var rect = Node.GetComponent<UiRect>();
        if (cam == null || target == null || rect == null) return;
        var world = target.Position + offset;
        var depth = Vector3.Dot(world - cam.Node.Position, cam.Forward);
        var text = Node.GetComponent<UiText>();
        // a row not in use is hidden, and so are the labels over it
        if (!target.ActiveInHierarchy || depth <= cam.Near || (floor > 0 && rig is { Floor: > 0 } && rig.Floor != floor))
        {
            if (text != null) text.Color = text.Color.WithAlpha(0);
            return;
        }
        var canvas = UiSystem.ScreenToCanvas(cam.WorldToScreenPoint(world));
        // the label of a row beside the one in view is hidden too: on a window wider than the canvas
        // it would float over the empty sides, where its building is not drawn
        if (canvas.X < 0 || canvas.X > Canvas.ReferenceWidth)
        {
            if (text != null) text.Color = text.Color.WithAlpha(0);
            return;
        }
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.AnchoredPosition = canvas;
        if (text != null)
        {
            text.FontSize = Math.Max(minFontSize, baseFontSize * referenceDistance / depth);
            text.Color = text.Color.WithAlpha(alpha);
        }
    }
}

/// <summary>Turns its node slowly about the vertical axis (a reward on show).</summary>
public sealed class Spin : Component
{
    public float degreesPerSecond = 35f;
    private float _angle;

    protected override void Update()
    {
        _angle += degreesPerSecond * GameTime.DeltaTime;
        Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _angle * MathF.PI / 180f);
    }
}

/// <summary>
/// Taps on the building: a press on the page strip that ends where it began (not a drag) is a tap on
/// whatever floor is under the finger. It keeps listening while the strip is held still.
/// </summary>
public sealed class GalleryTapCatcher : Component
{
    public UiPageScroll? scroll;
    public float slop = 24f;
    public event Action<Vector2>? Tapped;

    private bool _pressed;
    private Vector2 _at;

    protected override void Update()
    {
        var p = UiSystem.ScreenToCanvas(Input.PointerPosition);
        if (Input.PointerDown)
        {
            var hit = UiSystem.HitTest(p);
            _pressed = hit != null && hit.Node == Node;
            _at = p;
        }
        if (!_pressed || !Input.PointerUp) return;
        _pressed = false;
        if (Vector2.Distance(p, _at) <= slop && scroll is not { IsDragging: true }) Tapped?.Invoke(Input.PointerPosition);
    }
}
