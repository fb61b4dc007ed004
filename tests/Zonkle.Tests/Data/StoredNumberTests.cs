/*
 * Feeds the storage getters numbers that a damaged store could hold and checks that the game still
 * gets usable ones. Tests write through Prefs when a number must reach the store directly, and
 * through the DataStorage setters when the setter is part of what is tested. An integer out of
 * range reads as the default of its getter and leaves a warning that names the key. The last test
 * carries this through to a booted game that has to build a level.
 */
using Zonkle.Platform;

namespace Zonkle.Tests.Data;

/// <summary>Numbers the game indexes or counts with: out-of-range values read as the default, counters stop at their top.</summary>
[Collection("Statics")]
public sealed class StoredNumberTests
{
    /// <summary>
    /// Each row holds the key, the stored number, the getter that reads it and the default expected
    /// back. Several rows sit right at the edge: presets run from 0 to 22, so 23 is the first to be
    /// refused. The default is not 0 everywhere: gems and free hints fall back to 5 and the puzzle
    /// index to -1.
    /// </summary>
    public static TheoryData<string, int, Func<int>, int> OutOfRange() => new()
    {
        { "zonkle.currentLevel", -1, DataStorage.GetCurrentLevel, 0 },
        { "zonkle.currentLevel", int.MinValue, DataStorage.GetCurrentLevel, 0 },
        { "zonkle.currentLevel", int.MaxValue, DataStorage.GetCurrentLevel, 0 },
        { "zonkle.lastLevelIndex", -7, DataStorage.GetCurrentLevelIndex, -1 },
        { "zonkle.lastLevelIndex", 4, DataStorage.GetCurrentLevelIndex, -1 }, // VeryEasy has 4 puzzles
        { "zonkle.lastLevelDifficulty", 8, () => (int)DataStorage.GetCurrentLevelDifficultyType(), 0 },
        { "zonkle.lastLevelDifficulty", -1, () => (int)DataStorage.GetCurrentLevelDifficultyType(), 0 },
        { "zonkle.selectedPreset", 23, DataStorage.GetSelectedPreset, 0 },
        { "zonkle.selectedPreset", -1, DataStorage.GetSelectedPreset, 0 },
        { "zonkle.selectedWeapon", 25, DataStorage.GetSelectedWeapon, 0 },
        { "zonkle.keys", -1, DataStorage.GetCurrentKeys, 0 },
        { "zonkle.keys", 4, DataStorage.GetCurrentKeys, 0 },
        { "zonkle.gems", -50, DataStorage.GetCurrentGems, 5 },
        { "zonkle.freeKeys", -2, DataStorage.GetRemainedFreeHints, 5 },
        { "zonkle.gallery.bossCount", -1, DataStorage.GetUnlockedBossCount, 0 },
        { "zonkle.gallery.bossCount", 58, DataStorage.GetUnlockedBossCount, 0 },
        { "zonkle.nineBoxCount", -3, DataStorage.GetNineBoxCount, 0 },
        { "zonkle.lastBestPrizeOpened", -1, DataStorage.GetLastBestPrizeOpened, 0 },
        { "zonkle.classicThemeUnlocks", -1, DataStorage.GetClassicUnlocks, 0 },
        { "zonkle.fillBox.nextRewardType", 2, FillBoxData.GetNextFillBoxRewardType, 0 },
        { "zonkle.fillBox.weaponReward", 25, FillBoxData.GetNextFillBoxWeaponRewardName, 0 },
        { "zonkle.fillBox.unlockedCount", -1, () => new FillBoxData().GetUnlockedFillBoxCount(), 0 },
        { "zonkle.currentRewardDay", 8, DailyRewardManager.LoadCurrentDay, 0 },
        { "zonkle.currentRewardDay", -1, DailyRewardManager.LoadCurrentDay, 0 },
        { "zonkle.achievements.HIT.stage", -1, () => DataStorage.GetAchievementProgressStage("HIT"), 0 },
        { "zonkle.achievements.HIT.steps", -1, () => DataStorage.GetAchievementProgressSteps("HIT"), 0 },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void AnOutOfRangeNumberReadsAsItsDefaultWithAWarning(string key, int stored, Func<int> read, int expected)
    {
        using var scope = new DataTestScope();
        Prefs.SetInt(key, stored);

        Assert.Equal(expected, read());
        Assert.Contains(DataTestScope.Warnings, w => w.Contains(key));
    }

    [Fact]
    public void APuzzleIndexIsCheckedAgainstItsOwnTier()
    {
        using var scope = new DataTestScope();
        // Index 49 is accepted in Extra, while 4 is already too high for VeryEasy, so the limit
        // must come from the tier stored along with the index.
        DataStorage.SetCurrentLevelIndex(49, LevelManager.DifficultyTypes.Extra);
        Assert.Equal(49, DataStorage.GetCurrentLevelIndex());
        Assert.Empty(DataTestScope.Warnings);

        DataStorage.SetCurrentLevelIndex(0, LevelManager.DifficultyTypes.Brutal); // a tier without puzzles
        Assert.Equal(-1, DataStorage.GetCurrentLevelIndex());
        // The tier is passed as a bare number here; 11 is out of range, so even a small index is
        // refused.
        DataStorage.SetCurrentLevelIndex(3, 11);
        Assert.Equal(-1, DataStorage.GetCurrentLevelIndex());
    }

    [Fact]
    public void CountersStopAtTheirTopInsteadOfWrapping()
    {
        using var scope = new DataTestScope();
        var top = DataStorage.MaxCounter;

        DataStorage.SetCurrentLevel(top);
        // The top lies below int.MaxValue, which reads as 0 in the table above, so this sum does
        // not overflow; it has to come back as the top.
        DataStorage.SetCurrentLevel(DataStorage.GetCurrentLevel() + 1);
        Assert.Equal(top, DataStorage.GetCurrentLevel());

        Prefs.SetInt("zonkle.classicThemeUnlocks", top);
        DataStorage.IncreaseClassicUnlocks();
        Assert.Equal(top, DataStorage.GetClassicUnlocks());

        Assert.Empty(DataTestScope.Warnings);
    }

    [Fact]
    public void ANonFiniteFillBoxProgressReadsAsEmpty()
    {
        using var scope = new DataTestScope();
        var box = new FillBoxData();
        // The last value is finite but below zero, and has to read as 0 as well.
        foreach (var bad in new[] { float.NaN, float.PositiveInfinity, -0.5f })
        {
            Prefs.SetFloat("zonkle.fillBox.currentPercent", bad);
            Assert.Equal(0f, box.GetCurrentPercent());
        }
    }

    [Theory]
    [InlineData("zonkle.currentLevel", -1)]
    [InlineData("zonkle.currentLevel", int.MaxValue)]
    [InlineData("zonkle.lastLevelIndex", 999)]
    [InlineData("zonkle.lastLevelDifficulty", 42)]
    [InlineData("zonkle.keys", -2)]
    [InlineData("zonkle.selectedPreset", 99)]
    public void ALevelStartsWhateverNumberTheStoreHeld(string key, int stored)
    {
        // The number goes in before the boot, so the start of the game is what meets it.
        using var run = new GameRun(beforeStart: () =>
        {
            Prefs.SetInt(key, stored);
            // a chosen puzzle whose tier is out of range
            if (key == "zonkle.lastLevelDifficulty") Prefs.SetInt("zonkle.lastLevelIndex", 2);
        }).Boot();
        LevelDriver.WaitBuilt(run);

        Assert.NotNull(LevelDriver.Level.puzzleObject);
        Assert.False(string.IsNullOrEmpty(LevelDriver.Level.levelText!.Text));
        // The warning shows that the number was read and refused; without it the level could have
        // started because nothing looked at the key.
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(key));
    }
}
