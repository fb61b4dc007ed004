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

    /// <summary>The makers' --open ways to the level's own states: the hit phase, the reward panel, a notification.</summary>
    internal static void RegisterDevOpeners()
    {
        DevOpen.Register("hit", () => instance?.StartSequence(instance.PlayForMakers(0), "DevPlay"));
        DevOpen.Register("reward", () => instance?.StartSequence(instance.PlayForMakers(HitCount), "DevPlay"));
        DevOpen.Register("notification", () =>
        {
            if (instance?.achievementManager is { } achievements) achievements.ShowNotification(achievements.Row(AchievementTitles.Hit));
        });
        DevOpen.Register("video", () =>
        {
            if (!Device.IsPhoneOrTablet) Log.Warning("Makers' option: the stand-in video plays only with --device android or ios");
            else instance?.StartSequence(PlayVideoForMakers(), "DevVideo");
        });
    }

    // the figure found as a player finds it, then the given number of blows a moment apart
    private IEnumerator PlayForMakers(int strikes)
    {
        if (puzzleObject == null) yield break;
        foreach (var piece in puzzleObject.PuzzleShapes)
            if (piece.isMainShape != piece.isSelected) piece.ToggleSelected(piece.RenderedCenter);
        CheckSelection();
        yield return Wait.Seconds(1.2f);
        for (var i = 0; i < strikes && puzzleObject != null; i++)
        {
            var main = puzzleObject.PuzzleShapes.FirstOrDefault(p => p.isMainShape && !p.IsDestroyed);
            if (main == null) yield break;
            Strike(main.RenderedCenter);
            yield return Wait.Seconds(0.35f);
        }
    }

    private static IEnumerator PlayVideoForMakers()
    {
        // the network needs a moment to load the first video
        for (var t = 0f; t < 5 && !AdSdk.IsRewardedReady(AdManager.rewardedAdUnitId); t += 0.1f) yield return Wait.RealSeconds(0.1f);
        AdManager.ShowRewardedAd(_ => { }, _ => { });
    }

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
        if (hintText != null) hintText.Text = HintHeading(puzzleObject);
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

    /// <summary>The makers' K: three keys held, and shown in the top bar at once.</summary>
    private void GiveTestKeysNow()
    {
        GiveTestKeys();
        foreach (var slot in keys) slot.SetActive(true);
    }

    /// <summary>The makers' N: on to the next level, as if this one had been finished.</summary>
    private void DevNextLevel()
    {
        if (!success)
        {
            // a boss level's counter stays: the normal level of the same counter comes next
            if (_isBossLevel) DataStorage.SetBossLevelPassed(true);
            else DataStorage.SetCurrentLevel(CurrentLevel + 1);
            DataStorage.SetCurrentLevelIndex(-1, DifficultyTypes.VeryEasy);
            pressedNextButton = true;
            SceneManager.LoadScene(ZonkleGame.GameScene);
            return;
        }
        NextLevel();
    }

    public void ResetGameData()
    {
        DataStorage.ResetGameData();
        SceneManager.LoadScene(ZonkleGame.GameScene);
    }

    /// <summary>The makers' hold key: held 2-3 s skips the level, 3-4 s jumps 50 levels, 4-5 s wipes progress.</summary>
    public const string HoldKey = "H";

    /// <summary>The makers' reset key: wipes progress at once (far from the keys used in play).</summary>
    public const string ResetKey = "F12";

    /// <summary>
    /// Developer keys: N next level, R reload, F5/F6 previous/next puzzle, F7/F8 previous/next tier, C colours,
    /// K keys, S skip, H held and released (the hold gesture), F12 reset.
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
        if (Input.KeyDown("N")) DevNextLevel();
        else if (Input.KeyDown("R")) NextLevel();
        else if (Input.KeyDown("G")) GoToGallery();
        else if (Input.KeyDown("F6")) TestNextLevel();
        else if (Input.KeyDown("F5")) TestPreviousLevel();
        else if (Input.KeyDown("F8")) TestNextCategory();
        else if (Input.KeyDown("F7")) TestPreviousCategory();
        else if (Input.KeyDown("C")) puzzleObject?.TestColors();
        else if (Input.KeyDown("K")) GiveTestKeysNow();
        else if (Input.KeyDown("S")) DebugSkip();
    }
}
