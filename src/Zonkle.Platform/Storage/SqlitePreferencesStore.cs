using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Zonkle.Platform;

/// <summary>
/// The preferences store on disk: one SQLite table (key, kind, value) in WAL mode, read once at open into
/// memory so that a read never touches the disk. Every set is written at once in its own transaction, so
/// it is in the database's write-ahead log before the setter returns and survives the game being killed.
/// With synchronous=NORMAL a power cut can lose the last few writes but never corrupts the database.
/// <para>
/// When another program holds the database's write lock, a write waits only a few milliseconds; it is
/// then kept and written from a background thread as soon as the lock is free, and meanwhile every read
/// sees it. When the database can only be read (a read-only folder, a second copy of the game), the
/// progress is read and shown, changes live for this session only, and that is reported once.
/// </para>
/// </summary>
public sealed class SqlitePreferencesStore : IPreferencesStore
{
    public const string FileName = "prefs.db";

    private const int SqliteError = 1;
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    /// <summary>How long a write on the game's thread waits for another program's lock.</summary>
    private const int ForegroundWaitMs = 10;
    private const int BackgroundWaitMs = 100;
    private const int RetryIntervalMs = 100;
    /// <summary>How long the last write at close may wait for the lock.</summary>
    private const int CloseWaitMs = 2000;

    private static readonly string[] Companions = ["-wal", "-shm", "-journal"];

    private readonly record struct Entry(PreferenceKind Kind, object Value);

    private readonly object _cacheGate = new();
    private readonly object _dbGate = new();
    private readonly string _path;
    private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    /// <summary>Changes not yet in the database, by key; a null entry is a delete. The number orders writes.</summary>
    private readonly Dictionary<string, (long Seq, Entry? Entry)> _pending = new(StringComparer.Ordinal);
    private long _seq;
    private SqliteConnection? _connection;
    private bool _retryRunning;
    private WriteResult _lastFailure = WriteResult.Written;
    private bool _lastFailureFull;
    private const int SqliteFull = 13;
    private bool _waitReported;
    private volatile bool _disposed;

    /// <summary>
    /// Opens (or creates) the database at <paramref name="databasePath"/>. A file that is not a readable
    /// preferences database is moved aside with a warning and a fresh one is created in its place. When it
    /// can be read but not written, it is opened read-only (<see cref="ReadOnlyReason"/>). Throws
    /// <see cref="SqliteException"/> only when no database can be read or created there.
    /// </summary>
    public SqlitePreferencesStore(string databasePath)
    {
        _path = databasePath;
        var kind = FileKinds.Of(_path);
        if (kind is FileKind.Directory or FileKind.Other or FileKind.Link)
            Recover("it is " + FileKinds.Describe(kind) + ", not a database file");
        else
            OpenWritableOrReadOnly();
    }

    private SqlitePreferencesStore(string databasePath, string readOnlyReason)
    {
        _path = databasePath;
        ReadOnlyReason = readOnlyReason;
        // With no other copy holding it open (no -shm), reading as immutable creates no companion files.
        if (FileKinds.Of(_path) == FileKind.Regular)
            OpenReadOnlyConnection(immutableFirst: !File.Exists(_path + "-shm"));
    }

    public string DatabasePath => _path;

    /// <summary>Why changes are kept for this session only; null while they are saved.</summary>
    public string? ReadOnlyReason { get; private set; }

    /// <summary>Changes waiting for the database (another program holds its lock).</summary>
    public int PendingWrites
    {
        get { lock (_cacheGate) return _pending.Count; }
    }

    /// <summary>
    /// The store for the game: "prefs.db" in <paramref name="folder"/>. When no database can be opened
    /// at all (no space, no permission), the problem is reported and the values live in memory for this run.
    /// </summary>
    public static IPreferencesStore Open(string folder)
    {
        SaveStatus.Clear();
        try
        {
            Directory.CreateDirectory(folder);
            var store = new SqlitePreferencesStore(System.IO.Path.Combine(folder, FileName));
            if (store.ReadOnlyReason != null) SaveStatus.Report(store.ReadOnlyReason);
            return store;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            Log.Error("Cannot open the preferences database in " + folder + " (" + e.Message + ")");
            SaveStatus.Report("Progress cannot be saved: the preferences database in " + folder + " cannot be opened");
            return new MemoryPreferencesStore();
        }
    }

    /// <summary>
    /// The store of a copy of the game that must not write to <paramref name="folder"/> (another copy uses
    /// it): the progress found there is read, changes stay in memory.
    /// </summary>
    public static IPreferencesStore OpenReadOnly(string folder, string reason)
    {
        SaveStatus.Clear();
        SaveStatus.Report(reason);
        try
        {
            return new SqlitePreferencesStore(System.IO.Path.Combine(folder, FileName), reason);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            Log.Warning("Cannot read the preferences database in " + folder + " (" + e.Message + "); showing a fresh start");
            return new MemoryPreferencesStore();
        }
    }

    public int GetInt(string key, int defaultValue)
    {
        if (!TryGet(key, out var entry)) return defaultValue;
        if (entry.Kind == PreferenceKind.Int && entry.Value is long l && l >= int.MinValue && l <= int.MaxValue)
            return (int)l;
        Mismatch(key, entry, PreferenceKind.Int);
        return defaultValue;
    }

    public float GetFloat(string key, float defaultValue)
    {
        if (!TryGet(key, out var entry)) return defaultValue;
        if (entry.Kind == PreferenceKind.Float)
        {
            // SQLite keeps NaN as NULL.
            if (entry.Value is double d) return (float)d;
            if (entry.Value is DBNull) return float.NaN;
        }
        Mismatch(key, entry, PreferenceKind.Float);
        return defaultValue;
    }

    public string GetString(string key, string defaultValue)
    {
        if (!TryGet(key, out var entry)) return defaultValue;
        if (entry.Kind == PreferenceKind.String && entry.Value is string s)
            return s;
        Mismatch(key, entry, PreferenceKind.String);
        return defaultValue;
    }

    public void SetInt(string key, int value) => Put(key, new Entry(PreferenceKind.Int, (long)value));
    public void SetFloat(string key, float value) => Put(key, new Entry(PreferenceKind.Float, float.IsNaN(value) ? DBNull.Value : (double)value));
    public void SetString(string key, string value) => Put(key, new Entry(PreferenceKind.String, value ?? ""));
    public void DeleteKey(string key) => Put(key, null);

    public bool HasKey(string key) => TryGet(key, out _);

    /// <summary>Writes what still waits (giving another program's lock a moment to clear) and closes.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        lock (_dbGate)
        {
            if (ReadOnlyReason == null && PendingWrites > 0)
            {
                FlushLocked(CloseWaitMs);
                var left = PendingWrites;
                if (left > 0)
                    Log.Error(_lastFailure switch
                    {
                        WriteResult.Busy => "The preferences database stayed locked by another program; " + left + " changes could not be saved",
                        _ when _lastFailureFull => "The disk stayed full; " + left + " changes to the preferences could not be saved",
                        _ => "The preferences database could not be written; " + left + " changes could not be saved",
                    });
            }
            Disconnect();
        }
    }

    private bool TryGet(string key, out Entry entry)
    {
        lock (_cacheGate) return _values.TryGetValue(key, out entry);
    }

    private void Put(string key, Entry? entry)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        lock (_cacheGate)
        {
            if (entry is { } e) _values[key] = e;
            else _values.Remove(key);
            if (ReadOnlyReason != null) return;
            _pending[key] = (++_seq, entry);
        }
        // A background retry holds the database: it writes this change too, the game does not wait for it.
        if (!Monitor.TryEnter(_dbGate)) return;
        try
        {
            if (!FlushLocked(ForegroundWaitMs)) StartRetry();
        }
        finally
        {
            Monitor.Exit(_dbGate);
        }
    }

    private static void Mismatch(string key, Entry entry, PreferenceKind asked)
    {
        var kind = entry.Kind;
        var stored = Enum.IsDefined(kind) ? "a " + kind.ToString().ToLowerInvariant() : "an unknown kind";
        if (kind == asked) stored = "a malformed " + asked.ToString().ToLowerInvariant() + " (" + entry.Value + ")";
        PreferenceWarnings.KindMismatch(key, stored, asked);
    }

    // ---- writing ----

    private enum WriteResult { Written, Busy, Failed }

    /// <summary>Writes every waiting change in one transaction. Call with the database gate held.</summary>
    private bool FlushLocked(int waitMs)
    {
        List<(string Key, long Seq, Entry? Entry)> batch;
        lock (_cacheGate)
        {
            if (_pending.Count == 0) return true;
            batch = _pending.OrderBy(p => p.Value.Seq).Select(p => (p.Key, p.Value.Seq, p.Value.Entry)).ToList();
        }
        var result = WriteBatch(batch, waitMs, out var error);
        if (result == WriteResult.Failed && error is { } damage && IsDamage(damage, atOpen: false))
        {
            try
            {
                // Everything the game holds goes into the fresh database, so nothing is lost with the old one.
                Recover(damage.Message);
                lock (_cacheGate)
                {
                    foreach (var (key, value) in _values)
                        if (!_pending.ContainsKey(key)) _pending[key] = (++_seq, value);
                    batch = _pending.OrderBy(p => p.Value.Seq).Select(p => (p.Key, p.Value.Seq, p.Value.Entry)).ToList();
                }
                result = WriteBatch(batch, waitMs, out error);
            }
            catch (SqliteException again)
            {
                Disconnect();
                error = again;
                result = WriteResult.Failed;
            }
        }
        _lastFailure = result;
        _lastFailureFull = result == WriteResult.Failed && error is { SqliteErrorCode: SqliteFull };
        if (_lastFailureFull) SaveStatus.DiskFull("preferences");
        if (result == WriteResult.Written)
        {
            SaveStatus.Saved("preferences");
            int left;
            lock (_cacheGate)
            {
                foreach (var (key, seq, _) in batch)
                    if (_pending.TryGetValue(key, out var p) && p.Seq == seq) _pending.Remove(key);
                left = _pending.Count;
            }
            if (_waitReported && left == 0)
            {
                _waitReported = false;
                Log.Info("The preferences database can be written again; the waiting changes are saved");
            }
            return left == 0;
        }
        if (!_waitReported)
        {
            _waitReported = true;
            if (result == WriteResult.Busy)
                Log.Warning("The preferences database is locked by another program; " + batch.Count
                    + " changes wait and are saved as soon as it is free");
            else
                Log.Error("Preferences database: cannot write " + batch.Count + " changes (" + error?.Message
                    + "); they are kept and tried again");
        }
        return false;
    }

    private WriteResult WriteBatch(List<(string Key, long Seq, Entry? Entry)> batch, int waitMs, out SqliteException? error)
    {
        error = null;
        try
        {
            if (_connection == null) OpenWritableOrReadOnly();
            if (ReadOnlyReason != null) return WriteResult.Written; // became read-only on reopening: nothing more to do
            var db = _connection!.Handle!;
            // The driver's own retry waits whole seconds; the engine's busy handler waits exactly this long.
            raw.sqlite3_busy_timeout(db, waitMs);
            var rc = raw.sqlite3_exec(db, "BEGIN IMMEDIATE");
            if (IsBusy(rc)) return WriteResult.Busy;
            Check(db, rc);
            try
            {
                foreach (var (key, _, entry) in batch)
                {
                    rc = entry is { } e ? Step(db, key, e) : Step(db, key, null);
                    if (IsBusy(rc)) { raw.sqlite3_exec(db, "ROLLBACK"); return WriteResult.Busy; }
                    Check(db, rc);
                }
                rc = raw.sqlite3_exec(db, "COMMIT");
                if (IsBusy(rc)) { raw.sqlite3_exec(db, "ROLLBACK"); return WriteResult.Busy; }
                Check(db, rc);
                return WriteResult.Written;
            }
            catch
            {
                raw.sqlite3_exec(db, "ROLLBACK");
                throw;
            }
        }
        catch (SqliteException e)
        {
            error = e;
            return WriteResult.Failed;
        }
    }

    private static int Step(sqlite3 db, string key, Entry? entry)
    {
        var sql = entry == null
            ? "DELETE FROM prefs WHERE key = ?1"
            : "INSERT INTO prefs (key, kind, value) VALUES (?1, ?2, ?3) "
              + "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value";
        var rc = raw.sqlite3_prepare_v2(db, sql, out var stmt);
        if (rc != raw.SQLITE_OK) return rc;
        using (stmt)
        {
            raw.sqlite3_bind_text(stmt, 1, key);
            if (entry is { } e)
            {
                raw.sqlite3_bind_int64(stmt, 2, (long)e.Kind);
                _ = e.Value switch
                {
                    long l => raw.sqlite3_bind_int64(stmt, 3, l),
                    double d => raw.sqlite3_bind_double(stmt, 3, d),
                    string s => raw.sqlite3_bind_text(stmt, 3, s),
                    _ => raw.sqlite3_bind_null(stmt, 3),
                };
            }
            rc = raw.sqlite3_step(stmt);
            return rc == raw.SQLITE_DONE ? raw.SQLITE_OK : rc;
        }
    }

    /// <summary>Lets the database grow by at most this many pages: beyond them a write fails as on a full disk.</summary>
    internal void LimitPagesForTests(int extraPages)
    {
        lock (_dbGate)
        {
            if (_connection == null) OpenWritableOrReadOnly();
            using var count = _connection!.CreateCommand();
            count.CommandText = "PRAGMA page_count";
            var pages = Convert.ToInt64(count.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
            Execute(_connection, "PRAGMA max_page_count = " + (pages + extraPages).ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    private static bool IsBusy(int rc) => (rc & 0xFF) is raw.SQLITE_BUSY or raw.SQLITE_LOCKED;

    private static void Check(sqlite3 db, int rc)
    {
        if (rc != raw.SQLITE_OK)
            throw new SqliteException(raw.sqlite3_errmsg(db).utf8_to_string(), rc & 0xFF, rc);
    }

    private void StartRetry()
    {
        lock (_cacheGate)
        {
            if (_retryRunning || _disposed) return;
            _retryRunning = true;
        }
        var thread = new Thread(RetryLoop) { IsBackground = true, Name = "Preferences retry" };
        thread.Start();
    }

    private void RetryLoop()
    {
        while (true)
        {
            Thread.Sleep(RetryIntervalMs);
            lock (_cacheGate)
            {
                if (_disposed || _pending.Count == 0)
                {
                    _retryRunning = false;
                    return;
                }
            }
            lock (_dbGate)
            {
                if (!_disposed) FlushLocked(BackgroundWaitMs);
            }
        }
    }

    // ---- opening ----

    /// <summary>Opens read-write, or read-only where the file or folder cannot be written; loads every value.</summary>
    private void OpenWritableOrReadOnly()
    {
        var damage = Connect(SqliteOpenMode.ReadWriteCreate, immutable: false);
        if (damage == null) return;
        if (damage.Length == 0)
        {
            // Readable perhaps, but not writable: show the progress, keep changes for this session only.
            ReadOnlyReason = "Progress cannot be saved: the preferences database " + _path + " cannot be written";
            OpenReadOnlyConnection();
            return;
        }
        Recover(damage);
    }

    private void OpenReadOnlyConnection(bool immutableFirst = false)
    {
        // Without its -shm file a WAL database opens read-only only as immutable; that reads the last checkpoint.
        var damage = Connect(SqliteOpenMode.ReadOnly, immutable: immutableFirst);
        if (damage is { Length: 0 } && !immutableFirst) damage = Connect(SqliteOpenMode.ReadOnly, immutable: true);
        if (damage is { Length: 0 })
            throw new SqliteException("The preferences database " + _path + " cannot be read", 14);
        if (damage != null)
        {
            // Damaged and not ours to replace: it stays untouched, this session starts from defaults.
            Log.Warning("The preferences database could not be read (" + damage + "); it was left in place");
            lock (_cacheGate) _values.Clear();
            Disconnect();
        }
        else Disconnect(); // everything is in memory; nothing will be written
    }

    private void Recover(string reason)
    {
        Disconnect();
        var kept = DamagedFile.MoveAside(_path, Companions);
        Log.Warning("The preferences database could not be read (" + reason + "); " + DamagedFile.Outcome(kept)
            + (kept != null ? "; starting a fresh one" : ""));
        if (kept == null)
            throw new SqliteException("The damaged preferences database " + _path + " cannot be replaced", SqliteCorrupt);
        var damage = Connect(SqliteOpenMode.ReadWriteCreate, immutable: false);
        if (damage != null)
            throw new SqliteException("A fresh preferences database cannot be used: " + (damage.Length > 0 ? damage : "it cannot be written"),
                SqliteCorrupt);
    }

    /// <summary>
    /// Opens the connection and loads every value. Returns null when done, "" when the file cannot be opened
    /// in this mode (permissions, a read-only folder), or why the file is damaged.
    /// </summary>
    private string? Connect(SqliteOpenMode mode, bool immutable)
    {
        var writable = mode != SqliteOpenMode.ReadOnly;
        var source = immutable ? new Uri(System.IO.Path.GetFullPath(_path)).AbsoluteUri + "?immutable=1" : _path;
        var connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = source,
            Mode = mode,
            Pooling = false,
            DefaultTimeout = 1,
        }.ToString();
        var connection = new SqliteConnection(connectionString);
        try
        {
            connection.Open();
            // SQLite quietly opens a file it may not write read-only
            if (writable && raw.sqlite3_db_readonly(connection.Handle!, "main") == 1)
            {
                connection.Dispose();
                return "";
            }
            if (writable)
            {
                // another program's lock leaves the mode as it is; a database of ours is in WAL mode already
                ExecuteUnlessBusy(connection, "PRAGMA journal_mode=WAL");
                Execute(connection, "PRAGMA synchronous=NORMAL");
            }
            var check = Scalar(connection, "PRAGMA quick_check");
            if (!string.Equals(check, "ok", StringComparison.Ordinal))
            {
                connection.Dispose();
                return "integrity check: " + check;
            }
            if (writable)
                ExecuteUnlessBusy(connection, "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID");
            Load(connection);
            _connection = connection;
            return null;
        }
        catch (SqliteException e) when (IsDamage(e, atOpen: true))
        {
            connection.Dispose();
            return e.Message;
        }
        catch (SqliteException e) when (IsNotWritable(e))
        {
            connection.Dispose();
            return "";
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private void Load(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        // a database that holds no prefs table yet (opened read-only) holds no values
        command.CommandText = "SELECT name FROM sqlite_master WHERE type = 'table' AND name = 'prefs'";
        if (command.ExecuteScalar() == null) return;
        command.CommandText = "SELECT key, kind, value FROM prefs";
        var loaded = new Dictionary<string, Entry>(StringComparer.Ordinal);
        using (var reader = command.ExecuteReader())
        {
            while (reader.Read())
            {
                if (reader.GetValue(0) is not string key) continue;
                var kind = reader.GetValue(1) is long k && Enum.IsDefined(typeof(PreferenceKind), (int)k)
                    ? (PreferenceKind)(int)k
                    : (PreferenceKind)(-1);
                loaded[key] = new Entry(kind, reader.GetValue(2));
            }
        }
        lock (_cacheGate)
        {
            _values.Clear();
            foreach (var (key, value) in loaded) _values[key] = value;
            // changes made before a reopen stay newer than what the file holds
            foreach (var (key, (_, entry)) in _pending)
            {
                if (entry is { } e) _values[key] = e;
                else _values.Remove(key);
            }
        }
    }

    private static bool IsDamage(SqliteException e, bool atOpen) =>
        e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase
        // At open every statement is ours: a plain error means a table of another shape.
        || (atOpen && e.SqliteErrorCode == SqliteError);

    /// <summary>Permission, read-only file or folder, cannot open or create a companion file.</summary>
    private static bool IsNotWritable(SqliteException e) =>
        e.SqliteErrorCode is 3 /* PERM */ or 8 /* READONLY */ or 10 /* IOERR */ or 14 /* CANTOPEN */ or 23 /* AUTH */;

    private void Disconnect()
    {
        _connection?.Dispose();
        _connection = null;
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static void ExecuteUnlessBusy(SqliteConnection connection, string sql)
    {
        try
        {
            Execute(connection, sql);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is 5 or 6)
        {
            Log.Warning("The preferences database is locked by another program at start-up (" + e.Message + ")");
        }
    }

    private static string? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar()?.ToString();
    }
}
