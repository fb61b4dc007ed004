using Zonkle.Platform;

namespace Zonkle.Tests;

/// <summary>A headless game in a fresh data folder, disposed (and its folder removed) at the end.</summary>
public sealed class GameRun : IDisposable
{
    public GameRun(GameOptions? options = null, DevicePlatform device = DevicePlatform.Desktop, string? dataDir = null,
        Action? beforeStart = null, bool sqlite = true, string? remoteConfigJson = null, int seed = 7)
    {
        _ownDir = dataDir == null ? new TempFolder("test", create: false) : null;
        DataDir = dataDir ?? _ownDir!.Path;
        var config = new EngineConfig
        {
            DataDir = DataDir,
            Device = device,
            Seed = seed,
            Clock = Clock,
            LogToConsole = false,
            RemoteConfigJson = remoteConfigJson ?? "{}",
            OpenStore = sqlite ? SqlitePreferencesStore.Open : _ => new MemoryPreferencesStore(),
        };
        Host = new HeadlessHost(config, () =>
        {
            beforeStart?.Invoke();
            ZonkleGame.Install(options ?? new GameOptions());
        });
    }

    private readonly TempFolder? _ownDir;

    public string DataDir { get; }
    /// <summary>
    /// Property initialisers run before the constructor body, so the config receives this same
    /// clock.
    /// </summary>
    public ManualClock Clock { get; } = new(new DateTime(2026, 3, 10, 12, 0, 0), TimeSpan.FromHours(1));
    public HeadlessHost Host { get; }

    public string? Scene => Host.SceneName;

    /// <summary>Runs until the loading scene has handed over to the first real scene.</summary>
    public GameRun Boot()
    {
        Host.RunUntil(() => Scene is ZonkleGame.GameScene or ZonkleGame.GalleryScene, 5);
        Host.RunFrames(2);
        return this;
    }

    /// <summary>
    /// Runs until the scene has loaded and set itself up, as <see cref="Boot"/> does; pass the load
    /// count from before the step that leaves a scene for another of the same name.
    /// </summary>
    public void WaitForScene(string scene, int afterLoad = -1)
    {
        Host.WaitUntil(() => SceneManager.LoadCount > afterLoad && Scene == scene
            && (scene != ZonkleGame.GameScene || LevelManager.instance != null)
            && (scene != ZonkleGame.GalleryScene || GalleryManager.instance != null), scene + " to load");
        Host.RunFrames(2);
    }

    public void Dispose()
    {
        Host.Dispose();
        _ownDir?.Dispose();
    }
}
