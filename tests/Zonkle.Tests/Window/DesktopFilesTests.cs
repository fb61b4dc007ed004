using Zonkle.Platform;

namespace Zonkle.Tests.Window;

/// <summary>Where a packaged game finds its assets, and logs that never outgrow their limit.</summary>
[Collection("Statics")]
public sealed class DesktopFilesTests : IDisposable
{
    private readonly TempFolder _dir = new("files");

    public void Dispose()
    {
        Log.CloseFile();
        _dir.Dispose();
    }

    private string Assets(string under)
    {
        var dir = Path.Combine(_dir, under, "assets");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "credits.md"), "# Credits\n");
        return dir;
    }

    [Fact]
    public void AssetsBesideTheProgramComeFirstThenTheSettingThenTheTreeAbove()
    {
        var program = Path.Combine(_dir, "tree", "src", "bin");
        Directory.CreateDirectory(program);
        var tree = Assets("tree");
        var setting = Assets("elsewhere");

        Assert.Equal(tree, AssetPaths.Locate(program, null));
        Assert.Equal(setting, AssetPaths.Locate(program, setting));
        var beside = Assets(Path.Combine("tree", "src", "bin"));
        Assert.Equal(beside, AssetPaths.Locate(program, setting)); // a package's own assets win over the setting

        // a setting that names no assets folder is said and passed over
        Log.ClearMemory();
        Directory.Delete(beside, true);
        Assert.Equal(tree, AssetPaths.Locate(program, Path.Combine(_dir, "nothing")));
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("ZONKLE_ASSETS", StringComparison.Ordinal));
    }

    [Fact]
    public void TheLogIsKeptUnderItsLimitWithOnePreviousFile()
    {
        var path = Path.Combine(_dir, "zonkle.log");
        File.WriteAllText(path, new string('o', (int)Log.RotateBytes + 10)); // left over from a long run
        var line = new string('x', 1000);
        var toConsole = Log.ToConsole;
        Log.ToConsole = false;
        try
        {
            Log.OpenFile(path);
            Assert.Equal('o', File.ReadAllText(path + ".1")[0]);
            for (var i = 0; i < 2500; i++) Log.Info(line); // about 2.4 MiB
            Log.CloseFile();
        }
        finally
        {
            Log.ToConsole = toConsole;
        }
        Assert.True(new FileInfo(path).Length <= Log.RotateBytes);
        Assert.True(new FileInfo(path + ".1").Length <= Log.RotateBytes);
        Assert.Equal(line, File.ReadAllText(path + ".1").Split('\n')[0]); // the older file now holds logged lines
        Assert.Equal(new[] { "zonkle.log", "zonkle.log.1" }, Directory.GetFiles(_dir).Select(Path.GetFileName).Order().ToArray());
    }
}
