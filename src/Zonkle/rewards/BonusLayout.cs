/*
 * Builds the bonus level's node tree in code and hands it to a BonusManager. Build makes one node
 * per BonusShapes layout under an inactive root, adds the countdown bar and hint, and stores the
 * two reward buttons on the level. Each gem gets the tag, collider and animator triggers that
 * BonusManager later finds and fires, so tag, clip and trigger names have to agree between the two
 * classes.
 */
using System.Numerics;
using Zonkle.Platform;

namespace Zonkle;

/// <summary>Builds the bonus level: its gem layouts, the countdown, the sweep hint and the reward buttons.</summary>
internal static class BonusLayout
{
    public static BonusManager Build(LevelManager level)
    {
        RegisterOpener();
        var root = new Node("Bonus Level");
        // Inactive before the BonusManager is added: its OnEnable picks the layout and starts the
        // sweep, which has to wait until the level activates this node.
        root.SetActive(false);
        var layouts = new List<Node>();
        foreach (var (name, points) in BonusShapes.All())
        {
            var layout = new Node(name, root);
            for (var i = 0; i < points.Count; i++) BonusGem(layout, i, points[i]);
            layouts.Add(layout);
        }
        var canvas = new Node("Bonus Canvas", root);
        canvas.AddComponent(new Platform.Canvas { SortOrder = 20 });
        canvas.AddComponent<UiRect>().Stretch();
        var track = Ui.Image(canvas, "Countdown", Ui.TopCenter, new Vector2(0, 300), new Vector2(620, 44), Palette.CountdownTrack, ImageShape.Rounded, 22);
        track.RaycastTarget = false;
        var fill = Ui.Image(track.Node, "CountdownFill", Ui.Center, Vector2.Zero, new Vector2(620, 44), Palette.Mint, ImageShape.Rounded, 22);
        fill.RaycastTarget = false;
        var hint = Ui.Text(canvas, "SweepHint", "SWEEP UP THE GEMS!", Ui.BottomCenter, new Vector2(0, -260), new Vector2(900, 100), 66, Color.White);
        hint.Shadow = true;
        hint.Outlined(width: 5);
        var bonus = root.AddComponent(new BonusManager { bonusTemplates = layouts.ToArray(), levelManager = level, fillImage = fill, sweepHint = hint.Node });

        // Built after the manager, because the click handlers are its methods.
        var buttons = Ui.Canvas("Bonus Reward Canvas", 31);
        level.claim5xButtonBonus = RewardButton.Build(buttons, "Claim5xButtonBonus", "CLAIM 5X", new Vector2(0, -720), new Vector2(600, 170), Palette.Green, bonus.Request5xReward, video: true, anchor: Ui.Center, y: 240);
        // the same dark pill and outlined label as the level's refusal: a faint one vanished on the pale bonus backdrop
        level.noThanksButtonBonus = RewardButton.Build(buttons, "NoThanksButtonBonus", "no thanks", Vector2.Zero, new Vector2(420, 110), Palette.RefusalPill, bonus.NoThanks, anchor: Ui.Center, y: 430);
        var noLabel = level.noThanksButtonBonus.Node.GetComponentInChildren<UiText>(includeInactive: true)!;
        noLabel.OutlineColor = Palette.TextOutline;
        noLabel.OutlineWidth = Palette.SolidOutline;
        return bonus;
    }

    private static void BonusGem(Node layout, int index, Vector2 at)
    {
        var node = new Node("Bonus Gem " + index, layout) { Tag = BonusManager.GemTag, LocalPosition = new Vector3(at, 0) };
        var model = Props.Gem(node);
        // The resting tilt is about 70 degrees (pi/2 - 0.35 rad); the highlight below ends on the
        // same tilt and on scale 0.95, so the gem does not jump.
        model.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2 - 0.35f);
        model.LocalScale = new Vector3(0.95f);
        var hue = new[] { Color.White, Palette.BonusGemMint, Palette.BonusGemLilac }[index % 3];
        model.GetComponent<MeshRenderer>()!.Tint = hue;
        node.AddComponent(new SphereCollider { Radius = 0.5f });
        var a = node.AddComponent<Animator>();
        // Swells to 1.235 (0.95 * 1.3) at half time while making one full turn.
        a.OnTrigger("highlight").Add(0, 0.35f, t =>
        {
            model.LocalScale = new Vector3(0.95f * (1 + 0.3f * MathF.Sin(t * MathF.PI)));
            model.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, t * MathF.PI * 2) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2 - 0.35f);
        }, Ease.Linear);
        // The resting position is captured once, so the flight below is an offset from it and does
        // not add up frame by frame.
        var start = node.LocalPosition;
        // Named with CollectState because BonusManager compares CurrentClip with it to spot gems
        // already flying off. At t = 1 the gem is 9 units up at scale 0.38; it is switched off at
        // 0.46 s, just after the 0.45 s flight.
        a.OnTrigger("collect", BonusManager.CollectState)
            .Add(0, 0.45f, t =>
            {
                node.LocalPosition = start + new Vector3(0.8f * t, 9f * t * t, 2f * t);
                model.LocalScale = new Vector3(0.95f * (1 + 0.4f * MathF.Sin(t * MathF.PI) - 0.6f * t));
            }, Ease.Linear)
            .SetActive(node, false, 0.46f);
        a.OnTrigger("hide").Scale(model, 0.95f, 0.01f, 0.25f, ease: Ease.InQuad).SetActive(node, false, 0.26f);
    }

    private static void RegisterOpener() =>
        DevOpen.Register("bonus", () =>
        {
            // the counter at a boss level that has been played: the next start is the bonus level
            var level = DataStorage.GetCurrentLevel();
            // Rounds down to a multiple of the boss interval, but not below the first boss level:
            // with an interval of 5, level 13 gives 10 and level 3 gives 5.
            var target = Math.Max(LevelsData.bossInterval, level - level % LevelsData.bossInterval);
            DataStorage.SetCurrentLevel(target);
            DataStorage.SetBossLevelPassed(true);
            DataStorage.SetBonusLevelPassed(false);
            SceneManager.LoadScene(ZonkleGame.GameScene);
        });
}
