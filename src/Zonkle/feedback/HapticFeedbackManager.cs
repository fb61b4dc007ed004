using Zonkle.Platform;

namespace Zonkle;

public enum ImpactFeedbackPower { Heavy = 0, Medium = 1, Light = 2 }

public enum NotificationFeedbackType { Error = 0, Success = 1, Warning = 2 }

/// <summary>Vibration feedback behind one switch; on desktop nothing happens.</summary>
public partial class HapticFeedbackManager : Component
{
    public static HapticFeedbackManager? instance;

    private bool _enabled;

    /// <summary>Every request that passed the switch, for tests ("impact:Medium").</summary>
    public static List<string> Requests { get; } = new();

    protected override void Awake() => instance = this;

    public void SetHapticFeedbackStatus(bool status) => _enabled = status;

    public bool IsEnabled => _enabled;

    public void Impact(ImpactFeedbackPower power) => Request("impact:" + power);

    public void Notification(NotificationFeedbackType type) => Request("notification:" + type);

    public void Selection() => Request("selection");

    private void Request(string kind)
    {
        if (!_enabled) return;
        Requests.Add(kind);
        Perform(kind);
    }

    partial void Perform(string kind);

    /// <summary>Impact on the registered instance, when there is one.</summary>
    public static void ImpactIfAny(ImpactFeedbackPower power) => instance?.Impact(power);

    internal static void ResetStatics()
    {
        instance = null;
        Requests.Clear();
    }
}
