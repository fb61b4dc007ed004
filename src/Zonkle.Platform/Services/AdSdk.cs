namespace Zonkle.Platform;

/// <summary>What the SDK passes with its initialised event (nothing the game reads yet).</summary>
public sealed record AdSdkConfiguration(bool TestMode);

/// <summary>The reward a finished rewarded video carries.</summary>
public readonly record struct AdReward(string Label, int Amount);

/// <summary>How a showing ends when the game side does not report it itself.</summary>
public enum AdShowingOutcome
{
    /// <summary>The showing waits for <see cref="AdSdk.EndShowing"/> (the player's overlay).</summary>
    Player,
    EarnReward,
    CloseEarly,
    FailToDisplay,
}

/// <summary>One operation the game asked of the SDK, as recorded for tests.</summary>
public readonly record struct AdSdkCall(string Operation, string? Argument);

/// <summary>
/// In-process stand-in of the ad-mediation SDK: key, initialise, rewarded video by ad unit id
/// (load, ready test, show) and the mediation debugger. As on a phone, every event reaches the game
/// on the main thread between frames, from <see cref="Tick"/>; a load takes <see cref="LoadDelay"/>
/// seconds of real time. A showing lasts until the game side reports its end
/// (<see cref="EndShowing"/>) unless <see cref="ShowingOutcome"/> decides it.
/// </summary>
public static class AdSdk
{
    public const string DefaultRewardLabel = "reward";

    /// <summary>Error codes the stand-in reports.</summary>
    public const int ErrorNoFill = 204, ErrorNotInitialized = -5, ErrorNotReady = -24, ErrorDisplayFailed = -23;

    private enum UnitState { Idle, Loading, Ready, Showing }

    private sealed record Pending(double Due, long Order, string What, Action Raise);

    private static readonly List<Pending> Queue = new();
    private static readonly List<AdSdkCall> AllCalls = new();
    private static readonly Dictionary<string, UnitState> Units = new();
    private static double _now;
    private static long _order;
    private static bool _initializing;

    // the SDK's own events
    public static event Action<AdSdkConfiguration>? Initialized;
    public static event Action<string>? RewardedLoaded;
    public static event Action<string, int>? RewardedLoadFailed;
    public static event Action<string, int>? RewardedFailedToDisplay;
    public static event Action<string>? RewardedDisplayed;
    public static event Action<string>? RewardedClicked;
    public static event Action<string>? RewardedClosed;
    public static event Action<string, AdReward>? RewardedReceivedReward;

    /// <summary>Host-facing: a showing began that waits for the player (unit id).</summary>
    public static event Action<string>? ShowingStarted;

    /// <summary>Host-facing: the current showing ended, however it ended (unit id).</summary>
    public static event Action<string>? ShowingEnded;

    // control surface for the host and tests

    /// <summary>Seconds of real time from a load request to its result.</summary>
    public static double LoadDelay { get; set; } = 1;

    /// <summary>Whether loads find a video; false answers every load with "no fill".</summary>
    public static bool Fill { get; set; } = true;

    /// <summary>How each showing ends; <see cref="AdShowingOutcome.Player"/> waits for the game side.</summary>
    public static AdShowingOutcome ShowingOutcome { get; set; } = AdShowingOutcome.Player;

    public static bool IsInitialized { get; private set; }
    public static string? SdkKey { get; private set; }
    public static bool DebuggerShown { get; private set; }
    public static int DebuggerOpenCount { get; private set; }

    /// <summary>The unit whose video is on the screen, or null.</summary>
    public static string? ShowingUnit { get; private set; }

    public static bool IsShowing => ShowingUnit != null;

    /// <summary>Events raised but not yet delivered.</summary>
    public static int PendingEvents => Queue.Count;

    public static IReadOnlyList<AdSdkCall> Calls => AllCalls.ToArray();

    public static int Count(string operation) => AllCalls.Count(c => c.Operation == operation);

    // the SDK's operations

    public static void SetSdkKey(string key)
    {
        Record("setSdkKey", Attribution.Mask(key));
        SdkKey = key;
    }

    public static void InitializeSdk()
    {
        Record("initialize", null);
        if (IsInitialized || _initializing) return;
        if (string.IsNullOrEmpty(SdkKey)) Log.Warning("Ad SDK initialised without an SDK key");
        _initializing = true;
        Raise(0, "initialized", () =>
        {
            _initializing = false;
            IsInitialized = true;
            Initialized?.Invoke(new AdSdkConfiguration(TestMode: true));
        });
    }

    /// <summary>Asks for a video; a request while one is loading or loaded changes nothing.</summary>
    public static void LoadRewarded(string adUnitId)
    {
        Record("loadRewarded", adUnitId);
        var state = Units.GetValueOrDefault(adUnitId);
        if (state is UnitState.Loading or UnitState.Ready) return;
        if (!IsInitialized)
        {
            Raise(0, "loadFailed", () => RewardedLoadFailed?.Invoke(adUnitId, ErrorNotInitialized));
            return;
        }
        if (state == UnitState.Idle) Units[adUnitId] = UnitState.Loading;
        Raise(Math.Max(0, LoadDelay), "loadResult", () =>
        {
            if (Units.GetValueOrDefault(adUnitId) != UnitState.Loading) return;
            if (Fill)
            {
                Units[adUnitId] = UnitState.Ready;
                RewardedLoaded?.Invoke(adUnitId);
            }
            else
            {
                Units[adUnitId] = UnitState.Idle;
                RewardedLoadFailed?.Invoke(adUnitId, ErrorNoFill);
            }
        });
    }

    public static bool IsRewardedReady(string adUnitId)
    {
        Record("isRewardedReady", adUnitId);
        return !IsShowing && Units.GetValueOrDefault(adUnitId) == UnitState.Ready;
    }

    /// <summary>Host-facing, not recorded: whether a video for this unit is loaded and waiting.</summary>
    public static bool IsLoaded(string adUnitId) => Units.GetValueOrDefault(adUnitId) == UnitState.Ready;

    public static void ShowRewarded(string adUnitId)
    {
        Record("showRewarded", adUnitId);
        if (IsShowing || Units.GetValueOrDefault(adUnitId) != UnitState.Ready)
        {
            Raise(0, "failedToDisplay", () => RewardedFailedToDisplay?.Invoke(adUnitId, ErrorNotReady));
            return;
        }
        Units[adUnitId] = UnitState.Idle; // a video plays once
        if (ShowingOutcome == AdShowingOutcome.FailToDisplay)
        {
            Raise(0, "failedToDisplay", () => RewardedFailedToDisplay?.Invoke(adUnitId, ErrorDisplayFailed));
            return;
        }
        ShowingUnit = adUnitId;
        var outcome = ShowingOutcome;
        Raise(0, "displayed", () =>
        {
            RewardedDisplayed?.Invoke(adUnitId);
            if (outcome == AdShowingOutcome.Player) ShowingStarted?.Invoke(adUnitId);
        });
        if (outcome != AdShowingOutcome.Player) Finish(outcome == AdShowingOutcome.EarnReward);
    }

    public static void ShowMediationDebugger()
    {
        Record("showMediationDebugger", null);
        DebuggerShown = true;
        DebuggerOpenCount++;
        Log.Info("Ad mediation debugger opened");
    }

    // the game side of a showing

    /// <summary>The player tapped the video (a click on the advert).</summary>
    public static void ClickShowing()
    {
        if (ShowingUnit is not { } unit) return;
        Record("click", unit);
        Raise(0, "clicked", () => RewardedClicked?.Invoke(unit));
    }

    /// <summary>The player closed the video, after watching it to the end or not.</summary>
    public static void EndShowing(bool rewarded)
    {
        if (!IsShowing)
        {
            Log.Warning("Ad showing ended while none was on the screen");
            return;
        }
        Record("endShowing", rewarded ? "rewarded" : "closed early");
        Finish(rewarded);
    }

    /// <summary>The video could not be played after all.</summary>
    public static void FailShowing()
    {
        if (ShowingUnit is not { } unit) return;
        Record("failShowing", unit);
        ShowingUnit = null;
        Raise(0, "failedToDisplay", () =>
        {
            RewardedFailedToDisplay?.Invoke(unit, ErrorDisplayFailed);
            ShowingEnded?.Invoke(unit);
        });
    }

    public static void CloseMediationDebugger() => DebuggerShown = false;

    private static void Finish(bool rewarded)
    {
        var unit = ShowingUnit!;
        ShowingUnit = null;
        Raise(0, "finished", () =>
        {
            if (rewarded) RewardedReceivedReward?.Invoke(unit, new AdReward(DefaultRewardLabel, 1));
            RewardedClosed?.Invoke(unit);
            ShowingEnded?.Invoke(unit);
        });
    }

    // delivery

    /// <summary>Delivers the events that are due; the engine calls it once per frame, between frames.</summary>
    public static void Tick(float realDelta)
    {
        if (realDelta > 0 && float.IsFinite(realDelta)) _now += realDelta;
        while (true)
        {
            Pending? next = null;
            foreach (var p in Queue)
                if (p.Due <= _now + 1e-9 && (next == null || p.Due < next.Due || (p.Due == next.Due && p.Order < next.Order)))
                    next = p;
            if (next == null) return;
            Queue.Remove(next);
            SceneManager.Guard(null, next.Raise);
        }
    }

    private static void Raise(double delay, string what, Action raise) =>
        Queue.Add(new Pending(_now + delay, _order++, what, raise));

    private static void Record(string operation, string? argument)
    {
        if (AllCalls.Count > 50000) AllCalls.RemoveRange(0, 25000);
        AllCalls.Add(new AdSdkCall(operation, argument));
        SdkEvents.Record("ads", "call", operation, new Dictionary<string, object?> { ["arg"] = argument });
    }

    /// <summary>A new run: no subscribers, nothing loaded or pending, default controls.</summary>
    public static void Reset()
    {
        Queue.Clear();
        AllCalls.Clear();
        Units.Clear();
        _now = 0;
        _order = 0;
        _initializing = false;
        IsInitialized = false;
        SdkKey = null;
        ShowingUnit = null;
        DebuggerShown = false;
        DebuggerOpenCount = 0;
        LoadDelay = 1;
        Fill = true;
        ShowingOutcome = AdShowingOutcome.Player;
        Initialized = null;
        RewardedLoaded = null;
        RewardedLoadFailed = null;
        RewardedFailedToDisplay = null;
        RewardedDisplayed = null;
        RewardedClicked = null;
        RewardedClosed = null;
        RewardedReceivedReward = null;
        ShowingStarted = null;
        ShowingEnded = null;
    }
}
