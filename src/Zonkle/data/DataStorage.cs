using System.Globalization;
using Zonkle.Platform;

namespace Zonkle;

/// <summary>
/// The only reader and writer of persistent progress: typed accessors over the preferences store, one
/// key each. Nothing is cached, so a value written by one component is seen at once by every other.
/// Flags are stored as 1 and 0 and read as set only when the stored value is exactly 1.
/// </summary>
public static partial class DataStorage
{
    private const string GemsKey = "zonkle.gems";
    private const string KeysKey = "zonkle.keys";
    private const string KeyCollectedKey = "zonkle.keyCollected";
    private const string CollectedKeyLevelKey = "zonkle.collectedKeyLevel";
    private const string FreeKeysKey = "zonkle.freeKeys";
    private const string CurrentLevelKey = "zonkle.currentLevel";
    private const string LastLevelIndexKey = "zonkle.lastLevelIndex";
    private const string LastLevelDifficultyKey = "zonkle.lastLevelDifficulty";
    private const string BossLevelPassedKey = "zonkle.isBossLevelPassed";
    private const string BonusLevelPassedKey = "zonkle.isBonusLevelPassed";
    private const string CurrentVersionKey = "zonkle.currentVersion";
    private const string PresetUnlockedPrefix = "zonkle.presetUnlocked_";
    private const string SelectedPresetKey = "zonkle.selectedPreset";
    private const string WeaponUnlockedPrefix = "zonkle.weaponUnlocked_";
    private const string SelectedWeaponKey = "zonkle.selectedWeapon";
    private const string ClassicUnlocksKey = "zonkle.classicThemeUnlocks";
    private const string LegendaryUnlocksKey = "zonkle.legendaryThemeUnlocks";
    private const string WeaponUnlocksKey = "zonkle.weaponUnlocks";
    private const string NineBoxCountKey = "zonkle.nineBoxCount";
    private const string LastBestPrizeOpenedKey = "zonkle.lastBestPrizeOpened";
    private const string NewBossKey = "zonkle.gallery.newBoss";
    private const string BossCountKey = "zonkle.gallery.bossCount";
    private const string LastPlayedTimeKey = "zonkle.lastPlayedTime";
    private const string NotificationsSetKey = "zonkle.notificationsSet";
    private const string RateReviewKey = "zonkle.rateReview";
    private const string SoundsEnabledKey = "zonkle.settings.soundsEnabled";
    private const string HapticEnabledKey = "zonkle.settings.hapticEnabled";
    private const string RemindersEnabledKey = "zonkle.settings.remindersEnabled";
    private const string GdprAcceptedKey = "zonkle.settings.isGDPRAccepted";
    private const string AchievementPrefix = "zonkle.achievements.";

    /// <summary>Number of board skins whose unlock flags the reset erases.</summary>
    internal const int PresetCount = 23;

    internal const string DefaultVersionText = "0.1.0";

    /// <summary>The highest value a counter reaches; one below the integer's top, so adding one never wraps.</summary>
    public const int MaxCounter = int.MaxValue - 1;

    /// <summary>Keys held at most: with the third the chest room opens and the count starts again.</summary>
    internal const int MaxKeys = 3;

    /// <summary>Number of weapon skins (WeaponNames).</summary>
    internal static readonly int WeaponCount = Enum.GetValues<WeaponNames>().Length;

    /// <summary>The shared fill-box record; created by the level controller the first time the game scene starts.</summary>
    public static FillBoxData? fillBoxData;

    // Gems, keys, hints

    public static void SetCurrentGems(int gemCount) => Prefs.SetInt(GemsKey, gemCount);
    public static int GetCurrentGems() => ReadInt(GemsKey, 5, 0, int.MaxValue);

    public static void SetCurrentKeys(int keyCount) => Prefs.SetInt(KeysKey, keyCount);
    public static int GetCurrentKeys() => ReadInt(KeysKey, 0, 0, MaxKeys);

    public static void SetLevelKeyCollected(bool state) => SetFlag(KeyCollectedKey, state);
    public static bool IsPreviousLevelKeyCollected() => GetFlag(KeyCollectedKey, 0);

    public static void SetCollectedKeyLevel(int level) => Prefs.SetInt(CollectedKeyLevelKey, level);
    public static int GetCollectedKeyLevel() => Prefs.GetInt(CollectedKeyLevelKey, 0);

    /// <summary>Spends one free hint; no lower bound, the hint flow only calls it while one is left.</summary>
    public static void UseFreeHint() => Prefs.SetInt(FreeKeysKey, Math.Max(0, GetRemainedFreeHints() - 1));
    public static int GetRemainedFreeHints() => ReadInt(FreeKeysKey, 5, 0, int.MaxValue);

    // Level progress

    public static void SetCurrentLevel(int level) => Prefs.SetInt(CurrentLevelKey, Math.Clamp(level, 0, MaxCounter));
    public static int GetCurrentLevel() => ReadCounter(CurrentLevelKey, 0);

    /// <summary>Remembers the puzzle chosen for the unfinished level; (-1, 0) when none is chosen.</summary>
    public static void SetCurrentLevelIndex(int level, int difficulty)
    {
        Prefs.SetInt(LastLevelIndexKey, level);
        Prefs.SetInt(LastLevelDifficultyKey, difficulty);
    }

    public static void SetCurrentLevelIndex(int level, LevelManager.DifficultyTypes difficulty) =>
        SetCurrentLevelIndex(level, (int)difficulty);

    /// <summary>The chosen puzzle, or -1; an index that its tier does not have reads as -1, with a warning.</summary>
    public static int GetCurrentLevelIndex()
    {
        var index = Prefs.GetInt(LastLevelIndexKey, -1);
        if (index == -1) return -1;
        var tier = GetCurrentLevelDifficultyType(warn: false);
        var count = tier is { } t ? LevelsData.GetLevelCount(t) : 0;
        if (index >= 0 && index < count) return index;
        Log.Warning("Stored \"" + LastLevelIndexKey + "\" " + Index(index) + " with \"" + LastLevelDifficultyKey + "\" "
            + Index(Prefs.GetInt(LastLevelDifficultyKey, 0)) + " is not a puzzle; choosing the puzzle afresh");
        return -1;
    }

    public static LevelManager.DifficultyTypes GetCurrentLevelDifficultyType() =>
        GetCurrentLevelDifficultyType(warn: true) ?? LevelManager.DifficultyTypes.VeryEasy;

    private static LevelManager.DifficultyTypes? GetCurrentLevelDifficultyType(bool warn)
    {
        var value = Prefs.GetInt(LastLevelDifficultyKey, 0);
        if (Enum.IsDefined(typeof(LevelManager.DifficultyTypes), value))
            return (LevelManager.DifficultyTypes)value;
        if (warn) OutOfRange(LastLevelDifficultyKey, value, "VeryEasy");
        return null;
    }

    public static void SetBossLevelPassed(int value) => Prefs.SetInt(BossLevelPassedKey, value);
    public static void SetBossLevelPassed(bool passed) => SetFlag(BossLevelPassedKey, passed);

    /// <summary>Defaults to passed, so that level 0 is not a boss level.</summary>
    public static bool IsBossLevelPassed() => GetFlag(BossLevelPassedKey, 1);

    public static void SetBonusLevelPassed(int value) => Prefs.SetInt(BonusLevelPassedKey, value);
    public static void SetBonusLevelPassed(bool passed) => SetFlag(BonusLevelPassedKey, passed);
    public static bool IsBonusLevelPassed() => GetFlag(BonusLevelPassedKey, 1);

    // Data version of the levels file

    /// <summary>The stored data version; a value that does not parse reads as 0.1.0, with a warning.</summary>
    public static Version GetCurrentVersion()
    {
        var text = Prefs.GetString(CurrentVersionKey, DefaultVersionText);
        if (TryParseVersion(text, out var version))
            return version;
        Log.Warning("Stored data version \"" + text + "\" is not a version; reading it as " + DefaultVersionText);
        return new Version(0, 1, 0);
    }

    public static void SetCurrentVersion(Version version)
    {
        var text = VersionText(version);
        Log.Info("Saving current version: " + text);
        Prefs.SetString(CurrentVersionKey, text);
    }

    /// <summary>major.minor.build; a version given with two parts has build 0.</summary>
    public static string VersionText(Version version) =>
        version.Major.ToString(CultureInfo.InvariantCulture) + "." + version.Minor.ToString(CultureInfo.InvariantCulture)
        + "." + Math.Max(version.Build, 0).ToString(CultureInfo.InvariantCulture);

    /// <summary>Exactly three dot-separated decimal numbers, digits only.</summary>
    public static bool TryParseVersion(string? text, out Version version)
    {
        version = new Version(0, 1, 0);
        if (string.IsNullOrEmpty(text)) return false;
        var parts = text.Split('.');
        if (parts.Length != 3) return false;
        var numbers = new int[3];
        for (var i = 0; i < 3; i++)
        {
            var part = parts[i];
            if (part.Length == 0 || !part.All(char.IsAsciiDigit)
                || !int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out numbers[i]))
                return false;
        }
        version = new Version(numbers[0], numbers[1], numbers[2]);
        return true;
    }

    // Board skins and weapons

    public static void UnlockPreset(int index) => Prefs.SetInt(PresetUnlockedPrefix + Index(index), 1);
    public static bool IsPresetUnlocked(int index) => GetFlag(PresetUnlockedPrefix + Index(index), 0);

    public static void SetSelectedPreset(int index) => Prefs.SetInt(SelectedPresetKey, index);
    public static int GetSelectedPreset() => ReadInt(SelectedPresetKey, 0, 0, PresetCount - 1);

    public static void UnlockWeapon(int index) => Prefs.SetInt(WeaponUnlockedPrefix + Index(index), 1);
    public static bool IsWeaponUnlocked(int index) => GetFlag(WeaponUnlockedPrefix + Index(index), 0);

    public static void SetSelectedWeapon(int index) => Prefs.SetInt(SelectedWeaponKey, index);
    public static int GetSelectedWeapon() => ReadInt(SelectedWeaponKey, 0, 0, WeaponCount - 1);

    public static void IncreaseClassicUnlocks() => Increase(ClassicUnlocksKey);
    public static int GetClassicUnlocks() => ReadCounter(ClassicUnlocksKey, 0);

    public static void IncreaseLegendaryUnlocks() => Increase(LegendaryUnlocksKey);
    public static int GetLegendaryUnlocks() => ReadCounter(LegendaryUnlocksKey, 0);

    public static void IncreaseWeaponUnlocks() => Increase(WeaponUnlocksKey);
    public static int GetWeaponUnlocks() => ReadCounter(WeaponUnlocksKey, 0);

    // Chest room

    public static void SetNineBoxCount(int count) => Prefs.SetInt(NineBoxCountKey, count);
    public static int GetNineBoxCount() => ReadCounter(NineBoxCountKey, 0);

    public static void SetLastBestPrizeOpened(int nineBoxNumber) => Prefs.SetInt(LastBestPrizeOpenedKey, nineBoxNumber);
    public static int GetLastBestPrizeOpened() => ReadCounter(LastBestPrizeOpenedKey, 0);

    // Gallery

    /// <summary>Marks (or clears) a boss figure waiting for the gallery; marking also counts the figure.</summary>
    public static void NewBossUnlocked(bool status)
    {
        SetFlag(NewBossKey, status);
        if (status)
            Prefs.SetInt(BossCountKey, Math.Min(GetUnlockedBossCount() + 1, LevelsData.bossLevelCount));
    }

    public static bool IsNewBossUnlocked() => GetFlag(NewBossKey, 0);
    public static int GetUnlockedBossCount() => ReadInt(BossCountKey, 0, 0, LevelsData.bossLevelCount);

    // Notices and settings

    public static void SetNotificationStatus() => Prefs.SetInt(NotificationsSetKey, 1);
    public static bool IsNotifiactionSet()
    {
        // the reminders the player accepted were lost with a damaged schedule: ask once more
        if (LocalNotifications.TakeScheduleDamaged() && GetRemindersEnabled()) Prefs.DeleteKey(NotificationsSetKey);
        return GetFlag(NotificationsSetKey, 0);
    }

    public static void SetRemindersEnabled(bool enabled) => SetFlag(RemindersEnabledKey, enabled);
    public static bool GetRemindersEnabled() => GetFlag(RemindersEnabledKey, 0);

    public static void SetRateReviewStatus() => Prefs.SetInt(RateReviewKey, 1);
    public static bool GetRateReviewStatus() => GetFlag(RateReviewKey, 0);

    public static void SetSoundsSetting(bool enabled) => SetFlag(SoundsEnabledKey, enabled);
    public static bool GetSoundSetting() => GetFlag(SoundsEnabledKey, 1);

    public static void SetHapticFeedbackSetting(bool enabled) => SetFlag(HapticEnabledKey, enabled);
    public static bool GetHapticFeedbackSetting() => GetFlag(HapticEnabledKey, 1);

    public static void SetGDPRStatus(bool accepted) => SetFlag(GdprAcceptedKey, accepted);
    public static bool GetGDPRStatus() => GetFlag(GdprAcceptedKey, 0);

    // Achievements, keyed by title text (spaces and punctuation kept)

    public static void SetAchievementProgressSteps(string name, int steps) => Prefs.SetInt(AchievementKey(name, ".steps"), steps);
    public static int GetAchievementProgressSteps(string name) => ReadCounter(AchievementKey(name, ".steps"), 0);

    public static void SetAchievementProgressStage(string name, int stage) => Prefs.SetInt(AchievementKey(name, ".stage"), stage);
    public static int GetAchievementProgressStage(string name) => ReadCounter(AchievementKey(name, ".stage"), 0);

    public static void SetAchievementRewardCollected(string name) => Prefs.SetInt(AchievementKey(name, ".collected"), 1);
    public static bool GetAchievementRewardCollectedStatus(string name) => GetFlag(AchievementKey(name, ".collected"), 0);

    public static void DeleteAchievement(string name)
    {
        Prefs.DeleteKey(AchievementKey(name, ".steps"));
        Prefs.DeleteKey(AchievementKey(name, ".stage"));
        Prefs.DeleteKey(AchievementKey(name, ".collected"));
    }

    private static string AchievementKey(string name, string field) => AchievementPrefix + name + field;

    internal static string Index(int index) => index.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// A stored number the game indexes or counts with: a value outside [min, max] can only come from
    /// outside tampering or damage, and reads as the default with a warning.
    /// </summary>
    internal static int ReadInt(string key, int defaultValue, int min, int max)
    {
        var value = Prefs.GetInt(key, defaultValue);
        if (value >= min && value <= max) return value;
        OutOfRange(key, value, Index(defaultValue));
        return defaultValue;
    }

    internal static int ReadCounter(string key, int defaultValue) => ReadInt(key, defaultValue, 0, MaxCounter);

    private static void OutOfRange(string key, int value, string reading) =>
        Log.Warning("Stored \"" + key + "\" is " + Index(value) + ", out of range; reading it as " + reading);

    internal static bool GetFlag(string key, int defaultValue) => Prefs.GetInt(key, defaultValue) == 1;

    internal static void SetFlag(string key, bool value) => Prefs.SetInt(key, value ? 1 : 0);

    private static void Increase(string key) => Prefs.SetInt(key, Math.Min(ReadCounter(key, 0) + 1, MaxCounter));
}
