/*
 * Takes each path in AudioManager.ClipPaths through two checks: a theory case per clip decodes the
 * raw bytes, loads the clip through the engine and measures its samples, and a fact hashes the
 * files against one another. Both resolve paths through AssetPaths, so a clip added to the list is
 * tested without a change here.
 */
using Zonkle.Platform;

namespace Zonkle.Tests.Feedback;

/// <summary>The shipped sound files, read through the engine as the game reads them.</summary>
[Collection("Statics")]
public sealed class SoundAssetTests
{
    public static TheoryData<string> Clips => new(AudioManager.ClipPaths);

    [Theory]
    [MemberData(nameof(Clips))]
    public void EachClipLoadsAndIsAShortCleanMonoSound(string path)
    {
        Assert.True(AssetPaths.Exists(path), path + " is missing from " + AssetPaths.Root);
        var bytes = File.ReadAllBytes(AssetPaths.Resolve(path));
        Assert.True(WavReader.TryRead(bytes, out var pcm, out var problem), problem);
        Assert.Equal("", problem);
        Assert.True(AudioClip.Load(path).IsValid);

        Assert.Equal((1, 44100), (pcm!.Channels, pcm.SampleRate));
        Assert.InRange(pcm.Seconds, 0.05f, 1.5f);
        var s = pcm.Samples;
        // Widened to int first: a 16-bit Math.Abs would throw on -32768, while here it gives 32768
        // and fails the range below.
        var peak = s.Max(v => Math.Abs((int)v));
        var rms = Math.Sqrt(s.Average(v => (double)v * v));
        Assert.InRange(peak, 32768 / 10, 32000); // audible, and never at full scale
        Assert.True(rms > 32768 * 0.01, "too quiet: rms " + rms);
        // faded ends: no click when the clip starts or stops
        Assert.InRange(Math.Abs((int)s[0]), 0, 300);
        Assert.InRange(Math.Abs((int)s[^1]), 0, 300);
    }

    [Fact]
    public void NoTwoClipsAreTheSameSound()
    {
        var contents = AudioManager.ClipPaths.Select(p => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(
            File.ReadAllBytes(AssetPaths.Resolve(p))))).ToList();
        Assert.Equal(contents.Count, contents.Distinct().Count());
    }
}
