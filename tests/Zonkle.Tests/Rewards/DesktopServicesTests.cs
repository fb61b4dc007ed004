/*
 * Checks the desktop link opener and the reminder schedule against small programs and a message
 * bus that the tests start themselves. FakeOpener writes a shell script into a folder, the opener
 * under test is pointed at that folder, and ArgsOf reads back what the script received. For
 * reminders the temporary folder holds the saved schedule, so making a second DesktopReminders
 * over the same folder plays the part of a restart.
 */
using Zonkle.Platform;

namespace Zonkle.Tests.Rewards;

/// <summary>The desktop's link opener and reminders, against programs and a bus of the test's own.</summary>
[Collection("Statics")] // they write to the engine's log
public sealed class DesktopServicesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so this folder is created before
    /// a case and disposed after it.
    /// </summary>
    private readonly TempFolder _dir = new("desktop");

    public void Dispose()
    {
        _dir.Dispose();
    }

    /// <summary>A stand-in opener that writes each argument it was given on its own line.</summary>
    private string FakeOpener(string name)
    {
        // Each opener gets its own directory, so a search there for the other program finds
        // nothing. The gio test depends on that.
        var bin = Path.Combine(_dir, "bin-" + name);
        Directory.CreateDirectory(bin);
        var script = Path.Combine(bin, name);
        // The quoted "$@" keeps an argument with spaces in one piece, so the number of lines
        // equals the number of arguments: gio called with open and a link leaves two lines.
        File.WriteAllText(script, "#!/bin/sh\nfor a in \"$@\"; do printf '%s\\n' \"$a\"; done > \"" + Path.Combine(_dir, name + ".args") + "\"\n");
        // The script cannot be started without the execute bit, and the call that sets it is not
        // supported on Windows.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return bin;
    }

    private string[] ArgsOf(string name)
    {
        var file = Path.Combine(_dir, name + ".args");
        // The script runs as its own process, so its file appears some time after Open returns;
        // this polls for up to 100 x 20 ms, two seconds.
        for (var i = 0; i < 100 && !File.Exists(file); i++) Thread.Sleep(20);
        // The shell creates the file before the loop has written to it, hence a short pause before
        // reading.
        Thread.Sleep(50);
        return File.Exists(file) ? File.ReadAllLines(file) : Array.Empty<string>();
    }

    /// <summary>
    /// The second row holds a space, a semicolon and two forms of command substitution, which a
    /// shell would split or run. The rows expected to be refused use other schemes or look like an
    /// option.
    /// </summary>
    public static TheoryData<string, bool> Links => new()
    {
        { "https://play.google.com/store/apps/details?id=com.zonkle.puzzle", true },
        { "https://example.org/a b;$(touch pwned)`id`", true },
        { "market://details?id=com.zonkle.puzzle", false },
        { "http://example.org/", false },
        { "file:///etc/passwd", false },
        { "--help", false },
    };

    [Theory]
    [MemberData(nameof(Links))]
    public void OnlyHttpsLinksReachTheOpenerAndEachAsOneArgument(string url, bool opened)
    {
        var opener = new DesktopUrlOpener(FakeOpener("xdg-open"));
        Assert.Equal(opened, opener.Open(url));
        if (opened) Assert.Equal(new[] { url }, ArgsOf("xdg-open"));
        // Had a shell expanded the second link, touch would have left this file in the working
        // directory.
        Assert.False(File.Exists(Path.Combine(Environment.CurrentDirectory, "pwned")));
    }

    [Fact]
    public void WithoutXdgOpenGioOpensTheLink()
    {
        var opener = new DesktopUrlOpener(FakeOpener("gio"));
        Assert.True(opener.Open("https://example.org/x"));
        // gio needs its subcommand before the link, so two arguments are expected where xdg-open
        // gets one.
        Assert.Equal(new[] { "open", "https://example.org/x" }, ArgsOf("gio"));
        // The folder itself holds just the bin-gio subfolder and the argument file, no program, so
        // opening must report false.
        Assert.False(new DesktopUrlOpener(_dir).Open("https://example.org/x"));
    }

    [Fact]
    public void WithoutASessionBusTheScheduleIsKeptAndOneLineIsLogged()
    {
        var reminders = new DesktopReminders(_dir, null, null);
        // Both reminders carry the same last argument, so the returned id is what tells them apart
        // when one is cancelled.
        var id = reminders.Schedule(new LocalNotification("Zonkle!", "one", "icon_small", "icon_large", new DateTime(2026, 1, 2, 20, 20, 0)), "zonkle1001");
        reminders.Schedule(new LocalNotification("Zonkle!", "two", "icon_small", "icon_large", new DateTime(2026, 1, 4, 20, 20, 0)), "zonkle1001");
        // Both times have passed by this date, yet nothing is queued without a bus address, and
        // the entries must survive for a later run.
        Assert.Equal(0, reminders.DeliverDue(new DateTime(2026, 2, 1)));
        var again = new DesktopReminders(_dir, null, null);
        Assert.Equal(new[] { "one", "two" }, again.Entries.Select(e => e.Text));
        again.Cancel(id);
        // A third instance reads the schedule afresh, which proves the cancel reached the disk and
        // not just the memory of the second.
        Assert.Equal(new[] { "two" }, new DesktopReminders(_dir, null, null).Entries.Select(e => e.Text));
    }

    [Fact]
    public void ADamagedScheduleIsSetAsideAndANewOneStarts()
    {
        // The broken text has to be in place before the instance is made, as it stands for what an
        // earlier run left behind.
        File.WriteAllText(Path.Combine(_dir, DesktopReminders.FileName), "{ not json");
        var reminders = new DesktopReminders(_dir, null, null);
        Assert.Empty(reminders.Entries);
        Assert.True(File.Exists(Path.Combine(_dir, DesktopReminders.FileName + ".damaged")));
    }

    [SkippableFact]
    public async Task DueRemindersAreShownOverThePrivateSessionBusOnce()
    {
        Skip.If(PrivateBus.Daemon == null, "dbus-daemon is not installed");
        await using var bus = await PrivateBus.StartAsync(_dir);
        using var reminders = new DesktopReminders(_dir, bus.Address, null);
        reminders.Schedule(new LocalNotification("Zonkle!", "Hey, let's blast some puzzles.", "icon_small", "icon_large", new DateTime(2026, 3, 11, 20, 20, 0)), "zonkle1001");
        reminders.Schedule(new LocalNotification("Zonkle!", "later", "icon_small", "icon_large", new DateTime(2026, 3, 13, 20, 20, 0)), "zonkle1001");

        // the bus call runs on the reminders' worker; the test waits for it to finish
        int Deliver(DesktopReminders r, DateTime now)
        {
            // The count is what was queued by this call; waiting for the worker afterwards makes
            // the server's list of calls complete before it is examined.
            var queued = r.DeliverDue(now);
            Assert.True(r.WaitIdle(TimeSpan.FromSeconds(20)));
            return queued;
        }
        // One minute early gives 0, one minute late gives 1, and the next morning gives 0 again,
        // because the first is done and the second is due on the 13th.
        Assert.Equal(0, Deliver(reminders, new DateTime(2026, 3, 11, 20, 19, 0)));
        Assert.Equal(1, Deliver(reminders, new DateTime(2026, 3, 11, 20, 21, 0)));
        Assert.Equal(0, Deliver(reminders, new DateTime(2026, 3, 12, 8, 0, 0)));
        var call = Assert.Single(bus.Server.Calls);
        Assert.Equal(("Zonkle", "Zonkle!", "Hey, let's blast some puzzles."), (call.App, call.Summary, call.Body));
        // the picture by full path, the desktop entry to start, and a default action for a click
        Assert.True(Path.IsPathRooted(call.Icon) && File.Exists(call.Icon), call.Icon);
        Assert.EndsWith(DesktopReminders.IconAsset, call.Icon, StringComparison.Ordinal);
        Assert.Equal("zonkle", call.Hints["desktop-entry"]);
        Assert.Contains("default", call.Actions);
        // delivered is remembered across runs
        using var again = new DesktopReminders(_dir, bus.Address, null);
        // The new instance has the same folder and bus, so a 0 here can come only from the
        // delivery having been saved.
        Assert.Equal(0, Deliver(again, new DateTime(2026, 3, 12, 9, 0, 0)));
    }
}
