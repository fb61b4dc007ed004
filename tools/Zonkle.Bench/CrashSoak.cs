using System.Diagnostics;
using System.Formats.Nrbf;
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Zonkle.Bench;

/// <summary>
/// Kills the real window program (autoplaying) with SIGKILL at random moments and right after a level is
/// solved, round after round on one data folder, and checks after every kill that nothing is damaged,
/// that the counter, the gems and the played flags never went backwards, and that the next start plays on.
/// Needs a display: run it under xvfb-run.
/// </summary>
internal static class CrashSoak
{
    private const string SolvedLine = "Solved in: ";
    /// <summary>The last level of the fixed walk; from the next one on, solved puzzles are flagged as played.</summary>
    private const int FixedWalkEnd = 89;
    private static readonly string[] TierNames =
    [
        "veryEasyPuzzles", "easyPuzzles", "mediumPuzzles", "hardPuzzles",
        "hardCorePuzzles", "brutalPuzzles", "extraPuzzles", "extra2Puzzles",
    ];

    private sealed record State(int Counter, int Gems, int Played, string? Damage);

    public static int Run(string[] args)
    {
        var rounds = IntOption(args, "--rounds", 100);
        var seed = IntOption(args, "--seed", 1);
        var keep = Array.IndexOf(args, "--keep") >= 0;
        // past the fixed walk (level 90 on) every solved puzzle also sets a played flag in levels.dat
        var startLevel = IntOption(args, "--start-level", 0);
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("crash: needs a display; run it as xvfb-run -a -s \"-screen 0 1280x1024x24\" ... crash");
            return 2;
        }
        var exe = DesktopDll();
        var folder = Path.Combine(Path.GetTempPath(), "zonkle-crash-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        if (startLevel > 0)
        {
            using var store = new Zonkle.Platform.SqlitePreferencesStore(Path.Combine(folder, "prefs.db"));
            store.SetInt("zonkle.currentLevel", startLevel);
        }
        // A quick bot reaches more level ends per minute; free hints and draws priced out of reach keep the
        // gem balance from falling by the bot's own spending, so that any fall of it is a loss.
        var remote = Path.Combine(Path.GetTempPath(), "zonkle-crash-remote-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(remote, "{\"autoplayTapInterval\": 0.05, \"hintPrice\": 0, \"themePrice_common\": 1000000000, "
            + "\"themePrice_hot\": 1000000000, \"weaponPrice\": 1000000000}");
        var random = new Random(seed);

        Console.WriteLine("crash soak: " + rounds + " rounds on " + folder);
        var kills = 0;
        var levelEndKills = 0;
        var damaged = 0;
        var lost = 0;
        var earlyExits = 0;
        var solvedLevels = 0;
        var best = new State(startLevel, 5, 0, null);
        var clock = Stopwatch.StartNew();
        for (var round = 1; round <= rounds; round++)
        {
            var atLevelEnd = random.Next(2) == 0;
            var delayMs = atLevelEnd ? random.Next(0, 6) : random.Next(300, 12000);
            var outcome = RunOnce(exe, folder, remote, random.Next(1, int.MaxValue), atLevelEnd, delayMs, out var solved);
            solvedLevels += solved;
            if (outcome == "killed")
            {
                kills++;
                if (atLevelEnd) levelEndKills++;
            }
            else
            {
                earlyExits++;
                Console.WriteLine("round " + round + ": " + outcome);
            }

            var state = Inspect(folder);
            var problems = new List<string>();
            if (state.Damage != null)
            {
                damaged++;
                problems.Add("damaged: " + state.Damage);
            }
            if (state.Counter < best.Counter || state.Gems < best.Gems || state.Played < best.Played)
            {
                lost++;
                problems.Add("went backwards: counter " + best.Counter + " -> " + state.Counter + ", gems " + best.Gems + " -> "
                    + state.Gems + ", played " + best.Played + " -> " + state.Played);
            }
            // Past the fixed walk each counter step comes after its puzzle's played flag, so there are never fewer
            // flags than steps (until a tier's puzzles are all played and its flags start over).
            if (startLevel > FixedWalkEnd && state.Damage == null && state.Played < state.Counter - startLevel)
            {
                lost++;
                problems.Add("the counter moved on without its played flag: " + state.Played + " flags after "
                    + (state.Counter - startLevel) + " levels");
            }
            if (problems.Count > 0)
                Console.WriteLine("round " + round + " (" + (atLevelEnd ? "level end +" + delayMs + " ms" : "at " + delayMs + " ms") + "): "
                    + string.Join("; ", problems));
            best = new State(Math.Max(best.Counter, state.Counter), Math.Max(best.Gems, state.Gems), Math.Max(best.Played, state.Played), null);
            if (round % 10 == 0)
                Console.WriteLine("  after " + round + " rounds: level " + state.Counter + ", " + state.Gems + " gems, "
                    + state.Played + " played flags, " + clock.Elapsed.TotalMinutes.ToString("F1", CultureInfo.InvariantCulture) + " min");
        }

        // The next start plays on: one more run, not killed, must solve a level and move the counter on.
        var before = Inspect(folder);
        var final = RunOnce(exe, folder, remote, seed, atLevelEnd: true, delayMs: -1, out var finalSolved);
        var after = Inspect(folder);
        var playsOn = finalSolved > 0 && after.Counter >= before.Counter && after.Damage == null;

        Console.WriteLine();
        Console.WriteLine("rounds " + rounds + ", kills " + kills + " (" + levelEndKills + " within 5 ms of a level end, "
            + (kills - levelEndKills) + " at random moments), damaged " + damaged + ", lost " + lost
            + ", ended before the kill " + earlyExits + ", levels solved " + solvedLevels);
        Console.WriteLine("last start: " + final + ", level " + before.Counter + " -> " + after.Counter + ", "
            + (playsOn ? "plays on" : "DID NOT PLAY ON"));
        if (!keep)
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
        File.Delete(remote);
        return damaged == 0 && lost == 0 && earlyExits == 0 && playsOn ? 0 : 1;
    }

    /// <summary>
    /// One start of the game. With <paramref name="atLevelEnd"/> it is killed <paramref name="delayMs"/> ms after
    /// the first "Solved in" line (or, with a negative delay, let run until a level is solved and then closed
    /// the same way); otherwise <paramref name="delayMs"/> ms after the start.
    /// </summary>
    private static string RunOnce(string exe, string folder, string remote, int seed, bool atLevelEnd, int delayMs, out int solved)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { exe, "--autoplay", "--no-msaa", "--data-dir", folder, "--remote-config", remote,
                     "--seed", seed.ToString(CultureInfo.InvariantCulture) })
            info.ArgumentList.Add(a);
        using var process = new Process { StartInfo = info };
        var solvedCount = 0;
        var killed = 0;
        var tail = new Queue<string>();
        var levelEnd = new ManualResetEventSlim();
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (tail)
            {
                tail.Enqueue(e.Data);
                if (tail.Count > 20) tail.Dequeue();
            }
            if (!e.Data.StartsWith(SolvedLine, StringComparison.Ordinal)) return;
            Interlocked.Increment(ref solvedCount);
            if (!atLevelEnd || delayMs < 0) { levelEnd.Set(); return; }
            // inside the level-end writes: the line is logged just before them
            if (delayMs > 0) SpinWait(delayMs);
            if (Interlocked.Exchange(ref killed, 1) == 0) Kill(process);
            levelEnd.Set();
        };
        process.OutputDataReceived += (_, _) => { };
        process.Start();
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();

        if (atLevelEnd)
        {
            var seen = levelEnd.Wait(TimeSpan.FromSeconds(90));
            if (delayMs < 0 && seen) Thread.Sleep(1500); // the level's own writes, then a clean close
            if (Interlocked.Exchange(ref killed, 1) == 0) Kill(process);
            if (!seen)
            {
                process.WaitForExit();
                solved = solvedCount;
                return "no level end within 90 s: " + Tail(tail);
            }
        }
        else if (!process.WaitForExit(delayMs))
        {
            if (Interlocked.Exchange(ref killed, 1) == 0) Kill(process);
        }
        process.WaitForExit();
        solved = solvedCount;
        if (delayMs < 0) return "closed after a level end";
        return process.ExitCode == 137 || killed == 1 && process.ExitCode != 0 ? "killed" : "exited " + process.ExitCode + ": " + Tail(tail);
    }

    private static void Kill(Process process)
    {
        // Process.Kill sends SIGKILL on Unix: no handler of the game runs
        try { process.Kill(entireProcessTree: false); }
        catch (InvalidOperationException) { }
    }

    private static void SpinWait(int ms)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalMilliseconds < ms) Thread.SpinWait(50);
    }

    private static string Tail(Queue<string> tail)
    {
        lock (tail) return string.Join(" | ", tail);
    }

    /// <summary>What the folder holds now; opening the database runs the same recovery a game start would.</summary>
    private static State Inspect(string folder)
    {
        var damage = new List<string>();
        foreach (var f in Directory.GetFileSystemEntries(folder))
            if (Path.GetFileName(f).Contains(".damaged", StringComparison.Ordinal)) damage.Add(Path.GetFileName(f) + " appeared");

        int counter = 0, gems = 5;
        var db = Path.Combine(folder, "prefs.db");
        if (File.Exists(db))
        {
            try
            {
                using var connection = new SqliteConnection("Data Source=" + db + ";Pooling=False");
                connection.Open();
                using var command = connection.CreateCommand();
                command.CommandText = "PRAGMA quick_check";
                var check = command.ExecuteScalar()?.ToString();
                if (check != "ok") damage.Add("prefs.db: " + check);
                counter = ReadInt(connection, "zonkle.currentLevel", 0);
                gems = ReadInt(connection, "zonkle.gems", 5);
            }
            catch (SqliteException e)
            {
                damage.Add("prefs.db: " + e.Message);
            }
        }

        var played = 0;
        var levels = Path.Combine(folder, "levels.dat");
        if (File.Exists(levels))
        {
            try
            {
                using var stream = File.OpenRead(levels);
                var root = (ClassRecord)NrbfDecoder.Decode(stream);
                if (root.TypeName.FullName != "LevelsData") throw new InvalidDataException("holds " + root.TypeName.FullName);
                foreach (var name in TierNames)
                    played += ((SZArrayRecord<bool>)root.GetArrayRecord(name)!).GetArray().Count(f => f);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                damage.Add("levels.dat: " + e.Message);
            }
        }
        return new State(counter, gems, played, damage.Count > 0 ? string.Join(", ", damage) : null);
    }

    private static int ReadInt(SqliteConnection connection, string key, int fallback)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT value FROM prefs WHERE key = $k";
        command.Parameters.AddWithValue("$k", key);
        return command.ExecuteScalar() is long l ? (int)l : fallback;
    }

    /// <summary>The window program next to the sources, brought up to date in Release first.</summary>
    private static string DesktopDll()
    {
        var project = new[] { AppContext.BaseDirectory, Environment.CurrentDirectory }
            .SelectMany(start => Ancestors(new DirectoryInfo(start)))
            .Select(dir => Path.Combine(dir.FullName, "src", "Zonkle.Desktop"))
            .FirstOrDefault(Directory.Exists)
            ?? throw new DirectoryNotFoundException("no src/Zonkle.Desktop above " + AppContext.BaseDirectory + " or the current folder");
        var dll = Path.Combine(project, "bin", "Release", "net10.0", "Zonkle.Desktop.dll");
        using var build = Process.Start(new ProcessStartInfo("dotnet", ["build", project, "-c", "Release", "-v", "q"])
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        })!;
        build.StandardOutput.ReadToEnd();
        build.WaitForExit();
        if (build.ExitCode != 0 || !File.Exists(dll)) throw new InvalidOperationException("building the window program failed");
        return dll;
    }

    private static IEnumerable<DirectoryInfo> Ancestors(DirectoryInfo? dir)
    {
        for (; dir != null; dir = dir.Parent) yield return dir;
    }

    private static int IntOption(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : fallback;
    }
}
