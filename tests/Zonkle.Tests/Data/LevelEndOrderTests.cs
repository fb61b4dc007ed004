/*
 * Solves a level in a running game and checks that the played flag is already in the levels file
 * when the level counter is about to be written. WatchingStore wraps the game's own store and
 * calls back ahead of each integer write. The callback decodes the file from disk, not the levels
 * in memory, and leaves its finding in a captured variable that the test asserts at the end.
 */
using Zonkle.Platform;

namespace Zonkle.Tests.Data;

/// <summary>The level-end writes are ordered so that a kill between any two of them loses nothing.</summary>
[Collection("Statics")]
public sealed class LevelEndOrderTests
{
    [Fact]
    public void ThePlayedFlagIsOnDiskBeforeTheCounterMovesOn()
    {
        // Stays null if no matching counter write is ever seen, and the final assertion fails on
        // null as well as on false.
        bool? flagOnDiskWhenCounted = null;
        var levelsPath = "";
        using var run = new GameRun(beforeStart: () =>
        {
            levelsPath = DataStorage.LevelsFilePath;
            Prefs.Store = new WatchingStore(Prefs.Store, (key, value) =>
            {
                // The test's own setup also writes the counter, so writes made before the level is
                // won are ignored.
                if (key != "zonkle.currentLevel" || LevelManager.instance is not { success: true } level) return;
                var onDisk = LevelsFile.Decode(File.ReadAllBytes(levelsPath)).GetPuzzles(level.difficulty);
                flagOnDiskWhenCounted = onDisk[level.levelToPlayIndex];
            });
        }).Boot();
        // past the fixed walk, where each solved puzzle is flagged as played
        DataStorage.SetCurrentLevel(LevelsData.endOfHardCoreLevels + 2);
        // The level already running was picked before the counter changed, so the scene is loaded
        // again to play the one it now points to.
        LevelDriver.Reload(run);

        LevelDriver.SelectFigure(run);

        Assert.True(LevelDriver.Level.success);
        Assert.Equal(LevelsData.endOfHardCoreLevels + 3, DataStorage.GetCurrentLevel());
        Assert.True(flagOnDiskWhenCounted, "the counter moved on before the played flag was saved");
    }

    /// <summary>Passes everything through and reports each integer write before it is made.</summary>
    private sealed class WatchingStore(IPreferencesStore inner, Action<string, int> beforeSetInt) : IPreferencesStore
    {
        public int GetInt(string key, int defaultValue) => inner.GetInt(key, defaultValue);
        public float GetFloat(string key, float defaultValue) => inner.GetFloat(key, defaultValue);
        public string GetString(string key, string defaultValue) => inner.GetString(key, defaultValue);
        public bool HasKey(string key) => inner.HasKey(key);
        public void SetFloat(string key, float value) => inner.SetFloat(key, value);
        public void SetString(string key, string value) => inner.SetString(key, value);
        public void DeleteKey(string key) => inner.DeleteKey(key);
        public void Dispose() => inner.Dispose();

        public void SetInt(string key, int value)
        {
            // The callback has to run before the write is passed on, since the file's state at
            // that moment is what a kill would leave behind.
            beforeSetInt(key, value);
            inner.SetInt(key, value);
        }
    }
}
