using System.Numerics;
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
        if (instance != this) return;
        instance = null;
        if (VantrePromotionEditor.AskPlayer == Ask) VantrePromotionEditor.AskPlayer = null;
    }

    /// <summary>Opens the dialog; the callback hears the player's answer.</summary>
    public void Ask(Action<bool> answer)
    {
        _answer = answer;
        if (panel == null || IsOpen) return;
        OpenScreen(panel, panelAnimator);
    }

    public void Accept() => Answer(true);

    public void Decline() => Answer(false);

    private void Answer(bool accepted)
    {
        if (!IsOpen) return;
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

    /// <summary>The dialog's layout: a card with the question and the two answers.</summary>
    internal static ConsentDialog Build()
    {
        var canvas = Ui.Canvas("Consent Canvas", 55);
        var (root, card, group) = Ui.Modal(canvas, "ConsentDialog", new Vector2(900, 1000));
        var shield = Ui.Image(card.Node, "Shield", Ui.TopCenter, new Vector2(0, 140), new Vector2(170, 170), Color.White);
        shield.Sprite = "Icons/privacy.png";
        shield.RaycastTarget = false;
        Ui.Text(card.Node, "Title", "YOUR PRIVACY", Ui.TopCenter, new Vector2(0, 300), new Vector2(800, 100), 72, Palette.PanelText);
        Ui.Text(card.Node, "Message", "May we use data about your play", Ui.TopCenter, new Vector2(0, 410), new Vector2(800, 60), 42,
            Palette.PanelTextSoft);
        Ui.Text(card.Node, "Message2", "to improve the game and its adverts?", Ui.TopCenter, new Vector2(0, 465), new Vector2(800, 60), 42,
            Palette.PanelTextSoft);
        Ui.Text(card.Node, "Message3", "You can change this in the settings.", Ui.TopCenter, new Vector2(0, 545), new Vector2(800, 60), 36,
            Palette.PanelTextSoft);
        var dialog = canvas.AddComponent(new ConsentDialog { panel = root });
        dialog.panelAnimator = Ui.ShowHideAnimator(root, card.Node, group);
        Ui.Button(card.Node, "ConsentAcceptButton", "ACCEPT", Ui.BottomCenter, new Vector2(0, -260), new Vector2(560, 140), Palette.Green, dialog.Accept, 62);
        Ui.Button(card.Node, "ConsentDeclineButton", "DECLINE", Ui.BottomCenter, new Vector2(0, -100), new Vector2(420, 110), Color.Hex("#9A93B0"),
            dialog.Decline, 48);
        return dialog;
    }
}
