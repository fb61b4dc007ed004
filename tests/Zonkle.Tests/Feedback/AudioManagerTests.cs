/*
 * Checks how AudioManager turns its play methods into sounds: the channel and clip of each, the
 * effect of muting on running voices, the instance that outlives a scene load, and the outcome
 * when a clip is absent or unreadable. Each test boots a FeedbackRun whose first scene creates the
 * manager, calls it through AudioManager.instance, and then reads Audio.Played, the log, or the
 * voices kept by a RecordingAudioBackend. Played records what was asked for, even in silence; the
 * backend's voices show what reached the output.
 */
using Zonkle.Platform;

namespace Zonkle.Tests.Feedback;

/// <summary>
/// The manager, the audio system and the asset root are static, so these tests share one xunit
/// collection, whose tests run one after another.
/// </summary>
[Collection("Statics")]
public sealed class AudioManagerTests
{
    private const string Level = "Level";
    private const string Other = "Other";

    /// <summary>
    /// FeedbackRun loads the first scene listed and runs a frame, so AudioManager.instance is set
    /// when this returns. The second scene has no manager, which lets a test see what survives
    /// leaving the first.
    /// </summary>
    private static FeedbackRun Run() => new(DevicePlatform.Desktop,
        (Level, _ => AudioManager.Create()),
        (Other, _ => new Node("Nothing")));

    public static TheoryData<string, string, string> Operations => new()
    {
        { nameof(AudioManager.PlayGem), AudioManager.GeneralChannelName, "Sounds/gem.wav" },
        { nameof(AudioManager.PlayCollision), AudioManager.GeneralChannelName, "Sounds/collision.wav" },
        { nameof(AudioManager.PlayKeyReveal), AudioManager.GeneralChannelName, "Sounds/key_reveal.wav" },
        { nameof(AudioManager.PlayKeyCollect), AudioManager.GeneralChannelName, "Sounds/key_collect.wav" },
        { nameof(AudioManager.PlayFall), AudioManager.TapChannelName, "Sounds/fall.wav" },
        { nameof(AudioManager.PlayClick), AudioManager.TapChannelName, "Sounds/click.wav" },
        { nameof(AudioManager.PlayUnSelect), AudioManager.GeneralChannelName, "Sounds/unselect.wav" },
        { nameof(AudioManager.PlayTap), AudioManager.GeneralChannelName, "Sounds/tap.wav" },
        { nameof(AudioManager.PlayWin), AudioManager.TapChannelName, "Sounds/win.wav" },
        { nameof(AudioManager.PlayOpenBox), AudioManager.GeneralChannelName, "Sounds/open_box.wav" },
        { nameof(AudioManager.PlayRevealReward), AudioManager.GeneralChannelName, "Sounds/reveal_reward.wav" },
        { nameof(AudioManager.PlayShimmer), AudioManager.GeneralChannelName, "Sounds/shimmer.wav" },
        { nameof(AudioManager.PlayTopPrize), AudioManager.GeneralChannelName, "Sounds/top_prize.wav" },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void EachPlayOperationSoundsItsClipOnItsChannel(string operation, string channel, string clip)
    {
        using var run = Run();
        var audio = AudioManager.instance!;
        // The null argument list means each operation must be callable without parameters.
        typeof(AudioManager).GetMethod(operation)!.Invoke(audio, null);
        var play = Assert.Single(Audio.Played);
        Assert.Equal((channel, clip, true), (play.Channel, play.Clip, play.Audible));
    }

    [Fact]
    public void TwoPlaysOnOneChannelInOneFrameOverlap()
    {
        // Declared before the run, so it is disposed after it: the engine shuts down while this
        // backend is still in place, and then the previous one returns.
        using var backend = new RecordingAudioBackend();
        using var run = Run();
        var audio = AudioManager.instance!;
        audio.PlayGem();
        audio.PlayGem();
        audio.PlayCollision();
        Assert.Equal(2, Audio.CountPlayed(AudioManager.GeneralChannelName, "Sounds/gem.wav"));
        // Two gems and one collision make 3; a channel that cut off its last sound would count 1.
        Assert.Equal(3, audio.generalAudioSource.Sounding);
        Assert.All(backend.Voices, v => Assert.True(v.IsPlaying));
    }

    [Fact]
    public void MutingSilencesSoundingClipsAtOnceAndUnmutingBringsBackThoseStillRunning()
    {
        using var backend = new RecordingAudioBackend();
        using var run = Run();
        var audio = AudioManager.instance!;
        audio.PlayWin();  // tap channel
        audio.PlayGem();  // general channel
        audio.PlayTap();
        // Voices are appended as they start, so the indexes follow the order of the calls above.
        var (win, gem, tap) = (backend.Voices[0], backend.Voices[1], backend.Voices[2]);

        audio.SetMuteStatus(true);
        Assert.All(backend.Voices, v => Assert.Equal(0f, v.Volume));
        audio.PlayClick(); // started while muted: plays, but silently
        var click = backend.Voices[3];
        Assert.Equal(0f, click.Volume);
        Assert.False(Audio.Played[^1].Audible);

        // Ending a voice leaves its volume at the 0 set by the mute, so a 0 after unmuting shows
        // that the finished voice was skipped.
        gem.End();
        audio.SetMuteStatus(false);
        Assert.Equal(1f, win.Volume);
        Assert.Equal(1f, tap.Volume);
        Assert.Equal(1f, click.Volume);
        Assert.Equal(0f, gem.Volume); // it had finished, nothing to bring back
    }

    [Fact]
    public void LoadingTheSceneAgainKeepsTheFirstInstanceWithItsMuteState()
    {
        using var run = Run();
        var first = AudioManager.instance!;
        first.SetMuteStatus(true);
        Assert.True(first.Node.Persistent);

        run.Load(Level);
        Assert.Same(first, AudioManager.instance);
        Assert.True(first.IsMuted);
        // Single also proves that the scene holds exactly one manager, the newly built one; the
        // persistent first is not among its nodes.
        var copy = SceneManager.Current!.AllNodes().Select(n => n.GetComponent<AudioManager>()).Single(c => c != null)!;
        Assert.NotSame(first, copy);
        Assert.False(copy.Node.Persistent);

        run.Load(Other);
        Assert.True(copy.Node.IsDestroyed); // it ends with its scene
        Assert.False(first.Node.IsDestroyed);
        Assert.Same(first, AudioManager.instance);
        first.PlayGem();
        Assert.False(Audio.Played[^1].Audible);
    }

    [Fact]
    public void DamagedOrMissingSoundFilesPlaySilentlyWithAWarning()
    {
        var previousRoot = AssetPaths.Root;
        using var assets = new TempFolder("assets");
        Directory.CreateDirectory(Path.Combine(assets, "Sounds"));
        // Starts like a WAV file but has no format or sample data after the WAVE tag. No win.wav
        // is written, so that clip covers the missing file.
        File.WriteAllBytes(Path.Combine(assets, "Sounds", "click.wav"), "RIFF\x10\0\0\0WAVEjunk"u8.ToArray());
        // Clips loaded before must go first, or a sound read from the real folder could be played
        // instead.
        Audio.UnloadAll();
        AssetPaths.Root = assets;
        try
        {
            using var backend = new RecordingAudioBackend();
            using var run = Run();
            var audio = AudioManager.instance!;
            audio.PlayClick();
            audio.PlayWin();
            Assert.Empty(backend.Voices);
            Assert.Equal(2, Audio.Played.Count);
            Assert.All(Audio.Played, p => Assert.False(p.Audible));
            Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("Sounds/click.wav"));
            Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("Sounds/win.wav"));
        }
        finally
        {
            // The run and the backend are disposed at the end of the try block, so the root
            // changes back only after the engine has stopped.
            AssetPaths.Root = previousRoot;
            Audio.UnloadAll();
        }
    }

    [Fact]
    public void AClipLeftOutOfTheSceneIsReportedOnceAndStaysSilent()
    {
        // Adds the bare component instead of calling AudioManager.Create, so its clip fields stay
        // unset.
        using var run = new FeedbackRun(DevicePlatform.Desktop, (Level, _ => new Node("Audio").AddComponent<AudioManager>()));
        var audio = AudioManager.instance!;
        audio.PlayGem();
        audio.PlayGem();
        Assert.Empty(Audio.Played);
        Assert.Equal(1, Log.Count("AudioManager has no gemSound; it stays silent"));
    }
}
