/*
 * Works out where a UI node sits on the reference canvas, for layout, drawing and hit tests.
 * Nothing is cached: LayoutRect asks ParentRect for the parent's layout, which recurses up the
 * tree, so a changed anchor, size or position shows on the next read. ScreenRect starts from that
 * unscaled result and then applies the node's own scale and its ancestors' scales.
 */
using System.Numerics;

namespace Zonkle.Platform;

/// <summary>A rectangle in canvas units (origin top-left, y down).</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    /// <summary>
    /// All four edges count as inside, so a point on a border shared by two rectangles is in both.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;
}

/// <summary>
/// Layout of a UI node inside its parent: anchors (0,0 top-left to 1,1 bottom-right), pivot,
/// offset of the pivot from the anchor point and size added to the anchors' span.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Degrees clockwise, for drawing only.</summary>
    public float Rotation { get; set; }

    /// <summary>Fills the parent.</summary>
    public UiRect Stretch(float inset = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        AnchoredPosition = Vector2.Zero;
        // The anchors span the whole parent, so the size is a difference: inset 20 in a 1080 wide
        // parent gives 1080 - 40 = 1040. Pivot is left as it was, and the margins are even when it
        // is centred.
        SizeDelta = new Vector2(-2 * inset, -2 * inset);
        return this;
    }

    public UiRect At(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        // Equal anchors have no span, which makes SizeDelta the full size.
        AnchorMin = AnchorMax = anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        return this;
    }

    /// <summary>The rectangle before node scale is applied.</summary>
    public Rect LayoutRect
    {
        get
        {
            var parent = ParentRect();
            var aMinX = parent.X + parent.Width * AnchorMin.X;
            var aMinY = parent.Y + parent.Height * AnchorMin.Y;
            var aMaxX = parent.X + parent.Width * AnchorMax.X;
            var aMaxY = parent.Y + parent.Height * AnchorMax.Y;
            var w = aMaxX - aMinX + SizeDelta.X;
            var h = aMaxY - aMinY + SizeDelta.Y;
            // With a 1080 wide parent, anchors at 0.5, width 100 and no offset, the pivot lands on
            // 540; pivot 0.5 puts the left edge at 490, pivot 0 at 540.
            var refX = aMinX + (aMaxX - aMinX) * Pivot.X + AnchoredPosition.X;
            var refY = aMinY + (aMaxY - aMinY) * Pivot.Y + AnchoredPosition.Y;
            return new Rect(refX - w * Pivot.X, refY - h * Pivot.Y, w, h);
        }
    }

    /// <summary>The drawn rectangle: layout rect scaled about its pivot by this and every parent scale.</summary>
    public Rect ScreenRect
    {
        get
        {
            var r = LayoutRect;
            var scale = UiScale(Node);
            var px = r.X + r.Width * Pivot.X;
            var py = r.Y + r.Height * Pivot.Y;
            var own = new Rect(px - r.Width * Pivot.X * scale.X, py - r.Height * Pivot.Y * scale.Y, r.Width * scale.X, r.Height * scale.Y);
            return ApplyParentScale(own);
        }
    }

    /// <summary>
    /// Goes from the nearest parent outwards, scaling about each parent's unscaled pivot, so outer
    /// scales act on the already scaled result. It stops at the first parent without a UiRect,
    /// where ParentRect also ends its chain.
    /// </summary>
    private Rect ApplyParentScale(Rect r)
    {
        var p = Node.Parent;
        while (p != null)
        {
            var ui = p.GetComponent<UiRect>();
            if (ui == null) break;
            var s = p.LocalScale;
            if (s.X != 1 || s.Y != 1)
            {
                var pr = ui.LayoutRect;
                var px = pr.X + pr.Width * ui.Pivot.X;
                var py = pr.Y + pr.Height * ui.Pivot.Y;
                r = new Rect(px + (r.X - px) * s.X, py + (r.Y - py) * s.Y, r.Width * s.X, r.Height * s.Y);
            }
            p = p.Parent;
        }
        return r;
    }

    private static Vector2 UiScale(Node n) => new(n.LocalScale.X, n.LocalScale.Y);

    /// <summary>
    /// Without a UiRect on the direct parent, the whole reference canvas is used, which ends the
    /// recursion.
    /// </summary>
    private Rect ParentRect()
    {
        var parent = Node.Parent?.GetComponent<UiRect>();
        if (parent != null) return parent.LayoutRect;
        return new Rect(0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight);
    }
}
