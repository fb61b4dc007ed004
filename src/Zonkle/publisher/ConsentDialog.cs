using Zonkle.Platform;
using Zonkle.Vantre;

namespace Zonkle;

/// <summary>
/// The consent dialog of desktop runs: the player accepts or declines, and only that answer is
/// passed on. Closing it with the back key answers nothing, so the stored consent stays.
/// </summary>
public sealed class ConsentDialog : GameScreen
{
    public static ConsentDialog? instance;

    public Node? panel;
    public Animator? panelAnimator;

    private Action<bool>? _answer;

    public bool IsOpen => panel != null && panel.ActiveSelf && !_isExiting;

    protected override void Awake()
    {
        instance = this;
        VantrePromotionEditor.AskPlayer = Ask;
    }

    protected override void OnDestroy()
    {
        // A newer dialog may already have taken the static in its own Awake; in that case the
        // static and the hook are left alone.
        if (instance != this) return;
        instance = null;
        if (VantrePromotionEditor.AskPlayer == Ask) VantrePromotionEditor.AskPlayer = null;
    }

    /// <summary>Opens the dialog; the callback hears the player's answer.</summary>
    public void Ask(Action<bool> answer)
    {
        // Stored before the open check, so a second request while the panel is up replaces the
        // first callback, and only the latest one is answered.
        _answer = answer;
        if (panel == null || IsOpen) return;
        OpenScreen(panel, panelAnimator);
    }

    public void Accept() => Answer(true);

    public void Decline() => Answer(false);

    private void Answer(bool accepted)
    {
        // IsOpen turns false once the exit starts, so a second tap during the closing animation is
        // dropped.
        if (!IsOpen) return;
        // Taken into a local first because Close clears the field; the callback runs last, so it
        // may call Ask again without its new callback being wiped.
        var answer = _answer;
        _answer = null;
        Close();
        answer?.Invoke(accepted);
    }

    public override void Close()
    {
        _answer = null;
        CloseScreen(panelAnimator);
    }

    internal static void ResetStatics() => instance = null;
}
