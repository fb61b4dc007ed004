/*
 * Puts odd entries, such as pipes, endless devices, broken links and directories, where the
 * program expects its own files, and checks that it recovers without hanging. Make creates the
 * entry and WithoutBlocking runs the code under test on a thread with a time limit. The remote
 * settings file must be left in place and the defaults used, while the log, event, lock and
 * database files must be replaced and the odd entry kept under a ".damaged" name.
 */
using System.Diagnostics;
using Zonkle.Platform;

namespace Zonkle.Tests.Storage;

/// <summary>The files besides the data files: the remote settings, the logs, the lock and the database, each odd kind with its recovery.</summary>
[Collection("Statics")]
public sealed class OtherFilesTests : IDisposable
{
    private readonly TempFolder _dir = new("files");

    public void Dispose()
    {
        _dir.Dispose();
    }

    private static void Make(string kind, string path, string dir)
    {
        switch (kind)
        {
            case "named pipe":
                // Waits for mkfifo to end, so the pipe exists before the test goes on.
                using (var p = Process.Start(new ProcessStartInfo("mkfifo", path) { UseShellExecute = false })!) p.WaitForExit();
                break;
            case "huge sparse file":
                // Only the length is set, to 2 GiB, one byte more than an int can count. No
                // content is written, so a file system with sparse files spends hardly any space
                // on it.
                using (var s = new FileStream(path, FileMode.Create)) s.SetLength(2L << 30);
                break;
            case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            // The target is never created, so the entry is there while opening it for reading
            // finds nothing.
            case "dangling link": File.CreateSymbolicLink(path, Path.Combine(dir, "nowhere")); break;
            case "directory": Directory.CreateDirectory(path); break;
            case "not UTF-8": File.WriteAllBytes(path, [0x7b, 0xff, 0xfe, 0x7d]); break;
        }
    }

    /// <summary>Runs the step on a thread of its own, so a step that blocks fails the test instead of hanging it.</summary>
    private static void WithoutBlocking(string what, Action step)
    {
        Exception? failure = null;
        // An exception that escapes a thread ends the whole test process, so it is caught and
        // checked after the join; failed assertions inside the step come back this way too. As a
        // background thread, a blocked step cannot keep the process alive.
        var thread = new Thread(() =>
        {
            try { step(); }
            catch (Exception e) { failure = e; }
        }) { IsBackground = true };
        thread.Start();
        Assert.True(thread.Join(TimeSpan.FromSeconds(20)), what + " blocked");
        Assert.Null(failure);
    }

    [SkippableTheory]
    [InlineData("named pipe")]
    [InlineData("huge sparse file")]
    [InlineData("link to /dev/zero")]
    [InlineData("dangling link")]
    [InlineData("directory")]
    [InlineData("not UTF-8")]
    public void ARemoteSettingsFileThatCannotBeUsedGivesTheDefaultsAndIsLeftWhereItIs(string kind)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "pipes and links are made the Linux way here");
        var path = Path.Combine(_dir, "remote-config.json");
        Make(kind, path, _dir);
        Log.ClearMemory();
        WithoutBlocking(kind, () => RemoteConfig.LoadFile(path));
        // The 5 is the fallback given in this call, so getting it back shows that no value was
        // taken from the file.
        Assert.Equal(5, RemoteConfig.GetInt("hitCount", 5));
        Assert.NotEqual(FileKind.Missing, FileKinds.Of(path));
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("Remote config", StringComparison.Ordinal));
        RemoteConfig.Reset();
    }

    [Fact]
    public void ARemoteSettingsFileWithinTheLimitIsRead()
    {
        var path = Path.Combine(_dir, "remote-config.json");
        File.WriteAllText(path, "{\"hitCount\": 3}");
        RemoteConfig.LoadFile(path);
        Assert.Equal(3, RemoteConfig.GetInt("hitCount", 5));
        RemoteConfig.Reset();
    }

    public static TheoryData<string, string> AppendedFiles()
    {
        var data = new TheoryData<string, string>();
        // Four files times four kinds gives 16 cases.
        foreach (var file in new[] { "zonkle.log", "events.jsonl", "zonkle.lock", "prefs.db" })
            foreach (var kind in new[] { "named pipe", "link to /dev/zero", "dangling link", "directory" })
                data.Add(file, kind);
        return data;
    }

    [SkippableTheory]
    [MemberData(nameof(AppendedFiles))]
    public void AnOddEntryInPlaceOfALogTheLockOrTheDatabaseIsSetAsideAndAFileMade(string file, string kind)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "pipes and links are made the Linux way here");
        var path = Path.Combine(_dir, file);
        Make(kind, path, _dir);
        WithoutBlocking(kind, () =>
        {
            switch (file)
            {
                case "zonkle.log":
                    Log.OpenFile(path);
                    Log.Info("a line");
                    Log.CloseFile();
                    break;
                case "events.jsonl":
                    // Resetting before and after keeps the recorder's static state from passing
                    // between this test and others.
                    SdkEvents.Reset();
                    SdkEvents.FilePath = path;
                    SdkEvents.Record("test", "event", "one");
                    SdkEvents.Reset();
                    break;
                case "zonkle.lock":
                    Assert.Equal(DataFolderLock.Outcome.Acquired, DataFolderLock.TryAcquire(_dir, out var held));
                    held!.Dispose();
                    break;
                default:
                    using (var store = new SqlitePreferencesStore(path)) store.SetInt("zonkle.gems", 3);
                    break;
            }
        });
        Assert.Equal(FileKind.Regular, FileKinds.Of(path));
        // The odd entry must still exist under the new name: set aside, not deleted.
        Assert.NotEqual(FileKind.Missing, FileKinds.Of(path + ".damaged"));
    }
}
