/*
 * Lets the autoplay bot play until 40 levels are finished, then judges the run as a whole.
 * AutoplaySoak counts levels and collects broken invariants while GameRun drives the frames; it is
 * created before Boot, so it can watch from the start. The figures are printed before the first
 * assert, which keeps them readable when a run fails.
 */
using Xunit.Abstractions;
using Zonkle.Platform;

namespace Zonkle.Tests.LevelFlow;

[Collection("Statics")]
public sealed class SoakTests
{
    private readonly ITestOutputHelper _out;

    public SoakTests(ITestOutputHelper output) => _out = output;

    /// <summary>The bot plays the opening stages (tutorial, keys, the first bosses, the chest room) with every invariant checked.</summary>
    [Fact]
    public void AutoplayedOpeningKeepsEveryInvariant()
    {
        using var run = new GameRun(new GameOptions { Autoplay = true });
        using var soak = new AutoplaySoak();
        run.Boot();
        var reached = run.Host.RunUntil(() => soak.LevelsFinished >= 40, 1200);
        _out.WriteLine($"levels {soak.LevelsFinished}, bosses {soak.BossLevels}, gallery {soak.GalleryVisits}, chest rooms {soak.ChestRooms}, fill boxes {soak.FillBoxes}, counter {DataStorage.GetCurrentLevel()}, gems {DataStorage.GetCurrentGems()}, game time {GameTime.Time:F0} s");
        Assert.True(reached, "the bot got stuck at counter " + DataStorage.GetCurrentLevel() + " in " + run.Scene);
        Assert.Empty(soak.Problems);
        Assert.True(soak.BossLevels >= 8);
        Assert.True(soak.ChestRooms >= 1);
        // A gallery visit is expected for each boss level finished, so the two counts must match
        // exactly.
        Assert.Equal(soak.BossLevels, soak.GalleryVisits);
        var bot = AutoPlayer.instance!;
        _out.WriteLine($"gallery: fixed {bot.GalleryFixes}, magnified {bot.GalleryMagnifies}, claimed {bot.GalleryClaims}, stored {GalleryDataStorage.galleryItems.Count}");
        // the run may stop inside the last visit
        Assert.True(bot.GalleryFixes >= soak.GalleryVisits - 1 && bot.GalleryMagnifies >= soak.GalleryVisits - 1 && bot.GalleryClaims >= 1);
        // The last stored item is left out because the run stops at the 40th level, perhaps before
        // the bot has worked on it.
        Assert.All(GalleryDataStorage.galleryItems.SkipLast(1), i => Assert.True(i.IsFixed && i.DecoratedOnce));
        Assert.False(Log.Entries.Any(e => e.Level == LogLevel.Error), string.Join("\n", Log.Entries.Where(e => e.Level == LogLevel.Error)));
    }
}
