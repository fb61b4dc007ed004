using Zonkle.Platform;

namespace Zonkle.Tests.Feedback;

/// <summary>
/// A headless engine with only the scenes a feedback test builds (not the whole game), on a chosen
/// device, in a fresh data folder removed at the end.
/// </summary>
internal sealed class FeedbackRun : IDisposable
{
    private readonly TempFolder _dir = new("test", create: false);

    public FeedbackRun(DevicePlatform device = DevicePlatform.Desktop, params (string Name, Action<Scene> Build)[] scenes)
    {
        var config = new EngineConfig
        {
            DataDir = _dir,
            Device = device,
            LogToConsole = false,
            RemoteConfigJson = "{}",
            OpenStore = _ => new MemoryPreferencesStore(),
        };
        Host = new HeadlessHost(config, () =>
        {
            ZonkleGame.ResetStatics();
            AudioManager.ResetStatics();
            foreach (var (name, build) in scenes) SceneManager.Register(name, build);
            if (scenes.Length > 0) SceneManager.LoadScene(scenes[0].Name);
        });
        Host.RunFrame();
    }

    public HeadlessHost Host { get; }

    /// <summary>Loads a scene and runs until it is the current one.</summary>
    public void Load(string scene)
    {
        var loads = SceneManager.LoadCount;
        SceneManager.LoadScene(scene);
        Host.RunFrame();
        Assert.Equal(loads + 1, SceneManager.LoadCount);
    }

    public void Dispose()
    {
        Host.Dispose();
        AudioManager.ResetStatics();
        _dir.Dispose();
    }
}

/// <summary>An audio output that keeps its voices so tests can see what sounds and how loud.</summary>
internal sealed class RecordingAudioBackend : IAudioBackend, IDisposable
{
    private readonly IAudioBackend? _previous;

    public RecordingAudioBackend()
    {
        _previous = Audio.Backend;
        Audio.Backend = this;
    }

    public List<Voice> Voices { get; } = new();

    public object? Load(AudioClip clip) => clip;

    public IAudioVoice? Play(object loaded, float volume)
    {
        var voice = new Voice((AudioClip)loaded, volume);
        Voices.Add(voice);
        return voice;
    }

    public void Unload(object loaded) { }

    public void Dispose() => Audio.Backend = _previous;

    internal sealed class Voice : IAudioVoice
    {
        public Voice(AudioClip clip, float volume)
        {
            Clip = clip;
            Volume = volume;
        }

        public AudioClip Clip { get; }
        public float Volume { get; private set; }
        public bool IsPlaying { get; private set; } = true;
        public void SetVolume(float volume) => Volume = volume;
        public void Stop() => IsPlaying = false;

        /// <summary>The clip has played out.</summary>
        public void End() => IsPlaying = false;
    }
}
