/*
 * Lays out the settings card and connects its controls to a SettingsPanel, which keeps the
 * preferences and does the work on each click. Build fills the panel's fields with the pictures,
 * labels and nodes that the panel later repaints, shows or hides. Switch, Slider and Icon make the
 * repeated pieces. The haptics switch and the volume slider share one place on the card, and the
 * panel shows one of them according to the device.
 */
using System.Numerics;
using Zonkle.Platform;

namespace Zonkle;

/// <summary>Builds the settings panel: two picture switches, the consent button and the two social pages.</summary>
internal static class SettingsLayout
{
    public static SettingsPanel Build()
    {
        var canvas = Ui.Canvas("Settings Canvas", 40);
        var (root, card, group) = Ui.Modal(canvas, "SettingsPanel", new Vector2(880, 1180));
        Ui.Text(card.Node, "Title", "SETTINGS", Ui.TopCenter, new Vector2(0, 100), new Vector2(700, 110), 80, Palette.PanelText);
        // Placed on the canvas, so the panel component's own node is not the one that opening and
        // closing switches on and off.
        var panel = canvas.AddComponent(new SettingsPanel { settingsPanel = root });
        panel.myAnimator = Ui.ShowHideAnimator(root, card.Node, group);
        Ui.Button(card.Node, "CloseButton", "X", Ui.TopRight, new Vector2(-70, 70), new Vector2(96, 96), Palette.Red, panel.Close, 52,
            ImageShape.Circle);

        (panel.soundToggle, panel.soundLabel) = Switch(card.Node, "SoundToggle", new Vector2(-200, 330), Palette.Blue, panel.ToggleSound);
        (panel.hapticToggle, panel.hapticLabel) = Switch(card.Node, "HapticToggle", new Vector2(200, 330), Palette.Trophy, panel.ToggleHaptic);
        // a desktop has no vibration: the volume takes the switch's place there
        panel.volumeSlider = Slider(card.Node, "VolumeSlider", new Vector2(200, 330), Palette.Blue);

        // The caption and colour are only a first look; ShowPictures sets both from
        // RemindersEnabled, which is read again each time the menu opens.
        var reminders = Ui.Button(card.Node, "RemindersToggle", "REMINDERS OFF", Ui.TopCenter, new Vector2(0, 552), new Vector2(560, 84), Palette.Blue,
            panel.ToggleReminders, 42);
        panel.remindersLabel = reminders.Node.GetComponentInChildren<UiText>(includeInactive: true);
        panel.remindersButton = reminders.Node.GetComponent<UiImage>();

        var consent = Ui.Button(card.Node, "GDPRButton", "PRIVACY", Ui.TopCenter, new Vector2(0, 692), new Vector2(560, 130), Palette.Green,
            panel.ShowGDPRSettings, 56);
        Icon(consent.Node, "Icons/privacy.png", new Vector2(64, 0));
        // The whole button node is handed over, since the panel's Start switches it on or off by
        // whether the player is in a GDPR country.
        panel.GDPRButton = consent.Node;

        Ui.Text(card.Node, "FollowText", "FOLLOW US", Ui.TopCenter, new Vector2(0, 818), new Vector2(600, 70), 46, Palette.PanelTextSoft);
        var social = Ui.Button(card.Node, "SocialNetworkButton", "", Ui.TopCenter, new Vector2(-130, 948), new Vector2(200, 170),
            Palette.SocialPage, panel.VisitSocialNetworkPage);
        // With centred set, Icon ignores the (100, 0) offset and puts the picture in the middle of
        // the button.
        Icon(social.Node, "Icons/social.png", new Vector2(100, 0), 130, anchor: Ui.Center, centred: true);
        var photo = Ui.Button(card.Node, "PhotoNetworkButton", "", Ui.TopCenter, new Vector2(130, 948), new Vector2(200, 170),
            Palette.PhotoPage, panel.VisitPhotoNetworkPage);
        Icon(photo.Node, "Icons/photo.png", new Vector2(100, 0), 130, anchor: Ui.Center, centred: true);
        DevOpen.Register("settings", panel.ShowSettingsMenu);
        DevOpen.Register("consent", () =>
        {
            // asked where the player asks for it: from the settings panel
            panel.ShowSettingsMenu();
            // ShowGDPRSettings returns at once unless the panel is open, so the menu has to be
            // shown first.
            panel.ShowGDPRSettings();
        });
        return panel;
    }

    /// <summary>
    /// Returns the picture and label, not the button, because those are what ShowPictures changes.
    /// The picture must stay a direct child of the button: the panel hides the haptics switch
    /// through the picture's parent node. Both start blank until the panel's Start paints them.
    /// </summary>
    private static (UiImage Picture, UiText Label) Switch(Node parent, string name, Vector2 at, Color color, Action onClick)
    {
        var button = Ui.Button(parent, name, "", Ui.TopCenter, at, new Vector2(300, 300), Color.White, onClick);
        button.Node.GetComponent<UiImage>()!.OutlineColor = color;
        var picture = Ui.Image(button.Node, "Picture", Ui.Center, new Vector2(0, -30), new Vector2(190, 190), Color.White);
        picture.RaycastTarget = false;
        var label = Ui.Text(button.Node, "Label", "", Ui.BottomCenter, new Vector2(0, -40), new Vector2(290, 60), 38, Palette.PanelText);
        return (picture, label);
    }

    /// <summary>
    /// Builds the volume box in the size of a switch, 300 by 300, so it can stand in the haptics
    /// switch's place. The VolumeSlider goes on the box node, so switching that node off hides the
    /// track, knob and label together.
    /// </summary>
    private static VolumeSlider Slider(Node parent, string name, Vector2 at, Color color)
    {
        var box = Ui.Image(parent, name, Ui.TopCenter, at, new Vector2(300, 300), Color.White, ImageShape.Rounded, 48);
        box.OutlineColor = color;
        box.Shadow = true;
        var picture = Ui.Image(box.Node, "Picture", Ui.Center, new Vector2(0, -60), new Vector2(130, 130), Color.White);
        // This picture is fixed: muting changes the sound switch's sprite but not this one.
        picture.Sprite = SettingsPanel.SoundOnSprite;
        picture.RaycastTarget = false;
        const float trackWidth = 220;
        var track = Ui.Image(box.Node, "Track", Ui.Center, new Vector2(0, 45), new Vector2(trackWidth, 22), Palette.SliderTrack, ImageShape.Rounded, 11);
        track.RaycastTarget = false;
        var fill = Ui.Image(track.Node, "Fill", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(trackWidth, 22), color, ImageShape.Rounded, 11);
        // Anchor and pivot both lie on the left edge, so a change of width moves only the right
        // end.
        fill.Rect.Pivot = new Vector2(0, 0.5f);
        fill.RaycastTarget = false;
        // Measured from the track's left end, an offset of 220 is the far right, which matches the
        // default volume of 100 %.
        var knob = Ui.Image(track.Node, "Knob", new Vector2(0, 0.5f), new Vector2(trackWidth, 0), new Vector2(48, 48), Color.White, ImageShape.Circle);
        knob.OutlineColor = color;
        knob.RaycastTarget = false;
        var label = Ui.Text(box.Node, "Label", "", Ui.BottomCenter, new Vector2(0, -40), new Vector2(290, 60), 38, Palette.PanelText);
        return box.Node.AddComponent(new VolumeSlider { track = track.Rect, fill = fill.Rect, knob = knob.Rect, label = label });
    }

    /// <summary>
    /// Adds a picture that lets presses through to its button. Without an anchor it hangs on the
    /// middle of the left edge, moved by at; at counts only when centred is false.
    /// </summary>
    private static void Icon(Node button, string sprite, Vector2 at, float size = 92, Vector2? anchor = null, bool centred = false)
    {
        var img = Ui.Image(button, "Icon", anchor ?? new Vector2(0, 0.5f), centred ? Vector2.Zero : at, new Vector2(size, size), Color.White);
        img.Sprite = sprite;
        img.RaycastTarget = false;
    }
}
