/*
 * Plays levels from the first tap to the next scene and checks the rules on the way: finding the
 * figure, the hit phase, the reward, keys, hints, skipping, boss boards and the rate prompt. Tests
 * either start straight on a level counter, or boot the game, write the wanted progress to
 * DataStorage and reload, because a board takes its state from storage as it loads. The helpers
 * from LevelDriver tap pieces by their points on screen, so input goes through the same path as a
 * player's. Results are read from the static Level and Puzzle and from storage. Delays are taken
 * from LevelManager's constants where it has them, and are checked just before and just after they
 * run out.
 */
using System.Numerics;
using Zonkle.Platform;
using static Zonkle.Tests.LevelDriver;

namespace Zonkle.Tests.LevelFlow;

/// <summary>
/// These tests change static state such as storage, the time scale and the ad network's settings;
/// xUnit runs tests of one collection one after another, which keeps them apart.
/// </summary>
[Collection("Statics")]
public sealed class LevelPlayTests
{
    /// <summary>
    /// The beforeStart action is handed on to StartLevel for settings that must be in place when
    /// the game starts, such as an ad network without videos.
    /// </summary>
    private static GameRun Start(int counter = 0, string? remoteConfig = null, DevicePlatform device = DevicePlatform.Desktop,
        Action? beforeStart = null) => StartLevel(counter, remoteConfig, device, beforeStart);

    [Fact]
    public void SelectedDecoyBlocksSuccessUntilItIsDeselected()
    {
        using var run = Start();
        var decoy = Decoys.First();
        Tap(run, decoy);
        Assert.True(decoy.isSelected);
        SelectFigure(run);
        // The figure is complete here, yet the extra decoy keeps the selection from matching.
        Assert.False(Level.success);
        Tap(run, decoy);
        // Taking the decoy back is itself enough to win: success is judged on deselecting too, not
        // only when a figure piece is added. The counter moves from 0 to 1 at that moment, before
        // any hit or reward.
        Assert.True(Level.success);
        Assert.Equal(1, DataStorage.GetCurrentLevel());
        Assert.False(Level.hintText!.Node.ActiveSelf);
        Assert.True(Level.cheerfulText!.Node.ActiveSelf);
        Assert.Contains(Level.cheerfulText.Text, CheerfulText.cheerfulTexts);
    }

    [Fact]
    public void AfterFourSecondsOneOrTwoPiecesShortTheHeadingSaysHowManyAreLeft()
    {
        using var run = Start(counter: 1);
        // The expected heading comes from the game's own method, so the test does not depend on
        // its wording.
        var find = LevelManager.HintHeading(Puzzle);
        var main = Main.ToList();
        Assert.True(main.Count >= 4, "the figure has " + main.Count + " pieces");
        var heading = Level.hintText!;
        // Leaves just the first figure piece out. The figure needs at least four pieces so that
        // leaving out three, as done further down, still leaves one selected.
        foreach (var piece in main.Skip(1)) Tap(run, piece);
        // Stops 0.3 s short of the delay; the 0.5 s that follow end 0.2 s past it, so the text
        // must change between the two.
        run.Host.RunSeconds(LevelManager.AlmostDelay - 0.3f);
        Assert.Equal(find, heading.Text);
        run.Host.RunSeconds(0.5f);
        Assert.Equal("ALMOST! 1 PIECE LEFT", heading.Text);
        Assert.False(Level.success); // the rule itself stays exact

        // one more left out starts the wait again
        Tap(run, main[1]);
        // The change of selection brings the normal heading back before the nudge can return with
        // the new count.
        run.Host.RunSeconds(0.2f);
        Assert.Equal(find, heading.Text);
        run.Host.RunSeconds(LevelManager.AlmostDelay);
        Assert.Equal("ALMOST! 2 PIECES LEFT", heading.Text);

        // three left out, or a decoy in the selection: no nudge
        Tap(run, main[2]);
        run.Host.RunSeconds(LevelManager.AlmostDelay + 0.5f);
        Assert.Equal(find, heading.Text);
        // Selecting this piece again makes it two short, which earned the nudge before; only the
        // decoy tapped next can now hold it back.
        Tap(run, main[2]);
        Tap(run, Decoys.First());
        run.Host.RunSeconds(LevelManager.AlmostDelay + 0.5f);
        Assert.Equal(find, heading.Text);
    }

    [Fact]
    public void DragTogglesEachPieceOnEveryPassAndOnceWhileTheFingerStays()
    {
        using var run = Start();
        // two decoys whose points are closest: the straight drag between them crosses no third piece
        var decoys = Decoys.Select(d => (Piece: d, Point: PointOn(d))).ToList();
        // Skip(i + 1) forms each pair once and never pairs a piece with itself.
        var pair = decoys.SelectMany((x, i) => decoys.Skip(i + 1).Select(y => (x, y))).MinBy(p => Vector2.Distance(p.x.Point, p.y.Point));
        var pieces = new[] { pair.x.Piece, pair.y.Piece };
        var (a, b) = (pair.x.Point, pair.y.Point);
        run.Host.PointerDown(a);
        // The finger rests on the first piece for five frames, and the piece must still be
        // selected: a held finger does not toggle it back.
        run.Host.RunFrames(5);
        Assert.True(pieces[0].isSelected);
        run.Host.PointerMove(b);
        Assert.True(pieces[1].isSelected);
        // Trace of the passes: pressing a selects the first piece, moving to b selects the second,
        // coming back to a clears the first, and the last move to b clears the second.
        run.Host.PointerMove(a);
        Assert.False(pieces[0].isSelected);
        run.Host.PointerMove(b);
        run.Host.PointerUp(b);
        Assert.False(pieces[1].isSelected);
        Assert.False(pieces[0].isSelected);
        Assert.NotNull(run.Host.Find("Trail"));
        // The trail outlives the release and goes only after its own delay, hence the check for it
        // both before and after this wait.
        run.Host.RunSeconds(TrailObject.RemoveDelay + 0.2f);
        Assert.Null(run.Host.Find("Trail"));
    }

    [Fact]
    public void HitPhaseShakesFourTimesBurstsOnTheFifthAndIgnoresTheSixth()
    {
        using var run = Start();
        SelectFigure(run);
        // The hit phase does not begin at once when the figure is found, so taps before this point
        // would not count as hits.
        run.Host.WaitUntil(() => LevelDriver.Level.InHitPhase, "the hit phase");
        var container = Level.puzzleContainerAnimator!;
        for (var i = 1; i <= 4; i++)
        {
            HitFigure(run);
            Assert.Equal(i, Level._tapCount);
            // Each of the first four hits fires the shake once, and the reward stays hidden until
            // the burst.
            Assert.Equal(i, container.FiredTriggers.Count(t => t == "hit"));
            Assert.False(Level.rewardGem!.ActiveSelf);
        }
        HitFigure(run);
        Assert.True(Level.rewardGem!.ActiveSelf);
        // The fifth hit bursts the figure and fires no further shake, so the count stays at four.
        Assert.Equal(4, container.FiredTriggers.Count(t => t == "hit"));
        var shown = Level.rewardGemText!.Text;
        // A further tap after the burst must neither count nor draw a new reward; the text is kept
        // beforehand to show that.
        HitFigure(run);
        Assert.Equal(5, Level._tapCount);
        Assert.Equal(shown, Level.rewardGemText.Text);
        Assert.Equal(4, container.FiredTriggers.Count(t => t == "hit"));
    }

    [Fact]
    public void OnlyATapOnTheFigureCostsAHitAMissShowsARingWhereTheFingerIs()
    {
        using var run = Start();
        SelectFigure(run);
        run.Host.WaitUntil(() => LevelDriver.Level.InHitPhase, "the hit phase");
        var h = Input.ScreenSize.Y;
        var cam = Level.gameCamera!;
        var container = Level.puzzleContainerAnimator!;
        // the top fifth belongs to the bar; beside the board lies nothing of the figure
        var corner = cam.WorldToScreenPoint(Level.puzzleContainer!.Position + new Vector3(-20, 0, 0));
        // Three kinds of miss: one pixel inside the top fifth (801 on a screen 1000 high), the
        // left edge at half height, and a point 20 world units to the left of the board.
        foreach (var miss in new[] { new Vector2(Input.ScreenSize.X / 2, h - h / 5 + 1), new Vector2(4, h / 2), corner })
        {
            run.Host.TapScreen(miss);
            run.Host.RunSeconds(0.1f);
        }
        // A miss costs no hit, plays no shake and leaves no hit mark, but it does answer the
        // finger with a miss mark.
        Assert.Equal(0, Level._tapCount);
        Assert.DoesNotContain("hit", container.FiredTriggers);
        Assert.DoesNotContain(SceneManager.AllNodes(), n => n.Name == "Hit Mark");
        Assert.Contains(SceneManager.AllNodes(), n => n.Name == "Miss Mark");
        Assert.False(Log.Contains("Fix hitting outside!"));

        // After the misses, one tap on the figure must count as the first hit.
        run.Host.TapScreen(PointOnFigure());
        Assert.Equal(1, Level._tapCount);
        Assert.Single(SceneManager.AllNodes(), n => n.Name == "Hit Mark");
    }

    [Theory]
    // gems collected by the shakes, chance of gems, paid with "no thanks", paid with 3x
    [InlineData("0", 2, 4, false)]
    [InlineData("7", 7, 7, false)]
    [InlineData("3", 3, 3, false)]
    [InlineData("3", 3, 3, true)]
    public void RewardPaysWhatThePanelShows(string collected, int minShown, int maxShown, bool take3x)
    {
        // no gems from the shakes; the amount is set on the puzzle before the burst
        using var run = Start(remoteConfig: "{\"hitGemRewardChance\": 0}");
        SelectFigure(run);
        for (var i = 0; i < 4; i++) HitFigure(run);
        // Has to be set before the fifth hit, which fixes the amount on the panel. With 0
        // collected the panel shows between 2 and 4; with 3 or 7 it shows just that.
        Puzzle.collectedGems = int.Parse(collected);
        var before = DataStorage.GetCurrentGems();
        HitFigure(run);
        // The amount is read from the panel and not from the puzzle, because the promise to the
        // player is what must be paid.
        var shown = int.Parse(Level.rewardGemText!.Text);
        Assert.InRange(shown, minShown, maxShown);
        // the claim waits for the burst to settle, and says what it pays
        Assert.False(Level.claim3xButton!.Node.ActiveSelf);
        run.Host.RunSeconds(LevelManager.ClaimDelay);
        Assert.True(Level.claim3xButton.Node.ActiveSelf);
        Assert.Equal("CLAIM " + 3 * shown, Level.claim3xText!.Text);
        Assert.False(Level.noThanksButton!.Node.ActiveSelf);
        // ClaimDelay has already passed, so only the rest of NoThanksDelay is run, plus 0.1 s to
        // be over it.
        run.Host.RunSeconds(LevelManager.NoThanksDelay - LevelManager.ClaimDelay + 0.1f);
        Assert.True(Level.noThanksButton.Node.ActiveSelf);
        run.Host.Tap(take3x ? Level.claim3xButton.Node : Level.noThanksButton.Node);
        // The payment follows the tap after a while, so the test waits for the balance to move
        // before comparing.
        run.Host.WaitUntil(() => DataStorage.GetCurrentGems() != before, "the reward to be paid");
        // With 3 on the panel, "no thanks" adds 3 and the claim adds 9.
        Assert.Equal(before + (take3x ? 3 : 1) * shown, DataStorage.GetCurrentGems());
        // a second press pays nothing more
        run.Host.Tap(Level.noThanksButton.Node);
        Assert.Equal(before + (take3x ? 3 : 1) * shown, DataStorage.GetCurrentGems());
    }

    [Fact]
    public void EmulatedPhoneWithoutAVideoKeepsTheRewardPanelAndTheChoice()
    {
        // the ad network never fills: no video is ever ready
        using var run = Start(device: DevicePlatform.Android, beforeStart: () => AdSdk.Fill = false);
        FindAndBurst(run);
        var before = DataStorage.GetCurrentGems();
        // Asks for the triple reward with no video to show. The panel must stay open and unpaid,
        // since closing it would take the plain reward away as well.
        run.Host.Tap(Level.claim3xButton!.Node);
        run.Host.RunSeconds(1f);
        Assert.True(Level.claim3xButton.Node.ActiveSelf);
        Assert.Equal(before, DataStorage.GetCurrentGems());
        Assert.Equal(ZonkleGame.GameScene, run.Scene);
        // the player can still decline
        run.Host.TapWhenShown(Level.noThanksButton);
        run.Host.WaitUntil(() => DataStorage.GetCurrentGems() != before, "the reward to be paid");
        // Declining afterwards pays the single amount, so the failed claim has used nothing up.
        Assert.Equal(before + Puzzle.collectedGems, DataStorage.GetCurrentGems());
    }

    [Fact]
    public void EmulatedPhoneVideoWatchedToTheEndPaysThreeTimes()
    {
        // The chance of 0 keeps the shakes from adding gems, so the amount set below is the whole
        // reward.
        using var run = Start(device: DevicePlatform.Android, remoteConfig: "{\"hitGemRewardChance\": 0}");
        SelectFigure(run);
        for (var i = 0; i < 4; i++) HitFigure(run);
        Puzzle.collectedGems = 4;
        HitFigure(run);
        run.Host.RunSeconds(LevelManager.ClaimDelay);
        var before = DataStorage.GetCurrentGems();
        // These checks come before the tap so that a failure names the missing condition and not
        // just a video that did not open.
        Assert.True(AdManager.IsRewardedVideoInitialized, "ads not initialised");
        Assert.True(AdSdk.IsLoaded(AdManager.rewardedAdUnitId), "no video loaded");
        Assert.True(Level.claim3xButton!.Node.ActiveInHierarchy, "no claim button");
        run.Host.Tap(Level.claim3xButton!.Node);
        run.Host.RunFrames(2); // the network's events arrive between frames
        var video = RewardedVideoOverlay.instance!;
        Assert.True(video.IsOpen, string.Join(", ", AdSdk.Calls));
        // The video must reach its end before it is closed; the reward is for watching it through.
        run.Host.WaitUntil(() => video.Completed, "the video to end");
        run.Host.Tap(video.closeButton!.Node);
        run.Host.WaitUntil(() => DataStorage.GetCurrentGems() != before, "the reward to be paid");
        // Three times the 4 gems set above.
        Assert.Equal(before + 12, DataStorage.GetCurrentGems());
    }

    [Fact]
    public void TwoKeysHeldAndTheLevelsKeyCollectedOpenTheChestRoom()
    {
        // Keys and counter are written first and the level reloaded after, so that the board is
        // built with two slots already filled.
        using var run = new GameRun().Boot();
        DataStorage.SetCurrentLevel(2);
        DataStorage.SetCurrentKeys(2);
        Reload(run);
        Assert.True(Level.HasKey);
        Assert.True(Level.keys[0].ActiveSelf && Level.keys[1].ActiveSelf && !Level.keys[2].ActiveSelf);
        var key = Level.keyObject!;
        Assert.True(key.ActiveSelf);
        var screen = Level.gameCamera!.WorldToScreenPoint(key.Position);
        run.Host.TapScreen(screen);
        // The third slot fills only when the collected key has arrived there, so the stored count
        // is checked after the wait.
        run.Host.WaitUntil(() => Level.keys[2].ActiveSelf, "the key in its slot");
        Assert.Equal(3, DataStorage.GetCurrentKeys());
        Assert.True(Level.keys[2].ActiveSelf);
        Assert.True(DataStorage.IsPreviousLevelKeyCollected());
        // The counter value of the level is remembered with the key, which is what stops the same
        // key from being offered again.
        Assert.Equal(2, DataStorage.GetCollectedKeyLevel());
        FindAndBurst(run);
        run.Host.TapWhenShown(Level.noThanksButton);
        // The three keys are spent as the chest room is entered, not when its chests are opened.
        Assert.Equal(0, DataStorage.GetCurrentKeys());
        run.Host.WaitUntilOpen(() => Level.boxManager!.IsOpen, Level.boxManager!.Node);
        Assert.True(Level.boxManager!.IsOpen);
        // The two screens exclude each other: with three keys the chest room takes the place of
        // the fill box.
        Assert.False(Level.fillBoxManager!.IsOpen);
        var loads = SceneManager.LoadCount;
        run.Host.PressBack();
        run.WaitForScene(ZonkleGame.GameScene, loads);
        Assert.Equal(3, LevelDriver.Level.CurrentLevel);
    }

    [Fact]
    public void AKeyIsNotShownAgainForTheCounterValueWhoseKeyWasTaken()
    {
        using var run = new GameRun().Boot();
        DataStorage.SetCurrentLevel(8);
        // The remembered value equals the current counter, so the key of this level counts as
        // taken already.
        DataStorage.SetCollectedKeyLevel(8);
        Reload(run);
        Assert.False(Level.HasKey);
        Assert.False(Level.keyObject!.ActiveSelf);
    }

    [Fact]
    public void FourthDecoyTouchAtLevelTwoShowsHintAndSkipAtOnce()
    {
        using var run = Start(counter: 2);
        var mainCount = PuzzleObject.MainShapesCount;
        var decoys = Decoys.ToList();
        // More than half as many touches as the figure has pieces. For 6 or 7 main pieces that is
        // 3 + 1 = 4, with whole-number division.
        var needed = mainCount / 2 + 1;
        // One touch fewer than needed must still show nothing; the next one brings both buttons
        // without any wait.
        for (var i = 0; i < needed - 1; i++) Tap(run, decoys[i]);
        Assert.False(Level.hintButton!.ActiveSelf);
        Tap(run, decoys[needed - 1]);
        Assert.True(Level.hintButton.ActiveSelf);
        Assert.True(Level.skipButton!.ActiveSelf);
    }

    [Fact]
    public void HintButtonsAppearTenSecondsAfterTheFirstToggleFromLevelTwoOnly()
    {
        using var run = Start(counter: 1);
        // At counter 1 neither many wrong touches nor the full delay may bring the button up.
        foreach (var d in Decoys.Take(6)) Tap(run, d);
        run.Host.RunSeconds(LevelManager.TouchHintDelay + 1);
        Assert.False(Level.hintButton!.ActiveSelf);
        DataStorage.SetCurrentLevel(2);
        Reload(run);
        Tap(run, Main.First());
        // The 9.5 s here and the 0.6 s below lie on either side of the ten-second delay counted
        // from the toggle.
        run.Host.RunSeconds(LevelManager.TouchHintDelay - 0.5f);
        Assert.False(Level.hintButton!.ActiveSelf);
        run.Host.RunSeconds(0.6f);
        Assert.True(Level.hintButton.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ABossBoardOffersItsHintOnAClockEvenUntouchedAndTheHintShowsMoreThanHalfTheFigure(bool touchedEarly)
    {
        using var run = new GameRun().Boot();
        DataStorage.SetCurrentLevel(4);
        // Counter 4 with the boss not yet passed gives the boss board; the flag must be stored
        // before the reload.
        DataStorage.SetBossLevelPassed(false);
        Reload(run);
        Assert.True(Level._isBossLevel);
        if (touchedEarly)
        {
            // a touch's own timer still runs: help comes 10 s after it, before the board's clock
            Tap(run, Main.First());
            run.Host.RunSeconds(LevelManager.TouchHintDelay - 0.5f);
            Assert.False(Level.hintButton!.ActiveSelf);
            run.Host.RunSeconds(1f);
            Assert.True(Level.hintButton.ActiveSelf);
            // The second tap takes the selection back, so both cases ask for the hint with nothing
            // selected.
            Tap(run, Main.First());
        }
        else
        {
            // Stops two seconds short of the board's clock; the 2.5 s after the branch carry it
            // half a second past.
            run.Host.RunSeconds(LevelManager.BossHintDelay - 2f);
            Assert.False(Level.hintButton!.ActiveSelf);
        }
        run.Host.RunSeconds(2.5f);
        Assert.True(Level.hintButton.ActiveSelf);
        Assert.True(Level.skipButton!.ActiveSelf);
        run.Host.Tap(Level.hintButton);
        run.Host.RunFrame();
        // Half the figure rounded down, plus one: 7 pieces light up 4, and 8 light up 5.
        Assert.Equal(PuzzleObject.MainShapesCount / 2 + 1, Main.Count(p => p.isHighlighted));
        Assert.DoesNotContain(Decoys, p => p.isHighlighted || p.isSelected);
    }

    [Theory]
    [InlineData(DevicePlatform.Desktop)]
    [InlineData(DevicePlatform.Android)]
    public void VideoIconsShowOnlyWhereAVideoPlays(DevicePlatform device)
    {
        using var run = StartLevel(2, device: device);
        var phone = device != DevicePlatform.Desktop;
        // every button a video pays for: skip, the 3x claim, the fill box's GET IT, the chest room's GET 3 KEYS, the bonus 5x
        foreach (var button in new[] { "SkipButton", "Claim3xButton", "GetItButton", "Get3KeysButton", "Claim5xButtonBonus" })
            Assert.True(phone == (run.Host.Get(button).Find("VideoIcon") != null), button + (phone ? " has no video icon" : " shows a video icon on the desktop"));
        // the hint paid by a video
        DataStorage.SetCurrentGems(0);
        while (DataStorage.GetRemainedFreeHints() > 0) DataStorage.UseFreeHint();
        // Storage has been changed behind the button's back, so its face must be refreshed before
        // it is read.
        Level.SetHintButtonStatus();
        Assert.Equal(phone, Level.hintKeyIcon!.Node.ActiveSelf);
        // The same image node serves other faces of the button, so on a phone the sprite is
        // checked as well as its being shown.
        if (phone) Assert.Equal(GameSceneHud.VideoIcon, Level.hintKeyIcon.Sprite);
    }

    [Fact]
    public void HintsAreFreeThenPaidWithGemsThenByVideo()
    {
        using var run = new GameRun().Boot();
        DataStorage.SetCurrentLevel(2);
        DataStorage.SetCurrentGems(50);
        while (DataStorage.GetRemainedFreeHints() > 2) DataStorage.UseFreeHint();
        // The board is loaded with two free hints left and 50 gems, just enough to walk through
        // the free, gem and video faces in turn.
        Reload(run);
        Assert.Equal("HINT", Level.hintButtonText!.Text);
        Assert.False(Level.hintKeyIcon!.Node.ActiveSelf);

        // The free hints go first, from 2 to 1 to 0, and the gems stay at 50 meanwhile. Only then
        // does the label show a price.
        Level.RequestHintRewardedAd();
        Assert.Equal(1, DataStorage.GetRemainedFreeHints());
        Level.RequestHintRewardedAd();
        Assert.Equal(0, DataStorage.GetRemainedFreeHints());
        Assert.Equal(50, DataStorage.GetCurrentGems());
        Assert.Equal("HINT\n50 x     ", Level.hintButtonText.Text);
        Assert.True(Level.hintKeyIcon.Node.ActiveSelf);

        // the desktop plays no video: the last face is a plain HINT
        Level.RequestHintRewardedAd();
        // The third request takes the 50 gems, which leaves no way to pay but the video.
        Assert.Equal(0, DataStorage.GetCurrentGems());
        Assert.Equal("HINT", Level.hintButtonText.Text);
        Assert.False(Level.hintKeyIcon.Node.ActiveSelf);

        // on the desktop the video-paid hint is given at once
        var lit = Main.Count(p => p.isHighlighted);
        Level.RequestHintRewardedAd();
        Assert.Equal(0, DataStorage.GetCurrentGems());
        // At least as many pieces must stay lit: the hint may find nothing new to light, but it
        // must not put lit ones out.
        Assert.True(Main.Count(p => p.isHighlighted) >= lit);
    }

    [Fact]
    public void HintWithOneOfSevenSelectedMarksFourAndClearsDecoys()
    {
        using var run = Start(counter: 2);
        // make exactly seven main pieces, taking decoys in when the figure has fewer: the rest are decoys for this check
        var main = Main.Concat(Decoys).Take(7).ToList();
        // Rewrites the roles of the pieces on the board so that the numbers are known whatever
        // figure was drawn. MainShapesCount has to be set to match, because it is kept apart from
        // the flags.
        foreach (var piece in Puzzle.PuzzleShapes) piece.isMainShape = main.Contains(piece);
        PuzzleObject.MainShapesCount = 7;
        Tap(run, main[0]);
        var decoy = Decoys.First();
        Tap(run, decoy);
        Puzzle.HighlightHint();
        // 7 / 2 + 1 = 4. The piece already selected is passed over, so the four all lie among the
        // six others.
        Assert.Equal(4, Main.Count(p => p.isHighlighted));
        Assert.False(main[0].isHighlighted);
        // Asking for the hint also clears the wrong choices, so the decoy tapped above is no
        // longer selected.
        Assert.All(Decoys, d => Assert.False(d.isSelected));
    }

    [Fact]
    public void SkipShowsTheSolutionPaysNothingAndLeaves()
    {
        using var run = Start(counter: 2);
        var gems = DataStorage.GetCurrentGems();
        Tap(run, Main.First());
        // The next level uses the same scene name, so the wait at the end needs the load count
        // from before the skip.
        var loads = SceneManager.LoadCount;
        run.Host.TapWhenShown(Level.skipButton);
        Assert.True(Level.success && Level._skipped);
        // The counter moves on with the skip itself, while the old board is still showing its
        // solution.
        Assert.Equal(3, DataStorage.GetCurrentLevel());
        Assert.False(Level.rewardGem!.ActiveSelf);
        // The whole figure wears the selected look, although only one piece was ever tapped.
        Assert.All(Main, p => Assert.Same(LevelManager.SELECTED_MATERIAL, p.Renderer!.Material));
        // touches do nothing any more
        run.Host.TapScreen(PointOn(Decoys.First()));
        Assert.Equal(0, Level._tapCount);
        run.WaitForScene(ZonkleGame.GameScene, loads);
        // Gems are compared only after the next board has loaded, so a payment made on the way out
        // would be noticed too.
        Assert.Equal(gems, DataStorage.GetCurrentGems());
        Assert.Equal(3, LevelDriver.Level.CurrentLevel);
    }

    [Fact]
    public void SkippingABossLevelUnlocksItsFigureAndOpensTheGallery()
    {
        using var run = new GameRun().Boot();
        DataStorage.SetCurrentLevel(4);
        DataStorage.SetBossLevelPassed(0);
        Reload(run);
        Assert.True(Level._isBossLevel);
        var unlocked = DataStorage.GetUnlockedBossCount();
        Level.SkipLevel();
        Assert.Equal(unlocked + 1, DataStorage.GetUnlockedBossCount());
        // A boss board does not use up a counter value: the counter stays at 4 and the passed flag
        // records that the boss is done, so the normal level 4 can follow.
        Assert.Equal(4, DataStorage.GetCurrentLevel());
        Assert.True(DataStorage.IsBossLevelPassed());
        // No load count is needed here, because the gallery has a scene name other than the
        // board's.
        run.WaitForScene(ZonkleGame.GalleryScene);
        Assert.Equal(ZonkleGame.GalleryScene, run.Scene);
    }

    [Fact]
    public void RatePromptIsDueAfterTheFinalHitOnNormalMultiplesOfFourOnly()
    {
        using var run = new GameRun().Boot();
        DataStorage.SetCurrentLevel(8);
        // The passed flag decides which board counter 8 gives: set, as here, the normal one;
        // cleared, as further down, the boss.
        DataStorage.SetBossLevelPassed(1);
        Reload(run);
        FindAndBurst(run);
        Assert.True(Level.success, "found");
        Assert.Equal(LevelManager.HitCount, Level._tapCount);
        // due, but asked on the next board: never over the reward panel
        Assert.True(LevelManager.rateOnNextBoard);
        Assert.False(Level.rateReviewManager!.Node.ActiveSelf);

        // The flag is static and was raised by the first half; without this reset it would still
        // be up and the boss check would say nothing.
        LevelManager.rateOnNextBoard = false;
        DataStorage.SetCurrentLevel(8);
        DataStorage.SetBossLevelPassed(0);
        Reload(run);
        Assert.True(Level._isBossLevel);
        FindAndBurst(run);
        // A boss board on the same multiple of four must not ask for a rating.
        Assert.False(LevelManager.rateOnNextBoard);
        Assert.False(Level.rateReviewManager!.Node.ActiveSelf);
    }

    [Fact]
    public void SlowMotionEasesTheTimeScaleDownAndBack()
    {
        using var run = Start();
        Level.SlowMotion();
        // Just before the slow phase ends the scale must be near its lowest; the range leaves room
        // for the easing.
        run.Host.RunSeconds(LevelManager.SlowMotionSeconds - 0.1f);
        Assert.InRange(GameTime.TimeScale, 0.29f, 0.45f);
        run.Host.RunSeconds(3f);
        // Three more seconds are enough for the scale to ease back to about 1; the slight excess
        // over 1 allows for rounding.
        Assert.InRange(GameTime.TimeScale, 0.97f, 1.0001f);
    }
}
