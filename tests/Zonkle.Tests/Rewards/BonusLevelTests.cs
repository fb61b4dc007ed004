/*
 * Plays the gem sweep with pointer strokes and checks when it ends, what it pays and when the
 * level counts as passed. StartBonus writes the stored progress and reloads, so that the level
 * comes up as a bonus level; Sweep drags the pointer across the screen positions of chosen gems. A
 * sweep ends when the countdown after a lifted finger runs out, or at once when every gem is
 * taken. The passed flag is stored with the payout, so a game left before that meets the same
 * sweep again.
 */
using Zonkle.Platform;
using static Zonkle.Tests.Rewards.RewardRun;

namespace Zonkle.Tests.Rewards;

[Collection("Statics")]
public sealed class BonusLevelTests
{
    /// <summary>The counter at a played boss level: the next start is the gem sweep.</summary>
    private static BonusManager StartBonus(GameRun run)
    {
        // These three values are read while the level loads, so they must be stored before the
        // reload.
        DataStorage.SetCurrentLevel(8);
        DataStorage.SetBossLevelPassed(true);
        DataStorage.SetBonusLevelPassed(false);
        LevelDriver.Reload(run);
        Assert.True(Level._isBonusLevel);
        var bonus = Level.bonusManager!;
        Assert.True(bonus.Selectable);
        // At least 24 gems, so a stroke over 23 of them still leaves one and cannot end the sweep
        // by taking them all.
        Assert.True(bonus.gems.Count >= 24);
        return bonus;
    }

    private static System.Numerics.Vector2 On(Animator gem) => Level.gameCamera!.WorldToScreenPoint(gem.Node.Position);

    /// <summary>One stroke over these gems; the finger stays down unless told to lift.</summary>
    private static void Sweep(GameRun run, IEnumerable<Animator> gems, bool lift = true)
    {
        // The sequence is read several times, so it is fixed in a list first. It must hold at
        // least one gem, as the first and last are indexed.
        var list = gems.ToList();
        run.Host.PointerDown(On(list[0]));
        foreach (var gem in list.Skip(1)) run.Host.PointerMove(On(gem));
        if (lift) run.Host.PointerUp(On(list[^1]));
    }

    [Fact]
    public void TheBackKeyOnTheBonusRewardPanelPaysTheSweptGemsOnceAndAsksNothing()
    {
        using var run = Start();
        var bonus = StartBonus(run);
        var before = DataStorage.GetCurrentGems();
        Sweep(run, bonus.gems.Take(6));
        run.Host.WaitUntilShown(Level.noThanksButtonBonus);
        Assert.False(bonus.Selectable);
        run.Host.PressBack();
        // The second press must neither pay again nor bring up the quit dialog.
        run.Host.PressBack();
        run.Host.WaitUntil(() => DataStorage.GetCurrentGems() != before, "the sweep's gems to be paid");
        // The back key pays like the refusal button: 6 gems for 6 swept, not five times as many.
        Assert.Equal(before + 6, DataStorage.GetCurrentGems());
        Assert.False(run.Host.Get("QuitDialog").ActiveSelf);
        Assert.True(DataStorage.IsBonusLevelPassed());
    }

    [Fact]
    public void TheBotsStrokeFollowsItsPathEvenWhenTheHostReportsTheMouseEveryFrame()
    {
        using var run = new GameRun(new GameOptions { Autoplay = true }).Boot();
        // Without this flag the daily calendar can open at level 8, over the board.
        DataStorage.SetNotificationStatus();
        var bonus = StartBonus(run);
        var gems = bonus.gems.Count;
        // as the window does: the real mouse, resting over the middle of the board, is reported before every frame
        var mouse = Input.ScreenSize / 2;
        var strokes = 0;
        // The limit of 3600 frames makes a stuck bot fail at the last assertion instead of looping
        // for ever.
        for (var frame = 0; frame < 60 * 60 && !DataStorage.IsBonusLevelPassed(); frame++)
        {
            Input.SetPointerPosition(mouse);
            run.Host.RunFrame();
            // A stroke ends in the frame that reports the pointer up. Only the first is measured:
            // with 24 gems it must take at least 12.
            if (!Input.PointerUp) continue;
            // a person's first stroke takes most of the gems, and so does the bot's
            if (++strokes == 1) Assert.True(bonus.gemCount >= gems / 2, "the first stroke took " + bonus.gemCount + " of " + gems);
        }
        Assert.True(DataStorage.IsBonusLevelPassed(), "the bot did not finish the gem sweep");
    }

    /// <summary>
    /// 23 gems pay 23 when the video is refused, and 23 * 5 = 115 when it is taken.
    /// </summary>
    public static TheoryData<bool, int> Payouts => new() { { false, 23 }, { true, 115 } };

    [Theory]
    [MemberData(nameof(Payouts))]
    public void TwentyThreeGemsSweptPayTwentyThreeOrFiveTimesAndThePassedFlagWaitsForThePayout(bool video, int paid)
    {
        using var run = Start();
        var bonus = StartBonus(run);
        var before = DataStorage.GetCurrentGems();
        Sweep(run, bonus.gems.Take(23));
        Assert.Equal(23, bonus.gemCount);
        Assert.True(bonus.Selectable);

        // the countdown runs out: the sweep ends with what it has, the rest hide in a ripple
        run.Host.RunSeconds(0.7f);
        Assert.False(bonus.Selectable);
        Assert.Equal("23", Level.rewardGemText!.Text);
        run.Host.RunSeconds(0.8f);
        Assert.All(bonus.gems.Skip(23), g => Assert.False(g.Node.ActiveSelf));
        // The sweep is over but nothing has been paid, so the level does not count as passed yet.
        Assert.False(DataStorage.IsBonusLevelPassed());

        run.Host.WaitUntilShown(video ? Level.claim5xButtonBonus : Level.noThanksButtonBonus);
        TapButton(run, video ? Level.claim5xButtonBonus : Level.noThanksButtonBonus);
        // A second tap on the same button; the exact sum below would show a double payment.
        run.Host.Tap((video ? Level.claim5xButtonBonus : Level.noThanksButtonBonus)!.Node);
        Assert.Equal(before + paid, DataStorage.GetCurrentGems());
        Assert.True(DataStorage.IsBonusLevelPassed());

        // the next level is the regular level at the same counter
        LevelDriver.Reload(run);
        Assert.False(Level._isBonusLevel);
        // The counter has not moved: the passed flag alone turns the bonus level into the regular
        // one.
        Assert.Equal(8, Level.CurrentLevel);
    }

    [Fact]
    public void ACountdownIsCancelledByTheNextGemAndCollectingEveryGemEndsTheSweepAtOnce()
    {
        using var run = Start();
        var bonus = StartBonus(run);

        // a lifted finger before any gem starts nothing
        run.Host.TapScreen(new System.Numerics.Vector2(5, 5));
        // Longer than the 0.7 s in which a real countdown ends a sweep, so one started by the
        // empty tap would show here.
        run.Host.RunSeconds(1f);
        Assert.True(bonus.Selectable);

        var half = bonus.gems.Count / 2;
        Sweep(run, bonus.gems.Take(half));
        // Stops partway through the countdown, while the second stroke can still cancel it.
        run.Host.RunSeconds(0.4f);
        Assert.InRange(bonus.fillImage!.FillAmount, 0.05f, 0.6f);
        // The finger stays down, so the sweep can only have been ended by the last gem and not by
        // a lift or a countdown.
        Sweep(run, bonus.gems.Skip(half), lift: false);
        Assert.False(bonus.Selectable);
        Assert.Equal(bonus.gems.Count, bonus.gemCount);
        run.Host.PointerUp(On(bonus.gems[^1]));
    }

    [Fact]
    public void AGameClosedOnTheRewardScreenPlaysTheBonusLevelAgain()
    {
        using var run = Start();
        var bonus = StartBonus(run);
        Sweep(run, bonus.gems.Take(5));
        run.Host.WaitUntilShown(Level.claim5xButtonBonus);
        Assert.False(bonus.Selectable);
        // No reward button was tapped, so the passed flag is still unset and the stored values
        // lead to the bonus level again.
        LevelDriver.Reload(run);
        Assert.True(Level._isBonusLevel);
    }
}
