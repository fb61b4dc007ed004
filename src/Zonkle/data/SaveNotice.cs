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
    private readonly HashSet<string> _told = new();
    private UiText? _title;
    private UiImage? _band;

    public bool IsOpen => panel != null && panel.ActiveSelf;

    /// <summary>Builds the hidden notice on its own canvas; it lives across scene loads.</summary>
    public static SaveNotice Create()
    {
        var canvas = Ui.Canvas("Save Notice Canvas", SortOrder);
        SceneManager.DontDestroyOnLoad(canvas);
        var (root, card, group) = Ui.Modal(canvas, "SaveNotice", new Vector2(880, 760));
        var title = Ui.Band(card, Palette.Red, "NOT SAVING", new Vector2(820, 130), 78);
        var text = Ui.Text(card.Node, "Message", "", Ui.TopCenter, new Vector2(0, 340), new Vector2(780, 260), 46, Palette.PanelText);
        var notice = canvas.AddComponent(new SaveNotice { panel = root, message = text, _title = title, _band = title.Node.Parent?.GetComponent<UiImage>() });
        notice.panelAnimator = Ui.ShowHideAnimator(root, card.Node, group);
        Ui.Button(card.Node, "SaveNoticeOkButton", "OK", Ui.BottomCenter, new Vector2(0, -120), new Vector2(420, 140), Palette.Green, notice.Close, 62);
        return notice;
    }

    /// <summary>The player's words for why nothing is saved.</summary>
    public static string Text() => DataFolder.ReadOnlyReason != null
        ? "Zonkle is already open on this data folder. This window shows your progress but cannot save it."
        : "This data folder cannot be written. Your progress is shown, but what you do now is not saved.";

    protected override void Awake() => instance = this;

    /// <summary>Tells the player something about saving once per run (the same words never twice).</summary>
    public static void ShowOnce(string text, string title = "NOT SAVING", Color? band = null)
    {
        var notice = instance;
        if (notice == null || !notice._told.Add(text)) return;
        Log.Info("Told the player: " + text);
        if (notice._title != null) notice._title.Text = title;
        if (notice._band != null) notice._band.Color = band ?? Palette.Red;
        if (notice.message != null) notice.message.Text = text;
        if (notice.panel != null && !notice.IsOpen) notice.OpenScreen(notice.panel, notice.panelAnimator);
    }

    /// <summary>How often files waiting for room on a full disk are written again.</summary>
    public const float RetrySeconds = 2f;

    private int _fillsShown;
    private double _nextRetry;

    /// <summary>The player's words for a full disk; <paramref name="since"/> is the last save that went through.</summary>
    public static string DiskFullText(DateTime since) =>
        "Your disk is full: progress since " + since.ToString("HH:mm", System.Globalization.CultureInfo.InvariantCulture)
        + " is not being saved. Free some space and it is saved at once.";

    protected override void Update()
    {
        WatchDisk();
        // over the first level, once its panel stack exists
        if (_shown || SaveStatus.Problem == null || GameScreenManager.instance == null || LevelManager.instance == null) return;
        _shown = true;
        if (_title != null) _title.Text = "NOT SAVING";
        if (_band != null) _band.Color = Palette.Red;
        if (message != null) message.Text = Text();
        if (panel != null) OpenScreen(panel, panelAnimator);
    }

    /// <summary>Tries the waiting files again every few seconds, and tells of each new fill once.</summary>
    private void WatchDisk()
    {
        if (DataFile.AnyWaitingForRoom && GameTime.RealTime >= _nextRetry)
        {
            _nextRetry = GameTime.RealTime + RetrySeconds;
            DataFile.RetryWaiting();
        }
        if (SaveStatus.DiskFills == _fillsShown || SaveStatus.DiskFullSince is not { } since) return;
        if (GameScreenManager.instance == null || LevelManager.instance == null) return;
        _fillsShown = SaveStatus.DiskFills;
        _told.Remove(DiskFullText(since));
        ShowOnce(DiskFullText(since), "DISK FULL");
    }

    protected override void OnApplicationQuit()
    {
        // one last try, then the log names what the full disk kept from being saved
        DataFile.RetryWaiting();
        DataFile.ReportAtQuit();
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
