/*
 * Draws PNG sheets of finished boards, tier by tier, for checking by eye. Run picks a tier's
 * entries and hands them to Sheet, which lays out the grid, calls Load once per board and Draw
 * once or twice on the result. Load reduces each mesh to its front face in 2D, so Draw needs no
 * camera or depth test. The figure's colour passes from Load to Draw through a thread-static
 * field, so a board must be drawn on the thread that loaded it, before the next Load.
 */
using System.Globalization;
using System.Numerics;
using SharpGLTF.Schema2;
using SkiaSharp;

namespace Zonkle.Content;

/// <summary>
/// Contact sheets read back from the written .glb files, drawn top-down: each board hidden
/// (uniform board colour, dark seams) above the same board found (decoys faded, the figure in its colours).
/// </summary>
internal static class Preview
{
    /// <summary>
    /// Tri holds three points per triangle in board units, with no sharing of corners. Uv, when
    /// present, runs parallel to it, one entry per point, because DrawVertices pairs the two arrays
    /// by index.
    /// </summary>
    private sealed record FlatPiece(bool Main, List<Vector2> Tri, List<Vector2>? Uv, List<(Vector2 A, Vector2 B)> Edges);

    private static readonly SKColor BoardColor = new(0x8F, 0x78, 0xDB);
    private static readonly SKColor Seam = new(0x2E, 0x22, 0x55);

    public static int Run(string root, string outDir, string[] args)
    {
        Directory.CreateDirectory(outDir);
        // Every argument after the first --only is a tier name, matched with exact case. Without
        // the flag, or with no names after it, the set is empty and the test in the loop lets all
        // tiers through.
        var only = args.SkipWhile(a => a != "--only").Skip(1).ToHashSet(StringComparer.Ordinal);
        var catalogue = Catalogue.Load(root);
        foreach (var tier in Catalogue.Tiers.Select(t => t.Name).Append("Boss"))
        {
            if (only.Count > 0 && !only.Contains(tier)) continue;
            var entries = catalogue.Where(e => e.Tier == tier).ToList();
            const int perSheet = 6;
            // A tier of 14 boards gives sheets 0, 1 and 2 with 6, 6 and 2 boards.
            for (int s = 0; s * perSheet < entries.Count; s++)
            {
                var chunk = entries.Skip(s * perSheet).Take(perSheet).ToList();
                Sheet(root, chunk, 40, both: true, Path.Combine(outDir, $"{tier}-{s}.png"));
            }
            Sheet(root, entries, 16, both: false, Path.Combine(outDir, $"{tier}-found-all.png"));
            Console.WriteLine($"{tier}: {entries.Count} boards");
        }
        return 0;
    }

    /// <summary>
    /// ppu is pixels per board unit. With both set, each entry takes one column, hidden above
    /// found; otherwise the found boards fill a grid at most 12 wide.
    /// </summary>
    private static void Sheet(string root, List<CatalogueEntry> entries, float ppu, bool both, string file)
    {
        // Boards are drawn outwards from the cell's centre, so the ten extra pixels leave about
        // five on each side.
        int bw = (int)(Board.Width * ppu) + 10, bh = (int)(Board.Height * ppu) + 10;
        int label = 18;
        int cols = both ? entries.Count : Math.Min(entries.Count, 12);
        // The division rounds up: 30 entries in 12 columns give (30 + 11) / 12 = 3 rows.
        int rows = both ? 2 : (entries.Count + cols - 1) / cols;
        using var surface = SKSurface.Create(new SKImageInfo(cols * bw, rows * (bh + label)));
        var canvas = surface.Canvas;
        canvas.Clear(new SKColor(0xF4, 0xF0, 0xE8));
        using var font = new SKFont(SKTypeface.FromFile(Path.Combine(root, "assets", "fonts", "Lato-Black.ttf")), both ? 13 : 10);
        using var text = new SKPaint { Color = SKColors.Black, IsAntialias = true };
        for (int i = 0; i < entries.Count; i++)
        {
            var (pieces, texture) = Load(Path.Combine(root, "assets", entries[i].AssetFile));
            for (int r = 0; r < (both ? 2 : 1); r++)
            {
                // In the grid, entry 14 with 12 columns lands in column 2, row 1.
                int col = both ? i : i % cols, row = both ? r : i / cols;
                float ox = col * bw + bw / 2f, oy = row * (bh + label) + bh / 2f;
                Draw(canvas, pieces, texture, ppu, ox, oy, found: !both || r == 1);
                // The bracket shows all pieces first, then the main ones among them.
                string caption = string.Create(CultureInfo.InvariantCulture, $"{entries[i].Tier}_{entries[i].Index} {entries[i].Hint} ({pieces.Count}/{pieces.Count(p => p.Main)})");
                canvas.DrawText(caption, col * bw + 4, row * (bh + label) + bh + 12, SKTextAlign.Left, font, text);
            }
            // Both passes share the bitmap, so it can only be released after the inner loop.
            texture?.Dispose();
        }
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 90);
        File.WriteAllBytes(file, data.ToArray());
    }

    /// <summary>
    /// Fills every piece before stroking any seam, so that a neighbour's fill can't cover half of a
    /// shared line.
    /// </summary>
    private static void Draw(SKCanvas canvas, List<FlatPiece> pieces, SKBitmap? texture, float ppu, float ox, float oy, bool found)
    {
        // Board y points up and canvas y down, hence the minus: with the origin at (200, 200) and
        // ppu 40, point (1, 2) goes to (240, 120).
        SKPoint P(Vector2 v) => new(ox + v.X * ppu, oy - v.Y * ppu);
        using var fill = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill };
        using var seam = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = Math.Max(1f, ppu / 40f), Color = Seam };
        using var shader = texture?.ToShader(SKShaderTileMode.Clamp, SKShaderTileMode.Clamp, new SKSamplingOptions(SKFilterMode.Linear));
        foreach (var p in pieces)
        {
            var pts = p.Tri.Select(P).ToArray();
            if (found && p.Main && texture != null && p.Uv != null)
            {
                // Skia reads these coordinates in the shader's space, which is bitmap pixels, so a
                // u of 0.5 on a texture 512 wide becomes 256.
                var texs = p.Uv.Select(u => new SKPoint(u.X * texture.Width, u.Y * texture.Height)).ToArray();
                fill.Shader = shader;
                fill.Color = SKColors.White;
                canvas.DrawVertices(SKVertexMode.Triangles, pts, texs, null, fill);
                // The same paint fills the flat pieces, and a shader left on it would override
                // their colour.
                fill.Shader = null;
            }
            else
            {
                // Found decoys are pale, found main pieces without a texture or UVs take the
                // material's colour, and on a hidden board all pieces look alike.
                fill.Color = found && !p.Main ? new SKColor(0xDA, 0xD2, 0xF0) : p.Main && found ? FigureColor : BoardColor;
                canvas.DrawVertices(SKVertexMode.Triangles, pts, null, null, fill);
            }
        }
        seam.Color = found ? Seam.WithAlpha(90) : Seam;
        foreach (var p in pieces)
            foreach (var (a, b) in p.Edges)
                canvas.DrawLine(P(a), P(b), seam);
    }

    /// <summary>
    /// Set by Load and read by Draw; each thread has its own value, which the next Load on that
    /// thread overwrites.
    /// </summary>
    [ThreadStatic] private static SKColor _figureColor;
    private static SKColor FigureColor => _figureColor;

    /// <summary>
    /// Returns the pieces and the first image in the model, or null if it has none. The caller owns
    /// the bitmap. Also sets _figureColor as a side effect, and throws if the "Figure" material or
    /// the "Puzzle" node is missing.
    /// </summary>
    private static (List<FlatPiece>, SKBitmap?) Load(string file)
    {
        var model = ModelRoot.Load(file);
        SKBitmap? texture = null;
        var image = model.LogicalImages.FirstOrDefault();
        if (image != null) texture = SKBitmap.Decode(image.Content.Content.ToArray());
        var figure = model.LogicalMaterials.First(m => m.Name == "Figure");
        var c = figure.FindChannel("BaseColor")!.Value.Color;
        _figureColor = new SKColor((byte)(c.X * 255), (byte)(c.Y * 255), (byte)(c.Z * 255));

        var pieces = new List<FlatPiece>();
        var root = model.DefaultScene.VisualChildren.First(n => n.Name == "Puzzle");
        foreach (var node in root.VisualChildren)
        {
            // A node without the flag counts as a decoy.
            bool main = node.Extras?["isMainShape"]?.GetValue<bool>() ?? false;
            // Extruder centres each mesh on its piece's centroid, so the node's translation has to
            // be added back to put the piece in its place on the board.
            var t = node.LocalTransform.Translation;
            var prim = node.Mesh.Primitives[0];
            var pos = prim.GetVertexAccessor("POSITION").AsVector3Array();
            var nrm = prim.GetVertexAccessor("NORMAL").AsVector3Array();
            var uvAcc = prim.GetVertexAccessor("TEXCOORD_0");
            var uv = uvAcc?.AsVector2Array();
            var tri = new List<Vector2>();
            var uvs = uv == null ? null : new List<Vector2>();
            var edgeCount = new Dictionary<(int, int), int>();
            foreach (var (a, b, cc) in prim.GetTriangleIndices())
            {
                // Extruder gives front faces a normal z of 1, walls 0 and back faces -1, so this
                // keeps the front only. Testing one corner is enough because faces and walls share
                // no vertices.
                if (nrm[a].Z < 0.5f) continue;
                foreach (var i in (int[])[a, b, cc])
                {
                    tri.Add(new Vector2(pos[i].X + t.X, pos[i].Y + t.Y));
                    uvs?.Add(uv![i]);
                }
                foreach (var (u, v) in (ValueTuple<int, int>[])[(a, b), (b, cc), (cc, a)])
                {
                    // Sorting the ends makes (3, 7) and (7, 3) the same edge, since two
                    // neighbouring triangles run along it in opposite directions.
                    var key = (Math.Min(u, v), Math.Max(u, v));
                    edgeCount[key] = edgeCount.GetValueOrDefault(key) + 1;
                }
            }
            // An edge used by one triangle lies on the outline or around a hole. For a square cut
            // into (0, 1, 2) and (0, 2, 3), the diagonal (0, 2) counts twice and drops out,
            // leaving the four sides. This relies on Extruder sharing vertices within a face.
            var edges = edgeCount.Where(kv => kv.Value == 1)
                .Select(kv => (new Vector2(pos[kv.Key.Item1].X + t.X, pos[kv.Key.Item1].Y + t.Y), new Vector2(pos[kv.Key.Item2].X + t.X, pos[kv.Key.Item2].Y + t.Y)))
                .ToList();
            pieces.Add(new FlatPiece(main, tri, uvs, edges));
        }
        return (pieces, texture);
    }
}
