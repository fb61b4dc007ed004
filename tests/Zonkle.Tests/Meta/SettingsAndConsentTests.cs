/*
 * Drives the settings panel and the consent dialog with simulated taps in a booted game, then
 * compares what the panel shows with the managers it controls and with what DataStorage holds.
 * Each test boots its own GameRun and disposes it at the end, because panel, managers, storage and
 * JavaBridge are reached through statics. Consent is followed along two paths: the game's own
 * dialog on the default device, and on Android a Java callback whose answer is queued until a
 * frame runs.
 */
using Zonkle.Platform;
using Zonkle.Vantre;

namespace Zonkle.Tests.Meta;

/// <summary>
/// xUnit runs the tests of one collection one after another. Run in parallel, they would mix their
/// entries in shared statics such as Device.OpenedUrls and JavaBridge.Calls.
/// </summary>
[Collection("Statics")]
public sealed class SettingsAndConsentTests
{
    /// <summary>
    /// Looked up on each use, so after a scene load it gives the current panel and not one kept
    /// from the scene before.
    /// </summary>
    private static SettingsPanel Panel => SettingsPanel.instance ?? throw new InvalidOperationException("no settings panel");

    private static void OpenSettings(GameRun run)
    {
        run.Host.Tap("SettingsButton");
        run.Host.WaitUntilOpen(() => Panel.IsOpen, Panel.Node);
        Assert.True(Panel.IsOpen);
    }

    [Fact]
    public void TheSwitchesShowTheirPictureAndStayAcrossSceneLoads()
    {
        using var run = new GameRun(device: DevicePlatform.Android).Boot();
        // Both switches start on, so the off state checked later can only come from the two taps.
        Assert.True(Panel.SoundsEnabled);
        Assert.True(Panel.HapticEnabled);
        OpenSettings(run);
        Assert.Equal(SettingsPanel.SoundOnSprite, Panel.soundToggle!.Sprite);

        run.Host.Tap("SoundToggle");
        run.Host.Tap("HapticToggle");
        Assert.Equal(SettingsPanel.SoundOffSprite, Panel.soundToggle.Sprite);
        Assert.Equal(SettingsPanel.HapticOffSprite, Panel.hapticToggle!.Sprite);
        // The two managers store opposite senses: sound off means IsMuted is true, haptics off
        // means IsEnabled is false.
        Assert.True(AudioManager.instance!.IsMuted);
        Assert.False(HapticFeedbackManager.instance!.IsEnabled);
        run.Host.Tap("CloseButton");
        run.Host.WaitUntilStill(Panel.Node);
        Assert.False(Panel.IsOpen);
        Assert.False(LevelDriver.Level.DisableInput);

        LevelDriver.Reload(run);
        // Nothing has been tapped since the reload, so these off values must have been carried
        // over from before it.
        Assert.False(Panel.SoundsEnabled);
        Assert.False(Panel.HapticEnabled);
        Assert.True(AudioManager.instance!.IsMuted);
        Assert.False(HapticFeedbackManager.instance!.IsEnabled);
        OpenSettings(run);
        Assert.Equal(SettingsPanel.SoundOffSprite, Panel.soundToggle!.Sprite);
        run.Host.Tap("SoundToggle");
        Assert.False(AudioManager.instance.IsMuted);
        Assert.True(DataStorage.GetSoundSetting());
    }

    [Fact]
    public void EachSocialButtonOpensOnlyItsHttpsPage()
    {
        using var run = new GameRun().Boot();
        OpenSettings(run);
        run.Host.Tap("SocialNetworkButton");
        run.Host.Tap("PhotoNetworkButton");
        // Comparing the whole list checks order and count too: a button that opened both pages, or
        // the other one's, would fail here.
        Assert.Equal(new[] { SettingsPanel.DefaultSocialNetworkPage, SettingsPanel.DefaultPhotoNetworkPage }, Device.OpenedUrls);
        Assert.All(Device.OpenedUrls, u => Assert.StartsWith("https://", u, StringComparison.Ordinal));

        // a page set to anything but https is refused, not opened
        Panel.socialNetworkPage = "file:///etc/passwd";
        run.Host.Tap("SocialNetworkButton");
        // Still the two pages from the first taps.
        Assert.Equal(2, Device.OpenedUrls.Count);
    }

    [Fact]
    public void TheDesktopConsentDialogStoresOnlyThePlayersAnswer()
    {
        using var run = new GameRun().Boot();
        OpenSettings(run);
        Assert.True(Panel.GDPRButton!.ActiveSelf);

        run.Host.Tap("GDPRButton");
        run.Host.WaitUntilOpen(() => ConsentDialog.instance!.IsOpen, ConsentDialog.instance!.Node);
        Assert.True(ConsentDialog.instance!.IsOpen);
        Assert.False(VantrePromoManager.IsGDPRAccepted); // nothing recorded before the player answers

        // the back key leaves the dialog unanswered, then the settings panel
        run.Host.PressBack();
        run.Host.WaitUntilStill(ConsentDialog.instance!.Node);
        Assert.False(ConsentDialog.instance.IsOpen);
        // One press closes only the top screen; the panel beneath needs a press of its own.
        Assert.True(Panel.IsOpen);
        // The stored status is still false here, so the true found after the next tap comes from
        // the accept button alone.
        Assert.False(DataStorage.GetGDPRStatus());

        run.Host.Tap("GDPRButton");
        run.Host.TapWhenShown("ConsentAcceptButton");
        Assert.True(VantrePromoManager.IsGDPRAccepted);
        Assert.True(DataStorage.GetGDPRStatus());

        run.Host.TapWhenShown("GDPRButton");
        run.Host.TapWhenShown("ConsentDeclineButton");
        // Declining after an accept must overwrite the stored yes; a decline that merely wrote
        // nothing would leave it true.
        Assert.False(VantrePromoManager.IsGDPRAccepted);
        Assert.False(DataStorage.GetGDPRStatus());
        run.Host.WaitUntilStill(ConsentDialog.instance!.Node);
        // Only the settings panel is left on the stack: the dialog, opened three times, has taken
        // itself off each time.
        Assert.Equal(new GameScreen[] { Panel }, GameScreenManager.instance!.screenList);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OnAndroidTheConsentButtonFollowsTheLibrarysCountryCheck(bool consentCountry)
    {
        // The country is set before the boot because the button's visibility is checked straight
        // after it, with no later step to refresh it.
        using var run = new GameRun(device: DevicePlatform.Android, beforeStart: () => JavaBridge.ConsentCountry = consentCountry).Boot();
        Assert.Equal(consentCountry, Panel.GDPRButton!.ActiveSelf);
        // Without this the false case would also pass if the button were simply hidden and the
        // library never asked.
        Assert.Contains(JavaBridge.Calls, c => c.Kind == JavaCallKind.CallStatic && c.Member == "IsVantreCountryGdpr");
        Assert.False(VantrePromoManager.IsGDPRAccepted);
    }

    [Fact]
    public void TheAndroidAnswerFromAJavaThreadIsAppliedOnTheNextFrame()
    {
        using var run = new GameRun(device: DevicePlatform.Android, beforeStart: () => JavaBridge.ConsentAnswer = true).Boot();
        OpenSettings(run);
        Panel.ShowGDPRSettings(); // the consent button's action, between two frames
        var call = Assert.Single(JavaBridge.Calls, c => c.Kind == JavaCallKind.CallStatic && c.Member == "OpenVantreGdprWindow");
        Assert.Equal(VantrePromotionAndroid.HelperClass, call.ClassName);
        var proxy = Assert.IsType<JavaProxy>(Assert.Single(call.Args));
        Assert.Equal("com.vantre.promotion.Stage3d.BoolResultCallback", proxy.InterfaceName);

        // Lets the answer arrive without running a frame, which makes the state between arrival
        // and application visible.
        JavaBridge.WaitForAnswers();
        Assert.Contains(JavaBridge.Calls, c => c.Member == "OnResult");
        Assert.False(VantrePromoManager.IsGDPRAccepted); // queued, not yet run
        run.Host.RunFrame();
        Assert.True(VantrePromoManager.IsGDPRAccepted);
        Assert.True(DataStorage.GetGDPRStatus());
        Assert.False(ConsentDialog.instance!.IsOpen); // the library shows its own dialog on a phone
    }

    [Fact]
    public void AnAnswerThatArrivesInTheGalleryIsStoredAndKept()
    {
        using var run = new GameRun(device: DevicePlatform.Android, beforeStart: () => JavaBridge.ConsentAnswer = true).Boot();
        run.Host.PressKey("G");
        Assert.True(run.Host.RunUntil(() => run.Scene == ZonkleGame.GalleryScene, 5));
        // No live manager exists in the gallery, so storing the answer must not depend on its
        // instance.
        Assert.True(VantrePromoManager.instance is null or { IsDestroyed: true });

        VantrePromo.ShowGDPR();
        JavaBridge.WaitForAnswers();
        run.Host.RunFrame();
        Assert.True(DataStorage.GetGDPRStatus());
        // The flag is static, so it can be read here although the manager is gone.
        Assert.True(VantrePromoManager.IsGDPRAccepted);
    }
}
