/*
 * Plays the memory bonus level, where cards lie face down in a grid and hide pairs of faces and
 * some bombs. OnBonusSlot stores the progress that makes the next load such a level, and the tests
 * look cards up by their face and tap them through the game camera. Finding the last pair wins and
 * leads through a reward panel to a claim and a new load; two bombs lose, and the level is loaded
 * again without pay. Other tests check the grid for each difficulty, the hint line and how the
 * bonus slots alternate.
 */
using System.Numerics;
using Zonkle.Platform;

namespace Zonkle.Tests.Meta;

/// <summary>
/// The level, the storage, the clock scale and the forced random numbers are shared statics, so the
/// collection makes xUnit run these tests in turn with the others that use them.
/// </summary>
[Collection("Statics")]
public sealed class MemoryPuzzleTests
{
    /// <summary>
    /// Read afresh at each use, because a level load replaces the generator. After a loss, the same
    /// property therefore speaks of the next level.
    /// </summary>
    private static PairPuzzleGenerator Puzzle => LevelDriver.Level.pairPuzzleGenerator ?? throw new InvalidOperationException("no memory puzzle");

    /// <summary>A game on the bonus slot after the first boss (level 4, VeryEasy) when it is the memory puzzle's turn.</summary>
    private static GameRun OnBonusSlot(DevicePlatform device = DevicePlatform.Desktop)
    {
        // Boot comes first and the reload last: the level decides on its kind while loading, from
        // the four values stored in between.
        var run = new GameRun(device: device).Boot();
        DataStorage.SetCurrentLevel(LevelsData.bossInterval);
        DataStorage.SetBossLevelPassed(true);
        DataStorage.SetBonusLevelPassed(false);
        Prefs.SetInt("zonkle.memory.bonusTurns", 1); // the gem sweep had the first bonus
        LevelDriver.Reload(run);
        // Stops a wrong setup here, before a test fails on missing cards.
        Assert.True(Puzzle.IsStarted);
        return run;
    }

    /// <summary>
    /// Projects the card's world position to the screen, so the tap goes through the same hit test
    /// as a player's. The 0.1 s afterwards is game time and counts in the tests that measure
    /// delays.
    /// </summary>
    private static void Tap(GameRun run, PairPuzzlePiece card)
    {
        run.Host.TapScreen(LevelDriver.Level.gameCamera!.WorldToScreenPoint(card.Node.Position));
        run.Host.RunSeconds(0.1f);
    }

    /// <summary>
    /// Copied to a list, so a test can keep hold of the cards while it turns them.
    /// </summary>
    private static List<PairPuzzlePiece> Cards(Piece face) => Puzzle.pairPuzzlePieces.Where(c => c.pieceName == face).ToList();

    /// <summary>
    /// The query runs again at each use. Groups come in the order their faces first appear, so with
    /// two pairs First and Last are different faces.
    /// </summary>
    private static IEnumerable<IGrouping<Piece, PairPuzzlePiece>> Pairs =>
        Puzzle.pairPuzzlePieces.Where(c => c.pieceName != Piece.Bomb).GroupBy(c => c.pieceName);

    /// <summary>
    /// Six cells hold 2 x 2 face cards, and the 2 left over are bombs.
    /// </summary>
    [Fact]
    public void AVeryEasySlotIsATwoByThreeGridOfTwoPairsAndTwoBombsCentredAndScaled()
    {
        using var run = OnBonusSlot();
        var p = Puzzle;
        Assert.Equal((2, 3, 2, 2), (p.x, p.y, p.pairsCount, p.Bombs));
        Assert.Equal(6, p.pairPuzzlePieces.Count);
        Assert.Equal(2, Cards(Piece.Bomb).Count);
        Assert.All(Pairs, g => Assert.Equal(2, g.Count()));
        Assert.Equal(2, Pairs.Count());
        Assert.All(p.pairPuzzlePieces, c => Assert.Equal(new Vector3(0.8f), c.Node.LocalScale));
        // The product is -1.624, the container's shift to the left. The midpoint check below tests
        // the same centring in world space.
        Assert.Equal(0.8f * -1 * 4.06f * 0.5f, p.container!.LocalPosition.X, 4);
        // every cell used once; the grid's middle column sits on the board's centre line
        var cells = p.pairPuzzlePieces.Select(c => c.Node.LocalPosition).Distinct().Count();
        Assert.Equal(6, cells);
        var xs = p.pairPuzzlePieces.Select(c => c.Node.Position.X).ToList();
        // The midpoint between the leftmost and the rightmost card is 0 when the grid is centred.
        Assert.Equal(0, (xs.Min() + xs.Max()) / 2, 3);
        Assert.True(Log.Contains("Placing bombs: 2"));
        Assert.Equal(ZonkleGame.GameScene, run.Scene);
    }

    /// <summary>
    /// The first forced number picks the grid within a tier: for Easy, 0.39 still gives 2 x 3 while
    /// 0.4 gives 3 x 3. The second can change the number of pairs, as the two Extra rows show with
    /// 5 and 6 on the same 4 x 4 grid.
    /// </summary>
    [Theory]
    [InlineData(LevelManager.DifficultyTypes.VeryEasy, 0.0, 0.0, 2, 3, 2)]
    [InlineData(LevelManager.DifficultyTypes.Easy, 0.39, 0.0, 2, 3, 2)]
    [InlineData(LevelManager.DifficultyTypes.Easy, 0.4, 0.0, 3, 3, 3)]
    [InlineData(LevelManager.DifficultyTypes.Medium, 0.65, 0.0, 3, 4, 5)]
    [InlineData(LevelManager.DifficultyTypes.Hard, 0.7, 0.0, 4, 4, 7)]
    [InlineData(LevelManager.DifficultyTypes.HardCore, 0.1, 0.0, 3, 3, 2)]
    [InlineData(LevelManager.DifficultyTypes.HardCore, 0.9, 0.0, 4, 5, 8)]
    [InlineData(LevelManager.DifficultyTypes.Extra, 0.5, 0.0, 4, 4, 5)]
    [InlineData(LevelManager.DifficultyTypes.Extra, 0.5, 0.99, 4, 4, 6)]
    [InlineData(LevelManager.DifficultyTypes.Brutal, 0.9, 0.0, 2, 3, 2)]
    public void TheGridFollowsTheTier(LevelManager.DifficultyTypes tier, double r, double second, int x, int y, int pairs)
    {
        using var run = new GameRun().Boot();
        // A generator of its own, so SetValues can be given any tier without a level of that
        // difficulty.
        var g = new Node("Memory Test").AddComponent<PairPuzzleGenerator>();
        // Forced right before SetValues, so that nothing during the boot uses the numbers up.
        Rng.Force(r, second);
        g.SetValues(tier);
        Assert.Equal((x, y, pairs), (g.x, g.y, g.pairsCount));
        // Cells not taken by pairs are bombs: 4 x 5 with 8 pairs leaves 20 - 16 = 4.
        Assert.Equal(x * y - 2 * pairs, g.Bombs);
        // The scale depends on x alone and shrinks as the grid gets wider.
        Assert.Equal(x switch { 2 => 0.8f, 3 => 0.57f, _ => 0.44f }, g.GetScale());
    }

    [Fact]
    public void ABombAndAFaceStayOpenAMomentWithTapsBlockedThenBothTurnDown()
    {
        using var run = OnBonusSlot();
        var face = Pairs.First().First();
        var bomb = Cards(Piece.Bomb)[0];
        var other = Pairs.Last().First();
        // The list of requests only grows, so the test compares with its length before the first
        // tap.
        var haptics = HapticFeedbackManager.Requests.Count;

        Tap(run, face);
        Tap(run, face); // an open card takes no tap
        // One request for two taps: the second, on the open card, was not taken as a turn.
        Assert.Equal(haptics + 1, HapticFeedbackManager.Requests.Count);
        Tap(run, bomb);
        Assert.True(face.isFaceUp && bomb.isFaceUp);
        Tap(run, other); // blocked while the wrong pair shows
        Assert.False(other.isFaceUp);

        run.Host.RunSeconds(PairPuzzleGenerator.MismatchShowSeconds + 0.2f);
        Assert.False(face.isFaceUp);
        Assert.False(bomb.isFaceUp);
        Assert.Equal(0f, face.Node.LocalRotation.Y, 2);
        // A single bomb costs only the turn; the loss needs two of them.
        Assert.False(Puzzle.IsLost);

        // True blocks the board here, despite the method's name. The card stays down although the
        // wrong pair has been turned back.
        LevelDriver.Level.SetInput(true); // a panel over the board
        Tap(run, other);
        Assert.False(other.isFaceUp);
    }

    [Fact]
    public void TwoBombsBlowTheBoardUpAndReloadTheLevelWithNothingPaid()
    {
        using var run = OnBonusSlot();
        var gems = DataStorage.GetCurrentGems();
        var bombs = Cards(Piece.Bomb);
        // Counted before the loss, so the reload is recognised by a higher number.
        var loads = SceneManager.LoadCount;

        Tap(run, bombs[0]);
        Tap(run, bombs[1]);
        Assert.True(Puzzle.IsLost);
        Assert.True(Log.Contains("Loose!!!"));
        Assert.Equal(1, DataStorage.GetAchievementProgressSteps("REAL BLAST!"));
        // Still kinematic right after the second bomb: the cards hang in place until the blast,
        // which frees them a moment later.
        Assert.True(bombs[1].myRigidbody!.IsKinematic);

        // taps during the explosion do not count: no win can follow a loss
        foreach (var card in Pairs.SelectMany(g => g)) Tap(run, card);
        // Without the block these taps would complete both pairs and set off a win during the
        // explosion.
        Assert.Equal(0, Puzzle.pairFound);

        run.Host.RunSeconds(0.3f);
        Assert.All(Puzzle.pairPuzzlePieces, c => Assert.False(c.myRigidbody!.IsKinematic));
        Assert.True(GameTime.TimeScale < 1);
        Assert.True(LevelDriver.Level.isSlowMotion);
        Assert.True(run.Host.RunUntil(() => SceneManager.LoadCount > loads, 6));
        Assert.Equal(gems, DataStorage.GetCurrentGems());
        // The slow motion of the blast has to end with the load, or the next level would run
        // slowly.
        Assert.Equal(1f, GameTime.TimeScale);
        run.Host.RunFrames(3);
        // the slot is played: the regular level at the same number follows
        Assert.Equal(LevelsData.bossInterval, DataStorage.GetCurrentLevel());
        Assert.False(LevelDriver.Level._isBonusLevel);
        Assert.False(Puzzle.IsStarted);
    }

    /// <summary>
    /// Two pairs at 5 gems make 10, and the multiplied claim pays 5 x 10 = 50. On the desktop,
    /// which is the default device here, it needs no video.
    /// </summary>
    [Theory]
    [InlineData("ClaimButton", 10)]
    [InlineData("ClaimMultipliedButton", 50)]
    [InlineData("back", 10)] // the back key is the plain claim
    public void FindingTheLastPairRevealsTheBombsAndOffersFiveGemsAPairOrFiveTimesThat(string claim, int paid)
    {
        using var run = OnBonusSlot();
        var gems = DataStorage.GetCurrentGems();
        var pairs = Pairs.ToList();
        foreach (var card in pairs[0]) Tap(run, card);
        Assert.Equal("REWARD: 5", Puzzle.rewardText!.Text);
        Assert.Equal(1, Puzzle.pairFound);
        Tap(run, pairs[1].First());
        // Tapped without the helper, whose 0.1 s would otherwise be missing from the time measured
        // from lastTap.
        run.Host.TapScreen(LevelDriver.Level.gameCamera!.WorldToScreenPoint(pairs[1].Last().Node.Position));
        var lastTap = GameTime.Time;
        Assert.True(Puzzle.IsWon);
        Assert.True(DataStorage.IsBonusLevelPassed());
        // Two taps take 0.2 s, so they fall before the bombs are revealed at 0.4 s, while the
        // cards are still face down.
        foreach (var bomb in Cards(Piece.Bomb)) Tap(run, bomb); // after the win nothing more counts
        Assert.False(Puzzle.IsLost);

        Assert.True(run.Host.RunUntil(() => Puzzle.RewardPanelShown, 4));
        Assert.Equal(2.4, GameTime.Time - lastTap, 1); // 0.4 s to the reveal, 2 s to the panel
        Assert.All(Cards(Piece.Bomb), b => Assert.True(b.isFaceUp));
        Assert.Equal("+10", Puzzle.rewartTransporterText!.Text);

        run.Host.WaitUntilShown("ClaimButton");
        run.Host.WaitUntilShown("ClaimMultipliedButton");
        var loads = SceneManager.LoadCount;
        if (claim == "back") run.Host.PressBack();
        else run.Host.Tap(claim);
        // If both claims could be taken, the gems would rise by 60 and the sum at the end would
        // fail.
        run.Host.Tap(claim == "ClaimMultipliedButton" ? "ClaimButton" : "ClaimMultipliedButton"); // the other claim is gone
        // A further back press must neither claim again nor open the quit dialog while the next
        // load is under way.
        run.Host.PressBack();
        Assert.False(run.Host.Get("QuitDialog").ActiveSelf);
        Assert.True(run.Host.RunUntil(() => SceneManager.LoadCount > loads, 5));
        Assert.Equal(gems + paid, DataStorage.GetCurrentGems());
    }

    [Fact]
    public void OnAPhoneTheFiveTimesClaimPaysOnlyForAVideoWatchedToTheEnd()
    {
        using var run = OnBonusSlot(DevicePlatform.Android);
        // The multiplied claim plays a rewarded video on this device, so one has to be loaded
        // before the button is tried.
        Assert.True(run.Host.RunUntil(() => AdSdk.IsLoaded(AdManager.rewardedAdUnitId), 5));
        foreach (var pair in Pairs.ToList())
            foreach (var card in pair) Tap(run, card);
        Assert.True(run.Host.RunUntil(() => Puzzle.RewardPanelShown, 4));
        run.Host.WaitUntilShown("ClaimMultipliedButton");
        var gems = DataStorage.GetCurrentGems();

        run.Host.Tap("ClaimMultipliedButton");
        var overlay = RewardedVideoOverlay.instance!;
        run.Host.RunSeconds(1);
        // One second in, the video is not complete, so closing it only makes the claims available
        // again.
        run.Host.Tap(overlay.closeButton!.Node); // closed early: both claims come back, nothing paid
        run.Host.WaitUntil(() => Puzzle.claimMultipliedButton!.Interactable, "the claims to come back");
        Assert.True(Puzzle.claimMultipliedButton!.Interactable);
        Assert.Equal(gems, DataStorage.GetCurrentGems());

        // The first video has been used, so the second try waits until another one is loaded.
        Assert.True(run.Host.RunUntil(() => AdSdk.IsLoaded(AdManager.rewardedAdUnitId), 5));
        run.Host.Tap("ClaimMultipliedButton");
        run.Host.WaitUntil(() => overlay.Completed, "the video to end");
        run.Host.Tap(overlay.closeButton!.Node);
        var loads = SceneManager.LoadCount;
        Assert.True(run.Host.RunUntil(() => SceneManager.LoadCount > loads, 5));
        Assert.Equal(gems + 50, DataStorage.GetCurrentGems());
        // Of the two videos opened, only the one watched to its end counts as a step.
        Assert.Equal(1, DataStorage.GetAchievementProgressSteps("AD PARTY"));
    }

    [Fact]
    public void TheHintLineShowsAfterThreeAndAHalfSecondsUnlessATurnWasPlayed()
    {
        using (var run = OnBonusSlot())
        {
            var hint = Puzzle.hintText!;
            // The two waits check the hint 0.3 s before its delay and 0.2 s after it.
            run.Host.RunSeconds(PairPuzzleGenerator.HintDelay - 0.3f);
            Assert.False(hint.ActiveSelf);
            run.Host.RunSeconds(0.5f);
            Assert.True(hint.ActiveSelf);
        }
        // The first game is disposed before this one starts, as both use the same statics. The two
        // taps take 0.2 s, so the wait ends that much past the delay and a hint that was still due
        // would be showing.
        using (var run = OnBonusSlot())
        {
            var cards = Pairs.First().ToList();
            Tap(run, cards[0]);
            Tap(run, cards[1]);
            run.Host.RunSeconds(PairPuzzleGenerator.HintDelay);
            Assert.False(Puzzle.hintText!.ActiveSelf);
        }
    }

    [Fact]
    public void TheHintLineStandsBelowTheLowestCard()
    {
        using var run = OnBonusSlot();
        var hint = Puzzle.hintText!;
        run.Host.WaitUntil(() => hint.ActiveSelf, "the hint line");
        run.Host.WaitUntilStill(hint);
        Assert.True(hint.ActiveSelf);
        var cam = LevelDriver.Level.gameCamera!;
        // Canvas Y grows downwards, so the lowest edge is the greatest Y, and the search starts
        // from the smallest float.
        var lowest = float.MinValue;
        foreach (var card in Puzzle.pairPuzzlePieces)
        foreach (var renderer in card.Node.GetComponentsInChildren<MeshRenderer>())
        {
            var mesh = renderer.Mesh!;
            // The three bits of i choose the lower or upper bound for X, Y and Z, which gives the
            // eight corners of the mesh's box. For example, i = 5 takes the upper X, the lower Y
            // and the upper Z.
            for (var i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? mesh.BoundsMin.X : mesh.BoundsMax.X, (i & 2) == 0 ? mesh.BoundsMin.Y : mesh.BoundsMax.Y,
                    (i & 4) == 0 ? mesh.BoundsMin.Z : mesh.BoundsMax.Z);
                // From mesh space to world, then to the screen and on to the canvas, where the
                // hint's own rectangle is measured.
                var c = UiSystem.ScreenToCanvas(cam.WorldToScreenPoint(Vector3.Transform(corner, renderer.Node.WorldMatrix)));
                lowest = Math.Max(lowest, c.Y);
            }
        }
        var line = hint.GetComponent<UiRect>()!.ScreenRect;
        Assert.True(line.Y >= lowest, "the hint line's box starts at " + line.Y + ", over the lowest card's edge at " + lowest);
    }

    [Fact]
    public void BonusSlotsAlternateStartingWithTheGemSweepAndKeepTheirKindWhenLoadedAgain()
    {
        using var run = new GameRun().Boot();
        // Each call can use up a turn, so the order matters and ToArray makes the calls at once. A
        // level asked about twice, like 4 and 12, keeps its answer, while each new level switches
        // between sweep and memory.
        var turns = new[] { 4, 4, 8, 12, 12, 16 }.Select(MemoryPuzzle.IsMemoryTurn).ToArray();
        Assert.Equal(new[] { false, false, true, false, false, true }, turns);
        Prefs.SetInt("zonkle.memory.bonusTurns", -7); // a damaged count starts over
        // Level 20 follows a memory turn and would get the sweep anyway; here it is the first turn
        // of the restarted count.
        Assert.False(MemoryPuzzle.IsMemoryTurn(20));
        DataStorage.ClearPlayerData();
        // After 20 the next slot would be the memory puzzle. False here shows that clearing the
        // player data starts the count again.
        Assert.False(MemoryPuzzle.IsMemoryTurn(24));
    }
}
