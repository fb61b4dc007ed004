/*
 * Starts the game as a child process and judges it from outside, by exit code, output streams, log
 * file and screenshots. Tests that need a drawn window skip themselves where there is no display,
 * while the option and help tests need none. The drawing tests pass a fixed seed and frame count,
 * so the game ends by itself and leaves its picture behind; the signal test instead waits for a
 * start-up line and then ends the game from outside. Files go under one temporary folder, which is
 * disposed of after each test.
 */
namespace Zonkle.Tests.Window;

/// <summary>The real window program, started as a child process (under Xvfb in CI).</summary>
public sealed class WindowTests : IDisposable
{
    private readonly TempFolder _dir = new("window", create: false);

    public void Dispose()
    {
        _dir.Dispose();
    }

    /// <summary>
    /// Two runs with the same seed stop at different frames, so pixels that change in the left
    /// margin come from what moves there. The window is wider than the portrait canvas, or there
    /// would be no margin to look at.
    /// </summary>
    [SkippableFact]
    public void InAWideWindowTheWorldGoesOnBesideThePortraitCanvas()
    {
        Skip.IfNot(DesktopExe.HasDisplay, "no display (run under xvfb-run)");
        // the same figure found twice: while its burst flies (50 frames) and once all has settled (150)
        PngPixels Shot(int frames)
        {
            var shot = Path.Combine(_dir, "wide" + frames + ".png");
            var run = DesktopExe.Run("--data-dir", Path.Combine(_dir, "d" + frames), "--fresh", "--seed", "5", "--no-msaa", "--dev", "--size", "1300x700",
                "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--open", "hit", "--screenshot", shot);
            Assert.True(run.ExitCode == 0, run.StdOut + run.StdErr);
            return PngPixels.Read(shot);
        }
        var flying = Shot(50);
        var settled = Shot(150);
        // the margin left of the canvas: what flies there is drawn, not cut at the canvas's edge
        var margin = flying.Width / 2 - flying.Height * 1080 / 1920 / 2 - 10;
        // At 1300 x 700 the canvas is 700 * 1080 / 1920 = 393 pixels wide, so the strip searched
        // ends at 650 - 196 - 10 = 444; the 10 pixels keep the canvas's own edge out of the count.
        // The sizes come from the picture, so a scaled framebuffer widens the strip too.
        var changed = 0;
        for (var y = 0; y < flying.Height; y++)
            for (var x = 0; x < margin; x++)
            {
                var (a, b) = (flying.At(x, y), settled.At(x, y));
                // The three channel differences are summed: 10 + 10 + 10 does not count, 11 + 10 +
                // 10 does.
                if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 30) changed++;
            }
        Assert.True(changed > 40, "nothing of the burst shows beside the canvas: " + changed + " pixels");
    }

    [SkippableTheory]
    [InlineData(null, 540, 960, 120, false)]
    [InlineData("300x600", 300, 600, 120, false)] // narrower than the canvas: margins above and below
    [InlineData(null, 540, 960, 600, true)] // the bot taps through a level: pieces, effects, rewards on screen
    public void Runs_frames_then_quits_cleanly_with_a_screenshot(string? size, int width, int height, int frames, bool autoplay)
    {
        Skip.IfNot(DesktopExe.HasDisplay, "no display (run under xvfb-run)");
        var shot = Path.Combine(_dir, "shots", "shot.png");
        var args = new List<string> { "--data-dir", _dir, "--fresh", "--seed", "3", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", shot };
        // Without a size the game picks its own window, which may be smaller than 540 x 960 on a
        // low screen; the picture is therefore compared by shape alone.
        if (size != null) args.AddRange(["--size", size]);
        if (autoplay) args.AddRange(["--autoplay", "--no-msaa"]);

        var run = DesktopExe.Run(args.ToArray());

        var output = run.StdOut + run.StdErr;
        Assert.True(run.ExitCode == 0, "exit code " + run.ExitCode + "\n" + output);
        Assert.DoesNotContain("Exception", output);
        Assert.Contains("frames " + frames + ":", run.StdOut); // the frame-time summary
        var log = File.ReadAllText(Path.Combine(_dir, "zonkle.log"));
        Assert.Contains("Application quit requested", log);
        if (autoplay) Assert.Contains("Success!!!", log); // the bot found the figure in the window

        Assert.True(File.Exists(shot), "no screenshot\n" + output);
        var png = PngPixels.Read(shot);
        // a hi-DPI display scales the framebuffer; the shape stays
        Assert.Equal((double)width / height, (double)png.Width / png.Height, 2);
        Assert.True(png.DistinctColours() > 20, "the screenshot is (nearly) one flat colour");

        // Only a window taller than the canvas's shape has a margin above: 300 x 600 gives 648000
        // > 576000, while 540 x 960 gives 1036800 on both sides and skips the check.
        if (height * 1080 > width * 1920)
        {
            // the margin above the canvas carries the backdrop on: a row in it looks like the canvas's own top row
            var margin = (png.Height - png.Width * 1920 / 1080) / 2;
            // For a 300 x 600 picture the canvas is 533 high and the margin 33, so row 2 lies in
            // the margin and row 36 just inside the canvas.
            var above = RowAverage(png, 2);
            var inside = RowAverage(png, margin + 3);
            var close = Math.Abs(above.R - inside.R) < 30 && Math.Abs(above.G - inside.G) < 30 && Math.Abs(above.B - inside.B) < 30;
            Assert.True(close, "the margin " + above + " does not continue the backdrop " + inside);
        }
    }

    private static (double R, double G, double B) RowAverage(PngPixels png, int y)
    {
        double r = 0, g = 0, b = 0;
        for (var x = 0; x < png.Width; x++)
        {
            var c = png.At(x, y);
            r += c.R;
            g += c.G;
            b += c.B;
        }
        return (r / png.Width, g / png.Width, b / png.Width);
    }

    [SkippableTheory]
    [InlineData(":4242", null, "cannot open the X display ':4242'")]
    [InlineData(null, "wayland-0", "Wayland session has no XWayland")]
    [InlineData(null, null, "DISPLAY is not set")]
    public void A_display_that_cannot_be_opened_gives_one_line_and_exit_code_1(string? display, string? wayland, string says)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "X11 start-up");
        var run = DesktopExe.Run(new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland },
            "--data-dir", _dir, "--frames", "5");
        Assert.Equal(1, run.ExitCode);
        // Dropping empty entries removes the piece after the final line break, so one printed line
        // counts as one; a stack trace would give more.
        var lines = run.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.StartsWith("zonkle: ", lines[0], StringComparison.Ordinal);
        Assert.Contains(says, lines[0], StringComparison.Ordinal);
    }

    [SkippableTheory]
    [InlineData("SIGTERM")]
    [InlineData("SIGINT")]
    public void A_signal_runs_the_normal_quit_and_exits_0(string signal)
    {
        Skip.IfNot(DesktopExe.HasDisplay && OperatingSystem.IsLinux(), "no display (run under xvfb-run)");
        using var p = DesktopExe.Start(new Dictionary<string, string?>(), "--data-dir", _dir, "--fresh", "--no-msaa");
        // Standard output is redirected as well, so it is drained from the start: a full pipe
        // would block the game before it could quit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var started = new TaskCompletionSource();
        var stderr = new System.Text.StringBuilder();
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (stderr) stderr.AppendLine(e.Data);
            if (e.Data.StartsWith("Window host started", StringComparison.Ordinal)) started.TrySetResult();
        };
        p.BeginErrorReadLine();
        try
        {
            Assert.True(started.Task.Wait(TimeSpan.FromMinutes(2)), "the game did not start: " + stderr);
            using (var kill = System.Diagnostics.Process.Start("kill", ["-" + signal, p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
                kill.WaitForExit();
            Assert.True(p.WaitForExit(TimeSpan.FromMinutes(1)), "the game did not quit on " + signal);
        }
        finally
        {
            // A failed assertion above must not leave the game running.
            if (!p.HasExited) p.Kill(entireProcessTree: true);
        }
        // The call without a timeout also waits until the redirected error stream has been read to
        // its end, which the timed one does not.
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
        Assert.Contains("Application quit requested", File.ReadAllText(Path.Combine(_dir, "zonkle.log")));
        _ = stdout.Result;
    }

    /// <summary>
    /// Covers unknown names, stray words, missing, malformed and out-of-range values, and an option
    /// name standing where a value belongs, as in --screenshot --fresh.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("stray")]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--seed", "1.5")]
    [InlineData("--size", "10x10")]
    [InlineData("--size", "540by960")]
    [InlineData("--device", "phone")]
    [InlineData("--remote-config", "no-such-remote-config.json")]
    [InlineData("--screenshot", "--fresh")]
    public void A_bad_option_is_refused_with_a_message_and_exit_code_2(params string[] args)
    {
        // refused before any window opens, so this needs no display
        var run = DesktopExe.Run(args);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("zonkle:", run.StdErr);
        Assert.Contains("--help", run.StdErr);
    }

    [Fact]
    public void Help_lists_the_options_and_exits_0()
    {
        var run = DesktopExe.Run("--help");
        Assert.Equal(0, run.ExitCode);
        foreach (var option in new[] { "--data-dir", "--fresh", "--device", "--seed", "--remote-config", "--frames", "--screenshot", "--size", "--autoplay" })
            Assert.Contains(option, run.StdOut);
    }
}
