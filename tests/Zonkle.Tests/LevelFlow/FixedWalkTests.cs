using static Zonkle.LevelManager;

namespace Zonkle.Tests.LevelFlow;

/// <summary>The level choice on its own, with no scene: the fixed walk's tier at both ends of every tier.</summary>
public sealed class FixedWalkTests
{
    [Fact]
    public void EachTierOfTheWalkStartsAndEndsWhereTheCatalogueSays()
    {
        var ends = new (int end, DifficultyTypes tier)[]
        {
            (LevelsData.endOfVeryEasyLevels, DifficultyTypes.VeryEasy),
            (LevelsData.endOfEasyLevels, DifficultyTypes.Easy),
            (LevelsData.endOfMediumLevels, DifficultyTypes.Medium),
            (LevelsData.endOfHardLevels, DifficultyTypes.Hard),
            (LevelsData.endOfHardCoreLevels, DifficultyTypes.HardCore),
            (LevelsData.endOfExtraLevels, DifficultyTypes.Extra),
        };
        var start = 0;
        foreach (var (end, tier) in ends)
        {
            Assert.Equal(tier, TierAt(start));
            Assert.Equal(tier, TierAt(end - 1));
            start = end;
        }
        // past the walk the random choice takes over; the walk itself answers its first tier
        Assert.Equal(DifficultyTypes.VeryEasy, TierAt(LevelsData.endOfExtraLevels));
    }

    private static DifficultyTypes TierAt(int counter) => new LevelChoice(() => counter).GetDifficultyNew();
}
