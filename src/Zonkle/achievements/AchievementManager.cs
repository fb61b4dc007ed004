namespace Zonkle;

/// <summary>One achievement's stored progress.</summary>
public partial class AchievementData
{
    public AchievementData(AchievementTitles title) => Title = title;

    public AchievementTitles Title { get; }

    public string TitleText => GetAchievementTitleString(Title);

    public int Steps => DataStorage.GetAchievementProgressSteps(TitleText);

    /// <summary>Adds steps to the current stage (the stage ladder and its rewards arrive with the achievements screen).</summary>
    public void IncreaseStep(int step) => DataStorage.SetAchievementProgressSteps(TitleText, Steps + step);
}

/// <summary>The achievements the level reports to.</summary>
public partial class AchievementManager : Zonkle.Platform.Component
{
    public AchievementData blast = new(AchievementTitles.Blast);
    public AchievementData realBlast = new(AchievementTitles.RealBlast);
    public AchievementData adParty = new(AchievementTitles.AdParty);
    public AchievementData puzzleHero = new(AchievementTitles.PuzzleHero);
    public AchievementData manyPieces = new(AchievementTitles.ManyPieces);
    public AchievementData animalHunter = new(AchievementTitles.AnimalHunter);
    public AchievementData alphabet = new(AchievementTitles.Alphabet);
    public AchievementData hit = new(AchievementTitles.Hit);
}
