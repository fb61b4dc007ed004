namespace Zonkle.Platform;

public enum NotificationImportance { None, Low, Default, High }

/// <summary>A notification channel as Android registers it.</summary>
public sealed record NotificationChannel(string Id, string Name, string Description, NotificationImportance Importance,
    bool CanBypassDnd = false, bool CanShowBadge = false, bool EnableLights = false, bool EnableVibration = false);

/// <summary>One local reminder: texts, icons and a local fire time; no repeat unless given.</summary>
public sealed record LocalNotification(string Title, string Text, string SmallIcon, string LargeIcon, DateTime FireTime,
    TimeSpan? RepeatInterval = null);

/// <summary>Where local reminders go: a phone's service, or the desktop's scheduler.</summary>
public interface INotificationService
{
    void RegisterChannel(NotificationChannel channel);

    /// <summary>Schedules a reminder and returns the id the service gave it.</summary>
    int Schedule(LocalNotification notification, string channelId);

    void Cancel(int id);

    /// <summary>Cancels every reminder the service holds, and whatever would deliver them.</summary>
    void CancelAll();

    /// <summary>The stored schedule was damaged and set aside at start: what the player accepted is gone.</summary>
    bool ScheduleDamaged { get; }

    /// <summary>The schedule cannot be written (a folder that cannot be written): it lasts only this run.</summary>
    bool CannotSave { get; }
}

/// <summary>
/// The game's door to local notifications. Every call is recorded (tests and the emulated phone read
/// the record); the service behind it is the host's (the desktop's scheduler), or none.
/// </summary>
public static class LocalNotifications
{
    public sealed record Scheduled(int Id, string ChannelId, LocalNotification Notification);

    private static int _nextId;
    private static bool _damageTaken;

    public static INotificationService? Service { get; set; }

    public static List<NotificationChannel> Channels { get; } = new();

    public static List<Scheduled> ScheduledNotifications { get; } = new();

    public static List<int> Cancelled { get; } = new();

    public static void RegisterChannel(NotificationChannel channel)
    {
        Channels.RemoveAll(c => c.Id == channel.Id);
        Channels.Add(channel);
        Service?.RegisterChannel(channel);
    }

    public static int SendNotification(LocalNotification notification, string channelId)
    {
        var id = Service?.Schedule(notification, channelId) ?? ++_nextId;
        ScheduledNotifications.Add(new Scheduled(id, channelId, notification));
        return id;
    }

    public static void CancelNotification(int id)
    {
        Cancelled.Add(id);
        ScheduledNotifications.RemoveAll(s => s.Id == id);
        Service?.Cancel(id);
    }

    public static void CancelAll()
    {
        Cancelled.AddRange(ScheduledNotifications.Select(s => s.Id));
        ScheduledNotifications.Clear();
        Service?.CancelAll();
    }

    /// <summary>Whether the service's schedule cannot be written.</summary>
    public static bool CannotSave => Service?.CannotSave ?? false;

    /// <summary>True once per run when the stored schedule was damaged at start.</summary>
    public static bool TakeScheduleDamaged()
    {
        if (_damageTaken || Service is not { ScheduleDamaged: true }) return false;
        _damageTaken = true;
        return true;
    }

    internal static void Reset()
    {
        Service = null;
        _nextId = 0;
        _damageTaken = false;
        Channels.Clear();
        ScheduledNotifications.Clear();
        Cancelled.Clear();
    }
}
