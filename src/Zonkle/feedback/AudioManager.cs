using Zonkle.Platform;

namespace Zonkle;

/// <summary>
/// The game's short sound effects on two channels: taps, falls and the win on one, everything else
/// on the other. The first instance survives scene loads; copies made by a later load stay
/// unregistered and go with their scene.
/// </summary>
public sealed class AudioManager : Component
{
    public const string TapChannelName = "tap";
    public const string GeneralChannelName = "general";

    /// <summary>Asset paths of the thirteen clips, in field order.</summary>
    public static readonly IReadOnlyList<string> ClipPaths = new[]
    {
        "Sounds/click.wav", "Sounds/unselect.wav", "Sounds/tap.wav", "Sounds/collision.wav", "Sounds/gem.wav",
        "Sounds/key_reveal.wav", "Sounds/key_collect.wav", "Sounds/fall.wav", "Sounds/win.wav",
        "Sounds/open_box.wav", "Sounds/reveal_reward.wav", "Sounds/shimmer.wav", "Sounds/top_prize.wav",
    };

    public static AudioManager? instance;

    public AudioChannel tapAudioSource = new(TapChannelName);
    public AudioChannel generalAudioSource = new(GeneralChannelName);

    public AudioClip? clickSound;
    public AudioClip? unselectSound;
    public AudioClip? tapSound;
    public AudioClip? collisionSound;
    public AudioClip? gemSound;
    public AudioClip? keyRevealSound;
    public AudioClip? keyCollectSound;
    public AudioClip? fallAudioClip;
    public AudioClip? winSound;
    public AudioClip? openBoxSound;
    public AudioClip? revealRewardSound;
    public AudioClip? shimmerSound;
    public AudioClip? topPrizeSound;

    // a clip left out of the scene is reported once, not on every play
    private readonly HashSet<string> _reportedMissing = new();

    /// <summary>
    /// A node with a manager whose clips are loaded. Without a parent the node is a root of the
    /// scene being built; with one, note that registering keeps the parent's whole tree alive.
    /// </summary>
    public static AudioManager Create(Node? parent = null)
    {
        var node = new Node("AudioManager", parent);
        var manager = new AudioManager();
        manager.LoadClips();
        return node.AddComponent(manager);
    }

    /// <summary>Fills every clip field from the sound assets (an unreadable file plays silently).</summary>
    public void LoadClips()
    {
        clickSound = AudioClip.Load(ClipPaths[0]);
        unselectSound = AudioClip.Load(ClipPaths[1]);
        tapSound = AudioClip.Load(ClipPaths[2]);
        collisionSound = AudioClip.Load(ClipPaths[3]);
        gemSound = AudioClip.Load(ClipPaths[4]);
        keyRevealSound = AudioClip.Load(ClipPaths[5]);
        keyCollectSound = AudioClip.Load(ClipPaths[6]);
        fallAudioClip = AudioClip.Load(ClipPaths[7]);
        winSound = AudioClip.Load(ClipPaths[8]);
        openBoxSound = AudioClip.Load(ClipPaths[9]);
        revealRewardSound = AudioClip.Load(ClipPaths[10]);
        shimmerSound = AudioClip.Load(ClipPaths[11]);
        topPrizeSound = AudioClip.Load(ClipPaths[12]);
    }

    protected override void Awake()
    {
        if (instance != null) return;
        instance = this;
        SceneManager.DontDestroyOnLoad(Node);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void SetMuteStatus(bool isMute)
    {
        tapAudioSource.Mute = isMute;
        generalAudioSource.Mute = isMute;
    }

    /// <summary>The player's volume for every clip (0 to 1).</summary>
    public void SetVolume(float volume)
    {
        tapAudioSource.Volume = volume;
        generalAudioSource.Volume = volume;
    }

    public bool IsMuted => tapAudioSource.Mute && generalAudioSource.Mute;

    public void PlayGem() => Play(generalAudioSource, gemSound, nameof(gemSound));
    public void PlayCollision() => Play(generalAudioSource, collisionSound, nameof(collisionSound));
    public void PlayKeyReveal() => Play(generalAudioSource, keyRevealSound, nameof(keyRevealSound));
    public void PlayKeyCollect() => Play(generalAudioSource, keyCollectSound, nameof(keyCollectSound));
    public void PlayFall() => Play(tapAudioSource, fallAudioClip, nameof(fallAudioClip));
    public void PlayClick() => Play(tapAudioSource, clickSound, nameof(clickSound));
    public void PlayUnSelect() => Play(generalAudioSource, unselectSound, nameof(unselectSound));
    public void PlayTap() => Play(generalAudioSource, tapSound, nameof(tapSound));
    public void PlayWin() => Play(tapAudioSource, winSound, nameof(winSound));
    public void PlayOpenBox() => Play(generalAudioSource, openBoxSound, nameof(openBoxSound));
    public void PlayRevealReward() => Play(generalAudioSource, revealRewardSound, nameof(revealRewardSound));
    public void PlayShimmer() => Play(generalAudioSource, shimmerSound, nameof(shimmerSound));
    public void PlayTopPrize() => Play(generalAudioSource, topPrizeSound, nameof(topPrizeSound));

    private void Play(AudioChannel channel, AudioClip? clip, string field)
    {
        if (clip == null)
        {
            if (_reportedMissing.Add(field)) Log.Warning("AudioManager has no " + field + "; it stays silent");
            return;
        }
        channel.Play(clip);
    }

    internal static void ResetStatics() => instance = null;
}
