namespace Zonkle.Platform;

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
