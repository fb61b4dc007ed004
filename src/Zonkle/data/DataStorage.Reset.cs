using Zonkle.Platform;

namespace Zonkle;

public static partial class DataStorage
{
    /// <summary>
    /// Erases the player's progress. Kept: the key-collected flag, the collected-key level and the
    /// consent answer. The bonus flag is written passed; the selections are written 0. The levels file
    /// is not touched.
    /// </summary>
    public static void ClearPlayerData()
    {
        Prefs.DeleteKey(FreeKeysKey);
        Prefs.DeleteKey(GemsKey);
        Prefs.DeleteKey(PendingReward.Key);
        Prefs.DeleteKey(KeysKey);
        Prefs.DeleteKey(CurrentLevelKey);
        Prefs.DeleteKey(LastLevelIndexKey);
        Prefs.DeleteKey(LastLevelDifficultyKey);
        Prefs.DeleteKey(BossLevelPassedKey);
        Prefs.DeleteKey(CurrentVersionKey);

        for (var i = 0; i < PresetCount; i++)
            Prefs.DeleteKey(PresetUnlockedPrefix + Index(i));
        SetSelectedPreset(0);

        Prefs.DeleteKey(NotificationsSetKey);
        Prefs.DeleteKey(RemindersEnabledKey);
        LocalNotifications.CancelAll();
        Prefs.DeleteKey(SoundsEnabledKey);
        Prefs.DeleteKey(HapticEnabledKey);
        Prefs.DeleteKey(LastPlayedTimeKey);
        Prefs.DeleteKey(DailyRewardManager.CurrentRewardDayKey);

        for (var i = 0; i < CollectionManager.weaponsCount; i++)
            Prefs.DeleteKey(WeaponUnlockedPrefix + Index(i));
        SetSelectedWeapon(0);

        Prefs.DeleteKey(NineBoxCountKey);
        Prefs.DeleteKey(LastBestPrizeOpenedKey);
        Prefs.DeleteKey(WeaponUnlocksKey);
        Prefs.DeleteKey(ClassicUnlocksKey);
        Prefs.DeleteKey(LegendaryUnlocksKey);

        FillBoxData.ClearData();

        Prefs.DeleteKey(NewBossKey);
        Prefs.DeleteKey(BossCountKey);

        SetBonusLevelPassed(1);
        MemoryPuzzle.ClearData();

        GalleryDataStorage.EraseData();
        AchievementData.ClearAchievementsData();
        DailyRewardManager.ClearDailyRewardData();

        Prefs.DeleteKey(RateReviewKey);
    }

    /// <summary>Starts the game over: clears the progress and saves a fresh levels record.</summary>
    public static LevelsData ResetGameData()
    {
        ClearPlayerData();
        var levels = LevelsData.CreateFresh();
        SavePlayedLevels(levels);
        return levels;
    }
}
