/*
 * Lays out the rewarded video card and gives its moving parts to a RewardedVideoOverlay. The
 * overlay listens to the ad SDK: a starting video switches the root node on, Update then advances
 * the countdown and the bar, and the X or the end of the showing switches root off again. Build
 * only sets the first look; Refresh rewrites the texts, the fill and the X's colours while a video
 * plays.
 */
using System.Numerics;
using Zonkle.Platform;

namespace Zonkle;

/// <summary>Builds the stand-in video on its own top canvas; it stays hidden until a video plays.</summary>
internal static class RewardedVideoLayout
{
    public static RewardedVideoOverlay Build()
    {
        var canvas = Ui.Canvas("Rewarded Video Canvas", RewardedVideoOverlay.SortOrder);
        var root = Ui.Stretch(canvas, "RewardedVideo");
        var dim = Ui.Fill(root, "Dim", Palette.VideoDim);
        dim.RaycastTarget = true; // every press lands here, none reaches the level

        var card = Ui.Image(root, "Card", Ui.Center, Vector2.Zero, new Vector2(900, 1320), Palette.VideoCardTop, ImageShape.Rounded, 64);
        card.GradientBottom = Palette.BackdropBottom;
        card.Shadow = true;

        var badge = Ui.Image(card.Node, "AdBadge", Ui.TopLeft, new Vector2(110, 80), new Vector2(130, 72), Palette.Accent, ImageShape.Rounded, 20);
        badge.RaycastTarget = false;
        Ui.Text(badge.Node, "Label", "AD", Ui.Center, Vector2.Zero, new Vector2(130, 72), 46).Outlined(Palette.LabelOutline(Palette.Accent)).Shadow = true;

        var screen = Ui.Image(card.Node, "Video", Ui.Center, new Vector2(0, -90), new Vector2(760, 760),
            Palette.VideoScreen, ImageShape.Rounded, 48);
        screen.RaycastTarget = false;
        var play = Ui.Image(screen.Node, "Play", Ui.Center, new Vector2(0, -60), new Vector2(260, 260), Palette.Panel.WithAlpha(0.9f), ImageShape.Circle);
        play.RaycastTarget = false;
        var icon = Ui.Image(play.Node, "Icon", Ui.Center, Vector2.Zero, new Vector2(170, 170), Color.White);
        icon.Sprite = "Icons/video.png";
        icon.RaycastTarget = false;
        var caption = Ui.Text(screen.Node, "Caption", "Watch to the end for your reward", Ui.Center, new Vector2(0, 200),
            new Vector2(700, 80), 44, Palette.SoftWhite);

        // Left empty because Refresh writes it on opening. Seconds are rounded up: 1.2 s into a 5
        // s video, 3.8 are left and it reads "Reward in 4 s".
        var countdown = Ui.Text(card.Node, "Countdown", "", Ui.BottomCenter, new Vector2(0, -250), new Vector2(760, 90), 60);
        countdown.Shadow = true;
        var track = Ui.Image(card.Node, "ProgressBar", Ui.BottomCenter, new Vector2(0, -150), new Vector2(760, 40), Palette.FaintTrack, ImageShape.Rounded, 20);
        track.RaycastTarget = false;
        // As wide as the track, since progress is shown through FillAmount and not through the
        // width: 2 s of 5 gives 0.4.
        var fill = Ui.Image(track.Node, "Fill", Ui.Center, Vector2.Zero, new Vector2(760, 40), Palette.Gem, ImageShape.Rounded, 20);
        fill.RaycastTarget = false;

        // The overlay sits on the canvas because root is the node it hides; its own node stays on
        // to hear the next video start.
        var overlay = canvas.AddComponent(new RewardedVideoOverlay
        {
            content = root, countdownText = countdown, captionText = caption, progressFill = fill,
        });
        // The button comes after the overlay because its click handler is a method of that
        // overlay.
        overlay.closeButton = Ui.Button(card.Node, "CloseButton", "X", Ui.TopRight, new Vector2(-90, 80), new Vector2(96, 96),
            Palette.Shade, overlay.CloseVideo, 48, ImageShape.Circle);
        overlay.closeLabel = overlay.closeButton.Node.Find("Label")?.GetComponent<UiText>();
        // IsOpen is read from this node's active state. Left on, the first video would count as
        // already open, and OnShowingStarted would return before resetting the clock and entering
        // the stack.
        root.SetActive(false);
        return overlay;
    }
}
