using Zonkle.Platform;

namespace Zonkle;

/// <summary>
/// While the splash shows, a worker reads what the first board will need: its template (when the
/// stored progress already says which one) with its pieces' outlines, and the levels file, whose
/// first decode makes the runtime load the decoder's code. The board's frame then finds them ready
/// instead of doing them on the main thread. What is read here is only a cache or thrown away; the
/// level reads as always.
/// </summary>
internal static class StartupReadAhead
{
    /// <summary>Starts the worker; the template is decided here, on the main thread, from the store.</summary>
    public static Task Start()
    {
        var template = FirstTemplate();
        var levelsFile = DataStorage.LevelsFilePath;
        return Task.Run(() =>
        {
            if (template != null)
            {
                GltfLoader.PreloadInBackground(new[] { template + ".glb" }).Wait();
                // the outlines the renderer draws seams and selection rims from are kept on the shared
                // meshes (the read has worked out their closed shells already)
                foreach (var mesh in GltfLoader.CachedMeshes(template + ".glb")) MeshOutline.Of(mesh);
            }
            try
            {
                if (FileKinds.Of(levelsFile) == FileKind.Regular) LevelsFile.Decode(File.ReadAllBytes(levelsFile));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException || DataFile.IsUnreadable(e))
            {
                // the level meets (and reports) the same file itself
            }
        });
    }

    /// <summary>
    /// The template the first level plays when the stored progress decides it without the random
    /// source: a boss figure, a puzzle already chosen for this counter, or one of the fixed walk.
    /// Null for a bonus level, a player's own board, or a choice still to be drawn.
    /// </summary>
    public static string? FirstTemplate()
    {
        if (MyPuzzles.PlayNext != null) return null;
        var choice = new LevelChoice(DataStorage.GetCurrentLevel);
        var (boss, bonus) = choice.DecideKind(bonusFeatureOn: true);
        if (bonus) return null;
        if (boss) return LevelChoice.BossAssetPath(choice.BossFigureIndex);
        var stored = DataStorage.GetCurrentLevelIndex();
        if (stored >= 0) return LevelChoice.PuzzleAssetPath(DataStorage.GetCurrentLevelDifficultyType(), stored);
        if (DataStorage.GetCurrentLevel() > LevelsData.endOfHardCoreLevels) return null;
        var index = choice.GetLevelToPlayNew(out var tier);
        return LevelChoice.PuzzleAssetPath(tier, index);
    }
}
