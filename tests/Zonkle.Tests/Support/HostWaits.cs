using Zonkle.Platform;

namespace Zonkle.Tests;

/// <summary>
/// Waits on what a test is waiting for instead of a guessed time: the run goes on frame by frame
/// until the condition holds, and fails naming it when it never does.
/// </summary>
public static class HostWaits
{
    /// <summary>Far more than any wait of the game's takes; only reached when something is wrong.</summary>
    public const float Limit = 30;

    public static void WaitUntil(this HeadlessHost host, Func<bool> condition, string what, float maxSeconds = Limit)
    {
        if (!host.RunUntil(condition, maxSeconds)) throw new TimeoutException($"waited {maxSeconds} s for {what}");
    }

    /// <summary>
    /// Runs until a player could press this: on screen, taking presses, the topmost thing under its
    /// centre, and no longer moving or growing (its entrance has ended).
    /// </summary>
    public static void WaitUntilShown(this HeadlessHost host, Node node)
    {
        Rect? last = null;
        host.WaitUntil(() =>
        {
            var rect = node.GetComponent<UiRect>()?.ScreenRect;
            var settled = rect != null && rect == last;
            last = rect;
            return settled && IsPressable(node);
        }, node.Name + " to be shown");
    }

    public static void WaitUntilShown(this HeadlessHost host, UiButton? button) =>
        host.WaitUntilShown(button?.Node ?? throw new InvalidOperationException("no button"));

    public static void WaitUntilShown(this HeadlessHost host, string name)
    {
        host.WaitUntil(() => host.Find(name) is { ActiveInHierarchy: true }, name + " to appear");
        host.WaitUntilShown(host.Get(name));
    }

    /// <summary>Taps the button once a player could press it.</summary>
    public static void TapWhenShown(this HeadlessHost host, UiButton? button) =>
        host.TapWhenShown(button?.Node ?? throw new InvalidOperationException("no button"));

    public static void TapWhenShown(this HeadlessHost host, Node? node)
    {
        ArgumentNullException.ThrowIfNull(node);
        host.WaitUntilShown(node);
        host.Tap(node);
    }

    public static void TapWhenShown(this HeadlessHost host, string name)
    {
        host.WaitUntilShown(name);
        host.Tap(name);
    }

    /// <summary>
    /// Runs until nothing under the node is animating any more (looping clips aside): a panel has
    /// finished sliding or fading in or out. At least one frame runs, so a clip asked for this frame has begun.
    /// </summary>
    public static void WaitUntilStill(this HeadlessHost host, Node node)
    {
        host.RunFrame();
        host.WaitUntil(() => !node.SelfAndDescendants().Any(n => n.ActiveInHierarchy && n.GetComponent<Animator>() is { IsPlaying: true } a && !a.Clip(a.CurrentClip!).Loop),
            node.Name + " to finish animating");
    }

    /// <summary>Runs until the strip has snapped onto its page (at least one frame, so a turn asked for has begun).</summary>
    public static void WaitUntilSettled(this HeadlessHost host, UiPageScroll? strip)
    {
        ArgumentNullException.ThrowIfNull(strip);
        host.RunFrame();
        host.WaitUntil(() => !strip.IsSnapping && !strip.IsDragging, "the page to settle");
    }

    /// <summary>Runs until the panel says it is open and has finished coming in.</summary>
    public static void WaitUntilOpen(this HeadlessHost host, Func<bool> isOpen, Node panel)
    {
        host.WaitUntil(isOpen, panel.Name + " to open");
        host.WaitUntilStill(panel);
    }

    private static bool IsPressable(Node node)
    {
        if (!node.ActiveInHierarchy || !UiSystem.GroupsInteractable(node)) return false;
        if (node.GetComponent<UiButton>() is { Interactable: false }) return false;
        var rect = node.GetComponent<UiRect>();
        if (rect == null) return false;
        var hit = UiSystem.HitTest(rect.ScreenRect.Center);
        for (var n = hit?.Node; n != null; n = n.Parent)
            if (n == node) return true;
        return false;
    }
}
