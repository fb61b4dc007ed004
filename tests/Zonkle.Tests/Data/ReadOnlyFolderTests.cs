/*
 * Checks how loading and saving behave when the data folder, or the database path in it, cannot be
 * changed. Each test prepares its files first, then sets the immutable attribute through
 * ReadOnlyFolder, runs the storage code inside that using block and inspects the disk once the
 * attribute is lifted. Where the attribute cannot be set, TryMake gives null and the read-only
 * case is skipped. The log and SaveStatus are static, so the class sits in the Statics collection,
 * whose tests xunit does not run in parallel with one another.
 */
using Zonkle.Platform;

namespace Zonkle.Tests.Data;

/// <summary>Progress in a folder that cannot be written: shown, never lost, and the log says what happened.</summary>
[Collection("Statics")]
public sealed class ReadOnlyFolderTests
{
    [SkippableTheory]
    [InlineData("levels")]
    [InlineData("gallery")]
    public void ADamagedFileThatCannotBeMovedIsLeftInPlaceAndTheLogSaysSo(string file)
    {
        using var scope = new DataTestScope();
        var path = file == "levels" ? scope.LevelsPath : scope.GalleryPath;
        byte[] junk = [1, 2, 3, 4, 5, 6, 7, 8, 9];
        File.WriteAllBytes(path, junk);
        using (var ro = ReadOnlyFolder.TryMake(scope.Folder))
        {
            Skip.If(ro == null, ReadOnlyFolder.SkipReason);
            if (file == "levels") Assert.True(DataStorage.LoadPlayedLevels().MatchesCatalogue());
            else Assert.Null(GalleryDataStorage.Load());
        }

        Assert.Equal(junk, File.ReadAllBytes(path));
        var lines = Log.Entries.Select(e => e.Message).ToList();
        Assert.DoesNotContain(lines, l => l.Contains("removed it") || l.Contains("Could not delete"));
        Assert.Contains(lines, l => l.Contains(file + " file") && l.Contains("left in place"));
    }

    [SkippableFact]
    public void AReadOnlyFolderShowsTheProgressAndWarnsOnceThatItCannotBeSaved()
    {
        using var scope = new DataTestScope();
        using (var first = new SqlitePreferencesStore(Path.Combine(scope.Folder, SqlitePreferencesStore.FileName)))
        {
            first.SetInt("zonkle.gems", 321);
            first.SetInt("zonkle.currentLevel", 40);
        }
        // The first store is closed by now, so the list and the bytes describe the finished
        // database; a side file left behind by the read-only session would show as a difference at
        // the end.
        var before = Directory.GetFiles(scope.Folder).Order().ToArray();
        var bytes = File.ReadAllBytes(before.Single(f => f.EndsWith(".db", StringComparison.Ordinal)));
        Log.ClearMemory();

        using (var ro = ReadOnlyFolder.TryMake(scope.Folder))
        {
            Skip.If(ro == null, ReadOnlyFolder.SkipReason);
            // Declared inside the block, so it is closed before ro lifts the attribute, and
            // closing too meets a folder that cannot be written.
            using var store = SqlitePreferencesStore.Open(scope.Folder);
            Assert.Equal(321, store.GetInt("zonkle.gems", 5));
            Assert.Equal(40, store.GetInt("zonkle.currentLevel", 0));
            // changes hold for the session
            store.SetInt("zonkle.gems", 400);
            store.SetInt("zonkle.currentLevel", 41);
            Assert.Equal(400, store.GetInt("zonkle.gems", 5));
            Assert.NotNull(SaveStatus.Problem);
        }

        // Two values were changed, yet exactly one warning is expected.
        Assert.Single(DataTestScope.Warnings, w => w.Contains("cannot be saved"));
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Equal(before, Directory.GetFiles(scope.Folder).Order().ToArray());
        Assert.Equal(bytes, File.ReadAllBytes(before.Single(f => f.EndsWith(".db", StringComparison.Ordinal))));
    }

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void ADirectoryInPlaceOfTheDatabaseIsReplacedOnlyWhereItCanBe(bool readOnly)
    {
        using var scope = new DataTestScope();
        var db = Path.Combine(scope.Folder, SqlitePreferencesStore.FileName);
        // Creating the child makes the database path itself a directory with content, so it can be
        // neither opened as a file nor deleted as an empty directory.
        Directory.CreateDirectory(Path.Combine(db, "inside"));
        Log.ClearMemory();

        // GetFiles in TryMake skips directories, so here just the folder itself becomes immutable;
        // that is enough to stop the directory in it from being renamed.
        using (var ro = readOnly ? ReadOnlyFolder.TryMake(scope.Folder) : null)
        {
            Skip.If(readOnly && ro == null, ReadOnlyFolder.SkipReason);
            using var store = SqlitePreferencesStore.Open(scope.Folder);
            store.SetInt("zonkle.gems", 9);
            Assert.Equal(9, store.GetInt("zonkle.gems", 5));
            Assert.Equal(readOnly, SaveStatus.Problem != null);
        }

        if (readOnly)
        {
            Assert.True(Directory.Exists(Path.Combine(db, "inside")));
            Assert.Single(DataTestScope.Warnings, w => w.Contains("cannot be saved"));
        }
        else
        {
            Assert.True(Directory.Exists(Path.Combine(db + ".damaged", "inside")));
            using var again = new SqlitePreferencesStore(db);
            Assert.Equal(9, again.GetInt("zonkle.gems", 5));
        }
    }
}
