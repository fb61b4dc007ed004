/*
 * Plays the player's own puzzles from end to end: a picture becomes a board file, and the board is
 * listed, played, given a new hint and deleted. A test boots a GameRun over a temporary data
 * folder and waits for the worker that makes boards. It then acts through taps, keys and pointer
 * holds, and reads the outcome from the files and from statics such as MyPuzzles.Boards,
 * LevelManager.instance and DataStorage. Boards have to be awaited before the screen is opened,
 * because they appear in real time and not after a fixed number of frames.
 */
using System.Numerics;
using SkiaSharp;
using Zonkle.Boards;
using Zonkle.Platform;
using static Zonkle.Tests.LevelDriver;

namespace Zonkle.Tests;

/// <summary>
/// xUnit runs classes of one collection one after another. The game keeps its state in statics, so
/// a test running beside this one would change the same level and storage.
/// </summary>
[Collection("Statics")]
public sealed class MyPuzzlesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case starts with its own
    /// folder and no boards left by another.
    /// </summary>
    private readonly TempFolder _dir = new("own");

    /// <summary>
    /// Called by xUnit after the test method has returned. The runs are held in using statements,
    /// so the game on this folder has ended by then.
    /// </summary>
    public void Dispose()
    {
        _dir.Dispose();
    }

    /// <summary>Runs until the MY PUZZLES screen is open and has come in.</summary>
    private static void WaitOpen(GameRun run)
    {
        // The pattern also copes with an instance that is still null, which is why this wait comes
        // first: the next line dereferences the instance.
        run.Host.WaitUntil(() => MyPuzzlesScreen.instance is { IsOpen: true }, "my puzzles to open");
        run.Host.WaitUntilStill(MyPuzzlesScreen.instance!.Node);
    }

    /// <summary>
    /// A fixed path, so two runs in one test share the same stored boards. It lies one level below
    /// the pictures that Picture writes, which keeps those out of the puzzle folder until a test
    /// puts them there.
    /// </summary>
    private string DataDir => Path.Combine(_dir, "data");

    /// <summary>
    /// The caller owns the run and must dispose it. Each run gets a new PuzzleMaker, so boards can
    /// pass from one run to the next only through DataDir.
    /// </summary>
    private GameRun Start() =>
        new GameRun(new GameOptions { DeveloperKeys = true, PuzzleMaker = new PuzzleMaker(AssetPaths.Root) }, dataDir: DataDir).Boot();

    /// <summary>A green pear on a see-through background, written under the given name.</summary>
    private string Picture(string name)
    {
        // The shape spans x 22 to 138 and y 10 to 193 of the 160 by 200 picture. Its three parts
        // overlap and none touches the border, so the result is a single outline with clear space
        // around it.
        using var bitmap = new SKBitmap(new SKImageInfo(160, 200, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            using var green = new SKPaint { Color = new SKColor(0x7C, 0xC0, 0x3A), IsAntialias = true };
            using var brown = new SKPaint { Color = new SKColor(0x6A, 0x40, 0x20), IsAntialias = true };
            canvas.DrawCircle(80, 135, 58, green);
            canvas.DrawCircle(80, 75, 36, green);
            canvas.DrawRect(74, 10, 12, 36, brown);
        }
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        // The name matters beyond the path, since the hint is made from it: my_pear.png gives MY
        // PEAR.
        var file = Path.Combine(_dir, name);
        File.WriteAllBytes(file, data.ToArray());
        return file;
    }

    /// <summary>Runs frames until the condition holds: boards are made on a worker, in real time, however fast the frames go.</summary>
    private static bool WaitFor(GameRun run, Func<bool> condition, double seconds = 30)
    {
        // The limit is wall-clock time, because game time runs as fast as frames are called and
        // says nothing about the worker. A condition that already holds returns true without
        // running a frame, and a timeout returns false so that the caller can word the failure.
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > until) return false;
            run.Host.RunFrame();
            // Gives the worker real time between frames.
            Thread.Sleep(2);
        }
        return true;
    }

    /// <summary>
    /// Waits until a queued picture has been made and its level built, and checks on the way that
    /// the banner was shown.
    /// </summary>
    private static void WaitMade(GameRun run)
    {
        var bannerSeen = false;
        Assert.True(WaitFor(run, () =>
        {
            // The banner is up only during the making, so it is sampled at each poll and
            // remembered with |=. A single look at the end would miss it.
            bannerSeen |= PuzzleWorkshop.instance?.banner is { ActiveSelf: true } banner && banner.GetComponentsInChildren<UiText>().First().Text == MyPuzzles.Making;
            // Both halves are needed: IsMaking is also false before the drop has been picked up,
            // and only OwnPuzzleFile tells that the new board is in play.
            return !MyPuzzles.IsMaking && LevelManager.instance?.OwnPuzzleFile != null;
        }), "the dropped picture was never played");
        Assert.True(bannerSeen, "no banner while the board was made");
        WaitBuilt(run);
    }

    [Fact]
    public void ADroppedPictureIsPlayedToItsRewardAndTheLevelsGoOnAsBefore()
    {
        using var run = Start();
        // a boss counter: the board played here must not take the boss's place or pass it
        DataStorage.SetCurrentLevel(LevelsData.bossInterval);
        DataStorage.SetBossLevelPassed(false);
        Reload(run);
        Assert.True(Level._isBossLevel);
        // A tuple compares by value, so one Assert.Equal at the end covers all five stored values.
        // It is taken after the reload, when the boss level is in place.
        var before = (DataStorage.GetCurrentLevel(), DataStorage.IsBossLevelPassed(), DataStorage.IsBonusLevelPassed(), DataStorage.GetCurrentLevelIndex(), DataStorage.GetCurrentKeys());

        FileDrops.Queue(Picture("my_pear.png"));
        WaitMade(run);
        Assert.False(Level._isBossLevel);
        Assert.Equal("FIND MY PEAR", Level.hintText!.Text);
        Assert.Contains(MyPuzzles.Boards, b => b.File == Level.OwnPuzzleFile);

        // Read once the board is up and before it is solved, so the difference later is the reward
        // alone.
        var gems = DataStorage.GetCurrentGems();
        FindAndBurst(run);
        Assert.True(Level.success);
        run.Host.WaitUntilShown(Level.noThanksButton);
        Assert.True(Level.noThanksButton!.Node.ActiveInHierarchy, "no reward panel");
        // Kept before the tap, because the tap leads on to another level and the expected sum must
        // not depend on what that leaves in collectedGems.
        var paid = Puzzle.collectedGems;
        run.Host.Tap(Level.noThanksButton!.Node);
        // Waits for any change, not for the right sum, so a wrong payment fails in the next line
        // with its numbers and not as a timeout.
        run.Host.WaitUntil(() => DataStorage.GetCurrentGems() != gems, "the reward to be paid");
        Assert.True(paid > 0 && DataStorage.GetCurrentGems() == gems + paid, $"paid {paid}, gems {gems} -> {DataStorage.GetCurrentGems()}");

        // the next level is the one that was due: the boss, at the same counter
        Assert.True(run.Host.RunUntil(() => LevelManager.instance is { success: false, OwnPuzzleFile: null }, 10));
        WaitBuilt(run);
        Assert.True(Level._isBossLevel);
        Assert.Equal(before, (DataStorage.GetCurrentLevel(), DataStorage.IsBossLevelPassed(), DataStorage.IsBonusLevelPassed(), DataStorage.GetCurrentLevelIndex(), DataStorage.GetCurrentKeys()));
    }

    /// <summary>
    /// The extension decides how the text is read, and so which message comes: as a picture for
    /// .png, as a finished board for .glb.
    /// </summary>
    [Theory]
    [InlineData("notes.png", "Dear diary", "THIS FILE IS NOT A PICTURE")]
    [InlineData("board.glb", "glTF and then nothing", "THIS BOARD CANNOT BE PLAYED")]
    public void ABadDropShowsItsMessageAndChangesNothingElse(string name, string content, string message)
    {
        using var run = Start();
        // Held so that Assert.Same can show the level was not loaded again.
        var level = Level;
        var file = Path.Combine(_dir, name);
        File.WriteAllText(file, content);
        FileDrops.Queue(file);
        Assert.True(WaitFor(run, () => PuzzleWorkshop.instance?.ShownMessage != null));
        Assert.Equal(message, PuzzleWorkshop.instance!.ShownMessage);
        Assert.Same(level, LevelManager.instance);
        Assert.Null(Level.OwnPuzzleFile);
        Assert.Empty(MyPuzzles.Boards);
        // A missing folder and an empty one both pass. The && also keeps the enumeration from
        // running on a missing folder, where it would throw.
        Assert.False(Directory.Exists(MyPuzzles.Folder) && Directory.EnumerateFileSystemEntries(MyPuzzles.Folder).Any());
        // the message goes by itself
        run.Host.RunSeconds(PuzzleWorkshop.MessageSeconds + 0.2f);
        Assert.Null(PuzzleWorkshop.instance.ShownMessage);
    }

    [Fact]
    public void MyPuzzlesKeepsItsBoardsAcrossARestartAndItsBackKeyClosesTheInnerPanelFirst()
    {
        // a picture put into the folder before the start becomes a board there
        Directory.CreateDirectory(Path.Combine(DataDir, MyPuzzles.FolderName));
        File.Move(Picture("garden_pear.png"), Path.Combine(DataDir, MyPuzzles.FolderName, "garden_pear.png"));
        // The block ends the first game before the second starts on the same folder.
        using (var first = Start())
        {
            Assert.True(WaitFor(first, () => MyPuzzles.Boards.Count == 1), "the picture in the folder was not made");
            Assert.True(File.Exists(Path.Combine(DataDir, MyPuzzles.FolderName, "used", "garden_pear.png")));
        }

        using var run = Start();
        Assert.True(WaitFor(run, () => MyPuzzles.Boards.Count == 1));
        var board = MyPuzzles.Boards[0];
        Assert.Equal("GARDEN PEAR", board.Hint);
        run.Host.Tap("MyPuzzlesButton");
        WaitOpen(run);
        var screen = MyPuzzlesScreen.instance!;
        Assert.True(screen.IsOpen);
        Assert.True(screen.tiles[0].Node.ActiveInHierarchy);
        Assert.False(screen.emptyText!.ActiveSelf);

        // the hint editor: letters and the rubber, saved into the board file
        run.Host.Tap(screen.tiles[0].Node.Children.First(c => c.Name == "EditHint0"));
        Assert.True(screen.hintEditor!.ActiveSelf);
        // Four deletes turn GARDEN PEAR into GARDEN with its trailing space, and the other keys
        // add OUR, a space and PEAR.
        foreach (var key in new[] { "KeyDelete", "KeyDelete", "KeyDelete", "KeyDelete", "KeyO", "KeyU", "KeyR", "KeySpace", "KeyP", "KeyE", "KeyA", "KeyR" })
            run.Host.Tap(key);
        Assert.Equal("GARDEN OUR PEAR", screen.Draft);
        // the keyboard types too: letters in capitals, Backspace deletes, anything else is left out
        Assert.True(Input.TextEntry);
        // Traced: s gives PEARS, the backspace takes it off again, 7 is dropped, and the last s
        // gives PEARS.
        foreach (var c in "s\b7s") Input.QueueTyped(c);
        run.Host.RunFrame();
        Assert.Equal("GARDEN OUR PEARS", screen.Draft);
        // Leaving by the back key drops the draft. The hint saved further down is GARDEN PEAR X,
        // with no trace of OUR.
        run.Host.PressBack();
        Assert.False(screen.hintEditor.ActiveSelf);
        // TextEntry is let go in the frame after the editor closes, so it is read only after one
        // more frame.
        run.Host.RunFrame();
        Assert.False(Input.TextEntry, "the keyboard stays with the closed hint editor");
        Assert.True(screen.IsOpen);
        run.Host.Tap(screen.tiles[0].Node.Children.First(c => c.Name == "EditHint0"));
        run.Host.Tap("KeySpace");
        run.Host.Tap("KeyX");
        // Enter saves, as the keyboard's way to the editor's main button
        Input.QueueKey(Input.EnterKey);
        run.Host.RunFrame();
        Assert.False(screen.hintEditor.ActiveSelf);
        MyPuzzles.Drain();
        // A new PuzzleMaker reads the hint from the file, so the check does not rest on what the
        // screen holds in memory.
        Assert.Equal("GARDEN PEAR X", new PuzzleMaker(AssetPaths.Root).Describe(board.File).Hint);
        Assert.Equal("GARDEN PEAR X", screen.hints[0].Text);

        // a long press asks before it deletes; the back key and KEEP keep the board
        var at = UiSystem.CanvasToScreen(screen.tiles[0].Node.GetComponent<UiRect>()!.ScreenRect.Center);
        // The point is the tile's centre, converted from canvas to screen coordinates because the
        // pointer calls take the latter.
        Hold(run, at);
        Assert.True(screen.deleteQuestion!.ActiveSelf);
        run.Host.PressBack();
        Assert.False(screen.deleteQuestion.ActiveSelf);
        Assert.True(screen.IsOpen);
        Assert.True(File.Exists(board.File));
        Hold(run, at);
        run.Host.Tap("DeleteYesButton");
        // Nothing is awaited after the tap, so the file, the list entry and the tile must be gone
        // by the time Tap returns.
        Assert.False(File.Exists(board.File));
        Assert.Empty(MyPuzzles.Boards);
        Assert.True(screen.emptyText.ActiveSelf);
        Assert.False(screen.tiles[0].Node.ActiveSelf);

        // its own BACK leads back, and so does the back key
        run.Host.Tap("MyPuzzlesBackButton");
        run.Host.WaitUntilStill(screen.Node);
        Assert.False(screen.IsOpen);
        run.Host.Tap("MyPuzzlesButton");
        WaitOpen(run);
        run.Host.PressBack();
        run.Host.WaitUntilStill(screen.Node);
        Assert.False(screen.IsOpen);
        Assert.Empty(GameScreenManager.instance!.screenList);
    }

    [Fact]
    public void ATappedTileIsPlayed()
    {
        var maker = new PuzzleMaker(AssetPaths.Root);
        // Made directly before the start, so the board is already in the folder at boot. The
        // returned path then identifies the level that the tile opens.
        var file = maker.Make(Picture("my_pear.png"), Path.Combine(DataDir, MyPuzzles.FolderName));
        using var run = Start();
        Assert.True(WaitFor(run, () => MyPuzzles.Boards.Count == 1));
        run.Host.Tap("MyPuzzlesButton");
        WaitOpen(run);
        // a short tap plays: the hold that deletes is not reached
        run.Host.Tap(MyPuzzlesScreen.instance!.tiles[0].Node);
        Assert.True(run.Host.RunUntil(() => LevelManager.instance?.OwnPuzzleFile == file, 5));
        Assert.False(MyPuzzlesScreen.instance!.deleteQuestion!.ActiveSelf);
    }

    /// <summary>
    /// A page holds nine tiles, so ten boards fill the first and leave one on the second.
    /// </summary>
    [Fact]
    public void TenBoardsTakeTwoPages()
    {
        var folder = Path.Combine(DataDir, MyPuzzles.FolderName);
        var made = new PuzzleMaker(AssetPaths.Root).Make(Picture("my_pear.png"), folder);
        // Copying one board nine times saves making each of them. The contents are equal and only
        // the names differ, so this also needs equal boards to be listed separately.
        for (var i = 1; i < 10; i++) File.Copy(made, Path.Combine(folder, "shared-" + i + ".glb"));
        using var run = Start();
        Assert.True(WaitFor(run, () => MyPuzzles.Boards.Count == 10));
        run.Host.Tap("MyPuzzlesButton");
        WaitOpen(run);
        var screen = MyPuzzlesScreen.instance!;
        Assert.All(screen.tiles, t => Assert.True(t.Node.ActiveSelf));
        Assert.Equal("1 / 2", screen.pageText!.Text);
        Assert.False(screen.previousButton!.ActiveSelf);
        run.Host.Tap("NextPageButton");
        Assert.Equal("2 / 2", screen.pageText.Text);
        // The same tiles serve both pages: on the second, one stays active and the other eight are
        // switched off.
        Assert.Equal(1, screen.tiles.Count(t => t.Node.ActiveSelf));
        Assert.False(screen.nextButton!.ActiveSelf);
        run.Host.Tap("PreviousPageButton");
        Assert.Equal(9, screen.tiles.Count(t => t.Node.ActiveSelf));
    }

    /// <summary>
    /// Presses at a screen point for 0.1 s longer than the hold limit without moving, then runs two
    /// frames so that the release is handled before the caller checks anything.
    /// </summary>
    private static void Hold(GameRun run, Vector2 at)
    {
        run.Host.PointerDown(at);
        run.Host.RunSeconds(MyPuzzlesScreen.HoldSeconds + 0.1f);
        run.Host.PointerUp(at);
        run.Host.RunFrames(2);
    }
}
