/*
 * Checks which saved values a reset removes, rewrites or leaves alone. The first test runs
 * ClearPlayerData against a recording store and compares the exact keys with a list written out by
 * hand. The second fills the store with real values and checks what the player would see
 * afterwards, including the gallery and levels files. The third covers ResetGameData, which clears
 * the same values and replaces the levels file too. A newly added preference key that the reset
 * deletes has to be added to the list here.
 */
using Zonkle.Platform;

namespace Zonkle.Tests.Data;

[Collection("Statics")]
public sealed class ResetTests
{
    /// <summary>
    /// The order matters: the first test expects the achievement keys to be deleted in this
    /// sequence.
    /// </summary>
    private static readonly string[] Titles =
        ["BLAST!", "REAL BLAST!", "AD PARTY", "PUZZLE HERO", "MANY PIECES", "ANIMAL HUNTER", "ALPHABET", "HIT"];

    /// <summary>Every key the reset deletes, spelled out rather than derived from the code.</summary>
    private static HashSet<string> ExpectedDeletes()
    {
        var keys = new HashSet<string>
        {
            "zonkle.freeKeys", "zonkle.gems", "zonkle.level.pendingReward", "zonkle.keys", "zonkle.currentLevel", "zonkle.lastLevelIndex",
            "zonkle.lastLevelDifficulty", "zonkle.isBossLevelPassed", "zonkle.currentVersion",
            "zonkle.notificationsSet", "zonkle.settings.soundsEnabled", "zonkle.settings.hapticEnabled", "zonkle.settings.remindersEnabled",
            "zonkle.lastPlayedTime", "zonkle.currentRewardDay",
            "zonkle.nineBoxCount", "zonkle.lastBestPrizeOpened", "zonkle.weaponUnlocks",
            "zonkle.classicThemeUnlocks", "zonkle.legendaryThemeUnlocks",
            "zonkle.fillBox.currentPercent", "zonkle.fillBox.unlockedCount", "zonkle.fillBox.nextRewardType",
            "zonkle.fillBox.weaponReward", "zonkle.fillBox.revealedSkin",
            "zonkle.gallery.newBoss", "zonkle.gallery.bossCount", "zonkle.rateReview",
            "zonkle.puzzleHero.lastReturnDate", "zonkle.memory.bonusTurns", "zonkle.memory.lastBonusLevel",
        };
        // Both ends are included, so this adds 23 preset keys, and the two loops below add 25 keys
        // each.
        for (var i = 0; i <= 22; i++) keys.Add("zonkle.presetUnlocked_" + i);
        for (var i = 0; i <= 24; i++) keys.Add("zonkle.weaponUnlocked_" + i); // all 25 weapons, Gorz2 (24) included
        for (var i = 0; i <= 24; i++) keys.Add("zonkle.gallery.weaponUpgrade_" + i);
        foreach (var title in Titles)
        {
            keys.Add("zonkle.achievements." + title + ".steps");
            keys.Add("zonkle.achievements." + title + ".stage");
            keys.Add("zonkle.achievements." + title + ".collected");
        }
        return keys;
    }

    [Fact]
    public void ClearPlayerDataTouchesExactlyTheListedKeys()
    {
        // A recording store is needed because deleting a key that does not exist leaves no trace
        // in the store itself.
        var store = new RecordingPreferencesStore();
        using var scope = new DataTestScope(store);

        DataStorage.ClearPlayerData();

        // Both sides are sorted, so order is ignored here, and Distinct allows a key to be deleted
        // more than once. A missing key and an unexpected one both fail.
        Assert.Equal(ExpectedDeletes().OrderBy(k => k, StringComparer.Ordinal),
            store.Deleted.Distinct().OrderBy(k => k, StringComparer.Ordinal));
        // These three keys are reset by writing a value, not by deletion, and the order of the
        // writes is checked too.
        Assert.Equal(
            new (string, object?)[] { ("zonkle.selectedPreset", 0), ("zonkle.selectedWeapon", 0), ("zonkle.isBonusLevelPassed", 1) },
            store.Written.ToArray());
        // Each achievement's three keys go together, in the order of the titles.
        var achievementDeletes = store.Deleted.Where(k => k.StartsWith("zonkle.achievements.", StringComparison.Ordinal)).ToArray();
        Assert.Equal(Titles.SelectMany(t => new[] { ".steps", ".stage", ".collected" }.Select(f => "zonkle.achievements." + t + f)),
            achievementDeletes);
    }

    [Fact]
    public void ClearPlayerDataLeavesTheKeptKeysAndTheLevelsFile()
    {
        using var scope = new DataTestScope();
        // Each value set here differs from its default, so that a reset which skipped one would
        // show. The boss and bonus flags default to passed, which is why they are set to 0.
        DataStorage.SetCurrentGems(900);
        DataStorage.SetCurrentLevel(41);
        DataStorage.SetBossLevelPassed(0);
        DataStorage.SetBonusLevelPassed(0);
        DataStorage.SetSelectedPreset(7);
        DataStorage.SetSelectedWeapon(3);
        DataStorage.UnlockPreset(7);
        DataStorage.UnlockWeapon(23);
        DataStorage.SetGDPRStatus(true);
        DataStorage.SetLevelKeyCollected(true);
        DataStorage.SetCollectedKeyLevel(40);
        DataStorage.NewBossUnlocked(true);
        GalleryDataStorage.SetWeaponUpgrade(18, true);
        // Creates the gallery file, so that its absence after the reset proves a deletion.
        GalleryDataStorage.Save([new GalleryItem(true)]);
        var levels = LevelsData.CreateFresh();
        levels.extraPuzzles[3] = true;
        DataStorage.SavePlayedLevels(levels);
        // Taken before the reset, to show below that the levels file is unchanged byte for byte.
        var levelsBytes = File.ReadAllBytes(scope.LevelsPath);

        DataStorage.ClearPlayerData();

        Assert.Equal(5, DataStorage.GetCurrentGems());
        Assert.Equal(0, DataStorage.GetCurrentLevel());
        Assert.True(DataStorage.IsBossLevelPassed());
        Assert.True(DataStorage.IsBonusLevelPassed());
        // Both flags read as passed after the reset, but for different reasons: the bonus flag is
        // written as 1, while the boss flag's key is gone and its default applies.
        Assert.True(Prefs.HasKey("zonkle.isBonusLevelPassed"));
        Assert.False(Prefs.HasKey("zonkle.isBossLevelPassed"));
        Assert.Equal(0, DataStorage.GetSelectedPreset());
        Assert.Equal(0, DataStorage.GetSelectedWeapon());
        Assert.False(DataStorage.IsPresetUnlocked(7));
        Assert.False(DataStorage.IsWeaponUnlocked(23));
        Assert.False(GalleryDataStorage.GetWeaponUpgrade(18));
        Assert.Equal(0, DataStorage.GetUnlockedBossCount());
        // The consent flag and the two collected-key values are not among the deleted keys, so
        // they keep what was set above.
        Assert.True(DataStorage.GetGDPRStatus());
        Assert.True(DataStorage.IsPreviousLevelKeyCollected());
        Assert.Equal(40, DataStorage.GetCollectedKeyLevel());
        Assert.False(File.Exists(scope.GalleryPath));
        Assert.True(Log.Contains("Deleting gallery data: " + scope.Folder + "/gallery.dat"));
        Assert.Equal(levelsBytes, File.ReadAllBytes(scope.LevelsPath));
    }

    [Fact]
    public void ResetGameDataAlsoWritesAFreshLevelsFile()
    {
        using var scope = new DataTestScope();
        DataStorage.SetCurrentGems(900);
        var played = LevelsData.CreateFresh();
        // Marks one puzzle as played, so that a levels file left as it was would differ from a
        // fresh one.
        played.extra2Puzzles[0] = true;
        DataStorage.SavePlayedLevels(played);

        var levels = DataStorage.ResetGameData();

        Assert.Equal(5, DataStorage.GetCurrentGems());
        Assert.True(levels.MatchesCatalogue());
        Assert.DoesNotContain(true, levels.extra2Puzzles);
        // The returned levels and the file are checked separately, since a reset that only changed
        // memory would bring the old flags back at the next load.
        Assert.Equal(LevelsFile.Encode(LevelsData.CreateFresh()), File.ReadAllBytes(scope.LevelsPath));
    }
}
