using Zonkle.Platform;

namespace Zonkle;

/// <summary>The settings panel over the level: sound and vibration switches.</summary>
public sealed class SettingsPanel : GameScreen
{
    public Node? panel;
    public Animator? panelAnimator;
    public UiToggle? soundToggle;
    public UiToggle? hapticToggle;

    /// <summary>Current sound preference; only the panel writes it.</summary>
    public bool SoundsEnabled { get; private set; }

    /// <summary>Current haptics preference; the level reads it before its own haptic requests.</summary>
    public bool HapticEnabled { get; private set; }

    protected override void Start()
    {
        SoundsEnabled = DataStorage.GetSoundSetting();
        HapticEnabled = DataStorage.GetHapticFeedbackSetting();
        AudioManager.instance?.SetMuteStatus(!SoundsEnabled);
        HapticFeedbackManager.instance?.SetHapticFeedbackStatus(HapticEnabled);
        if (soundToggle != null)
        {
            soundToggle.SetIsOnWithoutNotify(DataStorage.GetSoundSetting());
            soundToggle.OnValueChanged += on =>
            {
                SoundsEnabled = on;
                AudioManager.instance?.SetMuteStatus(!on);
                DataStorage.SetSoundsSetting(on);
            };
        }
        if (hapticToggle != null)
        {
            hapticToggle.SetIsOnWithoutNotify(DataStorage.GetHapticFeedbackSetting());
            hapticToggle.OnValueChanged += on =>
            {
                HapticEnabled = on;
                HapticFeedbackManager.instance?.SetHapticFeedbackStatus(on);
                DataStorage.SetHapticFeedbackSetting(on);
            };
        }
    }

    public bool IsOpen => panel != null && panel.ActiveSelf && !_isExiting;

    public void Open()
    {
        if (panel == null || IsOpen) return;
        OpenScreen(panel, panelAnimator);
    }

    public override void Close() => CloseScreen(panelAnimator);
}
