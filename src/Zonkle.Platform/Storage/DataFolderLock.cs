using System.Runtime.InteropServices;

namespace Zonkle.Platform;

/// <summary>
/// Marks a data folder as in use by one copy of the game, held for the life of the process. The system
/// drops both locks when the process ends, however it ends, so a crash never leaves the folder locked.
/// Where the system has flock (Linux, macOS) the folder itself is locked: deleting or replacing
/// "zonkle.lock" while a copy runs frees nothing. The advisory lock on "zonkle.lock" stays beside it,
/// and is the only lock on Windows, where an open file cannot be deleted anyway.
/// </summary>
public sealed partial class DataFolderLock : IDisposable
{
    public const string FileName = "zonkle.lock";

    private readonly FileStream _stream;
    private readonly int _folderFd;

    private DataFolderLock(FileStream stream, int folderFd)
    {
        _stream = stream;
        _folderFd = folderFd;
    }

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
        var folderFd = LockFolder(folder, out var folderInUse);
        if (folderInUse) return Outcome.InUse;
        var path = System.IO.Path.Combine(folder, FileName);
        // a link would lock what it points at, and a pipe is no file to lock
        SafeFile.PrepareAppend(path, "lock file");
        try
        {
            // FileShare.None is an exclusive advisory lock (flock) on Unix and a share lock on Windows.
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            held = new DataFolderLock(stream, folderFd);
            return Outcome.Acquired;
        }
        catch (UnauthorizedAccessException)
        {
            Release(folderFd);
            return Outcome.Unavailable;
        }
        catch (IOException) when (FileKinds.Of(path) == FileKind.Regular && !IsReadOnlyFolder(folder))
        {
            Release(folderFd);
            return Outcome.InUse;
        }
        catch (IOException)
        {
            Release(folderFd);
            return Outcome.Unavailable;
        }
    }

    public void Dispose()
    {
        _stream.Dispose();
        Release(_folderFd);
    }

    private const int OCloexecLinux = 0x80000;
    private const int LockExclusive = 2;
    private const int LockNonBlocking = 4;
    private const int EwouldblockLinux = 11;

    /// <summary>An exclusive flock on the folder, on a descriptor no child program inherits; -1 where there is none.</summary>
    private static int LockFolder(string folder, out bool inUse)
    {
        inUse = false;
        if (!OperatingSystem.IsLinux()) return -1;
        try
        {
            var fd = Native.Open(folder, OCloexecLinux); // O_RDONLY: a folder opens read-only
            if (fd < 0) return -1;
            if (Native.Flock(fd, LockExclusive | LockNonBlocking) == 0) return fd;
            inUse = Marshal.GetLastPInvokeError() == EwouldblockLinux;
            _ = Native.Close(fd);
            return -1;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return -1;
        }
    }

    private static void Release(int fd)
    {
        if (fd >= 0) _ = Native.Close(fd);
    }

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

    private static partial class Native
    {
        [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
        internal static partial int Open(string path, int flags);

        [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
        internal static partial int Flock(int fd, int operation);

        [LibraryImport("libc", EntryPoint = "close")]
        internal static partial int Close(int fd);
    }
}
