/*
 * Checks the committed look and licence assets: the materials behind each board skin, the skin
 * tile pictures, the backdrops, the credits and the artwork subset. The Skins table drives two
 * tests, one that loads materials through LoadClean and compares them with Distance, and one that
 * finds tile pictures by skin name and compares them through Thumbnail. These are two different
 * measures: Distance works on raw colour channels, the tile test on perceptual Lab colours, so
 * their limits cannot be exchanged. The remaining tests read files directly and compare them with
 * the lists in Materials, the catalogue or each other.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Zonkle.Platform;

namespace Zonkle.Content.Tests;

public sealed partial class MaterialAndCreditTests
{
    /// <summary>The 23 board skins: not-selected material, selected folder, selected material.</summary>
    public static TheoryData<string, string, string, string> Skins => new()
    {
        { "ClassicBlue", "Purple", "Classic", "Blue" },
        { "ClassicBlack", "Purple", "Classic", "Black" },
        { "ClassicBrown", "Purple", "Classic", "Brown" },
        { "ClassicGold", "Purple", "Classic", "Gold" },
        { "ClassicGreen", "Purple", "Classic", "Green" },
        { "ClassicRed", "Purple", "Classic", "Red" },
        { "ClassicPink", "Purple", "Classic", "Pink" },
        { "ClassicCopper", "Purple", "Classic", "Copper" },
        { "ClassicSky", "Purple", "Classic", "Green2" },
        { "HotRedPurple", "Gradient Purple", "Gradient", "Gradient Red" },
        { "HotPearlGreen", "Gradient Green", "Gradient", "Gradient Purple" },
        { "HotRedGreen", "Gradient Green", "Gradient", "Gradient Red" },
        { "LegendaryBlackWood", "Wood", "Classic", "Black" },
        { "LegendaryPearlWood", "Wood", "Gradient", "Gradient Purple" },
        { "LegendaryDarkLeatherWood", "Wood", "Textured", "Leather Dark Brown" },
        { "LegendaryCopperLeather", "Leather", "Classic", "Copper" },
        { "LegendaryRedLeatherCopper", "Copper", "Textured", "Leather Red" },
        { "LegendaryGreenLeather", "Leather", "Textured", "Leather Green" },
        { "LegendaryWoodGranite", "Granite", "Textured", "Wood Dark" },
        { "LegendaryDarkLeather", "Leather", "Textured", "Leather Dark Brown" },
        { "AnimatedClouds", "Animated Clouds", "Animated", "Animated Clouds" },
        { "AnimatedColors", "Animated Colors", "Animated", "Animated Colors" },
        { "AnimatedWaves", "Animated Waves", "Animated", "Animated Waves" },
    };

    private const string HintPath = "Theme Presets/Hint Material";

    /// <summary>
    /// Loads a material through the game's loader and asserts that it is complete, so callers can
    /// compare colours without checking for a fallback or missing keys.
    /// </summary>
    private static Material LoadClean(string assetPath)
    {
        // The loader resolves paths against this shared static, so it has to be set before the
        // load. LoadedContent sets it to the same folder.
        AssetPaths.Root = LoadedContent.Assets;
        var m = MaterialLoader.Load(assetPath);
        Assert.False(MaterialLoader.IsFallback(m), assetPath + " is missing or unreadable");
        // The log is shared, so only warnings and errors that name this asset count against it.
        Assert.DoesNotContain(Log.Entries, e => e.Level != LogLevel.Info && e.Message.Contains(assetPath, StringComparison.Ordinal));
        Assert.Contains(m.Shader, Materials.Shaders);
        // Distance indexes color and color2 directly and would throw on a missing key; here the
        // failure names the asset and the key instead.
        foreach (var key in (string[])["color", "color2", "color3"]) Assert.True(m.Colors.ContainsKey(key), $"{assetPath}: no {key}");
        foreach (var key in (string[])["scale", "speed", "gloss", "_mayaPipeline"]) Assert.True(m.Floats.ContainsKey(key), $"{assetPath}: no {key}");
        Assert.Equal(1f, m.Color.A);
        return m;
    }

    [Theory]
    [MemberData(nameof(Skins))]
    public void EverySkinsMaterialsLoadAndStandApart(string skin, string notSelected, string folder, string selected)
    {
        // The skin name only labels failures in this test. The other three columns are parts of
        // file names, so renaming a material file means changing its rows in Skins.
        var board = LoadClean("Theme Presets/Not Selected Materials/Not Selected Material - " + notSelected);
        var pick = LoadClean($"Theme Presets/Selected Materials/{folder}/Selected Material - {selected}");
        var hint = LoadClean(HintPath);
        // A selected piece and a hinted piece must read at a glance against the board around them.
        Assert.True(Distance(board, pick) > 0.3, $"{skin}: selected {selected} is too close to the board {notSelected} ({Distance(board, pick):F2})");
        Assert.True(Distance(board, hint) > 0.3, $"{skin}: the hint is too close to the board {notSelected}");
        // The limit is lower than the two above, 0.2 against 0.3: the selected and hint colours
        // may lie nearer to each other than either may to the board.
        Assert.True(Distance(pick, hint) > 0.2, $"{skin}: the hint is too close to selected {selected}");
    }

    /// <summary>
    /// Mean colour difference (CIE76 ΔE over 48 × 48 thumbnails on the collection's dark tile) below
    /// which two skin tiles read as one: the old brown and copper pair measured under 7.
    /// </summary>
    private const double MinTileDistance = 8;

    [Fact]
    public void EverySkinHasATilePictureUnlikeEveryOther()
    {
        var names = Skins.Select(row => (string)row[0]).ToList();
        var thumbs = names.Select(n =>
        {
            string file = Path.Combine(LoadedContent.Assets, "Icons", "Skins", n + ".png");
            Assert.True(File.Exists(file), $"{n}: no tile picture");
            return Thumbnail(file);
        }).ToList();
        var close = new List<string>();
        (double D, string Pair) closest = (double.MaxValue, "");
        // Starting j after i compares each pair once and no tile with itself: 23 skins give 253
        // pairs.
        for (int i = 0; i < thumbs.Count; i++)
            for (int j = i + 1; j < thumbs.Count; j++)
            {
                // Both lists hold their cells in the same row-by-row order, so each cell is
                // compared with the one at the same place. Tiles with equal colours in a different
                // layout still measure apart.
                double d = thumbs[i].Zip(thumbs[j], DeltaE).Average();
                if (d < closest.D) closest = (d, $"{names[i]}/{names[j]}");
                if (d < MinTileDistance) close.Add($"{names[i]} and {names[j]}: {d:F1}");
            }
        Assert.True(close.Count == 0, $"tiles too alike (closest {closest.Pair} {closest.D:F1}):\n" + string.Join("\n", close));

        static double DeltaE((double L, double A, double B) p, (double L, double A, double B) q) =>
            Math.Sqrt((p.L - q.L) * (p.L - q.L) + (p.A - q.A) * (p.A - q.A) + (p.B - q.B) * (p.B - q.B));
    }

    /// <summary>
    /// Shrinks a picture to 48 × 48 cells by averaging the pixels of each cell, then converts each
    /// average to Lab. The result has 2304 entries whatever the picture's size, which matters
    /// because Zip would silently stop at the shorter of two lists.
    /// </summary>
    private static List<(double L, double A, double B)> Thumbnail(string file)
    {
        const int n = 48;
        using var bmp = SkiaSharp.SKBitmap.Decode(file);
        // Decode returns null for a picture it cannot read, so this turns damage into a clear
        // failure.
        Assert.NotNull(bmp);
        var result = new List<(double, double, double)>(n * n);
        for (int ty = 0; ty < n; ty++)
            for (int tx = 0; tx < n; tx++)
            {
                double r = 0, g = 0, b = 0;
                // Integer bounds make each cell start where the one before it ended, so no pixel
                // is skipped or counted twice. At a width of 100 the first cells cover 0 to 2 and
                // 2 to 4, and the last 97 to 100. The picture needs at least 48 pixels each way,
                // or some cells would hold no pixels and the division by count would give NaN.
                int x0 = tx * bmp.Width / n, x1 = (tx + 1) * bmp.Width / n, y0 = ty * bmp.Height / n, y1 = (ty + 1) * bmp.Height / n;
                for (int y = y0; y < y1; y++)
                    for (int x = x0; x < x1; x++)
                    {
                        var c = bmp.GetPixel(x, y);
                        // Alpha as a weight from 0 to 1: a fully transparent pixel adds only the
                        // dark tile colour, an opaque one only its own.
                        double a = c.Alpha / 255.0;
                        // over the collection's dark tile colour
                        r += Linear(c.Red) * a + Linear(0x2B) * (1 - a);
                        g += Linear(c.Green) * a + Linear(0x2D) * (1 - a);
                        b += Linear(c.Blue) * a + Linear(0x4A) * (1 - a);
                    }
                int count = (x1 - x0) * (y1 - y0);
                result.Add(Lab(r / count, g / count, b / count));
            }
        return result;

        // Undoes the sRGB curve, because blending and averaging are only right on linear light: 0
        // stays 0, 255 becomes 1, and 128 becomes about 0.216 rather than 0.5.
        static double Linear(byte v)
        {
            double c = v / 255.0;
            return c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
        }

        static (double, double, double) Lab(double r, double g, double b)
        {
            // Linear sRGB to XYZ, each axis divided by its D65 white value. White thus gives about
            // 1 on all three, which the next step turns into L 100 with A and B near 0.
            double x = (0.4124 * r + 0.3576 * g + 0.1805 * b) / 0.95047, y = 0.2126 * r + 0.7152 * g + 0.0722 * b, z = (0.0193 * r + 0.1192 * g + 0.9505 * b) / 1.08883;
            // The cube root of the Lab definition, with its straight piece near zero. Black gives
            // 16/116 on each axis, so L comes out as 0.
            static double F(double t) => t > 0.008856 ? Math.Cbrt(t) : 7.787 * t + 16.0 / 116;
            return (116 * F(y) - 16, 500 * (F(x) - F(y)), 200 * (F(y) - F(z)));
        }
    }

    [Fact]
    public void MaterialFilesAreAllDifferentLooks()
    {
        var files = Directory.GetFiles(Path.Combine(LoadedContent.Assets, "Theme Presets"), "*.json", SearchOption.AllDirectories);
        // The extra 1 is the hint material. The exact count catches a leftover file as well as a
        // missing one, so a new material has to be added to its list in Materials too.
        Assert.Equal(Materials.NotSelected.Length + Materials.Selected.Length + 1, files.Length);
        var looks = files.GroupBy(f => Normalised(File.ReadAllText(f))).Where(g => g.Count() > 1).Select(g => string.Join(", ", g.Select(Path.GetFileName)));
        Assert.Empty(looks);

        // Parsing and writing again removes differences in spacing and line breaks, so a copy that
        // is only laid out differently still counts as the same look. The order of properties
        // still matters.
        static string Normalised(string json) => JsonSerializer.Serialize(JsonDocument.Parse(json).RootElement);
    }

    [Fact]
    public void BackdropsAreReadableByTheLevelAndDistinct()
    {
        var tops = new HashSet<string>();
        Assert.True(Materials.Backdrops.Length >= 4);
        foreach (var b in Materials.Backdrops)
        {
            var file = Path.Combine(LoadedContent.Assets, "Environments", b.Name + ".json");
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            var root = doc.RootElement;
            foreach (var key in (string[])["top", "bottom", "patternColor"])
            {
                var c = root.GetProperty(key);
                Assert.Equal(JsonValueKind.Array, c.ValueKind);
                Assert.InRange(c.GetArrayLength(), 3, 4);
                Assert.All(c.EnumerateArray(), v => Assert.InRange(v.GetDouble(), 0, 1));
            }
            Assert.Contains(root.GetProperty("pattern").GetString(), (string[])["none", "stripes", "dots", "rays"]);
            // Add returns false for a value already in the set, so two backdrops with the same top
            // colour fail even when their other colours differ.
            Assert.True(tops.Add(root.GetProperty("top").GetRawText()), b.Name + " repeats another backdrop");
        }
    }

    [Fact]
    public void CreditsNameEverySourceAndItsLicenceFiles()
    {
        var credits = File.ReadAllText(Path.Combine(LoadedContent.Assets, "credits.md"));
        // Each JSON file directly in this folder counts as one artwork source. GetProperty throws
        // when the name or licence entry is absent, so a source without them fails the test as
        // well.
        foreach (var file in Directory.GetFiles(Path.Combine(LoadedContent.Root, "content", "artwork"), "*.json"))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            var info = doc.RootElement.GetProperty("info");
            Assert.Contains(info.GetProperty("name").GetString()!, credits, StringComparison.Ordinal);
            Assert.Contains(info.GetProperty("license").GetProperty("spdx").GetString()!, credits, StringComparison.Ordinal);
            Assert.Contains("content/artwork/" + Path.GetFileName(file), credits, StringComparison.Ordinal);
            // The upstream licence text travels with the subset.
            Assert.True(File.Exists(Path.Combine(Path.GetDirectoryName(file)!, "LICENSE-" + Path.GetFileNameWithoutExtension(file) + ".txt")), file);
        }
        Assert.Contains("Lato", credits, StringComparison.Ordinal);
        var named = LicenceFile().Matches(credits).Select(m => m.Groups[1].Value).Distinct().ToList();
        Assert.Contains("fonts/OFL.txt", named);
        // Together with the next check this ties credits and files both ways: a named file must
        // exist, and a file in the licenses folder must be named.
        Assert.All(named, f => Assert.True(File.Exists(Path.Combine(LoadedContent.Assets, f)), f + " is named in the credits but missing"));
        Assert.All(Directory.GetFiles(Path.Combine(LoadedContent.Assets, "licenses")),
            f => Assert.Contains("licenses/" + Path.GetFileName(f), named));
    }

    [Fact]
    public void ArtworkSubsetHoldsExactlyTheFiguresUsed()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(LoadedContent.Root, "content", "artwork", "fluent-emoji-flat.json")));
        // The prefix is added so that these names have the same form as the catalogue's Art values
        // and the two sets can be compared directly.
        var icons = doc.RootElement.GetProperty("icons").EnumerateObject().Select(p => "fluent-emoji-flat:" + p.Name).ToHashSet();
        // Letters are left out because they do not come from this icon file. Art with any other
        // prefix stays in and fails the first check below.
        var used = LoadedContent.Catalogue.Select(e => e.Art).Where(a => !a.StartsWith("letter:", StringComparison.Ordinal)).ToHashSet();
        Assert.Empty(used.Except(icons));
        // The first check finds figures that the subset lacks, this one icons that no puzzle uses
        // any more. Replacing a puzzle's figure therefore means updating the artwork file too.
        Assert.Empty(icons.Except(used));
    }

    /// <summary>
    /// Straight-line distance between the mean red, green and blue of two materials. A look from
    /// (1, 0, 0) to (0, 0, 1) has the mean (0.5, 0, 0.5). With channels from 0 to 1, the 0.3 limit
    /// is met by a gap of 0.3 in one channel or about 0.17 in all three. Alpha and color3 play no
    /// part.
    /// </summary>
    private static double Distance(Material a, Material b)
    {
        // Mean of both ends of each look: gradients and patterns span color to color2.
        static (float R, float G, float B) Mid(Material m)
        {
            var c1 = m.Colors["color"];
            var c2 = m.Colors["color2"];
            return ((c1.R + c2.R) / 2, (c1.G + c2.G) / 2, (c1.B + c2.B) / 2);
        }
        var (ar, ag, ab) = Mid(a);
        var (br, bg, bb) = Mid(b);
        return Math.Sqrt((ar - br) * (ar - br) + (ag - bg) * (ag - bg) + (ab - bb) * (ab - bb));
    }

    /// <summary>
    /// Matches only paths in backticks, and group 1 holds the path without them. A licence file
    /// mentioned in the credits without backticks does not count as named.
    /// </summary>
    [GeneratedRegex(@"`((?:licenses|fonts)/[^`]+\.txt)`")]
    private static partial Regex LicenceFile();
}
