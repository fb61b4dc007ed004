/*
 * Builds the fill box screen in code and hands its parts to the manager that runs it. The board
 * silhouette, the two weapon pictures and the unlock picture share one spot on the card, as do the
 * gauge and the unlock text, so the manager shows and hides them by phase. The gauge's fill is
 * also the source for the liquid in the silhouette. Two particle bursts stand apart from the card,
 * and two developer shortcuts open the box at a prepared percentage.
 */
using System.Numerics;
using Zonkle.Platform;

namespace Zonkle;

/// <summary>Builds the fill box: the next prize's silhouette filling up, its gauge and its buttons.</summary>
internal static class FillBoxLayout
{
    public static FillBoxManager Build(LevelManager level)
    {
        RegisterOpeners();
        var canvas = Ui.Canvas("Fill Box Canvas", 45);
        var (root, card, group) = Ui.Modal(canvas, "FillBox", new Vector2(900, 1180));
        // The manager sits on the canvas and not on the panel it opens, and its Init takes an
        // already active panel to mean an open box.
        var box = canvas.AddComponent(new FillBoxManager { panel = root, collectionManager = level.collectionManager });
        box._myAnimator = Ui.ShowHideAnimator(root, card.Node, group);
        box.titleText = Ui.Band(card, Palette.Blue, "NEXT SKIN", new Vector2(820, 130), 80);

        // the board silhouette: a dark board whose colour rises with the percentage
        var board = Ui.Image(card.Node, "BoardSilhouette", Ui.TopCenter, new Vector2(0, 520), new Vector2(460, 460), Palette.SilhouetteBoard, ImageShape.Rounded, 60);
        board.RaycastTarget = false;
        var liquidHolder = Ui.Node(board.Node, "Liquid", Ui.BottomCenter, new Vector2(0, 0), new Vector2(460, 0));
        // Vertical offsets grow downward here, so a pivot of 1 pins the bottom edge and added
        // height goes upward.
        liquidHolder.GetComponent<UiRect>()!.Pivot = new Vector2(0.5f, 1);
        var liquid = liquidHolder.AddComponent(new UiImage { Color = Palette.Gem, Shape = ImageShape.Rounded, CornerRadius = 60, GradientBottom = Palette.Blue });
        liquid.RaycastTarget = false;
        // Offsets of -115, 0 and 115 cut the 460 board into four strips of 115 each way.
        for (var i = 0; i < 3; i++)
        {
            // the board's piece seams
            Ui.Image(board.Node, "SeamH" + i, Ui.Center, new Vector2(0, -115 + 115 * i), new Vector2(420, 8), Palette.FaintTrack).RaycastTarget = false;
            Ui.Image(board.Node, "SeamV" + i, Ui.Center, new Vector2(-115 + 115 * i, 0), new Vector2(8, 420), Palette.FaintTrack).RaycastTarget = false;
        }
        Ui.Text(board.Node, "Question", "?", Ui.Center, Vector2.Zero, new Vector2(300, 300), 220, Palette.SilhouetteMark).Shadow = true;
        box.boardSkinSilouhette = board.Node;

        var weaponSilhouette = Ui.Image(card.Node, "WeaponSilhouette", Ui.TopCenter, new Vector2(0, 520), new Vector2(460, 460), Palette.Shade, ImageShape.Rounded, 60);
        weaponSilhouette.RaycastTarget = false;
        var weaponCaption = Ui.Text(weaponSilhouette.Node, "Caption", "", Ui.Center, Vector2.Zero, new Vector2(420, 200), 60);
        weaponCaption.Shadow = true;
        // Same place and size as the silhouette, so the filled part lines up with the shaded
        // picture.
        var weaponFill = Ui.Image(card.Node, "WeaponFill", Ui.TopCenter, new Vector2(0, 520), new Vector2(460, 460), Color.White, ImageShape.Rounded, 60);
        weaponFill.RaycastTarget = false;
        box.weaponSilouhetteImage = weaponSilhouette;
        box.weaponFillImage = weaponFill;

        var unlock = Ui.Image(card.Node, "BoardUnlockImage", Ui.TopCenter, new Vector2(0, 520), new Vector2(460, 460), Color.White, ImageShape.Rounded, 60);
        unlock.RaycastTarget = false;
        unlock.Shadow = true;
        var unlockCaption = Ui.Text(unlock.Node, "Caption", "", Ui.Center, Vector2.Zero, new Vector2(420, 200), 60);
        unlockCaption.Shadow = true;
        // Swells to 1.18 at t = 0.5 and returns to 1. The manager's Celebrate fires this trigger
        // by name, so the two strings must match.
        unlock.Node.AddComponent<Animator>().OnTrigger("Celebrate").Add(0, 0.7f, t => unlock.Node.LocalScale = new Vector3(1 + 0.18f * MathF.Sin(t * MathF.PI)), Ease.Linear);
        box.boardUnlockImage = unlock;
        box.boardUnlockCaption = unlockCaption;

        // the gauge under the picture
        var track = Ui.Image(card.Node, "Gauge", Ui.TopCenter, new Vector2(0, 820), new Vector2(640, 64), Palette.FillGaugeTrack, ImageShape.Rounded, 32);
        track.RaycastTarget = false;
        var fill = Ui.Image(track.Node, "GaugeFill", Ui.Center, Vector2.Zero, new Vector2(640, 64), Palette.Green, ImageShape.Rounded, 32);
        fill.RaycastTarget = false;
        fill.FillAmount = 0;
        // 460 is the board's height, so a full gauge stands for a full silhouette.
        liquidHolder.AddComponent(new RiseWithFill { source = fill, fullHeight = 460 });
        box.boardFillImage = fill;
        box.gauge = track.Node;
        var percent = Ui.Text(track.Node, "BoardPercentText", "0%", Ui.Center, Vector2.Zero, new Vector2(300, 64), 50, Color.White);
        percent.Shadow = true;
        percent.OutlineColor = Palette.FillGaugeTextOutline;
        // A pop to 1.12 and back, sized to the gap of just over 0.1 s that Update leaves between
        // triggers.
        percent.Node.AddComponent<Animator>().OnTrigger("add").Add(0, 0.1f, t => percent.Node.LocalScale = new Vector3(1 + 0.12f * MathF.Sin(t * MathF.PI)), Ease.Linear);
        var weaponPercent = Ui.Text(track.Node, "WeaponPercentText", "0%", Ui.Center, Vector2.Zero, new Vector2(300, 64), 50, Color.White);
        weaponPercent.Shadow = true;
        weaponPercent.OutlineColor = Palette.FillGaugeTextOutline;
        box.boardPercentText = percent;
        Ui.Text(track.Node, "GaugeNote", "Every level fills the box a little more", Ui.Center, new Vector2(0, 80), new Vector2(800, 60), 40,
            Palette.PanelTextSoft);
        box.weaponPercentText = weaponPercent;

        // Shares the gauge's height on the card, so RevealSkin hides the gauge before it shows
        // this text.
        var unlockText = Ui.Text(card.Node, "UnlockText", "", Ui.TopCenter, new Vector2(0, 820), new Vector2(860, 90), 56, Palette.AccentText);
        box.unlockText = unlockText;

        // Overlaps the two choice buttons: it spans 65 to 215 above the card's bottom edge, the
        // get button 150 to 310 and the lose button 30 to 120. The manager therefore hides one set
        // before it shows the other.
        box.continueButton = RewardButton.Build(card.Node, "ContinueButton", "CONTINUE", new Vector2(0, -140), new Vector2(480, 150), Palette.Accent, box.Continue);
        // a clear gap between the two choices
        box.getItButton = RewardButton.Build(card.Node, "GetItButton", "GET IT", new Vector2(0, -230), new Vector2(560, 160), Palette.Green, box.GetIt, video: true);
        box.loseItButton = RewardButton.Build(card.Node, "LoseItButton", "lose it", new Vector2(0, -75), new Vector2(360, 90), Palette.PanelTextSoft, box.LoseIt, font: 48);

        box.revealSkinParticle = WorldEffect("Fill Box Reveal", "sparkle", 90, Palette.Glow, new Vector3(0, 3.5f, 6), new Vector3(3, 1, 0.5f));
        box.confettiParticle = WorldEffect("Fill Box Confetti", "confetti", 160, Palette.Confetti, new Vector3(0, 6.5f, 3), new Vector3(6, 0.5f, 1));
        return box;
    }

    private static ParticleEffect WorldEffect(string name, string style, int burst, Color color, Vector3 position, Vector3 spread)
    {
        // The node gets no UI parent here, so its position is in world space and not on the card.
        var node = new Node(name) { LocalPosition = position };
        return node.AddComponent(new ParticleEffect
        {
            Style = style, Burst = burst, Loop = false, Rate = 0, Duration = 0.1f, Lifetime = 2.4f, Speed = 7, Gravity = -8,
            StartSize = 0.24f, StartColor = color, EndColor = color.WithAlpha(0), Spread = spread,
        });
    }

    private static void RegisterOpeners()
    {
        DevOpen.Register("fillbox", level =>
        {
            DataStorage.SetCurrentKeys(0);
            var data = DataStorage.fillBoxData ??= new FillBoxData();
            // Only raises the percentage: 30 becomes 70 while 85 stays. With no box settled yet
            // the step is 34, so 70 fills to 100; after two boxes it is 20 and the gauge stops at
            // 90.
            if (data.GetCurrentPercent() < 70) data.SetCurrentPercent(70);
            level.fillBoxManager?.Init(level);
        });
        DevOpen.Register("fullbox", level =>
        {
            // a box one step from full: it fills and reveals its prize
            DataStorage.SetCurrentKeys(0);
            var data = DataStorage.fillBoxData ??= new FillBoxData();
            // The smallest step in the manager's table is 10, so 99 reaches the cap of 100
            // whatever the box count.
            data.SetCurrentPercent(99);
            level.fillBoxManager?.Init(level);
        });
    }
}
