using Zonkle.Platform;

namespace Zonkle;

/// <summary>The settings panel over the level: sound and vibration switches.</summary>
public sealed class SettingsPanel : GameScreen
{
    public Node? panel;
    public Animator? panelAnimator;
    public UiToggle? soundToggle;
    public UiToggle? hapticToggle;

    protected override void Start()
    {
        HapticFeedbackManager.instance?.SetHapticFeedbackStatus(DataStorage.GetHapticFeedbackSetting());
        if (soundToggle != null)
        {
            soundToggle.SetIsOnWithoutNotify(DataStorage.GetSoundSetting());
            soundToggle.OnValueChanged += on => DataStorage.SetSoundsSetting(on);
        }
        if (hapticToggle != null)
        {
            hapticToggle.SetIsOnWithoutNotify(DataStorage.GetHapticFeedbackSetting());
            hapticToggle.OnValueChanged += on =>
            {
                DataStorage.SetHapticFeedbackSetting(on);
                HapticFeedbackManager.instance?.SetHapticFeedbackStatus(on);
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
