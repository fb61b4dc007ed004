using System.Numerics;
using Zonkle.Platform;

namespace Zonkle;

/// <summary>
/// Tells the player, once per run, that progress is shown but not saved: another copy of the game uses
/// the data folder, or the folder or the preferences database cannot be written. Opens over the first
/// level like any panel; its button and the back key close it and the game goes on.
/// </summary>
public sealed class SaveNotice : GameScreen
{
    public const int SortOrder = 900;

    public static SaveNotice? instance;

    public Node? panel;
    public UiText? message;
    public Animator? panelAnimator;

    private bool _shown;

    public bool IsOpen => panel != null && panel.ActiveSelf;

    /// <summary>Builds the hidden notice on its own canvas; it lives across scene loads.</summary>
    public static SaveNotice Create()
    {
        var canvas = Ui.Canvas("Save Notice Canvas", SortOrder);
        SceneManager.DontDestroyOnLoad(canvas);
        var (root, card, group) = Ui.Modal(canvas, "SaveNotice", new Vector2(880, 760));
        var band = Ui.Image(card.Node, "Band", Ui.TopCenter, new Vector2(0, 90), new Vector2(880, 180), Palette.Red, ImageShape.Rounded, 56);
        band.RaycastTarget = false;
        Ui.Text(band.Node, "Title", "NOT SAVING", Ui.Center, Vector2.Zero, new Vector2(820, 130), 78).Shadow = true;
        var text = Ui.Text(card.Node, "Message", "", Ui.TopCenter, new Vector2(0, 340), new Vector2(780, 260), 46, Palette.PanelText);
        var notice = canvas.AddComponent(new SaveNotice { panel = root, message = text });
        notice.panelAnimator = Ui.ShowHideAnimator(root, card.Node, group);
        Ui.Button(card.Node, "SaveNoticeOkButton", "OK", Ui.BottomCenter, new Vector2(0, -120), new Vector2(420, 140), Palette.Green, notice.Close, 62);
        return notice;
    }

    /// <summary>The player's words for why nothing is saved.</summary>
    public static string Text() => DataFolder.ReadOnlyReason != null
        ? "Zonkle is already open on this data folder. This window shows your progress but cannot save it."
        : "This data folder cannot be written. Your progress is shown, but what you do now is not saved.";

    protected override void Awake() => instance = this;

    protected override void Update()
    {
        // over the first level, once its panel stack exists
        if (_shown || SaveStatus.Problem == null || GameScreenManager.instance == null || LevelManager.instance == null) return;
        _shown = true;
        if (message != null) message.Text = Text();
        if (panel != null) OpenScreen(panel, panelAnimator);
    }

    public override void Close()
    {
        if (IsOpen) CloseScreen(panelAnimator);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    internal static void ResetStatics() => instance = null;
}
