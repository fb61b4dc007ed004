namespace Zonkle;

/// <summary>The level choice's names on the level controller; the work is in <see cref="LevelChoice"/>.</summary>
public partial class LevelManager
{
    private LevelChoice? _choice;
    internal LevelChoice Choice => _choice ??= new LevelChoice(() => CurrentLevel);

    internal LevelsData? _levels { get => Choice.Levels; set => Choice.Levels = value; }
    public DifficultyTypes difficulty { get => Choice.Difficulty; set => Choice.Difficulty = value; }
    public int levelToPlayIndex { get => Choice.LevelToPlayIndex; set => Choice.LevelToPlayIndex = value; }
    public bool[] puzzlePlayedBools { get => Choice.PuzzlePlayedBools; set => Choice.PuzzlePlayedBools = value; }

    /// <summary>Boss and bonus kind of the current counter value.</summary>
    internal void DecideLevelKind(bool bonusFeatureOn) => (_isBossLevel, _isBonusLevel) = Choice.DecideKind(bonusFeatureOn);

    internal void ChoosePuzzle() => Choice.ChoosePuzzle();
    public DifficultyTypes GetDifficultyNew() => Choice.GetDifficultyNew();
    public int GetLevelToPlayNew(out DifficultyTypes tier) => Choice.GetLevelToPlayNew(out tier);
    public DifficultyTypes GetDifficulty(int level, out bool[] playedBools) => Choice.GetDifficulty(level, out playedBools);
    public int GetLevelToPlay(out DifficultyTypes tier) => Choice.GetLevelToPlay(out tier);
    public int BossFigureIndex => Choice.BossFigureIndex;
    public static string BossAssetPath(int figure) => LevelChoice.BossAssetPath(figure);
    public static string PuzzleAssetPath(DifficultyTypes tier, int index) => LevelChoice.PuzzleAssetPath(tier, index);

    /// <summary>The template path of this level (boss figure or chosen puzzle).</summary>
    public string LevelAssetPath => Choice.AssetPath(_isBossLevel);
}
