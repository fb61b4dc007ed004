using System.Globalization;
using Zonkle.Platform;

namespace Zonkle.Tests.Window;

/// <summary>
/// Every text of every screen meets WCAG AA against what is drawn behind it, on each of the level's
/// backdrops and, where the board is in sight, with every skin: the window program measures its own
/// last frame (<c>--contrast-report</c>).
/// </summary>
public sealed class ContrastTests : IDisposable
{
    private readonly TempFolder _dir = new("contrast", create: false);

    public void Dispose()
    {
        _dir.Dispose();
    }

    // the screen (an --open name, or the plain level), the frames that bring it to rest, and the device
    private static readonly (string Screen, int Frames, string Device)[] Screens =
    {
        ("level", 150, "desktop"), ("hit", 200, "desktop"), ("reward", 420, "desktop"), ("notification", 170, "desktop"),
        ("collection", 180, "desktop"), ("chest", 330, "desktop"), ("fillbox", 330, "desktop"), ("fullbox", 520, "desktop"),
        ("bonus", 260, "desktop"), ("daily", 200, "desktop"), ("reminders", 180, "desktop"), ("rate", 180, "desktop"),
        ("gallery", 260, "desktop"), ("achievements", 180, "desktop"), ("memory", 260, "desktop"), ("settings", 180, "desktop"),
        ("consent", 180, "desktop"), ("video", 260, "android"),
        // reached by playing on: the chest room with its keys spent, the memory puzzle's reward, the gallery's whole row
        ("chestspent", 520, "desktop"), ("memoryreward", 420, "desktop"), ("galleryrow", 420, "desktop"),
    };

    private sealed record Row(double Ratio, double Required, string Backdrop, string Node, string Text, string Screen, int Alpha);

    [SkippableFact]
    public void EveryTextOnEveryScreenMeetsAaOnEveryBackdrop()
    {
        Skip.IfNot(DesktopExe.HasDisplay, "no display (run under xvfb-run)");
        var rows = new System.Collections.Concurrent.ConcurrentBag<Row>();
        var problems = new System.Collections.Concurrent.ConcurrentBag<string>();
        Parallel.ForEach(Screens, new ParallelOptions { MaxDegreeOfParallelism = 4 }, s =>
        {
            var dir = Path.Combine(_dir, s.Screen);
            var report = Path.Combine(dir, "contrast.tsv");
            var args = new List<string>
            {
                // the reference window: a default window is fitted to the screen the tests run on
                "--data-dir", dir, "--fresh", "--seed", "5", "--no-msaa", "--dev", "--device", s.Device, "--size", "540x960",
                "--frames", s.Frames.ToString(CultureInfo.InvariantCulture), "--contrast-report", report,
            };
            if (s.Screen != "level") args.AddRange(["--open", s.Screen]);
            var run = DesktopExe.Run(args.ToArray());
            if (run.ExitCode != 0 || !File.Exists(report))
            {
                problems.Add(s.Screen + ": exit " + run.ExitCode + ", no report\n" + run.StdOut + run.StdErr);
                return;
            }
            var lines = File.ReadAllLines(report).Skip(1).Select(l => l.Split('\t')).ToList();
            if (lines.Count == 0) problems.Add(s.Screen + ": no text measured");
            foreach (var f in lines)
                rows.Add(new Row(double.Parse(f[0], CultureInfo.InvariantCulture), double.Parse(f[1], CultureInfo.InvariantCulture), f[3], f[4], f[5], s.Screen,
                    int.Parse(f[6], CultureInfo.InvariantCulture)));
        });
        Assert.Empty(problems);
        // the level is measured on each of its six backdrops, and on the palest and the darkest with every other skin
        var looks = rows.Where(r => r.Screen == "level").Select(r => r.Backdrop).Distinct().ToList();
        Assert.Equal(6, looks.Count(l => !l.Contains('+', StringComparison.Ordinal)));
        Assert.Equal(2 * (Enum.GetValues<ThemeNames>().Length - 1), looks.Count(l => l.Contains('+', StringComparison.Ordinal)));
        // a text's own alpha counts once: the video's caption (white at 0.85) is drawn at 217, not 0.85 squared
        Assert.All(rows.Where(r => r.Screen == "video" && r.Text.StartsWith("Watch to the end", StringComparison.Ordinal)), r => Assert.Equal(217, r.Alpha));
        Assert.Contains(rows, r => r.Screen == "video" && r.Text.StartsWith("Watch to the end", StringComparison.Ordinal));
        var failing = rows.Where(r => r.Ratio < r.Required).OrderBy(r => r.Ratio / r.Required).ToList();
        Assert.True(failing.Count == 0, failing.Count + " of " + rows.Count + " text lines below AA:\n"
            + string.Join('\n', failing.GroupBy(r => (r.Screen, r.Node, r.Text)).Select(g =>
                string.Create(CultureInfo.InvariantCulture, $"{g.Key.Screen}: \"{g.Key.Text}\" ({g.Key.Node}) {g.Min(r => r.Ratio):0.00} of {g.First().Required:0.0} on {string.Join(',', g.Select(r => r.Backdrop).Distinct())}"))));
    }

    [SkippableFact]
    public void APanelsDimmingDarkensTheLetterboxMarginsToo()
    {
        Skip.IfNot(DesktopExe.HasDisplay, "no display (run under xvfb-run)");
        var shot = Path.Combine(_dir, "dim.png");
        var run = DesktopExe.Run("--data-dir", _dir, "--fresh", "--seed", "3", "--no-msaa", "--dev", "--size", "800x960", "--frames", "150",
            "--open", "settings", "--screenshot", shot);
        Assert.True(run.ExitCode == 0, run.StdOut + run.StdErr);
        var png = PngPixels.Read(shot);
        // beside the canvas, and just inside it next to the same edge: one dimmed backdrop
        var canvasLeft = (png.Width - png.Height * 1080 / 1920) / 2;
        var y = png.Height / 2;
        var margin = png.At(canvasLeft / 2, y);
        var inside = png.At(canvasLeft + 6, y);
        var lm = TextContrast.Luminance(margin.R, margin.G, margin.B);
        var li = TextContrast.Luminance(inside.R, inside.G, inside.B);
        Assert.True(TextContrast.Ratio(lm, li) < 1.15, $"margin {margin} against the dimmed canvas {inside}");
    }

    [Theory]
    // text and background colours, text size in pixels, the ratio, and whether AA holds
    [InlineData("#FFFFFF", "#000000", 14, 21.0, true)]
    [InlineData("#777777", "#FFFFFF", 14, 4.48, false)] // just below 4.5 for body text
    [InlineData("#777777", "#FFFFFF", 19, 4.48, true)] // large text needs 3
    [InlineData("#FFFFFF", "#FFF6EC", 30, 1.07, false)] // white on the panel's cream
    public void TheRatioFollowsWcag(string text, string back, float size, double ratio, bool passes)
    {
        var t = Color.Hex(text);
        var b = Color.Hex(back);
        var pixels = new byte[4 * 4 * 4];
        for (var i = 0; i < 16; i++)
        {
            pixels[i * 4] = (byte)(b.R * 255 + 0.5f);
            pixels[i * 4 + 1] = (byte)(b.G * 255 + 0.5f);
            pixels[i * 4 + 2] = (byte)(b.B * 255 + 0.5f);
            pixels[i * 4 + 3] = 255;
        }
        var fill = new TextContrast.Rgba((byte)(t.R * 255 + 0.5f), (byte)(t.G * 255 + 0.5f), (byte)(t.B * 255 + 0.5f), 255);
        var measured = TextContrast.Measure(pixels, 4, 4, 0, 0, 4, 4, fill, null, 0);
        Assert.Equal(ratio, measured, 2);
        Assert.Equal(passes, measured >= TextContrast.Required(size));
    }

    [Fact]
    public void ASolidOutlineIsTheEdgeAndAFaintOneIsNot()
    {
        var white = new byte[4 * 4];
        Array.Fill(white, (byte)255);
        var fill = new TextContrast.Rgba(255, 255, 255, 255);
        var dark = new TextContrast.Rgba(40, 20, 70, 255);
        Assert.True(TextContrast.Measure(white, 2, 2, 0, 0, 2, 2, fill, dark, 2f) > 12);
        Assert.Equal(1.0, TextContrast.Measure(white, 2, 2, 0, 0, 2, 2, fill, dark, 1.5f), 3);
        Assert.Equal(1.0, TextContrast.Measure(white, 2, 2, 0, 0, 2, 2, fill, dark with { A = 120 }, 3f), 3);
    }
}
