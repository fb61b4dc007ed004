using System.Buffers.Binary;

namespace Zonkle.Platform;

/// <summary>Interleaved 16-bit PCM samples decoded from a WAV file.</summary>
public sealed class PcmData
{
    public PcmData(int channels, int sampleRate, short[] samples)
    {
        Channels = channels;
        SampleRate = sampleRate;
        Samples = samples;
    }

    public int Channels { get; }
    public int SampleRate { get; }
    public short[] Samples { get; }

    /// <summary>Samples per channel.</summary>
    public int FrameCount => Samples.Length / Channels;

    public float Seconds => (float)FrameCount / SampleRate;
}

/// <summary>Reads RIFF/WAVE files holding 16-bit PCM; anything else is refused with a reason.</summary>
public static class WavReader
{
    private const ushort FormatPcm = 1;
    private const ushort FormatExtensible = 0xFFFE;

    public static bool TryRead(ReadOnlySpan<byte> bytes, out PcmData? pcm, out string problem)
    {
        pcm = null;
        problem = "";
        if (bytes.Length < 12 || !Tag(bytes, 0, "RIFF") || !Tag(bytes, 8, "WAVE"))
        {
            problem = "not a RIFF/WAVE file";
            return false;
        }
        int channels = 0, rate = 0, bits = 0;
        var haveFormat = false;
        var pos = 12;
        while (pos + 8 <= bytes.Length)
        {
            var size = BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice(pos + 4, 4));
            var body = pos + 8;
            var available = bytes.Length - body;
            if (Tag(bytes, pos, "fmt "))
            {
                if (size < 16 || available < 16)
                {
                    problem = "format chunk is too short";
                    return false;
                }
                var fmt = bytes.Slice(body, 16);
                var format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                rate = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(fmt[4..]), int.MaxValue);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                if (format == FormatExtensible && size >= 26 && available >= 26)
                    format = BinaryPrimitives.ReadUInt16LittleEndian(bytes.Slice(body + 24, 2));
                if (format != FormatPcm)
                {
                    problem = "encoding " + format + " is not PCM";
                    return false;
                }
                if (bits != 16)
                {
                    problem = bits + "-bit samples (only 16-bit are read)";
                    return false;
                }
                if (channels is < 1 or > 8 || rate is < 1000 or > 384000)
                {
                    problem = "implausible format (" + channels + " channels, " + rate + " Hz)";
                    return false;
                }
                haveFormat = true;
            }
            else if (Tag(bytes, pos, "data"))
            {
                if (!haveFormat)
                {
                    problem = "data comes before the format chunk";
                    return false;
                }
                // A cut-off file keeps the whole frames it still has.
                var length = (int)Math.Min(size, (uint)available);
                var frameBytes = 2 * channels;
                length -= length % frameBytes;
                if (length == 0)
                {
                    problem = "no samples";
                    return false;
                }
                var samples = new short[length / 2];
                for (var i = 0; i < samples.Length; i++)
                    samples[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.Slice(body + 2 * i, 2));
                pcm = new PcmData(channels, rate, samples);
                if (size > available) problem = "data chunk is cut short";
                return true;
            }
            var next = (long)body + size + (size & 1);
            if (next > bytes.Length) break;
            pos = (int)next;
        }
        problem = haveFormat ? "no data chunk" : "no format chunk";
        return false;
    }

    private static bool Tag(ReadOnlySpan<byte> b, int at, string tag) =>
        b[at] == tag[0] && b[at + 1] == tag[1] && b[at + 2] == tag[2] && b[at + 3] == tag[3];
}

/// <summary>A sound loaded by asset path ("Sounds/click.wav"). A missing or damaged file gives a silent clip.</summary>
public sealed class AudioClip
{
    internal AudioClip(string assetPath, PcmData? pcm)
    {
        AssetPath = assetPath;
        Pcm = pcm;
    }

    public string AssetPath { get; }

    /// <summary>The decoded samples, or null when the file could not be read.</summary>
    public PcmData? Pcm { get; }

    public bool IsValid => Pcm != null;

    public float Length => Pcm?.Seconds ?? 0;

    /// <summary>What the backend made of the clip (null until first played, or when it could not).</summary>
    internal object? BackendClip { get; set; }

    internal IAudioBackend? LoadedBy { get; set; }

    public static AudioClip Load(string assetPath) => Audio.Load(assetPath);

    public override string ToString() => "AudioClip(" + AssetPath + ")";
}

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

/// <summary>
/// Where the game plays sounds (one per purpose: taps, hits, rewards). Plays overlap; mute and
/// volume act on clips that are still sounding as well as on later ones.
/// </summary>
public sealed class AudioChannel
{
    private readonly List<IAudioVoice> _voices = new();
    private float _volume = 1f;
    private bool _mute;

    public AudioChannel(string name) => Name = name;

    public string Name { get; }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
            ApplyVolume();
        }
    }

    public bool Mute
    {
        get => _mute;
        set
        {
            if (_mute == value) return;
            _mute = value;
            ApplyVolume();
        }
    }

    private float Effective => _mute ? 0f : _volume;

    /// <summary>Voices of this channel still sounding (always 0 without a backend).</summary>
    public int Sounding
    {
        get
        {
            Prune();
            return _voices.Count;
        }
    }

    /// <summary>Starts the clip from its start; earlier clips on the channel keep sounding.</summary>
    public void Play(AudioClip? clip)
    {
        if (clip == null) return;
        Audio.Recorded(new AudioPlay(Name, clip.AssetPath, !_mute && _volume > 0 && clip.IsValid, GameTime.FrameCount));
        var loaded = Audio.BackendClip(clip);
        if (loaded == null) return;
        Prune();
        var voice = Audio.Backend!.Play(loaded, Effective);
        if (voice != null) _voices.Add(voice);
    }

    /// <summary>Silences everything this channel is playing.</summary>
    public void Stop()
    {
        foreach (var v in _voices) v.Stop();
        _voices.Clear();
    }

    private void ApplyVolume()
    {
        Prune();
        foreach (var v in _voices) v.SetVolume(Effective);
    }

    private void Prune() => _voices.RemoveAll(v => !v.IsPlaying);

    public override string ToString() => "AudioChannel(" + Name + ")";
}
