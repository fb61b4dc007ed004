using Microsoft.Data.Sqlite;

namespace Zonkle.Platform;

/// <summary>
/// The preferences store on disk: one SQLite table (key, kind, value) in WAL mode. Every set is its own
/// committed transaction, so a value is in the database file's write-ahead log before the setter returns
/// and survives the game being killed. With synchronous=NORMAL a power cut can lose the last few writes
/// but never corrupts the database; that trade keeps a reset (a hundred deletes) free of a hundred fsyncs.
/// </summary>
public sealed class SqlitePreferencesStore : IPreferencesStore
{
    public const string FileName = "prefs.db";

    private const int SqliteError = 1;
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private static readonly string[] Companions = ["-wal", "-shm", "-journal"];

    private readonly object _gate = new();
    private readonly string _path;
    private SqliteConnection? _connection;
    private SqliteCommand? _select;
    private SqliteCommand? _upsert;
    private SqliteCommand? _delete;
    private bool _disposed;

    /// <summary>
    /// Opens (or creates) the database at <paramref name="databasePath"/>. A file that is not a readable
    /// preferences database is moved aside with a warning and a fresh one is created in its place.
    /// Throws <see cref="SqliteException"/> only when even a fresh database cannot be created.
    /// </summary>
    public SqlitePreferencesStore(string databasePath)
    {
        _path = databasePath;
        var damage = Connect(atOpen: true);
        if (damage != null)
            Recover(damage);
    }

    public string DatabasePath => _path;

    /// <summary>
    /// The store for the game: "prefs.db" in <paramref name="folder"/>. When no database can be opened
    /// at all (no space, no permission), an error is logged and the values live in memory for this run.
    /// </summary>
    public static IPreferencesStore Open(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            return new SqlitePreferencesStore(System.IO.Path.Combine(folder, FileName));
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            Log.Error("Cannot open the preferences database in " + folder + " (" + e.Message
                + "); progress of this session will not be saved");
            return new MemoryPreferencesStore();
        }
    }

    public int GetInt(string key, int defaultValue)
    {
        var found = Read(key, out var kind, out var value);
        if (!found) return defaultValue;
        if (kind == PreferenceKind.Int && value is long l && l >= int.MinValue && l <= int.MaxValue)
            return (int)l;
        Mismatch(key, kind, value, PreferenceKind.Int);
        return defaultValue;
    }

    public float GetFloat(string key, float defaultValue)
    {
        var found = Read(key, out var kind, out var value);
        if (!found) return defaultValue;
        if (kind == PreferenceKind.Float)
        {
            // SQLite keeps NaN as NULL.
            if (value is double d) return (float)d;
            if (value is DBNull) return float.NaN;
        }
        Mismatch(key, kind, value, PreferenceKind.Float);
        return defaultValue;
    }

    public string GetString(string key, string defaultValue)
    {
        var found = Read(key, out var kind, out var value);
        if (!found) return defaultValue;
        if (kind == PreferenceKind.String && value is string s)
            return s;
        Mismatch(key, kind, value, PreferenceKind.String);
        return defaultValue;
    }

    public void SetInt(string key, int value) => Write(key, PreferenceKind.Int, (long)value);
    public void SetFloat(string key, float value) => Write(key, PreferenceKind.Float, (double)value);
    public void SetString(string key, string value) => Write(key, PreferenceKind.String, value ?? "");

    public void DeleteKey(string key)
    {
        Run("delete " + key, () =>
        {
            _delete!.Parameters[0].Value = key;
            _delete.ExecuteNonQuery();
            return true;
        }, false);
    }

    public bool HasKey(string key) => Read(key, out _, out _);

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            Disconnect();
        }
    }

    private bool Read(string key, out PreferenceKind kind, out object? value)
    {
        (bool Found, PreferenceKind Kind, object? Value) result = Run("read " + key, () =>
        {
            _select!.Parameters[0].Value = key;
            using var reader = _select.ExecuteReader();
            if (!reader.Read()) return (false, default(PreferenceKind), (object?)null);
            var storedKind = reader.GetValue(0) is long k && Enum.IsDefined(typeof(PreferenceKind), (int)k)
                ? (PreferenceKind)(int)k
                : (PreferenceKind)(-1);
            return (true, storedKind, reader.GetValue(1));
        }, (false, default(PreferenceKind), (object?)null));
        kind = result.Kind;
        value = result.Value;
        return result.Found;
    }

    private void Write(string key, PreferenceKind kind, object value)
    {
        Run("write " + key, () =>
        {
            _upsert!.Parameters[0].Value = key;
            _upsert.Parameters[1].Value = (long)kind;
            _upsert.Parameters[2].Value = value;
            _upsert.ExecuteNonQuery();
            return true;
        }, false);
    }

    private static void Mismatch(string key, PreferenceKind kind, object? value, PreferenceKind asked)
    {
        var stored = Enum.IsDefined(kind) ? "a " + kind.ToString().ToLowerInvariant() : "an unknown kind";
        if (kind == asked) stored = "a malformed " + asked.ToString().ToLowerInvariant() + " (" + value + ")";
        PreferenceWarnings.KindMismatch(key, stored, asked);
    }

    /// <summary>
    /// Runs one statement. A database found damaged while running is moved aside and the statement is
    /// retried once on a fresh one; any other database error is logged and the fallback returned.
    /// </summary>
    private T Run<T>(string what, Func<T> action, T fallback)
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            for (var attempt = 0; ; attempt++)
            {
                try
                {
                    if (_connection == null)
                    {
                        var damage = Connect(atOpen: false);
                        if (damage != null) Recover(damage);
                    }
                    return action();
                }
                catch (SqliteException e) when (attempt == 0 && IsDamage(e, atOpen: false))
                {
                    try
                    {
                        Recover(e.Message);
                    }
                    catch (SqliteException again)
                    {
                        Disconnect();
                        Log.Error("Preferences database: cannot " + what + ": " + again.Message);
                        return fallback;
                    }
                }
                catch (SqliteException e)
                {
                    Log.Error("Preferences database: cannot " + what + ": " + e.Message);
                    return fallback;
                }
            }
        }
    }

    private void Recover(string reason)
    {
        Disconnect();
        var kept = DamagedFile.MoveAside(_path, Companions);
        Log.Warning("The preferences database could not be read (" + reason + "); " + DamagedFile.Outcome(kept)
            + (kept != null ? "; starting a fresh one" : ""));
        var damage = Connect(atOpen: true);
        if (damage != null)
            throw new SqliteException("A fresh preferences database is unreadable: " + damage, SqliteCorrupt);
    }

    /// <summary>Opens the connection and prepares the statements; returns why the file is damaged, or null.</summary>
    private string? Connect(bool atOpen)
    {
        var connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = _path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString();
        var connection = new SqliteConnection(connectionString);
        try
        {
            connection.Open();
            Execute(connection, "PRAGMA journal_mode=WAL");
            Execute(connection, "PRAGMA synchronous=NORMAL");
            var check = Scalar(connection, "PRAGMA quick_check");
            if (!string.Equals(check, "ok", StringComparison.Ordinal))
            {
                connection.Dispose();
                return "integrity check: " + check;
            }
            Execute(connection, "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID");
            _select = Prepare(connection, "SELECT kind, value FROM prefs WHERE key = $key", "$key");
            _upsert = Prepare(connection,
                "INSERT INTO prefs (key, kind, value) VALUES ($key, $kind, $value) "
                + "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value",
                "$key", "$kind", "$value");
            _delete = Prepare(connection, "DELETE FROM prefs WHERE key = $key", "$key");
            _connection = connection;
            return null;
        }
        catch (SqliteException e) when (IsDamage(e, atOpen))
        {
            DisposeCommands();
            connection.Dispose();
            return e.Message;
        }
        catch
        {
            DisposeCommands();
            connection.Dispose();
            throw;
        }
    }

    private static bool IsDamage(SqliteException e, bool atOpen) =>
        e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase
        // At open every statement is ours: a plain error means a table of another shape.
        || (atOpen && e.SqliteErrorCode == SqliteError);

    private void Disconnect()
    {
        DisposeCommands();
        _connection?.Dispose();
        _connection = null;
    }

    private void DisposeCommands()
    {
        _select?.Dispose();
        _upsert?.Dispose();
        _delete?.Dispose();
        _select = _upsert = _delete = null;
    }

    private static SqliteCommand Prepare(SqliteConnection connection, string sql, params string[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var name in parameters)
            command.Parameters.Add(new SqliteParameter(name, DBNull.Value));
        command.Prepare();
        return command;
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static string? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar()?.ToString();
    }
}
