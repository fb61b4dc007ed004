namespace Zonkle.Platform;

/// <summary>One sounding play of a clip, as the backend reports it.</summary>
public interface IAudioVoice
{
    bool IsPlaying { get; }
    void SetVolume(float volume);
    void Stop();
}

/// <summary>The real audio output; the window host installs one, tests run without.</summary>
public interface IAudioBackend
{
    /// <summary>Prepares a clip; null when it cannot be played (it then stays silent).</summary>
    object? Load(AudioClip clip);

    /// <summary>Starts the clip from its start at a volume; null when nothing will sound.</summary>
    IAudioVoice? Play(object loaded, float volume);

    void Unload(object loaded);
}

/// <summary>A play request as the game made it, kept for tests and diagnostics.</summary>
public readonly record struct AudioPlay(string Channel, string Clip, bool Audible, long Frame);

/// <summary>The clip cache, the backend hook and the record of plays.</summary>
public static class Audio
{
    private const int MaxRecorded = 10000;
    private static readonly Dictionary<string, AudioClip> Clips = new(StringComparer.Ordinal);
    private static readonly List<AudioPlay> Record = new();

    /// <summary>Installed by the window host before the engine starts; null plays silently.</summary>
    public static IAudioBackend? Backend { get; set; }

    /// <summary>Every play since the engine started (oldest dropped beyond a limit).</summary>
    public static IReadOnlyList<AudioPlay> Played => Record;

    public static int CountPlayed(string channel, string clipPath) =>
        Record.Count(p => p.Channel == channel && p.Clip == clipPath);

    public static AudioClip Load(string assetPath)
    {
        if (Clips.TryGetValue(assetPath, out var cached)) return cached;
        PcmData? pcm = null;
        var full = AssetPaths.Resolve(assetPath);
        try
        {
            var bytes = File.ReadAllBytes(full);
            if (!WavReader.TryRead(bytes, out pcm, out var problem))
                Log.Warning("Sound '" + assetPath + "' is unreadable (" + problem + "); it will play silently");
            else if (problem.Length > 0)
                Log.Warning("Sound '" + assetPath + "': " + problem + "; playing what is there");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Sound '" + assetPath + "' could not be read (" + e.Message + "); it will play silently");
        }
        var clip = new AudioClip(assetPath, pcm);
        Clips[assetPath] = clip;
        return clip;
    }

    internal static void Recorded(AudioPlay play)
    {
        if (Record.Count >= MaxRecorded) Record.RemoveRange(0, MaxRecorded / 2);
        Record.Add(play);
    }

    /// <summary>The backend's form of a clip, loaded on first use; null when it cannot sound.</summary>
    internal static object? BackendClip(AudioClip clip)
    {
        var backend = Backend;
        if (backend == null || clip.Pcm == null) return null;
        if (clip.LoadedBy != backend)
        {
            clip.LoadedBy = backend;
            clip.BackendClip = backend.Load(clip);
        }
        return clip.BackendClip;
    }

    /// <summary>Frees what the backend holds for every clip (the host calls it before closing audio).</summary>
    public static void UnloadAll()
    {
        foreach (var clip in Clips.Values)
        {
            if (clip.BackendClip != null && clip.LoadedBy != null) clip.LoadedBy.Unload(clip.BackendClip);
            clip.BackendClip = null;
            clip.LoadedBy = null;
        }
        Clips.Clear();
    }

    /// <summary>Forgets the record of plays (a new engine); loaded clips and the backend stay.</summary>
    public static void Reset() => Record.Clear();
}
