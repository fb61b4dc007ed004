using System.Collections;
using Zonkle.Platform;

namespace Zonkle;

/// <summary>
/// The game's only contact with the ad-mediation SDK: initialises it, keeps one rewarded video
/// loaded and plays it for the reward screens. Callers use the static side; the component lives
/// on a node that survives scene loads.
/// </summary>
public sealed class AdManager : Component
{
    /// <summary>The mediation SDK's name in the analytics ad events.</summary>
    public const string SdkName = "Zonkle Mediation";

    /// <summary>Build settings, overridable by ZONKLE_AD_SDK_KEY and ZONKLE_REWARDED_AD_UNIT.</summary>
    public const string DefaultSdkKey =
        "Rb7tKw2Nq9Zx4Lp0Vd6Hs3Fj8Yc1Mg5Ue-Ta2Wn7Qk4Xr9Pb0Lz6Jy3Hd8Ns1Gv5Cf_Em2Ot7Ai4Rw9Kq0Sx6B";

    public const string DefaultRewardedAdUnitId = "a4c07e51f3b92d6e";

    private const float LoadRetryDelay = 3f;

    private static AdManager? _instance;
    private static Engine? _instanceRun;

    /// <summary>The live service of this run, or null before the loading scene made it.</summary>
    public static AdManager? instance =>
        _instance != null && _instanceRun == Engine.Current && !_instance.IsDestroyed ? _instance : null;

    /// <summary>Set up rewarded video once the SDK is initialised.</summary>
    internal bool _rewardedVideos;

    /// <summary>Progress of the debugger gesture: ten taps at the top, then ten at the bottom.</summary>
    internal int _cheatTapCount;

    public static string rewardedAdUnitId = DefaultRewardedAdUnitId;

    /// <summary>Finish callback of the video playing; cleared once it has answered.</summary>
    public static Action<bool>? rewardedAdFinishAction;

    /// <summary>True once rewarded video is set up; the SDK's own state ties it to this run.</summary>
    public static bool IsRewardedVideoInitialized
    {
        get => _rewardedInitialized && AdSdk.IsInitialized;
        private set => _rewardedInitialized = value;
    }

    private static bool _rewardedInitialized;
    private static bool _rewardedSetUp;

    /// <summary>Whether the latest video shown has paid its reward (the closed event carries none).</summary>
    private static bool _rewardReceived;

    public static string SdkKey => Setting("ZONKLE_AD_SDK_KEY", DefaultSdkKey,
        v => v.Length == 86 && v.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_'), "86 letters, digits, '-' or '_'");

    private static string RewardedAdUnitSetting => Setting("ZONKLE_REWARDED_AD_UNIT", DefaultRewardedAdUnitId,
        v => v.Length == 16 && v.All(c => char.IsAsciiDigit(c) || c is >= 'a' and <= 'f'), "16 lower-case hexadecimal digits");

    private static string Setting(string variable, string builtIn, Func<string, bool> valid, string form)
    {
        var env = Environment.GetEnvironmentVariable(variable);
        if (string.IsNullOrEmpty(env)) return builtIn;
        if (valid(env)) return env;
        Log.Warning(variable + " is not " + form + "; using the built-in value");
        return builtIn;
    }

    protected override void Start()
    {
        SceneManager.DontDestroyOnLoad(Node);
        if (instance is { } live && live != this)
        {
            // one service per run; a second copy from a reloaded first scene goes away
            Node.Destroy();
            return;
        }
        if (_instanceRun != Engine.Current) ResetStatics(); // left over from an earlier run in this process
        _instance = this;
        _instanceRun = Engine.Current;
        rewardedAdUnitId = RewardedAdUnitSetting;
        AdSdk.Initialized += OnSdkInitialized;
        AdSdk.SetSdkKey(SdkKey);
        AdSdk.InitializeSdk();
    }

    protected override void OnDestroy()
    {
        if (_instance != this) return;
        AdSdk.Initialized -= OnSdkInitialized;
        UnsubscribeRewarded();
        _instance = null;
    }

    private void OnSdkInitialized(AdSdkConfiguration configuration)
    {
        if (_rewardedVideos) InitializeRewardedAds();
    }

    private void InitializeRewardedAds()
    {
        _rewardedSetUp = true;
        AdSdk.RewardedLoaded += OnRewardedAdLoadedEvent;
        AdSdk.RewardedLoadFailed += OnRewardedAdFailedEvent;
        AdSdk.RewardedFailedToDisplay += OnRewardedAdFailedToDisplayEvent;
        AdSdk.RewardedDisplayed += OnRewardedAdDisplayedEvent;
        AdSdk.RewardedClicked += OnRewardedAdClickedEvent;
        AdSdk.RewardedClosed += OnRewardedAdDismissedEvent;
        AdSdk.RewardedReceivedReward += OnRewardedAdReceivedRewardEvent;
        LoadRewardedAd();
        IsRewardedVideoInitialized = true;
    }

    private void UnsubscribeRewarded()
    {
        AdSdk.RewardedLoaded -= OnRewardedAdLoadedEvent;
        AdSdk.RewardedLoadFailed -= OnRewardedAdFailedEvent;
        AdSdk.RewardedFailedToDisplay -= OnRewardedAdFailedToDisplayEvent;
        AdSdk.RewardedDisplayed -= OnRewardedAdDisplayedEvent;
        AdSdk.RewardedClicked -= OnRewardedAdClickedEvent;
        AdSdk.RewardedClosed -= OnRewardedAdDismissedEvent;
        AdSdk.RewardedReceivedReward -= OnRewardedAdReceivedRewardEvent;
    }

    /// <summary>
    /// Plays a rewarded video. <paramref name="startCallback"/> hears at once whether one started;
    /// <paramref name="finishCallback"/> later whether the reward was earned (false also when the
    /// player closed the video early, so every caller gets a way on).
    /// </summary>
    public static void ShowRewardedAd(Action<bool> startCallback, Action<bool> finishCallback)
    {
        ArgumentNullException.ThrowIfNull(startCallback);
        ArgumentNullException.ThrowIfNull(finishCallback);
        Log.Info("trying to show RV");
        if (AdSdk.IsRewardedReady(rewardedAdUnitId))
        {
            rewardedAdFinishAction = finishCallback;
            _rewardReceived = false;
            AdSdk.ShowRewarded(rewardedAdUnitId);
            Attribution.TrackEvent("af_ads_watched", new Dictionary<string, string> { ["af_placement"] = "REWARD_VIDEO" });
            startCallback(true);
        }
        else
        {
            startCallback(false);
            Log.Info("rewarded video is not ready, please try again later. loading new RV...");
            LoadRewardedAd();
        }
    }

    /// <summary>
    /// The one way a reward screen pays through a video. On the desktop there is no video:
    /// <paramref name="granted"/> runs at once. On a phone <paramref name="started"/> hears at once
    /// whether a video began; after a start exactly one of <paramref name="granted"/> (watched to
    /// the end) or <paramref name="notGranted"/> (closed early or failed to display) follows. The
    /// "show" and "reward received" reports go out here, with the placement.
    /// </summary>
    /// <summary>Whether a rewarded video really plays (a phone); the desktop gives the reward at once, so no button shows a video icon there.</summary>
    public static bool PlaysVideos => Device.IsPhoneOrTablet;

    public static void ShowRewardedVideo(string placement, Action granted, Action? notGranted = null, Action<bool>? started = null)
    {
        ArgumentNullException.ThrowIfNull(placement);
        ArgumentNullException.ThrowIfNull(granted);
        if (!PlaysVideos)
        {
            granted();
            return;
        }
        if (!IsRewardedVideoInitialized)
        {
            started?.Invoke(false);
            return;
        }
        ShowRewardedAd(
            shown =>
            {
                if (shown) Analytics.AdEvent("show", "rewarded video", SdkName, placement);
                started?.Invoke(shown);
            },
            rewarded =>
            {
                if (rewarded)
                {
                    Analytics.AdEvent("reward received", "rewarded video", SdkName, placement);
                    granted();
                }
                else notGranted?.Invoke();
            });
    }

    /// <summary>Asks for the next video; nothing before rewarded video is set up, since no handler would hear it.</summary>
    public static void LoadRewardedAd()
    {
        if (_rewardedSetUp && AdSdk.IsInitialized) AdSdk.LoadRewarded(rewardedAdUnitId);
    }

    private void OnRewardedAdLoadedEvent(string adUnitId) { }

    private void OnRewardedAdFailedEvent(string adUnitId, int errorCode) =>
        StartSequence(RetryLoad(), "RetryLoad");

    private static IEnumerator RetryLoad()
    {
        yield return Wait.RealSeconds(LoadRetryDelay);
        LoadRewardedAd();
    }

    private void OnRewardedAdFailedToDisplayEvent(string adUnitId, int errorCode)
    {
        _rewardReceived = true;
        Finish(false);
        LoadRewardedAd();
    }

    private void OnRewardedAdDisplayedEvent(string adUnitId) { }

    private void OnRewardedAdClickedEvent(string adUnitId) { }

    private void OnRewardedAdDismissedEvent(string adUnitId)
    {
        // closed before the reward: the caller hears false so its screen can go on
        if (!_rewardReceived)
        {
            _rewardReceived = true;
            Finish(false);
        }
        LoadRewardedAd();
    }

    private void OnRewardedAdReceivedRewardEvent(string adUnitId, AdReward reward)
    {
        Log.Info("give reward");
        _rewardReceived = true;
        // every video watched to the end counts, whatever it was for
        AchievementManager.Advance(AchievementTitles.AdParty, 1);
        Finish(true);
    }

    // each video answers its caller once; a late or repeated SDK event finds no one to call
    private static void Finish(bool rewarded)
    {
        var action = rewardedAdFinishAction;
        rewardedAdFinishAction = null;
        action?.Invoke(rewarded);
    }

    protected override void Update()
    {
        if (!Input.PointerDown) return;
        var y = Input.PointerPosition.Y;
        var h = Input.ScreenSize.Y;
        var counts = _cheatTapCount <= 9 ? y > h - h / 6f : y < h / 6f;
        if (!counts)
        {
            _cheatTapCount = 0;
            return;
        }
        _cheatTapCount++;
        if (_cheatTapCount < 20) return;
        _cheatTapCount = 0;
        AdSdk.ShowMediationDebugger();
    }

    internal static void ResetStatics()
    {
        _instance = null;
        _instanceRun = null;
        rewardedAdUnitId = DefaultRewardedAdUnitId;
        rewardedAdFinishAction = null;
        IsRewardedVideoInitialized = false;
        _rewardedSetUp = false;
        _rewardReceived = false;
    }
}
