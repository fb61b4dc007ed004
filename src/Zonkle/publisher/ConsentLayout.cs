/*
 * Puts together the nodes of the consent question and wires its two buttons to a ConsentDialog.
 * Build makes the modal first, then the dialog component that holds it as its panel, and last the
 * buttons, which need the dialog's Accept and Decline as handlers. Opening, closing and passing on
 * the answer are left to that component.
 */
using System.Numerics;
using Zonkle.Platform;

namespace Zonkle;

/// <summary>Builds the privacy dialog: a card with the question and the two answers.</summary>
internal static class ConsentLayout
{
    public static ConsentDialog Build()
    {
        var canvas = Ui.Canvas("Consent Canvas", 55);
        var (root, card, group) = Ui.Modal(canvas, "ConsentDialog", new Vector2(900, 1000));
        var shield = Ui.Image(card.Node, "Shield", Ui.TopCenter, new Vector2(0, 140), new Vector2(170, 170), Color.White);
        shield.Sprite = "Icons/privacy.png";
        shield.RaycastTarget = false;
        Ui.Text(card.Node, "Title", "YOUR PRIVACY", Ui.TopCenter, new Vector2(0, 300), new Vector2(800, 100), 72, Palette.PanelText);
        Ui.Text(card.Node, "Message", "May we use data about your play", Ui.TopCenter, new Vector2(0, 410), new Vector2(800, 60), 42,
            Palette.PanelTextSoft);
        Ui.Text(card.Node, "Message2", "to improve the game and its adverts?", Ui.TopCenter, new Vector2(0, 465), new Vector2(800, 60), 42,
            Palette.PanelTextSoft);
        Ui.Text(card.Node, "Message3", "You can change this in the settings.", Ui.TopCenter, new Vector2(0, 545), new Vector2(800, 60), 36,
            Palette.PanelTextSoft);
        // The panel is set before the component is attached, so it is there by the time Awake
        // offers Ask to other code; Ask opens nothing without a panel.
        var dialog = canvas.AddComponent(new ConsentDialog { panel = root });
        dialog.panelAnimator = Ui.ShowHideAnimator(root, card.Node, group);
        Ui.Button(card.Node, "ConsentAcceptButton", "ACCEPT", Ui.BottomCenter, new Vector2(0, -260), new Vector2(560, 140), Palette.Green, dialog.Accept, 62);
        Ui.Button(card.Node, "ConsentDeclineButton", "DECLINE", Ui.BottomCenter, new Vector2(0, -100), new Vector2(420, 110), Palette.QuietButton,
            dialog.Decline, 48);
        return dialog;
    }
}
