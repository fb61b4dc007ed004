using Zonkle.Platform;

namespace Zonkle.Tests.Window;

/// <summary>The window's size on the screens players have, and what is remembered of it.</summary>
[Collection("Statics")]
public sealed class WindowPlacementTests : IDisposable
{
    private readonly TempFolder _dir = new("place");

    public void Dispose()
    {
        _dir.Dispose();
    }

    public static TheoryData<int, int, float, int, int> WorkAreas => new()
    {
        { 1280, 1024, 1, 540, 960 },     // tall enough: the design size
        { 1366, 728, 1, 409, 728 },      // the common laptop, title bar taken off
        { 1280, 760, 1, 427, 760 },
        { 1440, 860, 1, 483, 860 },
        { 1920, 1040, 1, 540, 960 },     // a big screen does not blow the window up
        { 3840, 2120, 2, 1080, 1920 },   // a 2x desktop: twice the pixels
        { 2560, 1400, 1.5f, 787, 1400 }, // fractional scale, capped by the height
        { 2560, 1600, 1.25f, 675, 1200 },
        { 1366, 728, 2, 409, 728 },      // a scale larger than the screen allows still fits
        { 300, 1000, 1, 299, 533 },      // a narrow screen: the width decides
        { 100, 200, 1, 180, 320 },       // tinier than the smallest window: the smallest one
        { 1280, 1024, float.NaN, 540, 960 }, // a scale nobody could read
    };

    [Theory]
    [MemberData(nameof(WorkAreas))]
    public void TheDefaultWindowIsTheLargestPortraitThatFits(int workW, int workH, float scale, int w, int h)
    {
        var (width, height) = WindowPlacement.DefaultSize(workW, workH, scale);
        Assert.Equal((w, h), (width, height));
        Assert.True(width <= Math.Max(workW, WindowPlacement.MinWidth) && height <= Math.Max(workH, WindowPlacement.MinHeight));
    }

    [Theory]
    [InlineData("2", null, 1f, 2f)]
    [InlineData(null, "Xft.dpi:\t192\nXft.antialias:\t1\n", 1f, 2f)]
    [InlineData(null, "Xft.antialias: 1\nXft.dpi: 144", 1f, 1.5f)]
    [InlineData("1", "Xft.dpi: 192", 2f, 1f)] // GDK_SCALE wins
    [InlineData(null, null, 1.25f, 1.25f)] // then what the monitor reports
    [InlineData("zero", "Xft.dpi: lots", 1f, 1f)]
    [InlineData("0", "Xft.dpi: 72", float.NaN, 1f)] // never below 1
    public void TheDesktopScaleComesFromGdkThenXftThenTheMonitor(string? gdk, string? resources, float monitor, float scale)
    {
        Assert.Equal(scale, WindowPlacement.DesktopScale(gdk, resources, monitor), 3);
    }

    [Fact]
    public void SizePlaceAndFullScreenAreRemembered()
    {
        var state = new WindowState(480, 853, 200, 40, true);
        WindowPlacement.Save(_dir, state);
        Assert.Equal(state, WindowPlacement.Load(_dir));
        Assert.Null(WindowPlacement.Load(Path.Combine(_dir, "none")));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"width\": 480")]
    [InlineData("[480, 853]")]
    [InlineData("{\"width\": \"480\", \"height\": 853}")]
    [InlineData("{\"width\": 4, \"height\": 8}")]
    [InlineData("{\"width\": 480, \"height\": 99999999}")]
    [InlineData("{\"width\": 1e400, \"height\": 853}")]
    public void ADamagedFileGivesTheDefaultWindowAndAWarning(string text)
    {
        File.WriteAllText(Path.Combine(_dir, WindowPlacement.FileName), text);
        Log.ClearMemory();
        Assert.Null(WindowPlacement.Load(_dir));
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("window settings", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(400, 700, 100, 20, 400, 700, 100, 20)] // fits: kept as it was
    [InlineData(1080, 1920, 0, 0, 409, 728, 0, 0)] // from a larger monitor: shrunk with its shape
    [InlineData(1080, 1920, 1000, 0, 409, 728, null, null)] // and placed anew when the shrunk window would stick out
    [InlineData(400, 700, 3000, 10, 400, 700, null, null)] // a place on a monitor that is gone
    public void ARememberedWindowIsFittedToTheScreenItOpensOn(int w, int h, int x, int y, int fw, int fh, int? fx, int? fy)
    {
        var fitted = WindowPlacement.Fit(new WindowState(w, h, x, y, false), 0, 0, 1366, 728);
        Assert.Equal(new WindowState(fw, fh, fx, fy, false), fitted);
    }
}
