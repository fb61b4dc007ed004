namespace Zonkle.Platform;

/// <summary>
/// Marks a data folder as in use by one copy of the game: an advisory lock on "zonkle.lock" held for the
/// life of the process. The system drops it when the process ends, however it ends, so a crash never
/// leaves the folder locked.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "zonkle.lock";

    private readonly FileStream _stream;

    private DataFolderLock(FileStream stream) => _stream = stream;

    public enum Outcome
    {
        /// <summary>This copy holds the folder.</summary>
        Acquired,
        /// <summary>Another copy holds it.</summary>
        InUse,
        /// <summary>No lock file can be made (a read-only folder): nothing can be written there anyway.</summary>
        Unavailable,
    }

    public static Outcome TryAcquire(string folder, out DataFolderLock? held)
    {
        held = null;
        var path = System.IO.Path.Combine(folder, FileName);
        try
        {
            // FileShare.None is an exclusive advisory lock (flock) on Unix and a share lock on Windows.
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            held = new DataFolderLock(stream);
            return Outcome.Acquired;
        }
        catch (UnauthorizedAccessException)
        {
            return Outcome.Unavailable;
        }
        catch (IOException) when (FileKinds.Of(path) == FileKind.Regular && !IsReadOnlyFolder(folder))
        {
            return Outcome.InUse;
        }
        catch (IOException)
        {
            return Outcome.Unavailable;
        }
    }

    public void Dispose() => _stream.Dispose();

    private static bool IsReadOnlyFolder(string folder)
    {
        var probe = System.IO.Path.Combine(folder, FileName + ".probe");
        try
        {
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None)) { }
            File.Delete(probe);
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }
}
