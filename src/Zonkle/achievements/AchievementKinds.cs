/*
 * Ties each achievement row component to its AchievementTitles value: the classes inherit their
 * behaviour from AchievementData and override only Kind. AchievementsLayout creates them through
 * its generic Row method, which also builds the node name from the type name, so renaming a class
 * renames its row node.
 */
namespace Zonkle;

public sealed class BlastAchievement : AchievementData
{
    public override AchievementTitles Kind => AchievementTitles.Blast;
}

public sealed class RealBlastAchievement : AchievementData
{
    public override AchievementTitles Kind => AchievementTitles.RealBlast;
}

public sealed class AdPartyAchievement : AchievementData
{
    public override AchievementTitles Kind => AchievementTitles.AdParty;
}

public sealed class ManyPiecesAchievement : AchievementData
{
    public override AchievementTitles Kind => AchievementTitles.ManyPieces;
}

public sealed class AnimalHunterAchievement : AchievementData
{
    public override AchievementTitles Kind => AchievementTitles.AnimalHunter;
}

public sealed class AlphabetAchievement : AchievementData
{
    public override AchievementTitles Kind => AchievementTitles.Alphabet;
}

public sealed class HitAchievement : AchievementData
{
    public override AchievementTitles Kind => AchievementTitles.Hit;
}
