using System.Numerics;

namespace Zonkle.Platform;

/// <summary>Root of a UI tree, laid out on a portrait reference canvas scaled to fit the window.</summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;

    /// <summary>Canvases with a higher order draw on top and take presses first.</summary>
    public int SortOrder { get; set; }

    /// <summary>A canvas with a negative order is a backdrop: drawn before the 3D world.</summary>
    public bool BehindWorld => SortOrder < 0;
}

/// <summary>Multiplies the alpha of everything below it; can stop presses.</summary>
public sealed class UiGroup : Component
{
    public float Alpha { get; set; } = 1f;
    public bool BlocksRaycasts { get; set; } = true;
    public bool Interactable { get; set; } = true;
}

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

public sealed class UiImage : UiGraphic
{
    /// <summary>Asset path of a picture (PNG), or null for a plain colour.</summary>
    public string? Sprite { get; set; }

    /// <summary>A picture made at run time (shown instead of <see cref="Sprite"/> when set).</summary>
    public Texture? Picture { get; set; }

    public ImageShape Shape { get; set; } = ImageShape.Rectangle;

    /// <summary>Corner radius in canvas units (Rounded shape).</summary>
    public float CornerRadius { get; set; } = 24;

    /// <summary>When set, the colour blends to this one from top to bottom.</summary>
    public Color? GradientBottom { get; set; }

    /// <summary>Horizontal fill from the left, 0 to 1.</summary>
    public float FillAmount { get; set; } = 1f;

    public bool PreserveAspect { get; set; } = true;

    public Color? OutlineColor { get; set; }
    public float OutlineWidth { get; set; } = 4;

    /// <summary>A soft drop shadow under the shape.</summary>
    public bool Shadow { get; set; }
}

public enum TextAlign { Left, Center, Right }

public sealed class UiText : UiGraphic
{
    public UiText() => RaycastTarget = false;

    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 48;
    public TextAlign Align { get; set; } = TextAlign.Center;

    /// <summary>Asset path of the TTF font.</summary>
    public string Font { get; set; } = DefaultFont;

    public Color? OutlineColor { get; set; }
    public float OutlineWidth { get; set; } = 3;
    public bool Shadow { get; set; }

    public static string DefaultFont { get; set; } = "fonts/Lato-Black.ttf";
}

/// <summary>A pressable control; fires OnClick when released over itself.</summary>
public sealed class UiButton : Component
{
    private bool _interactable = true;

    public event Action? OnClick;

    public bool Interactable
    {
        get => _interactable;
        set => _interactable = value;
    }

    /// <summary>True while the press that started on it is held.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Scale drawn while pressed.</summary>
    public float PressedScale { get; set; } = 0.93f;

    public bool HasListeners => OnClick != null;

    /// <summary>Pressed by Enter or Space when no button of its panel has the keyboard focus.</summary>
    public bool IsDefault { get; set; }

    /// <summary>Presses the button as if it was tapped (tests, key shortcuts).</summary>
    public void Click()
    {
        if (!IsActiveAndEnabled || !Interactable || !UiSystem.GroupsInteractable(Node)) return;
        OnClick?.Invoke();
    }

    public void RemoveAllListeners() => OnClick = null;
}

/// <summary>An on/off switch.</summary>
public sealed class UiToggle : Component
{
    private bool _isOn;

    public event Action<bool>? OnValueChanged;

    public bool Interactable { get; set; } = true;

    /// <summary>Shown while on.</summary>
    public Node? OnGraphic { get; set; }

    /// <summary>Shown while off.</summary>
    public Node? OffGraphic { get; set; }

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) { Refresh(); return; }
            _isOn = value;
            Refresh();
            OnValueChanged?.Invoke(value);
        }
    }

    /// <summary>Sets the state without notifying.</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        Refresh();
    }

    private void Refresh()
    {
        OnGraphic?.SetActive(_isOn);
        OffGraphic?.SetActive(!_isOn);
    }

    public void Toggle()
    {
        if (!IsActiveAndEnabled || !Interactable) return;
        IsOn = !IsOn;
    }

    protected override void Start() => Refresh();
}

/// <summary>Finds what a press lands on and turns presses into clicks.</summary>
public static class UiSystem
{
    private static UiButton? _pressedButton;
    private static UiToggle? _pressedToggle;

    /// <summary>The area of the window the canvas fills (pixels from the top-left), set by the host.</summary>
    public static Rect Viewport { get; set; } = new(0, 0, 540, 960);

    public static float CanvasScale => Viewport.Width / Canvas.ReferenceWidth;

    /// <summary>Window pixels (bottom-left origin) to canvas units (top-left origin).</summary>
    public static Vector2 ScreenToCanvas(Vector2 screen)
    {
        var topY = Input.ScreenSize.Y - screen.Y;
        return new Vector2((screen.X - Viewport.X) / CanvasScale, (topY - Viewport.Y) / CanvasScale);
    }

    public static Vector2 CanvasToScreen(Vector2 canvas)
    {
        var x = Viewport.X + canvas.X * CanvasScale;
        var yTop = Viewport.Y + canvas.Y * CanvasScale;
        return new Vector2(x, Input.ScreenSize.Y - yTop);
    }

    /// <summary>Fits the reference canvas into a window, letterboxed.</summary>
    public static Rect FitViewport(float windowWidth, float windowHeight)
    {
        var scale = MathF.Min(windowWidth / Canvas.ReferenceWidth, windowHeight / Canvas.ReferenceHeight);
        var w = Canvas.ReferenceWidth * scale;
        var h = Canvas.ReferenceHeight * scale;
        return new Rect((windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
    }

    /// <summary>Active canvases, bottom first.</summary>
    public static List<Canvas> Canvases()
    {
        var list = new List<Canvas>();
        foreach (var n in SceneManager.ActiveNodes())
        {
            var c = n.GetComponent<Canvas>();
            if (c != null && c.IsActiveAndEnabled) list.Add(c);
        }
        return list.OrderBy(c => c.SortOrder).ToList();
    }

    /// <summary>Graphics in drawing order (later ones on top).</summary>
    public static List<UiGraphic> DrawList()
    {
        var list = new List<UiGraphic>();
        foreach (var canvas in Canvases()) Collect(canvas.Node, list);
        return list;
    }

    /// <summary>The graphics of the backdrop canvases (drawn before the world) or of the others.</summary>
    public static List<UiGraphic> DrawList(bool behindWorld)
    {
        var list = new List<UiGraphic>();
        foreach (var canvas in Canvases())
            if (canvas.BehindWorld == behindWorld) Collect(canvas.Node, list);
        return list;
    }

    private static void Collect(Node n, List<UiGraphic> list)
    {
        if (!n.ActiveInHierarchy) return;
        foreach (var c in n.Components)
            if (c is UiGraphic g && g.IsActiveAndEnabled) list.Add(g);
        foreach (var child in n.Children) Collect(child, list);
    }

    internal static bool GroupsInteractable(Node n)
    {
        for (var p = n; p != null; p = p.Parent)
        {
            var g = p.GetComponent<UiGroup>();
            if (g != null && (!g.Interactable || !g.BlocksRaycasts)) return false;
        }
        return true;
    }

    private static bool BlocksRaycasts(Node n)
    {
        for (var p = n; p != null; p = p.Parent)
        {
            var g = p.GetComponent<UiGroup>();
            if (g != null && !g.BlocksRaycasts) return false;
        }
        return true;
    }

    /// <summary>The topmost graphic under a canvas point that takes presses.</summary>
    public static UiGraphic? HitTest(Vector2 canvasPoint)
    {
        var list = DrawList();
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var g = list[i];
            if (!g.RaycastTarget || !BlocksRaycasts(g.Node)) continue;
            if (!g.Rect.ScreenRect.Contains(canvasPoint)) continue;
            if (g.ClipRect is { } clip && !clip.Contains(canvasPoint)) continue;
            return g;
        }
        return null;
    }

    private static T? InParents<T>(Node n) where T : Component
    {
        for (var p = n; p != null; p = p.Parent)
        {
            var c = p.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal static void ProcessPointer()
    {
        var point = ScreenToCanvas(Input.PointerPosition);
        var hit = HitTest(point);
        Input.PointerOverUi = hit != null;
        if (Input.PointerDown)
        {
            _pressPoint = point;
            Input.PressTakenByUi = hit != null;
            _pressedButton = null;
            _pressedToggle = null;
            if (hit != null)
            {
                var button = InParents<UiButton>(hit.Node);
                if (button != null && button.IsActiveAndEnabled && button.Interactable && GroupsInteractable(button.Node))
                {
                    _pressedButton = button;
                    button.IsPressed = true;
                }
                var toggle = InParents<UiToggle>(hit.Node);
                if (toggle != null && toggle.IsActiveAndEnabled && toggle.Interactable) _pressedToggle = toggle;
            }
        }
        if (_pressedButton != null)
        {
            var over = hit != null && InParents<UiButton>(hit.Node) == _pressedButton;
            _pressedButton.IsPressed = Input.PointerHeld && over;
        }
        if (Input.PointerUp)
        {
            var button = _pressedButton;
            var toggle = _pressedToggle;
            _pressedButton = null;
            _pressedToggle = null;
            if (button != null)
            {
                button.IsPressed = false;
                if (hit != null && InParents<UiButton>(hit.Node) == button && !MovedAsDrag(button.Node, point))
                    SceneManager.Guard(button, button.Click);
            }
            if (toggle != null && hit != null && InParents<UiToggle>(hit.Node) == toggle) SceneManager.Guard(toggle, toggle.Toggle);
        }
    }

    private static Vector2 _pressPoint;

    // a press on a page strip that travelled like a drag is the strip's, even when it ends over the same button
    private static bool MovedAsDrag(Node button, Vector2 release)
    {
        var scroll = InParents<UiPageScroll>(button);
        return scroll != null && MathF.Abs(release.X - _pressPoint.X) > scroll.DragThreshold;
    }

    /// <summary>Forgets the held press, so its release clicks nothing (a drag took it over).</summary>
    public static void CancelPress()
    {
        if (_pressedButton != null) _pressedButton.IsPressed = false;
        _pressedButton = null;
        _pressedToggle = null;
    }

    internal static void Reset()
    {
        _pressedButton = null;
        _pressedToggle = null;
        _pressPoint = default;
    }
}
