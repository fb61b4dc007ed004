using System.Diagnostics;
using System.Globalization;

namespace Zonkle.Desktop;

/// <summary>
/// For an autoplayed window run: the worst frame seen on each screen (after warm-up, and apart
/// from the frames that load a scene, which count for the level change) and the memory held,
/// printed as a "bench: autoplay" line every <see cref="Every"/> levels.
/// </summary>
internal sealed class AutoplayReport(int warmUp)
{
    public const int Every = 30;
    private const int FramesAfterLoad = 20;

    private readonly Dictionary<string, double> _worst = new();
    private int _frames, _levels, _sinceLoad = int.MaxValue;
    private object? _scene;

    public int Levels => _levels;

    /// <summary>What the renderer keeps, added to each line: a cache that grows with the levels shows here.</summary>
    public Func<string>? Census { get; set; }

    /// <summary>Counts one drawn frame on the named screen; <paramref name="sceneName"/> is the scene it belongs to.</summary>
    public string? Add(double ms, object? scene, string sceneName, string screen)
    {
        _frames++;
        string? line = null;
        if (!ReferenceEquals(scene, _scene))
        {
            // the first game scene is the start; every later one follows a finished level or a visit
            if (_scene != null && sceneName == ZonkleGame.GameScene && ++_levels % Every == 0) line = Line();
            _scene = scene;
            _sinceLoad = 0;
        }
        if (_frames <= warmUp) return line;
        var key = _sinceLoad < FramesAfterLoad ? "level change" : screen;
        _sinceLoad++;
        _worst[key] = Math.Max(_worst.GetValueOrDefault(key), ms);
        return line;
    }

    public string Line()
    {
        using var self = Process.GetCurrentProcess();
        // no forced collection: it would show as a hitch in the figures themselves
        var managed = GC.GetGCMemoryInfo().HeapSizeBytes / (1024.0 * 1024.0);
        var text = string.Create(CultureInfo.InvariantCulture,
            $"bench: autoplay {_levels} levels, frame {_frames}: resident {self.WorkingSet64 / (1024.0 * 1024.0):F0} MB, managed {managed:F0} MB ({MemorySplit.Line()}); worst frame per screen:");
        if (Census != null) text += " kept: " + Census() + ";";
        foreach (var (screen, ms) in _worst.OrderByDescending(p => p.Value))
            text += string.Create(CultureInfo.InvariantCulture, $" {screen} {ms:F1} ms;");
        return text;
    }
}
