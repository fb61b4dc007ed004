/*
 * Feeds pointer and key input to a booted desktop game and checks taps, keyboard focus, the
 * default buttons of dialogs and the volume slider. Pointer tests turn a node's place on the
 * canvas into a screen position, queue the events there and run frames so that the UI handles
 * them. Keyboard tests press keys through the host and follow UiFocus, which holds the focused
 * button and whether its ring shows. Panels move as they open, so a test waits until one is open
 * and at rest before it uses it.
 */
using Zonkle.Platform;

namespace Zonkle.Tests.Shell;

/// <summary>What a desktop player does with a touchpad and a keyboard, through the engine's input queue.</summary>
[Collection("Statics")]
public sealed class DesktopInputTests
{
    private static SettingsPanel Panel => SettingsPanel.instance!;

    /// <summary>
    /// Pointer input takes screen positions while ScreenRect is in canvas units, hence the
    /// conversion.
    /// </summary>
    private static System.Numerics.Vector2 Centre(GameRun run, string node) =>
        UiSystem.CanvasToScreen(run.Host.Get(node).GetComponent<UiRect>()!.ScreenRect.Center);

    /// <summary>A press and its release that both reached the host between two frames.</summary>
    private static void QueueTap(System.Numerics.Vector2 at)
    {
        // No frame runs in here, so two calls in a row leave both taps waiting for the same frame.
        Input.SetPointerPosition(at);
        Input.QueuePointerDown(at);
        Input.QueuePointerUp(at);
    }

    [Fact]
    public void APressAndReleaseInsideOneFrameIsATap()
    {
        using var run = new GameRun().Boot();
        QueueTap(Centre(run, "SettingsButton"));
        run.Host.RunFrame();
        run.Host.WaitUntilOpen(() => Panel.IsOpen, Panel.Node);
        Assert.True(Panel.IsOpen);
    }

    [Fact]
    public void TwoTapsInsideOneFrameAreTwoTaps()
    {
        using var run = new GameRun().Boot();
        run.Host.Tap("SettingsButton");
        run.Host.WaitUntilOpen(() => Panel.IsOpen, Panel.Node);

        // The taps lie on different buttons, so each must be matched to the button under its own
        // position and not to where the pointer ended up.
        QueueTap(Centre(run, "SoundToggle"));
        QueueTap(Centre(run, "SocialNetworkButton"));
        run.Host.RunFrame();
        // The extra frames let the effects of both taps arrive even if they are handled one after
        // the other.
        run.Host.RunFrames(4);
        Assert.False(DataStorage.GetSoundSetting());
        Assert.Equal(new[] { SettingsPanel.DefaultSocialNetworkPage }, Device.OpenedUrls);
    }

    [Fact]
    public void CtrlQAsksToQuitAndTheKeyboardAnswers()
    {
        using var run = new GameRun().Boot();
        var dialog = run.Host.Get("QuitDialog");
        run.Host.PressKey(Input.QuitKey);
        run.Host.WaitUntilOpen(() => dialog.ActiveSelf, dialog);
        Assert.True(dialog.ActiveSelf);

        // Tab walks QUIT then STAY (and round again); Enter presses the focused one
        run.Host.PressKey(Input.TabKey);
        Assert.Equal("QuitConfirmButton", UiFocus.Focused?.Node.Name);
        Assert.True(UiFocus.RingVisible);
        run.Host.PressKey(Input.TabKey);
        Assert.Equal("QuitCancelButton", UiFocus.Focused?.Node.Name);
        // The focus goes round in both directions: from STAY the first step back reaches QUIT, and
        // the second wraps round to STAY.
        run.Host.PressKey(Input.BackTabKey);
        run.Host.PressKey(Input.BackTabKey);
        Assert.Equal("QuitCancelButton", UiFocus.Focused?.Node.Name);
        // Space presses the focused button just as Enter does; here that is STAY, so the dialog
        // closes and no quit is requested.
        run.Host.PressKey(Input.SpaceKey);
        run.Host.RunSeconds(0.4f);
        Assert.False(dialog.ActiveSelf);
        Assert.False(Device.QuitRequested);
        Assert.Null(UiFocus.Focused); // the closed dialog took its focus with it

        // with nothing focused, Enter presses the dialog's default button: QUIT
        run.Host.PressKey(Input.QuitKey);
        run.Host.WaitUntilOpen(() => dialog.ActiveSelf, dialog);
        run.Host.PressKey(Input.EnterKey);
        Assert.True(Device.QuitRequested);
    }

    [Fact]
    public void TheFocusStaysInTheTopPanelAndAPressHidesTheRing()
    {
        using var run = new GameRun().Boot();
        run.Host.Tap("SettingsButton");
        run.Host.WaitUntilOpen(() => Panel.IsOpen, Panel.Node);
        // Taken once the panel is open, because what can be reached depends on the topmost panel.
        var names = UiFocus.Reachable().Select(b => b.Node.Name).ToList();
        Assert.Contains("SoundToggle", names);
        Assert.Contains("CloseButton", names);
        Assert.DoesNotContain("SettingsButton", names); // under the panel's backdrop
        Assert.DoesNotContain("HapticToggle", names); // hidden on a desktop

        // The ring has to be visible first, or the check after the tap would prove nothing.
        run.Host.PressKey(Input.TabKey);
        Assert.True(UiFocus.RingVisible);
        run.Host.Tap("SoundToggle");
        Assert.False(UiFocus.RingVisible);
    }

    [Fact]
    public void TheConsentDialogHasNoDefaultSoEnterNeverConsents()
    {
        using var run = new GameRun().Boot();
        run.Host.Tap("SettingsButton");
        run.Host.TapWhenShown("GDPRButton");
        run.Host.WaitUntilOpen(() => ConsentDialog.instance!.IsOpen, ConsentDialog.instance!.Node);
        Assert.True(ConsentDialog.instance!.IsOpen);

        // Nothing is focused yet. In the quit dialog Enter would now press the default button;
        // here both keys must do nothing, so consent needs a focused button or a tap.
        run.Host.PressKey(Input.EnterKey);
        run.Host.PressKey(Input.SpaceKey);
        run.Host.RunSeconds(0.4f);
        Assert.True(ConsentDialog.instance.IsOpen);
        Assert.False(DataStorage.GetGDPRStatus());

        // reaching ACCEPT on purpose is what accepts
        run.Host.PressKey(Input.TabKey);
        Assert.Equal("ConsentAcceptButton", UiFocus.Focused?.Node.Name);
        run.Host.PressKey(Input.EnterKey);
        run.Host.WaitUntil(DataStorage.GetGDPRStatus, "the consent to be stored");
        Assert.True(DataStorage.GetGDPRStatus());
    }

    [Fact]
    public void TheDesktopPanelHasAVolumeInsteadOfVibrationAndKeepsIt()
    {
        using var run = new GameRun().Boot();
        run.Host.Tap("SettingsButton");
        run.Host.WaitUntilOpen(() => Panel.IsOpen, Panel.Node);
        Assert.False(run.Host.Get("HapticToggle").ActiveInHierarchy);
        var slider = run.Host.Get("VolumeSlider").GetComponent<VolumeSlider>()!;
        Assert.Equal(100, slider.Value);

        // pressed at a quarter of the track and let go there
        var track = slider.track!.ScreenRect;
        // A quarter of the way along the track: with X at 100 and a width of 200 the press lands
        // at 150, which the slider reads as 25.
        var at = UiSystem.CanvasToScreen(new System.Numerics.Vector2(track.X + track.Width / 4, track.Center.Y));
        run.Host.PointerDown(at);
        run.Host.PointerUp(at);
        Assert.Equal(25, slider.Value);
        Assert.Equal(25, Prefs.GetInt(SettingsPanel.SoundVolumeKey, -1));
        // The audio source takes the value divided by 100, compared to two decimals.
        Assert.Equal(0.25f, AudioManager.instance!.tapAudioSource.Volume, 2);
        Assert.Equal("VOLUME 25 %", slider.label!.Text);
    }

    [Theory]
    [InlineData(250, 100)]
    [InlineData(-7, 0)]
    [InlineData(40, 40)]
    public void AStoredVolumeOutOfRangeIsClampedWithAWarning(int stored, int used)
    {
        using var run = new GameRun().Boot();
        // Stored after booting, so that the LoadVolume call below is the one that meets the bad
        // value. Clearing the log keeps earlier warnings out of the last check.
        Prefs.SetInt(SettingsPanel.SoundVolumeKey, stored);
        Log.ClearMemory();
        Assert.Equal(used, SettingsPanel.LoadVolume());
        // The clamped value is also written back: a stored 250 becomes 100, so the next load finds
        // it in range.
        Assert.Equal(used, Prefs.GetInt(SettingsPanel.SoundVolumeKey, -1));
        Assert.Equal(stored != used, Log.Entries.Any(e => e.Level == LogLevel.Warning && e.Message.Contains("sound volume", StringComparison.Ordinal)));
    }
}
