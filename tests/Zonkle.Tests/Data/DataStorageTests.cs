/*
 * Checks what the DataStorage accessors return on an empty store and which preference keys and
 * values they write. Each test opens a DataTestScope first, which puts an empty in-memory store
 * behind the static Prefs, then calls DataStorage and checks the result through a getter or by
 * reading the raw key. Raw keys are spelled out because a setter and getter renamed together would
 * still agree with each other while losing saved progress. The last tests store damaged values and
 * expect a default together with a logged warning.
 */
using Zonkle.Platform;

namespace Zonkle.Tests.Data;

/// <summary>
/// The scope swaps process-wide statics, so these tests must not overlap with other classes that do
/// the same. xUnit runs the classes of one collection one after another.
/// </summary>
[Collection("Statics")]
public sealed class DataStorageTests
{
    [Fact]
    public void NewInstallReadsTheStartingProgress()
    {
        using var scope = new DataTestScope();

        Assert.Equal(5, DataStorage.GetCurrentGems());
        Assert.Equal(5, DataStorage.GetRemainedFreeHints());
        Assert.Equal(0, DataStorage.GetCurrentKeys());
        Assert.Equal(0, DataStorage.GetCurrentLevel());
        // The index starts at -1 while the level counter starts at 0, so the two defaults must not
        // be merged.
        Assert.Equal(-1, DataStorage.GetCurrentLevelIndex());
        Assert.Equal(LevelManager.DifficultyTypes.VeryEasy, DataStorage.GetCurrentLevelDifficultyType());
        // With no key stored these two flags read as passed, so their getters need a default of
        // one where most flags below fall back to zero.
        Assert.True(DataStorage.IsBossLevelPassed());
        Assert.True(DataStorage.IsBonusLevelPassed());
        Assert.Equal(0, DataStorage.GetSelectedPreset());
        Assert.Equal(0, DataStorage.GetSelectedWeapon());
        Assert.True(DataStorage.GetSoundSetting());
        Assert.True(DataStorage.GetHapticFeedbackSetting());
        Assert.False(DataStorage.GetGDPRStatus());
        Assert.Equal(new Version(0, 1, 0), DataStorage.GetCurrentVersion());
        Assert.False(DataStorage.IsNewBossUnlocked());
        Assert.Equal(0, DataStorage.GetUnlockedBossCount());
        Assert.False(DataStorage.IsPreviousLevelKeyCollected());
        Assert.False(DataStorage.IsNotifiactionSet());
        Assert.False(DataStorage.GetRateReviewStatus());
        Assert.Equal(0f, new FillBoxData().GetCurrentPercent());
        Assert.Equal(0, FillBoxData.GetNextFillBoxWeaponRewardName());
        Assert.Equal(0, FillBoxData.GetNextFillBoxRewardType());
        // Missing keys are the normal state of a new install, so falling back to a default for
        // them must stay silent. Only damaged values warn.
        Assert.Empty(DataTestScope.Warnings);
    }

    /// <summary>
    /// Pairs each raw key with the getter that reads it. The getters are passed as delegates so
    /// that the read happens inside the test, after the scope has put its store in place.
    /// </summary>
    public static TheoryData<string, Func<bool>> Flags => new()
    {
        { "zonkle.settings.soundsEnabled", DataStorage.GetSoundSetting },
        { "zonkle.settings.hapticEnabled", DataStorage.GetHapticFeedbackSetting },
        { "zonkle.isBossLevelPassed", DataStorage.IsBossLevelPassed },
        { "zonkle.gallery.newBoss", DataStorage.IsNewBossUnlocked },
        { "zonkle.presetUnlocked_3", () => DataStorage.IsPresetUnlocked(3) },
        { "zonkle.weaponUnlocked_23", () => DataStorage.IsWeaponUnlocked(23) },
        { "zonkle.gallery.weaponUpgrade_18", () => GalleryDataStorage.GetWeaponUpgrade(18) },
        { "zonkle.achievements.HIT.collected", () => DataStorage.GetAchievementRewardCollectedStatus("HIT") },
    };

    [Theory]
    [MemberData(nameof(Flags))]
    public void AFlagReadsSetOnlyWhenItHoldsExactlyOne(string key, Func<bool> read)
    {
        using var scope = new DataTestScope();

        // The values 2 and -1 rule out a test for "not zero" or "greater than zero". For the sound
        // and haptic flags, which default to true, they also show that a stored value is judged by
        // itself and does not fall back to the default.
        Prefs.SetInt(key, 2);
        Assert.False(read());
        Prefs.SetInt(key, -1);
        Assert.False(read());
        Prefs.SetInt(key, 1);
        Assert.True(read());
    }

    [Fact]
    public void BooleanSettersStoreOneAndZero()
    {
        using var scope = new DataTestScope();

        DataStorage.SetSoundsSetting(false);
        DataStorage.SetGDPRStatus(true);
        GalleryDataStorage.SetWeaponUpgrade(4, true);
        DataStorage.SetBossLevelPassed(false);

        // The fallback of -9 is a value no setter writes, so a key that was never stored fails
        // here instead of passing as 0.
        Assert.Equal(0, Prefs.GetInt("zonkle.settings.soundsEnabled", -9));
        Assert.Equal(1, Prefs.GetInt("zonkle.settings.isGDPRAccepted", -9));
        Assert.Equal(1, Prefs.GetInt("zonkle.gallery.weaponUpgrade_4", -9));
        Assert.Equal(0, Prefs.GetInt("zonkle.isBossLevelPassed", -9));
    }

    [Fact]
    public void NewBossUnlockedCountsOnlyWhenMarking()
    {
        using var scope = new DataTestScope();

        // Marking twice counts twice, even though the flag is already set the second time: the
        // count goes 0, 1, 2.
        DataStorage.NewBossUnlocked(true);
        DataStorage.NewBossUnlocked(true);
        Assert.True(DataStorage.IsNewBossUnlocked());
        Assert.Equal(2, DataStorage.GetUnlockedBossCount());

        // Clearing the mark only resets the flag. The count must stay at 2, because it is a
        // running total and not the number of unseen bosses.
        DataStorage.NewBossUnlocked(false);
        Assert.False(DataStorage.IsNewBossUnlocked());
        Assert.Equal(2, DataStorage.GetUnlockedBossCount());
    }

    [Fact]
    public void CountersAndCompoundWritesUseTheirKeys()
    {
        using var scope = new DataTestScope();

        DataStorage.UseFreeHint();
        DataStorage.IncreaseClassicUnlocks();
        DataStorage.IncreaseClassicUnlocks();
        DataStorage.IncreaseLegendaryUnlocks();
        DataStorage.IncreaseWeaponUnlocks();
        DataStorage.SetCurrentLevelIndex(12, LevelManager.DifficultyTypes.Hard);

        // Free hints are kept under the freeKeys key. Nothing was stored, so the use starts from
        // the default of 5 and writes 5 - 1 = 4.
        Assert.Equal(4, Prefs.GetInt("zonkle.freeKeys", 0));
        Assert.Equal(2, Prefs.GetInt("zonkle.classicThemeUnlocks", 0));
        Assert.Equal(1, Prefs.GetInt("zonkle.legendaryThemeUnlocks", 0));
        Assert.Equal(1, Prefs.GetInt("zonkle.weaponUnlocks", 0));
        Assert.Equal(12, Prefs.GetInt("zonkle.lastLevelIndex", 0));
        // One call writes both the index and the difficulty. Hard is saved as the number 3, so
        // reordering the enum would change the meaning of progress already on disk.
        Assert.Equal(3, Prefs.GetInt("zonkle.lastLevelDifficulty", 0));
        Assert.Equal(LevelManager.DifficultyTypes.Hard, DataStorage.GetCurrentLevelDifficultyType());
    }

    [Fact]
    public void AchievementKeysKeepTheTitleAsWritten()
    {
        using var scope = new DataTestScope();

        DataStorage.SetAchievementProgressSteps("REAL BLAST!", 3);
        DataStorage.SetAchievementProgressStage("REAL BLAST!", 1);
        DataStorage.SetAchievementRewardCollected("REAL BLAST!");

        Assert.Equal(3, Prefs.GetInt("zonkle.achievements.REAL BLAST!.steps", 0));
        Assert.Equal(1, Prefs.GetInt("zonkle.achievements.REAL BLAST!.stage", 0));
        Assert.True(DataStorage.GetAchievementRewardCollectedStatus("REAL BLAST!"));
        // The title is part of the key with its space and exclamation mark intact. "BLAST!" is the
        // tail of "REAL BLAST!", yet it has its own key and still reads 0.
        Assert.Equal(0, DataStorage.GetAchievementProgressSteps("BLAST!"));
    }

    [Fact]
    public void SetUnlockedFillBoxCountEmptiesTheBox()
    {
        using var scope = new DataTestScope();
        var box = new FillBoxData();
        // Starts from a part-filled box, so that the zero checked below can only come from setting
        // the count.
        box.SetCurrentPercent(0.8f);

        box.SetUnlockedFillBoxCount(3);

        Assert.Equal(3, box.GetUnlockedFillBoxCount());
        Assert.Equal(0f, box.GetCurrentPercent());
    }

    [Fact]
    public void VersionIsStoredAsThreePartsAndComparedByPart()
    {
        using var scope = new DataTestScope();

        DataStorage.SetCurrentVersion(new Version(2, 2, 0));

        Assert.Equal("2.2.0", Prefs.GetString("zonkle.currentVersion", ""));
        Assert.True(Log.Contains("Saving current version: 2.2.0"));
        // Ties the catalogue's version to 2.2.0, which the comparisons below rely on.
        Assert.Equal(LevelsData.version, DataStorage.GetCurrentVersion());
        Assert.True(new Version(0, 1, 0) < LevelsData.version);
        Assert.True(new Version(2, 1, 9) < LevelsData.version);
        // Parts compare as numbers: 10 is above 2, so 2.10.0 is newer than 2.2.0, although as text
        // it would sort before it.
        Assert.True(new Version(2, 10, 0) > LevelsData.version);

        // A version built from two parts is still stored with three, the absent one written as 0.
        DataStorage.SetCurrentVersion(new Version(3, 1));
        Assert.Equal("3.1.0", Prefs.GetString("zonkle.currentVersion", ""));
    }

    /// <summary>
    /// Stored text must be exactly three plain non-negative integers. The rows break that with too
    /// few parts, too many parts, a word, a minus sign, a leading space and a part above the int
    /// limit of 2147483647.
    /// </summary>
    [Theory]
    [InlineData("2.2")]
    [InlineData("2.2.0.1")]
    [InlineData("two.2.0")]
    [InlineData("2.-1.0")]
    [InlineData(" 2.2.0")]
    [InlineData("2.2.99999999999")]
    [InlineData("")]
    public void AVersionThatDoesNotParseReadsAsTheDefaultWithAWarning(string stored)
    {
        using var scope = new DataTestScope();
        Prefs.SetString("zonkle.currentVersion", stored);

        Assert.Equal(new Version(0, 1, 0), DataStorage.GetCurrentVersion());
        // The default alone would look the same as a missing key. The single warning is what shows
        // that damaged text was noticed, and that it was reported once per read.
        Assert.Single(DataTestScope.Warnings);
    }

    [Fact]
    public void AValueOfTheWrongKindReadsAsTheDefault()
    {
        using var scope = new DataTestScope();
        // Text sits under a key read as an integer, and an integer under a key read as text. Each
        // read falls back to its default without throwing and logs one warning, so two reads give
        // two.
        Prefs.SetString("zonkle.gems", "lots");
        Prefs.SetInt("zonkle.currentVersion", 3);

        Assert.Equal(5, DataStorage.GetCurrentGems());
        Assert.Equal(new Version(0, 1, 0), DataStorage.GetCurrentVersion());
        Assert.Equal(2, DataTestScope.Warnings.Count());
    }
}
