/*
 * Builds UI node trees in code, so layout builders can place a widget with one call. Node and
 * Stretch create a child with a UiRect, either anchored at a fixed size or filling its parent;
 * Image, Fill, Text and Button add visuals on top of those two. Modal and Band compose these into
 * a panel, and the two animator factories attach trigger-driven clips to nodes that already exist.
 * The class keeps no state of its own: what is built belongs to the node tree, and callers hold on
 * to the returned component or node.
 */
using System.Numerics;
using Zonkle.Platform;

namespace Zonkle;

/// <summary>Small factories for the layout builders.</summary>
internal static class Ui
{
    /// <summary>
    /// Anchors are fractions of the parent with y growing downwards: (0, 0) is the top left corner
    /// and (1, 1) the bottom right.
    /// </summary>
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

    /// <summary>
    /// Shares its name with the node type: a bare Node(...) call in this class runs this method,
    /// while new Node(...) constructs the type.
    /// </summary>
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
        // The radius is half the height up to a cap of 48: a height of 80 gives 40 and fully round
        // ends, a height of 120 gives 48 and straight sides.
        n.AddComponent(new UiImage { Color = color, Shape = shape, CornerRadius = Math.Min(size.Y / 2, 48), Shadow = true });
        var b = n.AddComponent<UiButton>();
        if (onClick != null) b.OnClick += onClick;
        // An empty label creates no "Label" node, so code that looks the node up must allow for
        // its absence.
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
        // The root starts inactive, so the caller has to activate it to open the panel.
        root.SetActive(false);
        var group = root.AddComponent<UiGroup>();
        Fill(root, "Dim", Palette.Dim);
        var card = Image(root, "Card", Center, Vector2.Zero, cardSize, Palette.Panel, ImageShape.Rounded, 56);
        card.Shadow = true;
        return (root, card, group);
    }

    /// <summary>A panel's coloured band across the top of its card, with the panel's title in it.</summary>
    public static UiText Band(UiImage card, Color color, string title, Vector2 titleSize, float fontSize)
    {
        // The width is read from the card once, so resizing the card later leaves the band as it
        // was. The offset of 90 is half the height of 180.
        var band = Image(card.Node, "Band", TopCenter, new Vector2(0, 90), new Vector2(card.Rect.SizeDelta.X, 180), color, ImageShape.Rounded, 56);
        band.RaycastTarget = false;
        var text = Text(band.Node, "Title", title, Center, Vector2.Zero, titleSize, fontSize);
        text.Shadow = true;
        return text;
    }

    /// <summary>An animator with "fade in" / "fade out" clips on a group's alpha.</summary>
    public static Animator FadeAnimator(Node node, UiGroup group, float seconds, bool deactivateAfterFadeIn)
    {
        var a = node.AddComponent<Animator>();
        // The names describe the picture behind the group, which acts as a cover: "fade out"
        // raises its alpha to 1 and "fade in" lowers it to 0.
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
        // This clip does not activate the root, yet "hide" ends by deactivating it, so activate
        // the root before each "show".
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
