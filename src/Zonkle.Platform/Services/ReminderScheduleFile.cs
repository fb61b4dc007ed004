/*
 * Turns the saved reminder schedule into a list of entries, all or nothing. Load reads the bytes
 * through SafeFile and hands them to Parse, which throws on the first entry that breaks a rule.
 * Load catches that, has the file moved aside and returns an empty list with damaged set. Prop,
 * Int and Str fetch the required fields for Parse.
 */
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Zonkle.Platform;

/// <summary>The reminder schedule's file in the data folder, read as strictly as the data files.</summary>
internal static partial class ReminderScheduleFile
{
    /// <summary>
    /// Ten digits are enough for the largest int id, 2147483647. The pattern keeps path separators
    /// out of the name, which matters because SystemdUserTimer joins such names into unit file
    /// paths.
    /// </summary>
    [GeneratedRegex("^zonkle-reminder-[0-9]{1,10}$")]
    private static partial Regex TimerName();

    /// <summary>
    /// Reads the schedule like the data files: a regular file only, within the limit, every entry
    /// checked. Anything else is set aside as ".damaged" with a warning and the game goes on without it.
    /// </summary>
    public static List<DesktopReminders.Entry> Load(string path, out bool damaged)
    {
        damaged = false;
        var outcome = SafeFile.TryRead(path, DesktopReminders.MaxFileBytes, out var bytes, out var reason);
        // Having no file is a normal start, so damaged stays false and nothing is logged.
        if (outcome == SafeFile.Outcome.Missing) return new List<DesktopReminders.Entry>();
        if (outcome == SafeFile.Outcome.Read)
        {
            try
            {
                return Parse(bytes);
            }
            catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or ArgumentException)
            {
                // Falls through to the same set-aside steps as a file that SafeFile would not
                // read.
                reason = e.Message;
            }
        }
        damaged = true;
        var kept = DamagedFile.MoveAside(path);
        Log.Warning("The reminder schedule could not be read (" + reason + "); " + DamagedFile.Outcome(kept) + "; playing on without reminders");
        return new List<DesktopReminders.Entry>();
    }

    private static List<DesktopReminders.Entry> Parse(byte[] bytes)
    {
        using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 8 });
        if (doc.RootElement.ValueKind != JsonValueKind.Array) throw new FormatException("it is not a list");
        var list = new List<DesktopReminders.Entry>();
        var ids = new HashSet<int>();
        var n = 0;
        foreach (var item in doc.RootElement.EnumerateArray())
        {
            n++;
            if (item.ValueKind != JsonValueKind.Object) throw new FormatException("entry " + n + " is not an object");
            // A wrong JSON type makes the Get calls throw InvalidOperationException and a
            // malformed date FormatException, both caught in Load. Only Timer may be absent or
            // null.
            var entry = new DesktopReminders.Entry
            {
                Id = Int(item, "Id", n),
                Channel = Str(item, "Channel", n),
                Title = Str(item, "Title", n),
                Text = Str(item, "Text", n),
                Icon = Str(item, "Icon", n),
                FireTime = Prop(item, "FireTime", n).GetDateTime(),
                Delivered = Prop(item, "Delivered", n).GetBoolean(),
                Timer = item.TryGetProperty("Timer", out var t) && t.ValueKind != JsonValueKind.Null ? t.GetString() : null,
            };
            // Ids start at 1 and are unique: with ids 3 and 3 the second Add returns false, and
            // the whole file is refused because of "entry 2".
            if (entry.Id <= 0 || !ids.Add(entry.Id)) throw new FormatException("entry " + n + " has a used or invalid id");
            if (entry.Timer != null && !TimerName().IsMatch(entry.Timer)) throw new FormatException("entry " + n + " names a timer that is not the game's");
            list.Add(entry);
        }
        return list;
    }

    private static JsonElement Prop(JsonElement item, string name, int n) =>
        item.TryGetProperty(name, out var v) ? v : throw new FormatException("entry " + n + " has no " + name);

    private static int Int(JsonElement item, string name, int n) => Prop(item, name, n).GetInt32();

    private static string Str(JsonElement item, string name, int n)
    {
        var v = Prop(item, name, n);
        // GetString would return null for a JSON null, so the kind is checked first.
        return v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new FormatException("entry " + n + ": " + name + " is not a text");
    }
}
