/*
 * Builds the achievements interface in code and wires it to one AchievementManager. Build makes
 * the canvas, card and manager first, because the close button, rows, notification and badge all
 * need that manager. Row fills one AchievementData component with its widgets and returns it for
 * the matching manager field, while Notification and Badge fill the manager's remaining fields.
 * The row texts start empty; AchievementManager.Start later calls Init on the rows. The banner and
 * the badge start hidden and are switched on by the manager.
 */
using System.Numerics;
using Zonkle.Platform;

namespace Zonkle;

/// <summary>Builds the achievements panel, its eight rows, the unlock notification and the button's badge.</summary>
internal static class AchievementsLayout
{
    /// <summary>
    /// Distance from one row's top to the next. Eight rows take 1424, so a list starting at 190
    /// ends at 1614, inside the 1680 high card.
    /// </summary>
    private const float RowHeight = 178;

    public static AchievementManager Build(LevelManager level, Node managers)
    {
        // Sort order 42 keeps the panel above the notification, whose canvas uses
        // NotificationSortOrder.
        var canvas = Ui.Canvas("Achievements Canvas", 42);
        var (root, card, group) = Ui.Modal(canvas, "AchievementsPanel", new Vector2(1000, 1680));
        // a little lower than the middle: the gem counter above stays in sight while rewards are collected
        card.Rect.AnchoredPosition = new Vector2(0, 60);
        var band = Ui.Image(card.Node, "Band", Ui.TopCenter, new Vector2(0, 80), new Vector2(1000, 160), Palette.Trophy, ImageShape.Rounded, 56);
        band.RaycastTarget = false;
        var trophy = Ui.Image(band.Node, "Trophy", new Vector2(0, 0.5f), new Vector2(110, 0), new Vector2(110, 110), Color.White);
        trophy.Sprite = "Icons/trophy.png";
        trophy.RaycastTarget = false;
        var heading = Ui.Text(band.Node, "Title", "ACHIEVEMENTS", Ui.Center, new Vector2(10, 0), new Vector2(640, 110), 74).Outlined(Palette.LabelOutline(band.Color));
        heading.Shadow = true;

        // The manager sits on the canvas, not on the panel root that IsOpen checks, so hiding the
        // panel does not deactivate the node that runs the notification timer.
        var manager = canvas.AddComponent(new AchievementManager { achievemenetsPanel = root });
        manager.myAnimator = Ui.ShowHideAnimator(root, card.Node, group);
        Ui.Button(card.Node, "CloseButton", "X", Ui.TopRight, new Vector2(-80, 80), new Vector2(100, 100), Palette.Red, manager.Close, 54,
            ImageShape.Circle);

        var list = Ui.Node(card.Node, "Rows", Ui.TopCenter, new Vector2(0, 190), new Vector2(940, RowHeight * 8));
        // With the pivot on the top edge, 190 measures to the top of the list and row positions
        // count down from there.
        list.GetComponent<UiRect>()!.Pivot = new Vector2(0.5f, 0);
        // The number is the place from the top and differs from the order in
        // AchievementManager.Rows. A field left null would drop out of Rows silently, but Advance
        // would fail on it through Row(kind).
        manager.blast = Row<BlastAchievement>(list, 0, level, manager);
        manager.hit = Row<HitAchievement>(list, 1, level, manager);
        manager.manyPieces = Row<ManyPiecesAchievement>(list, 2, level, manager);
        manager.animalHunter = Row<AnimalHunterAchievement>(list, 3, level, manager);
        manager.alphabet = Row<AlphabetAchievement>(list, 4, level, manager);
        manager.puzzleHero = Row<PuzzleHeroAchievement>(list, 5, level, manager);
        manager.adParty = Row<AdPartyAchievement>(list, 6, level, manager);
        manager.realBlast = Row<RealBlastAchievement>(list, 7, level, manager);

        Notification(manager);
        Badge(level, manager);
        DevOpen.Register("achievements", () => OpenForMakers(level, manager));
        return manager;
    }

    /// <summary>The makers' option: rows at different stages (on a fresh ladder only), an unlock, then the panel.</summary>
    private static void OpenForMakers(LevelManager level, AchievementManager manager)
    {
        // A single stored stage or step makes this false, so existing progress is not overwritten.
        // The values written below count too: a second use only opens the panel.
        var fresh = AchievementData.TitleTexts.All(t =>
            DataStorage.GetAchievementProgressStage(t) == 0 && DataStorage.GetAchievementProgressSteps(t) == 0);
        if (fresh)
        {
            // These go straight to the store under the achievement titles; rows already loaded do
            // not see them until Init runs again.
            DataStorage.SetAchievementProgressStage("BLAST!", 1);
            DataStorage.SetAchievementProgressSteps("BLAST!", 10);
            DataStorage.SetAchievementProgressSteps("HIT", 37);
            DataStorage.SetAchievementProgressStage("ALPHABET", 1);
            DataStorage.SetAchievementProgressSteps("ALPHABET", 5);
            DataStorage.SetAchievementRewardCollected("ALPHABET");
            DataStorage.SetAchievementProgressStage("PUZZLE HERO", 2);
            DataStorage.SetAchievementProgressSteps("PUZZLE HERO", 3);
            DataStorage.SetAchievementProgressSteps("MANY PIECES", 249);
            // The reload has to come before the step below, which acts on the loaded row: that row
            // must stand at 249 for one more step to complete it.
            foreach (var row in manager.Rows) row.Init();
            manager.manyPieces.IncreaseStep(1); // reaches its target: the notification slides in
        }
        // The badge is a child of this button, so it can be seen after the panel closes only if
        // the button is active.
        level.achievementsButton?.SetActive(true);
        manager.ShowAchievements();
    }

    private static T Row<T>(Node list, int index, LevelManager level, AchievementManager manager) where T : AchievementData, new()
    {
        // Positions are row centres: index 2 lies at 2 * 178 + 89 = 445. The row is drawn 14 lower
        // than its slot, which leaves the gap to its neighbour.
        var row = Ui.Image(list, "Row_" + typeof(T).Name.Replace("Achievement", "", StringComparison.Ordinal), Ui.TopCenter,
            new Vector2(0, index * RowHeight + RowHeight / 2), new Vector2(940, RowHeight - 14), Color.White, ImageShape.Rounded, 30);
        row.RaycastTarget = false;
        var n = row.Node;
        // Text positions are centres too. The title spans 170 to 610 and the description 175 to
        // 735, which is where the collect button begins (940 - 110 - 95), so a wider description
        // would run under the button.
        var title = Ui.Text(n, "TitleText", "", Ui.TopLeft, new Vector2(390, 38), new Vector2(440, 56), 44, Palette.PanelText, TextAlign.Left);
        var description = Ui.Text(n, "DescriptionText", "", Ui.TopLeft, new Vector2(455, 84), new Vector2(560, 44), 30,
            Palette.PanelTextSoft, TextAlign.Left);
        var stage = Ui.Text(n, "CurrentStageText", "", Ui.TopLeft, new Vector2(615, 40), new Vector2(210, 44), 28,
            Palette.PanelAccentText, TextAlign.Right);

        // the bar is laid out in its own units (155 wide when full) and drawn scaled up
        var barHolder = Ui.Node(n, "ProgressBarHolder", Ui.TopLeft, new Vector2(30, 128), new Vector2(155, 12));
        barHolder.GetComponent<UiRect>()!.Pivot = new Vector2(0, 0.5f);
        // Scaled, the full bar is 155 * 3.3 = 511.5 wide and runs from 30 to about 541. The
        // progress text, 510 wide around 285, covers the same stretch; change both together.
        barHolder.LocalScale = new Vector3(3.3f, 2.6f, 1);
        var track = Ui.Image(barHolder, "Track", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(155, 12), Palette.ProgressTrack, ImageShape.Rounded, 3);
        track.Rect.Pivot = new Vector2(0, 0.5f);
        track.RaycastTarget = false;
        var bar = Ui.Image(barHolder, "ProgressBar", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(12, 12), Palette.Amber, ImageShape.Rounded, 3);
        // The left pivot pins the bar's start to the track's, so a greater width extends it to the
        // right only.
        bar.Rect.Pivot = new Vector2(0, 0.5f);
        bar.RaycastTarget = false;
        var progress = Ui.Text(n, "ProgressText", "", Ui.TopLeft, new Vector2(285, 128), new Vector2(510, 34), 26, Palette.PanelText, TextAlign.Center);

        var data = n.AddComponent(new T
        {
            titleText = title, descriptionText = description, currentStageText = stage, progressBar = bar,
            progressText = progress, levelManager = level, manager = manager,
        });
        // The button needs data.CollectReward as its handler, so the component is created first
        // and receives its button and reward text afterwards.
        var collect = Ui.Button(n, "CollectButton", "", new Vector2(1, 0.5f), new Vector2(-110, 0), new Vector2(190, 120), Palette.Green,
            data.CollectReward);
        // the gem keeps to the left so a four-digit amount never runs into it
        var gem = Ui.Image(collect.Node, "GemIcon", new Vector2(0, 0.5f), new Vector2(30, 0), new Vector2(48, 48), Color.White);
        gem.Sprite = GameSceneHud.GemIcon;
        gem.RaycastTarget = false;
        // Measured from the button's centre, the text spans -27 to 87 and the gem -89 to -41, so
        // 14 units stay free between them.
        var reward = Ui.Text(collect.Node, "RewardText", "", Ui.Center, new Vector2(30, 0), new Vector2(114, 70), 40);
        reward.Shadow = true;
        reward.Outlined(Palette.LabelOutline(Palette.Green));
        data.rewardText = reward;
        data.collectButton = collect;
        var collected = Ui.Text(n, "CollectedText", "COLLECTED", new Vector2(1, 0.5f), new Vector2(-110, 0), new Vector2(200, 70), 34,
            Palette.GreenText);
        // The label shares the collect button's place, so it starts hidden to keep the two from
        // overlapping.
        collected.Node.SetActive(false);
        data.collectedText = collected.Node;

        // a medal on the left of every row
        var medal = Ui.Image(n, "Medal", new Vector2(0, 0), new Vector2(120, 62), new Vector2(84, 84), Color.White);
        medal.Sprite = "Icons/trophy.png";
        medal.RaycastTarget = false;
        return data;
    }

    public const int NotificationSortOrder = 32;
    /// <summary>
    /// Resting height of the banner's centre. Both slides are computed from it, so changing it
    /// moves them along.
    /// </summary>
    private const float NotificationY = 330;

    private static void Notification(AchievementManager manager)
    {
        // over the level and its reward panel, under every screen that opens on top; below the top bar,
        // so the level bar and the gems stay in sight, and opaque, so nothing shows through its words
        var canvas = Ui.Canvas("Notification Canvas", NotificationSortOrder);
        var banner = Ui.Image(canvas, "AchievementNotification", Ui.TopCenter, new Vector2(0, NotificationY), new Vector2(880, 170),
            Palette.DarkBanner, ImageShape.Rounded, 44);
        banner.Shadow = true;
        banner.OutlineColor = Palette.Highlight;
        // The whole banner is the button, which is why the trophy and the gem on it are not
        // raycast targets.
        var button = banner.Node.AddComponent<UiButton>();
        button.OnClick += manager.Hide;
        var icon = Ui.Image(banner.Node, "Trophy", new Vector2(0, 0.5f), new Vector2(95, 0), new Vector2(120, 120), Color.White);
        icon.Sprite = "Icons/trophy.png";
        icon.RaycastTarget = false;
        var name = Ui.Text(banner.Node, "AchievementNameText", "", Ui.Center, new Vector2(40, -28), new Vector2(640, 70), 48, Palette.Highlight);
        name.Shadow = true;
        // the amount starts beside its gem, however long it is
        var reward = Ui.Text(banner.Node, "AchievementRewardText", "", Ui.Center, new Vector2(210, 38), new Vector2(400, 56), 42, align: TextAlign.Left);
        var gem = Ui.Image(banner.Node, "GemIcon", Ui.Center, new Vector2(-30, 38), new Vector2(54, 54), Color.White);
        gem.Sprite = GameSceneHud.GemIcon;
        gem.RaycastTarget = false;
        // Both animations fade this group, so the banner and its children change opacity together.
        var group = banner.Node.AddComponent<UiGroup>();
        var a = banner.Node.AddComponent<Animator>();
        // The slides run even while game time is slowed or stopped; the wait before the automatic
        // hide counts game time.
        a.UnscaledTime = true;
        // Drops from 210 to 330. ShowNotification activates the banner before it fires this
        // trigger, because the hide animation leaves the node inactive.
        a.OnTrigger("show").UiMove(banner.Rect, new Vector2(0, NotificationY - 120), new Vector2(0, NotificationY), 0.4f, ease: Ease.OutBack).Alpha(group, 0, 1, 0.2f);
        // Deactivation at 0.36 comes just after the 0.35 slide and fade, so the movement is seen
        // to its end and NotificationVisible turns false only then.
        a.OnTrigger("hide").UiMove(banner.Rect, new Vector2(0, NotificationY), new Vector2(0, NotificationY - 120), 0.35f, ease: Ease.InQuad).Alpha(group, 1, 0, 0.35f)
            .SetActive(banner.Node, false, 0.36f);
        banner.Node.SetActive(false);
        manager.notification = banner.Node;
        manager.notificationAnimator = a;
        manager.achievementNameText = name;
        manager.achievementRewardText = reward;
    }

    private static void Badge(LevelManager level, AchievementManager manager)
    {
        var button = level.achievementsButton;
        // Without a button completedBullet stays null, which the manager allows for with its
        // null-conditional calls.
        if (button == null) return;
        // the side button opens this panel
        var ui = button.GetComponent<UiButton>();
        if (ui != null) ui.OnClick += manager.ShowAchievements;
        var badge = Ui.Image(button, "CompletedBullet", Ui.TopRight, new Vector2(-14, 14), new Vector2(48, 48), Palette.Red, ImageShape.Circle);
        badge.OutlineColor = Color.White;
        // The badge covers a corner of the button, and taps there should still reach the button.
        badge.RaycastTarget = false;
        Ui.Text(badge.Node, "Mark", "!", Ui.Center, Vector2.Zero, new Vector2(48, 48), 36);
        badge.Node.SetActive(false);
        manager.completedBullet = badge.Node;
    }
}
