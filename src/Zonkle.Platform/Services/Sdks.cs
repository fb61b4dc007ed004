/*
 * Records analytics, social and attribution calls locally. Analytics, SocialSdk and Attribution
 * each turn a call into SdkEvents.Record with their own sdk name, a kind and a set of values.
 * Record keeps the event in a list guarded by Gate, then appends it as a JSON line when FilePath
 * is set. The event methods do not look at Initialized, so a call made before Initialize is
 * recorded too. Each Reset clears the static state of its own class.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Zonkle.Platform;

/// <summary>An event sent to one of the outside SDK stand-ins.</summary>
public sealed record SdkEvent(string Sdk, string Kind, string Name, IReadOnlyDictionary<string, object?> Values)
{
    public object? this[string key] => Values.TryGetValue(key, out var v) ? v : null;
}

/// <summary>Records SDK events in memory and as JSON lines in the data folder.</summary>
public static class SdkEvents
{
    private static readonly List<SdkEvent> All = new();
    private static readonly object Gate = new();
    /// <summary>
    /// False until the first write has vetted the file; it is set before the check runs, and Reset
    /// clears it.
    /// </summary>
    private static bool _checked;

    /// <summary>The JSON-lines file events are appended to; null writes none.</summary>
    public static string? FilePath { get; set; }

    public static IReadOnlyList<SdkEvent> Recorded
    {
        get { lock (Gate) return All.ToArray(); }
    }

    public static IEnumerable<SdkEvent> Named(string name) => Recorded.Where(e => e.Name == name);

    public static void Record(string sdk, string kind, string name, IReadOnlyDictionary<string, object?>? values = null)
    {
        // Null values become an empty dictionary, so the loop below and the indexer need no null
        // check.
        var e = new SdkEvent(sdk, kind, name, values ?? new Dictionary<string, object?>());
        lock (Gate)
        {
            // Removing 25000 at once spares a shift of the whole list on each add past the limit;
            // the count can reach 50001 before this happens.
            if (All.Count > 50000) All.RemoveRange(0, 25000);
            All.Add(e);
        }
        if (FilePath == null) return;
        try
        {
            var line = new MemoryStream();
            using (var w = new Utf8JsonWriter(line))
            {
                w.WriteStartObject();
                w.WriteString("time", GameTime.RealTime.ToString("F3", CultureInfo.InvariantCulture));
                w.WriteString("sdk", sdk);
                w.WriteString("kind", kind);
                w.WriteString("name", name);
                w.WriteStartObject("values");
                foreach (var (k, v) in e.Values)
                {
                    // Nullable numbers arrive boxed as null or as the plain value, so a float? of
                    // 1.5 takes the float case and one without a value the null case.
                    switch (v)
                    {
                        case null: w.WriteNull(k); break;
                        case bool b: w.WriteBoolean(k, b); break;
                        case int i: w.WriteNumber(k, i); break;
                        case long l: w.WriteNumber(k, l); break;
                        case float f: w.WriteNumber(k, f); break;
                        case double d: w.WriteNumber(k, d); break;
                        default: w.WriteString(k, Convert.ToString(v, CultureInfo.InvariantCulture)); break;
                    }
                }
                w.WriteEndObject();
                w.WriteEndObject();
            }
            if (!_checked)
            {
                // appended to only: a pipe or link in its place is set aside, never written through
                _checked = true;
                // Thrown to reach the catch below, which logs it and turns the file log off.
                if (!SafeFile.PrepareAppend(FilePath, "events log")) throw new IOException("it is not a regular file");
            }
            // The buffer may be longer than what was written, so Length bounds the decoding. The
            // writer has to be disposed by now, or its last bytes would not be in the stream.
            var text = Encoding.UTF8.GetString(line.GetBuffer(), 0, (int)line.Length) + "\n";
            Log.RotateIfFull(FilePath, Log.RotateBytes - System.Text.Encoding.UTF8.GetByteCount(text));
            File.AppendAllText(FilePath, text);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Could not write the events log: " + ex.Message);
            FilePath = null;
        }
    }

    internal static void Reset()
    {
        lock (Gate) All.Clear();
        FilePath = null;
        _checked = false;
    }
}

public enum ProgressionStatus { Start, Complete, Fail }

public enum ResourceFlow { Source, Sink }

/// <summary>Local stand-in of the analytics SDK.</summary>
public static class Analytics
{
    public static bool Initialized { get; private set; }

    public static void Initialize()
    {
        Initialized = true;
        SdkEvents.Record("analytics", "init", "initialize");
    }

    /// <summary>
    /// The "value" key is present even when no value is given, and is then written as JSON null.
    /// </summary>
    public static void DesignEvent(string eventName, float? value = null) =>
        SdkEvents.Record("analytics", "design", eventName, new Dictionary<string, object?> { ["value"] = value });

    /// <summary>
    /// p1 serves as the event name as well as a value, so SdkEvents.Named can find a progression by
    /// it; status is stored as text such as "Complete".
    /// </summary>
    public static void ProgressionEvent(ProgressionStatus status, string p1, string? p2 = null, string? p3 = null, int? score = null) =>
        SdkEvents.Record("analytics", "progression", p1, new Dictionary<string, object?>
        {
            ["status"] = status.ToString(), ["p1"] = p1, ["p2"] = p2, ["p3"] = p3, ["score"] = score,
        });

    public static void ResourceEvent(ResourceFlow flow, string currency, float amount, string itemType, string itemId) =>
        SdkEvents.Record("analytics", "resource", currency, new Dictionary<string, object?>
        {
            ["flow"] = flow.ToString(), ["amount"] = amount, ["itemType"] = itemType, ["itemId"] = itemId,
        });

    public static void AdEvent(string action, string adType, string sdkName, string placement) =>
        SdkEvents.Record("analytics", "ad", action, new Dictionary<string, object?>
        {
            ["adType"] = adType, ["sdk"] = sdkName, ["placement"] = placement,
        });

    internal static void Reset() => Initialized = false;
}

/// <summary>Local stand-in of the social SDK.</summary>
public static class SocialSdk
{
    public static bool Initialized { get; private set; }

    public static void Initialize()
    {
        Initialized = true;
        SdkEvents.Record("social", "init", "initialize");
    }

    public static void LogAppEvent(string name, IReadOnlyDictionary<string, object?>? values = null) =>
        SdkEvents.Record("social", "appEvent", name, values);

    internal static void Reset() => Initialized = false;
}

/// <summary>Local stand-in of the attribution SDK. The developer key is never written out in full.</summary>
public static class Attribution
{
    private static string? _devKey;

    public static bool Initialized { get; private set; }
    /// <summary>
    /// An empty key counts as none.
    /// </summary>
    public static bool HasDevKey => !string.IsNullOrEmpty(_devKey);

    public static void SetDeveloperKey(string key) => _devKey = key;

    public static void Initialize(string key)
    {
        // A mismatch only warns and initialisation goes on. SetDeveloperKey has to come first,
        // since until then _devKey is null and any real key differs from it.
        if (key != _devKey) Log.Warning("Attribution initialised with a key other than the developer key");
        Initialized = true;
        // The event gets the masked form: "abcdefgh" becomes "ab****gh", and four characters or
        // fewer become "****".
        SdkEvents.Record("attribution", "init", "initialize", new Dictionary<string, object?> { ["key"] = Mask(key) });
    }

    /// <summary>
    /// Copied because a dictionary of strings cannot be passed as one of objects; later changes by
    /// the caller therefore leave the event alone.
    /// </summary>
    public static void TrackEvent(string name, IReadOnlyDictionary<string, string> values) =>
        SdkEvents.Record("attribution", "event", name, values.ToDictionary(p => p.Key, p => (object?)p.Value));

    /// <summary>Shows only enough of a key to tell keys apart.</summary>
    public static string Mask(string key) => key.Length <= 4 ? "****" : key[..2] + new string('*', key.Length - 4) + key[^2..];

    internal static void Reset()
    {
        // The key goes too, so it must be set again before the next Initialize.
        _devKey = null;
        Initialized = false;
    }
}
