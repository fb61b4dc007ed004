using Zonkle.Platform;

namespace Zonkle;

/// <summary>
/// Rewarded videos. Until an ad network is wired in, no video is ever ready: a request reports
/// "not started" and "not rewarded" at once, which every caller already handles.
/// </summary>
public static class AdManager
{
    public const string SdkName = "local";

    public static bool IsRewardedVideoInitialized => false;

    public static void ShowRewardedAd(Action<bool>? startCallback, Action<bool>? finishCallback)
    {
        Log.Info("Rewarded video requested; none is ready");
        startCallback?.Invoke(false);
        finishCallback?.Invoke(false);
    }
}
