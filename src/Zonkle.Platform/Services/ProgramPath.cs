/*
 * Looks a program up in the search path and launches it with a list of arguments, either waiting
 * for its output or leaving it to run. Arguments go through ArgumentList and no shell, so spaces
 * and quotes in them need no escaping by the caller. The launch failures caught here are logged
 * and come back as -1 or false instead of as exceptions.
 */
using System.Diagnostics;

namespace Zonkle.Platform;

/// <summary>Finds and runs programs without a shell.</summary>
public static class ProgramPath
{
    public static string? Find(string name, string? searchPath = null)
    {
        // A null searchPath means PATH; an empty one is kept and finds nothing.
        var path = searchPath ?? Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>Runs a program with its arguments as a list; its exit code, or -1 when it could not run or hung.</summary>
    public static int Run(string program, IEnumerable<string> args, out string output, int timeoutMs = 5000)
    {
        output = "";
        var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(info);
            if (p == null) return -1;
            // Both pipes are drained while the program runs; otherwise one that fills a pipe would
            // block on writing and look hung until the timeout.
            var read = p.StandardOutput.ReadToEndAsync();
            p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(timeoutMs))
            {
                // Kills child processes too; the catch covers a program that exits between the
                // timeout and the kill. Output stays empty.
                try { p.Kill(true); } catch (InvalidOperationException) { }
                return -1;
            }
            output = read.Result;
            return p.ExitCode;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            Log.Warning("Could not run " + Path.GetFileName(program) + ": " + e.Message);
            return -1;
        }
    }

    /// <summary>Starts a program with its arguments as a list and does not wait for it.</summary>
    public static bool Start(string program, IEnumerable<string> args)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(info);
            return p != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            Log.Warning("Could not run " + Path.GetFileName(program) + ": " + e.Message);
            return false;
        }
    }
}
