/*
 * Drives a running game through simulated pointer, key and back presses and checks what the player
 * would then see, hear or find saved. A test starts a disposable run on a chosen level counter,
 * brings the board to the state it needs through the helpers imported from LevelDriver, and reads
 * the outcome from the static game state (Level, Puzzle, DataStorage, SceneManager). Since that
 * state is shared by the process, the class sits in the "Statics" collection, whose tests xUnit
 * does not run in parallel with each other. Game time moves only as the host is told to run frames
 * or seconds, so waits are part of the checks.
 */
using System.Numerics;
using Zonkle.Platform;
using static Zonkle.Tests.LevelDriver;

namespace Zonkle.Tests.LevelFlow;

/// <summary>Faults a player met in the level, each pinned by the way it showed.</summary>
[Collection("Statics")]
public sealed class LevelMendsTests
{
    /// <summary>
    /// Passes the seed by name because StartLevel has a parameter between device and seed that
    /// these tests leave at its default. A fixed seed lets two runs be compared, as the stroke
    /// tests do.
    /// </summary>
    private static GameRun Start(int counter = 0, string? remoteConfig = null, DevicePlatform device = DevicePlatform.Desktop, int seed = 7) =>
        StartLevel(counter, remoteConfig, device, seed: seed);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheBackKeyOnTheChestRoomOrFillBoxMovesOnLikeItsContinueControl(bool chestRoom)
    {
        // Counter 2 matters to the last assertion, which expects the stored counter plus one on
        // the board that follows.
        using var run = Start(counter: 2);
        if (chestRoom)
        {
            // three keys held: this board has no key of its own to pick up on the way (a fourth does not fit)
            DataStorage.SetCurrentKeys(3);
            // With the key hidden, the taps that find the figure cannot collect it and change the
            // count of three.
            Level.keyObject?.SetActive(false);
        }
        FindAndBurst(run);
        run.Host.TapWhenShown(Level.noThanksButton);
        Assert.True(run.Host.RunUntil(() => chestRoom ? Level.boxManager!.IsOpen : Level.fillBoxManager!.IsOpen, 3), "the screen never opened");

        // The count is taken before the press because the next level is loaded into the same
        // scene; only a higher count tells the new board from the old one.
        var loads = SceneManager.LoadCount;
        run.Host.PressBack();
        Assert.True(run.Host.RunUntil(() => SceneManager.LoadCount > loads, 3), "the next level never loaded");
        Assert.Equal(3, LevelDriver.Level.CurrentLevel);
    }

    [Fact]
    public void TheBackKeyClosesTheQuitDialogAndGivesTheBoardBack()
    {
        using var run = Start();
        var dialog = run.Host.Get("QuitDialog");
        run.Host.PressBack();
        // The dialog opens over some frames, so the test waits for it before judging that input is
        // blocked.
        run.Host.WaitUntilOpen(() => dialog.ActiveSelf, dialog);
        Assert.True(dialog.ActiveSelf);
        Assert.True(Level.DisableInput);

        // The same key now has to close the dialog. Reading it as a second wish to leave would set
        // QuitRequested, and a screen left in screenList would catch later back presses.
        run.Host.PressBack();
        run.Host.WaitUntilStill(dialog);
        Assert.False(dialog.ActiveSelf);
        Assert.False(Level.DisableInput);
        Assert.False(Device.QuitRequested);
        Assert.Empty(GameScreenManager.instance!.screenList);
    }

    [Fact]
    public void APaymentPlaysTheGemSoundAtOnceAndAgainAsTheCounterRolls()
    {
        using var run = Start();
        // A delegate, not a number: each call counts the plays afresh, so differences against the
        // first reading give the sounds made since.
        var gem = () => Audio.CountPlayed(AudioManager.GeneralChannelName, "Sounds/gem.wav");
        var before = gem();
        Assert.True(GemAmount.instance!.UpdateGems(30));
        Assert.Equal(before + 1, gem());
        // The roll takes about a second; 1.2 s lets it finish, so the text below is the final sum
        // and not a step on the way. A final 35 after a payment of 30 means the run began with 5
        // gems.
        run.Host.RunSeconds(1.2f);
        // one tick per 0.1 s at most over a roll of about a second
        Assert.InRange(gem() - before, 5, 13);
        Assert.Equal("35", GemAmount.instance.gemAmountText!.Text);
    }

    [Theory]
    [InlineData("hint", false)]
    [InlineData("hint", true)]
    [InlineData("skip", false)]
    [InlineData("skip", true)]
    public void OnlyAVideoWatchedToTheEndGivesTheHintOrSkipAndReportsTheReward(string kind, bool watched)
    {
        // Android is chosen because the desktop plays no video and would give the hint at once.
        using var run = Start(counter: 2, device: DevicePlatform.Android);
        while (DataStorage.GetRemainedFreeHints() > 0) DataStorage.UseFreeHint();
        // With neither free hints nor gems left, a video is the only way to pay for the hint.
        // SetHintButtonStatus then makes the button follow the changed storage.
        DataStorage.SetCurrentGems(0);
        Level.SetHintButtonStatus();
        Assert.True(run.Host.RunUntil(() => AdSdk.IsLoaded(AdManager.rewardedAdUnitId), 5), "no video loaded");
        if (kind == "hint") Level.RequestHintRewardedAd();
        else Level.RequestSkipLevelRewardedAd();
        // The ad network's events arrive between frames, so the overlay is not open until some
        // have run.
        run.Host.RunFrames(2);
        var video = RewardedVideoOverlay.instance!;
        Assert.True(video.IsOpen);
        // Without this wait the close button is tapped while the video still plays, which is the
        // case that must give nothing.
        if (watched) run.Host.WaitUntil(() => video.Completed, "the video to end");
        run.Host.Tap(video.closeButton!.Node);
        run.Host.RunSeconds(0.5f);

        var given = kind == "hint" ? Main.Any(p => p.isHighlighted) : Level._skipped;
        // Comparing with watched checks both directions: a finished video must give the reward,
        // and one closed early must not.
        Assert.Equal(watched, given);
        var placement = kind == "hint" ? "Request hint" : "Request skip";
        // The reward is also reported once under its own placement, and an early close reports
        // none for it.
        Assert.Equal(watched ? 1 : 0, SdkEvents.Named("reward received").Count(e => e["placement"] as string == placement));
        Assert.False(Level.DisableInput);
    }

    [Fact]
    public void TheTopBarHidesWhenTheLevelEnds()
    {
        using var run = Start();
        var bar = Level.levelUIAnimator?.Node;
        Assert.NotNull(bar);
        Assert.True(bar.ActiveInHierarchy);
        FindAndBurst(run);
        // Finding the figure and bursting it must not hide the bar yet; it goes only after the
        // reward has been answered.
        Assert.True(bar.ActiveInHierarchy);
        run.Host.TapWhenShown(Level.noThanksButton);
        run.Host.WaitUntil(() => !bar.ActiveInHierarchy, "the bar to go");
        Assert.False(bar.ActiveInHierarchy);
    }

    [Fact]
    public void TheHintButtonsVideoFaceKeepsItsLabelFullSizeBesideTheIcon()
    {
        // a phone: the desktop plays no video and shows a plain HINT
        using var run = StartLevel(2, device: DevicePlatform.Android);
        while (DataStorage.GetRemainedFreeHints() > 0) DataStorage.UseFreeHint();
        // No gems and no free hints put the button into its video face, the one that has to fit
        // both an icon and a label.
        DataStorage.SetCurrentGems(0);
        Level.SetHintButtonStatus();
        var label = Level.hintButtonText!;
        var icon = Level.hintKeyIcon!;
        // The three rectangles are compared with one another below, so they are all read after the
        // button's status has been set.
        var button = Level.hintButton!.GetComponent<UiRect>()!.LayoutRect;
        var text = label.Rect.LayoutRect;
        var picture = icon.Rect.LayoutRect;
        Assert.Equal("HINT", label.Text);
        Assert.True(icon.Node.ActiveSelf);
        // four capitals at the label's own size need about 2.4 em across and one em up
        Assert.True(text.Width >= 2.4f * label.FontSize && text.Height >= 1.1f * label.FontSize, "label " + text);
        Assert.True(picture.Width >= 60, "icon " + picture);
        // Either order passes, icon left or icon right, as long as the two do not share any width.
        Assert.True(text.XMax <= picture.X || picture.XMax <= text.X, "label and icon overlap");
        foreach (var r in new[] { text, picture })
            Assert.True(r.X >= button.X && r.XMax <= button.XMax && r.Y >= button.Y && r.YMax <= button.YMax, r + " leaves " + button);
    }

    [Fact]
    public void ThrownGemsFlyTowardTheCamera()
    {
        // A chance of 1 makes the hit throw gems, so the list checked below cannot be empty by
        // luck.
        using var run = Start(remoteConfig: "{\"hitGemRewardChance\": 1}");
        SelectFigure(run);
        run.Host.WaitUntil(() => LevelDriver.Level.InHitPhase, "the hit phase");
        HitFigure(run);
        var gems = Puzzle.gemsList;
        Assert.NotEmpty(gems);
        var camera = Level.gameCamera!.Node.Position;
        Assert.All(gems, g =>
        {
            var v = g.Node.GetComponent<RigidBody>()!.Velocity;
            // The product is positive only when the gem moves along Z toward the side the camera
            // is on. With the camera at -10, a gem at 0 and a velocity of -3 it is (-10) * (-3) =
            // 30; flying away at +3 gives -30.
            Assert.True((camera.Z - g.Node.Position.Z) * v.Z > 0, "gem depth velocity " + v.Z);
        });
    }

    [Fact]
    public void ALevelsFileThatCouldNotBeReadIsNotWrittenOverUntilItIsRead()
    {
        using var run = Start();
        var played = LevelsData.CreateFresh();
        played.easyPuzzles[3] = true;
        // This puts one flag on disk that a fresh set lacks, so flag 3 later tells the kept file
        // from an overwritten one.
        DataStorage.SavePlayedLevels(played);

        // another holder keeps the file locked: reading it fails with an I/O error
        using (new FileStream(DataStorage.LevelsFilePath, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            // The load does not throw while the file is locked; it returns a set without the flag.
            // Saving that set is the dangerous step: it must leave the file as it was.
            var stand = DataStorage.LoadPlayedLevels();
            Assert.False(stand.easyPuzzles[3]);
            DataStorage.SavePlayedLevels(stand);
        }
        // The lock is gone here, so this read succeeds and also allows saving again.
        var kept = DataStorage.LoadPlayedLevels();
        Assert.True(kept.easyPuzzles[3], "the played flags were written over");

        // once read, saving works again
        kept.easyPuzzles[4] = true;
        DataStorage.SavePlayedLevels(kept);
        Assert.True(DataStorage.LoadPlayedLevels().easyPuzzles[4]);
    }

    /// <summary>
    /// Picks the piece whose touch point lies farthest from the board's centre on screen, where an
    /// error in scale or depth shifts a mark the most; at the centre it could go unseen. Pieces
    /// without a usable screen point are dropped first, and First throws if none remain.
    /// </summary>
    private static PuzzleShape FarFromTheMiddle(IEnumerable<PuzzleShape> pieces)
    {
        var middle = Level.gameCamera!.WorldToScreenPoint(Level.puzzleContainer!.Position);
        return pieces.Where(p => AutoPlayer.TryScreenPoint(p, out _)).OrderByDescending(p => Vector2.Distance(PointOn(p), middle)).First();
    }

    /// <summary>
    /// Projects the world position back to the screen and measures in screen pixels, so an object
    /// drawn at another depth still passes when the player sees it under the finger.
    /// </summary>
    private static void AssertUnderTheFinger(Vector3 world, Vector2 finger, string what, float slack = 2)
    {
        var seen = Level.gameCamera!.WorldToScreenPoint(world);
        Assert.True(Vector2.Distance(seen, finger) < slack, what + " drawn at " + seen + ", finger at " + finger);
    }

    [Fact]
    public void TheTrailStartsAtTheFingerAndTheTapRingSitsUnderIt()
    {
        using var run = Start();
        var finger = PointOn(FarFromTheMiddle(Decoys));
        run.Host.PointerDown(finger);
        // The finger stays down for these frames, so the trail points recorded must lie at the one
        // place it touched.
        run.Host.RunFrames(2);
        var trail = run.Host.Get("Trail").GetComponent<Trail>()!;
        Assert.NotEmpty(trail.Points);
        foreach (var point in trail.Points) AssertUnderTheFinger(point.Position, finger, "trail point");
        AssertUnderTheFinger(run.Host.Get("Tap Point").Position, finger, "tap ring");
        run.Host.PointerUp(finger);
    }

    [Fact]
    public void TheHitMarkSitsUnderTheFinger()
    {
        using var run = Start();
        SelectFigure(run);
        run.Host.WaitUntil(() => LevelDriver.Level.InHitPhase, "the hit phase");
        var finger = PointOn(FarFromTheMiddle(Main));
        run.Host.TapScreen(finger);
        // the board's hit pulse has begun to shrink it (and the mark with it) by a few per cent, which
        // moves a point near the board's end (where a figure may sit) by up to 10 px
        AssertUnderTheFinger(run.Host.Get("Hit Mark").Position, finger, "hit mark", slack: 10);
    }

    [Fact]
    public void ATouchThatCollectsTheKeyTogglesNoPiece()
    {
        using var run = Start(counter: 2);
        Assert.True(Level.HasKey);
        var key = Level.keyObject!;
        Assert.True(key.ActiveSelf);
        // The key's position on screen is used as the touch point, so the finger lies over the key
        // and over whatever piece is behind it.
        var finger = Level.gameCamera!.WorldToScreenPoint(key.Position);
        run.Host.PointerDown(finger);
        // Holding on for many frames gives a piece behind the key the chance to be toggled once
        // the key has been taken.
        run.Host.RunFrames(20);
        run.Host.PointerUp(finger);
        run.Host.RunFrames(2);
        Assert.Equal(1, DataStorage.GetCurrentKeys());
        Assert.DoesNotContain(Puzzle.PuzzleShapes, p => p.isSelected);
    }

    /// <summary>One stroke across the board's middle, in <paramref name="samples"/> pointer samples; which pieces end selected.</summary>
    private static HashSet<string> Stroke(int samples)
    {
        // Each stroke gets its own run with the default seed, so strokes with different sample
        // counts cross the same board.
        using var run = Start();
        var middle = Level.gameCamera!.WorldToScreenPoint(Level.puzzleContainer!.Position);
        // The stroke covers 68 per cent of the screen's width and climbs 35 pixels on the way. On
        // a screen 1000 wide it goes from 340 left of the middle to 340 right of it.
        var half = Input.ScreenSize.X * 0.34f;
        var from = middle - new Vector2(half, 10);
        var to = middle + new Vector2(half, 25);
        run.Host.PointerDown(from);
        // Starts at 1 because the press has already used the first point. With 3 samples the moves
        // land at one third, two thirds and the end.
        for (var i = 1; i <= samples; i++) run.Host.PointerMove(Vector2.Lerp(from, to, i / (float)samples));
        run.Host.PointerUp(to);
        // Names are returned, not pieces, because the run is disposed on return and another run
        // has piece objects of its own.
        return Puzzle.PuzzleShapes.Where(p => p.isSelected).Select(p => p.Node.Name).ToHashSet();
    }

    [Fact]
    public void AFingerHeldStillNearAnEdgeTogglesOnlyThePieceItPressed()
    {
        // a selected piece rises toward the camera; near its edge the finger then lies over the
        // neighbour, which a still finger used to toggle too (one tap, two pieces)
        using var run = Start(counter: 2);
        var cam = Level.gameCamera!;
        // Casts a ray through the screen point and gives the piece hit first, or null when the ray
        // meets nothing or something that is no piece.
        PuzzleShape? PieceAt(Vector2 p) =>
            Physics.Raycast(cam.ScreenPointToRay(p), out var hit) ? hit.Node.GetComponent<PuzzleShape>() : null;
        var size = Input.ScreenSize;
        (PuzzleShape Piece, Vector2 Point)? found = null;
        // Looks for a piece and a point that lies on it at rest but on a neighbour once it has
        // risen. Scanning is slow, so only the first twelve pieces are tried.
        foreach (var piece in Puzzle.PuzzleShapes.Take(12))
        {
            // A coarse scan in steps of 6 pixels finds roughly where the piece is; the fine scan
            // then visits only that area, pixel by pixel.
            var coarse = new List<Vector2>();
            for (var y = 0f; y < size.Y; y += 6)
                for (var x = 0f; x < size.X; x += 6)
                    if (PieceAt(new Vector2(x, y)) == piece) coarse.Add(new Vector2(x, y));
            if (coarse.Count == 0) continue;
            // The margin of 8 is wider than the coarse step of 6, so edge pixels that the coarse
            // scan stepped over are still included.
            var before = new List<Vector2>();
            for (var y = coarse.Min(p => p.Y) - 8; y <= coarse.Max(p => p.Y) + 8; y += 1)
                for (var x = coarse.Min(p => p.X) - 8; x <= coarse.Max(p => p.X) + 8; x += 1)
                    if (PieceAt(new Vector2(x, y)) == piece) before.Add(new Vector2(x, y));
            // The piece is toggled directly, without a pointer, and given time to rise before the
            // same points are cast again.
            piece.ToggleSelected(piece.Node.Position);
            run.Host.RunSeconds(0.3f);
            // Another piece must be hit; a point that now falls on nothing does not count. If no
            // point qualifies, FirstOrDefault gives the zero vector, which is read below as none
            // found.
            var moved = before.FirstOrDefault(p => PieceAt(p) is { } other && other != piece);
            // The search must leave the board as it was, because the real press follows on the
            // same board.
            piece.ToggleSelected(piece.Node.Position);
            run.Host.RunSeconds(0.3f);
            if (moved == default) continue;
            found = (piece, moved);
            break;
        }
        Assert.True(found.HasValue, "no edge point changes piece when a piece rises");
        var (pressed, point) = found!.Value;
        Assert.All(Puzzle.PuzzleShapes, p => Assert.False(p.isSelected));

        run.Host.PointerDown(point);
        // The hold is longer than the 0.3 s allowed for the rise in the search, so the neighbour
        // does come under the still finger.
        run.Host.RunSeconds(0.5f);
        run.Host.PointerUp(point);
        run.Host.RunSeconds(0.3f);
        Assert.Equal(new[] { pressed }, Puzzle.PuzzleShapes.Where(p => p.isSelected));
    }

    [Fact]
    public void AFastStrokeReachesEveryPieceTheSlowStrokeReaches()
    {
        var slow = Stroke(samples: 200);
        // With too few pieces crossed, both strokes could agree without showing that skipped
        // stretches are filled in.
        Assert.True(slow.Count >= 4, "the stroke crosses too few pieces to tell: " + slow.Count);
        // two pointer samples a third of the screen apart, as at a low frame rate
        Assert.Equal(slow.OrderBy(n => n), Stroke(samples: 3).OrderBy(n => n));
    }

    [Fact]
    public void TheMakersColourKeyShowsTheFigureAloneAndASecondPressGivesTheBoardBack()
    {
        using var run = Start();
        var selected = Main.First();
        Tap(run, selected);
        // One piece has been selected before the looks are recorded, so the comparison at the end
        // also covers a selected look.
        var looks = Puzzle.PuzzleShapes.ToDictionary(p => p, p => p.Renderer!.Material);

        run.Host.PressKey("C");
        run.Host.RunFrame();
        Assert.All(Decoys, d => Assert.False(d.Node.ActiveSelf));
        // Compares by reference: each figure piece must wear its own coloured material, not one
        // that merely looks alike.
        Assert.All(Main, m => Assert.Same(m.coloredMaterial, m.Renderer!.Material));

        run.Host.PressKey("C");
        run.Host.RunFrame();
        Assert.All(Decoys, d => Assert.True(d.Node.ActiveSelf));
        Assert.All(Puzzle.PuzzleShapes, p => Assert.Same(looks[p], p.Renderer!.Material));
        Assert.True(selected.ShowsSelectedLook);
    }

    [Fact]
    public void MakersKeysGoToTheNextLevelAndShowTheKeysAtOnce()
    {
        using var run = Start(counter: 2);
        run.Host.PressKey("K");
        Assert.Equal(3, DataStorage.GetCurrentKeys());
        Assert.All(Level.keys, k => Assert.True(k.ActiveSelf));

        run.Host.PressKey("N");
        run.Host.RunFrames(2);
        // The board on screen and the stored counter are checked apart, since one could move on
        // without the other.
        Assert.Equal(3, LevelDriver.Level.CurrentLevel);
        Assert.Equal(3, DataStorage.GetCurrentLevel());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void TheKeyLiesWhollyOnTheBoard(int seed)
    {
        using var run = Start(counter: 2, seed: seed);
        // Whether the level has a key can depend on the seed; a seed without one has nothing to
        // measure.
        if (!Level.HasKey) return;
        Assert.True(Level.keyObject!.ActiveSelf);
        Assert.True(Level.TryBoardBounds(out var min, out var max));
        var at = Level.keyObject.LocalPosition;
        var half = LevelManager.KeyHalfSize;
        // The centre must stay half a key inside each edge. For a board from -3 to 3 and a half
        // width of 0.5 it may lie from -2.5 to 2.5, with 0.001 allowed for rounding.
        Assert.InRange(at.X, min.X + half.X - 1e-3f, max.X - half.X + 1e-3f);
        Assert.InRange(at.Y, min.Y + half.Y - 1e-3f, max.Y - half.Y + 1e-3f);
    }
}
