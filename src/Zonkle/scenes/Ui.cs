using System.Numerics;
using Zonkle.Platform;

namespace Zonkle;

/// <summary>Small factories for the layout builders.</summary>
internal static class Ui
{
    public static readonly Vector2 TopLeft = new(0, 0);
    public static readonly Vector2 TopCenter = new(0.5f, 0);
    public static readonly Vector2 TopRight = new(1, 0);
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 BottomCenter = new(0.5f, 1);
    public static readonly Vector2 BottomLeft = new(0, 1);
    public static readonly Vector2 BottomRight = new(1, 1);

    public static Node Canvas(string name, int sortOrder)
    {
        var n = new Node(name);
        n.AddComponent(new Platform.Canvas { SortOrder = sortOrder });
        n.AddComponent<UiRect>().Stretch();
        return n;
    }

    public static Node Node(Node parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var n = new Node(name, parent);
        n.AddComponent<UiRect>().At(anchor, position, size);
        return n;
    }

    public static Node Stretch(Node parent, string name, float inset = 0)
    {
        var n = new Node(name, parent);
        n.AddComponent<UiRect>().Stretch(inset);
        return n;
    }

    public static UiImage Image(Node parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color,
        ImageShape shape = ImageShape.Rectangle, float radius = 24)
    {
        var n = Node(parent, name, anchor, position, size);
        return n.AddComponent(new UiImage { Color = color, Shape = shape, CornerRadius = radius });
    }

    public static UiImage Fill(Node parent, string name, Color color, Color? bottom = null)
    {
        var n = Stretch(parent, name);
        return n.AddComponent(new UiImage { Color = color, GradientBottom = bottom });
    }

    public static UiText Text(Node parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size,
        float fontSize, Color? color = null, TextAlign align = TextAlign.Center)
    {
        var n = Node(parent, name, anchor, position, size);
        return n.AddComponent(new UiText
        {
            Text = text, FontSize = fontSize, Color = color ?? Color.White, Align = align,
        });
    }

    /// <summary>A rounded button with a centred label; the label node is "Label".</summary>
    public static UiButton Button(Node parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size,
        Color color, Action? onClick, float fontSize = 56, ImageShape shape = ImageShape.Rounded)
    {
        var n = Node(parent, name, anchor, position, size);
        n.AddComponent(new UiImage { Color = color, Shape = shape, CornerRadius = Math.Min(size.Y / 2, 48), Shadow = true });
        var b = n.AddComponent<UiButton>();
        if (onClick != null) b.OnClick += onClick;
        if (label.Length > 0)
        {
            var t = Stretch(n, "Label").AddComponent(new UiText { Text = label, FontSize = fontSize, Color = Color.White });
            t.Shadow = true;
            t.Outlined(Palette.LabelOutline(color));
        }
        return b;
    }

    /// <summary>A full-screen panel, hidden until opened: a dimmed backdrop and a rounded card.</summary>
    public static (Node Root, UiImage Card, UiGroup Group) Modal(Node parent, string name, Vector2 cardSize)
    {
        var root = Stretch(parent, name);
        root.SetActive(false);
        var group = root.AddComponent<UiGroup>();
        Fill(root, "Dim", Palette.Dim);
        var card = Image(root, "Card", Center, Vector2.Zero, cardSize, Palette.Panel, ImageShape.Rounded, 56);
        card.Shadow = true;
        return (root, card, group);
    }

    /// <summary>An animator with "fade in" / "fade out" clips on a group's alpha.</summary>
    public static Animator FadeAnimator(Node node, UiGroup group, float seconds, bool deactivateAfterFadeIn)
    {
        var a = node.AddComponent<Animator>();
        a.OnTrigger("fade out").Alpha(group, 0, 1, seconds);
        var fadeIn = a.OnTrigger("fade in").Alpha(group, 1, 0, seconds);
        if (deactivateAfterFadeIn) fadeIn.SetActive(node, false, seconds);
        return a;
    }

    /// <summary>An animator with "show" and "hide" clips: pop in, shrink away and deactivate.</summary>
    public static Animator ShowHideAnimator(Node root, Node panel, UiGroup group, float seconds = 0.25f)
    {
        var a = root.AddComponent<Animator>();
        a.UnscaledTime = true;
        a.OnTrigger("show")
            .Alpha(group, 0, 1, seconds)
            .Scale(panel, 0.85f, 1f, seconds, ease: Ease.OutBack);
        a.OnTrigger("hide")
            .Alpha(group, 1, 0, seconds)
            .Scale(panel, 1f, 0.9f, seconds, ease: Ease.InQuad)
            .SetActive(root, false, seconds);
        return a;
    }
}

/// <summary>The game's palette.</summary>
internal static class Palette
{
    public static readonly Color BackdropTop = Color.Hex("#3B2A78");
    public static readonly Color BackdropBottom = Color.Hex("#E0789C");
    public static readonly Color Bar = new(0, 0, 0, 0.22f);
    public static readonly Color Accent = Color.Hex("#FF8000");
    public static readonly Color Green = Color.Hex("#35C46A");
    public static readonly Color Red = Color.Hex("#F0506E");
    public static readonly Color Blue = Color.Hex("#3E8EF7");
    public static readonly Color Panel = Color.Hex("#FFF6EC");
    public static readonly Color PanelText = Color.Hex("#4A3A6A");
    public static readonly Color Dim = new(0.05f, 0.02f, 0.12f, 0.6f);
    public static readonly Color StageIconIdle = new(1, 1, 1, 0.5f);
    public static readonly Color Gem = Color.Hex("#39D5FF");
    public static readonly Color MissRing = Color.Hex("#B06CFF");

    // ---- texts: every line meets WCAG AA against what lies behind it (the makers' contrast report checks) ----

    /// <summary>Dark outline of light texts that stand on the backdrop or the board.</summary>
    public static readonly Color TextOutline = Color.Hex("#24123F");

    /// <summary>Canvas units of an outline that reads as the letters' edge (2 px at the smallest window).</summary>
    public const float SolidOutline = 4f;

    /// <summary>Quieter text on the cream panel (notes, captions, second lines).</summary>
    public static readonly Color PanelTextSoft = Color.Hex("#5E5278");

    /// <summary>The orange accent as text on the cream panel.</summary>
    public static readonly Color AccentText = Color.Hex("#B35300");

    /// <summary>Accent text on a light panel (stage counts).</summary>
    public static readonly Color PanelAccentText = Color.Hex("#7A45E8");

    /// <summary>Green and blue as text on a light panel: the button colours are too pale for letters.</summary>
    public static readonly Color GreenText = Color.Hex("#1A7A40");
    public static readonly Color BlueText = Color.Hex("#2A62C4");

    /// <summary>A button label's outline: the button's own colour, deepened.</summary>
    public static Color LabelOutline(Color button) =>
        button.A < 0.6f ? TextOutline : new Color(button.R * 0.5f, button.G * 0.5f, button.B * 0.5f);

    /// <summary>Gives a light text on a busy or pale ground the solid dark edge.</summary>
    public static UiText Outlined(this UiText text, Color? outline = null, float width = SolidOutline)
    {
        text.OutlineColor = outline ?? TextOutline;
        text.OutlineWidth = width;
        return text;
    }
}
