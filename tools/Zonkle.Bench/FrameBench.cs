/*
 * Measures how long the game's frames take beside those of a minimal raylib loop drawing the same
 * puzzle model. Compare prepares seeded data folders, builds a list of jobs, starts every job once
 * per round as a child process and reads its printed figures back with regular expressions;
 * PrintTable then sets the jobs against each other by key. The bare loop is this same program
 * started again with the bare-loop command. Two contracts hold it together: the printed lines must
 * match the patterns, and the job keys must match the names PrintTable looks up.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Zonkle.Bench;

/// <summary>
/// The game's frames against a bare raylib loop that draws the same template with a comparable lit
/// shader, seam bands, drop shadows, a backdrop and a small HUD, and every screen against the
/// level frame. Each run is its own process on the same display; the runs of a round alternate
/// their order from round to round, so every side meets the same machine noise, and each figure is
/// the median of the rounds' ratios. One table holds all of it; <c>--before DLL</c> runs an older
/// build of the game in the same rounds, beside this one.
/// </summary>
internal static partial class FrameBench
{
    /// <summary>
    /// Path below the asset root. It has to match TemplateName, because SeedArgs reads the tier and
    /// index for the main data folder out of it: tier Extra2, index 2.
    /// </summary>
    private const string Template = "Extra2 Puzzles/Puzzle_Extra2_2.glb";
    /// <summary>
    /// The bare loop leaves its first WarmUp frames out of its medians, so a run of 300 frames
    /// times 270 of them.
    /// </summary>
    private const int Width = 540, Height = 960, WarmUp = 30;
    // a screen opens this many frames after the first level starts: after the warm-up
    private const int OpenAfter = 60;
    /// <summary>
    /// Numbers printed here are read back by patterns that expect a decimal point, so a machine's
    /// regional format must not reach them.
    /// </summary>
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static int Run(string command, string[] args) => command == "bare-loop" ? BareLoop(args) : Compare(args);

    private static int Option(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        // A missing, unreadable, zero or negative value falls back without a message, so --rounds
        // 0 runs the default number.
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, Inv, out var v) && v > 0 ? v : fallback;
    }

    private static string? Text(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    // ---- the side-by-side command ----

    /// <summary>What one run printed; NaN where it printed nothing of the kind.</summary>
    private sealed class Figures
    {
        /// <summary>
        /// NaN rather than zero marks a missing figure: Median and Worst leave it out, and the
        /// table shows a dash when nothing is left.
        /// </summary>
        public double Frame = double.NaN, Cpu = double.NaN, Work = double.NaN, Draws = double.NaN, FirstFrame = double.NaN, FirstBoard = double.NaN, Worst = double.NaN;
        public double ChangeMedian = double.NaN, ChangeMax = double.NaN;
        public double Selecting = double.NaN, Hitting = double.NaN, BurstMedian = double.NaN, BurstMax = double.NaN;
        public double OpeningWorst = double.NaN, Opened = double.NaN, OpenedCpu = double.NaN;
    }

    /// <summary>
    /// Both the game and BareLoop print this line, and a run without it makes Compare stop. A
    /// change to its wording has to be made on both sides.
    /// </summary>
    [GeneratedRegex(@"bench: frame median (?<f>[\d.]+) ms; cpu (?<c>[\d.]+) ms/frame; mesh draws (?<d>[\d.]+); first frame (?<s>[\d.]+) ms; first board frame (?<b>[\d.]+) ms")]
    private static partial Regex FiguresLine();

    /// <summary>
    /// The dot does not cross a line break, so both figures must stand on one line. The bare loop's
    /// work line has no worst frame, so Work and Worst stay NaN for it.
    /// </summary>
    [GeneratedRegex(@"work median (?<w>[\d.]+) ms.*frame median [\d.]+ ms, worst (?<x>[\d.]+) ms")]
    private static partial Regex WorkLine();

    [GeneratedRegex(@"bench: level changes (?<n>\d+): worst frame median (?<m>[\d.]+) ms, max (?<x>[\d.]+) ms")]
    private static partial Regex LevelLine();

    [GeneratedRegex(@"bench: phases: selecting median (?<s>[\d.]+) ms, hitting median (?<h>[\d.]+) ms; bursts \d+: worst frame median (?<m>[\d.]+) ms, max (?<x>[\d.]+) ms")]
    private static partial Regex PhaseLine();

    [GeneratedRegex(@"bench: opened screen: opening worst frame (?<o>[\d.]+) ms; then frame median (?<f>[\d.]+) ms; cpu (?<c>[\d.]+) ms/frame")]
    private static partial Regex OpenedLine();

    /// <summary>
    /// Each pattern is tried on its own over the whole output, so a run that prints only some of
    /// the lines fills only those fields.
    /// </summary>
    private static Figures Parse(string output)
    {
        var f = new Figures();
        if (FiguresLine().Match(output) is { Success: true } m)
        {
            f.Frame = D(m, "f");
            f.Cpu = D(m, "c");
            f.Draws = D(m, "d");
            f.FirstFrame = D(m, "s");
            f.FirstBoard = D(m, "b");
        }
        if (WorkLine().Match(output) is { Success: true } w)
        {
            f.Work = D(w, "w");
            f.Worst = D(w, "x");
        }
        if (LevelLine().Match(output) is { Success: true } l)
        {
            f.ChangeMedian = D(l, "m");
            f.ChangeMax = D(l, "x");
        }
        if (PhaseLine().Match(output) is { Success: true } p)
        {
            f.Selecting = D(p, "s");
            f.Hitting = D(p, "h");
            f.BurstMedian = D(p, "m");
            f.BurstMax = D(p, "x");
        }
        if (OpenedLine().Match(output) is { Success: true } o)
        {
            f.OpeningWorst = D(o, "o");
            f.Opened = D(o, "f");
            f.OpenedCpu = D(o, "c");
        }
        return f;
    }

    /// <summary>One process started in every round: the bare loop or a build of the game, with its options.</summary>
    private sealed record Job(string Key, bool Bare, string? Dll, string? Seeded, string[] Args);

    /// <summary>
    /// Returns 2 when the comparison cannot begin, for want of a display, a build or a known screen
    /// name, 1 when a run or its preparation yields nothing usable, and 0 once the table is
    /// printed. The goals in the table do not affect the exit code.
    /// </summary>
    private static int Compare(string[] args)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("frame: needs a display (run it under xvfb-run, with a screen of at least 1080 x 1920)");
            return 2;
        }
        var quick = Array.IndexOf(args, "--quick") >= 0;
        var rounds = Option(args, "--rounds", quick ? 3 : 5);
        var frames = Option(args, "--frames", quick ? 150 : 300);
        var levelFrames = Option(args, "--level-frames", quick ? 1500 : 3000);
        var game = GameProgram();
        if (game == null)
        {
            Console.Error.WriteLine("frame: the game is not built next to the benchmarks (dotnet build Zonkle.sln -c Release)");
            return 2;
        }
        var before = Text(args, "--before") is { } b ? Path.GetFullPath(b) : null;
        if (before != null && !File.Exists(before))
        {
            Console.Error.WriteLine("frame: no build at " + before);
            return 2;
        }
        var screens = Text(args, "--screens") is { } list
            ? list.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            : Zonkle.DevOpen.Names;
        var unknown = screens.Where(n => !Zonkle.DevOpen.IsKnown(n)).ToList();
        if (unknown.Count > 0)
        {
            Console.Error.WriteLine("frame: no screen named " + string.Join(", ", unknown) + " (" + Zonkle.DevOpen.NamesText + ")");
            return 2;
        }
        var (light, heavy) = LightestAndHeaviest();
        var folders = new Dictionary<string, string>();
        var root = Path.Combine(Path.GetTempPath(), "zonkle-frame-" + Guid.NewGuid().ToString("N"));
        try
        {
            foreach (var (key, template) in new[] { ("main", Template), ("light", light), ("heavy", heavy) })
            {
                var dir = root + "-" + key;
                if (Seed(dir, SeedArgs(template)) != 0) return 1;
                folders[key] = dir;
            }
            var jobs = Jobs(game, before, screens, folders, light, heavy, frames, levelFrames);
            // Each list grows by one entry per round, so entry i of any two lists comes from the
            // same round. Ratio relies on that when it pairs them.
            var results = jobs.ToDictionary(j => j.Key, _ => new List<Figures>());
            for (var round = 0; round < rounds; round++)
            {
                // every other round runs them the other way round, so no run always meets a warmer machine
                var order = round % 2 == 0 ? jobs : Enumerable.Reverse(jobs).ToList();
                foreach (var job in order)
                {
                    var output = job.Bare ? RunSelf(new[] { "bare-loop" }.Concat(job.Args).ToArray()) : RunGame(job.Dll!, job.Seeded!, job.Args);
                    var f = Parse(output);
                    // The frame median is the one figure every job must print. One run without it
                    // ends the whole comparison, since a skipped entry would shift the pairing of
                    // rounds.
                    if (double.IsNaN(f.Frame))
                    {
                        Console.Error.WriteLine("frame: no figures from " + job.Key + ":\n" + output);
                        return 1;
                    }
                    results[job.Key].Add(f);
                    Console.WriteLine(string.Create(Inv,
                        $"round {round + 1} {job.Key,-24} frame median {f.Frame,6:F2} ms, cpu {f.Cpu,6:F1} ms/frame, draws {f.Draws,4:F0}, first frame {f.FirstFrame,5:F0} ms, board {f.FirstBoard,5:F0} ms{(double.IsNaN(f.Opened) ? "" : string.Create(Inv, $", screen {f.Opened:F2} ms, opening {f.OpeningWorst:F1} ms"))}"));
                }
            }
            PrintTable(results, rounds, frames, before != null, screens, light, heavy);
            return 0;
        }
        finally
        {
            foreach (var dir in folders.Values)
                try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// The keys are a contract with PrintTable, which looks up the same words with an empty prefix
    /// for this build and "before " for the older one. Each bare job has a level job with the same
    /// frame count, size, multisampling and template, so that their ratio compares like with like.
    /// </summary>
    private static List<Job> Jobs(string game, string? before, string[] screens, Dictionary<string, string> folders, string light, string heavy,
        int frames, int levelFrames)
    {
        var n = frames.ToString(Inv);
        var jobs = new List<Job>
        {
            new("bare", true, null, null, new[] { "--frames", n }),
            new("bare msaa", true, null, null, new[] { "--frames", n, "--msaa" }),
            new("bare 1080", true, null, null, new[] { "--frames", n, "--size", "1080x1920" }),
            new("bare light", true, null, null, new[] { "--frames", n, "--template", light }),
            new("bare heavy", true, null, null, new[] { "--frames", n, "--template", heavy }),
        };
        // an old build may not know the later options: it opens its screen at start, and its frames mix in level frames
        var builds = new List<(string Prefix, string Dll, bool Warm)> { ("", game, true) };
        if (before != null) builds.Add(("before ", before, Help(before).Contains("--open-after", StringComparison.Ordinal)));
        foreach (var (prefix, dll, warm) in builds)
        {
            jobs.Add(new(prefix + "level", false, dll, folders["main"], new[] { "--no-msaa", "--bench-frames", n }));
            jobs.Add(new(prefix + "level msaa", false, dll, folders["main"], new[] { "--bench-frames", n }));
            jobs.Add(new(prefix + "level 1080", false, dll, folders["main"], new[] { "--no-msaa", "--bench-frames", n, "--size", "1080x1920" }));
            jobs.Add(new(prefix + "level light", false, dll, folders["light"], new[] { "--no-msaa", "--bench-frames", n }));
            jobs.Add(new(prefix + "level heavy", false, dll, folders["heavy"], new[] { "--no-msaa", "--bench-frames", n }));
            foreach (var screen in screens)
            {
                // A screen run gets the OpenAfter frames on top: with 300 frames asked for it runs
                // 360, which leaves about 300 once the screen has opened.
                var extra = warm ? new[] { "--open-after", OpenAfter.ToString(Inv) } : Array.Empty<string>();
                jobs.Add(new(prefix + "screen " + screen, false, dll, folders["main"],
                    new[] { "--no-msaa", "--bench-frames", (frames + OpenAfter).ToString(Inv), "--dev", "--open", screen }.Concat(extra).ToArray()));
            }
            // Autoplay has its own, longer frame count, as level changes and bursts come only now
            // and then and the table needs several of them.
            jobs.Add(new(prefix + "autoplay", false, dll, folders["main"], new[] { "--no-msaa", "--bench-frames", levelFrames.ToString(Inv), "--autoplay" }));
        }
        return jobs;
    }

    /// <summary>
    /// The List matters: a plain array would pick the other Run overload, the one that takes a
    /// command name.
    /// </summary>
    private static string Help(string dll) => Run("dotnet", new List<string> { dll, "--help" });

    private static void PrintTable(Dictionary<string, List<Figures>> results, int rounds, int frames, bool before, string[] screens, string light, string heavy)
    {
        Console.WriteLine();
        Console.WriteLine(string.Create(Inv,
            $"frame: {rounds} alternating rounds of {frames} frames ({WarmUp} warm-up), medians of the per-round ratios; level {Template}, light {light}, heavy {heavy}; {Width} x {Height} without multisampling unless named"));
        Console.WriteLine(string.Create(Inv, $"  {"figure",-44}{"now",10}{(before ? "before" : ""),10}  goal"));
        void Row(string name, Func<string, double?> figure, string unit, string goal)
        {
            // The figure is asked once per column, with the prefix that selects the build. A null
            // or NaN result becomes a dash, so a row that has no meaning for one column can still
            // be printed.
            var now = figure("");
            var old = before ? figure("before ") : null;
            static string Cell(double? v, string unit) => v is { } x && !double.IsNaN(x) ? x.ToString(unit == "x" ? "F2" : "F1", Inv) + (unit == "x" ? "x" : "") : "-";
            Console.WriteLine(string.Create(Inv, $"  {name,-44}{Cell(now, unit),10}{(before ? Cell(old, unit) : ""),10}  {goal}"));
        }
        // the median over rounds of a ratio taken within each round
        double? Ratio(string a, string b, Func<Figures, double> fa, Func<Figures, double>? fb = null)
        {
            // Dividing within a round cancels noise that slowed both runs. With level frames of
            // 2.2, 2.6 and 2.4 ms against bare ones of 2.0, 2.0 and 2.4 the ratios are 1.1, 1.3
            // and 1.0, and the median is 1.1.
            if (!results.TryGetValue(a, out var ra) || !results.TryGetValue(b, out var rb)) return null;
            fb ??= fa;
            return Median(ra.Zip(rb, (x, y) => fa(x) / fb(y)));
        }
        double? Figure(string a, Func<Figures, double> f) => results.TryGetValue(a, out var r) ? Median(r.Select(f)) : null;
        // Takes the largest value over all rounds, so a single slow round shows. NaN entries are
        // removed first, and an empty rest gives NaN back instead of making Max throw.
        double? Worst(string a, Func<Figures, double> f) => results.TryGetValue(a, out var r) ? r.Select(f).Where(v => !double.IsNaN(v)).DefaultIfEmpty(double.NaN).Max() : null;

        Row("level / bare", p => Ratio(p + "level", "bare", f => f.Frame), "x", "1.1");
        Row("level cpu / bare cpu", p => Ratio(p + "level", "bare", f => f.Cpu), "x", "");
        Row("level multisampled / bare multisampled", p => Ratio(p + "level msaa", "bare msaa", f => f.Frame), "x", "1.1");
        Row("level 1080x1920 / bare 1080x1920", p => Ratio(p + "level 1080", "bare 1080", f => f.Frame), "x", "1.1");
        Row("level, lightest template / bare", p => Ratio(p + "level light", "bare light", f => f.Frame), "x", "1.1");
        Row("level, heaviest template / bare", p => Ratio(p + "level heavy", "bare heavy", f => f.Frame), "x", "1.1");
        Row("level frame (ms)", p => Figure(p + "level", f => f.Frame), "ms", "");
        Row("bare frame (ms)", p => p == "" ? Figure("bare", f => f.Frame) : null, "ms", "");
        // The frames after the screen opened count where the run reports them; a build that prints
        // no such figure is judged by its overall frame median instead.
        foreach (var s in screens)
            Row(s + " / level", p => Ratio(p + "screen " + s, p + "level", f => double.IsNaN(f.Opened) ? f.Frame : f.Opened, f => f.Frame), "x", "1.2");
        foreach (var s in screens)
            Row(s + ": opening worst frame (ms)", p => Worst(p + "screen " + s, f => f.OpeningWorst), "ms", "33");
        Row("hit phase / selection phase", p => Ratio(p + "autoplay", p + "autoplay", f => f.Hitting, f => f.Selecting), "x", "");
        Row("burst worst frame, median / max (ms)", p => Figure(p + "autoplay", f => f.BurstMedian), "ms", "33");
        Row("  max", p => Worst(p + "autoplay", f => f.BurstMax), "ms", "33");
        Row("level change worst frame, median (ms)", p => Figure(p + "autoplay", f => f.ChangeMedian), "ms", "33");
        Row("  max", p => Worst(p + "autoplay", f => f.ChangeMax), "ms", "33");
        Row("worst frame after warm-up, level (ms)", p => Worst(p + "level", f => f.Worst), "ms", "33");
        Row("launch to first frame (ms)", p => Figure(p + "level", f => f.FirstFrame), "ms", "");
        Row("launch to first board frame (ms)", p => Figure(p + "level", f => f.FirstBoard), "ms", "");
        Row("bare loop's first frame (ms)", p => p == "" ? Figure("bare", f => f.FirstFrame) : null, "ms", "");
        Row("first frame / bare first frame", p => Ratio(p + "level", "bare", f => f.FirstFrame), "x", "");
        // The bare loop draws its model in its first frame, so its first-frame time is the base
        // for the board row too.
        Row("first board frame / bare first frame", p => Ratio(p + "level", "bare", f => f.FirstBoard, f => f.FirstFrame), "x", "2");
    }

    private static double Median(IEnumerable<double> values)
    {
        // Infinite values come from dividing by a zero figure and are dropped with NaN. An even
        // count averages the middle two: 1, 2, 4, 8 gives 3.
        var s = values.Where(v => !double.IsNaN(v) && !double.IsInfinity(v)).OrderBy(x => x).ToList();
        if (s.Count == 0) return double.NaN;
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }

    /// <summary>The puzzle templates with the fewest and the most triangles (what the rasteriser pays for), by asset path.</summary>
    private static (string Light, string Heavy) LightestAndHeaviest()
    {
        var counted = new List<(int Triangles, string Path)>();
        var root = Zonkle.Platform.AssetPaths.Root;
        foreach (var file in Directory.EnumerateFiles(root, "*.glb", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(root, file).Replace('\\', '/');
            if (SeedArgs(relative).Length == 0) continue; // only templates a level can be started on
            if (Triangles(file) is { } n) counted.Add((n, relative));
        }
        if (counted.Count == 0) return (Template, Template);
        // Tuples sort by triangle count and then by path, so equal counts give the same choice
        // whatever order the files were listed in.
        counted.Sort();
        return (counted[0].Path, counted[^1].Path);
    }

    /// <summary>Triangles of a binary glTF file, read from its JSON chunk (indexed primitives).</summary>
    private static int? Triangles(string file)
    {
        try
        {
            using var stream = File.OpenRead(file);
            using var reader = new BinaryReader(stream);
            // A binary glTF file begins with a magic number, a version and a total length, four
            // bytes each; then come the first chunk's length and type, and that chunk must be the
            // JSON one.
            if (reader.ReadUInt32() != 0x46546C67) return null;
            reader.ReadUInt32();
            reader.ReadUInt32();
            var length = reader.ReadInt32();
            // The length is read from the file, so it is bounded before ReadBytes uses it: zero,
            // negative or more than 64 MiB gives null.
            if (reader.ReadUInt32() != 0x4E4F534A || length <= 0 || length > 64 << 20) return null;
            using var doc = System.Text.Json.JsonDocument.Parse(reader.ReadBytes(length));
            var accessors = doc.RootElement.GetProperty("accessors");
            // An accessor of 36 indices counts as 12 triangles. A primitive without indices adds
            // nothing, and a mesh used by several nodes is counted once.
            var total = 0;
            foreach (var mesh in doc.RootElement.GetProperty("meshes").EnumerateArray())
            foreach (var primitive in mesh.GetProperty("primitives").EnumerateArray())
                if (primitive.TryGetProperty("indices", out var i))
                    total += accessors[i.GetInt32()].GetProperty("count").GetInt32() / 3;
            return total;
        }
        catch (Exception e) when (e is IOException or System.Text.Json.JsonException or KeyNotFoundException or InvalidOperationException or EndOfStreamException)
        {
            // LightestAndHeaviest leaves such a file out of its choice and goes on.
            return null;
        }
    }

    /// <summary>
    /// The tier has to appear twice, as the folder and inside the file name, and the back-reference
    /// holds the second to the first.
    /// </summary>
    [GeneratedRegex(@"^(?<tier>[A-Za-z0-9]+) Puzzles/Puzzle_\k<tier>_(?<index>\d+)\.glb$")]
    private static partial Regex TemplateName();

    /// <summary>The seed options that start the level on a template, or none for a template no tier holds.</summary>
    private static string[] SeedArgs(string template)
    {
        // The path Extra2 Puzzles/Puzzle_Extra2_2.glb gives --tier Extra2 --index 2.
        // LightestAndHeaviest also uses the empty result as a test and skips the file.
        var m = TemplateName().Match(template);
        if (!m.Success || !Enum.TryParse<Zonkle.LevelManager.DifficultyTypes>(m.Groups["tier"].Value, true, out _)) return Array.Empty<string>();
        return new[] { "--tier", m.Groups["tier"].Value, "--index", m.Groups["index"].Value };
    }

    private static double D(Match m, string group) => double.Parse(m.Groups[group].Value, Inv);

    /// <summary>The game's program in the build output of the same configuration as this one.</summary>
    private static string? GameProgram()
    {
        // The last two folder names of the output path are taken as configuration and framework,
        // as in bin/Release/net10.0. A trailing separator would make GetFileName return an empty
        // string, hence the trim.
        var here = AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar);
        var framework = Path.GetFileName(here);
        var configuration = Path.GetFileName(Path.GetDirectoryName(here));
        for (var dir = new DirectoryInfo(here); dir != null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Zonkle.sln"))) continue;
            var dll = Path.Combine(dir.FullName, "src", "Zonkle.Desktop", "bin", configuration ?? "Release", framework, "Zonkle.Desktop.dll");
            return File.Exists(dll) ? dll : null;
        }
        return null;
    }

    private static int Seed(string dir, params string[] extra)
    {
        // seven figures won, as the makers' gallery opener would make them: the gallery opens on what was prepared
        var output = RunSelf(new[] { "seed", "--data-dir", dir, "--level", "300", "--bosses", "7" }.Concat(extra).ToArray());
        // Run does not hand back an exit code, so the seed command's own line is the sign of
        // success.
        if (output.Contains("seed: ", StringComparison.Ordinal)) return 0;
        Console.Error.WriteLine("frame: could not prepare a data folder:\n" + output);
        return 1;
    }

    private static string RunGame(string dll, string seeded, params string[] extra)
    {
        // every run starts from the same prepared folder
        var dir = seeded + "-run";
        // A folder left by an interrupted run would mix old progress into this one. The name is
        // the same for all runs from one seeded folder, so two of them must not run at once.
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        CopyFolder(seeded, dir);
        try
        {
            var size = extra.Contains("--size") ? Array.Empty<string>() : new[] { "--size", Width + "x" + Height };
            return Run("dotnet", new[] { dll, "--data-dir", dir, "--seed", "5" }.Concat(size).Concat(extra));
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
    }

    /// <summary>
    /// Starts this assembly again through dotnet, so each bare loop gets a fresh process with its
    /// own window and start-up time.
    /// </summary>
    private static string RunSelf(params string[] args) =>
        Run("dotnet", new[] { typeof(FrameBench).Assembly.Location }.Concat(args));

    private static string Run(string program, IEnumerable<string> args)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // an older build kept elsewhere finds the same assets
        info.Environment["ZONKLE_ASSETS"] = Zonkle.Platform.AssetPaths.Root;
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        // Both streams have to be drained at once: reading one to its end while the other's pipe
        // fills would leave the child blocked and this call waiting. Standard error is appended to
        // standard output, so the patterns find a figure on either.
        var err = p.StandardError.ReadToEndAsync();
        var text = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return text + err.Result;
    }

    // ---- the bare loop ----

    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragWorld;
        out vec3 fragNormal;
        void main()
        {
            fragWorld = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // wrap diffuse, sky and ground ambient, a highlight and a rim: what a plain lit board needs
    private const string LitFragment = """
        #version 330
        in vec3 fragWorld;
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 uLightDir;
        uniform vec3 uCameraPos;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            vec3 l = normalize(-uLightDir);
            vec3 v = normalize(uCameraPos - fragWorld);
            vec3 h = normalize(l + v);
            float wrap = max((dot(n, l) + 0.25) / 1.25, 0.0);
            vec3 amb = 0.35 * mix(vec3(0.72, 0.66, 0.78), vec3(1.0, 0.98, 1.04), n.y * 0.5 + 0.5);
            vec3 lit = colDiffuse.rgb * (amb + wrap * 0.65);
            float spec = pow(max(dot(n, h), 0.0), 61.0) * 0.57;
            float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0) * 0.22;
            finalColor = vec4(lit + vec3(spec) + rim * mix(vec3(1.0), colDiffuse.rgb, 0.4), colDiffuse.a);
        }
        """;

    private const string FlatFragment = """
        #version 330
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() { finalColor = colDiffuse; }
        """;

    /// <summary>
    /// Draws the model for a fixed number of frames and prints its figures in the form Parse reads.
    /// Models, shaders, font and seam meshes need the graphics context, so they are loaded after
    /// InitWindow and unloaded before CloseWindow.
    /// </summary>
    private static unsafe int BareLoop(string[] args)
    {
        var frames = Option(args, "--frames", 300);
        // Counting from the process start puts the runtime's own start-up and the loading of the
        // model into the first-frame figure.
        var launch = Process.GetCurrentProcess().StartTime;
        int width = Width, height = Height;
        if (Text(args, "--size") is { } size && size.Split('x') is [var w, var h]
            && int.TryParse(w, NumberStyles.Integer, Inv, out var pw) && int.TryParse(h, NumberStyles.Integer, Inv, out var ph) && pw > 0 && ph > 0)
            (width, height) = (pw, ph);
        var template = Text(args, "--template") ?? Template;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The flags must be set before InitWindow, since multisampling is chosen when the window
        // is made.
        Raylib.SetConfigFlags(ConfigFlags.HighDpiWindow | (Array.IndexOf(args, "--msaa") >= 0 ? ConfigFlags.Msaa4xHint : 0));
        Raylib.InitWindow(width, height, "bare loop");
        // Zero removes raylib's frame limit; with one, the waiting would be measured instead of
        // the drawing.
        Raylib.SetTargetFPS(0);
        var assets = Zonkle.Platform.AssetPaths.Root;
        var model = Raylib.LoadModel(Path.Combine(assets, template));
        var lit = Raylib.LoadShaderFromMemory(Vertex, LitFragment);
        var flat = Raylib.LoadShaderFromMemory(Vertex, FlatFragment);
        var font = Raylib.LoadFontEx(Path.Combine(assets, "fonts", "Lato-Black.ttf"), 96, null, 0);
        var lightDir = Vector3.Normalize(new Vector3(-0.3f, -0.5f, -0.8f));
        var cameraPos = new Vector3(0, -4.2f, 23.6f);
        Raylib.SetShaderValue(lit, Raylib.GetShaderLocation(lit, "uLightDir"), lightDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(lit, Raylib.GetShaderLocation(lit, "uCameraPos"), cameraPos, ShaderUniformDataType.Vec3);
        var camera = new Camera3D(cameraPos, new Vector3(0, 0, 0), Vector3.UnitY, 30, CameraProjection.Perspective);

        // The piece meshes stay owned by the model and go with it; the seam meshes are built here
        // and have to be unloaded one by one at the end.
        var pieces = new List<(Mesh Mesh, RlColor Color, Mesh? Seams)>();
        for (var i = 0; i < model.MeshCount; i++)
        {
            var mesh = model.Meshes[i];
            var colour = model.Materials[model.MeshMaterial[i]].Maps[(int)MaterialMapIndex.Albedo].Color;
            pieces.Add((mesh, colour, Seams(mesh)));
        }
        var litMaterial = Raylib.LoadMaterialDefault();
        litMaterial.Shader = lit;
        var flatMaterial = Raylib.LoadMaterialDefault();
        flatMaterial.Shader = flat;
        // System.Numerics keeps a translation in the bottom row and raylib expects it in the last
        // column, hence the transpose. The shift moves the shadows right, down and away from the
        // camera.
        var shadowShift = Matrix4x4.Transpose(Matrix4x4.CreateTranslation(0.1f, -0.12f, -0.35f));
        // Lifts the bands slightly towards the camera, which looks from positive z, so they do not
        // fight the faces for depth.
        var seamLift = Matrix4x4.Transpose(Matrix4x4.CreateTranslation(0, 0, 0.004f));

        var clock = Stopwatch.StartNew();
        var times = new List<double>();
        var work = new List<double>();
        double firstFrame = 0;
        TimeSpan cpuStart = default;
        var draws = 0;
        for (var frame = 0; frame < frames && !Raylib.WindowShouldClose(); frame++)
        {
            // Processor time is first read at the frame where timing begins, which keeps loading
            // out of the figure. With 30 frames or fewer nothing is timed and the medians print as
            // 0.
            if (frame == WarmUp) cpuStart = Process.GetCurrentProcess().TotalProcessorTime;
            var start = clock.Elapsed;
            draws = 0;
            Raylib.BeginDrawing();
            Raylib.DrawRectangleGradientV(0, 0, width, height, new RlColor(200, 236, 222, 255), new RlColor(170, 220, 205, 255));
            Raylib.BeginMode3D(camera);
            foreach (var (mesh, colour, _) in pieces)
            {
                litMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = colour;
                Raylib.DrawMesh(mesh, litMaterial, Matrix4x4.Identity);
                draws++;
            }
            flatMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = new RlColor(40, 30, 70, 255);
            // Batched shapes are sent before the state changes, or they would be drawn under the
            // new setting.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableBackfaceCulling(); // the bands are wound either way
            foreach (var (_, _, seams) in pieces)
            {
                if (seams is not { } s) continue;
                Raylib.DrawMesh(s, flatMaterial, seamLift);
                draws++;
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
            // Shadows are tested against the depth of the pieces but write none, so one
            // see-through shadow does not hide another. They come after the pieces, whose depth
            // must already be there.
            Rlgl.DisableDepthMask();
            flatMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = new RlColor(20, 10, 40, 66);
            foreach (var (mesh, _, _) in pieces)
            {
                Raylib.DrawMesh(mesh, flatMaterial, shadowShift);
                draws++;
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            Raylib.EndMode3D();
            Hud(font, height / (float)Height);
            // The picture is taken before EndDrawing, while the last frame is still in the back
            // buffer, and the batch is flushed first because the HUD may still be waiting in it.
            // Saving the picture falls into the last frame's time.
            if (frame == frames - 1 && Array.IndexOf(args, "--screenshot") is var si and >= 0 && si + 1 < args.Length)
            {
                Rlgl.DrawRenderBatchActive();
                var image = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(image, Path.GetFullPath(args[si + 1]));
                Raylib.UnloadImage(image);
            }
            // Work stops before EndDrawing; the frame time below also includes the buffer swap and
            // any waiting it brings.
            if (frame >= WarmUp) work.Add((clock.Elapsed - start).TotalMilliseconds);
            Raylib.EndDrawing();
            if (frame == 0) firstFrame = (DateTime.Now - launch).TotalMilliseconds;
            if (frame >= WarmUp) times.Add((clock.Elapsed - start).TotalMilliseconds);
        }
        // Processor time sums all threads, so this may exceed the frame time. Max keeps a run
        // without timed frames from dividing by zero.
        var cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpuStart).TotalMilliseconds / Math.Max(1, times.Count);
        foreach (var (_, _, seams) in pieces)
            if (seams is { } s) Raylib.UnloadMesh(s);
        Raylib.UnloadFont(font);
        Raylib.UnloadModel(model);
        Raylib.UnloadShader(lit);
        Raylib.UnloadShader(flat);
        Raylib.CloseWindow();
        times.Sort();
        work.Sort();
        // An even count takes the upper of the two middle values, unlike Median: 270 times give
        // index 135.
        var median = times.Count == 0 ? 0 : times[times.Count / 2];
        Console.WriteLine(string.Create(Inv, $"frames {frames}: work median {(work.Count == 0 ? 0 : work[work.Count / 2]):F2} ms"));
        // the board is whole in the first frame: the model is loaded before it
        Console.WriteLine(string.Create(Inv,
            $"bench: frame median {median:F2} ms; cpu {cpu:F2} ms/frame; mesh draws {draws}; first frame {firstFrame:F0} ms; first board frame {firstFrame:F0} ms"));
        return 0;
    }

    /// <summary>A HUD like the level's, laid out for 540 x 960 and scaled with the window.</summary>
    private static void Hud(Font font, float k)
    {
        var white = new RlColor(255, 255, 255, 90);
        // Circle centres are whole pixels, so a position is scaled first and rounded after; at k =
        // 2 the 50 becomes 100.
        int I(float v) => (int)MathF.Round(v * k);
        Vector2 V(float x, float y) => new(x * k, y * k);
        Raylib.DrawCircle(I(50), I(55), 31 * k, white);
        Raylib.DrawRectangleRounded(new Rectangle(150 * k, 52 * k, 180 * k, 7 * k), 1, 8, white);
        Raylib.DrawCircle(I(132), I(55), 26 * k, new RlColor(255, 120, 30, 255));
        Raylib.DrawCircle(I(368), I(55), 26 * k, white);
        Raylib.DrawRectangleRounded(new Rectangle(428 * k, 32 * k, 106 * k, 46 * k), 1, 12, white);
        Raylib.DrawTextEx(font, "76", V(118, 40), 28 * k, 0, RlColor.White);
        Raylib.DrawTextEx(font, "77", V(354, 40), 28 * k, 0, RlColor.White);
        Raylib.DrawTextEx(font, "5", V(488, 40), 28 * k, 0, RlColor.White);
        Raylib.DrawTextEx(font, "FIND A SLOTH", V(165, 118), 32 * k, 0, RlColor.White);
        for (var i = 0; i < 3; i++)
        {
            Raylib.DrawCircle(I(48), I(380 + i * 85), 33 * k, new RlColor(60, 140, 240, 255));
            Raylib.DrawCircle(I(440 + i * 40), I(100), 8 * k, white);
        }
    }

    /// <summary>A band just inside the outline of each front face, as the game's seams are.</summary>
    private static unsafe Mesh? Seams(Mesh mesh)
    {
        // A view of the mesh's own memory, not a copy, so it is valid only while the model is
        // loaded; the returned mesh gets its own arrays.
        var v = new ReadOnlySpan<Vector3>(mesh.Vertices, mesh.VertexCount);
        var count = mesh.Indices != null ? mesh.TriangleCount * 3 : mesh.VertexCount;
        int Index(int i) => mesh.Indices != null ? mesh.Indices[i] : i;
        var edges = new Dictionary<(Vector2, Vector2), (int Count, Vector3 A, Vector3 B, Vector3 Third)>();
        // Points are compared by x and y on a grid of 1/4096, so corners stored twice with tiny
        // differences still meet: 1.00001 and 1 get the same key. Depth is ignored.
        static Vector2 Key(Vector3 p) => new(MathF.Round(p.X * 4096) / 4096, MathF.Round(p.Y * 4096) / 4096);
        for (var i = 0; i + 2 < count; i += 3)
        {
            Vector3 a = v[Index(i)], b = v[Index(i + 1)], c = v[Index(i + 2)];
            var n = Vector3.Cross(b - a, c - a);
            // Drops triangles of nearly no area, whose normal has no usable direction, and those
            // turned more than about 45 degrees away from +z, which leaves the front faces.
            if (n.LengthSquared() < 1e-12f || Vector3.Normalize(n).Z < 0.7f) continue;
            foreach (var (p, q, o) in new[] { (a, b, c), (b, c, a), (c, a, b) })
            {
                var key = (Key(p), Key(q));
                // Two triangles usually run along a shared edge in opposite directions, so the
                // smaller end goes first and both reach the same entry.
                if (key.Item2.X < key.Item1.X || (key.Item2.X == key.Item1.X && key.Item2.Y < key.Item1.Y)) key = (key.Item2, key.Item1);
                edges[key] = edges.TryGetValue(key, out var e) ? e with { Count = e.Count + 1 } : (1, p, q, o);
            }
        }
        var verts = new List<Vector3>();
        // An edge seen once lies on the outline. A square made of two triangles has five edges;
        // the diagonal is counted twice, and four remain.
        foreach (var e in edges.Values.Where(e => e.Count == 1))
        {
            var dir = e.B - e.A;
            dir.Z = 0;
            if (dir.LengthSquared() < 1e-10f) continue;
            var inward = Vector3.Normalize(new Vector3(-dir.Y, dir.X, 0));
            // The perpendicular may point either way, and the triangle's third corner tells which
            // side is inside. For an edge from (0, 0) to (1, 0) it is (0, 1), and a third corner
            // at y = -1 turns it round.
            if (Vector3.Dot(inward, e.Third - e.A) < 0) inward = -inward;
            var a1 = e.A + inward * 0.017f;
            var b1 = e.B + inward * 0.017f;
            verts.AddRange(new[] { e.A, e.B, b1, e.A, b1, a1 });
        }
        // Each edge adds six vertices, so up to 10922 edges fit below the limit of 65535. An empty
        // or larger result gives null, and the piece is drawn without bands.
        if (verts.Count == 0 || verts.Count > ushort.MaxValue) return null;
        var m = new Mesh(verts.Count, verts.Count / 3);
        m.AllocVertices();
        m.AllocNormals();
        verts.ToArray().AsSpan().CopyTo(m.VerticesAs<Vector3>());
        m.NormalsAs<Vector3>().Fill(Vector3.UnitZ);
        // Uploading comes last, because it sends the vertices and normals as they stand at that
        // moment.
        Raylib.UploadMesh(ref m, false);
        return m;
    }
}
