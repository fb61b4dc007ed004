using System.Text.Json;

namespace Zonkle.Platform;

/// <summary>
/// Tuning values by key, with the default given at the call. Values come from a JSON object
/// (a file); a value of the wrong type falls back to the default with a warning.
/// </summary>
public static class RemoteConfig
{
    private static Dictionary<string, JsonElement> _values = new();
    private static readonly HashSet<string> Warned = new();

    /// <summary>A settings file is a few lines; anything far larger is not one.</summary>
    public const int MaxFileBytes = 64 * 1024;

    /// <summary>
    /// Reads the settings from a file: a regular file within the limit, else the defaults with a warning.
    /// The file is the player's or the maker's own, so it is left where it is.
    /// </summary>
    public static void LoadFile(string? path)
    {
        _values = new();
        if (string.IsNullOrEmpty(path)) return;
        switch (SafeFile.TryRead(path, MaxFileBytes, out var bytes, out var reason))
        {
            case SafeFile.Outcome.Read:
                try
                {
                    LoadJson(new System.Text.UTF8Encoding(false, true).GetString(bytes));
                }
                catch (System.Text.DecoderFallbackException)
                {
                    Log.Warning("Remote config file is not UTF-8 text; using defaults");
                }
                break;
            case SafeFile.Outcome.Refused:
                Log.Warning("Remote config file could not be read (" + reason + "); using defaults");
                break;
        }
    }

    public static void LoadJson(string json)
    {
        // Emptied before parsing, so text that fails to parse leaves nothing from an earlier load.
        _values = new();
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning("Remote config is not a JSON object; using defaults");
                return;
            }
            // Clone detaches each value from the document, which is disposed on return. Of
            // duplicate names the last wins.
            foreach (var p in doc.RootElement.EnumerateObject()) _values[p.Name] = p.Value.Clone();
        }
        catch (JsonException e)
        {
            Log.Warning("Remote config is not valid JSON (" + e.Message + "); using defaults");
        }
    }

    /// <summary>
    /// Goes through JSON text so the getters treat it like a loaded value: 3.0 becomes "3" and
    /// reads as an integer, 2.5 does not.
    /// </summary>
    public static void Set(string key, double value) =>
        _values[key] = JsonDocument.Parse(value.ToString("R", System.Globalization.CultureInfo.InvariantCulture)).RootElement.Clone();

    public static int GetInt(string key, int defaultValue)
    {
        if (!_values.TryGetValue(key, out var v)) return defaultValue;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i)) return i;
        WarnOnce(key, "an integer");
        return defaultValue;
    }

    public static float GetFloat(string key, float defaultValue)
    {
        if (!_values.TryGetValue(key, out var v)) return defaultValue;
        // The range test keeps the cast from turning 1e39 into infinity.
        if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) && double.IsFinite(d) && Math.Abs(d) <= float.MaxValue)
            return (float)d;
        WarnOnce(key, "a number");
        return defaultValue;
    }

    private static void WarnOnce(string key, string kind)
    {
        // Both getters share this set, and loading does not clear it.
        if (Warned.Add(key)) Log.Warning("Remote config value '" + key + "' is not " + kind + "; using the default");
    }

    internal static void Reset()
    {
        _values = new();
        Warned.Clear();
    }
}
