namespace Zonkle.Platform;

/// <summary>Whether this run can save progress; a run that cannot is told once, in the log and on screen.</summary>
public static class SaveStatus
{
    private static readonly object Gate = new();
    private static string? _problem;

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

    public static void Clear()
    {
        lock (Gate) _problem = null;
    }
}
