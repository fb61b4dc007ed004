using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Tmds.DBus.Protocol;

namespace Zonkle.Platform;

/// <summary>
/// Reminders on the desktop: the schedule is kept in the data folder, due reminders are shown as
/// freedesktop notifications over the session bus, and where the desktop has a user timer each
/// reminder also gets one, so it appears while the game is closed. Without a session bus the
/// schedule is still kept and one line is logged.
/// </summary>
public sealed class DesktopReminders : INotificationService
{
    public const string FileName = "reminders.json";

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

    private readonly string _path;
    private readonly string? _busAddress;
    private readonly Func<IUserTimer?>? _makeTimer;
    private IUserTimer? _timer;
    private bool _timerAsked;
    private readonly List<Entry> _entries;
    private bool _noBusLogged;

    /// <param name="timer">Makes the user timer on first need (probing the desktop takes a moment), or null for none.</param>
    public DesktopReminders(string dataDir, string? busAddress, Func<IUserTimer?>? timer)
    {
        _path = Path.Combine(dataDir, FileName);
        _busAddress = string.IsNullOrWhiteSpace(busAddress) ? null : busAddress;
        _makeTimer = timer;
        _entries = Load(_path);
    }

    /// <summary>The session bus of this login, or none.</summary>
    public static string? SessionBusAddress => Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS");

    public IReadOnlyList<Entry> Entries => _entries;

    public void RegisterChannel(NotificationChannel channel)
    {
        // the desktop has no channels; the name goes with each notification
    }

    public int Schedule(LocalNotification notification, string channelId)
    {
        var entry = new Entry
        {
            Id = _entries.Count == 0 ? 1 : _entries.Max(e => e.Id) + 1,
            Channel = channelId,
            Title = notification.Title,
            Text = notification.Text,
            Icon = notification.LargeIcon,
            FireTime = notification.FireTime,
        };
        if (_busAddress == null && !_noBusLogged)
        {
            _noBusLogged = true;
            Log.Info("No session bus: reminders are kept in " + FileName + " and shown when a desktop session is available");
        }
        if (!_timerAsked)
        {
            _timerAsked = true;
            _timer = _makeTimer?.Invoke();
        }
        entry.Timer = _timer?.Create(entry.Id, entry.FireTime, entry.Title, entry.Text);
        _entries.Add(entry);
        Save();
        return entry.Id;
    }

    public void Cancel(int id)
    {
        var entry = _entries.FirstOrDefault(e => e.Id == id);
        if (entry == null) return;
        if (entry.Timer != null)
        {
            if (!_timerAsked)
            {
                _timerAsked = true;
                _timer = _makeTimer?.Invoke();
            }
            _timer?.Remove(entry.Timer);
        }
        _entries.Remove(entry);
        Save();
    }

    /// <summary>Shows every reminder that is due and not left to a user timer; returns how many were shown.</summary>
    public int DeliverDue(DateTime now)
    {
        var due = _entries.Where(e => !e.Delivered && e.Timer == null && e.FireTime <= now).ToList();
        if (due.Count == 0) return 0;
        if (_busAddress == null)
        {
            if (!_noBusLogged) Log.Info("No session bus: " + due.Count + " due reminder(s) kept for later");
            _noBusLogged = true;
            return 0;
        }
        var shown = 0;
        foreach (var entry in due)
        {
            if (FreedesktopNotifier.Notify(_busAddress, "Zonkle", entry.Icon, entry.Title, entry.Text, TimeSpan.FromSeconds(3)) == null) break;
            entry.Delivered = true;
            shown++;
        }
        if (shown > 0) Save();
        return shown;
    }

    private static List<Entry> Load(string path)
    {
        if (!File.Exists(path)) return new List<Entry>();
        try
        {
            return JsonSerializer.Deserialize<List<Entry>>(File.ReadAllText(path)) ?? new List<Entry>();
        }
        catch (Exception e) when (e is JsonException or IOException or NotSupportedException)
        {
            // a damaged schedule is set aside and started again; nothing else depends on it
            Log.Warning("Reminder schedule " + path + " is unreadable (" + e.Message + "); starting a new one");
            try { File.Move(path, path + ".damaged", overwrite: true); } catch (IOException) { }
            return new List<Entry>();
        }
    }

    private void Save()
    {
        try
        {
            AtomicFile.WriteAllBytes(_path, JsonSerializer.SerializeToUtf8Bytes(_entries, new JsonSerializerOptions { WriteIndented = true }));
        }
        catch (IOException e)
        {
            Log.Warning("Reminder schedule could not be written: " + e.Message);
        }
    }
}

/// <summary>Calls org.freedesktop.Notifications.Notify on a bus.</summary>
public static class FreedesktopNotifier
{
    public const string Service = "org.freedesktop.Notifications";
    public const string ObjectPath = "/org/freedesktop/Notifications";

    /// <summary>The id the notification server gave, or null when the bus or the server did not answer.</summary>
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
            writer.WriteArray(Array.Empty<string>());
            var hints = writer.WriteDictionaryStart();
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
    string? Create(int id, DateTime fireTime, string title, string text);

    void Remove(string name);
}

/// <summary>systemd user timers: each runs gdbus once at the fire time (no shell, arguments as a list).</summary>
public sealed class SystemdUserTimer : IUserTimer
{
    private readonly string _systemdRun;
    private readonly string _systemctl;
    private readonly string _gdbus;

    private SystemdUserTimer(string systemdRun, string systemctl, string gdbus)
    {
        _systemdRun = systemdRun;
        _systemctl = systemctl;
        _gdbus = gdbus;
    }

    /// <summary>A user timer when the session's service manager answers and the tools are present, else null.</summary>
    public static SystemdUserTimer? TryCreate()
    {
        var run = ProgramPath.Find("systemd-run");
        var ctl = ProgramPath.Find("systemctl");
        var gdbus = ProgramPath.Find("gdbus");
        if (run == null || ctl == null || gdbus == null) return null;
        // "degraded" still runs timers; no answer at all means there is no user service manager
        ProgramPath.Run(ctl, new[] { "--user", "is-system-running" }, out var state);
        return state.Trim() is "running" or "degraded" or "starting" ? new SystemdUserTimer(run, ctl, gdbus) : null;
    }

    public string? Create(int id, DateTime fireTime, string title, string text)
    {
        var unit = "zonkle-reminder-" + id.ToString(CultureInfo.InvariantCulture) + "-" + fireTime.ToString("yyyyMMddHHmm", CultureInfo.InvariantCulture);
        var args = new List<string>
        {
            "--user", "--unit=" + unit, "--on-calendar=" + fireTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture),
            "--timer-property=AccuracySec=1min", "--", _gdbus, "call", "--session", "--dest", FreedesktopNotifier.Service,
            "--object-path", FreedesktopNotifier.ObjectPath, "--method", FreedesktopNotifier.Service + ".Notify",
            Quote("Zonkle"), "uint32 0", Quote(""), Quote(title), Quote(text), "@as []", "@a{sv} {}", "int32 -1",
        };
        return ProgramPath.Run(_systemdRun, args, out _) == 0 ? unit : null;
    }

    public void Remove(string name) => ProgramPath.Run(_systemctl, new[] { "--user", "stop", name + ".timer" }, out _);

    // a GVariant string literal, so gdbus never reads the text as anything else
    private static string Quote(string s) => "\"" + s.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\"", "\\\"", StringComparison.Ordinal) + "\"";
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
