using Zonkle.Platform;
using Zonkle.Tests.Window;

namespace Zonkle.Tests.Data;

/// <summary>Two copies of the game on one data folder: the second one says so and writes nothing there.</summary>
/// <remarks>Shares no static with the other tests: the lock is a file, the second copy its own process.</remarks>
public sealed class SecondCopyTests : IDisposable
{
    private readonly TempFolder _folder = new("second");

    [Fact]
    public void TheFolderLockIsHeldByOneHolderAndFreedWithIt()
    {
        Assert.Equal(DataFolderLock.Outcome.Acquired, DataFolderLock.TryAcquire(_folder, out var first));
        Assert.Equal(DataFolderLock.Outcome.InUse, DataFolderLock.TryAcquire(_folder, out var second));
        Assert.Null(second);
        first!.Dispose();
        Assert.Equal(DataFolderLock.Outcome.Acquired, AcquireOnceFree(_folder, out var third));
        third!.Dispose();
    }

    [SkippableTheory]
    [InlineData("deleted")]
    [InlineData("replaced")]
    public void TheFolderStaysLockedWhenItsLockFileIsDeletedOrReplaced(string how)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the folder itself is locked where the system has flock");
        Assert.Equal(DataFolderLock.Outcome.Acquired, DataFolderLock.TryAcquire(_folder, out var first));
        var lockFile = Path.Combine(_folder, DataFolderLock.FileName);
        File.Delete(lockFile);
        if (how == "replaced") File.WriteAllText(lockFile, "");
        Assert.Equal(DataFolderLock.Outcome.InUse, DataFolderLock.TryAcquire(_folder, out var second));
        Assert.Null(second);

        // a program started meanwhile does not inherit the lock: it ends with its holder
        using var child = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("sleep", "30") { UseShellExecute = false })!;
        first!.Dispose();
        Assert.Equal(DataFolderLock.Outcome.Acquired, AcquireOnceFree(_folder, out var third));
        third!.Dispose();
        child.Kill();
        child.WaitForExit();
    }

    [SkippableFact]
    public void ASecondWindowOnAFolderInUseTellsSoAndLeavesTheFolderAsItWas()
    {
        Skip.IfNot(DesktopExe.HasDisplay, "needs a display (run under xvfb-run)");
        // The store is closed before the snapshot, so its own writing cannot be mistaken for that
        // of the second copy.
        using (var store = new SqlitePreferencesStore(Path.Combine(_folder, SqlitePreferencesStore.FileName)))
        {
            store.SetInt("zonkle.gems", 77);
            store.SetInt("zonkle.currentLevel", 3);
        }
        File.WriteAllBytes(Path.Combine(_folder, "levels.dat"), LevelsFile.Encode(LevelsData.CreateFresh()));
        Assert.Equal(DataFolderLock.Outcome.Acquired, DataFolderLock.TryAcquire(_folder, out var firstCopy));
        using var held = firstCopy;
        var before = Snapshot();

        var result = DesktopExe.Run("--data-dir", _folder, "--frames", "180", "--no-msaa", "--autoplay", "--seed", "3");

        Assert.Equal(0, result.ExitCode);
        Assert.Contains("Another copy of the game is using the data folder", result.StdErr);
        Assert.Equal(before, Snapshot());
    }

    /// <summary>
    /// The lock once its holder has let go. A program that another test starts at that moment holds a
    /// copy of every descriptor until it has started (a few milliseconds), so the first try may still
    /// meet it; a real holder keeps it far longer than this waits.
    /// </summary>
    private static DataFolderLock.Outcome AcquireOnceFree(string folder, out DataFolderLock? held)
    {
        var until = DateTime.UtcNow.AddSeconds(2);
        DataFolderLock.Outcome outcome;
        while ((outcome = DataFolderLock.TryAcquire(folder, out held)) == DataFolderLock.Outcome.InUse && DateTime.UtcNow < until)
            Thread.Sleep(10);
        return outcome;
    }

    /// <summary>
    /// The lock file is left out, so what the locking does to it does not count. Names and hashes
    /// are compared in sorted order, so an added, removed or altered file shows.
    /// </summary>
    private List<(string Name, string Hash)> Snapshot() =>
        Directory.GetFiles(_folder).Where(f => Path.GetFileName(f) != DataFolderLock.FileName).Order()
            .Select(f => (Path.GetFileName(f), Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(f)))))
            .ToList();

    public void Dispose()
    {
        _folder.Dispose();
    }
}
