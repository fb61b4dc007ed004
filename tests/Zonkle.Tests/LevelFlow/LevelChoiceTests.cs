/*
 * Pins down which puzzle the game picks for a given saved state. The tests boot a GameRun, write
 * the level counter, pass flags and stored puzzle index into DataStorage, and mostly call Reload
 * so that the level is built from those values; the writes must therefore come after Boot and
 * before Reload. Some tests then read the loaded template path, while others replace the played
 * flags and call GetLevelToPlay directly with forced random numbers. The statics reached through
 * LevelDriver and DataStorage are shared, which is why the class sits in the "Statics" collection.
 */
using Zonkle.Platform;
using static Zonkle.Tests.LevelDriver;

namespace Zonkle.Tests.LevelFlow;

[Collection("Statics")]
public sealed class LevelChoiceTests
{
    /// <summary>
    /// Counter 4 appears twice because the boss flag alone decides there between the boss board and
    /// the first Easy one. The boss rows fit one board per four levels: 228 / 4 - 1 = 56, while 232
    /// / 4 - 1 = 57 wraps round to 0. Counters 88 and 89 straddle a tier border, so the index
    /// restarts at 0.
    /// </summary>
    [Theory]
    // counter, boss passed, boss level, template loaded
    [InlineData(0, true, false, "VeryEasy Puzzles/Puzzle_VeryEasy_0")]
    [InlineData(3, true, false, "VeryEasy Puzzles/Puzzle_VeryEasy_3")]
    [InlineData(4, false, true, "Boss Puzzles/Puzzle_Boss_N0")]
    [InlineData(4, true, false, "Easy Puzzles/Puzzle_Easy_0")]
    [InlineData(228, false, true, "Boss Puzzles/Puzzle_Boss_N56")]
    [InlineData(232, false, true, "Boss Puzzles/Puzzle_Boss_N0")]
    [InlineData(88, true, false, "HardCore Puzzles/Puzzle_HardCore_28")]
    [InlineData(89, true, false, "Extra Puzzles/Puzzle_Extra_0")]
    public void CounterDecidesKindAndTemplate(int counter, bool bossPassed, bool boss, string path)
    {
        using var run = new GameRun().Boot();
        DataStorage.SetCurrentLevel(counter);
        DataStorage.SetBossLevelPassed(bossPassed ? 1 : 0);
        Reload(run);
        Assert.Equal(boss, Level._isBossLevel);
        Assert.Equal(path, Level.LevelAssetPath);
        Assert.NotEmpty(Puzzle.PuzzleShapes);
        Assert.Contains(Puzzle.PuzzleShapes, p => p.isMainShape);
        Assert.False(string.IsNullOrEmpty(Level.hintText!.Text));
    }

    /// <summary>
    /// The template is knowable when the saved state already settles it: the fixed walk, an
    /// outstanding boss, or a stored index such as Hard 12. Counter 200 with index -1 still needs a
    /// random draw, so null is expected.
    /// </summary>
    [Theory]
    // counter, boss passed, bonus passed, stored puzzle index (Hard), whether start-up can know the template
    [InlineData(0, true, true, -1, true)]
    [InlineData(88, true, true, -1, true)]
    [InlineData(4, false, false, -1, true)]
    [InlineData(150, true, true, 12, true)]
    [InlineData(200, true, true, -1, false)]
    [InlineData(8, true, false, -1, false)]
    public void TemplateReadAtStartUpIsTheOneTheLevelPlays(int counter, bool bossPassed, bool bonusPassed, int stored, bool known)
    {
        using var run = new GameRun().Boot();
        DataStorage.SetCurrentLevel(counter);
        DataStorage.SetBossLevelPassed(bossPassed);
        DataStorage.SetBonusLevelPassed(bonusPassed);
        DataStorage.SetCurrentLevelIndex(stored, LevelManager.DifficultyTypes.Hard);
        // Must be read before Reload, while the storage still holds just what the row wrote;
        // afterwards the level may have stored a choice of its own.
        var ahead = StartupReadAhead.FirstTemplate();
        Reload(run);
        if (known) Assert.Equal(Level.LevelAssetPath, ahead);
        else Assert.Null(ahead);
    }

    [Fact]
    public void NewPlayerSeesTheTutorialAndTheDirectHint()
    {
        using var run = new GameRun().Boot();
        WaitBuilt(run);
        Assert.Equal(0, Level.CurrentLevel);
        Assert.True(Level.handTutorial!.ActiveSelf);
        Assert.Equal("tap", Level.handTutorial.GetComponent<Animator>()!.FiredTriggers.Last());
        Assert.Equal(Puzzle.directHint ? "FIND " + Puzzle.hint : Puzzle.hint, Level.hintText!.Text);
    }

    /// <summary>
    /// A drawn index that is already played moves up by one until a free one is found. With 3, 4
    /// and 5 played, a draw of 3 ends at 6; with 36 and 37 played, a draw of 36 runs off the end
    /// and lands on 0.
    /// </summary>
    [Theory]
    // flags set before the draw, random index drawn, index played
    [InlineData(new[] { 3 }, 3, 4)]
    [InlineData(new[] { 3, 4, 5 }, 3, 6)]
    [InlineData(new[] { 36, 37 }, 36, 0)]
    [InlineData(new int[0], 10, 10)]
    public void RandomIndexMovesToTheNextUnplayedOneAndWraps(int[] played, int drawn, int expected)
    {
        using var run = new GameRun().Boot();
        DataStorage.SetCurrentLevel(200);
        DataStorage.SetBossLevelPassed(1);
        Reload(run);
        var levels = LevelsData.CreateFresh();
        foreach (var i in played) levels.extra2Puzzles[i] = true;
        Level._levels = levels;
        // Index -1 means that no puzzle is waiting to be resumed, so GetLevelToPlay has to draw a
        // new one.
        DataStorage.SetCurrentLevelIndex(-1, LevelManager.DifficultyTypes.VeryEasy);
        var n = LevelsData.extra2LevelCount;
        // The half puts the forced fraction in the middle of the wanted slot, so scaling by n and
        // cutting off the decimals gives the drawn index without rounding trouble: 10.5 / n * n is
        // 10.5, hence 10.
        Rng.Force(0.9, (drawn + 0.5) / n);
        var index = Level.GetLevelToPlay(out var tier);
        Assert.Equal(LevelManager.DifficultyTypes.Extra2, tier);
        Assert.Equal(expected, index);
        // The choice is stored along with its tier, which is what lets an unfinished puzzle be
        // resumed later.
        Assert.Equal(expected, DataStorage.GetCurrentLevelIndex());
        Assert.Equal(LevelManager.DifficultyTypes.Extra2, DataStorage.GetCurrentLevelDifficultyType());
    }

    [Fact]
    public void AllPlayedFlagsAreClearedAndTheDrawnIndexIsPlayed()
    {
        using var run = new GameRun().Boot();
        DataStorage.SetCurrentLevel(200);
        DataStorage.SetBossLevelPassed(1);
        Reload(run);
        var levels = LevelsData.CreateFresh();
        Array.Fill(levels.extra2Puzzles, true);
        Level._levels = levels;
        DataStorage.SetCurrentLevelIndex(-1, LevelManager.DifficultyTypes.VeryEasy);
        Rng.Force(0.9, 7.5 / LevelsData.extra2LevelCount);
        Assert.Equal(7, Level.GetLevelToPlay(out _));
        // Index 7 is unplayed here too: drawing a puzzle does not mark it, finding its figure
        // does.
        Assert.All(levels.extra2Puzzles, Assert.False);
        Assert.True(Log.Contains("All levels played!!! - resetting to first level"));
    }

    [Fact]
    public void UnfinishedRandomPuzzleIsResumedAndMarkedPlayedWhenFound()
    {
        using var run = new GameRun().Boot();
        DataStorage.SetCurrentLevel(150);
        DataStorage.SetBossLevelPassed(1);
        DataStorage.SetCurrentLevelIndex(12, LevelManager.DifficultyTypes.Hard);
        Reload(run);
        Assert.Equal("Hard Puzzles/Puzzle_Hard_12", Level.LevelAssetPath);
        SelectFigure(run);
        Assert.True(Level.success);
        Assert.Equal(151, DataStorage.GetCurrentLevel());
        Assert.Equal(-1, DataStorage.GetCurrentLevelIndex());
        // Read back through LoadPlayedLevels, so the flag has to be in the saved data and not just
        // in the running level.
        Assert.True(DataStorage.LoadPlayedLevels().hardPuzzles[12]);
    }

    [Fact]
    public void PuzzleBrowserPagesThroughATierAndStopsAtItsEnd()
    {
        using var run = new GameRun().Boot();
        WaitBuilt(run);
        var seen = new List<string>();
        // Six steps over four puzzles: the first lands on index 0, the fourth on 3, and the last
        // two must stay there.
        for (var i = 0; i < 6; i++)
        {
            Level.TestNextLevel();
            run.Host.RunFrames(2);
            seen.Add(Puzzle.Node.GetComponent<GltfExtras>()!.GetInt("index").ToString());
        }
        Assert.Equal(new[] { "0", "1", "2", "3", "3", "3" }, seen);
        // Paging must leave one live board in the container, so the previous ones have to be gone
        // or destroyed by now.
        Assert.Single(run.Host.Find("PuzzleContainer")!.Children, c => c.GetComponent<PuzzleObject>() != null && !c.IsDestroyed);
        Assert.All(Puzzle.PuzzleShapes, p => Assert.Same(Puzzle, p.parentPuzzle));

        Level._testDifficulty = LevelManager.DifficultyTypes.HardCore;
        Level.TestNextCategory();
        run.Host.RunFrames(2);
        Assert.Equal(LevelManager.DifficultyTypes.Brutal, Level._testDifficulty);
        // Changing the category keeps the page index, here the 3 reached above.
        Assert.Equal("3", Puzzle.Node.GetComponent<GltfExtras>()!.GetInt("index").ToString());
        Level.TestNextCategory();
        run.Host.RunFrames(2);
        Assert.Equal("Extra", Puzzle.Node.GetComponent<GltfExtras>()!.GetString("tier"));
    }
}
