/*
 * Follows the seven-day reward calendar from the start of a level to a claim, and the reminder
 * notice that comes after the first one. Whether the calendar opens is decided during a level
 * start from the stored level, last played time, reward day and notice flag, so the tests write
 * these, set the clock where needed and reload. Claims are made with the tile's button, the X or
 * the back key, and are checked on the tiles, in DataStorage and in LocalNotifications. The stored
 * day counts claims from zero, so a stored 3 means that tile index 3, "Day 4", is next.
 */
using Zonkle.Platform;
using static Zonkle.Tests.Rewards.RewardRun;

namespace Zonkle.Tests.Rewards;

[Collection("Statics")]
public sealed class DailyRewardTests
{
    private static DailyRewardManager Daily => Level.dailyRewardManager!;

    /// <summary>Loads the level again (the makers' R) and waits until its calendar has come in.</summary>
    private static void ReloadToCalendar(GameRun run)
    {
        // The same scene is loaded again, so its name cannot tell the new one from the old; the
        // load count can.
        var loads = SceneManager.LoadCount;
        run.Host.PressKey("R");
        run.WaitForScene(ZonkleGame.GameScene, loads);
        run.Host.WaitUntilOpen(() => Daily.Node.ActiveSelf, Daily.Node);
    }

    private static void PlayedOn(DateTime day) => DataStorage.SetLastPlayedTime(DataStorage.PackLocalTime(day));

    /// <summary>
    /// The first row opens on the same date because the notice has not been shown; after it, a
    /// later date is needed. From 31 December to 5 January the day of the year gets smaller, so
    /// comparing that number alone would fail. A stored 7 means that all seven days are claimed.
    /// </summary>
    public static TheoryData<string, int, bool, string, string, int, bool> Openings => new()
    {
        // case, level, notice shown, last played, now, stored day, opens
        { "before the notice, every start", 8, false, "2026-03-10 09:00", "2026-03-10 12:00", 2, true },
        { "below the reveal level", 7, false, "2026-03-09 09:00", "2026-03-10 12:00", 0, false },
        { "second start on the same day", 9, true, "2026-03-10 09:00", "2026-03-10 23:59", 1, false },
        { "a missed week costs nothing", 9, true, "2026-03-02 09:00", "2026-03-10 08:00", 3, true },
        { "31 December, back on 5 January", 9, true, "2026-12-31 22:00", "2027-01-05 10:00", 4, true },
        { "after the seventh claim", 9, true, "2026-03-01 09:00", "2026-03-10 12:00", 7, false },
    };

    [Theory]
    [MemberData(nameof(Openings))]
    public void TheCalendarOpensOnALaterLocalDateWhileDaysAreLeft(string name, int level, bool noticeShown, string last, string now, int day, bool opens)
    {
        using var run = new GameRun().Boot();
        // Makes the table's dates parse the same way whatever the machine's language.
        var culture = System.Globalization.CultureInfo.InvariantCulture;
        DataStorage.SetCurrentLevel(level);
        if (noticeShown) DataStorage.SetNotificationStatus();
        Prefs.SetInt("zonkle.currentRewardDay", day);
        PlayedOn(DateTime.Parse(last, culture));
        // Parse leaves the kind unspecified. This marks the time as local without shifting the
        // hour.
        run.Clock.Current = DateTime.SpecifyKind(DateTime.Parse(now, culture), DateTimeKind.Local);
        // ReloadToCalendar is not used here because it waits for an open calendar, which some rows
        // never get.
        var loads = SceneManager.LoadCount;
        run.Host.PressKey("R");
        run.WaitForScene(ZonkleGame.GameScene, loads);
        LevelDriver.WaitBuilt(run);
        Assert.True(opens == Daily.Node.ActiveSelf, name);
        // The stored day is also the index of the tile that can be claimed.
        if (opens) Assert.True(Daily.dailyRewardItems[day].claimButton!.ActiveSelf, name);
    }

    [Fact]
    public void AClaimPaysTheDayMarksTheTilesAndTheNextLevelStartThatDayDoesNotReopen()
    {
        using var run = new GameRun().Boot();
        DataStorage.SetNotificationStatus();
        DataStorage.SetCurrentLevel(10);
        Prefs.SetInt("zonkle.currentRewardDay", 3);
        // Three days away and not one: a gap neither resets nor skips the next reward.
        PlayedOn(run.Clock.Now.AddDays(-3));
        ReloadToCalendar(run);
        Assert.True(Daily.Node.ActiveSelf);
        var items = Daily.dailyRewardItems;
        // Each amount is 60 times the day's number, so day 7 holds 420.
        Assert.Equal(new[] { 60, 120, 180, 240, 300, 360, 420 }, items.Select(i => i.rewardAmount));
        Assert.All(items.Take(3), i => Assert.True(i.completeText!.ActiveSelf));
        Assert.True(items[4].tomorrowText!.ActiveSelf);
        Assert.Equal("Day 4", items[3].rewardDayText!.Text);

        var gems = DataStorage.GetCurrentGems();
        run.Host.Tap(items[3].claimButton!);
        // The second tap must not claim day 5 as well: the stored day goes from 3 to 4 only.
        run.Host.Tap(items[3].claimButton!);
        Assert.Equal(4, DailyRewardManager.LoadCurrentDay());
        Assert.True(items[3].completeText!.ActiveSelf);
        // day 4 gives the first marked board skin, worn at once, and no gems
        var skin = Assert.IsType<PuzzleTheme>(items[3].rewardTheme);
        Assert.Equal(ThemeNames.ClassicGold, skin.ThemeName);
        Assert.True(DataStorage.IsPresetUnlocked((int)ThemeNames.ClassicGold));
        Assert.Equal((int)ThemeNames.ClassicGold, DataStorage.GetSelectedPreset());
        Assert.Equal(gems, DataStorage.GetCurrentGems());
        // Searched below the calendar's own node, since other screens have a CloseButton too.
        run.Host.Tap(Daily.Node.SelfAndDescendants().First(n => n.Name == "CloseButton"));
        run.Host.WaitUntil(() => Daily.IsClosed, "the calendar to close");
        Assert.False(Level.DisableInput);
        // Closing after a claim does not claim a further day.
        Assert.Equal(4, DailyRewardManager.LoadCurrentDay());

        // later the same day
        run.Clock.Advance(TimeSpan.FromHours(5));
        LevelDriver.Reload(run);
        Assert.False(Daily.Node.ActiveSelf);
    }

    /// <summary>
    /// With ClassicGold owned only three items remain, so day 7 falls back to its 420 gems. Day 4
    /// still gives a skin there, so the order is not simply the first row moved up by one.
    /// </summary>
    public static TheoryData<string, string, string> ItemWeeks => new()
    {
        // the marked items owned before the week, then what days 4 to 7 give
        { "", "ClassicGold BoxingGlove LegendaryPearlWood Microphone", "four item days: every marked item can be won" },
        { "ClassicGold", "LegendaryPearlWood BoxingGlove Microphone 420", "an owned item is skipped" },
        { "ClassicGold LegendaryPearlWood BoxingGlove Microphone", "240 300 360 420", "all owned: the day's gems" },
    };

    [Theory]
    [MemberData(nameof(ItemWeeks))]
    public void DaysFourToSevenGiveTheNextMarkedItemStillLocked(string owned, string given, string why)
    {
        using var run = new GameRun().Boot();
        DataStorage.SetNotificationStatus();
        DataStorage.SetCurrentLevel(10);
        foreach (var name in owned.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // Each name is tried as a skin first and then as a weapon. A misspelled one makes
            // Enum.Parse throw, so a mistake in the table cannot pass unseen.
            if (Enum.TryParse<ThemeNames>(name, out var t)) DataStorage.UnlockPreset((int)t);
            else DataStorage.UnlockWeapon((int)Enum.Parse<WeaponNames>(name));
        }
        var gave = new List<string>();
        for (var day = 0; day < 7; day++)
        {
            // The clock is not moved. Putting the last start back to yesterday makes each reload
            // count as a new date.
            PlayedOn(run.Clock.Now.AddDays(-1));
            ReloadToCalendar(run);
            Assert.True(Daily.Node.ActiveSelf, why + ": day " + (day + 1));
            var tile = Daily.dailyRewardItems[day];
            var gems = DataStorage.GetCurrentGems();
            run.Host.Tap(tile.claimButton!);
            // Days 1 to 3 are claimed only to bring the calendar on to day 4.
            if (day < 3) continue;
            // the tile says what it gives, and gives it
            if (tile.rewardTheme is { } theme)
            {
                Assert.Equal("NEW SKIN", tile.rewardAmountText!.Text);
                Assert.True(DataStorage.IsPresetUnlocked((int)theme.ThemeName));
                gave.Add(theme.ThemeName.ToString());
            }
            else if (tile.rewardWeapon is { } weapon)
            {
                Assert.Equal("NEW WEAPON", tile.rewardAmountText!.Text);
                Assert.True(DataStorage.IsWeaponUnlocked((int)weapon.weaponName));
                gave.Add(weapon.weaponName.ToString());
            }
            else gave.Add((DataStorage.GetCurrentGems() - gems).ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        Assert.Equal(given, string.Join(' ', gave));
    }

    [Fact]
    public void ClosingWithXShowsTheDayClaimedAndFliesItsGemsBeforeTheCalendarGoes()
    {
        using var run = new GameRun().Boot();
        DataStorage.SetNotificationStatus();
        DataStorage.SetCurrentLevel(10);
        Prefs.SetInt("zonkle.currentRewardDay", 1);
        PlayedOn(run.Clock.Now.AddDays(-1));
        ReloadToCalendar(run);
        var gems = DataStorage.GetCurrentGems();
        var tile = Daily.dailyRewardItems[1];
        run.Host.Tap(Daily.Node.SelfAndDescendants().First(n => n.Name == "CloseButton"));
        // Short enough to fall inside the pause in which the closing calendar still shows its
        // claim.
        run.Host.RunSeconds(0.2f);
        Assert.True(Daily.Node.ActiveSelf, "the calendar went before showing the claim");
        Assert.True(tile.completeText!.ActiveInHierarchy);
        Assert.True(RewardGemFlyer.instance!.InFlight > 0, "no gems fly");
        // The full 120 is in the balance while gems are still flying, so the flight is only for
        // show.
        Assert.Equal(gems + 120, DataStorage.GetCurrentGems());
        // The board already has its input back, although the calendar is still visible.
        Assert.False(Level.DisableInput);
        run.Host.RunSeconds(DailyRewardManager.ClaimedOnCloseSeconds + 0.5f);
        Assert.False(Daily.Node.ActiveSelf);
        // Checked again after the flight, so that a second payment when the calendar goes would be
        // caught.
        Assert.Equal(gems + 120, DataStorage.GetCurrentGems());
    }

    /// <summary>
    /// The button entries are node names and are tapped as they stand; "back key" is picked out in
    /// the test and pressed instead.
    /// </summary>
    public static TheoryData<string> NoticeExits => new() { "DeclineButton", "back key", "AcceptButton" };

    [Theory]
    [MemberData(nameof(NoticeExits))]
    public void ClosingTheFirstCalendarClaimsDayOneAndEveryWayOutOfTheNoticeGivesTheBoardBack(string exit)
    {
        using var run = new GameRun().Boot();
        // At level 8 with the notice not yet shown the calendar opens whatever the last played
        // time, so none is set.
        DataStorage.SetCurrentLevel(8);
        LevelDriver.WaitBuilt(run);
        ReloadToCalendar(run);
        Assert.True(Daily.Node.ActiveSelf);
        var gems = DataStorage.GetCurrentGems();

        // the back key closes the calendar without a claim: day 1 is paid and the notice asks once
        run.Host.PressBack();
        run.Host.WaitUntil(() => Level.pushNotificationNotice!.IsOpen, "the notice to open");
        Assert.Equal(gems + 60, DataStorage.GetCurrentGems());
        Assert.Equal(1, DailyRewardManager.LoadCurrentDay());
        var notice = Level.pushNotificationNotice!;
        Assert.True(notice.IsOpen);
        // The flag is stored when the notice opens, before any answer, so declining or pressing
        // back also uses up the one question.
        Assert.True(DataStorage.IsNotifiactionSet());
        Assert.True(Level.DisableInput);

        if (exit == "back key") run.Host.PressBack();
        else run.Host.Tap(exit);
        run.Host.WaitUntil(() => notice.IsClosed, "the notice to close");
        Assert.False(notice.IsOpen);
        Assert.Empty(GameScreenManager.instance!.screenList);
        Assert.False(Level.DisableInput);
        // Only accepting schedules the four reminders; the other two exits must leave none.
        Assert.Equal(exit == "AcceptButton" ? 4 : 0, LocalNotifications.ScheduledNotifications.Count);
    }

    [Fact]
    public void AcceptingAtElevenAtNightSchedulesFourEveningRemindersFromTheNextDayOnTheDefaultChannel()
    {
        using var run = new GameRun(device: DevicePlatform.Android).Boot();
        // At 23:00 today's 20:20 has passed, so the first reminder falls on 31 December. The
        // others follow two days apart, across the end of the year.
        run.Clock.Current = new DateTime(2026, 12, 30, 23, 0, 0, DateTimeKind.Local);
        Level.ShowPushNotificationsNotice();
        run.Host.Tap("AcceptButton");
        var channel = Assert.Single(LocalNotifications.Channels);
        // Android 8 and later shows a notification only if its channel is registered, so this id
        // must equal the one each reminder carries.
        Assert.Equal(new NotificationChannel("zonkle1001", "Default Channel", "Generic notifications", NotificationImportance.High), channel);
        var scheduled = LocalNotifications.ScheduledNotifications;
        Assert.Equal(LevelManager.ReminderTexts, scheduled.Select(s => s.Notification.Text));
        Assert.Equal(new[] { "2026-12-31 20:20", "2027-01-02 20:20", "2027-01-04 20:20", "2027-01-06 20:20" },
            scheduled.Select(s => s.Notification.FireTime.ToString("yyyy-MM-dd HH:mm", System.Globalization.CultureInfo.InvariantCulture)));
        Assert.All(scheduled, s =>
        {
            Assert.Equal(("zonkle1001", "Zonkle!", "icon_small", "icon_large"), (s.ChannelId, s.Notification.Title, s.Notification.SmallIcon, s.Notification.LargeIcon));
            // No reminder repeats: each of the four fires once.
            Assert.Null(s.Notification.RepeatInterval);
        });
        // On Android a reused id replaces the earlier notification, so four reminders need four
        // different ids.
        Assert.Equal(4, scheduled.Select(s => s.Id).Distinct().Count());
        Assert.False(Level.DisableInput);

        // the notice is asked once per installation
        Level.ShowPushNotificationsNotice();
        Assert.False(Level.pushNotificationNotice!.IsOpen);
    }
}
