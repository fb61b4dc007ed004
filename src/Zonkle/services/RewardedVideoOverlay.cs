using System.Numerics;
using Zonkle.Platform;

namespace Zonkle;

/// <summary>
/// What a rewarded video looks like on an emulated phone: a full-screen card over everything with
/// an "AD" badge, a countdown and a progress bar. The "X" closes it; after the countdown that pays
/// the reward, before it the video counts as closed early. The outcome goes back to the ad SDK.
/// </summary>
public sealed class RewardedVideoOverlay : GameScreen
{
    public const float VideoSeconds = 5f;
    public const int SortOrder = 1000;

    private static readonly Color CardTop = Color.Hex("#2A1E5C");
    private static readonly Color Track = new(1, 1, 1, 0.18f);

    public Node? content;
    public UiText? countdownText;
    public UiText? captionText;
    public UiImage? progressFill;
    public UiButton? closeButton;
    public UiText? closeLabel;

    private float _elapsed;

    public static RewardedVideoOverlay? instance;

    public bool IsOpen => content != null && content.ActiveSelf;

    public bool Completed => _elapsed >= VideoSeconds;

    /// <summary>Builds the overlay on its own top canvas; it stays hidden until a video plays.</summary>
    public static RewardedVideoOverlay Create()
    {
        var canvas = Ui.Canvas("Rewarded Video Canvas", SortOrder);
        var root = Ui.Stretch(canvas, "RewardedVideo");
        var dim = Ui.Fill(root, "Dim", new Color(0.03f, 0.01f, 0.08f, 0.9f));
        dim.RaycastTarget = true; // every press lands here, none reaches the level

        var card = Ui.Image(root, "Card", Ui.Center, Vector2.Zero, new Vector2(900, 1320), CardTop, ImageShape.Rounded, 64);
        card.GradientBottom = Palette.BackdropBottom;
        card.Shadow = true;

        var badge = Ui.Image(card.Node, "AdBadge", Ui.TopLeft, new Vector2(110, 80), new Vector2(130, 72), Palette.Accent, ImageShape.Rounded, 20);
        badge.RaycastTarget = false;
        Ui.Text(badge.Node, "Label", "AD", Ui.Center, Vector2.Zero, new Vector2(130, 72), 46).Outlined(Palette.LabelOutline(Palette.Accent)).Shadow = true;

        var screen = Ui.Image(card.Node, "Video", Ui.Center, new Vector2(0, -90), new Vector2(760, 760),
            new Color(0, 0, 0, 0.28f), ImageShape.Rounded, 48);
        screen.RaycastTarget = false;
        var play = Ui.Image(screen.Node, "Play", Ui.Center, new Vector2(0, -60), new Vector2(260, 260), Palette.Panel.WithAlpha(0.9f), ImageShape.Circle);
        play.RaycastTarget = false;
        var icon = Ui.Image(play.Node, "Icon", Ui.Center, Vector2.Zero, new Vector2(170, 170), Color.White);
        icon.Sprite = "Icons/video.png";
        icon.RaycastTarget = false;
        var caption = Ui.Text(screen.Node, "Caption", "Watch to the end for your reward", Ui.Center, new Vector2(0, 200),
            new Vector2(700, 80), 44, Color.White.WithAlpha(0.85f));

        var countdown = Ui.Text(card.Node, "Countdown", "", Ui.BottomCenter, new Vector2(0, -250), new Vector2(760, 90), 60);
        countdown.Shadow = true;
        var track = Ui.Image(card.Node, "ProgressBar", Ui.BottomCenter, new Vector2(0, -150), new Vector2(760, 40), Track, ImageShape.Rounded, 20);
        track.RaycastTarget = false;
        var fill = Ui.Image(track.Node, "Fill", Ui.Center, Vector2.Zero, new Vector2(760, 40), Palette.Gem, ImageShape.Rounded, 20);
        fill.RaycastTarget = false;

        var overlay = canvas.AddComponent(new RewardedVideoOverlay
        {
            content = root, countdownText = countdown, captionText = caption, progressFill = fill,
        });
        overlay.closeButton = Ui.Button(card.Node, "CloseButton", "X", Ui.TopRight, new Vector2(-90, 80), new Vector2(96, 96),
            new Color(0, 0, 0, 0.35f), overlay.CloseVideo, 48, ImageShape.Circle);
        overlay.closeLabel = overlay.closeButton.Node.Find("Label")?.GetComponent<UiText>();
        root.SetActive(false);
        return overlay;
    }

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        SceneManager.DontDestroyOnLoad(Node);
        AdSdk.ShowingStarted += OnShowingStarted;
        AdSdk.ShowingEnded += OnShowingEnded;
    }

    protected override void OnDestroy()
    {
        AdSdk.ShowingStarted -= OnShowingStarted;
        AdSdk.ShowingEnded -= OnShowingEnded;
        if (instance == this) instance = null;
    }

    private void OnShowingStarted(string adUnitId)
    {
        if (content == null || IsOpen) return;
        _elapsed = 0;
        content.SetActive(true);
        EnterStack(); // a panel underneath keeps its own hold on the board
        Refresh();
    }

    private void OnShowingEnded(string adUnitId) => Hide();

    protected override void Update()
    {
        if (!IsOpen) return;
        if (!Completed) _elapsed = MathF.Min(VideoSeconds, _elapsed + GameTime.RealDeltaTime);
        Refresh();
    }

    private void Refresh()
    {
        var left = (int)MathF.Ceiling(VideoSeconds - _elapsed);
        if (countdownText != null) countdownText.Text = Completed ? "Reward earned!" : "Reward in " + left + " s";
        if (captionText != null) captionText.Text = Completed ? "Thanks for watching" : "Watch to the end for your reward";
        if (progressFill != null) progressFill.FillAmount = _elapsed / VideoSeconds;
        if (closeButton != null)
        {
            // before the end the X is a faint way out; at the end it is the way to collect
            var image = closeButton.Node.GetComponent<UiImage>();
            if (image != null) image.Color = Completed ? Palette.Green : new Color(0, 0, 0, 0.35f);
            closeButton.Node.LocalScale = Vector3.One * (Completed ? 1.25f : 1f);
            if (closeLabel != null) closeLabel.Color = Completed ? Color.White : Color.White.WithAlpha(0.6f);
        }
    }

    /// <summary>The "X": closes the video, with the reward once the countdown has run out.</summary>
    public void CloseVideo()
    {
        if (!IsOpen) return;
        var rewarded = Completed;
        Hide();
        if (AdSdk.IsShowing) AdSdk.EndShowing(rewarded);
    }

    /// <summary>The back key does what the "X" does.</summary>
    public override void Close() => CloseVideo();

    private void Hide()
    {
        if (!IsOpen) return;
        content!.SetActive(false);
        LeaveStack();
    }

    internal static void ResetStatics() => instance = null;
}
