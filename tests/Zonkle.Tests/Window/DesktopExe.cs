/*
 * Runs the window program as a dotnet child process and hands back its exit code and output. Run
 * goes through Start, which asks Dll for the program's path; Dll looks for the repository root
 * above the test binaries, builds the project when its dll is missing and remembers the path for
 * later calls. Tests may call in parallel, since the remembered path is guarded by a lock.
 * Checking HasDisplay first is left to the caller.
 */
using System.Diagnostics;

namespace Zonkle.Tests.Window;

/// <summary>Finds the built window program and runs it as a child process.</summary>
internal static class DesktopExe
{
    private static readonly object Gate = new();
    private static string? _dll;

    public sealed record Result(int ExitCode, string StdOut, string StdErr);

    public static bool HasDisplay =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public static Result Run(params string[] args) => Run(new Dictionary<string, string?>(), args);

    /// <summary>Runs with these environment changes (a null value removes the variable).</summary>
    public static Result Run(IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        using var p = Start(environment, args);
        // Both streams are drained while the program runs: a full pipe would block its writes, and
        // it would never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // a guard against a hung window, not a speed check
        if (!p.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the window program did not exit; output so far: " + stdout.Result + stderr.Result);
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Starts the program with its output read by the caller.</summary>
    public static Process Start(IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(Dll());
        foreach (var a in args) psi.ArgumentList.Add(a);
        // The child starts with a copy of this process's variables, so only the differences need
        // to be passed.
        foreach (var (name, value) in environment)
        {
            if (value == null) psi.Environment.Remove(name);
            else psi.Environment[name] = value;
        }
        return Process.Start(psi) ?? throw new InvalidOperationException("could not start dotnet");
    }

    /// <summary>The program next to the sources, built in this test's configuration when it is missing.</summary>
    private static string Dll()
    {
        // Held during the build too, so parallel callers wait for one build. The path is stored
        // only on success, so a failed build is tried again by the next caller.
        lock (Gate)
        {
            if (_dll != null) return _dll;
            var root = RepoRoot();
            // Tests running from bin/Release/net10.0 give Release, and other folders give Debug.
            var configuration = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
                ? "Release" : "Debug";
            var project = Path.Combine(root, "src", "Zonkle.Desktop");
            var dll = Path.Combine(project, "bin", configuration, "net10.0", "Zonkle.Desktop.dll");
            if (!File.Exists(dll))
            {
                var build = Process.Start(new ProcessStartInfo("dotnet", ["build", project, "-c", configuration, "-v", "q"])
                {
                    RedirectStandardOutput = true,
                    UseShellExecute = false,
                }) ?? throw new InvalidOperationException("could not start dotnet build");
                // Read to the end before waiting, so a long build output cannot fill the pipe and
                // stall the build.
                var output = build.StandardOutput.ReadToEnd();
                build.WaitForExit();
                if (build.ExitCode != 0 || !File.Exists(dll)) throw new InvalidOperationException("building the window program failed:\n" + output);
            }
            return _dll = dll;
        }
    }

    private static string RepoRoot()
    {
        // Climbs from the test binaries to the nearest folder holding src/Zonkle.Desktop: from
        // /repo/tests/Zonkle.Tests/bin/Debug/net10.0 it stops at /repo.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (Directory.Exists(Path.Combine(dir.FullName, "src", "Zonkle.Desktop"))) return dir.FullName;
        throw new DirectoryNotFoundException("no src/Zonkle.Desktop above " + AppContext.BaseDirectory);
    }
}
