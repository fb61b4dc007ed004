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
