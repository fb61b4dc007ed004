namespace Zonkle;

/// <summary>The steps of play that a watcher (the soak) counts.</summary>
public enum PlayEvent
{
    ChestRoomOpened,
    BoxRevealed,
    BestPrizeRevealed,
    FillBoxOpened,
    FillBoxRevealed,
    FillBoxKept,
    BonusSwept,
    BonusPaid,
    DailyClaimed,
    RatePromptShown,
    MemoryWon,
    MemoryLost,
}

public readonly record struct PlayLogEntry(PlayEvent What, int Value);

/// <summary>
/// What happened in play, written by the game and read by whoever attached the log. The game keeps
/// no listeners of its own this way, and with nothing attached a write costs one null test.
/// </summary>
public sealed class PlayLog
{
    private static PlayLog? _attached;

    private readonly List<PlayLogEntry> _entries = new();
    private readonly int[] _counts = new int[Enum.GetValues<PlayEvent>().Length];

    private PlayLog()
    {
    }

    /// <summary>A new log that the game writes to from now on, in place of any other.</summary>
    public static PlayLog Attach() => _attached = new PlayLog();

    /// <summary>The game stops writing to this log (another one attached since stays).</summary>
    public void Detach()
    {
        if (_attached == this) _attached = null;
    }

    public static void Write(PlayEvent what, int value = 0)
    {
        if (_attached is not { } log) return;
        log._entries.Add(new PlayLogEntry(what, value));
        log._counts[(int)what]++;
    }

    public IReadOnlyList<PlayLogEntry> Entries => _entries;

    public int Count(PlayEvent what) => _counts[(int)what];

    internal static void ResetStatics() => _attached = null;
}
