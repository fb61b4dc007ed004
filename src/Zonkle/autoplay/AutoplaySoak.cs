using Zonkle.Platform;

namespace Zonkle;

/// <summary>
/// Watches an autoplayed run and checks, at every scene load, what must always hold: gems never
/// negative, keys 0 to 3, the counter and the boss count moving as the cadence says, the levels
/// file readable. Problems are collected, never thrown, so a long run reports them all. What
/// happens between scene loads it reads from the game's play log.
/// </summary>
public sealed partial class AutoplaySoak : IDisposable
{
    private int _lastCounter;
    private int _lastBosses;
    private string? _lastScene;
    private readonly PlayLog _log = PlayLog.Attach();
    private int _read;

    public AutoplaySoak()
    {
        _lastCounter = DataStorage.GetCurrentLevel();
        _lastBosses = DataStorage.GetUnlockedBossCount();
        SceneManager.SceneLoaded += OnLoaded;
        WatchCalendar();
    }

    public List<string> Problems { get; } = new();

    /// <summary>Game scenes opened after a finished level (normal levels and boss levels).</summary>
    public int LevelsFinished { get; private set; }

    public int BossLevels { get; private set; }

    public int GalleryVisits { get; private set; }


    public int CollectionVisits => AutoPlayer.instance?.CollectionVisits ?? 0;
    public int CollectionDraws => AutoPlayer.instance?.CollectionDraws ?? 0;
    public int WeaponPicks => AutoPlayer.instance?.WeaponPicks ?? 0;

    public static int OwnedSkins => Enumerable.Range(0, ThemePreset.PresetCount).Count(i => i == 0 || DataStorage.IsPresetUnlocked(i));

    /// <summary>Seen by the levels that ended: the largest counter value reached.</summary>
    public int Counter => _lastCounter;

    private void OnLoaded(Scene scene)
    {
        ReadLog();
        if (scene.Name == ZonkleGame.GalleryScene) GalleryVisits++;
        if (scene.Name != ZonkleGame.GameScene && scene.Name != ZonkleGame.GalleryScene) return;
        if (_lastScene == null)
        {
            _lastScene = scene.Name;
            Check(scene.Name, first: true);
            return;
        }
        Check(scene.Name, first: false);
        _lastScene = scene.Name;
    }


    private void Check(string sceneName, bool first)
    {
        var counter = DataStorage.GetCurrentLevel();
        var bosses = DataStorage.GetUnlockedBossCount();
        var gems = DataStorage.GetCurrentGems();
        var keys = DataStorage.GetCurrentKeys();
        if (gems < 0) Problems.Add($"gems {gems} at counter {counter}");
        if (keys is < 0 or > 3) Problems.Add($"keys {keys} at counter {counter}");
        // what is in use is always owned, and the draw counters never outrun the skins they gave
        var preset = DataStorage.GetSelectedPreset();
        if (preset != 0 && !DataStorage.IsPresetUnlocked(preset)) Problems.Add($"board skin {preset} in use but locked at counter {counter}");
        var weapon = DataStorage.GetSelectedWeapon();
        if (weapon != 0 && !DataStorage.IsWeaponUnlocked(weapon)) Problems.Add($"weapon {weapon} in use but locked at counter {counter}");
        if (DataStorage.GetClassicUnlocks() + DataStorage.GetLegendaryUnlocks() > OwnedSkins - 1)
            Problems.Add($"{DataStorage.GetClassicUnlocks() + DataStorage.GetLegendaryUnlocks()} draws but {OwnedSkins - 1} skins won at counter {counter}");
        CheckRewards(counter);
        if (!first)
        {
            if (sceneName == ZonkleGame.GalleryScene)
            {
                // a boss level ended: the counter stays, one more figure (up to all of them)
                if (counter != _lastCounter) Problems.Add($"boss level moved the counter {_lastCounter} -> {counter}");
                if (counter % LevelsData.bossInterval != 0) Problems.Add($"boss level at counter {counter}");
                if (bosses != Math.Min(_lastBosses + 1, LevelsData.bossLevelCount) && _lastBosses < LevelsData.bossLevelCount)
                    Problems.Add($"boss count {_lastBosses} -> {bosses} at counter {counter}");
                BossLevels++;
                LevelsFinished++;
            }
            else if (MemoryBonusEnded(counter))
            {
                // checked by MemoryBonusEnded: a bonus slot keeps the counter
            }
            else if (TakeBonusLevelEnded())
            {
                // counted apart (BonusLevels): the level count stays the count of puzzles played
                if (counter != _lastCounter) Problems.Add($"bonus level moved the counter {_lastCounter} -> {counter}");
            }
            else if (_lastScene == ZonkleGame.GalleryScene)
            {
                if (counter != _lastCounter) Problems.Add($"gallery moved the counter {_lastCounter} -> {counter}");
            }
            else
            {
                if (counter != _lastCounter + 1) Problems.Add($"normal level moved the counter {_lastCounter} -> {counter}");
                if (bosses != _lastBosses) Problems.Add($"normal level changed the boss count {_lastBosses} -> {bosses}");
                if (counter % LevelsData.bossInterval == 0 && DataStorage.IsBossLevelPassed())
                    Problems.Add($"counter {counter} should start with its boss level");
                LevelsFinished++;
            }
        }
        var file = DataStorage.LevelsFilePath;
        if (File.Exists(file + ".damaged")) Problems.Add("levels file was found damaged at counter " + counter);
        if (File.Exists(file))
        {
            try
            {
                var levels = LevelsFile.Decode(File.ReadAllBytes(file));
                if (!levels.MatchesCatalogue()) Problems.Add("levels file does not match the catalogue at counter " + counter);
            }
            catch (Exception e) when (e is IOException or InvalidDataException or FormatException or NotSupportedException)
            {
                Problems.Add("levels file unreadable at counter " + counter + ": " + e.Message);
            }
        }
        _lastCounter = counter;
        _lastBosses = bosses;
    }

    // ---- memory puzzles, achievements and settings ----

    private bool _memoryJustEnded;

    /// <summary>Memory puzzles played to the end in bonus slots, won and lost.</summary>
    public int MemoryWins => _log.Count(PlayEvent.MemoryWon);

    public int MemoryLosses => _log.Count(PlayEvent.MemoryLost);

    /// <summary>The log's lines since the last scene load: what the next check must know of them.</summary>
    private void ReadLog()
    {
        for (; _read < _log.Entries.Count; _read++)
        {
            switch (_log.Entries[_read].What)
            {
                case PlayEvent.MemoryWon or PlayEvent.MemoryLost:
                    _memoryJustEnded = true;
                    break;
                case PlayEvent.BonusPaid:
                    // the scene after a paid bonus level plays the regular level at the same counter
                    _bonusEnded = true;
                    break;
            }
        }
    }

    /// <summary>True when the scene that ended was a memory bonus: the counter stays and the slot is marked played.</summary>
    private bool MemoryBonusEnded(int counter)
    {
        if (!_memoryJustEnded) return false;
        _memoryJustEnded = false;
        if (counter != _lastCounter) Problems.Add($"memory bonus moved the counter {_lastCounter} -> {counter}");
        if (!DataStorage.IsBonusLevelPassed()) Problems.Add($"memory bonus at counter {counter} was not marked played");
        return true;
    }

    public void Dispose()
    {
        SceneManager.SceneLoaded -= OnLoaded;
        _log.Detach();
    }
}
