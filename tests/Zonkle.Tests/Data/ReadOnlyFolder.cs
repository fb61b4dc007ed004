using System.Diagnostics;

namespace Zonkle.Tests.Data;

/// <summary>
/// Makes a folder and the files in it read-only even for root (chmod does not stop root), by setting the
/// immutable attribute; undone on dispose. Null where the file system or the user cannot do that.
/// </summary>
public sealed class ReadOnlyFolder : IDisposable
{
    public const string SkipReason = "this file system cannot make a folder read-only for this user (chattr +i failed)";

    private readonly List<string> _paths;

    private ReadOnlyFolder(List<string> paths) => _paths = paths;

    public static ReadOnlyFolder? TryMake(string folder)
    {
        if (!OperatingSystem.IsLinux()) return null;
        var paths = Directory.GetFiles(folder).Append(folder).ToList();
        if (!Chattr("+i", paths))
        {
            Chattr("-i", paths);
            return null;
        }
        return new ReadOnlyFolder(paths);
    }

    public void Dispose() => Chattr("-i", _paths);

    private static bool Chattr(string flag, List<string> paths)
    {
        try
        {
            var info = new ProcessStartInfo("chattr") { UseShellExecute = false, RedirectStandardError = true };
            info.ArgumentList.Add(flag);
            foreach (var p in paths) info.ArgumentList.Add(p);
            using var process = Process.Start(info)!;
            process.StandardError.ReadToEnd();
            process.WaitForExit();
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
