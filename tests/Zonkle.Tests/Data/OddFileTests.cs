/*
 * Puts pipes, directories and links where the game expects its data files and checks that loading
 * and saving cope with them. The theory creates one odd entry, loads on a separate thread so that
 * a hang can be detected, and then looks at the result, the path, the ".damaged" entry beside it
 * and the log. The second test covers the temporary file used while saving. Make builds the odd
 * entries, and UnblockPipe frees a stuck load so that the test can end.
 */
using System.Diagnostics;
using Zonkle.Platform;

namespace Zonkle.Tests.Data;

/// <summary>Data files that are not regular files: never opened, set aside, and the game goes on.</summary>
[Collection("Statics")]
public sealed class OddFileTests
{
    /// <summary>
    /// Two files times five kinds gives ten cases.
    /// </summary>
    public static TheoryData<string, string> OddFiles()
    {
        var data = new TheoryData<string, string>();
        foreach (var file in new[] { "levels", "gallery" })
            foreach (var kind in new[] { "named pipe", "directory", "link to a file", "dangling link", "link to a directory" })
                data.Add(file, kind);
        return data;
    }

    [Theory]
    [MemberData(nameof(OddFiles))]
    public void AFileThatIsNotARegularFileIsSetAsideWithoutBlocking(string file, string kind)
    {
        if (!OperatingSystem.IsLinux()) return; // pipes and links are made the Linux way here
        using var scope = new DataTestScope();
        var path = file == "levels" ? scope.LevelsPath : scope.GalleryPath;
        var target = Path.Combine(scope.Folder, "elsewhere.bin");
        // The link target is a valid levels file, so a load that followed the link would succeed
        // quietly. Only the later checks on the path and the ".damaged" entry would reveal it.
        File.WriteAllBytes(target, LevelsFile.Encode(LevelsData.CreateFresh()));
        Make(kind, path, target, scope.Folder);

        // A pipe with no writer would block the opening read for good.
        object? result = null;
        Exception? failure = null;
        var load = new Thread(() =>
        {
            // An exception that escapes a thread ends the whole test process, so it is caught here
            // and asserted on the test's own thread.
            try { result = file == "levels" ? DataStorage.LoadPlayedLevels() : GalleryDataStorage.Load(); }
            catch (Exception e) { failure = e; }
        });
        load.Start();
        var finished = load.Join(TimeSpan.FromSeconds(20));
        // Must come before the assertion, or a failing case would leave its thread stuck in the
        // open call.
        if (!finished) UnblockPipe(path);
        Assert.True(finished, kind + " blocked the load");
        Assert.Null(failure);

        if (file == "levels")
        {
            // Levels are always needed, so a fresh set is returned and also written back as a
            // regular file. A gallery may be absent, so its load returns null and leaves nothing
            // at the path.
            Assert.True(((LevelsData)result!).MatchesCatalogue());
            Assert.Equal(FileKind.Regular, FileKinds.Of(path));
            Assert.Equal(542, new FileInfo(path).Length);
        }
        else
        {
            Assert.Null(result);
            Assert.Equal(FileKind.Missing, FileKinds.Of(path));
        }
        // The odd entry itself is kept aside; whatever a link pointed at is untouched.
        Assert.NotEqual(FileKind.Missing, FileKinds.Of(path + ".damaged"));
        // The target keeps its 542 bytes, so the link was moved and not what it points to.
        Assert.Equal(542, new FileInfo(target).Length);
        Assert.Contains(DataTestScope.Warnings, w => w.Contains(file + " file") && w.Contains("not a regular file"));
    }

    [Fact]
    public void AnOddEntryWhereTheTemporaryFileGoesIsNotWrittenThrough()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var scope = new DataTestScope();
        var target = Path.Combine(scope.Folder, "precious.txt");
        File.WriteAllText(target, "keep me");
        // Saving writes to the ".tmp" path first. If the link there were followed, the level bytes
        // would overwrite the target's text.
        File.CreateSymbolicLink(scope.LevelsPath + ".tmp", target);

        DataStorage.SavePlayedLevels(LevelsData.CreateFresh());

        Assert.Equal("keep me", File.ReadAllText(target));
        Assert.Equal(542, new FileInfo(scope.LevelsPath).Length);
    }

    private static void Make(string kind, string path, string target, string folder)
    {
        switch (kind)
        {
            case "named pipe":
                Run("mkfifo", path);
                break;
            case "directory":
                // The directory is given a child, because an empty one could be removed by a plain
                // delete, while one with content has to be moved aside whole.
                Directory.CreateDirectory(Path.Combine(path, "inside"));
                break;
            case "link to a file":
                File.CreateSymbolicLink(path, target);
                break;
            case "dangling link":
                // A symbolic link can be created without its target existing.
                File.CreateSymbolicLink(path, Path.Combine(folder, "nothing-here"));
                break;
            case "link to a directory":
                Directory.CreateSymbolicLink(path, folder);
                break;
        }
    }

    private static void UnblockPipe(string path)
    {
        try
        {
            // Opening the write end lets the blocked reader's open call return, and closing it at
            // once gives that reader the end of the file.
            using var writer = new FileStream(path, FileMode.Open, FileAccess.Write);
        }
        catch (IOException)
        {
        }
    }

    private static void Run(string program, string argument)
    {
        using var process = Process.Start(new ProcessStartInfo(program, [argument]) { UseShellExecute = false })!;
        process.WaitForExit();
        // Fails here if the pipe could not be made, so that a missing tool is not mistaken for a
        // loading error.
        Assert.Equal(0, process.ExitCode);
    }
}
