namespace Zonkle.Platform;

/// <summary>Game time (scaled) and real time, advanced by the engine once per frame.</summary>
public static class GameTime
{
    public const float FixedDeltaTime = 1f / 60f;

    private static float _timeScale = 1f;

    /// <summary>Scaled seconds of the current frame.</summary>
    public static float DeltaTime { get; private set; }

    /// <summary>Unscaled seconds of the current frame.</summary>
    public static float RealDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the game started.</summary>
    public static double Time { get; private set; }

    /// <summary>Unscaled seconds since the game started.</summary>
    public static double RealTime { get; private set; }

    /// <summary>Scaled seconds since the current scene was loaded.</summary>
    public static double TimeSinceSceneLoad { get; private set; }

    public static long FrameCount { get; private set; }

    /// <summary>Multiplier of game time; 0 pauses it, values below 1 are slow motion.</summary>
    public static float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value >= 0 ? value : 1f;
    }

    /// <summary>Longest real frame that counts whole; a stall beyond it is not replayed.</summary>
    public const float MaxFrameDelta = 0.1f;

    internal static void Advance(float realDelta)
    {
        realDelta = Math.Clamp(realDelta, 0f, MaxFrameDelta);
        RealDeltaTime = realDelta;
        DeltaTime = realDelta * _timeScale;
        RealTime += realDelta;
        Time += DeltaTime;
        TimeSinceSceneLoad += DeltaTime;
        FrameCount++;
    }

    internal static void SceneLoaded() => TimeSinceSceneLoad = 0;

    internal static void Reset()
    {
        _timeScale = 1f;
        DeltaTime = RealDeltaTime = 0;
        Time = RealTime = TimeSinceSceneLoad = 0;
        FrameCount = 0;
    }
}
