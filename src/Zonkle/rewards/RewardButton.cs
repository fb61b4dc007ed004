using System.Numerics;
using Zonkle.Platform;

namespace Zonkle;

/// <summary>A reward button that pays once: it goes dead at the first press, before anything else runs.</summary>
public static class RewardButton
{
    /// <summary>A reward screen's button, hidden until shown: it pops in on "show" and shrinks away on "hide"; a video button carries the video mark.</summary>
    internal static UiButton Build(Node parent, string name, string label, Vector2 pos, Vector2 size, Color color, Action onClick,
        bool video = false, float font = 60, Vector2? anchor = null, float? y = null)
    {
        var at = anchor ?? Ui.BottomCenter;
        var b = Ui.Button(parent, name, label, at, y.HasValue ? new Vector2(pos.X, y.Value) : pos, size, color, onClick, font);
        if (video && AdManager.PlaysVideos)
        {
            var icon = Ui.Image(b.Node, "VideoIcon", new Vector2(0, 0.5f), new Vector2(70, 0), new Vector2(84, 84), Color.White);
            icon.Sprite = GameSceneHud.VideoIcon;
            icon.RaycastTarget = false;
        }
        var group = b.Node.AddComponent<UiGroup>();
        var a = b.Node.AddComponent<Animator>();
        a.UnscaledTime = true;
        a.OnTrigger("show").Scale(b.Node, 0.2f, 1f, 0.35f, ease: Ease.OutBack).Alpha(group, 0, 1, 0.2f);
        a.OnTrigger("hide").Scale(b.Node, 1f, 0.3f, 0.25f, ease: Ease.InQuad).Alpha(group, 1, 0, 0.25f).SetActive(b.Node, false, 0.26f);
        b.Interactable = false;
        b.Node.SetActive(false);
        return b;
    }

    public static void Show(UiButton? button)
    {
        if (button == null) return;
        button.Node.SetActive(true);
        button.Interactable = true;
        button.Node.GetComponent<Animator>()?.SetTrigger("show");
    }

    public static void Hide(UiButton? button)
    {
        if (button == null) return;
        button.Interactable = false;
        var a = button.Node.GetComponent<Animator>();
        if (a != null && a.HasTrigger("hide")) a.SetTrigger("hide");
        else button.Node.SetActive(false);
    }

    /// <summary>True when the button may act now (shown and interactable).</summary>
    public static bool Live(UiButton? button) => button == null || (button.Interactable && button.Node.ActiveInHierarchy);
}
