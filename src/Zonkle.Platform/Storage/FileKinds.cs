/*
 * Classifies a path by its own file type, so that callers can avoid opening a pipe or writing
 * through a link. Of asks the kernel through statx on Linux and otherwise falls back to the
 * managed file API, which never reports Other.
 */
using System.Runtime.InteropServices;

namespace Zonkle.Platform;

/// <summary>What a path names, without following a link and without opening it.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Directory,
    Link,
    /// <summary>A named pipe, socket or device: opening one can block or never end.</summary>
    Other,
}

public static partial class FileKinds
{
    private const int AtFdCwd = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const uint StatxType = 0x1;
    /// <summary>
    /// Byte offset of the 16-bit stx_mode field in the kernel's statx structure.
    /// </summary>
    private const int StatxModeOffset = 28;
    private const int Enoent = 2;
    private const int Enotdir = 20;

    /// <summary>
    /// Set once libc proves to lack statx, so later calls skip the failing lookup.
    /// </summary>
    private static bool _noStatx;

    public static FileKind Of(string path)
    {
        if (OperatingSystem.IsLinux() && !_noStatx)
        {
            try
            {
                return OfLinux(path);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                _noStatx = true;
            }
        }
        return OfManaged(path);
    }

    /// <summary>"a named pipe", "a directory", ... for log lines.</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Directory => "a directory",
        FileKind.Link => "a symbolic link",
        FileKind.Other => "a pipe, socket or device",
        FileKind.Missing => "missing",
        _ => "a regular file",
    };

    private static unsafe FileKind OfLinux(string path)
    {
        // statx has one layout on every Linux architecture, unlike stat
        var buffer = stackalloc byte[256];
        if (Native.Statx(AtFdCwd, path, AtSymlinkNoFollow, StatxType, buffer) != 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            // ENOTDIR means a parent in the path is not a directory, so nothing can exist there.
            // Other errors do not prove absence and go to the managed check.
            if (errno is Enoent or Enotdir) return FileKind.Missing;
            return OfManaged(path);
        }
        // The top four bits hold the file type and the rest are permissions: 0x81A4 masks to
        // 0x8000, a regular file.
        var mode = *(ushort*)(buffer + StatxModeOffset) & 0xF000;
        return mode switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Directory,
            0xA000 => FileKind.Link,
            _ => FileKind.Other,
        };
    }

    private static FileKind OfManaged(string path)
    {
        var info = new FileInfo(path);
        // Tested first because Directory.Exists follows links and would report a link to a folder
        // as a directory.
        if (info.LinkTarget != null) return FileKind.Link;
        if (Directory.Exists(path)) return FileKind.Directory;
        return info.Exists ? FileKind.Regular : FileKind.Missing;
    }

    private static unsafe partial class Native
    {
        /// <summary>
        /// SetLastError is what makes errno available to GetLastPInvokeError.
        /// </summary>
        [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
        internal static partial int Statx(int dirFd, string path, int flags, uint mask, byte* buffer);
    }
}
