using Zonkle.Platform;

namespace Zonkle;

/// <summary>
/// The fixed level catalogue (static) and the record of played puzzles (one flag per puzzle, one array
/// per tier), which is kept in the levels file. The field order is the file's member order.
/// </summary>
[Serializable]
public class LevelsData
{
    public static readonly int veryEasyLevelCount = 4;
    public static readonly int easyLevelCount = 9;
    public static readonly int mediumLevelCount = 14;
    public static readonly int hardLevelCount = 33;
    public static readonly int hardCoreLevelCount = 29;
    public static readonly int brutalLevelCount = 0;
    public static readonly int extraLevelCount = 50;
    public static readonly int extra2LevelCount = 38;

    public static readonly int bossLevelCount = 57;
    public static readonly int keyRevealLevel = 2;
    public static readonly int bossInterval = 4;
    public static readonly int skinsRevealLevel = 5;
    public static readonly int achievementsRevealLevel = 7;
    public static readonly int dailyRewardRevealLevel = 8;

    public static readonly int endOfVeryEasyLevels = veryEasyLevelCount;
    public static readonly int endOfEasyLevels = endOfVeryEasyLevels + easyLevelCount;
    public static readonly int endOfMediumLevels = endOfEasyLevels + mediumLevelCount;
    public static readonly int endOfHardLevels = endOfMediumLevels + hardLevelCount;
    public static readonly int endOfHardCoreLevels = endOfHardLevels + hardCoreLevelCount;
    // Brutal has no puzzles and no place in the fixed walk.
    public static readonly int endOfExtraLevels = endOfHardCoreLevels + extraLevelCount;
    public static readonly int endOfExtra2Levels = endOfExtraLevels + extra2LevelCount;

    /// <summary>Layout version of the played-puzzles record; an older stored version is upgraded on load.</summary>
    public static readonly Version version = new(2, 2, 0);

    public bool[] veryEasyPuzzles;
    public bool[] easyPuzzles;
    public bool[] mediumPuzzles;
    public bool[] hardPuzzles;
    public bool[] hardCorePuzzles;
    public bool[] brutalPuzzles;
    public bool[] extraPuzzles;
    public bool[] extra2Puzzles;

    public LevelsData(bool[] veryEasyPuzzles, bool[] easyPuzzles, bool[] mediumPuzzles, bool[] hardPuzzles,
        bool[] hardCorePuzzles, bool[] brutalPuzzles, bool[] extraPuzzles, bool[] extra2Puzzles)
    {
        this.veryEasyPuzzles = veryEasyPuzzles;
        this.easyPuzzles = easyPuzzles;
        this.mediumPuzzles = mediumPuzzles;
        this.hardPuzzles = hardPuzzles;
        this.hardCorePuzzles = hardCorePuzzles;
        this.brutalPuzzles = brutalPuzzles;
        this.extraPuzzles = extraPuzzles;
        this.extra2Puzzles = extra2Puzzles;
    }

    /// <summary>A record with every flag false and every array as long as its tier.</summary>
    public static LevelsData CreateFresh() => new(
        new bool[veryEasyLevelCount], new bool[easyLevelCount], new bool[mediumLevelCount], new bool[hardLevelCount],
        new bool[hardCoreLevelCount], new bool[brutalLevelCount], new bool[extraLevelCount], new bool[extra2LevelCount]);

    /// <summary>Number of puzzles of a tier.</summary>
    public static int GetLevelCount(LevelManager.DifficultyTypes tier) => tier switch
    {
        LevelManager.DifficultyTypes.VeryEasy => veryEasyLevelCount,
        LevelManager.DifficultyTypes.Easy => easyLevelCount,
        LevelManager.DifficultyTypes.Medium => mediumLevelCount,
        LevelManager.DifficultyTypes.Hard => hardLevelCount,
        LevelManager.DifficultyTypes.HardCore => hardCoreLevelCount,
        LevelManager.DifficultyTypes.Brutal => brutalLevelCount,
        LevelManager.DifficultyTypes.Extra => extraLevelCount,
        LevelManager.DifficultyTypes.Extra2 => extra2LevelCount,
        _ => throw new ArgumentOutOfRangeException(nameof(tier), tier, "not a tier"),
    };

    /// <summary>The tier's array of played flags (the record's own array, not a copy).</summary>
    public bool[] GetPuzzles(LevelManager.DifficultyTypes tier) => tier switch
    {
        LevelManager.DifficultyTypes.VeryEasy => veryEasyPuzzles,
        LevelManager.DifficultyTypes.Easy => easyPuzzles,
        LevelManager.DifficultyTypes.Medium => mediumPuzzles,
        LevelManager.DifficultyTypes.Hard => hardPuzzles,
        LevelManager.DifficultyTypes.HardCore => hardCorePuzzles,
        LevelManager.DifficultyTypes.Brutal => brutalPuzzles,
        LevelManager.DifficultyTypes.Extra => extraPuzzles,
        LevelManager.DifficultyTypes.Extra2 => extra2Puzzles,
        _ => throw new ArgumentOutOfRangeException(nameof(tier), tier, "not a tier"),
    };

    /// <summary>Whether every array is exactly as long as its tier.</summary>
    public bool MatchesCatalogue() =>
        Enum.GetValues<LevelManager.DifficultyTypes>().All(t => GetPuzzles(t)?.Length == GetLevelCount(t));

    /// <summary>Brings every array to its tier's current size, keeping the flags that fit.</summary>
    public void UpdatePuzzles()
    {
        Log.Info("Updating Puzzles...");
        veryEasyPuzzles = Resize(veryEasyPuzzles, veryEasyLevelCount);
        easyPuzzles = Resize(easyPuzzles, easyLevelCount);
        mediumPuzzles = Resize(mediumPuzzles, mediumLevelCount);
        hardPuzzles = Resize(hardPuzzles, hardLevelCount);
        hardCorePuzzles = Resize(hardCorePuzzles, hardCoreLevelCount);
        brutalPuzzles = Resize(brutalPuzzles, brutalLevelCount);
        extraPuzzles = Resize(extraPuzzles, extraLevelCount);
        extra2Puzzles = Resize(extra2Puzzles, extra2LevelCount);
    }

    private static bool[] Resize(bool[]? old, int count)
    {
        var fresh = new bool[count];
        if (old != null)
            Array.Copy(old, fresh, Math.Min(old.Length, count));
        return fresh;
    }
}
