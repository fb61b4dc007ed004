namespace Zonkle.Desktop;

/// <summary>
/// A run's frame times as a count per hundredth of a millisecond: a run of any length keeps the
/// same few kilobytes (a list of every frame grew by megabytes over a long autoplay). The median is
/// the middle of its hundredth, the maximum is exact; the rare frame past the counted range is kept
/// as it is.
/// </summary>
internal sealed class FrameTimes
{
    public const double Step = 0.01;
    private const int Slots = 10_000; // up to 100 ms

    private int[]? _counts;
    private readonly List<double> _slower = new();

    public int Count { get; private set; }
    public double Max { get; private set; }

    public void Add(double ms)
    {
        ms = Math.Max(0, ms);
        Count++;
        Max = Count == 1 ? ms : Math.Max(Max, ms);
        var slot = (int)(ms / Step);
        if (slot >= Slots)
        {
            _slower.Add(ms);
            return;
        }
        (_counts ??= new int[Slots])[slot]++;
    }

    public double Median() => Count == 0 ? 0 : (Nth((Count - 1) / 2) + Nth(Count / 2)) / 2;

    // the value at a place in sorted order
    private double Nth(int n)
    {
        var inSlots = Count - _slower.Count;
        if (n >= inSlots)
        {
            _slower.Sort();
            return _slower[n - inSlots];
        }
        for (var slot = 0; ; slot++)
        {
            n -= _counts![slot];
            if (n < 0) return (slot + 0.5) * Step;
        }
    }
}
