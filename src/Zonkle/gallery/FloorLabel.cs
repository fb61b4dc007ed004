using System.Numerics;
using Zonkle.Platform;

namespace Zonkle;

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
