/*
 * Builds the daily calendar's node tree in code and wires it to its manager. Build makes the modal
 * card, then asks Tile for seven tiles and gives them to the manager in day order, since the
 * manager uses the array index as the day number. Tile leaves its state marks hidden, and the
 * manager turns them on later. Build also registers a developer shortcut that opens the calendar
 * in a prepared state.
 */
using System.Numerics;
using Zonkle.Platform;

namespace Zonkle;

/// <summary>Builds the daily calendar: seven day tiles, the seventh wide.</summary>
internal static class DailyRewardLayout
{
    public static DailyRewardManager Build(LevelManager level)
    {
        RegisterOpener();
        var canvas = Ui.Canvas("Daily Reward Canvas", 46);
        var (root, card, group) = Ui.Modal(canvas, "DailyReward", new Vector2(960, 1420));
        var manager = root.AddComponent(new DailyRewardManager { panel = root, levelManager = level, collectionManager = level.collectionManager });
        manager.myAnimator = Ui.ShowHideAnimator(root, card.Node, group);
        Ui.Band(card, Palette.Green, "DAILY REWARD", new Vector2(860, 130), 82).Outlined(Palette.LabelOutline(Palette.Green));
        Ui.Text(card.Node, "Subtitle", "Come back every day for a gift!", Ui.TopCenter, new Vector2(0, 235), new Vector2(880, 70), 44, Palette.PanelTextSoft);
        var items = new DailyRewardItem[7];
        for (var i = 0; i < 7; i++)
        {
            var wide = i == 6;
            // The first six tiles form two rows of three, with columns at -300, 0 and 300 and rows
            // at 470 and 830: index 4 gives 4 % 3 = 1 and 4 / 3 = 1, so (0, 830). The seventh sits
            // alone below them.
            var pos = wide ? new Vector2(0, 1180) : new Vector2(-300 + 300 * (i % 3), 470 + 360 * (i / 3));
            var size = wide ? new Vector2(880, 300) : new Vector2(280, 340);
            items[i] = Tile(card.Node, i, pos, size);
        }
        // Must be set before the manager is first enabled, because OnEnable prepares the tiles
        // only once.
        manager.dailyRewardItems = items;
        Ui.Button(card.Node, "CloseButton", "X", Ui.TopRight, new Vector2(-70, 70), new Vector2(96, 96), Palette.Red, manager.Close, 52, ImageShape.Circle);
        return manager;
    }

    private static DailyRewardItem Tile(Node card, int day, Vector2 pos, Vector2 size)
    {
        var bg = Ui.Image(card, "Day" + (day + 1), Ui.TopCenter, pos, size, day == 6 ? Palette.LastDayTile : Palette.DayTile, ImageShape.Rounded, 36);
        bg.RaycastTarget = false;
        bg.OutlineWidth = 8;
        var dayText = Ui.Text(bg.Node, "DayText", "Day", Ui.TopCenter, new Vector2(0, day == 6 ? 32 : 40), new Vector2(size.X, 60), 46, Palette.PanelText);
        var gem = Ui.Image(bg.Node, "GemIcon", Ui.Center, new Vector2(0, -35), new Vector2(110, 110), Color.White);
        gem.Sprite = GameSceneHud.GemIcon;
        gem.RaycastTarget = false;
        var prize = Ui.Image(bg.Node, "PrizeImage", Ui.Center, new Vector2(0, day == 6 ? -22 : -32), new Vector2(day == 6 ? 120 : 110, day == 6 ? 120 : 110), Color.White, ImageShape.Rounded, 24);
        prize.RaycastTarget = false;
        var prizeCaption = Ui.Text(prize.Node, "Caption", "", Ui.Center, Vector2.Zero, new Vector2(110, 100), 26);
        prize.Node.SetActive(false);
        var amount = Ui.Text(bg.Node, "AmountText", "", Ui.BottomCenter, new Vector2(0, day == 6 ? -52 : -118), new Vector2(size.X, 60), 44, Palette.PanelText);
        // The component comes before the button because the button's handler is item.Claim; the
        // three state nodes are filled in below once they exist.
        var item = bg.Node.AddComponent(new DailyRewardItem { day = (RewardDays)day, rewardDayText = dayText, rewardAmountText = amount, background = bg, prizeImage = prize, prizeCaption = prizeCaption });
        // Both tile widths give 240 here, as 280 - 30 = 250 and 880 - 30 = 850 are above the cap.
        var claim = Ui.Button(bg.Node, "ClaimButton", "CLAIM", Ui.BottomCenter, new Vector2(0, -42), new Vector2(Math.Min(240, size.X - 30), 72), Palette.Green, item.Claim, 42);
        var pulse = claim.Node.AddComponent<Animator>();
        // One sine period per loop: the scale is 1.06 at t = 0.25, 0.94 at 0.75 and 1 at both
        // ends, so the loop has no jump.
        pulse.Clip("pulse").Add(0, 1f, t => claim.Node.LocalScale = new Vector3(1 + 0.06f * MathF.Sin(t * MathF.PI * 2)), Ease.Linear).Loop = true;
        pulse.DefaultClip = "pulse";
        claim.Node.SetActive(false);
        var tomorrow = Ui.Text(bg.Node, "TomorrowText", "TOMORROW", Ui.BottomCenter, new Vector2(0, -45), new Vector2(size.X, 60), 38, Palette.BlueText);
        tomorrow.Node.SetActive(false);
        var done = Ui.Image(bg.Node, "CompleteText", Ui.Center, Vector2.Zero, new Vector2(size.X, size.Y), Palette.DeepPurple.WithAlpha(0.45f), ImageShape.Rounded, 36);
        done.RaycastTarget = false;
        var check = Ui.Image(done.Node, "Check", Ui.Center, new Vector2(0, -35), new Vector2(110, 110), Palette.Green, ImageShape.Circle);
        check.OutlineColor = Color.White;
        check.OutlineWidth = 6;
        Ui.Text(check.Node, "Tick", "OK", Ui.Center, Vector2.Zero, new Vector2(110, 110), 48, Color.White).Outlined(Palette.LabelOutline(Palette.Green));
        Ui.Text(done.Node, "Done", "CLAIMED", Ui.BottomCenter, new Vector2(0, -45), new Vector2(size.X, 60), 38, Color.White).Outlined();
        done.Node.SetActive(false);
        item.claimButton = claim.Node;
        item.tomorrowText = tomorrow.Node;
        item.completeText = done.Node;
        // a prize tile shows its picture instead of the gem
        gem.Node.AddComponent(new HideWhenActive { other = prize.Node });
        return item;
    }

    private static void RegisterOpener() =>
        DevOpen.Register("daily", level =>
        {
            if (level.dailyRewardManager == null) return;
            // A calendar still at index 0 is moved to index 2, so days 1 and 2 show as claimed and
            // day 3 is today.
            if (DailyRewardManager.LoadCurrentDay() == 0) DailyRewardManager.SaveCurrentDay(2);
            // Comes after SaveCurrentDay, which stamps the last play as now and would undo this
            // move to yesterday.
            DataStorage.SetLastPlayedTime(DataStorage.PackLocalTime(Clock.Now.AddDays(-1)));
            level.dailyRewardManager.Node.SetActive(true);
        });
}
