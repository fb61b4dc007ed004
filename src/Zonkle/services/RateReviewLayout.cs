/*
 * Puts the rate prompt's card together and returns the RateReviewManager that runs it. The manager
 * sits on the modal's root node, so switching that node on opens the prompt through OnEnable. A
 * star goes to TapStar, which lights the row and rates after a short wait, while RATE rates and
 * closes at once and X only closes. The manager reads the stars and the remind-me switch from the
 * fields filled here.
 */
using System.Numerics;
using Zonkle.Platform;

namespace Zonkle;

/// <summary>Builds the rate prompt: five stars, the remind-me switch and the rate button.</summary>
internal static class RateReviewLayout
{
    public static RateReviewManager Build()
    {
        RegisterOpener();
        var canvas = Ui.Canvas("Rate Canvas", 48);
        var (root, card, group) = Ui.Modal(canvas, "RateReview", new Vector2(880, 860));
        var rate = root.AddComponent(new RateReviewManager { panel = root });
        rate.panelAnimator = Ui.ShowHideAnimator(root, card.Node, group);
        Ui.Text(card.Node, "Title", "ENJOYING ZONKLE?", Ui.TopCenter, new Vector2(0, 110), new Vector2(820, 100), 72, Palette.PanelText);
        void RateAndClose()
        {
            // The request stores the review status itself, so rating counts as done even when the
            // remind-me switch is on and Close stores nothing.
            rate.RequestRateReview();
            rate.Close();
        }
        // the stars are one rate choice: they light up to the one tapped, then the prompt rates
        var stars = new UiImage[5];
        for (var i = 0; i < 5; i++)
        {
            // Each lambda needs its own copy: i is shared by the whole loop and ends at 5, an
            // index TapStar turns away, so no star would respond.
            var index = i;
            // The offsets run from -260 to 260 in steps of 130, so stars 110 wide stand 20 apart.
            var star = Ui.Button(card.Node, "Star" + i, "", Ui.TopCenter, new Vector2(-260 + 130 * i, 260), new Vector2(110, 110), Palette.Gold,
                () => rate.TapStar(index), shape: ImageShape.Circle);
            stars[i] = star.Node.GetComponent<UiImage>()!;
            var gem = Ui.Image(star.Node, "Gem", Ui.Center, Vector2.Zero, new Vector2(70, 70), Color.White);
            gem.Sprite = GameSceneHud.GemIcon;
            gem.RaycastTarget = false;
        }
        rate.stars = stars;
        rate.starLit = Palette.Gold;
        Ui.Text(card.Node, "Message", "A rating in the store helps us\nmake more puzzles.", Ui.TopCenter, new Vector2(0, 410), new Vector2(800, 140), 46,
            Palette.PanelTextSoft);
        var row = Ui.Node(card.Node, "RemindMe", Ui.TopCenter, new Vector2(0, 545), new Vector2(700, 100));
        Ui.Text(row, "Label", "Remind me later", new Vector2(0, 0.5f), new Vector2(220, 0), new Vector2(440, 90), 46, Palette.PanelText, TextAlign.Left);
        var track = Ui.Image(row, "Switch", new Vector2(1, 0.5f), new Vector2(-80, 0), new Vector2(160, 84), Palette.SwitchOff, ImageShape.Rounded, 42);
        var on = Ui.Image(track.Node, "On", Ui.Center, Vector2.Zero, new Vector2(160, 84), Palette.Green, ImageShape.Rounded, 42);
        Ui.Image(on.Node, "Knob", new Vector2(1, 0.5f), new Vector2(-42, 0), new Vector2(70, 70), Color.White, ImageShape.Circle);
        var off = Ui.Image(track.Node, "Off", Ui.Center, Vector2.Zero, new Vector2(160, 84), Palette.SwitchOff, ImageShape.Rounded, 42);
        Ui.Image(off.Node, "Knob", new Vector2(0, 0.5f), new Vector2(42, 0), new Vector2(70, 70), Color.White, ImageShape.Circle);
        rate.remindMeToggle = track.Node.AddComponent(new UiToggle { OnGraphic = on.Node, OffGraphic = off.Node });
        // While this is on, Close leaves the review status unstored, so a plain X lets the prompt
        // come back another time.
        rate.remindMeToggle.SetIsOnWithoutNotify(true);
        Ui.Button(card.Node, "RateButton", "RATE", Ui.BottomCenter, new Vector2(0, -110), new Vector2(420, 140), Palette.Accent, RateAndClose, 64).IsDefault = true;
        Ui.Button(card.Node, "CloseButton", "X", Ui.TopRight, new Vector2(-70, 70), new Vector2(96, 96), Palette.Red, rate.Close, 52, ImageShape.Circle);
        return rate;
    }

    /// <summary>
    /// The manager is looked up when the opener runs, not when it is registered; a level without
    /// one is left alone.
    /// </summary>
    private static void RegisterOpener() =>
        DevOpen.Register("rate", level => level.rateReviewManager?.Node.SetActive(true));
}
