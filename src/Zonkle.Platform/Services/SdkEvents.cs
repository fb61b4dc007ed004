/*
 * Keeps a log of SDK events in a bounded list and, while FilePath is set, as one JSON object per
 * line on disk. Record adds to the list under Gate and then writes the file; Recorded and Named
 * read from a copy of the list. A write that fails with an I/O or access error ends the file log
 * but not the recording in memory.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Zonkle.Platform;

/// <summary>An event sent to one of the outside SDK stand-ins.</summary>
public sealed record SdkEvent(string Sdk, string Kind, string Name, IReadOnlyDictionary<string, object?> Values)
{
    /// <summary>
    /// A missing key and a key stored with null both give null.
    /// </summary>
    public object? this[string key] => Values.TryGetValue(key, out var v) ? v : null;
}

/// <summary>Records SDK events in memory and as JSON lines in the data folder.</summary>
public static class SdkEvents
{
    private static readonly List<SdkEvent> All = new();
    private static readonly object Gate = new();
    /// <summary>
    /// Set once the file has been put through PrepareAppend, so that check comes before the first
    /// append and is not repeated for each event.
    /// </summary>
    private static bool _checked;

    /// <summary>The JSON-lines file events are appended to; null writes none.</summary>
    public static string? FilePath { get; set; }

    public static IReadOnlyList<SdkEvent> Recorded
    {
        // The copy lets callers enumerate without the lock while Record goes on adding.
        get { lock (Gate) return All.ToArray(); }
    }

    public static IEnumerable<SdkEvent> Named(string name) => Recorded.Where(e => e.Name == name);

    public static void Record(string sdk, string kind, string name, IReadOnlyDictionary<string, object?>? values = null)
    {
        var e = new SdkEvent(sdk, kind, name, values ?? new Dictionary<string, object?>());
        lock (Gate)
        {
            // Drops the oldest events in bulk: at 50001 events 25000 go, and the new one makes
            // 25002.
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
                    switch (v)
                    {
                        case null: w.WriteNull(k); break;
                        case bool b: w.WriteBoolean(k, b); break;
                        case int i: w.WriteNumber(k, i); break;
                        case long l: w.WriteNumber(k, l); break;
                        case float f: w.WriteNumber(k, f); break;
                        case double d: w.WriteNumber(k, d); break;
                        // Strings land here, as does any type not listed above, written as
                        // culture-independent text.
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
                if (!SafeFile.PrepareAppend(FilePath, "events log")) throw new IOException("it is not a regular file");
            }
            var text = Encoding.UTF8.GetString(line.GetBuffer(), 0, (int)line.Length) + "\n";
            // The line's own size is taken off the limit, so the check allows for the text about
            // to be added.
            Log.RotateIfFull(FilePath, Log.RotateBytes - System.Text.Encoding.UTF8.GetByteCount(text));
            File.AppendAllText(FilePath, text);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Could not write the events log: " + ex.Message);
            // Without a path later calls return early, so a bad disk gives one warning and not one
            // per event.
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
