using Raylib_cs;
using Zonkle.Platform;

namespace Zonkle.Desktop;

/// <summary>
/// Plays the game's clips through raylib. Each clip keeps a few aliases so plays can overlap; a
/// voice remembers which play it was, so a reused alias does not answer for an older play.
/// </summary>
internal sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    private const int MaxVoicesPerClip = 6;

    private readonly List<LoadedClip> _clips = new();

    private RaylibAudio()
    {
    }

    /// <summary>Opens the audio device; null (and one warning) when there is none.</summary>
    public static RaylibAudio? TryOpen()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.None); // our own warning below says it once
        QuietAlsa();
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (Raylib.IsAudioDeviceReady()) return new RaylibAudio();
        Log.Warning("No audio device: the game runs silently");
        return null;
    }

    // ALSA prints every failed probe of a machine without a sound card to stderr (dozens of lines);
    // its error handler is pointed at one that says nothing before the device is opened
    private static void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux() || !System.Runtime.InteropServices.NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
        if (!System.Runtime.InteropServices.NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var set)) return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)set)(&SilentAlsaError);
    }

    // the handler is variadic in C; the extra arguments are never read
    [System.Runtime.InteropServices.UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void SilentAlsaError(nint file, int line, nint function, int error, nint format)
    {
    }

    public object? Load(AudioClip clip)
    {
        var pcm = clip.Pcm;
        if (pcm == null || !Raylib.IsAudioDeviceReady()) return null;
        Sound sound;
        fixed (short* data = pcm.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.FrameCount, // frames per channel, despite the name
                SampleRate = (uint)pcm.SampleRate,
                SampleSize = 16,
                Channels = (uint)pcm.Channels,
                Data = data,
            };
            sound = Raylib.LoadSoundFromWave(wave); // copies the samples
        }
        if (!Raylib.IsSoundValid(sound))
        {
            Log.Warning("Sound '" + clip.AssetPath + "' could not be prepared for playing; it stays silent");
            return null;
        }
        var loaded = new LoadedClip(sound);
        _clips.Add(loaded);
        return loaded;
    }

    public IAudioVoice? Play(object loaded, float volume)
    {
        if (loaded is not LoadedClip clip || clip.Unloaded) return null;
        var slot = -1;
        for (var i = 0; i < clip.Voices.Count; i++)
        {
            if (!Raylib.IsSoundPlaying(clip.Voices[i])) { slot = i; break; }
        }
        if (slot < 0)
        {
            if (clip.Voices.Count < MaxVoicesPerClip)
            {
                // an alias of an invalid sound crashes raylib: the clip was checked when loaded
                clip.Voices.Add(clip.Voices.Count == 0 ? clip.Sound : Raylib.LoadSoundAlias(clip.Sound));
                clip.Plays.Add(0);
                slot = clip.Voices.Count - 1;
            }
            else slot = OldestPlay(clip); // all busy: the oldest play gives way
        }
        var sound = clip.Voices[slot];
        Raylib.StopSound(sound);
        Raylib.SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(sound);
        var play = ++clip.PlayCounter;
        clip.Plays[slot] = play;
        return new Voice(clip, slot, play);
    }

    private static int OldestPlay(LoadedClip clip)
    {
        var best = 0;
        for (var i = 1; i < clip.Plays.Count; i++) if (clip.Plays[i] < clip.Plays[best]) best = i;
        return best;
    }

    public void Unload(object loaded)
    {
        if (loaded is not LoadedClip clip || clip.Unloaded) return;
        clip.Unloaded = true;
        for (var i = 1; i < clip.Voices.Count; i++) Raylib.UnloadSoundAlias(clip.Voices[i]);
        Raylib.UnloadSound(clip.Sound);
        clip.Voices.Clear();
        _clips.Remove(clip);
    }

    public void Dispose()
    {
        foreach (var clip in _clips.ToArray()) Unload(clip);
        Raylib.CloseAudioDevice();
    }

    private sealed class LoadedClip(Sound sound)
    {
        public Sound Sound { get; } = sound;
        public List<Sound> Voices { get; } = new();
        public List<long> Plays { get; } = new();
        public long PlayCounter { get; set; }
        public bool Unloaded { get; set; }
    }

    private sealed class Voice(LoadedClip clip, int slot, long play) : IAudioVoice
    {
        private bool Current => !clip.Unloaded && slot < clip.Voices.Count && clip.Plays[slot] == play;

        public bool IsPlaying => Current && Raylib.IsSoundPlaying(clip.Voices[slot]);

        public void SetVolume(float volume)
        {
            if (Current) Raylib.SetSoundVolume(clip.Voices[slot], Math.Clamp(volume, 0f, 1f));
        }

        public void Stop()
        {
            if (Current) Raylib.StopSound(clip.Voices[slot]);
        }
    }
}
