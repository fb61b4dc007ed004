namespace Zonkle.Platform;

/// <summary>
/// Reading a small file the game did not necessarily write: only a regular file is opened (a pipe or
/// device could block or never end, a link could lead anywhere), and only up to a limit, so a huge or
/// sparse file is refused before it is read.
/// </summary>
public static class SafeFile
{
    public enum Outcome
    {
        Missing,
        Read,
        /// <summary>There is something at the path, but it cannot be used; the reason says why.</summary>
        Refused,
    }

    public static Outcome TryRead(string path, int maxBytes, out byte[] bytes, out string reason)
    {
        bytes = [];
        reason = "";
        var kind = FileKinds.Of(path);
        if (kind == FileKind.Missing) return Outcome.Missing;
        if (kind != FileKind.Regular)
        {
            reason = "it is " + FileKinds.Describe(kind) + ", not a regular file";
            return Outcome.Refused;
        }
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            if (stream.Length > maxBytes)
            {
                reason = "it is " + stream.Length + " bytes long, over the limit of " + maxBytes;
                return Outcome.Refused;
            }
            // sized by what the file holds, not by the limit; read one byte past the limit, so a file
            // that grows while it is read is still caught
            var buffer = new byte[(int)Math.Min((long)maxBytes + 1, stream.Length + 1)];
            var total = 0;
            int n;
            while ((n = stream.Read(buffer, total, buffer.Length - total)) > 0)
            {
                total += n;
                if (total > maxBytes)
                {
                    reason = "it is over the limit of " + maxBytes + " bytes";
                    return Outcome.Refused;
                }
                if (total == buffer.Length) Array.Resize(ref buffer, (int)Math.Min((long)maxBytes + 1, buffer.Length * 2L));
            }
            bytes = total == buffer.Length ? buffer : buffer.AsSpan(0, total).ToArray();
            return Outcome.Read;
        }
        catch (FileNotFoundException)
        {
            return Outcome.Missing;
        }
        catch (DirectoryNotFoundException)
        {
            return Outcome.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = "it cannot be read: " + e.Message;
            return Outcome.Refused;
        }
    }

    /// <summary>
    /// Makes room for a file the game only appends to (a log): a pipe, device, link or directory in its
    /// place is set aside, so the append creates a plain file. Returns false when the entry stays.
    /// </summary>
    public static bool PrepareAppend(string path, string what)
    {
        var kind = FileKinds.Of(path);
        if (kind is FileKind.Missing or FileKind.Regular) return true;
        var kept = DamagedFile.MoveAside(path);
        Log.Warning("The " + what + " " + path + " is " + FileKinds.Describe(kind) + ", not a regular file; " + DamagedFile.Outcome(kept));
        return kept != null;
    }
}
