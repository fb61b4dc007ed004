using System.Numerics;
using Zonkle.Platform;

namespace Zonkle;

/// <summary>Builds "Game Scene": camera and light, the level screen, panels, quit dialog and fade overlay.</summary>
internal static partial class GameSceneBuilder
{
    public static void Build(Scene scene)
    {
        // seen a little from below, so the pieces' edges catch the light and the seams show
        var cameraNode = new Node("Main Camera")
        {
            LocalPosition = new Vector3(0, -4.2f, 23.6f),
            LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.Atan2(4.2f, 23.6f)),
        };
        var camera = cameraNode.AddComponent(new Camera { FieldOfView = 30, ClearColor = Palette.BackdropTop });
        var lightNode = new Node("Directional Light");
        lightNode.LocalRotation = Quaternion.CreateFromYawPitchRoll(-0.35f, -0.55f, 0);
        lightNode.AddComponent<Light>();

        var backdrop = Ui.Canvas("Backdrop Canvas", -10);
        Ui.Fill(backdrop, "Backdrop", Palette.BackdropTop, Palette.BackdropBottom).RaycastTarget = false;

        var puzzleContainer = new Node("PuzzleContainer");

        var hud = Ui.Canvas("HUD", 0);
        var (levelText, nextText, icons, gemText) = BuildTopBar(hud);
        var bossCaption = Ui.Text(hud, "BossLevelText", "BOSS LEVEL", Ui.TopCenter, new Vector2(0, 196), new Vector2(560, 80), 62,
            Color.Hex("#FFD23F"));
        bossCaption.Shadow = true;
        bossCaption.OutlineColor = Color.Hex("#7A1F3D");
        bossCaption.Node.SetActive(false);

        var settings = BuildSettingsPanel();
        var settingsButton = Ui.Button(hud, "SettingsButton", "", Ui.TopLeft, new Vector2(100, 110), new Vector2(124, 124),
            new Color(1, 1, 1, 0.22f), settings.Open, shape: ImageShape.Circle);
        var gear = Ui.Image(settingsButton.Node, "GearIcon", Ui.Center, Vector2.Zero, new Vector2(84, 84), Color.White);
        gear.Sprite = "Icons/settings.png";
        gear.RaycastTarget = false;

        var quitDialog = BuildQuitDialog(out var confirm, out var cancel);
        var overlay = BuildFadeOverlay();

        var managers = new Node("LevelManager");
        var level = managers.AddComponent(new LevelManager
        {
            transitionAnimator = overlay,
            quitDialog = quitDialog,
            levelText = levelText,
            nextLevelText = nextText,
            stageIconImages = icons,
            bossLevelText = bossCaption.Node,
        });
        managers.AddComponent<GameScreenManager>();
        level.collectionManager = managers.AddComponent(new CollectionManager { levelManager = level });
        level.achievementManager = managers.AddComponent<AchievementManager>();
        level.settingsManager = settings;
        if (AudioManager.instance == null) AudioManager.Create();
        GameSceneLevel.Wire(level, camera, puzzleContainer, hud);
        GameSceneHud.Build(level, hud);
        GameSceneHud.RewardPanel(level);
        BuildRewardScreens(level, camera);
        managers.AddComponent<VantrePromoManager>();
        gemText.Node.Parent!.AddComponent(new GemAmount { gemAmountText = gemText });

        confirm.OnClick += level.QuitGame;
        cancel.OnClick += level.HideQuitDialog;
    }

    private static (UiText level, UiText next, UiImage[] icons, UiText gems) BuildTopBar(Node hud)
    {
        var bar = Ui.Node(hud, "TopBar", Ui.TopCenter, new Vector2(-40, 110), new Vector2(470, 110));
        Ui.Image(bar, "Track", Ui.Center, Vector2.Zero, new Vector2(360, 14), new Color(1, 1, 1, 0.3f), ImageShape.Rounded, 7)
            .RaycastTarget = false;
        var left = Ui.Image(bar, "LevelCircle", new Vector2(0, 0.5f), new Vector2(0, 0), new Vector2(104, 104), Palette.Accent, ImageShape.Circle);
        left.Shadow = true;
        var levelText = Ui.Text(left.Node, "LevelText", "1", Ui.Center, Vector2.Zero, new Vector2(104, 104), 56);
        var right = Ui.Image(bar, "NextLevelCircle", new Vector2(1, 0.5f), new Vector2(0, 0), new Vector2(104, 104),
            new Color(1, 1, 1, 0.28f), ImageShape.Circle);
        var nextText = Ui.Text(right.Node, "NextLevelText", "2", Ui.Center, Vector2.Zero, new Vector2(104, 104), 56);
        var icons = new UiImage[LevelsData.bossInterval + 1];
        for (var i = 0; i < icons.Length; i++)
        {
            var x = -144 + i * 72f;
            var boss = i == LevelsData.bossInterval;
            var size = boss ? new Vector2(56, 56) : new Vector2(36, 36);
            icons[i] = Ui.Image(bar, "StageIcon" + i, Ui.Center, new Vector2(x, 0), size, Palette.StageIconIdle,
                boss ? ImageShape.Rounded : ImageShape.Circle, boss ? 14 : 18);
            icons[i].RaycastTarget = false;
            if (boss)
            {
                icons[i].Sprite = "Icons/stage_boss.png";
                icons[i].Color = Color.White.WithAlpha(0.55f);
            }
        }

        var pill = Ui.Image(hud, "GemCounter", Ui.TopRight, new Vector2(-118, 110), new Vector2(216, 92),
            new Color(0, 0, 0, 0.28f), ImageShape.Rounded, 46);
        pill.RaycastTarget = false;
        var gem = Ui.Image(pill.Node, "GemIcon", new Vector2(0, 0.5f), new Vector2(44, 0), new Vector2(72, 72), Color.White);
        gem.Sprite = GameSceneHud.GemIcon;
        gem.RaycastTarget = false;
        var gemText = Ui.Text(pill.Node, "GemAmountText", "5", new Vector2(0.5f, 0.5f), new Vector2(26, 0), new Vector2(150, 80), 54);
        return (levelText, nextText, icons, gemText);
    }

    private static SettingsPanel BuildSettingsPanel()
    {
        var canvas = Ui.Canvas("Settings Canvas", 40);
        var (root, card, group) = Ui.Modal(canvas, "SettingsPanel", new Vector2(860, 760));
        Ui.Text(card.Node, "Title", "SETTINGS", Ui.TopCenter, new Vector2(0, 100), new Vector2(700, 110), 80, Palette.PanelText);
        var sound = Toggle(card.Node, "SoundToggle", "SOUND", 290);
        var haptic = Toggle(card.Node, "HapticToggle", "VIBRATION", 450);
        var panel = root.Parent!.AddComponent(new SettingsPanel { panel = root, soundToggle = sound, hapticToggle = haptic });
        panel.panelAnimator = Ui.ShowHideAnimator(root, card.Node, group);
        Ui.Button(card.Node, "CloseButton", "X", Ui.TopRight, new Vector2(-70, 70), new Vector2(96, 96), Palette.Red, panel.Close, 52,
            ImageShape.Circle);
        return panel;
    }

    private static UiToggle Toggle(Node parent, string name, string label, float y)
    {
        var row = Ui.Node(parent, name, Ui.TopCenter, new Vector2(0, y), new Vector2(700, 130));
        Ui.Text(row, "Label", label, new Vector2(0, 0.5f), new Vector2(200, 0), new Vector2(400, 100), 60, Palette.PanelText, TextAlign.Left);
        var track = Ui.Image(row, "Switch", new Vector2(1, 0.5f), new Vector2(-90, 0), new Vector2(180, 96), new Color(0.6f, 0.6f, 0.65f),
            ImageShape.Rounded, 48);
        var on = Ui.Image(track.Node, "On", Ui.Center, Vector2.Zero, new Vector2(180, 96), Palette.Green, ImageShape.Rounded, 48);
        Ui.Image(on.Node, "Knob", new Vector2(1, 0.5f), new Vector2(-48, 0), new Vector2(80, 80), Color.White, ImageShape.Circle);
        var off = Ui.Image(track.Node, "Off", Ui.Center, Vector2.Zero, new Vector2(180, 96), new Color(0.6f, 0.6f, 0.65f), ImageShape.Rounded, 48);
        Ui.Image(off.Node, "Knob", new Vector2(0, 0.5f), new Vector2(48, 0), new Vector2(80, 80), Color.White, ImageShape.Circle);
        return track.Node.AddComponent(new UiToggle { OnGraphic = on.Node, OffGraphic = off.Node });
    }

    private static Node BuildQuitDialog(out UiButton confirm, out UiButton cancel)
    {
        var canvas = Ui.Canvas("Quit Canvas", 50);
        var (root, card, group) = Ui.Modal(canvas, "QuitDialog", new Vector2(860, 640));
        Ui.Text(card.Node, "Title", "QUIT GAME?", Ui.TopCenter, new Vector2(0, 110), new Vector2(760, 110), 84, Palette.PanelText);
        Ui.Text(card.Node, "Message", "Your progress is saved.", Ui.TopCenter, new Vector2(0, 240), new Vector2(760, 80), 50,
            Palette.PanelText.WithAlpha(0.75f));
        confirm = Ui.Button(card.Node, "QuitConfirmButton", "QUIT", Ui.BottomCenter, new Vector2(-190, -130), new Vector2(320, 130),
            Palette.Red, null, 60);
        cancel = Ui.Button(card.Node, "QuitCancelButton", "STAY", Ui.BottomCenter, new Vector2(190, -130), new Vector2(320, 130),
            Palette.Green, null, 60);
        Ui.ShowHideAnimator(root, card.Node, group);
        return root;
    }

    private static Node BuildFadeOverlay()
    {
        var canvas = Ui.Canvas("Transition Canvas", 100);
        var overlay = Ui.Stretch(canvas, "TransitionOverlay");
        var group = overlay.AddComponent(new UiGroup { Alpha = 0 });
        Ui.Fill(overlay, "Fade", Color.Hex("#241A4A"), Color.Hex("#5A2A6A"));
        var animator = Ui.FadeAnimator(overlay, group, 0.5f, deactivateAfterFadeIn: true);
        animator.UnscaledTime = true;
        overlay.SetActive(false);
        return overlay;
    }
}
