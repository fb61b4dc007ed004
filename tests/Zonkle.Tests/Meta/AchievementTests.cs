/*
 * Checks how achievement steps are counted, stored, announced and paid. A test typically boots a
 * game, writes steps or a stage to DataStorage and reloads the level so that the
 * AchievementManager picks them up. It then calls IncreaseStep or taps a row's collect button, and
 * looks at the notification, the badge, the rows and the stored values. Storage goes by titles
 * such as "BLAST!", while the rows are found by node names such as "Row_Blast". The PUZZLE HERO
 * tests work through the run's clock instead, since that achievement counts days.
 */
using Zonkle.Platform;

namespace Zonkle.Tests.Meta;

/// <summary>
/// Achievements, storage and the device counters are statics, so these tests must not run beside
/// others that use them; a shared collection makes xUnit run them in turn.
/// </summary>
[Collection("Statics")]
public sealed class AchievementTests
{
    /// <summary>
    /// Looked up at each use, so after a reload the tests see the manager of the current scene and
    /// not one they held from before.
    /// </summary>
    private static AchievementManager Manager => AchievementManager.instance ?? throw new InvalidOperationException("no achievements");

    /// <summary>A game at level 7 (the achievements button shows) with the given progress stored before the scene loads.</summary>
    private static GameRun At(Action? store = null)
    {
        // The order counts: boot first, then store, then reload, because the rows take up their
        // stored progress when the scene loads. The level is set before store runs, so a test may
        // still override it.
        var run = new GameRun().Boot();
        DataStorage.SetCurrentLevel(LevelsData.achievementsRevealLevel);
        store?.Invoke();
        LevelDriver.Reload(run);
        return run;
    }

    /// <summary>
    /// The kind is the node's spelling, not the stored title: "Blast" here, "BLAST!" in
    /// DataStorage.
    /// </summary>
    private static Node RowNode(string kind) => SceneManager.Find("Row_" + kind) ?? throw new InvalidOperationException("no row " + kind);

    /// <summary>
    /// The search starts at the row, as the label names are the same from row to row.
    /// </summary>
    private static string Label(string kind, string label) => RowNode(kind).FindDeep(label)!.GetComponent<UiText>()!.Text;

    /// <summary>
    /// Needs a level at which the achievements button shows, which At provides. Opening also counts
    /// as having seen the news, so the badge has to be checked before this call.
    /// </summary>
    private static void OpenPanel(GameRun run)
    {
        run.Host.Tap("AchievementsButton");
        run.Host.WaitUntilOpen(() => Manager.IsOpen, Manager.Node);
        Assert.True(Manager.IsOpen);
    }

    /// <summary>
    /// The target is 250: 240 + 30 would be 270, and the 20 steps over it are lost. The following 5
    /// find the stage complete and change nothing, so the notification count stays at 1.
    /// </summary>
    [Fact]
    public void StepsBeyondTheTargetAreDroppedWithOneNotificationAndTheBadge()
    {
        using var run = At(() => DataStorage.SetAchievementProgressSteps("MANY PIECES", 240));
        Assert.False(Manager.completedBullet!.ActiveSelf);

        Manager.manyPieces.IncreaseStep(30);
        Manager.manyPieces.IncreaseStep(5); // a later find while the stage is complete does not count

        Assert.Equal(250, DataStorage.GetAchievementProgressSteps("MANY PIECES"));
        Assert.Equal(1, Manager.NotificationsShown);
        Assert.True(Manager.NotificationVisible);
        Assert.Equal("MANY PIECES Unlocked.", Manager.achievementNameText!.Text);
        Assert.Equal("+ 50", Manager.achievementRewardText!.Text);
        Assert.True(Manager.completedBullet.ActiveSelf);

        // the next stage starts from zero only once collected
        LevelDriver.Reload(run);
        // This is a new manager after the reload, so the badge is on because of the stored steps
        // and not because it was left on.
        Assert.True(Manager.completedBullet!.ActiveSelf);
        Assert.Equal("250 / 250", Manager.manyPieces.progressText!.Text);
    }

    /// <summary>
    /// With five seconds per notification, the first unlock is at 0 s and the second at 3 s. The
    /// checks fall at 5.5 s, when the first would have run out, and at 8.5 s, when the second has
    /// had 5.5 s.
    /// </summary>
    [Fact]
    public void ASecondUnlockWithinFiveSecondsKeepsItsNotificationForFullFiveSeconds()
    {
        using var run = At(() =>
        {
            // Both are one step short: the first stage of BLAST! needs 8 steps and that of HIT
            // needs 50.
            DataStorage.SetAchievementProgressSteps("BLAST!", 7);
            DataStorage.SetAchievementProgressSteps("HIT", 49);
        });
        Manager.blast.IncreaseStep(1);
        run.Host.RunSeconds(3);
        Manager.hit.IncreaseStep(1);
        Assert.Equal("HIT Unlocked.", Manager.achievementNameText!.Text);

        run.Host.RunSeconds(AchievementManager.NotificationSeconds - 3 + 0.5f); // past the first unlock's notice
        Assert.True(Manager.NotificationVisible);
        run.Host.RunSeconds(AchievementManager.NotificationSeconds - 2.5f + 0.5f);
        Assert.False(Manager.NotificationVisible);
    }

    [Fact]
    public void TheOpenPanelLeavesTheGemCounterInSightForItsPayments()
    {
        using var run = At();
        OpenPanel(run);
        run.Host.WaitUntilStill(Manager.Node);
        var card = SceneManager.Find("AchievementsPanel")!.FindDeep("Card")!.GetComponent<UiRect>()!.ScreenRect;
        var counter = GemAmount.instance!.gemAmountText!.Node.Parent!.GetComponent<UiRect>()!.ScreenRect;
        // Y grows downwards, so the card's top edge must be at or beyond the counter's bottom
        // edge.
        Assert.True(card.Y >= counter.YMax, $"the panel top {card.Y} covers the gem counter down to {counter.YMax}");
        Assert.True(card.YMax <= Canvas.ReferenceHeight, "the panel runs off the screen");
    }

    [Fact]
    public void TheNotificationIsOpaqueBelowTheTopBarAndUnderOpenScreens()
    {
        using var run = At(() => DataStorage.SetAchievementProgressSteps("HIT", 49));
        Manager.hit.IncreaseStep(1);
        // Measured only once shown, so the rectangles below are those the player sees.
        run.Host.WaitUntilShown("AchievementNotification");
        var banner = run.Host.Get("AchievementNotification");
        var image = banner.GetComponent<UiImage>()!;
        Assert.Equal(1f, image.Color.A);
        var rect = image.Rect.ScreenRect;
        // the level bar and the gems stay in sight
        foreach (var name in new[] { "TopBar", "GemCounter" })
        {
            var other = run.Host.Get(name).GetComponent<UiRect>()!.ScreenRect;
            Assert.True(rect.Y >= other.YMax, $"the notification top {rect.Y} covers {name} down to {other.YMax}");
        }
        // its gem stands beside the amount, not under it
        var gem = banner.Find("GemIcon")!.GetComponent<UiRect>()!.ScreenRect;
        var amount = banner.Find("AchievementRewardText")!.GetComponent<UiRect>()!.ScreenRect;
        Assert.True(gem.XMax <= amount.X, "the gem overlaps the amount");
        // every screen that opens over the level covers it
        var order = banner.Parent!.GetComponent<Platform.Canvas>()!.SortOrder;
        // A higher SortOrder is drawn on top. Equal orders would leave it open which one covers
        // the other, so the comparison is strict.
        foreach (var name in new[] { "Collection Canvas", "Achievements Canvas", "Daily Reward Canvas", "Settings Canvas", "Quit Canvas" })
            Assert.True(SceneManager.Find(name)!.GetComponent<Platform.Canvas>()!.SortOrder > order, name + " is under the notification");
    }

    [Fact]
    public void EveryRowsStageCountStandsClearOfItsCollectButton()
    {
        using var run = At();
        OpenPanel(run);
        foreach (var row in Manager.Rows)
        {
            // The stage count stands to the left of the button, so its right edge may at most
            // touch the button's left edge. The row's title in the message tells which row failed.
            var stage = row.currentStageText!.Rect.ScreenRect;
            var button = row.collectButton!.Node.GetComponent<UiRect>()!.ScreenRect;
            Assert.True(stage.XMax <= button.X, row.title + ": the stage count runs under the collect button");
        }
    }

    [Fact]
    public void TappingTheNotificationHidesItAtOnce()
    {
        using var run = At(() => DataStorage.SetAchievementProgressSteps("HIT", 49));
        Manager.hit.IncreaseStep(1);
        run.Host.TapWhenShown("AchievementNotification");
        run.Host.WaitUntil(() => !Manager.NotificationVisible, "the notification to go");
        Assert.False(Manager.NotificationVisible);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void TheUnlockVibrationFollowsTheHapticsSwitch(bool haptics, int vibrations)
    {
        using var run = At(() =>
        {
            DataStorage.SetHapticFeedbackSetting(haptics);
            DataStorage.SetAchievementProgressSteps("HIT", 49);
        });
        // VibrationCount is a running total that earlier runs may have raised, so only the
        // difference counts. No frame is run in between: the vibration has to come within
        // IncreaseStep itself.
        var before = Device.VibrationCount;
        Manager.hit.IncreaseStep(1);
        Assert.Equal(vibrations, Device.VibrationCount - before);
    }

    /// <summary>
    /// Stage 1 of BLAST! is 8 steps for 60 gems. Collecting it moves the row on to stage 2, with 0
    /// of 10 steps and 100 gems offered.
    /// </summary>
    [Fact]
    public void CollectingBlastStageOnePaysSixtyNextFrameAndShowsTheNextStage()
    {
        using var run = At(() => DataStorage.SetAchievementProgressSteps("BLAST!", 8));
        OpenPanel(run);
        Assert.False(Manager.completedBullet!.ActiveSelf); // seen: the badge goes out
        Assert.Equal("Stage 1 of 5", Label("Blast", "CurrentStageText"));
        Assert.Equal("8 / 8", Label("Blast", "ProgressText"));
        var gems = DataStorage.GetCurrentGems();

        run.Host.Tap(RowNode("Blast").FindDeep("CollectButton")!);
        // The tap alone is not enough, as the gems are added in the frame that follows.
        run.Host.RunFrame();

        Assert.Equal(gems + 60, DataStorage.GetCurrentGems());
        Assert.Equal("Stage 2 of 5", Label("Blast", "CurrentStageText"));
        // an empty bar is hidden rather than shown as a stub
        Assert.False(RowNode("Blast").FindDeep("ProgressBar")!.ActiveSelf);
        Assert.Equal("0 / 10", Label("Blast", "ProgressText"));
        Assert.Equal("+ 100", Label("Blast", "RewardText"));
        Assert.False(RowNode("Blast").FindDeep("CollectButton")!.GetComponent<UiButton>()!.Interactable);
        // The stored stage counts from zero, so 1 here is what the row shows as stage 2.
        Assert.Equal(1, DataStorage.GetAchievementProgressStage("BLAST!"));

        // a second tap pays nothing more
        run.Host.Tap(RowNode("Blast").FindDeep("CollectButton")!);
        // Long enough for a late second payment to show up.
        run.Host.RunSeconds(0.5f);
        Assert.Equal(gems + 60, DataStorage.GetCurrentGems());

        run.Host.PressBack();
        run.Host.WaitUntilStill(Manager.Node);
        Assert.False(Manager.IsOpen);
        // Closing the panel must hand input back to the level, or the board would take no more
        // taps.
        Assert.False(LevelDriver.Level.DisableInput);
    }

    /// <summary>
    /// Stored stage 1 is the second and last one of ALPHABET, and 5 steps complete it. With no
    /// stage to move on to, the row trades its button for the collected text.
    /// </summary>
    [Fact]
    public void TheLastAlphabetStageEndsCollectedForGood()
    {
        using var run = At(() =>
        {
            DataStorage.SetAchievementProgressStage("ALPHABET", 1);
            DataStorage.SetAchievementProgressSteps("ALPHABET", 5);
        });
        OpenPanel(run);
        var gems = DataStorage.GetCurrentGems();
        run.Host.Tap(RowNode("Alphabet").FindDeep("CollectButton")!);
        run.Host.RunFrame();

        Assert.Equal(gems + 140, DataStorage.GetCurrentGems());
        Assert.False(RowNode("Alphabet").FindDeep("CollectButton")!.ActiveSelf);
        Assert.True(RowNode("Alphabet").FindDeep("CollectedText")!.ActiveSelf);
        Assert.True(DataStorage.GetAchievementRewardCollectedStatus("ALPHABET"));

        // Compared with a count taken after collecting, so only a notification caused by the extra
        // step would show.
        var shown = Manager.NotificationsShown;
        Manager.alphabet.IncreaseStep(1);
        Assert.Equal(5, DataStorage.GetAchievementProgressSteps("ALPHABET"));
        Assert.Equal(shown, Manager.NotificationsShown);
        // The steps still stand at 5 of 5 in storage. The badge must stay off all the same,
        // because the reward is marked as collected.
        LevelDriver.Reload(run);
        Assert.False(Manager.completedBullet!.ActiveSelf);
        OpenPanel(run);
        Assert.True(RowNode("Alphabet").FindDeep("CollectedText")!.ActiveSelf);
    }

    /// <summary>
    /// The width is 155 times the done share, with a floor of 12. For 250 steps, 125 gives 77.5,
    /// while 1 would give 0.62 and is raised to 12.
    /// </summary>
    [Theory]
    [InlineData(0, 12f)]
    [InlineData(1, 12f)]
    [InlineData(125, 77.5f)]
    [InlineData(250, 155f)]
    public void TheProgressBarIsAtLeastTwelveAndAtMostOneFiftyFiveWide(int steps, float width)
    {
        using var run = At(() => DataStorage.SetAchievementProgressSteps("MANY PIECES", steps));
        OpenPanel(run);
        var bar = Manager.manyPieces.progressBar!.Rect.SizeDelta;
        Assert.Equal(width, bar.X, 3);
        Assert.Equal(12f, bar.Y);
    }

    /// <summary>
    /// Stored numbers are brought into range on reading: 9999 steps become the stage's 50 and a
    /// full bar of 155. Stage 42 must not lead to an index outside the ladder.
    /// </summary>
    [Fact]
    public void ADamagedStoredProgressIsReadWithinTheLadder()
    {
        using var run = At(() =>
        {
            DataStorage.SetAchievementProgressSteps("HIT", 9999);
            DataStorage.SetAchievementProgressStage("BLAST!", 42);
        });
        Assert.Equal(50, Manager.hit.doneSteps);
        Assert.Equal(155f, Manager.hit.progressBar!.Rect.SizeDelta.X);
        // a stage outside the ladder keeps the row's first content and takes no steps past it
        Manager.blast.IncreaseStep(3);
        Assert.True(Manager.blast.doneSteps <= Manager.blast.totalSteps);
    }

    /// <summary>Each step is one local date at noon; the answer is whether that day's first solved level counts.</summary>
    [Theory]
    [InlineData("2026-03-10", false)]
    [InlineData("2026-03-10,2026-03-10", false)]
    [InlineData("2026-03-10,2026-03-11", true)]
    [InlineData("2026-12-31,2027-01-01", true)]
    [InlineData("2026-03-12,2026-03-11", false)]
    public void PuzzleHeroCountsLaterCalendarDates(string days, bool lastCounts)
    {
        // No reload is needed here, as IsNewReturnDay is called directly and no level is played.
        using var run = new GameRun().Boot();
        var result = false;
        foreach (var day in days.Split(','))
        {
            // Noon keeps each step well inside its local date, and the Local kind keeps the date
            // from being shifted by a conversion.
            run.Clock.Current = DateTime.SpecifyKind(DateTime.Parse(day, System.Globalization.CultureInfo.InvariantCulture).AddHours(12), DateTimeKind.Local);
            // Each call also remembers its day for the next one, so the calls build on each other
            // and the last answer is the one tested. The first day ever does not count, nor does a
            // repeated or an earlier date. The turn of the year does, although its day number is
            // lower.
            result = PuzzleHeroAchievement.IsNewReturnDay();
        }
        Assert.Equal(lastCounts, result);
    }

    [Fact]
    public void PuzzleHeroCountsOncePerDayEvenWhenTheDayStartsWithTheDailyReward()
    {
        using var run = new GameRun().Boot();
        LevelDriver.WaitBuilt(run);
        // The first win on the first day only sets the starting point, and the second on that day
        // adds nothing, so the count is still 0.
        LevelDriver.FindAndBurst(run);
        LevelDriver.Reload(run);
        LevelDriver.FindAndBurst(run); // same day: once at most
        Assert.Equal(0, DataStorage.GetAchievementProgressSteps("PUZZLE HERO"));

        run.Clock.Advance(TimeSpan.FromDays(1));
        // the daily reward was claimed first today: it moves the last-played time
        DataStorage.SetLastPlayedTime(DataStorage.PackLocalTime(run.Clock.Now));
        // The last-played time already says today. The step must still be counted, which requires
        // the achievement to keep its own day apart from that time.
        LevelDriver.Reload(run);
        LevelDriver.FindAndBurst(run);
        Assert.Equal(1, DataStorage.GetAchievementProgressSteps("PUZZLE HERO"));
        Assert.Equal(1, Manager.NotificationsShown); // one step reaches stage 1's target
    }
}
