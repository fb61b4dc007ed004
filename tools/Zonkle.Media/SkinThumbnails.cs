using System.Numerics;
using SkiaSharp;
using Zonkle.Platform;

namespace Zonkle.Media;

/// <summary>
/// The board-skin tile pictures: a small board of nine pieces in the skin's two materials, four of
/// them selected, drawn with the game's surface looks over a transparent background; and a sheet of all of
/// them, assets/Theme Presets/preview.png.
/// </summary>
internal static class SkinThumbnails
{
    public const int Size = 256;

    /// <summary>The board skins in value order with their material names (the game's preset table).</summary>
    public static readonly (string Name, string NotSelected, string Folder, string Selected)[] Skins =
    {
        ("ClassicBlue", "Purple", "Classic", "Blue"),
        ("ClassicBlack", "Purple", "Classic", "Black"),
        ("ClassicBrown", "Purple", "Classic", "Brown"),
        ("ClassicGold", "Purple", "Classic", "Gold"),
        ("ClassicGreen", "Purple", "Classic", "Green"),
        ("ClassicRed", "Purple", "Classic", "Red"),
        ("ClassicPink", "Purple", "Classic", "Pink"),
        ("ClassicCopper", "Purple", "Classic", "Copper"),
        ("ClassicSky", "Purple", "Classic", "Green2"),
        ("HotRedPurple", "Gradient Purple", "Gradient", "Gradient Red"),
        ("HotPearlGreen", "Gradient Green", "Gradient", "Gradient Purple"),
        ("HotRedGreen", "Gradient Green", "Gradient", "Gradient Red"),
        ("LegendaryBlackWood", "Wood", "Classic", "Black"),
        ("LegendaryPearlWood", "Wood", "Gradient", "Gradient Purple"),
        ("LegendaryDarkLeatherWood", "Wood", "Textured", "Leather Dark Brown"),
        ("LegendaryCopperLeather", "Leather", "Classic", "Copper"),
        ("LegendaryRedLeatherCopper", "Copper", "Textured", "Leather Red"),
        ("LegendaryGreenLeather", "Leather", "Textured", "Leather Green"),
        ("LegendaryWoodGranite", "Granite", "Textured", "Wood Dark"),
        ("LegendaryDarkLeather", "Leather", "Textured", "Leather Dark Brown"),
        ("AnimatedClouds", "Animated Clouds", "Animated", "Animated Clouds"),
        ("AnimatedColors", "Animated Colors", "Animated", "Animated Colors"),
        ("AnimatedWaves", "Animated Waves", "Animated", "Animated Waves"),
    };

    // the pieces that show the selected look: a small bent figure across the middle
    private static readonly bool[] Selected = { false, true, false, true, true, false, false, true, true };

    public static void WriteAll(string assets)
    {
        AssetPaths.Root = assets;
        var dir = Path.Combine(assets, "Icons", "Skins");
        Directory.CreateDirectory(dir);
        var pieces = Pieces();
        // All skins side by side, named with their value, to tell them apart at a glance.
        const int label = 28;
        var sheet = new SKBitmap(Size * 6, (Size + label) * 4);
        using var canvas = new SKCanvas(sheet);
        canvas.Clear(new SKColor(0x2B, 0x2D, 0x4A));
        using var font = new SKFont(SKTypeface.FromFile(Path.Combine(assets, "fonts", "Lato-Black.ttf")), 15);
        using var ink = new SKPaint { Color = new SKColor(0xF4, 0xF0, 0xE8), IsAntialias = true };
        for (var s = 0; s < Skins.Length; s++)
        {
            var (name, notSelected, folder, selected) = Skins[s];
            var off = MaterialLoader.Load("Theme Presets/Not Selected Materials/Not Selected Material - " + notSelected);
            var on = MaterialLoader.Load("Theme Presets/Selected Materials/" + folder + "/Selected Material - " + selected);
            if (MaterialLoader.IsFallback(off) || MaterialLoader.IsFallback(on)) throw new InvalidDataException("materials of " + name + " are missing");
            var board = new Node(name);
            for (var i = 0; i < pieces.Count; i++)
                new Node("Piece " + i, board).AddComponent(new MeshRenderer { Mesh = pieces[i], Material = Selected[i] ? on : off });
            var r = new SoftRenderer(Size, Size, 3)
            {
                // seen from a little below and to the side, as the game's camera sees the board
                View = Matrix4x4.CreateRotationY(0.32f) * Matrix4x4.CreateRotationX(-0.42f),
                Time = 1.7f,
            };
            r.Fit(board, 14);
            r.Draw(board);
            using var bmp = r.ToBitmap(outline: 2);
            WeaponSheet.Save(bmp, Path.Combine(dir, name + ".png"));
            using var image = SKImage.FromBitmap(bmp);
            float x = s % 6 * Size, y = s / 6 * (Size + label);
            canvas.DrawImage(image, new SKRect(x, y, x + Size, y + Size), SKSamplingOptions.Default);
            canvas.DrawText($"{s} {name}", x + Size / 2f, y + Size + 18, SKTextAlign.Center, font, ink);
            Console.WriteLine(name);
        }
        WeaponSheet.Save(sheet, Path.Combine(assets, "Theme Presets", "preview.png"));
    }

    /// <summary>A 3 × 3 board with wobbly seams; each piece its own mesh, so each takes its own pattern.</summary>
    private static List<Mesh> Pieces()
    {
        const float w = 1.0f, h = 1.18f;
        // fixed offsets of the inner corners, so the seams wander as on a real board
        var jitter = new Dictionary<(int, int), Vector2>
        {
            [(1, 1)] = new(0.16f, 0.12f), [(2, 1)] = new(-0.12f, 0.2f), [(1, 2)] = new(0.1f, -0.16f), [(2, 2)] = new(0.18f, -0.06f),
            [(1, 0)] = new(0.12f, 0), [(2, 0)] = new(-0.14f, 0), [(1, 3)] = new(-0.1f, 0), [(2, 3)] = new(0.15f, 0),
            [(0, 1)] = new(0, -0.1f), [(0, 2)] = new(0, 0.14f), [(3, 1)] = new(0, 0.12f), [(3, 2)] = new(0, -0.1f),
        };
        Vector2 Corner(int i, int j) => new Vector2(i * w, j * h) + jitter.GetValueOrDefault((i, j));
        var meshes = new List<Mesh>();
        for (var j = 2; j >= 0; j--)
            for (var i = 0; i < 3; i++)
            {
                var quad = new[] { Corner(i, j), Corner(i + 1, j), Corner(i + 1, j + 1), Corner(i, j + 1) };
                var centre = (quad[0] + quad[1] + quad[2] + quad[3]) / 4;
                // a thin gap between pieces, like the seams of the board
                var shrunk = quad.Select(p => centre + (p - centre) * 0.93f).ToList();
                var b = new MeshBuilder();
                b.Extrude(shrunk, 0.28f, 0.07f, Matrix4x4.CreateTranslation(-1.5f * w, -1.5f * h, 0));
                meshes.Add(b.Build("Piece"));
            }
        return meshes;
    }
}
