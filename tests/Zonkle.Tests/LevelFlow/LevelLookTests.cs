/*
 * Measures what the player sees by projecting the 3D board into canvas units and comparing it with
 * the rectangles of the interface. CanvasBounds and Overlap do this for pieces, while the
 * remaining tests read texts, icons and the flight of gems. The tests drive a running game through
 * taps and LevelDriver helpers, then wait for an animation or a phase before they measure, since
 * positions taken mid-motion would mean little. Canvas Y grows downwards, so a smaller Y is higher
 * on the screen.
 */
using System.Numerics;
using Zonkle.Platform;
using static Zonkle.Tests.LevelDriver;

namespace Zonkle.Tests.LevelFlow;

/// <summary>What a player must be able to read on the board and the level screen.</summary>
[Collection("Statics")]
public sealed class LevelLookTests
{
    private static GameRun Start(int counter = 0, string? remoteConfig = null) => StartLevel(counter, remoteConfig);

    /// <summary>
    /// A piece without a rim child counts as showing none, the same as one whose rim is switched
    /// off.
    /// </summary>
    private static bool RimShown(PuzzleShape p) => p.Node.Children.Any(c => c.Name == "Selection Rim" && c.ActiveSelf);

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(9)]
    public void TheHeadingStandsClearAboveTheBoardWithASolidDarkEdge(int counter)
    {
        using var run = Start(counter);
        WaitBuilt(run);
        var heading = Level.hintText!;
        Assert.True(Level.TryBoardBounds(out var min, out var max));
        // the board's top edge on screen, in canvas units (the canvas runs down from the top)
        var container = Level.puzzleContainer!.WorldMatrix;
        // Starts at the largest float so that the first projected point replaces it; the smallest
        // Y of the three points is the highest spot of the edge on screen.
        var top = float.MaxValue;
        foreach (var x in new[] { min.X, max.X, (min.X + max.X) / 2 })
        {
            var world = Vector3.Transform(new Vector3(x, max.Y, 0), container);
            top = MathF.Min(top, UiSystem.ScreenToCanvas(Level.gameCamera!.WorldToScreenPoint(world)).Y);
        }
        var rect = heading.Rect.ScreenRect;
        // The text box can be taller than its letters, so the lower edge is estimated from the
        // box's middle: at font size 100 the letters are taken to end 45 units below it.
        var glyphsBottom = rect.Y + rect.Height / 2 + heading.FontSize * 0.45f;
        Assert.True(top - glyphsBottom >= 12, $"the heading's letters end at {glyphsBottom}, the board starts at {top}");
        Assert.True(heading.OutlineWidth * 0.5f >= TextContrast.SolidOutlinePixels, "the outline is thinner than 2 px on the smallest window");
        Assert.Equal(1f, heading.OutlineColor!.Value.A);
    }

    [Fact]
    public void ASelectedPieceRisesWithARimUntilDeselectedOrRevealed()
    {
        using var run = Start();
        var piece = Main.First();
        // Taken before the tap, as the reference for both the rise and the return. It is a local
        // position, so it goes through the parent's matrix before it is compared with the camera's
        // world position.
        var rest = piece.Node.LocalPosition;
        Tap(run, piece);
        run.Host.WaitUntilStill(piece.Node);
        Assert.Equal(PuzzleShape.SelectedLift, piece.SelectionLift);
        var camera = Level.gameCamera!.Node.Position;
        Assert.True(Vector3.Distance(piece.Node.Position, camera) < Vector3.Distance(Vector3.Transform(rest, piece.Node.Parent!.WorldMatrix), camera),
            "the selected piece did not come toward the camera");
        Assert.True(RimShown(piece));
        var neighbour = Decoys.First();
        Assert.False(RimShown(neighbour));

        // A second tap on the same piece deselects it.
        Tap(run, piece);
        run.Host.WaitUntilStill(piece.Node);
        Assert.Equal(0, piece.SelectionLift);
        Assert.False(RimShown(piece));
        Assert.True(Vector3.Distance(rest, piece.Node.LocalPosition) < 1e-4f, "the piece did not return to its place");

        // the found figure shows its colours in place: no lift, no rim
        SelectFigure(run);
        Assert.True(Level.success);
        run.Host.WaitUntilStill(Puzzle.Node);
        Assert.All(Main, p => Assert.False(RimShown(p) || p.SelectionLift > 0));
    }

    /// <summary>
    /// A lone letter gets the full phrase in capitals whether or not the hint is direct. A hint
    /// that already says "THE LETTER T" gains just "FIND", so the words are not doubled, and an
    /// indirect hint stays as written.
    /// </summary>
    [Theory]
    [InlineData(PuzzleObject.Categories.Alphabet, "T", false, "FIND THE LETTER T")]
    [InlineData(PuzzleObject.Categories.Alphabet, "w", true, "FIND THE LETTER W")]
    [InlineData(PuzzleObject.Categories.Alphabet, "THE LETTER T", true, "FIND THE LETTER T")]
    [InlineData(PuzzleObject.Categories.Animal, "A FISH", true, "FIND A FISH")]
    [InlineData(PuzzleObject.Categories.Other, "HOME SWEET HOME", false, "HOME SWEET HOME")]
    public void TheHeadingNamesTheTask(PuzzleObject.Categories category, string hint, bool direct, string heading)
    {
        var puzzle = new PuzzleObject { category = category, hint = hint, directHint = direct };
        Assert.Equal(heading, LevelManager.HintHeading(puzzle));
    }

    /// <summary>The canvas rectangle that the given pieces cover on screen.</summary>
    private static Rect CanvasBounds(IEnumerable<PuzzleShape> pieces)
    {
        var cam = Level.gameCamera!;
        // The limits start inverted so that the first corner sets both. Callers must pass at least
        // one piece, because with none the limits stay inverted and the rectangle means nothing.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in pieces)
        {
            var mesh = p.Renderer!.Mesh!;
            // The three low bits of i choose the minimum or maximum on X, Y and Z, which walks
            // through the eight corners of the box. For i = 5, binary 101, that is maximum X,
            // minimum Y, maximum Z. Once turned and projected, any corner may be the outermost
            // one.
            for (var i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? mesh.BoundsMin.X : mesh.BoundsMax.X, (i & 2) == 0 ? mesh.BoundsMin.Y : mesh.BoundsMax.Y,
                    (i & 4) == 0 ? mesh.BoundsMin.Z : mesh.BoundsMax.Z);
                // Mesh space to world, world to screen, screen to canvas: the result can then be
                // compared directly with a UiRect's ScreenRect.
                var c = UiSystem.ScreenToCanvas(cam.WorldToScreenPoint(Vector3.Transform(corner, p.Node.WorldMatrix)));
                min = Vector2.Min(min, c);
                max = Vector2.Max(max, c);
            }
        }
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that merely touch do not overlap: with a.XMax = 10
    /// and b.X = 10 the answer is false.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    [Fact]
    public void TheTutorialHandShowsTheFirstStrokeThenGetsOutOfTheWayOfTheBoard()
    {
        using var run = Start(counter: 1);
        var hand = Level.handTutorial!;
        Assert.True(hand.ActiveSelf);
        // A wrong piece is enough to dismiss the hand; the figure need not be found.
        Tap(run, Decoys.First());
        run.Host.WaitUntil(() => !hand.ActiveSelf, "the hand to go");
        Assert.False(hand.ActiveSelf);

        DataStorage.SetCurrentLevel(0);
        Reload(run);
        // Fetched again because the reload rebuilds the level, and the earlier reference may
        // belong to the old one.
        hand = Level.handTutorial!;
        Assert.True(hand.ActiveSelf);
        SelectFigure(run);
        run.Host.WaitUntil(() => Level.InHitPhase && hand.ActiveSelf, "the hit phase and its hand");
        Assert.True(Level.InHitPhase);
        Assert.True(hand.ActiveSelf, "the hit phase shows the hand again");
        var figure = CanvasBounds(Main);
        // Sampled four times, 0.3 seconds apart, because the hand may move; one look could miss
        // the moment it crosses the figure.
        for (var i = 0; i < 4; i++)
        {
            Assert.False(Overlap(hand.GetComponent<UiRect>()!.ScreenRect, figure), "the hand lies over the figure");
            run.Host.RunSeconds(0.3f);
        }
        // once "TAP TO SMASH!" shows with its own finger, the hand must not stand over the words
        run.Host.WaitUntil(() => run.Host.Find("TapHintText") is { ActiveInHierarchy: true }, "TAP TO SMASH! to show");
        var words = run.Host.Get("TapHintText");
        Assert.True(words.ActiveInHierarchy);
        // Either outcome passes: the hand is hidden, or it is visible but clear of the words.
        Assert.False(hand.ActiveInHierarchy && Overlap(hand.GetComponent<UiRect>()!.ScreenRect, words.GetComponent<UiRect>()!.ScreenRect),
            "the hand covers the tap hint");
    }

    [Fact]
    public void SideButtonsAndKeySlotsKeepClearOfTheBoardAndTheScreensEdge()
    {
        using var run = Start(counter: 9);
        var board = CanvasBounds(Puzzle.PuzzleShapes);
        var buttons = new[] { Level.collectionButton!, Level.achievementsButton!, Level.galleryButton! };
        // Checked first, since a hidden button could pass the overlap test below without proving
        // anything.
        Assert.All(buttons, b => Assert.True(b.ActiveInHierarchy, b.Name + " hidden"));
        foreach (var b in buttons)
            Assert.False(Overlap(b.GetComponent<UiRect>()!.ScreenRect, board), b.Name + " covers the board");
        // The name filter leaves out the row's "Backing" child, which has its own, wider margin
        // below.
        foreach (var slot in run.Host.Get("KeySlots").Children.Where(c => c.Name.StartsWith("KeySlot", StringComparison.Ordinal)))
        {
            var r = slot.GetComponent<UiRect>()!.ScreenRect;
            Assert.True(r.X >= 8 && r.XMax <= Canvas.ReferenceWidth - 8, slot.Name + " is cut by the screen's edge: " + r);
        }
        // the backing too: like the gem counter above it, it keeps a margin instead of running into the edge
        var backing = run.Host.Get("KeySlots").Find("Backing")!.GetComponent<UiRect>()!.ScreenRect;
        Assert.True(backing.XMax <= Canvas.ReferenceWidth - 16, "the key row's backing runs into the screen's edge: " + backing);
    }

    [Fact]
    public void TheHintAndSkipIconsStayInsideTheScreen()
    {
        // on a phone, where the skip button carries its video icon
        using var run = StartLevel(2, device: DevicePlatform.Android);
        // The hint and skip buttons are awaited only after this first tap on a decoy.
        Tap(run, Decoys.First());
        run.Host.WaitUntilShown("HintButton");
        run.Host.WaitUntilShown("SkipButton");
        foreach (var (button, icon) in new[] { ("HintButton", "Bulb"), ("SkipButton", "VideoIcon") })
        {
            Assert.True(run.Host.Get(button).ActiveInHierarchy, button + " hidden");
            var r = run.Host.Get(button).Find(icon)!.GetComponent<UiRect>()!.ScreenRect;
            Assert.True(r.X >= 0 && r.XMax <= Canvas.ReferenceWidth, icon + " is cut by the screen's edge: " + r);
        }
    }

    [Fact]
    public void MyPuzzlesAndTheFollowLinksEachShowAnIconOfTheirOwn()
    {
        using var run = new GameRun(new GameOptions { PuzzleMaker = new Zonkle.Boards.PuzzleMaker(AssetPaths.Root) }).Boot();
        var buttons = new[] { "MyPuzzlesButton", "PhotoNetworkButton", "SocialNetworkButton", "SettingsButton" };
        // Single fails the test if a button carries no sprite or more than one. Inactive images
        // are counted as well, and OfType drops images whose sprite is null.
        var icons = buttons.Select(b => run.Host.Get(b).GetComponentsInChildren<UiImage>(includeInactive: true)
            .Select(i => i.Sprite).OfType<string>().Single()).ToList();
        Assert.Equal(buttons.Length, icons.Distinct().Count());
        Assert.All(icons, i => Assert.True(File.Exists(AssetPaths.Resolve(i)), i + " is missing"));
    }

    [Fact]
    public void TheCheerOverAFoundFigureStandsClearOfTheRoundButtons()
    {
        using var run = new GameRun(new GameOptions { PuzzleMaker = new Zonkle.Boards.PuzzleMaker(AssetPaths.Root) }).Boot();
        // the longest cheer shrinks to its box; the box keeps off the buttons down the left side
        var cheer = run.Host.Get("CheerfulText").GetComponent<UiRect>()!.LayoutRect;
        foreach (var name in new[] { "SettingsButton", "MyPuzzlesButton" })
        {
            var b = run.Host.Get(name).GetComponent<UiRect>()!.LayoutRect;
            // The button may lie left of the cheer's box, above it or below it. Standing to its
            // right is not accepted, as these buttons belong on the left side.
            Assert.True(b.XMax <= cheer.X || b.YMax <= cheer.Y || cheer.YMax <= b.Y, "the cheer's box runs over " + name + ": " + cheer + " against " + b);
        }
    }

    [Fact]
    public void TheHitPhaseShowsTheHitsLeft()
    {
        using var run = Start();
        var shown = run.Host.Get("HitsLeft");
        var text = run.Host.Get("HitsLeftText").GetComponent<UiText>()!;
        Assert.False(shown.ActiveSelf);
        SelectFigure(run);
        run.Host.RunFrames(2);
        Assert.True(shown.ActiveSelf);
        // The count runs down from 5: two hits leave 3, two more leave 1, which is worded "LAST
        // HIT!", and the fifth hides the display.
        Assert.Equal("5 HITS LEFT", text.Text);
        HitFigure(run);
        HitFigure(run);
        Assert.Equal("3 HITS LEFT", text.Text);
        HitFigure(run);
        HitFigure(run);
        Assert.Equal("LAST HIT!", text.Text);
        HitFigure(run);
        Assert.False(shown.ActiveSelf);
    }

    /// <summary>
    /// Throws when there is no counter, so the gem test stops here with a clear message instead of
    /// measuring against a missing point.
    /// </summary>
    private static Vector2 CounterCanvasPoint() => GemCounterTarget.CanvasPoint() ?? throw new InvalidOperationException("no gem counter");

    [Fact]
    public void GemsThrownByHitsFlyIntoTheGemCounter()
    {
        // A chance of 1 takes the luck out of the reward, so the single hit below can be relied on
        // to throw gems.
        using var run = Start(remoteConfig: "{\"hitGemRewardChance\": 1}");
        SelectFigure(run);
        run.Host.WaitUntil(() => LevelDriver.Level.InHitPhase, "the hit phase");
        HitFigure(run);
        // Copied into a list of its own, so the same nodes are followed even if gemsList changes
        // during the flight.
        var gems = Puzzle.gemsList.Select(g => g.Node).ToList();
        Assert.NotEmpty(gems);
        var cam = Level.gameCamera!;
        var counter = CounterCanvasPoint();
        // A gem that is never seen active keeps the largest float and so fails the distance check
        // at the end.
        var closest = gems.ToDictionary(g => g, _ => float.MaxValue);
        for (var i = 0; i < 90; i++)
        {
            run.Host.RunFrame();
            // Only active gems are measured, frame by frame, and the nearest approach is kept; a
            // gem that is switched off on arrival still has its last visible distance on record.
            foreach (var g in gems.Where(g => g.ActiveSelf))
                closest[g] = MathF.Min(closest[g], Vector2.Distance(UiSystem.ScreenToCanvas(cam.WorldToScreenPoint(g.Position)), counter));
        }
        Assert.All(gems, g => Assert.True(g.GetComponent<GemFlight>()!.Arrived, "a gem never reached the counter"));
        Assert.All(closest.Values, d => Assert.True(d < 60, "a gem ended " + d + " canvas units from the counter"));
    }

    [Fact]
    public void PaidRewardGemsFlyFromThePanelIntoTheCounter()
    {
        using var run = Start();
        FindAndBurst(run);
        run.Host.WaitUntilShown(Level.noThanksButton);
        // Must be read before the tap, which starts the payout.
        var before = DataStorage.GetCurrentGems();
        run.Host.Tap(Level.noThanksButton!.Node);
        var flyer = RewardGemFlyer.instance!;
        // Checked straight after the tap, before more frames run, while the gems are still in the
        // air.
        Assert.InRange(flyer.InFlight, 1, RewardGemFlyer.MaxGems);
        // The 0.7 seconds on top of one flight leave room for gems that do not land together.
        run.Host.RunSeconds(RewardGemFlyer.FlightSeconds + 0.7f);
        Assert.Equal(0, flyer.InFlight);
        // The balance rises by the full collectedGems, however many gems were shown flying; their
        // number is capped by MaxGems, the payout is not tied to it.
        Assert.Equal(before + Puzzle.collectedGems, DataStorage.GetCurrentGems());
    }
}
