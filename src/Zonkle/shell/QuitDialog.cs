using Zonkle.Platform;

namespace Zonkle;

/// <summary>The quit dialog: on the screen stack while shown, so the back key closes it.</summary>
public sealed class QuitDialog : GameScreen
{
    public Animator? panelAnimator;

    public bool IsShown => Node.ActiveSelf && !_isExiting;

    public void Open()
    {
        if (IsShown) return;
        OpenScreen(Node, panelAnimator);
    }

    public override void Close()
    {
        if (!Node.ActiveSelf || !CloseScreen(panelAnimator)) return;
        if (panelAnimator == null || !panelAnimator.HasTrigger("hide")) Node.SetActive(false);
    }
}
