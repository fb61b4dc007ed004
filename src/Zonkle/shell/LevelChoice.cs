using System.Globalization;
using Zonkle.Platform;
using static Zonkle.LevelManager;

namespace Zonkle;

/// <summary>Which kind of level a counter value plays, and which tier and puzzle: the fixed walk first, then random unplayed puzzles.</summary>
public sealed class LevelChoice
{
    private readonly Func<int> _currentLevel;

    /// <param name="currentLevel">The level counter, read when a choice is made.</param>
    public LevelChoice(Func<int> currentLevel) => _currentLevel = currentLevel;

    private int CurrentLevel => _currentLevel();

    /// <summary>The record of played puzzles, read at level start (or at the first choice).</summary>
    public LevelsData? Levels { get; set; }

    public DifficultyTypes Difficulty { get; set; }

    public int LevelToPlayIndex { get; set; }

    /// <summary>The played flags of the chosen tier (the random choice beyond the fixed walk marks its puzzle here).</summary>
    public bool[] PuzzlePlayedBools { get; set; } = Array.Empty<bool>();

    /// <summary>Boss and bonus kind of the current counter value.</summary>
    public (bool boss, bool bonus) DecideKind(bool bonusFeatureOn)
    {
        var interval = LevelsData.bossInterval;
        var atBoss = CurrentLevel % interval == 0;
        return (atBoss && !DataStorage.IsBossLevelPassed(),
            bonusFeatureOn && atBoss && DataStorage.IsBossLevelPassed() && !DataStorage.IsBonusLevelPassed());
    }

    /// <summary>Tier and puzzle of a normal level.</summary>
    public void ChoosePuzzle()
    {
        DifficultyTypes tier;
        LevelToPlayIndex = CurrentLevel <= LevelsData.endOfHardCoreLevels ? GetLevelToPlayNew(out tier) : GetLevelToPlay(out tier);
        Difficulty = tier;
    }

    /// <summary>Tier of the counter value in the fixed walk.</summary>
    public DifficultyTypes GetDifficultyNew()
    {
        var l = CurrentLevel;
        if (l < LevelsData.endOfVeryEasyLevels) return DifficultyTypes.VeryEasy;
        if (l < LevelsData.endOfEasyLevels) return DifficultyTypes.Easy;
        if (l < LevelsData.endOfMediumLevels) return DifficultyTypes.Medium;
        if (l < LevelsData.endOfHardLevels) return DifficultyTypes.Hard;
        if (l < LevelsData.endOfHardCoreLevels) return DifficultyTypes.HardCore;
        if (l < LevelsData.endOfExtraLevels) return DifficultyTypes.Extra;
        return DifficultyTypes.VeryEasy;
    }

    public int GetLevelToPlayNew(out DifficultyTypes tier)
    {
        var stored = DataStorage.GetCurrentLevelIndex();
        if (stored >= 0)
        {
            tier = DataStorage.GetCurrentLevelDifficultyType();
            return stored;
        }
        tier = GetDifficultyNew();
        var l = CurrentLevel;
        return tier switch
        {
            DifficultyTypes.VeryEasy => l,
            DifficultyTypes.Easy => l - LevelsData.endOfVeryEasyLevels,
            DifficultyTypes.Medium => l - LevelsData.endOfEasyLevels,
            DifficultyTypes.Hard => l - LevelsData.endOfMediumLevels,
            DifficultyTypes.HardCore => l - LevelsData.endOfHardLevels,
            DifficultyTypes.Extra => l - LevelsData.endOfHardCoreLevels,
            _ => 0,
        };
    }

    public DifficultyTypes GetDifficulty(int level, out bool[] playedBools)
    {
        var levels = Levels ??= DataStorage.LoadPlayedLevels();
        var r = Rng.Value;
        if (level > LevelsData.endOfHardCoreLevels && level <= LevelsData.endOfExtraLevels)
        {
            playedBools = levels.extraPuzzles;
            return DifficultyTypes.Extra;
        }
        if (level > LevelsData.endOfExtraLevels)
        {
            if (r < 0.05f) { playedBools = levels.easyPuzzles; return DifficultyTypes.Easy; }
            if (r < 0.12f) { playedBools = levels.mediumPuzzles; return DifficultyTypes.Medium; }
            if (r < 0.25f) { playedBools = levels.hardPuzzles; return DifficultyTypes.Hard; }
            if (r < 0.5f) { playedBools = levels.hardCorePuzzles; return DifficultyTypes.HardCore; }
            if (r < 0.75f) { playedBools = levels.extraPuzzles; return DifficultyTypes.Extra; }
            playedBools = levels.extra2Puzzles;
            return DifficultyTypes.Extra2;
        }
        playedBools = levels.extraPuzzles;
        return DifficultyTypes.Extra;
    }

    public int GetLevelToPlay(out DifficultyTypes tier)
    {
        var levels = Levels ??= DataStorage.LoadPlayedLevels();
        var stored = DataStorage.GetCurrentLevelIndex();
        if (stored >= 0)
        {
            tier = DataStorage.GetCurrentLevelDifficultyType();
            PuzzlePlayedBools = levels.GetPuzzles(tier);
            return stored;
        }
        tier = GetDifficulty(CurrentLevel, out var played);
        PuzzlePlayedBools = played;
        var n = played.Length;
        if (n == 0)
        {
            // Only a catalogue without puzzles in the drawn tier gets here.
            Log.Warning("No puzzles in tier " + tier + "; playing puzzle 0");
            return 0;
        }
        var b = Rng.Range(0, n);
        var choice = b;
        if (played[b])
        {
            choice = -1;
            for (var i = b + 1; i < n && choice < 0; i++)
                if (!played[i]) choice = i;
            for (var i = 0; i < b && choice < 0; i++)
                if (!played[i]) choice = i;
            if (choice < 0)
            {
                Log.Info("All levels played!!! - resetting to first level");
                Array.Clear(played);
                choice = b;
            }
        }
        DataStorage.SetCurrentLevelIndex(choice, tier);
        return choice;
    }

    /// <summary>Marks the chosen puzzle as played (beyond the fixed walk) and writes the record.</summary>
    public void RecordPlayed()
    {
        if (CurrentLevel > LevelsData.endOfHardCoreLevels && LevelToPlayIndex >= 0 && LevelToPlayIndex < PuzzlePlayedBools.Length)
            PuzzlePlayedBools[LevelToPlayIndex] = true;
        if (Levels != null) DataStorage.SavePlayedLevels(Levels);
    }

    /// <summary>Boss figure of a boss level at the current counter value: 0 … 56, then again.</summary>
    public int BossFigureIndex
    {
        get
        {
            var n = CurrentLevel / LevelsData.bossInterval;
            return ((n - 1) % LevelsData.bossLevelCount + LevelsData.bossLevelCount) % LevelsData.bossLevelCount;
        }
    }

    public static string BossAssetPath(int figure) =>
        "Boss Puzzles/Puzzle_Boss_N" + figure.ToString(CultureInfo.InvariantCulture);

    public static string PuzzleAssetPath(DifficultyTypes tier, int index) =>
        tier + " Puzzles/Puzzle_" + tier + "_" + index.ToString(CultureInfo.InvariantCulture);

    /// <summary>The template path of a level of this kind (boss figure or chosen puzzle).</summary>
    public string AssetPath(bool boss) => boss ? BossAssetPath(BossFigureIndex) : PuzzleAssetPath(Difficulty, LevelToPlayIndex);
}
