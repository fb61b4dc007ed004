using System.Numerics;
using Zonkle.Platform;

namespace Zonkle;

internal static partial class GameSceneBuilder
{
    /// <summary>The screens a level leads to, in their simple form: chest room, fill box, daily reward, rate prompt.</summary>
    private static void BuildStandInScreens(LevelManager level)
    {
        var canvas = Ui.Canvas("Screens Canvas", 45);
        level.boxManager = Screen<NineBoxes>(canvas, "NineBoxes", "CHEST ROOM", "Three keys! The chests open soon.", "CONTINUE", Color.Hex("#F2A33A"));
        level.fillBoxManager = Screen<FillBoxManager>(canvas, "FillBox", "FILL BOX", "Every level fills the box with a new skin.", "CONTINUE", Palette.Blue);
        level.dailyRewardManager = Screen<DailyRewardManager>(canvas, "DailyReward", "DAILY REWARD", "Come back every day for gifts.", "OK", Palette.Green);
        level.rateReviewManager = Screen<RateReviewManager>(canvas, "RateReview", "ENJOYING ZONKLE?", "Thank you for playing!", "OK", Palette.Red);

        var (soonRoot, card, group) = Ui.Modal(canvas, "SoonPanel", new Vector2(860, 560));
        var title = Ui.Text(card.Node, "Title", "", Ui.TopCenter, new Vector2(0, 110), new Vector2(780, 110), 76, Palette.PanelText);
        var message = Ui.Text(card.Node, "Message", "", Ui.TopCenter, new Vector2(0, 240), new Vector2(760, 90), 48, Palette.PanelText.WithAlpha(0.75f));
        var soon = canvas.AddComponent(new SoonPanel { panel = soonRoot, title = title, message = message });
        soon.panelAnimator = Ui.ShowHideAnimator(soonRoot, card.Node, group);
        Ui.Button(card.Node, "CloseButton", "OK", Ui.BottomCenter, new Vector2(0, -110), new Vector2(320, 130), Palette.Green, soon.Close, 60);
    }

    private static T Screen<T>(Node canvas, string name, string heading, string text, string button, Color accent) where T : InterimScreen, new()
    {
        // the component sits on the panel node so that activating the node opens it
        var (root, card, group) = Ui.Modal(canvas, name, new Vector2(880, 700));
        var band = Ui.Image(card.Node, "Band", Ui.TopCenter, new Vector2(0, 90), new Vector2(880, 180), accent, ImageShape.Rounded, 56);
        band.RaycastTarget = false;
        Ui.Text(band.Node, "Title", heading, Ui.Center, Vector2.Zero, new Vector2(820, 130), 78).Shadow = true;
        Ui.Text(card.Node, "Message", text, Ui.TopCenter, new Vector2(0, 320), new Vector2(780, 160), 50, Palette.PanelText);
        var screen = root.AddComponent(new T { panel = root });
        screen.panelAnimator = Ui.ShowHideAnimator(root, card.Node, group);
        screen.continueButton = Ui.Button(card.Node, "ContinueButton", button, Ui.BottomCenter, new Vector2(0, -120), new Vector2(420, 140),
            accent, screen.Continue, 62);
        return screen;
    }
}
