namespace Zonkle.Platform;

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
