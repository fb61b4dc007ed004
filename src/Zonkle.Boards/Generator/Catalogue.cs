using System.Text.Json;
using System.Text.Json.Serialization;

namespace Zonkle.Content;

internal sealed record CatalogueEntry(
    [property: JsonPropertyName("path")] string Path,
    [property: JsonPropertyName("tier")] string Tier,
    [property: JsonPropertyName("index")] int Index,
    [property: JsonPropertyName("art")] string Art,
    [property: JsonPropertyName("hint")] string Hint,
    [property: JsonPropertyName("directHint")] bool DirectHint,
    [property: JsonPropertyName("category")] string Category,
    [property: JsonPropertyName("mayaPiepline")] bool MayaPiepline)
{
    public bool IsBoss => Tier == "Boss";

    /// <summary>File under assets/, as the game's loader asks for it plus the glTF extension.</summary>
    public string AssetFile => Path + ".glb";
}

internal static class Catalogue
{
    /// <summary>Normal tiers in the game's order with their puzzle counts; Brutal has none.</summary>
    public static readonly (string Name, int Count)[] Tiers =
    [
        ("VeryEasy", 4), ("Easy", 9), ("Medium", 14), ("Hard", 33), ("HardCore", 29), ("Extra", 50), ("Extra2", 38),
    ];

    public const int BossCount = 57;

    public static List<CatalogueEntry> Load(string repoRoot)
    {
        var text = File.ReadAllText(System.IO.Path.Combine(repoRoot, "content", "catalogue.json"));
        return JsonSerializer.Deserialize<List<CatalogueEntry>>(text) ?? throw new InvalidDataException("empty catalogue");
    }

    /// <summary>Walks up from the working folder to the folder that holds content/catalogue.json.</summary>
    public static string FindRepoRoot(string? start = null)
    {
        var dir = new DirectoryInfo(start ?? Directory.GetCurrentDirectory());
        while (dir != null)
        {
            if (File.Exists(System.IO.Path.Combine(dir.FullName, "content", "catalogue.json"))) return dir.FullName;
            dir = dir.Parent;
        }
        throw new DirectoryNotFoundException("no content/catalogue.json above the working folder");
    }
}

/// <summary>
/// How hard a tier's boards are: more cells, a smaller figure and more ghost outlines as tiers rise.
/// <see cref="GhostScale"/> is a ghost's area against the figure's; <see cref="LargeGhostShare"/> the
/// share of boards with a ghost larger than the figure, so size never tells the figure.
/// </summary>
internal sealed record TierStyle(int Seeds, double FigureSize, int Ghosts, double GhostScale, bool Centered, int TextureSize, double LargeGhostShare = 0)
{
    public static TierStyle For(string tier) => tier switch
    {
        "VeryEasy" => new(16, 4.2, 2, 0.6, true, 256, 0.5),
        "Easy" => new(24, 4.0, 3, 0.6, true, 256, 0.45),
        "Medium" => new(34, 3.65, 3, 0.65, false, 256, 0.45),
        "Hard" => new(46, 3.6, 4, 0.7, false, 256, 0.7),
        "HardCore" => new(58, 3.4, 5, 0.75, false, 256, 0.7),
        "Extra" => new(70, 3.2, 6, 0.8, false, 256, 0.75),
        "Extra2" => new(82, 3.0, 7, 0.85, false, 256, 0.8),
        // The boss is big to smash, but its ghosts are near its size so it is no easier to find.
        "Boss" => new(60, 4.6, 3, 0.88, true, 512, 0.6),
        _ => throw new ArgumentOutOfRangeException(nameof(tier), tier, "unknown tier"),
    };
}
