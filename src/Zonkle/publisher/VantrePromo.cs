using Zonkle.Platform;

namespace Zonkle.Vantre;

public sealed class OnGDPRResultArgs : EventArgs
{
    public OnGDPRResultArgs(bool hasBeenAccepted) => HasBeenAccepted = hasBeenAccepted;
    public bool HasBeenAccepted { get; }
}

public sealed class OnPromotionResultArgs : EventArgs
{
}

public sealed class OnSDKErrorArgs : EventArgs
{
    public OnSDKErrorArgs(string message) => Message = message;
    public string Message { get; }
}

/// <summary>What a platform bridge to the publisher's SDK offers the game.</summary>
public interface VantrePromotionInterface
{
    void Initialize();
    bool IsInGDPRCountry();
    void ShowGDPR(Action<bool> callback);
}

/// <summary>Static facade over the platform bridge and its events.</summary>
public static class VantrePromo
{
    public const string SdkVersion = "1.0.0";

    public static VantrePromotionInterface? VantrePromotion { get; private set; }

    public static event EventHandler<OnGDPRResultArgs>? onGDPRResult;
    public static event EventHandler<OnPromotionResultArgs>? onPromotionResult;
    public static event EventHandler? onPromotionClosed;
    public static event EventHandler<OnSDKErrorArgs>? onErrorRaised;
    public static event EventHandler? onSquareReady;

    /// <summary>Chooses the bridge: set by the host for the emulated platform (Android comes with the Java bridge).</summary>
    public static Func<VantrePromotionInterface>? BridgeFactory { get; set; }

    public static void Initialize()
    {
        if (VantrePromotion != null) return;
        if (ZonkleGame.Options.DeveloperKeys) Log.Info("Vantre runtime SDK version : " + SdkVersion);
        VantrePromotion = BridgeFactory?.Invoke() ?? Device.Platform switch
        {
            DevicePlatform.IOS => new VantrePromotionIOS(),
            DevicePlatform.Android => new VantrePromotionAndroid(),
            // the desktop build runs the development bridge: no native library is needed
            _ => new VantrePromotionEditor(),
        };
        MainThreadExecuter.Initialize();
        VantrePromotion.Initialize();
    }

    public static bool IsInGDPRCountry()
    {
        Initialize();
        return VantrePromotion!.IsInGDPRCountry();
    }

    public static void ShowGDPR()
    {
        Initialize();
        VantrePromotion!.ShowGDPR(OnGdprAnswer);
    }

    // the answer is kept here, so one that arrives in the gallery or between scenes is not lost
    private static void OnGdprAnswer(bool accepted)
    {
        VantrePromoManager.IsGDPRAccepted = accepted;
        DataStorage.SetGDPRStatus(accepted);
        onGDPRResult?.Invoke(null, new OnGDPRResultArgs(accepted));
    }

    internal static void RaiseGDPRResult(bool accepted) => OnGdprAnswer(accepted);

    /// <summary>The bridge's own log lines.</summary>
    /// <summary>The stand-in SDK's own chatter goes to the log only for makers (--dev); its warnings always.</summary>
    public static void SdkLog(LogLevel level, string message)
    {
        if (level == LogLevel.Info && !ZonkleGame.Options.DeveloperKeys) return;
        Log.Write(level, "VantreSDK > " + message);
    }

    internal static void ResetStatics()
    {
        VantrePromotion = null;
        onGDPRResult = null;
        onPromotionResult = null;
        onPromotionClosed = null;
        onErrorRaised = null;
        onSquareReady = null;
        BridgeFactory = null;
        VantrePromotionEditor.AskPlayer = null;
        MainThreadExecuter.ResetStatics();
    }

    // keep the never-raised events referenced so that the compiler sees them used
    internal static bool HasOtherSubscribers =>
        onPromotionResult != null || onPromotionClosed != null || onErrorRaised != null || onSquareReady != null;
}
