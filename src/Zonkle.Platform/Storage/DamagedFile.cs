namespace Zonkle.Platform;

/// <summary>Keeps an unreadable file for later inspection instead of deleting it.</summary>
public static class DamagedFile
{
    /// <summary>
    /// Renames <paramref name="path"/> to "path.damaged", or "path.damaged-2", "-3", ... when an earlier
    /// one is kept. Companion files (path + suffix, such as a database's "-wal") move with it under the
    /// same new name. Returns the new path, or null when the file could not be moved (then it is deleted
    /// if possible, so that a fresh one can take its place).
    /// </summary>
    public static string? MoveAside(string path, params string[] companionSuffixes)
    {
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
        TryDelete(path);
        foreach (var suffix in companionSuffixes)
            TryDelete(path + suffix);
        return null;
    }

    private static bool Exists(string path) => FileKinds.Of(path) != FileKind.Missing;

    private static void Move(string from, string to)
    {
        // a link is moved itself, never what it points at
        if (Directory.Exists(from)) Directory.Move(from, to);
        else File.Move(from, to);
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Could not delete " + path + ": " + e.Message);
        }
    }
}
