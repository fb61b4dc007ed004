/*
 * Runs one benchmark, the soak or the data folder seeding, picked by the first argument, and
 * returns its exit code: 0 for success, 1 for a failed run, 2 for wrong usage. The local functions
 * below share args, the invariant culture and the chosen device, which are set before the switch
 * calls any of them. Load and Soak start a headless game through NewHost on a new temporary
 * folder, while Seed writes to a folder the caller names and keeps it. Store opens the preferences
 * store without a game, and Parse calls the model loader directly.
 */
using System.Diagnostics;
using System.Globalization;
using Zonkle;
using Zonkle.Platform;

// Benchmarks and the long autoplay soak; each prints its figures.
var command = args.Length > 0 ? args[0] : "all";
var levels = IntOption("--levels", 300);
var runs = IntOption("--runs", 40);
// Figures print with a decimal point whatever the machine's locale.
var inv = CultureInfo.InvariantCulture;
// "--device android" or "ios" runs the soak as an emulated phone: reports, haptics and rewarded videos
var device = Array.IndexOf(args, "--device") is var di and >= 0 && di + 1 < args.Length
    ? args[di + 1] switch { "android" => DevicePlatform.Android, "ios" => DevicePlatform.IOS, _ => DevicePlatform.Desktop }
    : DevicePlatform.Desktop;


switch (command)
{
    case "soak": return Soak(levels);
    case "load": return Load(runs);
    case "store": return Store();
    case "parse": return Parse(runs);
    case "seed": return Seed();
    case "crash": return Zonkle.Bench.CrashSoak.Run(args);
    case "picture": return Zonkle.Bench.PictureBench.Run(args);
    case "frame" or "bare-loop": return Zonkle.Bench.FrameBench.Run(command, args);
    case "all":
        // The single | does not short-circuit, so each benchmark runs even after a failure, and a
        // 1 from any of them survives into the exit code.
        var code = Load(runs) | Store();
        return code | Soak(levels);
    default:
        Console.Error.WriteLine("usage: Zonkle.Bench [soak|load|store|all] [--levels N] [--runs N]");
        return 2;
}

// Takes the word after the first match of name: "--levels 50" gives 50, while a missing option, a
// missing value or "--levels abc" gives the fallback.
int IntOption(string name, int fallback)
{
    var i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : fallback;
}

string? StringOption(string name)
{
    var i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
}

// Only builds a unique path and creates nothing on disk, which is why Store makes the folder
// itself.
string NewDataDir() => Path.Combine(Path.GetTempPath(), "zonkle-bench-" + Guid.NewGuid().ToString("N"));

// The seed is fixed so that runs start alike. Load passes autoplay false because it changes levels
// itself by key.
HeadlessHost NewHost(string dir, bool autoplay) => new(new EngineConfig
{
    DataDir = dir,
    Device = device,
    Seed = 11,
    LogToConsole = false,
    RemoteConfigJson = "{}",
    OpenStore = SqlitePreferencesStore.Open,
}, () => ZonkleGame.Install(new GameOptions { Autoplay = autoplay }));

double ResidentMb()
{
    // The first collection queues finalizable objects, the wait lets their finalizers run, and the
    // second frees what they held. Without this, garbage would count as growth between two
    // readings.
    GC.Collect();
    GC.WaitForPendingFinalizers();
    GC.Collect();
    using var p = Process.GetCurrentProcess();
    p.Refresh();
    return p.WorkingSet64 / 1024.0 / 1024.0;
}

// Lets the bot play until count levels are finished, and succeeds only if no invariant broke and
// no error was logged.
int Soak(int count)
{
    var dir = NewDataDir();
    var clock = Stopwatch.StartNew();
    double? mem10 = null;
    using (var host = NewHost(dir, autoplay: true))
    using (var soak = new AutoplaySoak())
    {
        var lastReport = 0;
        while (soak.LevelsFinished < count)
        {
            // The limit of 600 applies to each wait for another finished level, not to the whole
            // soak, so a long run passes as long as it keeps advancing.
            if (!host.RunUntil(() => soak.LevelsFinished > lastReport, 600))
            {
                Console.WriteLine($"soak: stuck after {soak.LevelsFinished} levels at counter {DataStorage.GetCurrentLevel()} in {host.SceneName}");
                return 1;
            }
            lastReport = soak.LevelsFinished;
            // Taken once as the baseline for the final reading; with "--levels 5" it stays null
            // and prints as nothing.
            if (lastReport == 10) mem10 = ResidentMb();
        }
        var mem = ResidentMb();
        Console.WriteLine(string.Create(inv,
            $"soak on {device}: {soak.LevelsFinished} levels (bosses {soak.BossLevels}, gallery {soak.GalleryVisits}, chest rooms {soak.ChestRooms}, fill boxes {soak.FillBoxes}, collection visits {soak.CollectionVisits}, draws {soak.CollectionDraws}, weapon picks {soak.WeaponPicks}, skins owned {AutoplaySoak.OwnedSkins}/{ThemePreset.PresetCount}), counter {DataStorage.GetCurrentLevel()}, gems {DataStorage.GetCurrentGems()}, keys {DataStorage.GetCurrentKeys()}"));
        Console.WriteLine(string.Create(inv,
            $"soak: {GameTime.Time:F0} s of game time in {clock.Elapsed.TotalSeconds:F1} s; resident memory after 10 levels {mem10:F0} MB, after {soak.LevelsFinished} levels {mem:F0} MB"));
        PrintMetaFigures(soak);
        Console.WriteLine("soak: " + soak.RewardFigures);
        Console.WriteLine(soak.Problems.Count == 0 ? "soak: every invariant held" : "soak: PROBLEMS\n  " + string.Join("\n  ", soak.Problems));
        var errors = Log.Entries.Count(e => e.Level == LogLevel.Error);
        Console.WriteLine($"soak: {errors} errors logged");
        try { Directory.Delete(dir, true); } catch (IOException) { }
        return soak.Problems.Count == 0 && errors == 0 ? 0 : 1;
    }
}

// memory puzzles, achievements and settings played by the bot
void PrintMetaFigures(AutoplaySoak soak)
{
    // Without a bot instance its two counts print as 0.
    var bot = AutoPlayer.instance;
    Console.WriteLine(string.Create(inv,
        $"soak: memory puzzles {soak.MemoryWins + soak.MemoryLosses} (won {soak.MemoryWins}, lost {soak.MemoryLosses}), achievement rewards collected {bot?.AchievementsCollected ?? 0}, settings switches tapped {bot?.SettingsToggles ?? 0}, AD PARTY steps {DataStorage.GetAchievementProgressSteps("AD PARTY")}, REAL BLAST! stage {DataStorage.GetAchievementProgressStage("REAL BLAST!")} steps {DataStorage.GetAchievementProgressSteps("REAL BLAST!")}"));
}

int Load(int n)
{
    var dir = NewDataDir();
    using var host = NewHost(dir, autoplay: false);
    host.RunUntil(() => SceneManager.Current?.Name == ZonkleGame.GameScene, 10);
    host.RunFrames(5);
    var times = new List<double>();
    var tiers = new[] { 0, 5, 20, 40, 70, 95, 150, 200 };
    // The first five rounds are warm-up and are not recorded. With 40 runs, rounds 5 to 44 count,
    // so each of the eight counters is measured five times.
    for (var i = 0; i < n + 5; i++)
    {
        DataStorage.SetCurrentLevel(tiers[i % tiers.Length]);
        DataStorage.SetBossLevelPassed(1);
        // Index -1 names no particular template; Seed passes the same when no tier is given.
        DataStorage.SetCurrentLevelIndex(-1, LevelManager.DifficultyTypes.VeryEasy);
        // Kept so the timed loop can tell the new scene's manager from the old one, which already
        // has a puzzleObject.
        var before = LevelManager.instance;
        Input.QueueKey("N");
        host.RunFrame();
        // the load happens between frames; time the frame that builds the scene and starts the level
        var sw = Stopwatch.StartNew();
        while (LevelManager.instance == before || LevelManager.instance?.puzzleObject == null) host.RunFrame();
        sw.Stop();
        if (i >= 5) times.Add(sw.Elapsed.TotalMilliseconds);
        host.RunFrames(3);
    }
    // Sorted so the figures can be read by position: of 40 times, the median is index 20, p90
    // index 36 and the maximum the last.
    times.Sort();
    Console.WriteLine(string.Create(inv,
        $"load: \"Game Scene\" with a fresh level, {times.Count} loads over all tiers: median {times[times.Count / 2]:F2} ms, p90 {times[(int)(times.Count * 0.9)]:F2} ms, max {times[^1]:F2} ms (60 Hz frame: 16.67 ms)"));
    // the data files, written as the game writes them (temporary file, fsync, rename, fsync the folder)
    var levels = LevelsData.CreateFresh();
    var gallery = Enumerable.Range(0, 57).Select(i => new GalleryItem(i % 2 == 0)).ToList();
    var w = new List<double>();
    var r = new List<double>();
    var g = new List<double>();
    // The save comes before the load in each round, so there is always a file to read. All 60
    // rounds count, and the median keeps a few slow ones from moving the figure.
    for (var i = 0; i < 60; i++)
    {
        var sw = Stopwatch.StartNew();
        DataStorage.SavePlayedLevels(levels);
        w.Add(sw.Elapsed.TotalMilliseconds);
        sw.Restart();
        _ = DataStorage.LoadPlayedLevels();
        r.Add(sw.Elapsed.TotalMilliseconds);
        sw.Restart();
        GalleryDataStorage.Save(gallery);
        g.Add(sw.Elapsed.TotalMilliseconds);
    }
    w.Sort(); r.Sort(); g.Sort();
    Console.WriteLine(string.Create(inv,
        $"files: levels.dat durable write median {w[w.Count / 2]:F2} ms, read {r[r.Count / 2]:F3} ms; gallery.dat (57 figures) durable write median {g[g.Count / 2]:F2} ms"));
    try { Directory.Delete(dir, true); } catch (IOException) { }
    return 0;
}

// Times the loading of up to n templates, one Preload call each.
int Parse(int n)
{
    var paths = Directory.GetFiles(Path.Combine(AssetPaths.Root, "Extra Puzzles"), "*.glb").Take(n).ToList();
    var times = new List<double>();
    foreach (var file in paths)
    {
        var asset = "Extra Puzzles/" + Path.GetFileName(file);
        var sw = Stopwatch.StartNew();
        GltfLoader.Preload(asset);
        sw.Stop();
        times.Add(sw.Elapsed.TotalMilliseconds);
        // Releasing happens after the clock stops, so it is not in the figure and loaded models do
        // not pile up.
        GltfLoader.ReleaseAll();
    }
    times.Sort();
    Console.WriteLine(string.Create(inv, $"parse: {times.Count} Extra templates: median {times[times.Count / 2]:F2} ms, max {times[^1]:F2} ms"));
    return 0;
}

// Prepares a data folder at a given counter, so a window run can start there (screenshots of later tiers).
int Seed()
{
    var i = Array.IndexOf(args, "--data-dir");
    if (i < 0 || i + 1 >= args.Length) { Console.Error.WriteLine("seed needs --data-dir DIR"); return 2; }
    var dir = args[i + 1];
    Directory.CreateDirectory(dir);
    var level = IntOption("--level", 0);
    using (var host = new HeadlessHost(new EngineConfig { DataDir = dir, Seed = 3, LogToConsole = false, RemoteConfigJson = "{}", OpenStore = SqlitePreferencesStore.Open },
               () => ZonkleGame.Install(new GameOptions())))
    {
        // The values below are set once the game scene is up, so they come after whatever start-up
        // stores.
        host.RunUntil(() => SceneManager.Current?.Name == ZonkleGame.GameScene, 10);
        DataStorage.SetCurrentLevel(level);
        DataStorage.SetBossLevelPassed(IntOption("--boss-passed", 1));
        // "--bosses N": N figures won for the gallery (none newly, which would open the gallery at start)
        for (var won = IntOption("--bosses", 0); DataStorage.GetUnlockedBossCount() < won;) DataStorage.NewBossUnlocked(true);
        DataStorage.NewBossUnlocked(false);
        DataStorage.SetNotificationStatus();
        DataStorage.SetLastPlayedTime(DataStorage.PackLocalTime(Clock.Now));
        // "--tier Extra2 --index 2" starts the window on that template; "--skin N" wears board skin N
        var tier = StringOption("--tier") is { } t && Enum.TryParse<LevelManager.DifficultyTypes>(t, true, out var parsed)
            ? parsed : (LevelManager.DifficultyTypes?)null;
        // "--tier extra2 --index 2" passes 2 with Extra2, as case is ignored. Without a tier, or
        // with an unknown name, it passes -1 and --index has no effect.
        DataStorage.SetCurrentLevelIndex(tier == null ? -1 : IntOption("--index", 0), tier ?? LevelManager.DifficultyTypes.VeryEasy);
        // The default of -1 leaves the skin alone; otherwise it is unlocked before being selected.
        if (IntOption("--skin", -1) is var skin and >= 0)
        {
            DataStorage.UnlockPreset(skin);
            DataStorage.SetSelectedPreset(skin);
        }
    }
    Console.WriteLine($"seed: {dir} at counter {level}");
    return 0;
}

int Store()
{
    var dir = NewDataDir();
    Directory.CreateDirectory(dir);
    // The block closes the store before its folder is deleted.
    using (var store = SqlitePreferencesStore.Open(dir))
    {
        var sw = Stopwatch.StartNew();
        const int writes = 500;
        // The writes cycle over 20 keys, so each is overwritten 25 times and ends with a value
        // from 480 to 499.
        for (var i = 0; i < writes; i++) store.SetInt("zonkle.bench_" + (i % 20), i);
        sw.Stop();
        var perWrite = sw.Elapsed.TotalMilliseconds / writes;
        sw.Restart();
        long sum = 0;
        // Summing and printing the values gives the reads a use, so they cannot be dropped as dead
        // code. One pass over the keys adds 9790, a thousand passes 9790000, and the printed
        // remainder is 3.
        for (var i = 0; i < 20000; i++) sum += store.GetInt("zonkle.bench_" + (i % 20), 0);
        sw.Stop();
        Console.WriteLine(string.Create(inv,
            $"store: durable preference write {perWrite:F3} ms each ({writes} writes), read {sw.Elapsed.TotalMilliseconds * 1000 / 20000:F2} µs each ({sum % 7})"));
    }
    try { Directory.Delete(dir, true); } catch (IOException) { }
    return 0;
}
