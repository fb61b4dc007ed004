namespace Zonkle;

/// <summary>The eight achievements; their title texts also key the stored progress.</summary>
public enum AchievementTitles
{
    Blast = 0,
    RealBlast = 1,
    AdParty = 2,
    PuzzleHero = 3,
    ManyPieces = 4,
    AnimalHunter = 5,
    Alphabet = 6,
    Hit = 7,
}

public partial class AchievementData
{
    /// <summary>The title texts in the order of <see cref="AchievementTitles"/>.</summary>
    public static readonly IReadOnlyList<string> TitleTexts =
        ["BLAST!", "REAL BLAST!", "AD PARTY", "PUZZLE HERO", "MANY PIECES", "ANIMAL HUNTER", "ALPHABET", "HIT"];

    public static string GetAchievementTitleString(AchievementTitles achievementTitle) =>
        (int)achievementTitle >= 0 && (int)achievementTitle < TitleTexts.Count ? TitleTexts[(int)achievementTitle] : "_undefined_";

    /// <summary>Deletes the stored progress of all eight achievements (used by the progress reset).</summary>
    public static void ClearAchievementsData()
    {
        foreach (var title in TitleTexts)
            DataStorage.DeleteAchievement(title);
    }
}
