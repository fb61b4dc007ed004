namespace Zonkle.Platform;

/// <summary>The one random source: integer ranges exclude the upper bound, float ranges include it.</summary>
public static class Rng
{
    private static Random _random = new(1);
    private static readonly Queue<double> Forced = new();

    public static int Seed { get; private set; } = 1;

    public static void SetSeed(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    /// <summary>Queue unit values in [0, 1] that replace the next draws (tests steer random choices).</summary>
    public static void Force(params double[] unitValues)
    {
        foreach (var v in unitValues) Forced.Enqueue(Math.Clamp(v, 0, 1));
    }

    private static double Unit() => Forced.Count > 0 ? Forced.Dequeue() : _random.NextDouble();

    /// <summary>An integer in [min, max); max ≤ min gives min.</summary>
    public static int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        var span = (long)maxExclusive - minInclusive;
        var offset = (long)Math.Floor(Unit() * span);
        return (int)(minInclusive + Math.Min(offset, span - 1));
    }

    /// <summary>A float in [min, max].</summary>
    public static float Range(float minInclusive, float maxInclusive)
    {
        if (maxInclusive <= minInclusive) return minInclusive;
        var v = minInclusive + (float)(Unit() * (maxInclusive - minInclusive));
        return Math.Clamp(v, minInclusive, maxInclusive);
    }

    /// <summary>A value in [0, 1].</summary>
    public static float Value => (float)Unit();

    internal static void Reset(int seed)
    {
        Forced.Clear();
        SetSeed(seed);
    }
}
