using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Tmds.DBus.Protocol;

namespace Zonkle.Platform;

/// <summary>
/// Reminders on the desktop: the schedule is kept in the data folder, due reminders are shown as
/// freedesktop notifications over the session bus, and where the desktop has a user service manager
/// each reminder also gets a persistent timer, so it appears while the game is closed. Every bus call
/// and program start runs on one worker thread with a short time-out: a bus that never answers holds up
/// the worker, never a frame.
/// </summary>
public sealed partial class DesktopReminders : INotificationService, IDisposable
{
    public const string FileName = "reminders.json";

    /// <summary>A schedule holds a handful of entries; anything far larger is not one.</summary>
    public const int MaxFileBytes = 64 * 1024;

    /// <summary>The notifications' picture, relative to the assets folder.</summary>
    public const string IconAsset = "icon/zonkle-256.png";

    /// <summary>The desktop entry the notifications name, so the desktop can start the game from one.</summary>
    public const string DesktopEntry = "zonkle";

    public sealed class Entry
    {
        public int Id { get; set; }
        public string Channel { get; set; } = "";
        public string Title { get; set; } = "";
        public string Text { get; set; } = "";
        public string Icon { get; set; } = "";
        public DateTime FireTime { get; set; }
        public bool Delivered { get; set; }

        /// <summary>The user timer that delivers it (then the game does not), or null.</summary>
        public string? Timer { get; set; }
    }

    private readonly object _gate = new();
    private readonly string _path;
    private readonly string? _busAddress;
    private readonly Func<IUserTimer?>? _makeTimer;
    private readonly TimeSpan _callTimeout;
    private readonly ReminderWorker _worker;
    private readonly List<Entry> _entries;
    private IUserTimer? _timer;
    private bool _timerAsked;
    private bool _noBusLogged;
    private bool _delivering;
    private bool _writeFailed;
    private bool _launchCheckPending;

    /// <param name="timer">Makes the user timer on first need (probing the desktop takes a moment; run on the worker), or null for none.</param>
    /// <param name="callTimeout">How long one bus call or program may take before it is given up.</param>
    public DesktopReminders(string dataDir, string? busAddress, Func<IUserTimer?>? timer, TimeSpan? callTimeout = null)
    {
        _path = Path.Combine(dataDir, FileName);
        _busAddress = string.IsNullOrWhiteSpace(busAddress) ? null : busAddress;
        _makeTimer = timer;
        _callTimeout = callTimeout ?? TimeSpan.FromSeconds(3);
        _worker = new ReminderWorker();
        _entries = Load(_path, out var damaged);
        ScheduleDamaged = damaged;
        // a due reminder left to a timer: a timer still there has fired (or fires as the session starts),
        // one that is gone never will, so the game shows that reminder itself
        if (_makeTimer != null && _entries.Any(e => e.Timer != null))
        {
            _launchCheckPending = true;
            _worker.Post(CheckTimersAtLaunch);
        }
    }

    /// <summary>The session bus of this login, or none.</summary>
    public static string? SessionBusAddress => Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS");

    /// <summary>The stored schedule could not be used and was set aside: reminders the player accepted are gone.</summary>
    public bool ScheduleDamaged { get; }

    /// <summary>The last save failed (a folder that cannot be written): the schedule lives only in this run.</summary>
    public bool CannotSave
    {
        get { lock (_gate) return _writeFailed; }
    }

    public IReadOnlyList<Entry> Entries
    {
        get { lock (_gate) return _entries.ToArray(); }
    }

    /// <summary>Whether the worker has a job queued or running.</summary>
    public bool WorkerBusy => _worker.Busy;

    /// <summary>Waits for the worker to finish what it was given (tests and the quit step).</summary>
    public bool WaitIdle(TimeSpan limit) => _worker.WaitIdle(limit);

    public void RegisterChannel(NotificationChannel channel)
    {
        // the desktop has no channels; the name goes with each notification
    }

    public int Schedule(LocalNotification notification, string channelId)
    {
        Entry entry;
        lock (_gate)
        {
            entry = new Entry
            {
                Id = NextId(_entries.Select(e => e.Id)),
                Channel = channelId,
                Title = notification.Title,
                Text = notification.Text,
                Icon = IconAsset,
                FireTime = notification.FireTime,
            };
            _entries.Add(entry);
            SaveLocked();
        }
        if (_busAddress == null && !_noBusLogged)
        {
            _noBusLogged = true;
            Log.Info("No session bus: reminders are kept in " + FileName + " and shown when a desktop session is available");
        }
        // a second copy on the folder keeps its reminders to itself: the first one owns the timers
        if (_makeTimer != null && DataFolder.ReadOnlyReason == null)
        {
            _worker.Post(() =>
            {
                var timer = Timer();
                if (timer == null) return;
                var name = timer.Create(entry.Id, entry.FireTime, entry.Title, entry.Text, IconPath());
                if (name == null) return;
                lock (_gate)
                {
                    // cancelled meanwhile: the timer goes too
                    if (!_entries.Contains(entry))
                    {
                        timer.Remove(name);
                        return;
                    }
                    entry.Timer = name;
                    SaveLocked();
                }
            });
        }
        return entry.Id;
    }

    /// <summary>The id after the highest; at the top of the range, the lowest one free.</summary>
    public static int NextId(IEnumerable<int> used)
    {
        var ids = used.Where(i => i > 0).ToHashSet();
        if (ids.Count == 0) return 1;
        var max = ids.Max();
        if (max < int.MaxValue) return max + 1;
        for (var id = 1; ; id++)
            if (!ids.Contains(id)) return id;
    }

    public void Cancel(int id)
    {
        Entry? entry;
        lock (_gate)
        {
            entry = _entries.FirstOrDefault(e => e.Id == id);
            if (entry == null) return;
            _entries.Remove(entry);
            SaveLocked();
        }
        if (entry.Timer is { } name) _worker.Post(() => Timer()?.Remove(name));
    }

    /// <summary>Cancels every reminder and every timer of the game's, also ones the schedule no longer names.</summary>
    public void CancelAll()
    {
        string[] names;
        lock (_gate)
        {
            names = _entries.Where(e => e.Timer != null).Select(e => e.Timer!).ToArray();
            _entries.Clear();
            SaveLocked();
        }
        if (_makeTimer == null) return;
        _worker.Post(() =>
        {
            var timer = Timer();
            if (timer == null) return;
            foreach (var name in names) timer.Remove(name);
            timer.RemoveAll();
        });
    }

    /// <summary>
    /// Shows the reminders that are due and not left to a timer, as one notification however many were
    /// missed, and none while the game is in front (they wait for the next check). The bus call runs on
    /// the worker; returns how many were handed to it.
    /// </summary>
    public int DeliverDue(DateTime now, bool gameInFront = false)
    {
        if (gameInFront) return 0;
        int count;
        lock (_gate)
        {
            if (_delivering) return 0;
            count = Due(now).Length;
            // the launch check may yet hand reminders whose timer is gone back to the game
            if (count == 0 && !_launchCheckPending) return 0;
            if (_busAddress == null)
            {
                if (!_noBusLogged) Log.Info("No session bus: " + count + " due reminder(s) kept for later");
                _noBusLogged = true;
                return 0;
            }
            _delivering = true;
        }
        _worker.Post(() =>
        {
            try
            {
                Entry[] due;
                lock (_gate) due = Due(now);
                if (due.Length == 0) return;
                var newest = due[^1];
                if (FreedesktopNotifier.Notify(_busAddress, "Zonkle", IconPath(), newest.Title, newest.Text, _callTimeout) == null) return;
                lock (_gate)
                {
                    foreach (var e in due) e.Delivered = true;
                    SaveLocked();
                }
            }
            finally
            {
                lock (_gate) _delivering = false;
            }
        });
        return count;
    }

    private Entry[] Due(DateTime now) =>
        _entries.Where(e => !e.Delivered && e.Timer == null && e.FireTime <= now).OrderBy(e => e.FireTime).ToArray();

    public void Dispose() => _worker.Dispose();

    /// <summary>The icon by full path, which every notification server can show.</summary>
    public static string IconPath() => Path.GetFullPath(AssetPaths.Resolve(IconAsset));

    private IUserTimer? Timer()
    {
        if (!_timerAsked)
        {
            _timerAsked = true;
            _timer = _makeTimer?.Invoke();
        }
        return _timer;
    }

    private void CheckTimersAtLaunch()
    {
        var timer = Timer();
        var now = Clock.Now;
        lock (_gate)
        {
            var changed = false;
            foreach (var e in _entries.Where(e => e.Timer != null && !e.Delivered))
            {
                if (timer != null && timer.Exists(e.Timer!))
                {
                    if (e.FireTime > now) continue;
                    // fired while the game was closed: its units are no longer needed
                    timer.Remove(e.Timer!);
                    e.Delivered = true;
                }
                e.Timer = null;
                changed = true;
            }
            if (changed) SaveLocked();
            _launchCheckPending = false;
        }
    }

    // ------------------------------------------------------------------ the file

    [GeneratedRegex("^zonkle-reminder-[0-9]{1,10}$")]
    private static partial Regex TimerName();

    /// <summary>
    /// Reads the schedule like the data files: a regular file only, within the limit, every entry
    /// checked. Anything else is set aside as ".damaged" with a warning and the game goes on without it.
    /// </summary>
    private static List<Entry> Load(string path, out bool damaged)
    {
        damaged = false;
        var outcome = SafeFile.TryRead(path, MaxFileBytes, out var bytes, out var reason);
        if (outcome == SafeFile.Outcome.Missing) return new List<Entry>();
        if (outcome == SafeFile.Outcome.Read)
        {
            try
            {
                return Parse(bytes);
            }
            catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or ArgumentException)
            {
                reason = e.Message;
            }
        }
        damaged = true;
        var kept = DamagedFile.MoveAside(path);
        Log.Warning("The reminder schedule could not be read (" + reason + "); " + DamagedFile.Outcome(kept) + "; playing on without reminders");
        return new List<Entry>();
    }

    private static List<Entry> Parse(byte[] bytes)
    {
        using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 8 });
        if (doc.RootElement.ValueKind != JsonValueKind.Array) throw new FormatException("it is not a list");
        var list = new List<Entry>();
        var ids = new HashSet<int>();
        var n = 0;
        foreach (var item in doc.RootElement.EnumerateArray())
        {
            n++;
            if (item.ValueKind != JsonValueKind.Object) throw new FormatException("entry " + n + " is not an object");
            var entry = new Entry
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
        return v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new FormatException("entry " + n + ": " + name + " is not a text");
    }

    private void SaveLocked()
    {
        if (DataFolder.ReadOnlyReason != null) return; // another copy owns the folder
        try
        {
            AtomicFile.WriteAllBytes(_path, JsonSerializer.SerializeToUtf8Bytes(_entries, new JsonSerializerOptions { WriteIndented = true }));
            _writeFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_writeFailed) Log.Warning("The reminder schedule could not be written: " + e.Message);
            _writeFailed = true;
        }
    }
}

/// <summary>One background thread that runs the reminders' bus calls and program starts in order.</summary>
internal sealed class ReminderWorker : IDisposable
{
    private readonly BlockingCollection<Action> _jobs = new();
    private readonly object _gate = new();
    private int _pending;

    public ReminderWorker()
    {
        new Thread(Run) { IsBackground = true, Name = "reminders" }.Start();
    }

    public bool Busy
    {
        get { lock (_gate) return _pending > 0; }
    }

    public void Post(Action job)
    {
        lock (_gate) _pending++;
        try
        {
            _jobs.Add(job);
        }
        catch (InvalidOperationException)
        {
            lock (_gate) _pending--; // disposed: the run is ending
        }
    }

    public bool WaitIdle(TimeSpan limit)
    {
        var until = DateTime.UtcNow + limit;
        lock (_gate)
        {
            while (_pending > 0)
            {
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(_gate, left);
            }
        }
        return true;
    }

    public void Dispose() => _jobs.CompleteAdding();

    private void Run()
    {
        foreach (var job in _jobs.GetConsumingEnumerable())
        {
            try
            {
                job();
            }
            catch (Exception e)
            {
                // the worker's own boundary: a fault in one reminder job must not end the game
                Log.Error("A reminder job failed: " + e);
            }
            finally
            {
                lock (_gate)
                {
                    _pending--;
                    Monitor.PulseAll(_gate);
                }
            }
        }
    }
}

/// <summary>Calls org.freedesktop.Notifications.Notify on a bus.</summary>
public static class FreedesktopNotifier
{
    public const string Service = "org.freedesktop.Notifications";
    public const string ObjectPath = "/org/freedesktop/Notifications";

    /// <summary>A click on the notification itself: the server starts the desktop entry.</summary>
    public static readonly string[] Actions = ["default", "Play"];

    /// <summary>The id the notification server gave, or null when the bus or the server did not answer in time.</summary>
    public static uint? Notify(string busAddress, string appName, string icon, string summary, string body, TimeSpan timeout)
    {
        try
        {
            // off any caller's synchronisation context, so a blocked caller cannot hold up the reply
            var call = Task.Run(() => NotifyAsync(busAddress, appName, icon, summary, body));
            if (!call.Wait(timeout)) throw new TimeoutException("the notification server did not answer");
            return call.Result;
        }
        catch (Exception e) when (e is AggregateException or DBusErrorReplyException or DBusConnectionException or TimeoutException or IOException
                                      or System.Net.Sockets.SocketException or InvalidOperationException or ArgumentException)
        {
            Log.Warning("Reminder could not be shown on the desktop: " + (e is AggregateException a ? a.InnerException?.Message : e.Message));
            return null;
        }
    }

    private static async Task<uint> NotifyAsync(string busAddress, string appName, string icon, string summary, string body)
    {
        using var connection = new DBusConnection(busAddress);
        await connection.ConnectAsync().ConfigureAwait(false);
        MessageBuffer message;
        using (var writer = connection.GetMessageWriter())
        {
            writer.WriteMethodCallHeader(destination: Service, path: ObjectPath, @interface: Service, member: "Notify", signature: "susssasa{sv}i");
            writer.WriteString(appName);
            writer.WriteUInt32(0);
            writer.WriteString(icon);
            writer.WriteString(summary);
            writer.WriteString(body);
            writer.WriteArray(Actions);
            var hints = writer.WriteDictionaryStart();
            writer.WriteDictionaryEntryStart();
            writer.WriteString("desktop-entry");
            writer.WriteVariantString(DesktopReminders.DesktopEntry);
            writer.WriteDictionaryEnd(hints);
            writer.WriteInt32(-1);
            message = writer.CreateMessage();
        }
        return await connection.CallMethodAsync(message, (Message m, object? _) => m.GetBodyReader().ReadUInt32(), null).ConfigureAwait(false);
    }
}

/// <summary>A timer of the desktop session that shows a reminder while the game is closed.</summary>
public interface IUserTimer
{
    /// <summary>The timer's name, or null when none could be made.</summary>
    string? Create(int id, DateTime fireTime, string title, string text, string icon);

    /// <summary>Whether the timer's units are still installed.</summary>
    bool Exists(string name);

    void Remove(string name);

    /// <summary>Removes every timer of the game's.</summary>
    void RemoveAll();
}

/// <summary>
/// Persistent systemd user timers: a ".timer" and a ".service" unit in the user's unit folder, so a
/// reminder survives logout and reboot (a missed one fires when the session starts). The service runs
/// gdbus once, with no shell; every argument is quoted for systemd.
/// </summary>
public sealed class SystemdUserTimer : IUserTimer
{
    public const string Prefix = "zonkle-reminder-";

    private readonly string _unitDir;
    private readonly string _systemctl;
    private readonly string _gdbus;

    public SystemdUserTimer(string unitDir, string systemctl, string gdbus)
    {
        _unitDir = unitDir;
        _systemctl = systemctl;
        _gdbus = gdbus;
    }

    /// <summary>The user's unit folder: $XDG_CONFIG_HOME/systemd/user.</summary>
    public static string DefaultUnitDir()
    {
        var config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (string.IsNullOrEmpty(config) || !Path.IsPathRooted(config))
            config = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return Path.Combine(config, "systemd", "user");
    }

    /// <summary>A user timer when the session's service manager answers and the tools are present, else null.</summary>
    public static SystemdUserTimer? TryCreate()
    {
        var ctl = ProgramPath.Find("systemctl");
        var gdbus = ProgramPath.Find("gdbus");
        if (ctl == null || gdbus == null) return null;
        // "degraded" still runs timers; no answer at all means there is no user service manager
        ProgramPath.Run(ctl, new[] { "--user", "is-system-running" }, out var state, 3000);
        if (state.Trim() is not ("running" or "degraded" or "starting"))
        {
            Log.Info("No systemd user manager: the game shows reminders itself while it runs");
            return null;
        }
        return new SystemdUserTimer(DefaultUnitDir(), ctl, gdbus);
    }

    public static string UnitName(int id) => Prefix + id.ToString(CultureInfo.InvariantCulture);

    public string? Create(int id, DateTime fireTime, string title, string text, string icon)
    {
        var unit = UnitName(id);
        try
        {
            Directory.CreateDirectory(_unitDir);
            AtomicFile.WriteAllBytes(Path.Combine(_unitDir, unit + ".service"), Encoding.UTF8.GetBytes(ServiceText(_gdbus, title, text, icon)));
            AtomicFile.WriteAllBytes(Path.Combine(_unitDir, unit + ".timer"), Encoding.UTF8.GetBytes(TimerText(fireTime)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Reminder timer could not be written: " + e.Message);
            return null;
        }
        ProgramPath.Run(_systemctl, new[] { "--user", "daemon-reload" }, out _, 3000);
        if (ProgramPath.Run(_systemctl, new[] { "--user", "enable", "--now", unit + ".timer" }, out _, 3000) == 0) return unit;
        Remove(unit);
        return null;
    }

    public bool Exists(string name) => File.Exists(Path.Combine(_unitDir, name + ".timer"));

    public void Remove(string name)
    {
        ProgramPath.Run(_systemctl, new[] { "--user", "disable", "--now", name + ".timer" }, out _, 3000);
        foreach (var suffix in new[] { ".timer", ".service" })
        {
            try { File.Delete(Path.Combine(_unitDir, name + suffix)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning("Reminder unit could not be removed: " + e.Message); }
        }
        ProgramPath.Run(_systemctl, new[] { "--user", "daemon-reload" }, out _, 3000);
    }

    public void RemoveAll()
    {
        if (!Directory.Exists(_unitDir)) return;
        foreach (var file in Directory.EnumerateFiles(_unitDir, Prefix + "*.timer"))
            Remove(Path.GetFileNameWithoutExtension(file));
    }

    public static string TimerText(DateTime fireTime) =>
        "[Unit]\nDescription=Zonkle reminder\n\n[Timer]\nOnCalendar=" + fireTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)
        + "\nPersistent=true\nAccuracySec=1min\n\n[Install]\nWantedBy=timers.target\n";

    public static string ServiceText(string gdbus, string title, string text, string icon)
    {
        var args = new[]
        {
            gdbus, "call", "--session", "--dest", FreedesktopNotifier.Service, "--object-path", FreedesktopNotifier.ObjectPath,
            "--method", FreedesktopNotifier.Service + ".Notify",
            GVariantString("Zonkle"), "uint32 0", GVariantString(icon), GVariantString(title), GVariantString(text),
            "@as [" + string.Join(", ", FreedesktopNotifier.Actions.Select(GVariantString)) + "]",
            "@a{sv} {" + GVariantString("desktop-entry") + ": <" + GVariantString(DesktopReminders.DesktopEntry) + ">}", "int32 -1",
        };
        return "[Unit]\nDescription=Zonkle reminder\n\n[Service]\nType=oneshot\nExecStart=" + string.Join(" ", args.Select(SystemdQuote)) + "\n";
    }

    /// <summary>
    /// One command-line argument for a unit file: double-quoted, with C escapes for backslash, quotes and
    /// control characters, and "$$" and "%%" so systemd expands neither variables nor specifiers.
    /// </summary>
    public static string SystemdQuote(string s)
    {
        var sb = new StringBuilder(s.Length + 2).Append('"');
        foreach (var c in s)
        {
            switch (c)
            {
                case '\\': sb.Append("\\\\"); break;
                case '"': sb.Append("\\\""); break;
                case '$': sb.Append("$$"); break;
                case '%': sb.Append("%%"); break;
                case '\n': sb.Append("\\n"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (c < 0x20 || c == 0x7f) sb.Append("\\x").Append(((int)c).ToString("x2", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        return sb.Append('"').ToString();
    }

    /// <summary>A GVariant string literal, so gdbus never reads the text as anything else.</summary>
    public static string GVariantString(string s)
    {
        var sb = new StringBuilder(s.Length + 2).Append('"');
        foreach (var c in s)
        {
            if (c == '\\' || c == '"') sb.Append('\\').Append(c);
            else if (c < 0x20 || c == 0x7f) sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            else sb.Append(c);
        }
        return sb.Append('"').ToString();
    }
}

/// <summary>Finds and runs programs without a shell.</summary>
public static class ProgramPath
{
    public static string? Find(string name, string? searchPath = null)
    {
        var path = searchPath ?? Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>Runs a program with its arguments as a list; its exit code, or -1 when it could not run or hung.</summary>
    public static int Run(string program, IEnumerable<string> args, out string output, int timeoutMs = 5000)
    {
        output = "";
        var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(info);
            if (p == null) return -1;
            var read = p.StandardOutput.ReadToEndAsync();
            p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(timeoutMs))
            {
                try { p.Kill(true); } catch (InvalidOperationException) { }
                return -1;
            }
            output = read.Result;
            return p.ExitCode;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            Log.Warning("Could not run " + Path.GetFileName(program) + ": " + e.Message);
            return -1;
        }
    }

    /// <summary>Starts a program with its arguments as a list and does not wait for it.</summary>
    public static bool Start(string program, IEnumerable<string> args)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(info);
            return p != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            Log.Warning("Could not run " + Path.GetFileName(program) + ": " + e.Message);
            return false;
        }
    }
}
