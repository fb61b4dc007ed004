namespace Zonkle;

/// <summary>
/// Makes boards from a player's pictures. The game only knows this interface: the desktop host and
/// the tests hand in the maker, so the game itself carries no picture decoders. Every call may take
/// a second or more and is made off the main thread.
/// </summary>
public interface IPuzzleMaker
{
    /// <summary>
    /// Turns a picture (or a board someone shared) into a board file in <paramref name="folder"/> and
    /// returns its path; the same picture always gives the same file. A file that cannot be used
    /// throws <see cref="PuzzleRefusedException"/> and leaves the folder as it was.
    /// </summary>
    string Make(string file, string folder);

    /// <summary>The hint and the revealed figure (a PNG, clear around the figure) of a board file.</summary>
    BoardSummary Describe(string boardFile);

    /// <summary>Writes a new hint into a board file.</summary>
    void SetHint(string boardFile, string hint);
}

public sealed record BoardSummary(string Hint, byte[]? Figure);

/// <summary>A picture or board the maker will not use; the message is shown to the player as it is.</summary>
public sealed class PuzzleRefusedException : Exception
{
    public PuzzleRefusedException(string message) : base(message) { }

    public PuzzleRefusedException(string message, Exception inner) : base(message, inner) { }
}
