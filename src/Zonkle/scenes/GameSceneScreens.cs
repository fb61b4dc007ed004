using System.Numerics;
using Zonkle.Platform;

namespace Zonkle;

internal static partial class GameSceneBuilder
{
    /// <summary>The screens a level leads to (chest room, fill box, bonus sweep, calendar, notice, rate prompt) and the "soon" panel.</summary>
    private static void BuildRewardScreens(LevelManager level, Camera camera)
    {
        RewardLayouts.Build(level, camera);
        var canvas = Ui.Canvas("Screens Canvas", 45);
        var (soonRoot, card, group) = Ui.Modal(canvas, "SoonPanel", new Vector2(860, 560));
        var title = Ui.Text(card.Node, "Title", "", Ui.TopCenter, new Vector2(0, 110), new Vector2(780, 110), 76, Palette.PanelText);
        var message = Ui.Text(card.Node, "Message", "", Ui.TopCenter, new Vector2(0, 240), new Vector2(760, 90), 48, Palette.PanelTextSoft);
        var soon = canvas.AddComponent(new SoonPanel { panel = soonRoot, title = title, message = message });
        soon.panelAnimator = Ui.ShowHideAnimator(soonRoot, card.Node, group);
        Ui.Button(card.Node, "CloseButton", "OK", Ui.BottomCenter, new Vector2(0, -110), new Vector2(320, 130), Palette.Green, soon.Close, 60);
    }
}
