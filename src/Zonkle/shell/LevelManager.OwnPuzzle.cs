using Zonkle.Platform;

namespace Zonkle;

/// <summary>A level that plays one of MY PUZZLES: a normal Easy level that leaves the level sequence as it was.</summary>
public partial class LevelManager
{
    /// <summary>The own board this level plays, or null for the game's own level.</summary>
    public string? OwnPuzzleFile { get; private set; }

    /// <summary>A player's own board: it plays on without touching the sequence, rewards or reports of the levels.</summary>
    internal bool PlaysOwnPuzzle => OwnPuzzleFile != null;

    private void TakeOwnPuzzle()
    {
        OwnPuzzleFile = MyPuzzles.PlayNext;
        MyPuzzles.PlayNext = null;
        if (OwnPuzzleFile == null) return;
        _isBossLevel = false;
        _isBonusLevel = false;
    }

    private bool LoadOwnPuzzle()
    {
        try
        {
            GltfLoader.ReleaseAll();
            puzzleObject = PuzzleTemplates.InstantiateFile(OwnPuzzleFile!, puzzleContainer!);
            return true;
        }
        catch (InvalidDataException e)
        {
            // the file went away or was damaged since it was listed: the game's own level is played
            Log.Warning("Own puzzle '" + OwnPuzzleFile + "' could not be loaded (" + e.Message + "); playing the level");
            MyPuzzles.Message = "THIS BOARD CANNOT BE PLAYED";
            OwnPuzzleFile = null;
            ChoosePuzzle();
            return false;
        }
    }
}
