using System.Formats.Nrbf;
using System.Runtime.Serialization;
using System.Text;
using Zonkle.Platform;

namespace Zonkle;

internal enum DataFileOutcome
{
    Missing,
    Empty,
    Read,
    Damaged,
    Failed,
}

/// <summary>Reading the data files: what the decoder may throw on bad input, and where such files go.</summary>
internal static class DataFile
{
    /// <summary>The module name under which earlier installs wrote the files; part of both files' bytes.</summary>
    public const string LibraryName = "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";

    /// <summary>Both files are a few kilobytes at most; anything far larger is not one of them.</summary>
    public const int MaxFileLength = 1 << 20;

    public static readonly PayloadOptions DecoderOptions = new();

    /// <summary>
    /// What this run wrote but could not put on disk (a folder it must not or cannot write): later reads in
    /// the same run see it, so the session plays on consistently; nothing of it outlives the run.
    /// </summary>
    private static readonly Dictionary<string, byte[]> SessionCopies = new(StringComparer.Ordinal);
    private static readonly HashSet<string> WriteFailuresLogged = new(StringComparer.Ordinal);

    /// <summary>Files whose last write failed for want of room, by path, with what they are: tried again until written.</summary>
    private static readonly Dictionary<string, string> WaitingForRoom = new(StringComparer.Ordinal);

    /// <summary>How the files reach the disk; tests put a disk that fills and empties in its place.</summary>
    internal static Action<string, byte[]> WriteBytes = (path, bytes) => AtomicFile.WriteAllBytes(path, bytes);

    internal static void ResetSession()
    {
        SessionCopies.Clear();
        WriteFailuresLogged.Clear();
        WaitingForRoom.Clear();
        WriteBytes = (path, bytes) => AtomicFile.WriteAllBytes(path, bytes);
    }

    /// <summary>Whether a file waits for room on the disk.</summary>
    public static bool AnyWaitingForRoom => WaitingForRoom.Count > 0;

    /// <summary>Writes again every file that waits for room on the disk; those that still fail keep waiting.</summary>
    public static void RetryWaiting()
    {
        foreach (var (path, what) in WaitingForRoom.ToArray())
        {
            if (!SessionCopies.TryGetValue(path, out var bytes))
            {
                WaitingForRoom.Remove(path);
                continue;
            }
            try
            {
                WriteBytes(path, bytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                continue;
            }
            SessionCopies.Remove(path);
            WaitingForRoom.Remove(path);
            Log.Info("The " + what + " is saved again");
            SaveStatus.Saved(what);
        }
    }

    /// <summary>The quit step's word on files that never found room.</summary>
    public static void ReportAtQuit()
    {
        foreach (var what in WaitingForRoom.Values.Distinct())
            Log.Error("The disk stayed full: the latest " + what + " could not be saved");
    }

    internal static void ForgetSessionCopy(string path) => SessionCopies.Remove(path);

    /// <summary>The exceptions the decoder (and the record getters) throw for a stream it cannot use; the bytes are already in memory, so an IOException here is bad data too.</summary>
    public static bool IsUnreadable(Exception e) =>
        e is SerializationException or EndOfStreamException or IOException or NotSupportedException or DecoderFallbackException
            or InvalidOperationException or KeyNotFoundException;

    public static SerializationRecord DecodeRoot(byte[] bytes)
    {
        using var stream = new MemoryStream(bytes, writable: false);
        return NrbfDecoder.Decode(stream, DecoderOptions, leaveOpen: false);
    }

    /// <summary>
    /// Reads and decodes a data file. A file that cannot be decoded is moved aside (kept) with a warning;
    /// a file-system error is logged and the file left where it is.
    /// </summary>
    public static DataFileOutcome TryRead<T>(string path, string what, Func<byte[], T> decode, out T? value)
        where T : class
    {
        value = null;
        if (SessionCopies.TryGetValue(path, out var copy))
        {
            value = decode(copy);
            return DataFileOutcome.Read;
        }
        var kind = FileKinds.Of(path);
        if (kind == FileKind.Missing)
            return DataFileOutcome.Missing;
        // A pipe or device could block the read for good, and a link could lead anywhere.
        if (kind != FileKind.Regular)
            return Damaged(path, what, "it is " + FileKinds.Describe(kind) + ", not a regular file");
        byte[] bytes;
        try
        {
            long length;
            using (var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read))
            {
                length = stream.Length;
                if (length is > 0 and <= MaxFileLength)
                {
                    bytes = new byte[length];
                    stream.ReadExactly(bytes);
                }
                else bytes = [];
            }
            if (length == 0)
                return DataFileOutcome.Empty;
            // The file must be closed before it can be moved aside.
            if (length > MaxFileLength)
                return Damaged(path, what, "it is " + length + " bytes long");
        }
        catch (FileNotFoundException)
        {
            return DataFileOutcome.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Cannot read the " + what + " " + path + ": " + e.Message);
            return DataFileOutcome.Failed;
        }

        try
        {
            value = decode(bytes);
            return DataFileOutcome.Read;
        }
        catch (Exception e) when (IsUnreadable(e))
        {
            return Damaged(path, what, e.Message);
        }
    }

    private static DataFileOutcome Damaged(string path, string what, string reason)
    {
        var kept = DamagedFile.MoveAside(path);
        Log.Warning("The " + what + " could not be read (" + reason + "); " + DamagedFile.Outcome(kept)
            + (kept != null ? "; started afresh" : "; playing on with a fresh record"));
        return DataFileOutcome.Damaged;
    }

    /// <summary>Writes a data file atomically; a failed write is logged and leaves the previous file whole.</summary>
    public static bool Write(string path, string what, byte[] bytes)
    {
        if (DataFolder.ReadOnlyReason != null)
        {
            SessionCopies[path] = bytes;
            return false;
        }
        try
        {
            WriteBytes(path, bytes);
            SessionCopies.Remove(path);
            if (WaitingForRoom.Remove(path)) Log.Info("The " + what + " is saved again");
            SaveStatus.Saved(what);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SessionCopies[path] = bytes;
            if (SaveStatus.IsDiskFull(e))
            {
                // the disk may empty again: kept and tried again until it is written
                WaitingForRoom[path] = what;
                SaveStatus.DiskFull(what);
                return false;
            }
            // the same folder fails the same way at every level: once is enough to tell
            if (WriteFailuresLogged.Add(path))
                Log.Error("Cannot write the " + what + " " + path + ": " + e.Message + "; this session keeps it in memory");
            return false;
        }
    }
}
