/*
 * Checks when the rating prompt appears, what counts as an answer and which store page opens.
 * PlayTo sets the level counter, reloads and bursts the puzzle; PlayPastTheReward goes on to take
 * the reward and waits on the next board until the prompt would be due. The scene's load count
 * tells the helpers that a new board has come, so it is read before the tap that leads there.
 * Whether the player has answered is kept in DataStorage and holds across the levels of a run.
 */
using Zonkle.Platform;
using static Zonkle.Tests.Rewards.RewardRun;

namespace Zonkle.Tests.Rewards;

[Collection("Statics")]
public sealed class RatePromptTests
{
    /// <summary>
    /// Looked up afresh each time, because a reload replaces the level and its prompt with it.
    /// </summary>
    private static RateReviewManager Rate => Level.rateReviewManager!;

    /// <summary>Plays the regular level at this counter to its final hit.</summary>
    private static void PlayTo(GameRun run, int counter)
    {
        // The counter and both flags are stored before the reload, with boss and bonus marked as
        // passed so that the regular level is the one loaded.
        DataStorage.SetCurrentLevel(counter);
        DataStorage.SetBossLevelPassed(true);
        DataStorage.SetBonusLevelPassed(true);
        LevelDriver.Reload(run);
        LevelDriver.FindAndBurst(run);
        run.Host.RunSeconds(0.3f);
    }

    /// <summary>Plays the level at this counter, takes its reward and waits on the next board as long as the prompt would.</summary>
    private static void PlayPastTheReward(GameRun run, int counter)
    {
        PlayTo(run, counter);
        Assert.False(Rate.Node.ActiveSelf, "the prompt opened over the reward panel");
        var loads = SceneManager.LoadCount;
        run.Host.WaitUntilShown(Level.noThanksButton);
        TapButton(run, Level.noThanksButton);
        ToTheNextBoard(run, loads);
        // Running 0.4 seconds past the delay means that a prompt still closed here is not coming
        // for this level.
        run.Host.RunSeconds(LevelManager.RateDelay + 0.4f);
    }

    // the fill box may open on the way: it is left as a player leaves it
    private static void ToTheNextBoard(GameRun run, int loads)
    {
        // The old level is held on to, since the static Level would point to the new one as soon
        // as the scene changes.
        var level = Level;
        Assert.True(run.Host.RunUntil(() => SceneManager.LoadCount > loads || level.fillBoxManager!.IsOpen, 6));
        // An unchanged count means the wait ended because the fill box opened, so it is closed
        // with the back key to let the next scene load.
        if (SceneManager.LoadCount == loads)
        {
            run.Host.WaitUntilOpen(() => level.fillBoxManager!.IsOpen, level.fillBoxManager!.Node);
            run.Host.PressBack();
        }
        // The load count can rise before the board exists, so the puzzle object is waited for as
        // well.
        Assert.True(run.Host.RunUntil(() => SceneManager.LoadCount > loads && LevelManager.instance is { puzzleObject: not null }, 6));
    }

    [Fact]
    public void ThePromptWaitsForThePaidRewardAndTheNextBoard()
    {
        using var run = Start();
        PlayTo(run, 4);
        var before = DataStorage.GetCurrentGems();
        run.Host.RunSeconds(3f);
        // the reward panel keeps both its choices in sight
        Assert.False(Rate.Node.ActiveSelf);
        Assert.True(Level.claim3xButton!.Node.ActiveInHierarchy && Level.noThanksButton!.Node.ActiveInHierarchy);
        var loads = SceneManager.LoadCount;
        TapButton(run, Level.noThanksButton);
        run.Host.WaitUntil(() => DataStorage.GetCurrentGems() > before, "the reward to be paid");
        Assert.True(DataStorage.GetCurrentGems() > before);
        ToTheNextBoard(run, loads);
        // Checked 0.3 seconds before the delay is over and again 0.3 seconds after it, which pins
        // the moment from both sides.
        run.Host.RunSeconds(LevelManager.RateDelay - 0.3f);
        Assert.False(Rate.Node.ActiveSelf);
        run.Host.RunSeconds(0.6f);
        Assert.True(Rate.Node.ActiveSelf);
        // The last entry of the list is the top screen, the one that the back key closes.
        Assert.Equal(Rate, GameScreenManager.instance!.screenList[^1]);
    }

    [Theory]
    [InlineData(DevicePlatform.Android, "market://details?id=" + RateReviewManager.StoreId)]
    [InlineData(DevicePlatform.Desktop, RateReviewManager.DesktopWebPage)]
    public void EveryFourthLevelAsksUntilAnsweredAndADoubleTapOpensTheStoreOnce(DevicePlatform device, string link)
    {
        using var run = Start(device: device);
        // A counter of 5 brings no prompt, 4 and 8 do, and 12 would, but the rating given at 8 has
        // settled the matter.
        PlayPastTheReward(run, 5);
        Assert.False(Rate.Node.ActiveSelf);

        PlayPastTheReward(run, 4);
        Assert.True(Rate.Node.ActiveSelf);
        // closed with the remind-me switch on: asked again later
        Assert.True(Rate.remindMeToggle!.IsOn);
        run.Host.Tap(Rate.Node.SelfAndDescendants().First(n => n.Name == "CloseButton"));
        Assert.False(DataStorage.GetRateReviewStatus());

        PlayPastTheReward(run, 8);
        Assert.True(Rate.Node.ActiveSelf);
        var rate = Rate.Node.SelfAndDescendants().First(n => n.Name == "RateButton");
        run.Host.Tap(rate);
        // The second tap comes before any time has passed, and the list of opened links must still
        // hold exactly one.
        run.Host.Tap(rate);
        Assert.Equal(new[] { link }, Device.OpenedUrls);
        Assert.True(DataStorage.GetRateReviewStatus());

        PlayPastTheReward(run, 12);
        Assert.False(Rate.Node.ActiveSelf);
    }

    /// <summary>
    /// A null or empty setting gives the device's own page. On a desktop a setting is used only if
    /// it is an https link, so market, http, file and plain text fall back to the default, while
    /// Android accepts a market link.
    /// </summary>
    [Theory]
    [InlineData(DevicePlatform.Desktop, null, RateReviewManager.DesktopWebPage)]
    [InlineData(DevicePlatform.Android, null, RateReviewManager.AndroidStorePage)]
    [InlineData(DevicePlatform.IOS, "", RateReviewManager.IosStorePage)]
    [InlineData(DevicePlatform.Desktop, "https://example.org/zonkle", "https://example.org/zonkle")]
    [InlineData(DevicePlatform.Android, "market://details?id=other", "market://details?id=other")]
    [InlineData(DevicePlatform.Desktop, "market://details?id=other", RateReviewManager.DesktopWebPage)] // no store app on a desktop
    [InlineData(DevicePlatform.Desktop, "http://example.org/zonkle", RateReviewManager.DesktopWebPage)]
    [InlineData(DevicePlatform.Desktop, "file:///etc/passwd", RateReviewManager.DesktopWebPage)]
    [InlineData(DevicePlatform.Desktop, "not a link", RateReviewManager.DesktopWebPage)]
    public void TheStorePageIsOneSettingWithADefaultPerDevice(DevicePlatform device, string? setting, string expected)
    {
        Assert.Equal(expected, RateReviewManager.StorePage(device, setting));
    }

    [Fact]
    public void AStarLightsTheRowUpToItselfThenRatesOnce()
    {
        using var run = Start();
        PlayPastTheReward(run, 4);
        // Star names count from zero, so Star2 is the third star and three must light up.
        var star = Rate.Node.SelfAndDescendants().First(n => n.Name == "Star2");
        run.Host.Tap(star);
        // A tap on a further star during the feedback must change neither the lit row nor the
        // number of links opened.
        run.Host.Tap(Rate.Node.SelfAndDescendants().First(n => n.Name == "Star4"));
        // the feedback first: stars one to three lit, the others not, nothing opened yet
        Assert.Equal(new[] { true, true, true, false, false }, Rate.stars.Select(s => s.Color == Rate.starLit));
        Assert.Empty(Device.OpenedUrls);
        // The link opens only after the feedback time, so the clock is moved just past it.
        run.Host.RunSeconds(RateReviewManager.StarFeedbackSeconds + 0.1f);
        Assert.Single(Device.OpenedUrls);
        Assert.True(DataStorage.GetRateReviewStatus());
        Assert.DoesNotContain(Rate, GameScreenManager.instance!.screenList);
    }

    [Fact]
    public void ClosingWithTheSwitchOffIsAnAnswerAndTheBackKeyClosesThePrompt()
    {
        using var run = Start();
        PlayPastTheReward(run, 4);
        // The switch starts on, so one tap turns it off.
        run.Host.Tap(Rate.remindMeToggle!.Node);
        Assert.False(Rate.remindMeToggle.IsOn);
        run.Host.PressBack();
        // Leaving with the switch off stores the same answered status as a rating does, so the
        // prompt will not return.
        Assert.True(DataStorage.GetRateReviewStatus());
        Assert.DoesNotContain(Rate, GameScreenManager.instance!.screenList);
    }
}
