using Zonkle.Platform;
using static Zonkle.Tests.Rewards.RewardRun;

namespace Zonkle.Tests.Rewards;

[Collection("Statics")]
public sealed class RatePromptTests
{
    private static RateReviewManager Rate => Level.rateReviewManager!;

    /// <summary>Plays the regular level at this counter to its final hit.</summary>
    private static void PlayTo(GameRun run, int counter)
    {
        DataStorage.SetCurrentLevel(counter);
        DataStorage.SetBossLevelPassed(true);
        DataStorage.SetBonusLevelPassed(true);
        LevelDriver.Reload(run);
        LevelDriver.FindAndBurst(run);
        run.Host.RunSeconds(0.3f);
    }

    [Theory]
    [InlineData(DevicePlatform.Android, "market://details?id=" + RateReviewManager.StoreId)]
    [InlineData(DevicePlatform.Desktop, RateReviewManager.DesktopWebPage)]
    public void EveryFourthLevelAsksUntilAnsweredAndADoubleTapOpensTheStoreOnce(DevicePlatform device, string link)
    {
        using var run = Start(device: device);
        PlayTo(run, 5);
        Assert.False(Rate.Node.ActiveSelf);

        PlayTo(run, 4);
        Assert.True(Rate.Node.ActiveSelf);
        // closed with the remind-me switch on: asked again later
        Assert.True(Rate.remindMeToggle!.IsOn);
        run.Host.Tap(Rate.Node.SelfAndDescendants().First(n => n.Name == "CloseButton"));
        Assert.False(DataStorage.GetRateReviewStatus());

        PlayTo(run, 8);
        Assert.True(Rate.Node.ActiveSelf);
        var rate = Rate.Node.SelfAndDescendants().First(n => n.Name == "RateButton");
        run.Host.Tap(rate);
        run.Host.Tap(rate);
        Assert.Equal(new[] { link }, Device.OpenedUrls);
        Assert.True(DataStorage.GetRateReviewStatus());

        PlayTo(run, 12);
        Assert.False(Rate.Node.ActiveSelf);
    }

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
    public void ATapOnAStarRatesLikeTheRateButton()
    {
        using var run = Start();
        PlayTo(run, 4);
        var star = Rate.Node.SelfAndDescendants().First(n => n.Name == "Star4");
        run.Host.Tap(star);
        run.Host.Tap(star);
        Assert.Single(Device.OpenedUrls);
        Assert.True(DataStorage.GetRateReviewStatus());
        Assert.DoesNotContain(Rate, GameScreenManager.instance!.screenList);
    }

    [Fact]
    public void ClosingWithTheSwitchOffIsAnAnswerAndTheBackKeyClosesThePrompt()
    {
        using var run = Start();
        PlayTo(run, 4);
        run.Host.Tap(Rate.remindMeToggle!.Node);
        Assert.False(Rate.remindMeToggle.IsOn);
        run.Host.PressBack();
        Assert.True(DataStorage.GetRateReviewStatus());
        Assert.DoesNotContain(Rate, GameScreenManager.instance!.screenList);
    }
}
