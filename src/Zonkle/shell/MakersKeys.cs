using System.Collections;
using System.Globalization;
using Zonkle.Platform;
using static Zonkle.LevelManager;

namespace Zonkle;

/// <summary>The makers' controls of a level: the puzzle browser, the hold gesture and shortcuts for gems and keys.</summary>
public sealed class MakersKeys
{
    private readonly LevelManager _level;

    public MakersKeys(LevelManager level) => _level = level;

    public DifficultyTypes TestDifficulty { get; set; }
    public int LevelToTest { get; set; }
    public bool IsDebugging { get; set; }
    public float StartTime { get; set; }

    // the figure found as a player finds it, then the given number of blows a moment apart
    internal IEnumerator PlayForMakers(int strikes)
    {
        if (_level.puzzleObject == null) yield break;
        foreach (var piece in _level.puzzleObject.PuzzleShapes)
            if (piece.isMainShape != piece.isSelected) piece.ToggleSelected(piece.RenderedCenter);
        _level.CheckSelection();
        yield return Wait.Seconds(1.2f);
        for (var i = 0; i < strikes && _level.puzzleObject != null; i++)
        {
            var main = _level.puzzleObject.PuzzleShapes.FirstOrDefault(p => p.isMainShape && !p.IsDestroyed);
            if (main == null) yield break;
            _level.Strike(main.RenderedCenter);
            yield return Wait.Seconds(0.35f);
        }
    }

    internal static IEnumerator PlayVideoForMakers()
    {
        // the network needs a moment to load the first video
        for (var t = 0f; t < 5 && !AdSdk.IsRewardedReady(AdManager.rewardedAdUnitId); t += 0.1f) yield return Wait.RealSeconds(0.1f);
        AdManager.ShowRewardedAd(_ => { }, _ => { });
    }

    public void TestLevel()
    {
        var n = Enum.IsDefined(TestDifficulty) ? LevelsData.GetLevelCount(TestDifficulty) : 0;
        if (LevelToTest >= n)
        {
            LevelToTest = n - 1;
            return;
        }
        if (LevelToTest < 0 || n == 0 || _level.puzzleContainer == null) return;
        var path = PuzzleAssetPath(TestDifficulty, LevelToTest);
        Log.Info("loading: " + path);
        if (_level.puzzleObject != null) _level.puzzleObject.Node.Destroy();
        PuzzleObject puzzle;
        try
        {
            puzzle = PuzzleTemplates.Instantiate(path, _level.puzzleContainer);
        }
        catch (InvalidDataException e)
        {
            Log.Warning("Puzzle template '" + path + "' could not be loaded (" + e.Message + ")");
            _level.puzzleObject = null;
            return;
        }
        _level.puzzleObject = puzzle;
        // the old copy goes at the end of the frame; the new pieces must not pick it up
        _level.StartSequence(SetPropertiesNextFrame(puzzle), "TestLevel");
        if (_level.hintText != null) _level.hintText.Text = HintHeading(puzzle);
    }

    private IEnumerator SetPropertiesNextFrame(PuzzleObject puzzle)
    {
        yield return Wait.NextFrame;
        if (puzzle == _level.puzzleObject && !puzzle.IsDestroyed) _level.SetPuzzleProperties();
    }

    public void TestNextLevel()
    {
        TestLevel();
        LevelToTest += 1;
    }

    public void TestPreviousLevel()
    {
        if (LevelToTest <= 0) return;
        LevelToTest -= 1;
        TestLevel();
    }

    public void TestNextCategory()
    {
        LevelToTest = 0;
        TestDifficulty += 1;
        TestLevel();
    }

    public void TestPreviousCategory()
    {
        LevelToTest = 0;
        TestDifficulty -= 1;
        TestLevel();
    }

    public void StartDebugTime() => StartTime = (float)GameTime.TimeSinceSceneLoad;

    public void DoDebug()
    {
        if (!IsDebugging) return;
        var now = (float)GameTime.TimeSinceSceneLoad;
        var e = now - StartTime;
        Log.Info("End: " + now.ToString(CultureInfo.InvariantCulture) + " - Elapsed: " + e.ToString(CultureInfo.InvariantCulture));
        if (e > 2 && e < 3)
        {
            DebugSkip();
        }
        else if (e >= 3 && e < 4)
        {
            DataStorage.SetCurrentLevel(_level.CurrentLevel + 50);
            SceneManager.LoadScene(ZonkleGame.GameScene);
        }
        else if (e >= 4 && e < 5)
        {
            DataStorage.ResetGameData();
            SceneManager.LoadScene(ZonkleGame.GameScene);
        }
    }

    public void DebugSkip()
    {
        if (_level.success) return;
        if (_level.puzzleObject != null)
            foreach (var piece in _level.puzzleObject.PuzzleShapes)
            {
                if (piece.isMainShape) piece.TurnOn();
                else piece.TurnOff();
            }
        _level.FinishLevel(true);
        _level.CheckKeys(true, true);
    }

    public static void GiveTestKeys() => DataStorage.SetCurrentKeys(3);

    /// <summary>The makers' K: three keys held, and shown in the top bar at once.</summary>
    private void GiveTestKeysNow()
    {
        GiveTestKeys();
        foreach (var slot in _level.keys) slot.SetActive(true);
    }

    /// <summary>The makers' N: on to the next level, as if this one had been finished.</summary>
    private void DevNextLevel()
    {
        if (!_level.success)
        {
            // a boss level's counter stays: the normal level of the same counter comes next
            if (_level._isBossLevel) DataStorage.SetBossLevelPassed(true);
            else DataStorage.SetCurrentLevel(_level.CurrentLevel + 1);
            DataStorage.SetCurrentLevelIndex(-1, DifficultyTypes.VeryEasy);
            _level.pressedNextButton = true;
            SceneManager.LoadScene(ZonkleGame.GameScene);
            return;
        }
        _level.NextLevel();
    }

    public static void ResetGameData()
    {
        DataStorage.ResetGameData();
        SceneManager.LoadScene(ZonkleGame.GameScene);
    }

    /// <summary>
    /// Developer keys: N next level, R reload, F5/F6 previous/next puzzle, F7/F8 previous/next tier, C colours,
    /// K keys, S skip, H held and released (the hold gesture), F12 reset.
    /// </summary>
    public void Update()
    {
        if (Input.KeyDown(HoldKey)) StartDebugTime();
        if (Input.KeyUp(HoldKey))
        {
            DoDebug();
            return;
        }
        if (Input.KeyDown(ResetKey))
        {
            ResetGameData();
            return;
        }
        if (Input.KeyDown("N")) DevNextLevel();
        else if (Input.KeyDown("R")) _level.NextLevel();
        else if (Input.KeyDown("G")) _level.GoToGallery();
        else if (Input.KeyDown("F6")) TestNextLevel();
        else if (Input.KeyDown("F5")) TestPreviousLevel();
        else if (Input.KeyDown("F8")) TestNextCategory();
        else if (Input.KeyDown("F7")) TestPreviousCategory();
        else if (Input.KeyDown("C")) _level.puzzleObject?.TestColors();
        else if (Input.KeyDown("K")) GiveTestKeysNow();
        else if (Input.KeyDown("S")) DebugSkip();
    }
}
