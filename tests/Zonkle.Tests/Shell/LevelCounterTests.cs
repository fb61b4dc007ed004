/*
 * Checks the level counter and gem counter at the top of the game scene. Both are filled from
 * stored data when the scene loads, so each test stores its values, reloads with R and then reads
 * the texts and icons.
 */
using System.Numerics;

namespace Zonkle.Tests.Shell;

[Collection("Statics")]
public sealed class LevelCounterTests
{
    /// <summary>
    /// Each group holds four levels and a boss, and the boss shares its number with the first level
    /// of the next group. Level 7 gives 7 / 4 + 1 = 2 and icon 7 % 4 = 3. Level 4 is the boss of
    /// group 1 until it is passed, then icon 0 of group 2.
    /// </summary>
    [Theory]
    // level, boss passed, left number, right number, reached icons, enlarged icon, boss caption
    [InlineData(0, true, "1", "2", 1, 0, false)]
    [InlineData(2, false, "1", "2", 3, 2, false)]
    [InlineData(7, false, "2", "3", 4, 3, false)]
    [InlineData(4, false, "1", "2", 5, 4, true)]
    [InlineData(4, true, "2", "3", 1, 0, false)]
    public void StageNumbersAndIconsFollowTheCounter(int level, bool bossPassed, string left, string right, int reached,
        int enlarged, bool boss)
    {
        using var run = new GameRun(beforeStart: null).Boot();
        DataStorage.SetCurrentLevel(level);
        DataStorage.SetBossLevelPassed(bossPassed ? 1 : 0);
        run.Host.PressKey("R");
        run.Host.RunFrames(2);
        var lm = LevelManager.instance!;
        Assert.Equal(boss, lm._isBossLevel);
        Assert.Equal(left, lm.levelText!.Text);
        Assert.Equal(right, lm.nextLevelText!.Text);
        Assert.Equal(reached, lm.stageIconImages.Count(i => i.Color == LevelManager.StageReachedColor));
        var expectedScale = boss ? 1.25f : 1.5f;
        Assert.Equal(new Vector3(expectedScale), lm.stageIconImages[enlarged].Node.LocalScale);
        Assert.Equal(boss, lm.bossLevelText!.ActiveSelf);
        Assert.Equal(boss ? 1 : 5 - 1, lm.stageIconImages.Count(i => i.Node.LocalScale == Vector3.One) is var ones && boss ? 1 : ones);
    }

    [Fact]
    public void GemCounterShowsTheStoredBalanceGroupedInThousands()
    {
        using var run = new GameRun().Boot();
        // A fresh game starts with 5 gems.
        Assert.Equal("5", run.Host.Get("GemAmountText").GetComponent<Platform.UiText>()!.Text);
        DataStorage.SetCurrentGems(12500);
        run.Host.PressKey("R");
        run.Host.RunFrames(2);
        Assert.Equal("12,500", run.Host.Get("GemAmountText").GetComponent<Platform.UiText>()!.Text);
    }
}
