/*
 * Checks desktop reminders from the schedule file up to the running game. Most tests build a
 * DesktopReminders over a temporary folder, act on it, and call WaitIdle before looking at what
 * its worker thread did to timers, entries or bus calls. Timers are replaced by an in-memory
 * FakeTimer, and notification calls go to a private bus, so neither touches the user's own
 * session. The unit-file tests decode the generated text with two small readers at the middle of
 * the class instead of trusting the writer. The last group boots a headless game with its reminder
 * service swapped in before the start, and drives the notice and the settings switch by taps.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Zonkle.Platform;

namespace Zonkle.Tests.Rewards;

/// <summary>The desktop reminders: the schedule file read safely, ids, timers and their unit files, delivery, the switch.</summary>
[Collection("Statics")]
public sealed class ReminderTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case gets a folder of
    /// its own and no schedule carries over from another.
    /// </summary>
    private readonly TempFolder _dir = new("reminders");

    public void Dispose()
    {
        _dir.Dispose();
    }

    private string SchedulePath => Path.Combine(_dir, DesktopReminders.FileName);

    /// <summary>
    /// Title and icons are fixed because the tests tell reminders apart only by text and time.
    /// </summary>
    private static LocalNotification Note(string text, DateTime at) => new("Zonkle!", text, "icon_small", "icon_large", at);

    /// <summary>
    /// One valid entry in the exact spelling the file uses. The broken fixtures are cut from it
    /// with string replacement, which changes nothing when the searched text is absent, so a change
    /// to spacing or property names here would quietly turn a broken fixture into a good one.
    /// </summary>
    private const string GoodEntry =
        "{\"Id\":1,\"Channel\":\"zonkle1001\",\"Title\":\"Zonkle!\",\"Text\":\"hi\",\"Icon\":\"Icons/gem.png\",\"FireTime\":\"2026-03-11T20:20:00\",\"Delivered\":false,\"Timer\":null}";

    /// <summary>
    /// Each name must have a case in Make. A name without one creates nothing, and the test would
    /// then start with no schedule at all.
    /// </summary>
    public static TheoryData<string> Fixtures() => new()
    {
        "null entry", "wrong types", "null text", "not a list", "not JSON", "foreign timer name", "shared id",
        "huge sparse file", "named pipe", "unreadable", "dangling link", "link to /dev/zero", "directory",
    };

    /// <summary>
    /// Puts the named obstacle at the very path the service reads. The JSON cases each spoil one
    /// aspect of GoodEntry, and the later ones put something there that is not an ordinary readable
    /// file.
    /// </summary>
    private void Make(string fixture)
    {
        var path = SchedulePath;
        switch (fixture)
        {
            case "null entry": File.WriteAllText(path, "[" + GoodEntry + ", null]"); break;
            case "wrong types": File.WriteAllText(path, "[" + GoodEntry.Replace("\"Id\":1", "\"Id\":\"one\"", StringComparison.Ordinal) + "]"); break;
            case "null text": File.WriteAllText(path, "[" + GoodEntry.Replace("\"hi\"", "null", StringComparison.Ordinal) + "]"); break;
            case "not a list": File.WriteAllText(path, GoodEntry); break;
            case "not JSON": File.WriteAllText(path, "{ not json"); break;
            case "foreign timer name": File.WriteAllText(path, "[" + GoodEntry.Replace("\"Timer\":null", "\"Timer\":\"sshd\"", StringComparison.Ordinal) + "]"); break;
            // The same entry twice is valid JSON with valid fields; only the repeated id 1 makes
            // it unusable.
            case "shared id": File.WriteAllText(path, "[" + GoodEntry + "," + GoodEntry + "]"); break;
            case "huge sparse file":
                // 2L << 30 is 2,147,483,648 bytes, one more than int.MaxValue. The L matters,
                // since the same shift on an int gives a negative number. Setting the length
                // without writing leaves a hole on file systems that support it, so the file takes
                // almost no disk space.
                using (var s = new FileStream(path, FileMode.Create)) s.SetLength(2L << 30);
                break;
            // Opening a pipe for reading blocks until someone opens it for writing, which is why
            // the load below runs on a thread with a time limit.
            case "named pipe": Run("mkfifo", path); break;
            case "unreadable":
                File.WriteAllText(path, "[" + GoodEntry + "]");
                if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.None);
                break;
            // The link exists but its target does not, so a check that follows links and one that
            // does not give different answers.
            case "dangling link": File.CreateSymbolicLink(path, Path.Combine(_dir, "nowhere")); break;
            // This device never reports an end, so reading it to the end would never finish.
            case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "directory": Directory.CreateDirectory(path); break;
        }
    }

    /// <summary>
    /// Arguments go through ArgumentList, so a path with blanks needs no quoting. The exit code is
    /// asserted so that a fixture that could not be made fails here and not later with a misleading
    /// message.
    /// </summary>
    private static void Run(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    [SkippableTheory]
    [MemberData(nameof(Fixtures))]
    public void AScheduleThatCannotBeUsedIsSetAsideAndTheGameGoesOnWithoutReminders(string fixture)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "pipes and links are made the Linux way here");
        // root reads any file, so nothing is unreadable to it
        Skip.If(fixture == "unreadable" && Environment.UserName == "root", "running as root");
        Make(fixture);

        DesktopReminders? reminders = null;
        Exception? failure = null;
        // The constructor is what might hang, so it runs on its own thread. Its exception is
        // caught and kept because an unhandled one on a plain thread would bring down the whole
        // test process.
        var load = new Thread(() =>
        {
            try { reminders = new DesktopReminders(_dir, null, null); }
            catch (Exception e) { failure = e; }
        });
        load.Start();
        var finished = load.Join(TimeSpan.FromSeconds(20));
        // Reached only when the load is stuck. Opening the pipe for writing and closing it at once
        // gives the blocked reader an end of file, so the foreground thread can finish; the
        // assertion below still fails the test.
        if (!finished) using (var unblock = new FileStream(SchedulePath, FileMode.Open, FileAccess.Write)) { }
        Assert.True(finished, fixture + " blocked the start");
        Assert.Null(failure);
        using (reminders)
        {
            Assert.Empty(reminders!.Entries);
            Assert.True(reminders.ScheduleDamaged);
            // Setting aside means moving: nothing may be left at the schedule's path, and
            // something must now be at the same path with ".damaged" added. For the dangling link
            // that has to hold even though its target is missing.
            Assert.Equal(FileKind.Missing, FileKinds.Of(SchedulePath));
            Assert.NotEqual(FileKind.Missing, FileKinds.Of(SchedulePath + ".damaged"));
            // what a link pointed at is untouched, and a new schedule can be written
            reminders.Schedule(Note("new", new DateTime(2026, 3, 11, 20, 20, 0)), "zonkle1001");
            // There is no WaitIdle before this, so the file is expected to be in place as soon as
            // Schedule returns. A regular file here also shows that the write did not go through
            // an old link or pipe.
            Assert.Equal(FileKind.Regular, FileKinds.Of(SchedulePath));
        }
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("reminder schedule could not be read", StringComparison.Ordinal));
    }

    [Fact]
    public void AGoodScheduleIsReadAsItIs()
    {
        File.WriteAllText(SchedulePath, "[" + GoodEntry + "]");
        using var reminders = new DesktopReminders(_dir, null, null);
        Assert.False(reminders.ScheduleDamaged);
        var entry = Assert.Single(reminders.Entries);
        Assert.Equal((1, "hi", new DateTime(2026, 3, 11, 20, 20, 0)), (entry.Id, entry.Text, entry.FireTime));
    }

    /// <summary>
    /// Ids in use, then the id expected next. Normally it is the highest plus one, so 1, 2, 5 gives
    /// 6 and the gap is not filled. With int.MaxValue in use that sum would overflow, so the lowest
    /// free positive id is taken: 1, 2 and the maximum give 3. Negative ids and zero never pull the
    /// result below 1.
    /// </summary>
    public static TheoryData<int[], int> Ids => new()
    {
        { Array.Empty<int>(), 1 },
        { new[] { 1, 2, 5 }, 6 },
        { new[] { int.MaxValue }, 1 },
        { new[] { 1, 2, int.MaxValue }, 3 },
        { new[] { -4, 0 }, 1 },
    };

    [Theory]
    [MemberData(nameof(Ids))]
    public void TheNextIdFollowsTheHighestOrIsTheLowestFreeAtTheTop(int[] used, int next) => Assert.Equal(next, DesktopReminders.NextId(used));

    [Fact]
    public void FourRemindersAfterAStoredIdAtTheTopOfTheRangeShareNoId()
    {
        // 2147483647 is int.MaxValue, so the first new id already has to come from the low end.
        File.WriteAllText(SchedulePath, "[" + GoodEntry.Replace("\"Id\":1", "\"Id\":2147483647", StringComparison.Ordinal) + "]");
        using var reminders = new DesktopReminders(_dir, null, null);
        // ToList forces the lazy Select to run here; without it the reminders would be scheduled
        // only when ids is first read, after the entries have been counted.
        var ids = Enumerable.Range(0, 4).Select(i => reminders.Schedule(Note("r" + i, new DateTime(2026, 3, 12 + i, 20, 20, 0)), "zonkle1001")).ToList();
        // The stored entry and the four new ones must make five different ids.
        Assert.Equal(5, reminders.Entries.Select(e => e.Id).Distinct().Count());
        Assert.All(ids, id => Assert.True(id > 0));
    }

    // ------------------------------------------------------------------ timers

    /// <summary>A user timer that keeps its units in a dictionary and records what it was asked.</summary>
    private sealed class FakeTimer : IUserTimer
    {
        public readonly Dictionary<string, DateTime> Units = new();
        /// <summary>
        /// Names in the order Remove was called, including names that had no unit, so a needless or
        /// repeated removal shows up.
        /// </summary>
        public readonly List<string> Removed = new();
        /// <summary>
        /// Thread ids seen by Create, kept to show that the caller's thread was not used.
        /// </summary>
        public readonly List<int> CreatedOn = new();

        public string? Create(int id, DateTime fireTime, string title, string text, string icon)
        {
            // The service calls in from its worker while the test's thread may call too, so the
            // methods share one lock. The tests read the fields without it, which is sound only
            // after WaitIdle has returned true.
            lock (this)
            {
                CreatedOn.Add(Environment.CurrentManagedThreadId);
                // Uses the real naming rule, so tests can work out a unit's name from the
                // reminder's id.
                var name = SystemdUserTimer.UnitName(id);
                Units[name] = fireTime;
                return name;
            }
        }

        public bool Exists(string name)
        {
            lock (this) return Units.ContainsKey(name);
        }

        public void Remove(string name)
        {
            lock (this)
            {
                Units.Remove(name);
                Removed.Add(name);
            }
        }

        /// <summary>
        /// Leaves Removed alone. A test also calls this directly to imitate units that vanished
        /// between two sessions.
        /// </summary>
        public void RemoveAll()
        {
            lock (this) Units.Clear();
        }
    }

    [Fact]
    public void TimersAreMadeOffTheCallersThreadAndGoWhenCancelled()
    {
        var timer = new FakeTimer();
        using (var reminders = new DesktopReminders(_dir, null, () => timer))
        {
            var first = reminders.Schedule(Note("one", new DateTime(2026, 3, 11, 20, 20, 0)), "zonkle1001");
            reminders.Schedule(Note("two", new DateTime(2026, 3, 13, 20, 20, 0)), "zonkle1001");
            // Units and each entry's Timer are filled in by the worker, so none of the checks
            // below mean anything before it is idle.
            Assert.True(reminders.WaitIdle(TimeSpan.FromSeconds(20)));
            Assert.Equal(2, timer.Units.Count);
            Assert.DoesNotContain(Environment.CurrentManagedThreadId, timer.CreatedOn);
            Assert.All(reminders.Entries, e => Assert.NotNull(e.Timer));

            reminders.Cancel(first);
            Assert.True(reminders.WaitIdle(TimeSpan.FromSeconds(20)));
            // Compares the whole list, so cancelling one reminder must remove exactly its own
            // unit, once.
            Assert.Equal(new[] { SystemdUserTimer.UnitName(first) }, timer.Removed);
            Assert.Single(reminders.Entries);

            reminders.CancelAll();
            Assert.True(reminders.WaitIdle(TimeSpan.FromSeconds(20)));
            Assert.Empty(timer.Units);
            Assert.Empty(reminders.Entries);
        }
        // A second service reads the schedule from disk, so an empty list here shows that the
        // cancellations were saved and not just made in memory.
        using var again = new DesktopReminders(_dir, null, () => timer);
        Assert.Empty(again.Entries);
    }

    [Fact]
    public void AtLaunchADueReminderWhoseTimerIsGoneIsLeftToTheGameAndOneThatFiredIsCleared()
    {
        var timer = new FakeTimer();
        // At 09:00 on 20 March the reminders of the 11th and 13th are already due and the one of
        // the 25th is not.
        using var clock = new ClockScope(new DateTime(2026, 3, 20, 9, 0, 0));
        // The block ends the first session, so the service below has only the file and the timer
        // to go by.
        using (var reminders = new DesktopReminders(_dir, null, () => timer))
        {
            reminders.Schedule(Note("fired", new DateTime(2026, 3, 11, 20, 20, 0)), "zonkle1001");
            reminders.Schedule(Note("lost", new DateTime(2026, 3, 13, 20, 20, 0)), "zonkle1001");
            reminders.Schedule(Note("ahead", new DateTime(2026, 3, 25, 20, 20, 0)), "zonkle1001");
            Assert.True(reminders.WaitIdle(TimeSpan.FromSeconds(20)));
        }
        // An empty schedule numbers from 1, so "fired", "lost" and "ahead" have ids 1, 2 and 3.
        timer.Units.Remove(SystemdUserTimer.UnitName(2)); // someone removed the units of "lost"

        using var next = new DesktopReminders(_dir, null, () => timer);
        Assert.True(next.WaitIdle(TimeSpan.FromSeconds(20)));
        var byText = next.Entries.ToDictionary(e => e.Text);
        // Due, with its unit still present: the timer is taken to have shown it, so the entry is
        // marked delivered and the leftover unit is removed.
        Assert.True(byText["fired"].Delivered);
        Assert.False(timer.Exists(SystemdUserTimer.UnitName(1)));
        // Due, but with no unit: nothing can have shown it, so it stays undelivered and loses its
        // timer name, which leaves it for DeliverDue.
        Assert.Equal((false, null), (byText["lost"].Delivered, byText["lost"].Timer));
        Assert.Equal(SystemdUserTimer.UnitName(3), byText["ahead"].Timer);
    }

    // ------------------------------------------------------------------ unit files

    public static TheoryData<string> Hostile => new()
    {
        "$HOME and ${PATH}",
        "%h %u %% %n",
        "\"quoted\" and 'single'",
        "back\\slash \\n \\x41",
        "two\nlines\tand a tab",
        "; rm -rf ~ && `id` $(id)",
        "Ünïcødé ✓ 🎉",
        "",
        "\u0001\u001f\u007f",
        "ends with a backslash \\",
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void EveryArgumentOfTheServiceReachesTheProgramUnchanged(string text)
    {
        // The body differs from the summary by one character, so swapping the two would be
        // noticed. The icon path carries "$" and "%i" because paths need the same escaping as
        // texts.
        var unit = SystemdUserTimer.ServiceText("/usr/bin/gdbus", text, text + "!", "/opt/zon$kle %i/gem.png");
        // Single also guards against a line break in the text ending up raw and starting a second
        // command line.
        var exec = unit.Split('\n').Single(l => l.StartsWith("ExecStart=", StringComparison.Ordinal));
        var args = SystemdArgs(exec["ExecStart=".Length..]);
        Assert.Equal("/usr/bin/gdbus", args[0]);
        // summary, body and icon, each one GVariant string literal
        Assert.Equal(SystemdUserTimer.GVariantString(text), args[12]);
        Assert.Equal(SystemdUserTimer.GVariantString(text + "!"), args[13]);
        // Positions count from the program at 0, with the icon at 11 just before summary and body.
        // Another word added ahead of them in the command shifts all three numbers.
        Assert.Equal(SystemdUserTimer.GVariantString("/opt/zon$kle %i/gem.png"), args[11]);
        // The checks above compare the encoder with its own output; this one decodes the literal
        // independently and must get the starting text back.
        Assert.Equal(GVariantText(SystemdUserTimer.GVariantString(text)), text);
        Assert.Single(unit.Split('\n'), l => l.StartsWith("ExecStart=", StringComparison.Ordinal));
    }

    [SkippableFact]
    public async Task TheServicesCommandShowsEveryHostileTextUnchangedThroughTheRealGdbus()
    {
        var gdbus = ProgramPath.Find("gdbus");
        Skip.If(PrivateBus.Daemon == null || gdbus == null, "dbus-daemon or gdbus is not installed");
        await using var bus = await PrivateBus.StartAsync(_dir);
        // The theory data enumerates as rows of one object each, so the same texts serve here
        // without being listed twice.
        var texts = ((IEnumerable<object[]>)Hostile).Select(row => (string)row[0]).ToList();
        foreach (var text in texts)
        {
            // the command as systemd would start it, read back by the reader above
            var exec = SystemdUserTimer.ServiceText(gdbus!, "Zonkle!", text, "/opt/gem.png").Split('\n').Single(l => l.StartsWith("ExecStart=", StringComparison.Ordinal));
            var args = SystemdArgs(exec["ExecStart=".Length..]);
            var info = new ProcessStartInfo(args[0]) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in args.Skip(1)) info.ArgumentList.Add(a);
            // Points gdbus at the private bus; otherwise it would use the session bus of whoever
            // runs the tests.
            info.Environment["DBUS_SESSION_BUS_ADDRESS"] = bus.Address;
            using var p = Process.Start(info)!;
            // Reads the error stream to its end before waiting for the exit, since a child blocked
            // on a full pipe would never exit.
            var error = await p.StandardError.ReadToEndAsync();
            await p.WaitForExitAsync();
            Assert.True(p.ExitCode == 0, "gdbus failed on " + text + ": " + error);
        }
        var calls = bus.Server.Calls;
        // Each command has exited before the next one starts, so the calls arrive in the order of
        // the texts and the two lists can be compared whole.
        Assert.Equal(texts, calls.Select(c => c.Body));
        Assert.All(calls, c =>
        {
            Assert.Equal(("Zonkle", "/opt/gem.png", "zonkle"), (c.App, c.Icon, c.Hints["desktop-entry"]));
            Assert.Contains("default", c.Actions);
        });
    }

    [Fact]
    public void TheTimerIsPersistentAndInstalledForTheSession()
    {
        var text = SystemdUserTimer.TimerText(new DateTime(2026, 3, 11, 20, 20, 0));
        Assert.Contains("OnCalendar=2026-03-11 20:20:00\n", text, StringComparison.Ordinal);
        // With this setting systemd runs the service when the timer next starts, if the time
        // passed while it was inactive, for example with the computer off.
        Assert.Contains("Persistent=true\n", text, StringComparison.Ordinal);
        Assert.Contains("WantedBy=timers.target\n", text, StringComparison.Ordinal);
    }

    [SkippableFact]
    public void SystemdsOwnCheckerAcceptsBothUnits()
    {
        var analyze = ProgramPath.Find("systemd-analyze");
        Skip.If(analyze == null, "systemd-analyze is not installed");
        var name = SystemdUserTimer.UnitName(7);
        File.WriteAllText(Path.Combine(_dir, name + ".timer"), SystemdUserTimer.TimerText(new DateTime(2026, 3, 11, 20, 20, 0)));
        // The texts include a variable, a percent sign, quotes and a line break, so the checker
        // sees escaped content. The program has to be one that exists, because the checker looks
        // at it too.
        File.WriteAllText(Path.Combine(_dir, name + ".service"), SystemdUserTimer.ServiceText("/bin/true", "Zonkle! $HOME", "100% \"fun\"\n", "/opt/gem.png"));
        // Both files share a base name in one folder, since a timer by default starts the service
        // of the same name.
        var code = ProgramPath.Run(analyze!, ["verify", "--man=no", Path.Combine(_dir, name + ".timer"), Path.Combine(_dir, name + ".service")], out var output, 20000);
        Assert.True(code == 0, output);
    }

    /// <summary>
    /// Reads an ExecStart line as systemd does, written here from its documentation: "%%" is a percent
    /// sign (any other specifier fails the test), words are split at blanks outside quotes, C escapes are
    /// decoded inside double quotes, and "$$" is a dollar sign (any other "$" would be a variable).
    /// </summary>
    private static List<string> SystemdArgs(string line)
    {
        var args = new List<string>();
        var i = 0;
        while (i < line.Length)
        {
            if (line[i] == ' ') { i++; continue; }
            var word = new StringBuilder();
            // A quote opens a quoted word only as its first character; further inside an unquoted
            // word it is taken as an ordinary character.
            var quoted = line[i] == '"';
            if (quoted) i++;
            // An escaped quote does not end the word here, because the backslash branch below
            // consumes both characters together.
            while (i < line.Length && (quoted ? line[i] != '"' : line[i] != ' '))
            {
                var c = line[i++];
                if (c == '%')
                {
                    // The first sign is already consumed, so the one at i must be its twin:
                    // "100%%" reads as "100%", while "%h" fails.
                    Assert.True(i < line.Length && line[i] == '%', "a bare specifier in " + line);
                    word.Append('%');
                    i++;
                }
                else if (c == '$')
                {
                    Assert.True(i < line.Length && line[i] == '$', "a bare variable in " + line);
                    word.Append('$');
                    i++;
                }
                else if (c == '\\')
                {
                    // Takes the character after the backslash. This branch applies in unquoted
                    // words as well as quoted ones.
                    var e = line[i++];
                    switch (e)
                    {
                        case 'n': word.Append('\n'); break;
                        case 't': word.Append('\t'); break;
                        case 'x':
                            // Exactly two hex digits make one character: after "\x" the digits
                            // "41" give "A", and i then moves past both.
                            word.Append((char)int.Parse(line.AsSpan(i, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture));
                            i += 2;
                            break;
                        case '\\' or '"' or '\'': word.Append(e); break;
                        default: Assert.Fail("unknown escape \\" + e); break;
                    }
                }
                else
                {
                    // Line breaks and tabs have to arrive as escapes, so a raw one means the
                    // writer let it through.
                    Assert.False(char.IsControl(c), "a raw control character in the unit file");
                    word.Append(c);
                }
            }
            if (quoted)
            {
                Assert.True(i < line.Length, "an unclosed quote");
                i++;
            }
            // Added even when nothing was collected, so a pair of quotes with nothing between them
            // counts as an empty argument and the later positions stay right.
            args.Add(word.ToString());
        }
        return args;
    }

    /// <summary>Decodes a GVariant string literal: quotes, backslash escapes and \uXXXX.</summary>
    private static string GVariantText(string literal)
    {
        Assert.True(literal.Length >= 2 && literal[0] == '"' && literal[^1] == '"');
        var sb = new StringBuilder();
        // Runs between the two outer quotes, so any bare quote met inside would have ended the
        // literal early.
        for (var i = 1; i < literal.Length - 1; i++)
        {
            var c = literal[i];
            Assert.False(c == '"', "an unescaped quote");
            if (c != '\\') { sb.Append(c); continue; }
            var e = literal[++i];
            if (e == 'u')
            {
                sb.Append((char)int.Parse(literal.AsSpan(i + 1, 4), NumberStyles.HexNumber, CultureInfo.InvariantCulture));
                i += 4;
            }
            else sb.Append(e);
        }
        return sb.ToString();
    }

    // ------------------------------------------------------------------ delivery over a bus

    [SkippableFact]
    public async Task MissedRemindersCollapseToOneAndNoneIsShownWhileTheGameIsInFront()
    {
        Skip.If(PrivateBus.Daemon == null, "dbus-daemon is not installed");
        await using var bus = await PrivateBus.StartAsync(_dir);
        // No timer factory is given, so only DeliverDue can show anything.
        using var reminders = new DesktopReminders(_dir, bus.Address, null);
        // The times fall on 11, 13, 15 and 17 March, all well before the check on 1 April.
        for (var i = 0; i < 4; i++)
            reminders.Schedule(Note(LevelManager.ReminderTexts[i], new DateTime(2026, 3, 11 + 2 * i, 20, 20, 0)), "zonkle1001");
        var later = new DateTime(2026, 4, 1, 10, 0, 0);

        // With the game in front nothing is delivered and nothing is marked, so the next call
        // still finds all four.
        Assert.Equal(0, reminders.DeliverDue(later, gameInFront: true));
        Assert.True(reminders.WaitIdle(TimeSpan.FromSeconds(20)));
        Assert.Empty(bus.Server.Calls);

        // The result counts the reminders dealt with, not the notifications shown: four are
        // settled by a single call carrying the text of the latest.
        Assert.Equal(4, reminders.DeliverDue(later));
        Assert.True(reminders.WaitIdle(TimeSpan.FromSeconds(20)));
        var call = Assert.Single(bus.Server.Calls);
        Assert.Equal(LevelManager.ReminderTexts[3], call.Body);
        Assert.All(reminders.Entries, e => Assert.True(e.Delivered));
        // Delivered entries stay in the list but are not due again.
        Assert.Equal(0, reminders.DeliverDue(later.AddHours(1)));
    }

    [SkippableFact]
    public async Task TheFirstCheckAfterLaunchShowsADueReminderWhoseTimerIsGone()
    {
        Skip.If(PrivateBus.Daemon == null, "dbus-daemon is not installed");
        await using var bus = await PrivateBus.StartAsync(_dir);
        var timer = new FakeTimer();
        using var clock = new ClockScope(new DateTime(2026, 3, 20, 9, 0, 0));
        using (var before = new DesktopReminders(_dir, bus.Address, () => timer))
        {
            before.Schedule(Note("lost", new DateTime(2026, 3, 13, 20, 20, 0)), "zonkle1001");
            Assert.True(before.WaitIdle(TimeSpan.FromSeconds(20)));
        }
        timer.RemoveAll();

        using var reminders = new DesktopReminders(_dir, bus.Address, () => timer);
        // Called straight after construction, when the launch check of the timers may still be
        // running on the worker. The result is therefore not asserted, only what has been shown
        // once the worker is idle.
        reminders.DeliverDue(Clock.Now);
        Assert.True(reminders.WaitIdle(TimeSpan.FromSeconds(20)));
        Assert.Equal("lost", Assert.Single(bus.Server.Calls).Body);
        Assert.True(reminders.Entries.Single().Delivered);
    }

    [SkippableFact]
    public async Task AServerThatNeverAnswersHoldsUpOnlyTheWorker()
    {
        Skip.If(PrivateBus.Daemon == null, "dbus-daemon is not installed");
        await using var bus = await PrivateBus.StartAsync(_dir, answer: false);
        // a long time-out, so the worker is certainly still waiting while the test looks
        using var reminders = new DesktopReminders(_dir, bus.Address, null, TimeSpan.FromSeconds(60));
        reminders.Schedule(Note("one", new DateTime(2026, 3, 11, 20, 20, 0)), "zonkle1001");

        Assert.Equal(1, reminders.DeliverDue(new DateTime(2026, 3, 12)));
        // Waits until the server has received the call; before that the worker might not have
        // reached the bus yet.
        Assert.True(bus.Server.WaitFor(1, TimeSpan.FromSeconds(20)));
        // the call is held by the server; the game's own calls go on meanwhile
        Assert.True(reminders.WorkerBusy);
        // The reminder is still undelivered, but its call is under way, so a minute later it must
        // not be handed out a second time.
        Assert.Equal(0, reminders.DeliverDue(new DateTime(2026, 3, 12, 0, 1, 0)));
        var id = reminders.Schedule(Note("two", new DateTime(2026, 3, 20, 20, 20, 0)), "zonkle1001");
        reminders.Cancel(id);
        Assert.True(reminders.WorkerBusy);
        // Cancelling "two" leaves only "one", and it is not marked delivered while its call has no
        // answer.
        Assert.False(reminders.Entries.Single().Delivered);
    }

    // ------------------------------------------------------------------ in the game

    private static LevelManager Level => LevelManager.instance ?? throw new InvalidOperationException("no level");

    /// <summary>
    /// Holds both the game's data and its schedule, and outlives a single run, so a second game in
    /// the same test finds what the first one left.
    /// </summary>
    private string GameDir => Path.Combine(_dir, "game");

    /// <summary>A headless game whose reminders go to a desktop schedule in its folder, with timers of the test's own.</summary>
    private GameRun Game(FakeTimer timer, Action<DesktopReminders> got, GameOptions? options = null) =>
        new GameRun(options, dataDir: GameDir, beforeStart: () =>
        {
            var service = new DesktopReminders(GameDir, null, () => timer);
            // Set before the start, so the booting game already finds this service and not one of
            // its own.
            LocalNotifications.Service = service;
            // Hands the service to the test, which disposes it itself at the end of each run.
            got(service);
        }).Boot();

    private static void Settings(GameRun run)
    {
        run.Host.Tap("SettingsButton");
        run.Host.WaitUntilOpen(() => SettingsPanel.instance!.IsOpen, SettingsPanel.instance!.Node);
        Assert.True(SettingsPanel.instance!.IsOpen);
    }

    [Fact]
    public void TheRemindersSwitchIsOnWhenAcceptedAndOffCancelsEveryReminderAndItsTimer()
    {
        var timer = new FakeTimer();
        DesktopReminders? service = null;
        using (var run = Game(timer, s => service = s))
        {
            Level.ShowPushNotificationsNotice();
            run.Host.Tap("AcceptButton");
            run.Host.WaitUntil(() => Level.pushNotificationNotice!.IsClosed, "the notice to close");
            Assert.True(service!.WaitIdle(TimeSpan.FromSeconds(20)));
            // Accepting schedules four reminders, each with a timer of its own.
            Assert.Equal(4, service.Entries.Count);
            Assert.Equal(4, timer.Units.Count);

            Settings(run);
            Assert.Equal("REMINDERS ON", SettingsPanel.instance!.remindersLabel!.Text);
            run.Host.Tap("RemindersToggle");
            Assert.True(service.WaitIdle(TimeSpan.FromSeconds(20)));
            Assert.Equal("REMINDERS OFF", SettingsPanel.instance.remindersLabel.Text);
            Assert.Empty(service.Entries);
            Assert.Empty(timer.Units);
            Assert.False(DataStorage.GetRemindersEnabled());

            // on again: one week of reminders, not two
            run.Host.Tap("RemindersToggle");
            // Starting from off, three taps go on, off, on without waiting between them. If the
            // off in the middle failed to clear the first set, eight entries would remain instead
            // of four.
            run.Host.Tap("RemindersToggle");
            run.Host.Tap("RemindersToggle");
            Assert.True(service.WaitIdle(TimeSpan.FromSeconds(20)));
            Assert.Equal(4, service.Entries.Count);
            Assert.Equal(4, timer.Units.Count);
            service.Dispose();
        }

        // a fresh game starts without them
        using (var run = Game(timer, s => service = s, new GameOptions { Fresh = true }))
        {
            Assert.True(service!.WaitIdle(TimeSpan.FromSeconds(20)));
            // The previous run ended with four entries and four units in this same folder and
            // timer, so finding none shows that the fresh start cancelled them.
            Assert.Empty(service.Entries);
            Assert.Empty(timer.Units);
            service.Dispose();
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ALostScheduleIsAskedForAgainOnlyOfAPlayerWhoHadAccepted(bool accepted)
    {
        var timer = new FakeTimer();
        DesktopReminders? service = null;
        using (var run = Game(timer, s => service = s))
        {
            Level.ShowPushNotificationsNotice();
            run.Host.Tap(accepted ? "AcceptButton" : "DeclineButton");
            run.Host.WaitUntil(() => Level.pushNotificationNotice!.IsClosed, "the notice to close");
            // the answer's schedule is written on the worker: let it finish before the file is spoilt
            service!.WaitIdle(TimeSpan.FromSeconds(20));
            service.Dispose();
        }
        // Valid JSON but an unusable entry, so the next start sets the schedule aside.
        File.WriteAllText(Path.Combine(GameDir, DesktopReminders.FileName), "[null]");
        using (var run = Game(timer, s => service = s))
        {
            Assert.True(service!.ScheduleDamaged);
            // After an acceptance the stored answer is cleared, so the notice can ask again; after
            // a refusal it stays set, and the call below must not open the notice.
            Assert.Equal(accepted, !DataStorage.IsNotifiactionSet());
            Level.ShowPushNotificationsNotice();
            Assert.Equal(accepted, Level.pushNotificationNotice!.IsOpen);
            service.Dispose();
        }
    }

    [SkippableFact]
    public void InAReadOnlyFolderYesClosesTheNoticeAndSaysOnceThatRemindersCannotBeKept()
    {
        DesktopReminders? service = null;
        Directory.CreateDirectory(GameDir);
        // Declared before the run, so it is disposed after it and the folder stays read-only for
        // as long as the game uses it. The folder must exist first, hence the line above.
        using var ro = Zonkle.Tests.Data.ReadOnlyFolder.TryMake(GameDir);
        Skip.If(ro == null, Zonkle.Tests.Data.ReadOnlyFolder.SkipReason);
        using var run = Game(new FakeTimer(), s => service = s);
        // the folder's own notice comes first
        run.Host.RunSeconds(0.5f);
        // The folder's notice may not have opened in that half second, so the tap is conditional;
        // the wait then covers both cases.
        if (SaveNotice.instance!.IsOpen) run.Host.Tap("SaveNoticeOkButton");
        run.Host.WaitUntil(() => SaveNotice.instance.IsClosed, "the folder's notice to close");
        Level.ShowPushNotificationsNotice();
        run.Host.Tap("AcceptButton");
        // Both conditions are waited for together because one notice closes as the other opens.
        run.Host.WaitUntil(() => Level.pushNotificationNotice!.IsClosed && SaveNotice.instance.IsOpen, "the reminders' notice to give way to the folder's");
        Assert.False(Level.pushNotificationNotice!.IsOpen);
        Assert.True(SaveNotice.instance!.IsOpen);
        Assert.Equal(LevelManager.RemindersNotKept, SaveNotice.instance.message!.Text);
        run.Host.Tap("SaveNoticeOkButton");
        run.Host.WaitUntil(() => SaveNotice.instance.IsClosed, "the folder's notice to close");

        // said once: turning them off and on again says nothing more
        Settings(run);
        // Off and then on again: the second tap schedules into the same read-only folder, which is
        // where a repeated message would come from.
        run.Host.Tap("RemindersToggle");
        run.Host.Tap("RemindersToggle");
        Assert.Equal(1, Log.Count("Told the player: " + LevelManager.RemindersNotKept));
        Assert.True(service!.WaitIdle(TimeSpan.FromSeconds(20)));
        service.Dispose();
    }

    /// <summary>Sets the game's clock for a test and puts the old one back.</summary>
    private sealed class ClockScope : IDisposable
    {
        /// <summary>
        /// The initializer runs before the constructor's body, so it captures the old source before
        /// that is replaced.
        /// </summary>
        private readonly IClock _previous = Clock.Source;

        public ClockScope(DateTime now) => Clock.Source = new ManualClock(now, TimeSpan.Zero);

        /// <summary>
        /// The clock is static, so one left behind would reach later tests. Tests in the same
        /// collection do not run in parallel, so two scopes there cannot overlap and restore in the
        /// wrong order.
        /// </summary>
        public void Dispose() => Clock.Source = _previous;
    }
}
