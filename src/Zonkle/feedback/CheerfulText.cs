using Zonkle.Platform;

namespace Zonkle;

/// <summary>The cheer words shown when a figure or a pair is found.</summary>
public static class CheerfulText
{
    private static readonly string[] Cheers =
    {
        "AWESOME", "PERFECT", "OUTSTANDING", "HILARIOUS", "EXCELLENT", "WOOOOW", "GENIUS", "CONGRATULATIONS",
        "VICTORY", "GREAT", "SWEET", "SUCCESS", "HERO", "FANTASTIC", "WINNER", "SUCCEED", "WONDERFUL", "GLORIOUS",
        "BRILLIANT", "SUPER", "AMAZING", "SUPERB", "CHEERS", "EXCITING", "INTERESTING", "RELAXING", "EXTRAORDINARY",
        "SMART",
    };

    private static readonly string[] Pairs = { "Awesome", "Nice", "Wow", "Great", "Smart", "Sweet", "Amazing" };

    public static IReadOnlyList<string> cheerfulTexts => Cheers;

    public static IReadOnlyList<string> findPairsTexts => Pairs;

    /// <summary>Shown when the figure is found; any word, repeats allowed.</summary>
    public static string GetCheerfulWord() => Cheers[Rng.Range(0, Cheers.Length)];

    /// <summary>Shown over each pair found in the memory puzzle.</summary>
    public static string GetFindPairWord() => Pairs[Rng.Range(0, Pairs.Length)];
}
