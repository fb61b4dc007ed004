using Zonkle.Platform;

namespace Zonkle;

public enum ImpactFeedbackPower { Heavy = 0, Medium = 1, Light = 2 }

public enum NotificationFeedbackType { Error = 0, Success = 1, Warning = 2 }

/// <summary>
/// Vibration feedback for the whole game behind one switch. iOS gets the strength or kind through
/// the haptic plug-in; Android gets the same short system haptic for every request; elsewhere
/// nothing happens. The first instance survives scene loads; later copies stay unregistered.
/// </summary>
public partial class HapticFeedbackManager : Component
{
    public static HapticFeedbackManager? instance;

    // off until a settings panel applies the stored setting
    private bool _enabled;

    /// <summary>Every request that passed the switch, for tests ("impact:Medium", "notification:Success", "selection").</summary>
    public static List<string> Requests { get; } = new();

    public bool IsEnabled => _enabled;

    protected override void Awake()
    {
        if (instance != null) return;
        instance = this;
        SceneManager.DontDestroyOnLoad(Node);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void SetHapticFeedbackStatus(bool status) => _enabled = status;

    public void Impact(ImpactFeedbackPower power)
    {
        if (!Pass("impact:" + power)) return;
        if (Device.Platform == DevicePlatform.IOS) HapticPlugin.Impact(ToPlugin(power));
        else AndroidHapticManager.HapticFeedback();
    }

    public void Notification(NotificationFeedbackType type)
    {
        if (!Pass("notification:" + type)) return;
        if (Device.Platform == DevicePlatform.IOS) HapticPlugin.Notification(ToPlugin(type));
        else AndroidHapticManager.HapticFeedback();
    }

    public void Selection()
    {
        if (!Pass("selection")) return;
        if (Device.Platform == DevicePlatform.IOS) HapticPlugin.Selection();
        else AndroidHapticManager.HapticFeedback();
    }

    /// <summary>True when the request goes on to a platform that has haptics.</summary>
    private bool Pass(string kind)
    {
        if (!_enabled) return false;
        Requests.Add(kind);
        return Device.Platform is DevicePlatform.IOS or DevicePlatform.Android;
    }

    // by meaning: the plug-in orders its values differently
    internal static HapticImpactStyle ToPlugin(ImpactFeedbackPower power) => power switch
    {
        ImpactFeedbackPower.Heavy => HapticImpactStyle.Heavy,
        ImpactFeedbackPower.Medium => HapticImpactStyle.Medium,
        _ => HapticImpactStyle.Light,
    };

    internal static HapticNotificationStyle ToPlugin(NotificationFeedbackType type) => type switch
    {
        NotificationFeedbackType.Error => HapticNotificationStyle.Error,
        NotificationFeedbackType.Success => HapticNotificationStyle.Success,
        _ => HapticNotificationStyle.Warning,
    };

    /// <summary>Impact on the registered instance, when there is one.</summary>
    public static void ImpactIfAny(ImpactFeedbackPower power) => instance?.Impact(power);

    internal static void ResetStatics()
    {
        instance = null;
        Requests.Clear();
        AndroidHapticManager.ResetStatics();
    }
}
