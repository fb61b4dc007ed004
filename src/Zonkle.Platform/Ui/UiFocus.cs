using System.Numerics;

namespace Zonkle.Platform;

/// <summary>
/// The keyboard's way through a dialog: Tab and Shift+Tab move the focus over the buttons a tap
/// could reach now (those of the topmost panel), Enter and Space press the focused button, or the
/// panel's default one when nothing has the focus. The ring shows only once the keyboard moved it.
/// </summary>
public static class UiFocus
{
    /// <summary>The button that has the keyboard focus, if any.</summary>
    public static UiButton? Focused { get; private set; }

    /// <summary>True while the focus ring is to be drawn (keyboard use; a press hides it).</summary>
    public static bool RingVisible => Focused != null && _keyboard;

    private static bool _keyboard;

    internal static void ProcessKeys()
    {
        if (Input.PointerDown)
        {
            _keyboard = false;
            Focused = null;
        }
        var tab = Input.KeyDown(Input.TabKey);
        var back = Input.KeyDown(Input.BackTabKey);
        var press = Input.KeyDown(Input.EnterKey) || Input.KeyDown(Input.SpaceKey);
        if (!tab && !back && !press)
        {
            // a focus left behind by a closed panel, or now under a new one, is dropped
            if (Focused != null && !Reachable().Contains(Focused)) Focused = null;
            return;
        }
        var buttons = Reachable();
        if (Focused != null && !buttons.Contains(Focused)) Focused = null;
        if (tab || back)
        {
            if (buttons.Count == 0) return;
            var i = Focused == null ? (back ? 0 : -1) : buttons.IndexOf(Focused);
            i = (i + (back ? -1 : 1) + buttons.Count) % buttons.Count;
            Focused = buttons[i];
            _keyboard = true;
            return;
        }
        var target = Focused ?? buttons.FirstOrDefault(b => b.IsDefault);
        if (target != null) SceneManager.Guard(target, target.Click);
    }

    /// <summary>Buttons a tap at their centre would press, in reading order (top to bottom, left to right).</summary>
    public static List<UiButton> Reachable()
    {
        var seen = new List<UiButton>();
        foreach (var g in UiSystem.DrawList())
        {
            if (!g.RaycastTarget) continue;
            var button = Button(g.Node);
            if (button == null || seen.Contains(button) || !button.IsActiveAndEnabled || !button.Interactable || !UiSystem.GroupsInteractable(button.Node)) continue;
            var rect = button.Node.GetComponent<UiRect>();
            if (rect == null) continue;
            var r = rect.ScreenRect;
            var centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
            var hit = UiSystem.HitTest(centre);
            if (hit == null || Button(hit.Node) != button) continue;
            seen.Add(button);
        }
        return seen
            .OrderBy(b => MathF.Round(b.Node.GetComponent<UiRect>()!.ScreenRect.Y / 40f))
            .ThenBy(b => b.Node.GetComponent<UiRect>()!.ScreenRect.X)
            .ToList();
    }

    private static UiButton? Button(Node n)
    {
        for (var p = n; p != null; p = p.Parent)
            if (p.GetComponent<UiButton>() is { } b) return b;
        return null;
    }

    internal static void Reset()
    {
        Focused = null;
        _keyboard = false;
    }
}
