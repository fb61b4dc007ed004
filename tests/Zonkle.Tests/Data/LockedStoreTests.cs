/*
 * Tests SqlitePreferencesStore while a second connection holds the database's write lock. Lock
 * opens a plain connection and leaves a write transaction open on it; Release rolls that back. The
 * store's getters show what the game sees, while ReadOnDisk looks at the committed rows through a
 * connection of its own. Comparing the two shows that changes wait in memory and later reach the
 * file.
 */
using Microsoft.Data.Sqlite;
using Zonkle.Platform;

namespace Zonkle.Tests.Data;

/// <summary>Another program holds the preferences database's write lock: nothing waits long, nothing is lost.</summary>
[Collection("Statics")]
public sealed class LockedStoreTests : IDisposable
{
    private readonly TempFolder _folder = new("locked");
    private readonly bool _toConsole = Log.ToConsole;

    /// <summary>
    /// xUnit creates a new instance for each test, so each one starts with an empty log and a fresh
    /// folder.
    /// </summary>
    public LockedStoreTests()
    {
        Log.ToConsole = false;
        Log.ClearMemory();
    }

    private string DbPath => Path.Combine(_folder, SqlitePreferencesStore.FileName);

    [Fact]
    public void WritesWhileLockedAreSeenAtOnceAndSavedWhenTheLockGoes()
    {
        // This store creates the table and commits the starting values, and is closed before the
        // lock is taken.
        using (var first = new SqlitePreferencesStore(DbPath))
        {
            first.SetInt("zonkle.gems", 120);
            first.SetInt("zonkle.keys", 2);
        }
        using var locker = Lock();

        using var store = SqlitePreferencesStore.Open(_folder);
        Assert.Equal(120, store.GetInt("zonkle.gems", 5)); // the progress shows while locked
        store.SetInt("zonkle.gems", 130);
        store.SetString("zonkle.currentVersion", "2.2.0");
        store.DeleteKey("zonkle.keys");
        // A second change to a key that is already waiting: the later value, 140, must win over
        // 130.
        store.SetInt("zonkle.gems", 140);
        Assert.Equal(140, store.GetInt("zonkle.gems", 5));
        Assert.False(store.HasKey("zonkle.keys"));
        // The file still holds the old value, so the 140 read above came from memory. SQLite
        // returns integers as long, hence 120L.
        Assert.Equal(120L, ReadOnDisk("zonkle.gems"));
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("locked by another program"));

        Release(locker);

        // Written from the background as soon as the lock is gone, while the store stays open.
        for (var i = 0; i < 200 && !Equals(ReadOnDisk("zonkle.gems"), 140L); i++) Thread.Sleep(50);
        // The loop gives up after 200 polls of 50 ms, about ten seconds, and leaves it to this
        // assertion to report the failure.
        Assert.Equal(140L, ReadOnDisk("zonkle.gems"));
        Assert.Equal("2.2.0", ReadOnDisk("zonkle.currentVersion"));
        Assert.Null(ReadOnDisk("zonkle.keys"));
        Assert.Null(SaveStatus.Problem);
    }

    [Fact]
    public void ChangesStillWaitingAtCloseAreWrittenWhenTheLockGoesMeanwhile()
    {
        // Opened and closed only to create the prefs table, which Lock inserts into.
        new SqlitePreferencesStore(DbPath).Dispose();
        var locker = Lock();
        var store = SqlitePreferencesStore.Open(_folder);
        store.SetInt("zonkle.currentLevel", 41);

        // The lock goes 300 ms later on another thread, because Dispose occupies this one. Dispose
        // therefore has to keep trying for a while, not give up at the first refusal.
        var release = new Thread(() =>
        {
            Thread.Sleep(300);
            Release(locker);
        });
        release.Start();
        store.Dispose();
        release.Join();

        Assert.Equal(41L, ReadOnDisk("zonkle.currentLevel"));
    }

    private SqliteConnection Lock()
    {
        // Without pooling, disposing really closes the connection and lets go of the file.
        var connection = new SqliteConnection("Data Source=" + DbPath + ";Pooling=False");
        connection.Open();
        // IMMEDIATE takes the write lock at once; a plain BEGIN would wait until the first write.
        Exec(connection, "BEGIN IMMEDIATE");
        Exec(connection, "INSERT OR REPLACE INTO prefs (key, kind, value) VALUES ('someone.else', 0, 1)");
        return connection;
    }

    private static void Release(SqliteConnection locker)
    {
        Exec(locker, "ROLLBACK");
        locker.Dispose();
    }

    private object? ReadOnDisk(string key)
    {
        using var connection = new SqliteConnection("Data Source=" + DbPath + ";Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT value FROM prefs WHERE key = $k";
        command.Parameters.AddWithValue("$k", key);
        // Gives null when there is no such row, which is how the tests see that a key was deleted.
        return command.ExecuteScalar();
    }

    private static void Exec(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    public void Dispose()
    {
        Log.ToConsole = _toConsole;
        _folder.Dispose();
    }
}
