using Zonkle.Platform;

namespace Zonkle;

/// <summary>
/// The makers' "open this screen at start" option. Each feature registers how to reach its screen
/// with the state it needs; the game scene runs the request once, on its first level.
/// </summary>
public static class DevOpen
{
    /// <summary>Every name the option takes; a feature that is not built yet simply logs.</summary>
    public static readonly string[] Names =
    {
        "collection", "chest", "fillbox", "bonus", "daily", "reminders", "rate", "gallery",
        "achievements", "memory", "settings", "consent", "hit", "reward", "notification", "fullbox", "video",
        "chestspent", "memoryreward", "galleryrow",
    };

    public static string NamesText => string.Join(", ", Names);

    public static bool IsKnown(string name) => Array.IndexOf(Names, name) >= 0;

    private static readonly Dictionary<string, Action<LevelManager>> Openers = new(StringComparer.Ordinal);
    private static bool _done;

    /// <summary>True once a requested screen has been opened (the frame figures time its opening).</summary>
    public static bool Opened { get; private set; }

    /// <summary>Registers the action that opens a screen; called from the feature's own code.</summary>
    public static void Register(string name, Action open) => Openers[name] = _ => open();

    /// <summary>Registers an opener that works on the level screen it is run from.</summary>
    public static void Register(string name, Action<LevelManager> open) => Openers[name] = open;

    /// <summary>Runs the requested opener once per run (called when the game scene's level has started).</summary>
    public static void RunPending(LevelManager level)
    {
        if (_done) return;
        _done = true;
        var name = ZonkleGame.Options.Open;
        if (name == null) return;
        if (Openers.TryGetValue(name, out var open))
        {
            Log.Info("Makers' option: opening " + name);
            open(level);
            Opened = true;
        }
        else Log.Warning("Makers' option: no screen named " + name + " is available");
    }

    /// <summary>Runs another screen's opener (an opener that plays on from that screen).</summary>
    internal static void Open(string name, LevelManager level)
    {
        if (Openers.TryGetValue(name, out var open)) open(level);
    }

    public static void ResetStatics()
    {
        _done = false;
        Openers.Clear(); // each scene registers its own again; old ones hold the last scene's panels
        Opened = false;
    }
}
