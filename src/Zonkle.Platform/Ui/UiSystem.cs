/*
 * Maps the pointer into canvas units, finds the topmost graphic under it and turns a press and
 * release on one button or toggle into a click. ProcessPointer drives this: a press stores its
 * target in static fields, and the release acts only if the pointer still hits that target.
 * HitTest walks DrawList backwards, so the graphic drawn last is hit first. CancelPress empties
 * the stored targets midway, which UiPageScroll uses when a press becomes a drag.
 */
using System.Numerics;

namespace Zonkle.Platform;

/// <summary>Finds what a press lands on and turns presses into clicks.</summary>
public static class UiSystem
{
    private static UiButton? _pressedButton;
    private static UiToggle? _pressedToggle;

    /// <summary>The area of the window the canvas fills (pixels from the top-left), set by the host.</summary>
    public static Rect Viewport { get; set; } = new(0, 0, 540, 960);

    /// <summary>
    /// Width alone gives the scale for both axes, so the viewport must keep the reference canvas's
    /// proportions, as FitViewport does.
    /// </summary>
    public static float CanvasScale => Viewport.Width / Canvas.ReferenceWidth;

    /// <summary>Window pixels (bottom-left origin) to canvas units (top-left origin).</summary>
    public static Vector2 ScreenToCanvas(Vector2 screen)
    {
        // The flip comes before the viewport offset because Viewport.Y counts from the top: on a
        // screen 960 high, Y 900 becomes 60.
        var topY = Input.ScreenSize.Y - screen.Y;
        return new Vector2((screen.X - Viewport.X) / CanvasScale, (topY - Viewport.Y) / CanvasScale);
    }

    /// <summary>
    /// Inverse of ScreenToCanvas, so the steps run backwards: scale, add the offset, flip Y last.
    /// </summary>
    public static Vector2 CanvasToScreen(Vector2 canvas)
    {
        var x = Viewport.X + canvas.X * CanvasScale;
        var yTop = Viewport.Y + canvas.Y * CanvasScale;
        return new Vector2(x, Input.ScreenSize.Y - yTop);
    }

    /// <summary>Fits the reference canvas into a window, letterboxed.</summary>
    public static Rect FitViewport(float windowWidth, float windowHeight)
    {
        // The smaller ratio makes both sides fit. A window of reference height but twice the
        // reference width gives scale 1 and a bar of half the reference width on each side.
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
        // OrderBy is stable, so canvases with equal SortOrder keep their node order; List.Sort
        // would not promise that.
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

    /// <summary>
    /// Adds a node's graphics before its children's, so children cover their parent and later
    /// siblings cover earlier ones. An inactive node drops its whole subtree.
    /// </summary>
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

    /// <summary>
    /// Ignores Interactable, unlike GroupsInteractable: a graphic in a disabled group still takes
    /// the hit and shields what lies beneath.
    /// </summary>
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
            // A graphic scrolled out of its mask keeps its rectangle, so without this test it
            // would catch presses where it can't be seen.
            if (g.ClipRect is { } clip && !clip.Contains(canvasPoint)) continue;
            return g;
        }
        return null;
    }

    /// <summary>
    /// The search starts at the node itself, so a graphic on or inside a button leads to the
    /// nearest button.
    /// </summary>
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
            // Written only on a press, even one on a disabled button, while PointerOverUi follows
            // the pointer on each call.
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
            // Sliding off releases the pressed look and sliding back restores it, since the stored
            // button stays until release or cancel.
            var over = hit != null && InParents<UiButton>(hit.Node) == _pressedButton;
            _pressedButton.IsPressed = Input.PointerHeld && over;
        }
        if (Input.PointerUp)
        {
            // The fields are emptied before the handlers run, so a handler that throws or opens
            // another panel leaves no press behind.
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

    /// <summary>
    /// Canvas units, the same as DragThreshold, so the two compare directly.
    /// </summary>
    private static Vector2 _pressPoint;

    // a press on a page strip that travelled like a drag is the strip's, even when it ends over the same button
    private static bool MovedAsDrag(Node button, Vector2 release)
    {
        // Only horizontal travel counts, and only inside a strip. With a threshold of 24, a press
        // at X 100 released at 130 is a drag, at 120 still a tap.
        var scroll = InParents<UiPageScroll>(button);
        return scroll != null && MathF.Abs(release.X - _pressPoint.X) > scroll.DragThreshold;
    }

    /// <summary>Forgets the held press, so its release clicks nothing (a drag took it over).</summary>
    public static void CancelPress()
    {
        // Must come before the reference is dropped, or the button would stay drawn as pressed.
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
