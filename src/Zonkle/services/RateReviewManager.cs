using Zonkle.Platform;

namespace Zonkle;

/// <summary>
/// Asks for a rating now and then at a level's end, until the player goes to the store page or closes
/// the prompt with its remind-me switch off.
/// </summary>
public sealed class RateReviewManager : GameScreen
{
    /// <summary>The game's id in the app stores.</summary>
    public const string StoreId = "com.zonkle.puzzle";

    public Node? panel;
    public Animator? panelAnimator;
    public UiToggle? remindMeToggle;
    internal bool _isRequested;
    private bool _open;

    /// <summary>The five stars, lit up to the one tapped.</summary>
    public UiImage[] stars = Array.Empty<UiImage>();
    public Color starLit = Palette.Gold;
    public Color starUnlit = Palette.Unlit;
    private int _rating = -1;

    /// <summary>How long the lit stars show before the prompt rates.</summary>
    public const float StarFeedbackSeconds = 0.6f;

    /// <summary>A star is the one rate choice: the row lights up to it, then the prompt rates.</summary>
    public void TapStar(int index)
    {
        if (!_open || _isExiting || _rating >= 0 || index < 0 || index >= stars.Length) return;
        _rating = index;
        LightStars(index);
        HapticFeedbackManager.ImpactIfAny(ImpactFeedbackPower.Light);
        StartSequence(RateAfterFeedback(), "RateAfterStars");
    }

    private System.Collections.IEnumerator RateAfterFeedback()
    {
        yield return Wait.RealSeconds(StarFeedbackSeconds);
        RequestRateReview();
        Close();
    }

    private void LightStars(int upTo)
    {
        for (var i = 0; i < stars.Length; i++) stars[i].Color = i <= upTo ? starLit : starUnlit;
    }

    internal static void ResetStatics()
    {
        PushNotificationNotice.ResetStatics();
        _refusedSetting = null;
    }

    /// <summary>The one setting that names the page the rate button opens.</summary>
    public const string StorePageVariable = "ZONKLE_STORE_PAGE";

    /// <summary>The game's own web page, where a desktop player rates it.</summary>
    public const string DesktopWebPage = "https://www.vantregames.com/zonkle";

    public const string AndroidStorePage = "market://details?id=" + StoreId;
    public const string IosStorePage = "https://apps.apple.com/app/" + StoreId;

    /// <summary>The page the rate button opens: the setting when it is a usable link, else this device's default.</summary>
    public static string StoreLink => StorePage(Device.Platform, Environment.GetEnvironmentVariable(StorePageVariable));

    private static string? _refusedSetting;

    public static string StorePage(DevicePlatform device, string? setting)
    {
        var fallback = device switch
        {
            DevicePlatform.Android => AndroidStorePage,
            DevicePlatform.IOS => IosStorePage,
            _ => DesktopWebPage,
        };
        if (string.IsNullOrWhiteSpace(setting)) return fallback;
        var ok = Uri.TryCreate(setting.Trim(), UriKind.Absolute, out var uri) && uri.Host.Length > 0
            && (uri.Scheme == Uri.UriSchemeHttps || (device == DevicePlatform.Android && uri.Scheme == "market"));
        if (ok) return setting.Trim();
        if (_refusedSetting != setting)
        {
            _refusedSetting = setting;
            Log.Warning(StorePageVariable + " is not an https page (or, on Android, a market link), the default is used: " + setting);
        }
        return fallback;
    }

    protected override void OnEnable()
    {
        if (_open) return;
        _open = true;
        _isExiting = false;
        _rating = -1;
        LightStars(-1);
        EnterStack();
        panelAnimator?.SetTrigger("show");
        PlayLog.Write(PlayEvent.RatePromptShown);
    }

    public void RequestRateReview()
    {
        if (_isRequested) return;
        _isRequested = true;
        Device.OpenUrl(StoreLink);
        DataStorage.SetRateReviewStatus();
    }

    /// <summary>The close button and the back key.</summary>
    public override void Close()
    {
        if (!_open || _isExiting) return;
        _isExiting = true;
        _open = false;
        if (remindMeToggle is not { IsOn: true }) DataStorage.SetRateReviewStatus();
        LeaveStack();
        if (panelAnimator != null && panelAnimator.HasTrigger("hide")) panelAnimator.SetTrigger("hide");
        else Node.SetActive(false);
    }
}
