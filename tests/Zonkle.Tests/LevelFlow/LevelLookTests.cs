using System.Numerics;
using Zonkle.Platform;
using static Zonkle.Tests.LevelDriver;

namespace Zonkle.Tests.LevelFlow;

/// <summary>What a player must be able to read on the board and the level screen.</summary>
[Collection("Statics")]
public sealed class LevelLookTests
{
    private static GameRun Start(int counter = 0)
    {
        var run = new GameRun().Boot();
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

    private static bool RimShown(PuzzleShape p) => p.Node.Children.Any(c => c.Name == "Selection Rim" && c.ActiveSelf);

    [Fact]
    public void ASelectedPieceRisesWithARimUntilDeselectedOrRevealed()
    {
        using var run = Start();
        var piece = Main.First();
        var rest = piece.Node.LocalPosition;
        Tap(run, piece);
        run.Host.RunSeconds(0.4f);
        Assert.Equal(PuzzleShape.SelectedLift, piece.SelectionLift);
        var camera = Level.gameCamera!.Node.Position;
        Assert.True(Vector3.Distance(piece.Node.Position, camera) < Vector3.Distance(Vector3.Transform(rest, piece.Node.Parent!.WorldMatrix), camera),
            "the selected piece did not come toward the camera");
        Assert.True(RimShown(piece));
        var neighbour = Decoys.First();
        Assert.False(RimShown(neighbour));

        Tap(run, piece);
        run.Host.RunSeconds(0.4f);
        Assert.Equal(0, piece.SelectionLift);
        Assert.False(RimShown(piece));
        Assert.True(Vector3.Distance(rest, piece.Node.LocalPosition) < 1e-4f, "the piece did not return to its place");

        // the found figure shows its colours in place: no lift, no rim
        SelectFigure(run);
        Assert.True(Level.success);
        run.Host.RunSeconds(0.5f);
        Assert.All(Main, p => Assert.False(RimShown(p) || p.SelectionLift > 0));
    }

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
}
