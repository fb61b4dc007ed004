using System.Runtime.InteropServices;

namespace Zonkle.Platform;

/// <summary>Replaces files so that a crash at any moment leaves either the old or the new content.</summary>
public static partial class AtomicFile
{
    /// <summary>
    /// Writes the bytes to a temporary file beside <paramref name="path"/>, syncs it, renames it over
    /// the old file and syncs the folder. File-system errors are thrown; the old file is then intact.
    /// </summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var temp = path + ".tmp";
        // Left by someone else: writing through a link or into a pipe would reach or block on something else.
        if (FileKinds.Of(temp) is FileKind.Link or FileKind.Other)
            File.Delete(temp);
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        SyncFolder(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path)));
    }

    /// <summary>Makes a rename in the folder durable. Best effort: where it cannot be done it is skipped.</summary>
    public static void SyncFolder(string? folder)
    {
        if (string.IsNullOrEmpty(folder) || !(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD()))
            return;
        try
        {
            // O_RDONLY is 0 everywhere; a directory opened read-only can be fsynced.
            var fd = Native.Open(folder, 0);
            if (fd < 0) return;
            _ = Native.Fsync(fd);
            _ = Native.Close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException)
        {
            // No libc to call: the rename is still atomic, only its durability is left to the system.
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static partial class Native
    {
        [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
        internal static partial int Open(string path, int flags);

        [LibraryImport("libc", EntryPoint = "fsync")]
        internal static partial int Fsync(int fd);

        [LibraryImport("libc", EntryPoint = "close")]
        internal static partial int Close(int fd);
    }
}
