/*
 * Assembles the quit dialog's canvas, card, texts and buttons, then attaches a QuitDialog to the
 * modal's root, which Build returns along with both buttons so the caller can connect them.
 */
using System.Numerics;
using Zonkle.Platform;

namespace Zonkle;

/// <summary>Builds the hidden quit dialog on its own canvas; the game scene wires its two buttons.</summary>
internal static class QuitDialogLayout
{
    public static Node Build(out UiButton confirm, out UiButton cancel)
    {
        var canvas = Ui.Canvas("Quit Canvas", 50);
        var (root, card, group) = Ui.Modal(canvas, "QuitDialog", new Vector2(860, 640));
        Ui.Text(card.Node, "Title", "QUIT GAME?", Ui.TopCenter, new Vector2(0, 110), new Vector2(760, 110), 84, Palette.PanelText);
        Ui.Text(card.Node, "Message", "Your progress is saved.", Ui.TopCenter, new Vector2(0, 240), new Vector2(760, 80), 50,
            Palette.PanelTextSoft);
        confirm = Ui.Button(card.Node, "QuitConfirmButton", "QUIT", Ui.BottomCenter, new Vector2(-190, -130), new Vector2(320, 130),
            Palette.Red, null, 60);
        confirm.IsDefault = true;
        cancel = Ui.Button(card.Node, "QuitCancelButton", "STAY", Ui.BottomCenter, new Vector2(190, -130), new Vector2(320, 130),
            Palette.Green, null, 60);
        // The animator is shared with QuitDialog, which passes it on when opening and closing;
        // without a "hide" trigger on it, Close would switch the node off at once.
        root.AddComponent(new QuitDialog { panelAnimator = Ui.ShowHideAnimator(root, card.Node, group) });
        return root;
    }
}
