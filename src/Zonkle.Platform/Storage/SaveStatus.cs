namespace Zonkle.Platform;

/// <summary>
/// Whether this run can save progress; a run that cannot is told once, in the log and on screen. A full
/// disk is kept apart: it passes, so what could not be written is kept and written when there is room.
/// </summary>
public static class SaveStatus
{
    private static readonly object Gate = new();
    private static string? _problem;
    private static DateTime? _lastSaved;
    private static DateTime? _fullSince;
    private static int _fills;
    private static readonly HashSet<string> Waiting = new(StringComparer.Ordinal);

    /// <summary>Why progress of this run is not saved, or null while it is.</summary>
    public static string? Problem
    {
        get { lock (Gate) return _problem; }
    }

    /// <summary>Records the first problem and logs it as a warning; later ones are already covered by it.</summary>
    public static void Report(string problem)
    {
        lock (Gate)
        {
            if (_problem != null) return;
            _problem = problem;
        }
        Log.Warning(problem);
    }

    /// <summary>While the disk is full: the time of the last save that went through (what came after waits), else null.</summary>
    public static DateTime? DiskFullSince
    {
        get { lock (Gate) return _fullSince; }
    }

    /// <summary>How many times this run the disk filled; a notice shows once for each.</summary>
    public static int DiskFills
    {
        get { lock (Gate) return _fills; }
    }

    /// <summary>Whether a write failed for want of room: errno ENOSPC (or EDQUOT), or SQLite's "database or disk is full".</summary>
    public static bool IsDiskFull(Exception e) =>
        e is IOException { HResult: 28 or 122 } || e.Message.Contains("No space left on device", StringComparison.OrdinalIgnoreCase)
        || e.Message.Contains("disk is full", StringComparison.OrdinalIgnoreCase) || e.Message.Contains("Disk quota exceeded", StringComparison.OrdinalIgnoreCase);

    /// <summary>A save of <paramref name="what"/> went through.</summary>
    public static void Saved(string what)
    {
        bool cleared;
        lock (Gate)
        {
            _lastSaved = Clock.Now;
            Waiting.Remove(what);
            cleared = _fullSince != null && Waiting.Count == 0;
            if (cleared) _fullSince = null;
        }
        if (cleared) Log.Info("There is room on the disk again: everything waiting is saved");
    }

    /// <summary>A save of <paramref name="what"/> failed for want of room; it is kept and tried again.</summary>
    public static void DiskFull(string what)
    {
        bool first;
        lock (Gate)
        {
            Waiting.Add(what);
            first = _fullSince == null;
            if (first)
            {
                _fullSince = _lastSaved ?? Clock.Now;
                _fills++;
            }
        }
        if (first) Log.Warning("The disk is full: the " + what + " cannot be saved; progress is kept and saved as soon as there is room");
    }

    /// <summary>What still waits for room on the disk ("levels file", "preferences", ...).</summary>
    public static string[] WaitingForRoom
    {
        get { lock (Gate) return Waiting.Order(StringComparer.Ordinal).ToArray(); }
    }

    public static void Clear()
    {
        lock (Gate)
        {
            _problem = null;
            _lastSaved = null;
            _fullSince = null;
            _fills = 0;
            Waiting.Clear();
        }
    }
}
