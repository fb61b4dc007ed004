using Zonkle.Platform;

namespace Zonkle.Tests.Data;

/// <summary>A disk that fills during play: told once, progress kept in memory, saved as soon as there is room.</summary>
[Collection("Statics")]
public sealed class FullDiskTests
{
    /// <summary>Writes through to the real files, except while full, when every write fails as a full disk does.</summary>
    private sealed class FillingDisk
    {
        public bool Full;
        public int Refused;

        public void Write(string path, byte[] bytes)
        {
            if (Full)
            {
                Refused++;
                throw new IOException("No space left on device : '" + path + "'", 28);
            }
            AtomicFile.WriteAllBytes(path, bytes);
        }
    }

    [Fact]
    public void AFullDiskIsShownOnceTheLevelWaitsInMemoryAndIsSavedWhenThereIsRoom()
    {
        using var run = LevelDriver.StartLevel();
        var disk = new FillingDisk { Full = true };
        DataFile.WriteBytes = disk.Write;
        var levelsPath = Path.Combine(run.DataDir, "levels.dat");
        var before = File.ReadAllBytes(levelsPath);

        // the find's save is the first to fail, and the player is told at once
        LevelDriver.SelectFigure(run);
        run.Host.WaitUntil(() => SaveNotice.instance is { IsOpen: true }, "the disk notice");
        Assert.True(disk.Refused > 0);
        var notice = SaveNotice.instance!;
        Assert.True(notice.IsOpen);
        Assert.Equal(SaveNotice.DiskFullText(SaveStatus.DiskFullSince!.Value), notice.message!.Text);
        Assert.StartsWith("Your disk is full: progress since ", notice.message.Text, StringComparison.Ordinal);
        run.Host.Tap("SaveNoticeOkButton");
        run.Host.WaitUntilStill(notice.Node);

        // the level plays on to its reward; nothing reaches the disk and nothing is told twice
        for (var i = 0; i < LevelManager.HitCount; i++) LevelDriver.HitFigure(run);
        run.Host.RunSeconds(LevelManager.ClaimDelay);
        run.Host.Tap("ClaimButton");
        run.Host.RunSeconds(3);
        Assert.Equal(before, File.ReadAllBytes(levelsPath));
        run.Host.RunSeconds(SaveNotice.RetrySeconds * 2);
        Assert.False(notice.IsOpen); // the retries that fail again say nothing more

        disk.Full = false;
        run.Host.RunSeconds(SaveNotice.RetrySeconds + 0.5f);
        Assert.Null(SaveStatus.DiskFullSince);
        Assert.Empty(SaveStatus.WaitingForRoom);
        Assert.Equal(LevelsFile.Encode(DataStorage.LoadPlayedLevels()), File.ReadAllBytes(levelsPath));
        Assert.Contains(Log.Entries, e => e.Message == "The levels file is saved again");
    }

    [Fact]
    public void ThePreferencesWaitForRoomAndTheQuitNamesTheFullDisk()
    {
        using var scope = new DataTestScope();
        SaveStatus.Clear();
        var path = Path.Combine(scope.Folder, SqlitePreferencesStore.FileName);
        using (var store = new SqlitePreferencesStore(path))
        {
            store.SetInt("zonkle.gems", 89);
            // no page more than it has: the next new rows find no room, as on a full disk
            store.LimitPagesForTests(0);
            for (var i = 0; i < 200; i++) store.SetString("zonkle.filler" + i, new string('x', 500));
            store.SetInt("zonkle.gems", 470);
            Assert.NotNull(SaveStatus.DiskFullSince);
            Assert.Equal(470, store.GetInt("zonkle.gems", 0));

            store.LimitPagesForTests(1_000_000);
            Assert.True(SpinWait.SpinUntil(() => store.PendingWrites == 0, TimeSpan.FromSeconds(20)));
            Assert.Null(SaveStatus.DiskFullSince);
        }
        using (var again = new SqlitePreferencesStore(path))
        {
            Assert.Equal(470, again.GetInt("zonkle.gems", 0));
            again.LimitPagesForTests(0);
            for (var i = 0; i < 200; i++) again.SetString("zonkle.more" + i, new string('y', 500));
        }
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("The disk stayed full;", StringComparison.Ordinal));
        Assert.DoesNotContain(Log.Entries, e => e.Message.Contains("locked by another program", StringComparison.Ordinal));
    }
}
