/*
 * Gives each achievement its number, its title text and its ladder of stages. The enum value is
 * the index into both tables, so enum, titles and ladders must keep the same order and length.
 * AchievementManager.Advance turns a kind into its title for the store and into its stages for the
 * targets. Since the title text is also the storage key, rewording a title cuts it off from
 * progress already saved under the old text.
 */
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

public abstract partial class AchievementData
{
    /// <summary>The title texts in the order of <see cref="AchievementTitles"/>.</summary>
    public static readonly IReadOnlyList<string> TitleTexts =
        ["BLAST!", "REAL BLAST!", "AD PARTY", "PUZZLE HERO", "MANY PIECES", "ANIMAL HUNTER", "ALPHABET", "HIT"];

    /// <summary>
    /// A value outside the table, such as a cast of 8, gives the placeholder text instead of an
    /// index exception; Stages answers the same value with an empty ladder.
    /// </summary>
    public static string GetAchievementTitleString(AchievementTitles achievementTitle) =>
        (int)achievementTitle >= 0 && (int)achievementTitle < TitleTexts.Count ? TitleTexts[(int)achievementTitle] : "_undefined_";

    /// <summary>
    /// Row k belongs to enum value k, and stage numbers count from 0: Ladders[1][2] is RealBlast's
    /// third stage, 10 bomb pairs for 100 gems.
    /// </summary>
    private static readonly (string Description, int Steps, int Reward)[][] Ladders =
    [
        [("Solve and blast 8 puzzles.", 8, 60), ("Solve and blast 10 puzzles.", 10, 100), ("Solve and blast 20 puzzles.", 20, 150),
            ("Solve and blast 30 puzzles.", 30, 200), ("Solve and blast 50 puzzles.", 50, 500)],
        [("Pair bombs 2 times in memory puzzles.", 2, 15), ("Pair bombs 5 times in memory puzzles.", 5, 40),
            ("Pair bombs 10 times in memory puzzles.", 10, 100)],
        [("Watch 3 rewarded ads.", 3, 50), ("Watch 5 rewarded ads.", 5, 80), ("Watch 10 rewarded ads.", 10, 100),
            ("Watch 20 rewarded ads.", 20, 400), ("Watch 40 rewarded ads.", 40, 700)],
        [("Return to game tomorrow.", 1, 200), ("Return to game for 3 days.", 3, 500), ("Return to game for 7 days.", 7, 1000),
            ("Return to game for 15 days.", 15, 2000)],
        [("Select 250 puzzle pieces.", 250, 50), ("Select 500 puzzle pieces.", 500, 120), ("Select 1000 puzzle pieces.", 1000, 200),
            ("Select 2500 puzzle pieces.", 2500, 400)],
        [("Find 2 animal shapes.", 2, 60), ("Find 5 animal shapes.", 5, 140), ("Find 10 animal shapes.", 10, 200),
            ("Find 15 animal shapes.", 15, 250)],
        [("Find 3 alphabets.", 3, 60), ("Find 5 alphabets.", 5, 140)],
        [("Hit the found object 50 times.", 50, 50), ("Hit the found object 75 times.", 75, 100), ("Hit the found object 200 times.", 200, 300),
            ("Hit the found object 500 times.", 500, 600), ("Hit the found object 750 times.", 750, 1000)],
    ];

    /// <summary>The stage ladder of one achievement: description, target steps and gem reward per stage.</summary>
    public static (string Description, int Steps, int Reward)[] Stages(AchievementTitles kind) =>
        (int)kind >= 0 && (int)kind < Ladders.Length ? Ladders[(int)kind] : [];

    /// <summary>Deletes the stored progress of all eight achievements (used by the progress reset).</summary>
    public static void ClearAchievementsData()
    {
        foreach (var title in TitleTexts)
            DataStorage.DeleteAchievement(title);
        // The return date is not covered by the title keys deleted above, so it needs its own
        // call.
        PuzzleHeroAchievement.ClearReturnDate();
    }
}
