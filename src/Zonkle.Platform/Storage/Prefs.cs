namespace Zonkle.Platform;

/// <summary>The preferences store: integer, float and string values by key, each read with a default.</summary>
public interface IPreferencesStore : IDisposable
{
    int GetInt(string key, int defaultValue);
    void SetInt(string key, int value);
    float GetFloat(string key, float defaultValue);
    void SetFloat(string key, float value);
    string GetString(string key, string defaultValue);
    void SetString(string key, string value);
    void DeleteKey(string key);
    bool HasKey(string key);
}

/// <summary>Static access to the store the host opened.</summary>
public static class Prefs
{
    private static IPreferencesStore? _store;

    public static IPreferencesStore Store
    {
        get => _store ?? throw new InvalidOperationException("The preferences store is not open");
        set => _store = value;
    }

    public static bool IsOpen => _store != null;

    public static int GetInt(string key, int defaultValue) => Store.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static float GetFloat(string key, float defaultValue) => Store.GetFloat(key, defaultValue);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static string GetString(string key, string defaultValue) => Store.GetString(key, defaultValue);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static bool HasKey(string key) => Store.HasKey(key);

    internal static void Reset() => _store = null;
}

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
