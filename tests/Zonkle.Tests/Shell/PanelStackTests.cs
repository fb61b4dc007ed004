/*
 * Takes each panel in a table through one scenario and adds separate tests for the side buttons
 * and for panels closed out of order. A table entry tells how to start a run and bring its panel
 * up; the scenario waits for that panel to be on top, lays a Cover over it and presses back twice.
 * After each step it compares the stack in GameScreenManager and the level's DisableInput with
 * what was there before.
 */
using Zonkle.Platform;

namespace Zonkle.Tests.Shell;

/// <summary>
/// Every panel of the game scene under the one stack rule: it joins the stack when it opens, a panel
/// over it leaves it in place, the back key closes the newest first, and the board takes input again
/// only when the last panel has gone.
/// </summary>
[Collection("Statics")]
public sealed class PanelStackTests
{
    /// <summary>A bare panel that follows the contract, put over the panel under test.</summary>
    private sealed class Cover : GameScreen
    {
        public Node Panel = null!;
        public void Open() => OpenScreen(Panel, null);
        public override void Close()
        {
            // Hides the content just when CloseScreen accepts the request, so closing it twice
            // does no harm.
            if (CloseScreen(null)) Panel.SetActive(false);
        }

        public static Cover Make()
        {
            var node = new Node("Cover");
            var cover = node.AddComponent<Cover>();
            cover.Panel = new Node("Cover Content", node);
            cover.Panel.SetActive(false);
            return cover;
        }
    }

    /// <summary>How to reach a panel: the run it needs, what opens it, and whether the board stays shut after it (the chest room moves on to the next level).</summary>
    private sealed record Case(Type Panel, Func<GameRun> Start, Action<GameRun> Open, bool BoardShutAfter = false);

    /// <summary>
    /// The panel is opened by the start option while the game boots, so the opening step is empty.
    /// T is the type the scenario expects on top of the stack.
    /// </summary>
    private static Case Makers<T>(string open, bool shutAfter = false) where T : GameScreen =>
        new(typeof(T), () => new GameRun(new GameOptions { Open = open }).Boot(), _ => { }, shutAfter);

    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["collection"] = Makers<CollectionManager>("collection"),
        ["chest room"] = Makers<NineBoxes>("chest", shutAfter: true),
        ["fill box"] = Makers<FillBoxManager>("fillbox"),
        ["daily reward"] = Makers<DailyRewardManager>("daily"),
        ["reminder notice"] = Makers<PushNotificationNotice>("reminders"),
        ["rate prompt"] = Makers<RateReviewManager>("rate"),
        ["achievements"] = Makers<AchievementManager>("achievements"),
        ["settings"] = Makers<SettingsPanel>("settings"),
        ["consent, over the settings"] = Makers<ConsentDialog>("consent"),
        ["quit dialog"] = new(typeof(QuitDialog), () => new GameRun().Boot(), r => r.Host.PressBack()),
        ["not saving"] = new(typeof(SaveNotice), () => new GameRun(beforeStart: () => SaveStatus.Report("cannot write")).Boot(), _ => { }),
        ["rewarded video"] = new(typeof(RewardedVideoOverlay), () => new GameRun(device: DevicePlatform.Android).Boot(), r =>
        {
            // Without a loaded video the request would be refused and the overlay would never
            // open.
            Assert.True(r.Host.RunUntil(() => AdSdk.IsLoaded(AdManager.rewardedAdUnitId), 5), "no video loaded");
            AdManager.ShowRewardedAd(_ => { }, _ => { });
        }),
    };

    /// <summary>
    /// Hands out the names and not the cases, since xUnit cannot serialise the delegates in them;
    /// the test looks its case up by name.
    /// </summary>
    public static TheoryData<string> Names => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(Names))]
    public void APanelCoveredThenBackedOutOfLeavesTheStackAndTheBoardAsItFoundThem(string name)
    {
        var c = Cases[name];
        using var run = c.Start();
        c.Open(run);
        var screens = GameScreenManager.instance!;
        // Some panels come up a while after booting, so frames are run until the top of the stack
        // has exactly the expected type.
        Assert.True(run.Host.RunUntil(() => screens.Top?.GetType() == c.Panel, 5), name + " never opened");
        run.Host.WaitUntilStill(screens.Top!.Node);
        var level = LevelManager.instance!;
        var panel = screens.Top!;
        // All that lies below the panel: the settings for "consent, over the settings", nothing
        // for a panel opened alone.
        var under = screens.screenList.Take(screens.screenList.Count - 1).ToArray();
        Assert.True(level.DisableInput, "the board takes input under " + name);

        var cover = Cover.Make();
        cover.Open();
        // The order counts here, from the oldest panel to the newest.
        Assert.Equal(under.Append(panel).Append(cover), screens.screenList);
        Assert.True(level.DisableInput);

        run.Host.PressBack();
        Assert.Equal(under.Append(panel), screens.screenList);
        Assert.True(level.DisableInput, "closing the cover gave the board back while " + name + " is open");

        run.Host.PressBack();
        run.Host.RunFrames(3);
        Assert.Equal(under, screens.screenList);
        // The board stays shut if something is still open underneath, as with consent over the
        // settings, or if the level is moving on, as after the chest room. In the other cases it
        // must take input again.
        Assert.Equal(under.Length > 0 || c.BoardShutAfter, level.DisableInput);
    }

    [Theory]
    [InlineData("CollectionButton", typeof(CollectionManager))]
    [InlineData("AchievementsButton", typeof(AchievementManager))]
    public void ASideButtonOpensItsOwnPanelAndNoOther(string button, Type panel)
    {
        using var run = new GameRun().Boot();
        // The side buttons depend on the level reached, so it is stored first and the scene is
        // then loaded again to show them.
        DataStorage.SetCurrentLevel(LevelsData.achievementsRevealLevel);
        LevelDriver.Reload(run);
        run.Host.Tap(button);
        run.Host.WaitUntil(() => GameScreenManager.instance!.screenList.Count > 0, "the panel to open");
        Assert.Equal(panel, Assert.Single(GameScreenManager.instance!.screenList).GetType());
    }

    [Fact]
    public void ClosingAPanelUnderAnotherTakesOnlyThatOneOff()
    {
        using var run = new GameRun().Boot();
        var screens = GameScreenManager.instance!;
        var level = LevelManager.instance!;
        run.Host.Tap("SettingsButton");
        var settings = Assert.IsType<SettingsPanel>(screens.Top);
        var cover = Cover.Make();
        cover.Open();

        // Closed directly, because the back key would reach the cover on top instead.
        settings.Close();
        Assert.Equal(new GameScreen[] { cover }, screens.screenList);
        Assert.True(level.DisableInput);
        // The panel leaves the stack at once, but its node is hidden when its closing movement
        // ends.
        run.Host.WaitUntilStill(run.Host.Get("SettingsPanel"));
        Assert.False(run.Host.Get("SettingsPanel").ActiveSelf);

        run.Host.PressBack();
        Assert.Empty(screens.screenList);
        Assert.False(level.DisableInput);
        // The press was used up by the cover, so it must not open the quit dialog too.
        Assert.False(run.Host.Get("QuitDialog").ActiveSelf);
    }

    [Fact]
    public void AVideoOverAPanelThatClosesMeanwhileLeavesTheBoardFree()
    {
        using var run = new GameRun(device: DevicePlatform.Android).Boot();
        Assert.True(run.Host.RunUntil(() => AdSdk.IsLoaded(AdManager.rewardedAdUnitId), 5), "no video loaded");
        var screens = GameScreenManager.instance!;
        var level = LevelManager.instance!;
        run.Host.Tap("SettingsButton");
        var settings = Assert.IsType<SettingsPanel>(screens.Top);

        AdManager.ShowRewardedAd(_ => { }, _ => { });
        run.Host.RunFrame();
        var video = Assert.IsType<RewardedVideoOverlay>(screens.Top);
        // The board was already shut by the settings when the video opened. If the video put back
        // the state it had found, the board would stay shut with no panel left to free it.
        settings.Close();
        Assert.Equal(new GameScreen[] { video }, screens.screenList);
        Assert.True(level.DisableInput);

        run.Host.PressBack();
        run.Host.RunFrames(2);
        Assert.Empty(screens.screenList);
        Assert.False(level.DisableInput, "the video gave back the lock of a panel that had gone");
    }
}
