/*
 * Defines the key-value contract that the memory and SQLite stores implement, and a static front
 * that forwards its reads and writes to one shared store. Store must be assigned before the first
 * of those calls; until then, and again after Reset, they throw InvalidOperationException.
 */
namespace Zonkle.Platform;

/// <summary>The preferences store: integer, float and string values by key, each read with a default.</summary>
public interface IPreferencesStore : IDisposable
{
    int GetInt(string key, int defaultValue);
    void SetInt(string key, int value);
    float GetFloat(string key, float defaultValue);
    void SetFloat(string key, float value);
    string GetString(string key, string defaultValue);
    /// <summary>
    /// Both stores keep a null value as an empty string, so a later read returns that and not the
    /// default.
    /// </summary>
    void SetString(string key, string value);
    void DeleteKey(string key);
    /// <summary>
    /// True whatever kind the key holds, so GetInt can still return its default for a key that
    /// exists.
    /// </summary>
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

    /// <summary>
    /// Drops the reference without disposing the store; SqlitePreferencesStore makes its last
    /// attempt at waiting changes in Dispose.
    /// </summary>
    internal static void Reset() => _store = null;
}
