namespace Zonkle.Platform;

/// <summary>Impact strengths in the plug-in's own order (not the game's).</summary>
public enum HapticImpactStyle { Light, Medium, Heavy }

/// <summary>Notification kinds in the plug-in's own order (not the game's).</summary>
public enum HapticNotificationStyle { Success, Warning, Error }

/// <summary>
/// Stand-in of the iOS haptic plug-in: impact, notification and selection feedback. It records
/// what it receives as "impact light", "notification success", "selection".
/// </summary>
public static class HapticPlugin
{
    private static readonly object Gate = new();
    private static readonly List<string> All = new();

    public static IReadOnlyList<string> Received
    {
        get { lock (Gate) return All.ToArray(); }
    }

    public static void Impact(HapticImpactStyle style) => Add("impact " + style.ToString().ToLowerInvariant());

    public static void Notification(HapticNotificationStyle style) => Add("notification " + style.ToString().ToLowerInvariant());

    public static void Selection() => Add("selection");

    private static void Add(string kind)
    {
        lock (Gate)
        {
            if (All.Count > 50000) All.RemoveRange(0, 25000);
            All.Add(kind);
        }
    }

    public static void Reset()
    {
        lock (Gate) All.Clear();
    }
}
