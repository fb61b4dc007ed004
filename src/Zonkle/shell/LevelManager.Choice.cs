/*
 * Decides what the current counter value plays and turns that into the asset path of its template.
 * DecideLevelKind sets the boss and bonus flags, ChoosePuzzle fills difficulty and
 * levelToPlayIndex, and LevelAssetPath reads them, so the kind, and for a normal level the puzzle,
 * must be settled first. Up to endOfHardCoreLevels the pick is computed from the counter. Beyond
 * that it is drawn at random and stored through DataStorage, so asking again repeats it while the
 * stored index is not negative.
 */
using System.Globalization;
using Zonkle.Platform;

namespace Zonkle;

public partial class LevelManager
{
    /// <summary>
    /// Loaded on first use by the random pick, then reused.
    /// </summary>
    public LevelsData? _levels;
    public DifficultyTypes difficulty;
    public int levelToPlayIndex;
    /// <summary>
    /// Played flags of the drawn tier, set by GetLevelToPlay; the fixed walk leaves them untouched.
    /// </summary>
    public bool[] puzzlePlayedBools = Array.Empty<bool>();

    /// <summary>Boss and bonus kind of the current counter value.</summary>
    internal void DecideLevelKind(bool bonusFeatureOn)
    {
        var interval = LevelsData.bossInterval;
        // A multiple of the interval is a boss level until the boss is passed, then a bonus level
        // until that is passed too; after both, neither flag is set and the same counter plays as
        // a normal level.
        _isBossLevel = CurrentLevel % interval == 0 && !DataStorage.IsBossLevelPassed();
        _isBonusLevel = bonusFeatureOn && CurrentLevel % interval == 0 && DataStorage.IsBossLevelPassed()
            && !DataStorage.IsBonusLevelPassed();
    }

    /// <summary>Tier and puzzle of a normal level: the fixed walk first, then random unplayed puzzles.</summary>
    internal void ChoosePuzzle()
    {
        // The bound is inclusive: at exactly endOfHardCoreLevels the walk is past HardCore, so it
        // gives Extra puzzle 0.
        if (CurrentLevel <= LevelsData.endOfHardCoreLevels)
            levelToPlayIndex = GetLevelToPlayNew(out difficulty);
        else
            levelToPlayIndex = GetLevelToPlay(out difficulty);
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
        // A stored pick wins over the walk; a negative index means none is stored.
        if (stored >= 0)
        {
            tier = DataStorage.GetCurrentLevelDifficultyType();
            return stored;
        }
        tier = GetDifficultyNew();
        var l = CurrentLevel;
        // Each tier's start is subtracted so that its indexes begin at 0.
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
        var levels = _levels ??= DataStorage.LoadPlayedLevels();
        var r = Rng.Value;
        if (level > LevelsData.endOfHardCoreLevels && level <= LevelsData.endOfExtraLevels)
        {
            playedBools = levels.extraPuzzles;
            return DifficultyTypes.Extra;
        }
        if (level > LevelsData.endOfExtraLevels)
        {
            // The limits are cumulative, so their order matters: r = 0.2 fails 0.05 and 0.12, then
            // passes 0.25 and gives Hard.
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
        var levels = _levels ??= DataStorage.LoadPlayedLevels();
        var stored = DataStorage.GetCurrentLevelIndex();
        if (stored >= 0)
        {
            tier = DataStorage.GetCurrentLevelDifficultyType();
            puzzlePlayedBools = levels.GetPuzzles(tier);
            return stored;
        }
        tier = GetDifficulty(CurrentLevel, out puzzlePlayedBools);
        var n = puzzlePlayedBools.Length;
        if (n == 0)
        {
            // Only a catalogue without puzzles in the drawn tier gets here.
            Log.Warning("No puzzles in tier " + tier + "; playing puzzle 0");
            return 0;
        }
        // Starts at a random puzzle and, if it is played, takes the next unplayed one, wrapping
        // round. With n = 5, b = 3 and puzzles 3, 4 and 0 played, the choice is 1.
        var b = Rng.Range(0, n);
        var choice = b;
        if (puzzlePlayedBools[b])
        {
            choice = -1;
            for (var i = b + 1; i < n && choice < 0; i++)
                if (!puzzlePlayedBools[i]) choice = i;
            for (var i = 0; i < b && choice < 0; i++)
                if (!puzzlePlayedBools[i]) choice = i;
            // Every puzzle in the tier is played: its flags are cleared and the random start is
            // used.
            if (choice < 0)
            {
                Log.Info("All levels played!!! - resetting to first level");
                Array.Clear(puzzlePlayedBools);
                choice = b;
            }
        }
        // Stored so that a later call returns this puzzle instead of drawing another.
        DataStorage.SetCurrentLevelIndex(choice, tier);
        return choice;
    }

    /// <summary>Boss figure of a boss level at the current counter value: 0 … 56, then again.</summary>
    public int BossFigureIndex
    {
        get
        {
            var n = CurrentLevel / LevelsData.bossInterval;
            // Adding the count before the second remainder keeps the result from going negative:
            // at n = 0 the first remainder is -1, which becomes the last figure. n = 1 gives
            // figure 0.
            return ((n - 1) % LevelsData.bossLevelCount + LevelsData.bossLevelCount) % LevelsData.bossLevelCount;
        }
    }

    public static string BossAssetPath(int figure) =>
        "Boss Puzzles/Puzzle_Boss_N" + figure.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The tier's enum name is part of the path, so renaming a member changes it: Hard with index
    /// 12 gives "Hard Puzzles/Puzzle_Hard_12".
    /// </summary>
    public static string PuzzleAssetPath(DifficultyTypes tier, int index) =>
        tier + " Puzzles/Puzzle_" + tier + "_" + index.ToString(CultureInfo.InvariantCulture);

    /// <summary>The template path of this level (boss figure or chosen puzzle).</summary>
    public string LevelAssetPath => _isBossLevel ? BossAssetPath(BossFigureIndex) : PuzzleAssetPath(difficulty, levelToPlayIndex);
}
