using System.Collections;
using System.Globalization;
using Zonkle.Platform;

namespace Zonkle;

/// <summary>The makers' controls: the puzzle browser, the hold gesture and shortcuts for gems and keys.</summary>
public partial class LevelManager
{
    public DifficultyTypes _testDifficulty;
    public int _levelToTest;
    public bool isDebugging;
    public float startTime;

    public void TestLevel()
    {
        var n = Enum.IsDefined(_testDifficulty) ? LevelsData.GetLevelCount(_testDifficulty) : 0;
        if (_levelToTest >= n)
        {
            _levelToTest = n - 1;
            return;
        }
        if (_levelToTest < 0 || n == 0 || puzzleContainer == null) return;
        var path = PuzzleAssetPath(_testDifficulty, _levelToTest);
        Log.Info("loading: " + path);
        if (puzzleObject != null) puzzleObject.Node.Destroy();
        try
        {
            puzzleObject = PuzzleTemplates.Instantiate(path, puzzleContainer);
        }
        catch (InvalidDataException e)
        {
            Log.Warning("Puzzle template '" + path + "' could not be loaded (" + e.Message + ")");
            puzzleObject = null;
            return;
        }
        // the old copy goes at the end of the frame; the new pieces must not pick it up
        StartSequence(SetPropertiesNextFrame(puzzleObject), "TestLevel");
        if (hintText != null) hintText.Text = puzzleObject.directHint ? "FIND " + puzzleObject.hint : puzzleObject.hint;
    }

    private IEnumerator SetPropertiesNextFrame(PuzzleObject puzzle)
    {
        yield return Wait.NextFrame;
        if (puzzle == puzzleObject && !puzzle.IsDestroyed) SetPuzzleProperties();
    }

    public void TestNextLevel()
    {
        TestLevel();
        _levelToTest += 1;
    }

    public void TestPreviousLevel()
    {
        if (_levelToTest <= 0) return;
        _levelToTest -= 1;
        TestLevel();
    }

    public void TestNextCategory()
    {
        _levelToTest = 0;
        _testDifficulty += 1;
        TestLevel();
    }

    public void TestPreviousCategory()
    {
        _levelToTest = 0;
        _testDifficulty -= 1;
        TestLevel();
    }

    public void StartDebugTime() => startTime = (float)GameTime.TimeSinceSceneLoad;

    public void DoDebug()
    {
        if (!isDebugging) return;
        var now = (float)GameTime.TimeSinceSceneLoad;
        var e = now - startTime;
        Log.Info("End: " + now.ToString(CultureInfo.InvariantCulture) + " - Elapsed: " + e.ToString(CultureInfo.InvariantCulture));
        if (e > 2 && e < 3)
        {
            DebugSkip();
        }
        else if (e >= 3 && e < 4)
        {
            DataStorage.SetCurrentLevel(CurrentLevel + 50);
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
        if (success) return;
        if (puzzleObject != null)
            foreach (var piece in puzzleObject.PuzzleShapes)
            {
                if (piece.isMainShape) piece.TurnOn();
                else piece.TurnOff();
            }
        FinishLevel(true);
        CheckKeys(true, true);
    }

    public void GiveTestGems(int count) => GemAmount.instance?.UpdateGems(count);

    public void GiveTestKeys() => DataStorage.SetCurrentKeys(3);

    public void ResetGameData()
    {
        DataStorage.ResetGameData();
        SceneManager.LoadScene(ZonkleGame.GameScene);
    }

    /// <summary>The makers' hold key: held 2-3 s skips the level, 3-4 s jumps 50 levels, 4-5 s wipes progress.</summary>
    public const string HoldKey = "H";

    /// <summary>The makers' reset key: wipes progress at once.</summary>
    public const string ResetKey = "R";

    /// <summary>
    /// Developer keys: F5/F6 previous/next puzzle, F7/F8 previous/next tier, C colours, K keys, S skip,
    /// H held and released (the hold gesture), R reset.
    /// </summary>
    private void DeveloperKeys()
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
        if (Input.KeyDown("N")) NextLevel();
        else if (Input.KeyDown("G")) GoToGallery();
        else if (Input.KeyDown("F6")) TestNextLevel();
        else if (Input.KeyDown("F5")) TestPreviousLevel();
        else if (Input.KeyDown("F8")) TestNextCategory();
        else if (Input.KeyDown("F7")) TestPreviousCategory();
        else if (Input.KeyDown("C")) puzzleObject?.TestColors();
        else if (Input.KeyDown("K")) GiveTestKeys();
        else if (Input.KeyDown("S")) DebugSkip();
    }
}
