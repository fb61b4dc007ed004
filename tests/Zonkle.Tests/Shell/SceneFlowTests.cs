/*
 * Drives the whole headless game through its scene changes: start-up, the boss figure's detour to
 * the gallery, a fresh game, the next level and the fades in both directions. Each test builds a
 * GameRun, usually boots it past the loading scene, triggers a change through LevelManager or the
 * host's input, then steps frames and checks the scene, the load count and the transition flags.
 * The scenes, the log and the stored data are static, so the class sits in the "Statics"
 * collection.
 */
using Zonkle.Platform;

namespace Zonkle.Tests.Shell;

[Collection("Statics")]
public sealed class SceneFlowTests
{
    [Fact]
    public void StartUpLogsThenOpensTheGameSceneAfterAQuarterSecond()
    {
        using var run = new GameRun();
        run.Host.RunFrames(2);
        Assert.Equal(ZonkleGame.LoadingScene, run.Scene);
        Assert.True(Log.Contains("VantrePromotionController > START"));
        Assert.True(SocialSdk.Initialized && Analytics.Initialized && Attribution.Initialized && Attribution.HasDevKey);

        // 0.25 s of game time is 15 frames; the load lands at the start of the frame after
        run.Host.RunFrames(13);
        // 2 + 13 = 15 frames have run by now, so the wait is only just over and the loading scene
        // must still be open.
        Assert.Equal(ZonkleGame.LoadingScene, run.Scene);
        run.Host.RunFrames(3);
        Assert.Equal(ZonkleGame.GameScene, run.Scene);
        Assert.NotNull(LevelManager.instance);
        Assert.NotNull(GameScreenManager.instance);
    }

    [Fact]
    public void AWaitingBossFigureOpensTheGalleryFirst()
    {
        // Declared before both runs, so it is disposed after them. A run that is given a data
        // folder does not delete it, which lets the second run read what the first one stored.
        using var dir = new TempFolder("test", create: false);
        using (var first = new GameRun(dataDir: dir).Boot())
            DataStorage.NewBossUnlocked(true);
        using var second = new GameRun(dataDir: dir).Boot();
        Assert.Equal(ZonkleGame.GalleryScene, second.Scene);
    }

    [Fact]
    public void FreshGameWipesProgressBeforeTheFirstScene()
    {
        using var dir = new TempFolder("test", create: false);
        using (new GameRun(dataDir: dir).Boot())
        {
            DataStorage.SetCurrentGems(900);
            DataStorage.SetCurrentLevel(12);
            DataStorage.SetGDPRStatus(true);
        }
        // This run without the Fresh option shows that the 900 gems outlive a restart, so the 5
        // found below must come from the reset.
        using (new GameRun(dataDir: dir).Boot())
            Assert.Equal(900, DataStorage.GetCurrentGems());
        using var fresh = new GameRun(new GameOptions { Fresh = true }, dataDir: dir).Boot();
        Assert.Equal(5, DataStorage.GetCurrentGems());
        Assert.Equal(0, DataStorage.GetCurrentLevel());
        Assert.True(DataStorage.GetGDPRStatus()); // the consent answer survives a reset
    }

    [Fact]
    public void GoNextSceneWithoutFadeOpensTheNextSceneTwoSecondsLater()
    {
        using var run = new GameRun().Boot();
        var level = LevelManager.instance!;
        var loadsBefore = SceneManager.LoadCount;
        level.NextScene(1.5f, false);
        var startedAt = GameTime.Time;
        run.Host.RunUntil(() => SceneManager.LoadCount > loadsBefore, 5);
        var elapsed = GameTime.Time - startedAt;
        // The expected wait is half a second longer than the 1.5 passed in. The range allows 1 ms
        // below for rounding and two and a half frames above, so about 1.999 to 2.042 s.
        Assert.InRange(elapsed, 2.0 - 1e-3, 2.0 + 2.5 / 60);
        Assert.Equal(ZonkleGame.GameScene, run.Scene);
        Assert.False(LevelManager.doTransition);
        Assert.NotSame(level, LevelManager.instance);
    }

    [Fact]
    public void NextLevelTwiceOpensOneScene()
    {
        using var run = new GameRun().Boot();
        // Both scenes would be the game scene, so its name cannot show a second load; only the
        // counter can.
        var loads = SceneManager.LoadCount;
        LevelManager.instance!.NextLevel();
        LevelManager.instance!.NextLevel();
        run.Host.RunFrames(3);
        Assert.Equal(loads + 1, SceneManager.LoadCount);
    }

    [Fact]
    public void GoToGalleryFadesOutThenTheGalleryFadesBackIntoTheGame()
    {
        using var run = new GameRun().Boot();
        var overlay = run.Host.Get("TransitionOverlay");
        Assert.False(overlay.ActiveSelf);
        LevelManager.instance!.GoToGallery();
        Assert.True(overlay.ActiveSelf);
        Assert.True(LevelManager.doTransition);
        Assert.Contains("fade out", overlay.GetComponent<Animator>()!.FiredTriggers);
        Assert.True(run.Host.RunUntil(() => run.Scene == ZonkleGame.GalleryScene, 2));

        run.Host.RunFrames(2);
        Assert.False(LevelManager.doTransition); // the gallery consumed the fade
        run.Host.TapWhenShown("ExitButton");
        Assert.True(LevelManager.doTransition);
        Assert.True(LevelManager.TransitionFromGallery);
        Assert.True(run.Host.RunUntil(() => run.Scene == ZonkleGame.GameScene, 2));
        run.Host.RunFrames(2);
        // Fetched again because the overlay from the start of the test belonged to the game scene
        // that was left.
        var arrival = run.Host.Get("TransitionOverlay");
        Assert.Contains("fade in", arrival.GetComponent<Animator>()!.FiredTriggers);
        Assert.False(LevelManager.doTransition);
        Assert.False(LevelManager.TransitionFromGallery);
        run.Host.WaitUntil(() => !arrival.ActiveSelf, "the fade in to end");
        Assert.False(arrival.ActiveSelf);
    }

    [Fact]
    public void DeveloperKeysMoveToTheNextLevelAndTheGallery()
    {
        using var run = new GameRun().Boot();
        // The next level opens the game scene again, so the count shows that the key worked and
        // the name only that the scene is the right one.
        var loads = SceneManager.LoadCount;
        run.Host.PressKey("N");
        run.Host.RunFrames(2);
        Assert.Equal(loads + 1, SceneManager.LoadCount);
        Assert.Equal(ZonkleGame.GameScene, run.Scene);
        run.Host.PressKey("G");
        Assert.True(run.Host.RunUntil(() => run.Scene == ZonkleGame.GalleryScene, 2));
    }
}
