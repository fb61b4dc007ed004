/*
 * Measures how visible each piece of the chosen boards is through the game camera, and prints the
 * results per tier. Run loads the catalogue entries one after another, then turns each board's
 * meshes into world-space triangles and passes them to ScreenRaster in parallel. A piece is known
 * by its position in the board's list, and that index links the triangles, disc sizes, main flags
 * and sample ids, WritePng included. The result is a process-style code: 1 if any measured piece
 * is too small, otherwise 0.
 */
using System.Globalization;
using System.Numerics;
using Zonkle.Platform;

namespace Zonkle.Content;

/// <summary>Reads written templates back through the game's loader and prints what each tier's pieces show on screen.</summary>
internal static class ScreenCheck
{
    /// <summary>
    /// A diameter in window pixels, not canvas samples. The tests are strict, so a disc of exactly
    /// 20 passes.
    /// </summary>
    public const double MinDiscPixels = 20;

    public static int Run(string root, string[] args)
    {
        string dir = Path.Combine(root, "assets");
        var only = new List<string>();
        bool detail = false;
        string? png = null;
        // An option that needs a value is ignored when it comes last, and unknown arguments are
        // skipped. "--only" may be repeated; a board is kept if its path starts with any of the
        // prefixes.
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--dir" && i + 1 < args.Length) dir = args[++i];
            else if (args[i] == "--only" && i + 1 < args.Length) only.Add(args[++i]);
            else if (args[i] == "--pieces") detail = true;
            else if (args[i] == "--png" && i + 1 < args.Length) png = args[++i];
        }
        var entries = Catalogue.Load(root).Where(e => only.Count == 0 || only.Any(o => e.Path.StartsWith(o, StringComparison.Ordinal))).ToList();
        AssetPaths.Root = dir;
        // The loader registers nodes with the scene manager: load one by one, measure in parallel.
        var loaded = entries.Select(e => (Entry: e, Node: GltfLoader.Load(e.AssetFile))).ToList();
        // AsOrdered keeps catalogue order in the output whatever thread finishes first. The
        // closing ToList forces all the work to finish before ReleaseAll, since the lambda still
        // reads meshes and matrices.
        var measured = loaded.AsParallel().AsOrdered().Select(l =>
        {
            var (e, node) = l;
            var pieces = new List<(string Name, bool Main, IReadOnlyList<(Vector3, Vector3, Vector3)> Tris)>();
            foreach (var child in node.Children)
            {
                var r = child.GetComponent<MeshRenderer>();
                if (r?.Mesh is not { } m) continue;
                // A piece without extras, or without this key, counts as a decoy.
                bool main = child.GetComponent<GltfExtras>()?.GetBool("isMainShape") ?? false;
                var tris = new List<(Vector3, Vector3, Vector3)>();
                for (int k = 0; k + 2 < m.Indices.Length; k += 3)
                    tris.Add((World(m.Vertices[m.Indices[k]]), World(m.Vertices[m.Indices[k + 1]]), World(m.Vertices[m.Indices[k + 2]])));
                pieces.Add((child.Name, main, tris));

                Vector3 World(Vector3 v) => Vector3.Transform(v, child.WorldMatrix);
            }
            // Children without a mesh were skipped above, so ids and discs follow the list of
            // pieces, not the node's children.
            var discs = ScreenRaster.VisibleDiscs(ScreenView.Game, pieces.Select(p => p.Tris).ToList(), out var ids);
            if (png != null) WritePng(Path.Combine(png, e.Path.Replace('/', '_') + ".png"), ids, discs, pieces.Select(p => p.Main).ToList());
            return (Entry: e, Pieces: pieces.Select((p, i) => (p.Name, p.Main, Disc: discs[i])).ToList());
        }).ToList();
        GltfLoader.ReleaseAll();

        var inv = CultureInfo.InvariantCulture;
        // Lists near misses too: the cut is 20 * 1.5 = 30 px, smallest first within each board.
        if (detail)
            foreach (var (e, ps) in measured)
                foreach (var p in ps.Where(p => p.Disc < MinDiscPixels * 1.5).OrderBy(p => p.Disc))
                    Console.WriteLine(string.Create(inv, $"{e.Path} {p.Name} {(p.Main ? "main" : "decoy")} {p.Disc:F1} px"));
        Console.WriteLine(string.Create(inv, $"pieces whose visible part holds no {MinDiscPixels} px disc (540 x 960, the level camera)"));
        Console.WriteLine("tier       boards  pieces  failing (main/decoy)  boards failing  smallest disc px (main/decoy)");
        foreach (var tier in Catalogue.Tiers.Select(t => t.Name).Append("Boss"))
        {
            var rs = measured.Where(m => m.Entry.Tier == tier).ToList();
            if (rs.Count == 0) continue;
            var all = rs.SelectMany(r => r.Pieces).ToList();
            int failMain = all.Count(p => p.Main && p.Disc < MinDiscPixels), failDecoy = all.Count(p => !p.Main && p.Disc < MinDiscPixels);
            int boards = rs.Count(r => r.Pieces.Any(p => p.Disc < MinDiscPixels));
            Console.WriteLine(string.Create(inv,
                $"{tier,-9} {rs.Count,6} {all.Count,7}  {failMain + failDecoy,7} ({failMain}/{failDecoy}){"",-6} {boards,9}        {all.Where(p => p.Main).Min(p => p.Disc):F1} / {all.Where(p => !p.Main).Min(p => p.Disc):F1}"));
        }
        // Looks at the measured boards themselves, not the table rows; with no boards it gives 0.
        return measured.Any(m => m.Pieces.Any(p => p.Disc < MinDiscPixels)) ? 1 : 0;
    }

    /// <summary>What the camera sees, one flat colour per piece: main pieces warm, decoys cool, failing pieces red.</summary>
    private static void WritePng(string file, int[] ids, double[] discs, List<bool> main)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        int w = ScreenView.Width * ScreenRaster.Supersample, h = ScreenView.Height * ScreenRaster.Supersample;
        using var bitmap = new SkiaSharp.SKBitmap(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int k = ids[y * w + x];
                // Spreads neighbouring indices over different shades. For k = 1 the product
                // shifted right by 8 is 10368889, so v = 120 + 89 = 209; v stays within 120 to 219
                // and fits a byte.
                uint hash = (uint)(k * 2654435761u) >> 8;
                byte v = (byte)(120 + hash % 100);
                // The background test must come first, because -1 cannot index discs or main. Red
                // then wins over the warm and cool colours.
                var c = k < 0 ? new SkiaSharp.SKColor(250, 245, 230)
                    : discs[k] < MinDiscPixels ? new SkiaSharp.SKColor(255, 0, 0)
                    : main[k] ? new SkiaSharp.SKColor(v, (byte)(v * 3 / 4), 40) : new SkiaSharp.SKColor(60, (byte)(v * 3 / 4), v);
                bitmap.SetPixel(x, y, c);
            }
        using var data = bitmap.Encode(SkiaSharp.SKEncodedImageFormat.Png, 90);
        File.WriteAllBytes(file, data.ToArray());
    }
}
