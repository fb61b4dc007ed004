using System.Numerics;
using Zonkle.Platform;

namespace Zonkle.Tests;

/// <summary>Plays a level of a headless run through the pointer, as a player would.</summary>
public static class LevelDriver
{
    public static LevelManager Level => LevelManager.instance ?? throw new InvalidOperationException("no level");

    public static PuzzleObject Puzzle => Level.puzzleObject ?? throw new InvalidOperationException("no puzzle");

    /// <summary>A booted game on a built board, at the given counter (0: the first level as a new player meets it).</summary>
    public static GameRun StartLevel(int counter = 0, string? remoteConfig = null, DevicePlatform device = DevicePlatform.Desktop,
        Action? beforeStart = null, int seed = 7)
    {
        var run = new GameRun(remoteConfigJson: remoteConfig, device: device, beforeStart: beforeStart, seed: seed).Boot();
        if (counter != 0)
        {
            DataStorage.SetCurrentLevel(counter);
            Reload(run);
        }
        else
        {
            WaitBuilt(run);
        }
        return run;
    }

    /// <summary>Loads the game scene again (the makers' R) with what the store holds now, and waits for the board to build up.</summary>
    public static void Reload(GameRun run)
    {
        var loads = SceneManager.LoadCount;
        run.Host.PressKey("R");
        run.WaitForScene(ZonkleGame.GameScene, loads);
        WaitBuilt(run);
        CloseScreens(run);
    }

    /// <summary>Closes the panels that opened with the level (the daily reward from level 8 on), each until it has gone.</summary>
    public static void CloseScreens(GameRun run)
    {
        for (var i = 0; i < 5 && GameScreenManager.instance is { Top: { } top }; i++)
        {
            // a press in the level's first frames is dropped: press again until the panel leaves the stack
            run.Host.PressBack();
            run.Host.WaitUntil(() => GameScreenManager.instance?.Top != top || TryBackAgain(run), top.Name + " to leave");
            run.Host.WaitUntil(() => top.IsClosed, top.Name + " to close");
        }
    }

    private static bool TryBackAgain(GameRun run)
    {
        Input.QueueBackKey();
        return false;
    }

    /// <summary>Runs until the board has grown in and the level's key, if any, lies on it.</summary>
    public static void WaitBuilt(GameRun run) =>
        run.Host.WaitUntil(() => LevelManager.instance is { IsBuilt: true }, "the board to be built");

    public static Vector2 PointOn(PuzzleShape piece) =>
        AutoPlayer.TryScreenPoint(piece, out var p) ? p : throw new InvalidOperationException("no point hits " + piece.Node);

    public static void Tap(GameRun run, PuzzleShape piece)
    {
        // the level's key may lie over the piece: pick it up first, as a player would
        if (!AutoPlayer.TryScreenPoint(piece, out _) && Level.keyObject is { ActiveInHierarchy: true } key)
        {
            run.Host.TapScreen(Level.gameCamera!.WorldToScreenPoint(key.Position));
            run.Host.WaitUntil(() => !key.ActiveInHierarchy, "the key to be picked up");
        }
        run.Host.TapScreen(PointOn(piece));
    }

    public static IEnumerable<PuzzleShape> Main => Puzzle.PuzzleShapes.Where(p => p.isMainShape);

    public static IEnumerable<PuzzleShape> Decoys => Puzzle.PuzzleShapes.Where(p => !p.isMainShape);

    public static void SelectFigure(GameRun run)
    {
        foreach (var piece in Main.ToList())
            if (!piece.isSelected) Tap(run, piece);
    }

    /// <summary>One tap on the found figure (a point over one of its pieces).</summary>
    public static void HitFigure(GameRun run)
    {
        // a piece of the figure: a tap beside it strikes nothing
        run.Host.TapScreen(PointOnFigure());
        run.Host.RunSeconds(0.2f);
    }

    /// <summary>A screen point over a piece of the figure.</summary>
    public static Vector2 PointOnFigure()
    {
        foreach (var piece in Main.Where(p => !p.IsDestroyed))
            if (AutoPlayer.TryScreenPoint(piece, out var p)) return p;
        throw new InvalidOperationException("no point of the figure can be tapped");
    }

    public static void FindAndBurst(GameRun run)
    {
        SelectFigure(run);
        for (var i = 0; i < LevelManager.HitCount; i++) HitFigure(run);
        // the reward panel's claim shows once the burst has settled
        run.Host.RunSeconds(LevelManager.ClaimDelay);
    }
}
