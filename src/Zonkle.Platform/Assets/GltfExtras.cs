using System.Text.Json.Nodes;

namespace Zonkle.Platform;

/// <summary>The glTF "extras" of a loaded node (the puzzle's hint and switches, a piece's flags).</summary>
public sealed class GltfExtras : Component
{
    public GltfExtras() : this(new JsonObject()) { }

    public GltfExtras(JsonObject values) => Values = values;

    public JsonObject Values { get; }

    public bool Has(string key) => Values.ContainsKey(key);

    public string? GetString(string key, string? fallback = null) =>
        Values[key] is JsonValue v && v.TryGetValue(out string? s) ? s : fallback;

    public bool GetBool(string key, bool fallback = false)
    {
        if (Values[key] is not JsonValue v) return fallback;
        if (v.TryGetValue(out bool b)) return b;
        // Some exporters write switches as 0/1.
        return v.TryGetValue(out double d) ? d != 0 : fallback;
    }

    public int GetInt(string key, int fallback = 0) =>
        Values[key] is JsonValue v && v.TryGetValue(out double d) && d >= int.MinValue && d <= int.MaxValue ? (int)d : fallback;
}
