namespace Zonkle.Platform;

/// <summary>How the engine is started: data folder, device profile, seed, clock and config.</summary>
public sealed class EngineConfig
{
    public required string DataDir { get; init; }
    public DevicePlatform Device { get; init; } = DevicePlatform.Desktop;
    public int Seed { get; init; } = 1;
    public IClock? Clock { get; init; }
    public string? RemoteConfigFile { get; init; }
    public string? RemoteConfigJson { get; init; }

    public bool LogToConsole { get; init; } = true;

    /// <summary>Set when another copy of the game uses the data folder: this run reads it and writes nothing there.</summary>
    public string? ReadOnlyDataReason { get; init; }

    /// <summary>Opens the preferences store (the data layer supplies the SQLite one); without it the store lives in memory.</summary>
    public Func<string, IPreferencesStore>? OpenStore { get; init; }
}

/// <summary>
/// Owns one run of the game: sets every platform service up, then advances frames in a fixed
/// order: scene change, input, fixed physics steps, updates, timed sequences, animation, late
/// updates. Drawing (by the host) only reads.
/// </summary>
public sealed class Engine : IDisposable
{
    private const int MaxFixedStepsPerFrame = 5;
    private float _fixedAccumulator;
    private bool _disposed;

    public Engine(EngineConfig config, Action install)
    {
        Config = config;
        Current = this;
        ResetStatics(config.Seed, config.Device, config.Clock);
        Directory.CreateDirectory(config.DataDir);
        DataFolder.Path = config.DataDir;
        DataFolder.ReadOnlyReason = config.ReadOnlyDataReason;
        Log.ToConsole = config.LogToConsole;
        if (config.ReadOnlyDataReason == null)
        {
            Log.OpenFile(Path.Combine(config.DataDir, "zonkle.log"));
            SdkEvents.FilePath = Path.Combine(config.DataDir, "events.jsonl");
        }
        SaveStatus.Clear();
        Prefs.Store = config.OpenStore?.Invoke(config.DataDir) ?? new MemoryPreferencesStore();
        if (config.RemoteConfigJson != null) RemoteConfig.LoadJson(config.RemoteConfigJson);
        else RemoteConfig.LoadFile(config.RemoteConfigFile ?? DefaultRemoteConfigFile(config.DataDir));
        install();
    }

    private static string? DefaultRemoteConfigFile(string dataDir)
    {
        var p = Path.Combine(dataDir, "remote-config.json");
        return File.Exists(p) ? p : null;
    }

    public static Engine? Current { get; private set; }

    public EngineConfig Config { get; }

    /// <summary>Steps physics worlds once per fixed step (registered by the physics layer).</summary>
    public static event Action<float>? PhysicsStep;

    public bool QuitRequested => Device.QuitRequested;

    /// <summary>Advances one frame of the given real length.</summary>
    public void Frame(float realDelta)
    {
        SceneManager.BeginFrame();
        SceneManager.ApplyPendingLoad();
        AdSdk.Tick(realDelta);
        GameTime.Advance(realDelta);
        var dt = GameTime.DeltaTime;
        var real = GameTime.RealDeltaTime;

        Input.BeginFrame();
        UiSystem.ProcessPointer();
        UiFocus.ProcessKeys();

        SceneManager.RunStarts();
        _fixedAccumulator += dt;
        var steps = 0;
        while (_fixedAccumulator >= GameTime.FixedDeltaTime - 1e-6f && steps < MaxFixedStepsPerFrame)
        {
            _fixedAccumulator -= GameTime.FixedDeltaTime;
            PhysicsStep?.Invoke(GameTime.FixedDeltaTime);
            SceneManager.RunFixed();
            steps++;
        }
        if (steps == MaxFixedStepsPerFrame) _fixedAccumulator = 0; // drop what a stall would replay

        SceneManager.RunUpdates();
        Sequences.Tick(dt, real);
        Animator.TickAll(dt, real);
        SceneManager.RunLateUpdates();
        SceneManager.EndFrame();
        Input.EndFrame();
    }

    /// <summary>Tells every live component that the app quits, then closes the store and log.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        SceneManager.ApplicationQuit();
        SceneManager.Reset();
        if (Prefs.IsOpen) Prefs.Store.Dispose();
        Prefs.Reset();
        Log.CloseFile();
        if (Current == this) Current = null;
    }

    /// <summary>Every static of the engine back to its first value (a new run in the same process).</summary>
    public static void ResetStatics(int seed = 1, DevicePlatform device = DevicePlatform.Desktop, IClock? clock = null)
    {
        SceneManager.Reset();
        GameTime.Reset();
        Rng.Reset(seed);
        Input.Reset();
        FileDrops.Reset();
        UiSystem.Reset();
        UiFocus.Reset();
        Device.Reset(device);
        RemoteConfig.Reset();
        SdkEvents.Reset();
        LocalNotifications.Reset();
        Analytics.Reset();
        SocialSdk.Reset();
        Attribution.Reset();
        Audio.Reset();
        JavaBridge.Reset();
        HapticPlugin.Reset();
        AdSdk.Reset();
        Clock.Source = clock ?? new SystemClock();
        PhysicsStep = null;
        Physics.Reset();
        Log.ClearMemory();
        SaveStatus.Clear();
        Log.ToConsole = true;
    }
}
