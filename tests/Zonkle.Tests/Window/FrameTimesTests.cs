using Zonkle.Desktop;

namespace Zonkle.Tests.Window;

/// <summary>The frame figures of a run: medians and maxima from counts, whatever the run's length.</summary>
public sealed class FrameTimesTests
{
    public static TheoryData<double[], double, double> Runs => new()
    {
        // values, median, max
        { [], 0, 0 },
        { [5.003], 5.005, 5.003 },
        { [3.002, 9.0, 4.001], 4.005, 9.0 },
        { [2.001, 4.001], 3.005, 4.001 },
        // frames past the counted range are kept one by one: the median can fall among them
        { [150.0, 120.0, 1.001], 120.0, 150.0 },
        { [1.001, 130.0], (1.005 + 130.0) / 2, 130.0 },
        // a clock that stepped back counts as an instant frame
        { [-1.0, 0.0, 2.0], 0.005, 2.0 },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void TheMedianIsTheMiddleFramesHundredthAndTheMaximumIsExact(double[] values, double median, double max)
    {
        var times = new FrameTimes();
        foreach (var v in values) times.Add(v);

        Assert.Equal(values.Length, times.Count);
        Assert.Equal(median, times.Median(), 9);
        Assert.Equal(max, times.Max, 9);
    }

    [Fact]
    public void ALongRunTakesNoMoreMemoryThanAShortOne()
    {
        var times = new FrameTimes();
        times.Add(5);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1_000_000; i++) times.Add(1 + i % 5000 * 0.01);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(1_000_001, times.Count);
    }
}
