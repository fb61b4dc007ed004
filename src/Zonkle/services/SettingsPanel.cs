using Zonkle.Platform;

namespace Zonkle;

/// <summary>
/// The settings panel over the level: the sound switch beside its volume (the haptics switch on a phone), the
/// privacy-consent button where consent is asked, and the publisher's two social pages.
/// </summary>
public sealed class SettingsPanel : GameScreen
{
    public const string SoundOnSprite = "Icons/sound_on.png";
    public const string SoundOffSprite = "Icons/sound_off.png";
    public const string HapticOnSprite = "Icons/vibration.png";
    public const string HapticOffSprite = "Icons/vibration_off.png";

    /// <summary>The publisher's pages; only https addresses are opened, never through a shell.</summary>
    public const string DefaultSocialNetworkPage = "https://www.facebook.com/vantregames";
    public const string DefaultPhotoNetworkPage = "https://www.instagram.com/vantregames";

    // ---- scene settings ----
    public Node? settingsPanel;
    public Animator? myAnimator;
    public UiImage? soundToggle;
    public string soundEnabledSprite = SoundOnSprite;
    public string soundDisabledSprite = SoundOffSprite;
    public UiImage? hapticToggle;
    public string hapticEnabledSprite = HapticOnSprite;
    public string hapticDisabledSprite = HapticOffSprite;
    public UiText? soundLabel;
    public UiText? hapticLabel;
    public VolumeSlider? volumeSlider;
    public UiText? remindersLabel;
    public UiImage? remindersButton;
    public Node? GDPRButton;
    public LevelManager? levelManager;
    public string socialNetworkPage = DefaultSocialNetworkPage;
    public string photoNetworkPage = DefaultPhotoNetworkPage;

    /// <summary>Current sound preference; only the panel writes it.</summary>
    public bool SoundsEnabled { get; private set; }

    /// <summary>The stored sound volume, 0 to 100 %.</summary>
    public const string SoundVolumeKey = "SoundVolume";

    /// <summary>The sound volume in percent (the sound switch still mutes it all).</summary>
    public int VolumePercent { get; private set; } = 100;

    /// <summary>The stored volume; a value out of 0-100 (a tampered store) is clamped, said once and stored mended.</summary>
    public static int LoadVolume()
    {
        var stored = Prefs.GetInt(SoundVolumeKey, 100);
        var clamped = Math.Clamp(stored, 0, 100);
        if (clamped != stored)
        {
            Log.Warning("The stored sound volume " + stored + " is not 0-100 %; it is taken as " + clamped + " %");
            Prefs.SetInt(SoundVolumeKey, clamped);
        }
        return clamped;
    }

    /// <summary>Current haptics preference; the level reads it before its own haptic requests.</summary>
    public bool HapticEnabled { get; private set; }

    /// <summary>Whether the player wants reminders; on once the reminder notice was accepted.</summary>
    public bool RemindersEnabled { get; private set; }

    public static SettingsPanel? instance;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        SoundsEnabled = DataStorage.GetSoundSetting();
        HapticEnabled = DataStorage.GetHapticFeedbackSetting();
        GDPRButton?.SetActive(Vantre.VantrePromo.IsInGDPRCountry());
        AudioManager.instance?.SetMuteStatus(!SoundsEnabled);
        HapticFeedbackManager.instance?.SetHapticFeedbackStatus(HapticEnabled);
        VolumePercent = LoadVolume();
        AudioManager.instance?.SetVolume(VolumePercent / 100f);
        if (volumeSlider != null)
        {
            volumeSlider.Changed += v => ApplyVolume(v, store: false);
            volumeSlider.Committed += v => ApplyVolume(v, store: true);
        }
        ShowDeviceSwitches();
        ShowPictures();
    }

    // vibration only where there is a motor to run; the volume only where the device has no volume keys of its own
    private void ShowDeviceSwitches()
    {
        hapticToggle?.Node.Parent?.SetActive(Device.IsPhoneOrTablet);
        volumeSlider?.Node.SetActive(!Device.IsPhoneOrTablet);
        volumeSlider?.SetWithoutNotify(VolumePercent);
    }

    /// <summary>Sets the volume (0-100 %); stored when the slider lets go.</summary>
    public void ApplyVolume(int percent, bool store)
    {
        VolumePercent = Math.Clamp(percent, 0, 100);
        AudioManager.instance?.SetVolume(VolumePercent / 100f);
        if (store) Prefs.SetInt(SoundVolumeKey, VolumePercent);
    }

    public bool IsOpen => settingsPanel != null && settingsPanel.ActiveSelf && !_isExiting;

    /// <summary>The settings button.</summary>
    public void ShowSettingsMenu()
    {
        if (settingsPanel == null || IsOpen) return;
        SoundsEnabled = DataStorage.GetSoundSetting();
        HapticEnabled = DataStorage.GetHapticFeedbackSetting();
        VolumePercent = LoadVolume();
        ShowDeviceSwitches();
        RemindersEnabled = DataStorage.GetRemindersEnabled();
        ShowPictures();
        OpenScreen(settingsPanel, myAnimator);
    }

    /// <summary>The older name of <see cref="ShowSettingsMenu"/>.</summary>
    public void Open() => ShowSettingsMenu();

    public override void Close() => CloseScreen(myAnimator);

    public void ToggleSound()
    {
        if (!IsOpen) return;
        SoundsEnabled = !SoundsEnabled;
        AudioManager.instance?.SetMuteStatus(!SoundsEnabled);
        ShowPictures();
        DataStorage.SetSoundsSetting(SoundsEnabled);
    }

    public void ToggleHaptic()
    {
        if (!IsOpen) return;
        HapticEnabled = !HapticEnabled;
        HapticFeedbackManager.instance?.SetHapticFeedbackStatus(HapticEnabled);
        ShowPictures();
        DataStorage.SetHapticFeedbackSetting(HapticEnabled);
    }

    /// <summary>The REMINDERS switch: on schedules the week's reminders, off cancels every one and its timer.</summary>
    public void ToggleReminders()
    {
        if (!IsOpen) return;
        RemindersEnabled = !RemindersEnabled;
        if (RemindersEnabled)
        {
            DataStorage.SetNotificationStatus(); // the notice need not ask any more
            levelManager?.TurnRemindersOn();
        }
        else LevelManager.TurnRemindersOff();
        ShowPictures();
    }

    private void ShowPictures()
    {
        if (remindersLabel != null) remindersLabel.Text = RemindersEnabled ? "REMINDERS ON" : "REMINDERS OFF";
        if (remindersButton != null) remindersButton.Color = RemindersEnabled ? Palette.Blue : Palette.RemindersOff;
        if (soundToggle != null) soundToggle.Sprite = SoundsEnabled ? soundEnabledSprite : soundDisabledSprite;
        if (hapticToggle != null) hapticToggle.Sprite = HapticEnabled ? hapticEnabledSprite : hapticDisabledSprite;
        if (soundLabel != null) soundLabel.Text = SoundsEnabled ? "SOUND ON" : "SOUND OFF";
        if (hapticLabel != null) hapticLabel.Text = HapticEnabled ? "VIBRATION ON" : "VIBRATION OFF";
    }

    /// <summary>The consent button: the publisher's dialog, which also stores the answer.</summary>
    public void ShowGDPRSettings()
    {
        if (!IsOpen) return;
        if (VantrePromoManager.instance != null) VantrePromoManager.instance.ShowGDPRWindow();
        else Vantre.VantrePromo.ShowGDPR();
    }

    // One https page each: the app-link-then-web trick cannot tell within a frame whether the app
    // opened, so it opened both; the web page hands over to the app where one is installed.
    public void VisitSocialNetworkPage() => OpenPage(socialNetworkPage);

    public void VisitPhotoNetworkPage() => OpenPage(photoNetworkPage);

    private void OpenPage(string url)
    {
        if (!IsOpen) return;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps)
        {
            Log.Warning("Social page is not an https address, not opened: " + url);
            return;
        }
        Device.OpenUrl(uri.AbsoluteUri);
    }

    internal static void ResetStatics() => instance = null;
}
