using Zonkle.Platform;

namespace Zonkle;

public static partial class DataStorage
{
    public static string LevelsFilePath => DataFolder.Path + "/levels.dat";

    // the levels file whose last read failed with an I/O error: the record in play is a stand-in,
    // and writing it would lose every played flag of the real file
    private static string? _levelsFileNotRead;

    /// <summary>Writes the levels file (atomically: a crash leaves the old or the new record).</summary>
    public static void SavePlayedLevels(LevelsData levels)
    {
        var path = LevelsFilePath;
        if (_levelsFileNotRead == path)
        {
            Log.Warning("The levels file has not been read yet; keeping it as it is");
            return;
        }
        DataFile.Write(path, "levels file", LevelsFile.Encode(levels));
    }

    /// <summary>
    /// Reads the played-puzzles record and upgrades it when the stored data version is older. A missing,
    /// empty or unreadable file (the last kept aside) gives a fresh record, which is saved at once; no
    /// other progress is touched.
    /// </summary>
    public static LevelsData LoadPlayedLevels()
    {
        var path = LevelsFilePath;
        if (_levelsFileNotRead == path) _levelsFileNotRead = null;
        if (FileKinds.Of(path) != FileKind.Missing)
        {
            if (ZonkleGame.Options.DeveloperKeys) Log.Info("Levels file read from " + DataFolder.Path);
            switch (DataFile.TryRead(path, "levels file", LevelsFile.Decode, out var levels))
            {
                case DataFileOutcome.Read:
                    Upgrade(levels!);
                    return levels!;
                case DataFileOutcome.Empty:
                    Log.Warning("The levels file is empty; starting a fresh levels record");
                    break;
                case DataFileOutcome.Failed:
                    // The file may be fine once it can be read again: do not write over it.
                    _levelsFileNotRead = path;
                    return LevelsData.CreateFresh();
            }
        }
        Log.Info("File doesn't exist, creating new file...");
        var fresh = LevelsData.CreateFresh();
        SavePlayedLevels(fresh);
        return fresh;
    }

    private static void Upgrade(LevelsData levels)
    {
        if (GetCurrentVersion() < LevelsData.version)
        {
            Log.Info("Update required...");
            levels.UpdatePuzzles();
            SetCurrentVersion(LevelsData.version);
        }
        else if (!levels.MatchesCatalogue())
        {
            // Only a foreign or tampered file gets here; the level choice needs one flag per puzzle.
            Log.Warning("The levels record does not match the level catalogue; resizing its arrays");
            levels.UpdatePuzzles();
        }
    }
}
