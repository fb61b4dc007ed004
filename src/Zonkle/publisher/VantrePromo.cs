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

/// <summary>
/// The bridge for desktop and development runs: a consent country whose dialog is the game's own,
/// so the answer is the player's (it never accepts by itself).
/// </summary>
public sealed class VantrePromotionEditor : VantrePromotionInterface
{
    /// <summary>Shows the in-game consent dialog and calls back with the player's answer; set by the dialog.</summary>
    public static Action<Action<bool>>? AskPlayer { get; set; }

    public void Initialize() => VantrePromo.SdkLog(LogLevel.Info, "Editor SDK initialized.");

    public bool IsInGDPRCountry()
    {
        VantrePromo.SdkLog(LogLevel.Info, "Editor isInGDPRCountry : True");
        return true;
    }

    public void ShowGDPR(Action<bool> callback)
    {
        VantrePromo.SdkLog(LogLevel.Info, "Editor showing GDPR.");
        var ask = AskPlayer;
        if (ask == null)
        {
            VantrePromo.SdkLog(LogLevel.Warning, "No consent dialog in this scene; the consent stays as it was.");
            return;
        }
        ask(callback);
    }
}

/// <summary>The Android bridge: calls into the publisher's Java library; its answers come back on Java threads.</summary>
public sealed class VantrePromotionAndroid : VantrePromotionInterface
{
    public const string WrapperClass = "com.vantre.promotion.Stage3d.Stage3dWrapper";
    public const string HelperClass = "com.vantre.promotion.Stage3d.Stage3dHelper";
    public const string ResultInterface = "com.vantre.promotion.Stage3d.BoolResultCallback";

    public JavaClass? wrapperClass;

    public void Initialize()
    {
        VantrePromo.SdkLog(LogLevel.Info, "Android SDK native initialized.");
        wrapperClass = new JavaClass(WrapperClass);
    }

    public bool IsInGDPRCountry()
    {
        // asked again each time: the library may learn the country later
        var answer = new JavaClass(HelperClass).CallStatic<bool>("IsVantreCountryGdpr");
        VantrePromo.SdkLog(LogLevel.Info, "Android isInGDPRCountry : " + (answer ? "True" : "False"));
        return answer;
    }

    public void ShowGDPR(Action<bool> callback)
    {
        VantrePromo.SdkLog(LogLevel.Info, "Android showing GDPR.");
        var result = new JavaProxy(ResultInterface).WithMethod("OnResult", args =>
        {
            var accepted = args.Length > 0 && args[0] is bool b && b;
            // a Java thread: the answer waits for the main thread's next update
            MainThreadExecuter.RunInUpdate(() => callback(accepted));
            return null;
        });
        new JavaClass(HelperClass).CallStatic("OpenVantreGdprWindow", result);
    }
}

/// <summary>The iOS bridge does nothing and is never in a consent country.</summary>
public sealed class VantrePromotionIOS : VantrePromotionInterface
{
    public void Initialize() { }
    public bool IsInGDPRCountry() => false;
    public void ShowGDPR(Action<bool> callback) { }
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

/// <summary>Runs actions queued from other threads on the main thread, at the next update.</summary>
public sealed class MainThreadExecuter : Component
{
    private static MainThreadExecuter? _instance;
    private static readonly object Gate = new();
    private static readonly Queue<Action> updateActions = new();

    public static MainThreadExecuter instance =>
        _instance ?? throw new InvalidOperationException("MainThreadExecuter must be initialised on the main thread first");

    public static bool Exists => _instance != null;

    internal static void Initialize()
    {
        if (_instance != null && !_instance.IsDestroyed) return;
        var node = new Node("__VantreMainThreadExecuter");
        SceneManager.DontDestroyOnLoad(node);
        _instance = node.AddComponent<MainThreadExecuter>();
    }

    public static void RunInUpdate(Action action)
    {
        lock (Gate) updateActions.Enqueue(action);
    }

    protected override void Update()
    {
        Action[] batch;
        lock (Gate)
        {
            if (updateActions.Count == 0) return;
            batch = updateActions.ToArray();
            updateActions.Clear();
        }
        foreach (var a in batch) a();
    }

    internal static void ResetStatics()
    {
        _instance = null;
        lock (Gate) updateActions.Clear();
    }
}

/// <summary>Base of the components that hear the publisher SDK's events.</summary>
public abstract class VantreCallbackBehaviour : Component
{
    protected override void Awake()
    {
        VantrePromo.onGDPRResult += HandleGdpr;
        VantrePromo.onPromotionResult += HandlePromotion;
        VantrePromo.onPromotionClosed += HandleClosed;
        VantrePromo.onErrorRaised += HandleError;
        VantrePromo.onSquareReady += HandleSquare;
    }

    protected override void OnDestroy()
    {
        VantrePromo.onGDPRResult -= HandleGdpr;
        VantrePromo.onPromotionResult -= HandlePromotion;
        VantrePromo.onPromotionClosed -= HandleClosed;
        VantrePromo.onErrorRaised -= HandleError;
        VantrePromo.onSquareReady -= HandleSquare;
    }

    private void HandleGdpr(object? sender, OnGDPRResultArgs args) => OnGDPRResult(args);
    private void HandlePromotion(object? sender, OnPromotionResultArgs args) => OnPromotionLoadResult(args);
    private void HandleClosed(object? sender, EventArgs args) => OnPromotionClosed();
    private void HandleError(object? sender, OnSDKErrorArgs args) => OnSDKErrorRaised(args);
    private void HandleSquare(object? sender, EventArgs args) => OnSquareReady();

    public virtual void OnGDPRResult(OnGDPRResultArgs args) { }
    public virtual void OnPromotionLoadResult(OnPromotionResultArgs args) { }
    public virtual void OnPromotionClosed() { }
    public virtual void OnSDKErrorRaised(OnSDKErrorArgs args) { }
    public virtual void OnSquareReady() { }
}
