/*
 * Assembles the playable level scene in code and connects its parts through one LevelManager.
 * Build first creates the UI that the manager's initializer needs, then the manager itself, and
 * then hands that manager to the layout builders, which fill in further references and hook up
 * their buttons. BuildTopBar returns the level counter, stage icons and gem text for this wiring,
 * and BuildFadeOverlay supplies the transition node. Order matters throughout: buttons need their
 * target screens first, and the quit handlers need the finished manager.
 */
using System.Numerics;
using Zonkle.Platform;

namespace Zonkle;

/// <summary>Builds "Game Scene": camera and light, the level screen, panels, quit dialog and fade overlay.</summary>
internal static partial class GameSceneBuilder
{
    public static void Build(Scene scene)
    {
        var camera = BoardCamera.Create();
        camera.ClearColor = Palette.BackdropTop;
        var lightNode = new Node("Directional Light");
        // The angles are in radians: a yaw of about -20 degrees and a pitch of about -31.5
        // degrees.
        lightNode.LocalRotation = Quaternion.CreateFromYawPitchRoll(-0.35f, -0.55f, 0);
        lightNode.AddComponent<Light>();

        var backdrop = Ui.Canvas("Backdrop Canvas", -10);
        // The fill covers the whole canvas, so it must not be a raycast target, or it could take
        // presses meant for the scene.
        Ui.Fill(backdrop, "Backdrop", Palette.BackdropTop, Palette.BackdropBottom).RaycastTarget = false;

        var puzzleContainer = new Node("PuzzleContainer");

        var hud = Ui.Canvas("HUD", 0);
        var (levelText, nextText, icons, gemText, barAnimator) = BuildTopBar(hud);
        var bossCaption = Ui.Text(hud, "BossLevelText", "BOSS LEVEL", Ui.TopCenter, new Vector2(0, 196), new Vector2(560, 80), 62,
            Palette.Highlight);
        bossCaption.Shadow = true;
        bossCaption.Outlined(Palette.BadgeInk);
        bossCaption.Node.SetActive(false);

        // Built before its button, which takes settings.Open as the click handler; the link back
        // to the level follows once the level exists.
        var settings = SettingsLayout.Build();
        var settingsButton = Ui.Button(hud, "SettingsButton", "", Ui.TopLeft, new Vector2(100, 110), new Vector2(124, 124),
            Palette.HudBacking, settings.Open, shape: ImageShape.Circle);
        var gear = Ui.Image(settingsButton.Node, "GearIcon", Ui.Center, Vector2.Zero, new Vector2(84, 84), Color.White);
        gear.Sprite = "Icons/settings.png";
        gear.RaycastTarget = false;
        // Without a Maker, neither the button nor the screen behind it is created.
        if (MyPuzzles.Maker != null) MyPuzzlesButton(hud);

        var quitDialog = QuitDialogLayout.Build(out var confirm, out var cancel);
        var overlay = BuildFadeOverlay();

        var managers = new Node("LevelManager");
        // The initializer runs before AddComponent is called, so these references are already set
        // when the component is attached. The managers added below refer back to this instance.
        var level = managers.AddComponent(new LevelManager
        {
            transitionAnimator = overlay,
            quitDialog = quitDialog,
            levelText = levelText,
            nextLevelText = nextText,
            stageIconImages = icons,
            bossLevelText = bossCaption.Node,
            levelUIAnimator = barAnimator,
        });
        managers.AddComponent(new GameScreenManager { levelManager = level });
        level.collectionManager = managers.AddComponent(new CollectionManager { levelManager = level });
        level.settingsManager = settings;
        settings.levelManager = level;
        // An existing AudioManager is kept, so building the scene again does not add a second one.
        if (AudioManager.instance == null) AudioManager.Create();
        GameSceneLevel.Wire(level, camera, puzzleContainer, hud);
        // Must precede the achievements and collection layouts: it stores their side buttons in
        // the level without click handlers, and those layouts wire them.
        GameSceneHud.Build(level, hud);
        GameSceneHud.RewardPanel(level);
        level.achievementManager = AchievementsLayout.Build(level, managers);
        MemoryLayout.Build(level, hud);
        BuildRewardScreens(level, camera);
        // what the reward screens hand back to the level goes to this scene's level from the start
        if (level.pushNotificationNotice != null) level.pushNotificationNotice.levelManager = level;
        if (level.fillBoxManager != null) level.fillBoxManager._levelManager = level;
        CollectionLayout.Build(level, level.collectionManager);
        level.isDebugging = ZonkleGame.Options.DeveloperKeys;
        managers.AddComponent<VantrePromoManager>();
        ConsentLayout.Build();
        // The text's parent is the GemCounter pill, so the component sits on the counter and not
        // on the level bar. Moving the text under another node would move GemAmount too.
        gemText.Node.Parent!.AddComponent(new GemAmount { gemAmountText = gemText });

        // Subscribed here because the dialog is built before the level whose methods it calls.
        confirm.OnClick += level.QuitGame;
        cancel.OnClick += level.HideQuitDialog;
    }

    private static (UiText level, UiText next, UiImage[] icons, UiText gems, Animator bar) BuildTopBar(Node hud)
    {
        var bar = Ui.Node(hud, "TopBar", Ui.TopCenter, new Vector2(-40, 110), new Vector2(470, 110));
        // a dark backing keeps the dots and numbers readable on light backdrops and skins
        Ui.Image(bar, "Backing", Ui.Center, Vector2.Zero, new Vector2(490, 118), Palette.HudBacking, ImageShape.Rounded, 59).RaycastTarget = false;
        // the level's own counter leaves with the level; the gem counter stays for the payout
        var barGroup = bar.AddComponent<UiGroup>();
        var barAnimator = bar.AddComponent<Animator>();
        // The group fades the bar with its children while the bar shrinks; deactivation comes at
        // 0.3 s, just as both end. An earlier time would cut the animation short.
        barAnimator.OnTrigger("hide").Alpha(barGroup, 1, 0, 0.3f).Scale(bar, 1f, 0.8f, 0.3f, ease: Ease.InQuad).SetActive(bar, false, 0.3f);
        Ui.Image(bar, "Track", Ui.Center, Vector2.Zero, new Vector2(360, 14), Palette.BarTrack, ImageShape.Rounded, 7)
            .RaycastTarget = false;
        var left = Ui.Image(bar, "LevelCircle", new Vector2(0, 0.5f), new Vector2(0, 0), new Vector2(104, 104), Palette.Accent, ImageShape.Circle);
        left.Shadow = true;
        var levelText = Ui.Text(left.Node, "LevelText", "1", Ui.Center, Vector2.Zero, new Vector2(104, 104), 56);
        var right = Ui.Image(bar, "NextLevelCircle", new Vector2(1, 0.5f), new Vector2(0, 0), new Vector2(104, 104),
            Palette.NextLevelCircle, ImageShape.Circle);
        right.OutlineColor = Palette.TopBarFaint;
        right.OutlineWidth = 4;
        var nextText = Ui.Text(right.Node, "NextLevelText", "2", Ui.Center, Vector2.Zero, new Vector2(104, 104), 56);
        levelText.OutlineColor = nextText.OutlineColor = HudTextOutline;
        levelText.OutlineWidth = nextText.OutlineWidth = Palette.SolidOutline;
        // One icon for each normal stage up to the boss interval, plus a last one for the boss.
        var icons = new UiImage[LevelsData.bossInterval + 1];
        for (var i = 0; i < icons.Length; i++)
        {
            // Fixed 72-unit steps from -144: i = 0 gives -144, i = 2 gives 0 and i = 4 gives 144.
            // The row is centred only with five icons, so another bossInterval needs a new start
            // or step.
            var x = -144 + i * 72f;
            var boss = i == LevelsData.bossInterval;
            var size = boss ? new Vector2(56, 56) : new Vector2(36, 36);
            // A normal icon is a circle of 36; the boss icon is a larger rounded square with a
            // corner radius of 14.
            icons[i] = Ui.Image(bar, "StageIcon" + i, Ui.Center, new Vector2(x, 0), size, Palette.StageIconIdle,
                boss ? ImageShape.Rounded : ImageShape.Circle, boss ? 14 : 18);
            icons[i].RaycastTarget = false;
            // Replaces the idle colour set above, so the boss icon differs from the others from
            // the start.
            if (boss)
            {
                icons[i].Sprite = "Icons/stage_boss.png";
                icons[i].Color = Palette.TopBarFaint;
            }
        }

        // Parented to the HUD and not to the bar, so the bar's hide animation leaves it visible.
        // The radius of 46 is half the height, which gives fully round ends.
        var pill = Ui.Image(hud, "GemCounter", Ui.TopRight, new Vector2(-128, 110), new Vector2(216, 92),
            Palette.HudBacking, ImageShape.Rounded, 46);
        pill.RaycastTarget = false;
        var gem = Ui.Image(pill.Node, "GemIcon", new Vector2(0, 0.5f), new Vector2(44, 0), new Vector2(72, 72), Color.White);
        gem.Sprite = GameSceneHud.GemIcon;
        gem.RaycastTarget = false;
        var gemText = Ui.Text(pill.Node, "GemAmountText", "5", new Vector2(0.5f, 0.5f), new Vector2(26, 0), new Vector2(150, 80), 54);
        gemText.OutlineColor = HudTextOutline;
        gemText.OutlineWidth = Palette.SolidOutline;
        return (levelText, nextText, icons, gemText, barAnimator);
    }

    // under the settings button: the player's own boards
    private static void MyPuzzlesButton(Node hud)
    {
        var screen = MyPuzzlesLayout.Build();
        // Same anchor, column and size as the settings button, 144 units further down; with a
        // height of 124 that leaves a gap of 20.
        var button = Ui.Button(hud, "MyPuzzlesButton", "", Ui.TopLeft, new Vector2(100, 254), new Vector2(124, 124),
            Palette.HudBacking, screen.Open, shape: ImageShape.Circle);
        var icon = Ui.Image(button.Node, "MyPuzzlesIcon", Ui.Center, Vector2.Zero, new Vector2(88, 88), Color.White);
        icon.Sprite = "Icons/my_puzzles.png";
        icon.RaycastTarget = false;
    }

    /// <summary>Behind the HUD's pills: dark enough for white marks on the lightest backdrop, light enough to let the dark ones show.</summary>

    internal static readonly Color HudTextOutline = Palette.TextOutline;

    private static Node BuildFadeOverlay()
    {
        // Order 100 is above the HUD at 0 and the reward canvases at 30 and 35, so the fade covers
        // them too.
        var canvas = Ui.Canvas("Transition Canvas", 100);
        var overlay = Ui.Stretch(canvas, "TransitionOverlay");
        var group = overlay.AddComponent(new UiGroup { Alpha = 0 });
        Ui.Fill(overlay, "Fade", Palette.FadeTop, Palette.FadeBottom);
        var animator = Ui.FadeAnimator(overlay, group, 0.5f, deactivateAfterFadeIn: true);
        // Unscaled time keeps the fade running when game time is slowed or stopped.
        animator.UnscaledTime = true;
        // The overlay starts inactive as well as transparent, so it has to be activated before a
        // transition can show.
        overlay.SetActive(false);
        return overlay;
    }
}
