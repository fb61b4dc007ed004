namespace Zonkle.Platform;

/// <summary>The kind a preference value was stored as; a read of another kind returns the default.</summary>
public enum PreferenceKind
{
    Int = 0,
    Float = 1,
    String = 2,
}

/// <summary>A preferences store that lives in memory only (tests, and the fallback when no database can be opened).</summary>
public sealed class MemoryPreferencesStore : IPreferencesStore
{
    private readonly Dictionary<string, (PreferenceKind Kind, object Value)> _values = new(StringComparer.Ordinal);

    public int GetInt(string key, int defaultValue) => Get(key, PreferenceKind.Int, defaultValue);
    public void SetInt(string key, int value) => _values[key] = (PreferenceKind.Int, value);
    public float GetFloat(string key, float defaultValue) => Get(key, PreferenceKind.Float, defaultValue);
    public void SetFloat(string key, float value) => _values[key] = (PreferenceKind.Float, value);
    public string GetString(string key, string defaultValue) => Get(key, PreferenceKind.String, defaultValue);
    public void SetString(string key, string value) => _values[key] = (PreferenceKind.String, value ?? "");
    public void DeleteKey(string key) => _values.Remove(key);
    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>The kind a key is stored as, or null when it is absent.</summary>
    public PreferenceKind? KindOf(string key) => _values.TryGetValue(key, out var v) ? v.Kind : null;

    public IReadOnlyCollection<string> Keys => _values.Keys;

    public void Dispose()
    {
    }

    private T Get<T>(string key, PreferenceKind kind, T defaultValue)
    {
        if (!_values.TryGetValue(key, out var stored))
            return defaultValue;
        if (stored.Kind != kind)
        {
            PreferenceWarnings.KindMismatch(key, "a " + stored.Kind.ToString().ToLowerInvariant(), kind);
            return defaultValue;
        }
        return (T)stored.Value;
    }
}
