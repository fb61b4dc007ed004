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
            if (image != null) image.Color = Completed ? Palette.Green : Palette.Shade;
            closeButton.Node.LocalScale = Vector3.One * (Completed ? 1.25f : 1f);
            if (closeLabel != null) closeLabel.Color = Completed ? Color.White : Palette.FadedWhite;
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
