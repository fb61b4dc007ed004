namespace Zonkle.Platform;

public enum ImageShape { Rectangle, Rounded, Circle }

/// <summary>Something drawn in a UI rectangle.</summary>
public abstract class UiGraphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether presses that land on it belong to the UI.</summary>
    public bool RaycastTarget { get; set; } = true;

    public UiRect Rect => Node.GetComponent<UiRect>() ?? Node.AddComponent<UiRect>();

    /// <summary>The rectangle every parent mask leaves visible (canvas units), or null when none clips it.</summary>
    public Rect? ClipRect
    {
        get
        {
            Rect? clip = null;
            for (var n = Node.Parent; n != null; n = n.Parent)
            {
                if (n.GetComponent<UiMask>() == null) continue;
                var r = n.GetComponent<UiRect>()?.ScreenRect;
                if (r is not { } m) continue;
                clip = clip is { } c ? Intersect(c, m) : m;
            }
            return clip;
        }
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        var x = MathF.Max(a.X, b.X);
        var y = MathF.Max(a.Y, b.Y);
        return new Rect(x, y, MathF.Max(0, MathF.Min(a.XMax, b.XMax) - x), MathF.Max(0, MathF.Min(a.YMax, b.YMax) - y));
    }

    /// <summary>Alpha after every parent group.</summary>
    public float EffectiveAlpha => Color.A * GroupAlpha;

    /// <summary>
    /// The fade of every parent group alone: a renderer that draws <see cref="Color"/> (which carries
    /// the graphic's own alpha) scales it by this, so that alpha counts once.
    /// </summary>
    public float GroupAlpha
    {
        get
        {
            var a = 1f;
            for (var n = Node; n != null; n = n.Parent)
            {
                var g = n.GetComponent<UiGroup>();
                if (g != null) a *= g.Alpha;
            }
            return a;
        }
    }
}
