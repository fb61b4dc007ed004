namespace Zonkle.Platform;

/// <summary>The player's data folder.</summary>
public static class DataFolder
{
    private static string? _path;

    public static string Path
    {
        get => _path ?? throw new InvalidOperationException("The data folder is not set");
        set => _path = value;
    }

    /// <summary>
    /// Why nothing may be written to the folder in this run (another copy of the game uses it), or null.
    /// Files are then read but never written, moved or deleted.
    /// </summary>
    public static string? ReadOnlyReason { get; set; }

    /// <summary>$XDG_DATA_HOME/zonkle, or ~/.local/share/zonkle; on Windows %LOCALAPPDATA%\zonkle.</summary>
    public static string DefaultPath()
    {
        if (OperatingSystem.IsWindows())
            return System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "zonkle");
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(xdg) || !System.IO.Path.IsPathRooted(xdg))
        {
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            xdg = System.IO.Path.Combine(home, ".local", "share");
        }
        return System.IO.Path.Combine(xdg, "zonkle");
    }
}
