using System.Text.Json;

namespace Zonkle.Platform;

/// <summary>
/// Reminders on the desktop: the schedule is kept in the data folder, due reminders are shown as
/// freedesktop notifications over the session bus, and where the desktop has a user service manager
/// each reminder also gets a persistent timer, so it appears while the game is closed. Every bus call
/// and program start runs on one worker thread with a short time-out: a bus that never answers holds up
/// the worker, never a frame.
/// </summary>
public sealed class DesktopReminders : INotificationService, IDisposable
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
        _entries = ReminderScheduleFile.Load(_path, out var damaged);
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
