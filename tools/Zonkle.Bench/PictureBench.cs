/*
 * Times a picture file from being queued as a drop until the level manager holds a board made from
 * it. Every round starts its own headless game on its own temporary data folder, so no saved state
 * passes from one round to the next. A refused picture ends the whole command with code 1, and a
 * call without file names gives 2.
 */
using System.Diagnostics;
using System.Globalization;
using Zonkle.Platform;

namespace Zonkle.Bench;

/// <summary>
/// From a picture dropped on a running game to its board built as the level: the headless game,
/// so the figure is the making and the scene change, without a window's drawing.
/// </summary>
internal static class PictureBench
{
    public static int Run(string[] args)
    {
        var files = args.Skip(1).Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToList();
        if (files.Count == 0)
        {
            Console.Error.WriteLine("usage: Zonkle.Bench picture FILE...");
            return 2;
        }
        var inv = CultureInfo.InvariantCulture;
        foreach (var file in files)
        {
            var times = new List<double>();
            for (var round = 0; round < 3; round++)
            {
                var dir = Path.Combine(Path.GetTempPath(), "zonkle-bench-picture-" + Guid.NewGuid().ToString("N"));
                try
                {
                    using var host = new HeadlessHost(new EngineConfig { DataDir = dir, Seed = 3, LogToConsole = false, RemoteConfigJson = "{}", OpenStore = SqlitePreferencesStore.Open },
                        () => ZonkleGame.Install(new GameOptions { PuzzleMaker = new Boards.PuzzleMaker(AssetPaths.Root) }));
                    host.RunUntil(() => SceneManager.Current?.Name == ZonkleGame.GameScene, 10);
                    host.RunFrames(30);
                    // The clock starts only after the game scene and 30 more frames, which keeps
                    // start-up out of the figure.
                    var clock = Stopwatch.StartNew();
                    FileDrops.Queue(Path.GetFullPath(file));
                    // The pattern also fails while instance is null, so the loop rides out the
                    // scene change, and a level without OwnPuzzleFile does not end it.
                    while (LevelManager.instance is not { OwnPuzzleFile: not null, puzzleObject: not null } && clock.Elapsed.TotalSeconds < 30)
                    {
                        if (PuzzleWorkshop.instance?.ShownMessage is { } refused)
                        {
                            Console.WriteLine(Path.GetFileName(file) + ": refused, \"" + refused + "\"");
                            return 1;
                        }
                        host.RunFrame();
                        Thread.Sleep(1);
                    }
                    times.Add(clock.Elapsed.TotalMilliseconds);
                }
                finally
                {
                    // The host is disposed as the try block is left, so the game is closed before
                    // its folder goes.
                    try { Directory.Delete(dir, true); } catch (IOException) { }
                }
            }
            // Times stay in the order of the rounds, so a slower first one remains visible.
            Console.WriteLine(string.Create(inv, $"{Path.GetFileName(file)}: drop to board built {string.Join(" / ", times.Select(t => t.ToString("F0", inv)))} ms (3 fresh games)"));
        }
        return 0;
    }
}
