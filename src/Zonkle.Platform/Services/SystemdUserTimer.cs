using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Zonkle.Platform;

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
