namespace Zonkle.Platform;

/// <summary>Keeps an unreadable file for later inspection instead of deleting it.</summary>
public static class DamagedFile
{
    /// <summary>
    /// Renames <paramref name="path"/> to "path.damaged", or "path.damaged-2", "-3", ... when an earlier
    /// one is kept. Companion files (path + suffix, such as a database's "-wal") move with it under the
    /// same new name. Returns the new path, or null when the file could not be moved: then it is left in
    /// place untouched (never deleted: where nothing can be moved, nothing could replace it either).
    /// </summary>
    public static string? MoveAside(string path, params string[] companionSuffixes)
    {
        if (DataFolder.ReadOnlyReason != null)
            return null; // another copy of the game owns the folder

        for (var n = 1; n < 10000; n++)
        {
            var target = n == 1 ? path + ".damaged" : path + ".damaged-" + n;
            if (Exists(target) || companionSuffixes.Any(s => Exists(target + s)))
                continue;
            try
            {
                Move(path, target);
                foreach (var suffix in companionSuffixes)
                {
                    if (Exists(path + suffix))
                        Move(path + suffix, target + suffix);
                }
                return target;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("Could not move " + path + " aside: " + e.Message);
                break;
            }
        }
        return null;
    }

    /// <summary>The end of a log line about a file that <see cref="MoveAside"/> was asked to move.</summary>
    public static string Outcome(string? kept) =>
        kept != null ? "kept it as " + kept : "it could not be moved aside either, so it was left in place";

    private static bool Exists(string path) => FileKinds.Of(path) != FileKind.Missing;

    private static void Move(string from, string to)
    {
        // a link is moved itself, never what it points at
        if (Directory.Exists(from)) Directory.Move(from, to);
        else File.Move(from, to);
    }
}
