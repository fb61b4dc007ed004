/*
 * Tests the SQLite preferences store on real files: values reach the disk at once, a value of the
 * wrong kind falls back to the default, a damaged database is set aside, and an unusable folder
 * gives a store in memory. The constructor silences and empties the static log, which the tests
 * then search for warnings and errors. Dispose puts the console setting back and closes pooled
 * connections before the folder goes.
 */
using Zonkle.Platform;

namespace Zonkle.Tests.Storage;

[Collection("Statics")]
public sealed class SqliteStoreTests : IDisposable
{
    private readonly TempFolder _folder = new("store");
    /// <summary>
    /// Read by the field initialiser, which runs before the constructor body turns the console off.
    /// </summary>
    private readonly bool _toConsole = Log.ToConsole;

    public SqliteStoreTests()
    {
        Log.ToConsole = false;
        Log.ClearMemory();
    }

    private string DbPath => Path.Combine(_folder, SqlitePreferencesStore.FileName);

    [Fact]
    public void AWrittenValueIsOnDiskBeforeTheSetterReturns()
    {
        using var writer = new SqlitePreferencesStore(DbPath);
        writer.SetInt("zonkle.gems", 42);
        writer.SetFloat("zonkle.fillBox.currentPercent", 0.75f);
        writer.SetString("zonkle.currentVersion", "2.2.0");
        writer.SetInt("zonkle.keys", 2);
        // Deleting a key just written shows that removals reach the disk as directly as writes do.
        writer.DeleteKey("zonkle.keys");

        // A second connection sees the values while the first is still open (nothing waits for a flush or a close).
        using var reader = new SqlitePreferencesStore(DbPath);
        Assert.Equal(42, reader.GetInt("zonkle.gems", 5));
        Assert.Equal(0.75f, reader.GetFloat("zonkle.fillBox.currentPercent", 0));
        Assert.Equal("2.2.0", reader.GetString("zonkle.currentVersion", "0.1.0"));
        Assert.Equal(0, reader.GetInt("zonkle.keys", 0));
        Assert.False(reader.HasKey("zonkle.keys"));
    }

    [Fact]
    public void AValueOfAnotherKindReadsAsTheDefaultWithAWarning()
    {
        using var store = new SqlitePreferencesStore(DbPath);
        store.SetString("zonkle.gems", "lots");
        Assert.Equal(5, store.GetInt("zonkle.gems", 5));
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("zonkle.gems"));
        // Writing the right kind over the wrong one must make the key usable again.
        store.SetInt("zonkle.gems", 6);
        Assert.Equal(6, store.GetInt("zonkle.gems", 5));
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("truncated database")]
    public void ADatabaseThatCannotBeReadIsKeptAsideAndAFreshOneUsed(string kind)
    {
        if (kind == "garbage")
            File.WriteAllBytes(DbPath, Enumerable.Range(0, 5000).Select(i => (byte)(i * 31)).ToArray());
        else
        {
            using (var first = new SqlitePreferencesStore(DbPath))
                for (var i = 0; i < 200; i++) first.SetInt("k" + i, i);
            var bytes = File.ReadAllBytes(DbPath);
            // Keeps only the first third, so the file still starts like a database but lacks most
            // of its pages.
            File.WriteAllBytes(DbPath, bytes[..(bytes.Length / 3)]);
            // A leftover write-ahead log could give SQLite the missing pages back, and the file
            // would not be damaged any more.
            Array.ForEach(Directory.GetFiles(_folder, "*-wal"), File.Delete);
        }
        // Taken before Open touches the file, to prove that the copy set aside is the same byte
        // for byte.
        var damaged = File.ReadAllBytes(DbPath);

        using var store = SqlitePreferencesStore.Open(_folder);
        store.SetInt("zonkle.gems", 9);
        Assert.Equal(9, store.GetInt("zonkle.gems", 5));
        Assert.IsType<SqlitePreferencesStore>(store);
        Assert.Equal(damaged, File.ReadAllBytes(DbPath + ".damaged"));
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void AFolderThatCannotHoldADatabaseGivesAStoreInMemory()
    {
        // A plain file holds this name, so no folder can be made or opened there.
        var blocked = Path.Combine(_folder, "blocked");
        File.WriteAllText(blocked, "a file where the folder should be");
        using var store = SqlitePreferencesStore.Open(blocked);
        store.SetInt("zonkle.gems", 3);
        Assert.Equal(3, store.GetInt("zonkle.gems", 5));
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error);
    }

    public void Dispose()
    {
        Log.ToConsole = _toConsole;
        // Pooled connections keep the database file open after a store is disposed, which can stop
        // the folder from being deleted on some systems.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        _folder.Dispose();
    }
}
