/*
 * Turns catalogue entries into .glb board templates and returns measurements for each one.
 * BuildAll creates one art library and one ghost pool, shares them across a parallel loop, and
 * writes what Build returns to the entry's asset path. Build cuts the board, extrudes its pieces,
 * and passes the meshes, materials and optional texture to the GLB writer.
 */
namespace Zonkle.Content;

internal sealed record TemplateResult(CatalogueEntry Entry, int Pieces, int MainPieces, int Triangles, double FigureArea, double MainAreaLost, double MainAreaGained, long Bytes);

internal static class Generator
{
    // Decoys are never shown coloured on the board; a soft warm grey keeps them sensible in any viewer.
    private static readonly float[] DecoyGrey = [0.62f, 0.61f, 0.6f, 1f];

    /// <summary>Figures whose outlines may be cut as ghosts: every catalogued figure.</summary>
    public static List<string> GhostPool(IEnumerable<CatalogueEntry> catalogue) =>
        catalogue.Select(e => e.Art).Distinct().Order(StringComparer.Ordinal).ToList();

    public static (byte[] Glb, TemplateResult Result, Board Board) Build(CatalogueEntry entry, ArtLibrary library, IReadOnlyList<string> ghostPool)
    {
        var board = Board.Build(entry, library, ghostPool);
        var style = TierStyle.For(entry.Tier);
        // Seeding from the entry's path keeps the thicknesses independent of thread timing and of
        // which other entries are built.
        var rng = new Rng(Rng.Hash(entry.Path + "#thickness"));
        // Art with a flat colour gets no texture; null then flows through to the mesh mapping, the
        // material and the writer.
        FigureTexture? texture = board.Art.FlatColor == null ? FigureTexture.Render(board.Art, board.Placement, style.TextureSize) : null;

        var figureColor = board.Art.FlatColor is { } c
            ? new[] { c.Red / 255f, c.Green / 255f, c.Blue / 255f, 1f }
            : new[] { 1f, 1f, 1f, 1f };
        // Pieces refer to these by index, 0 for Figure and 1 for Decoy, so the order must match
        // the GlbPiece call below.
        var materials = new List<GlbMaterial>
        {
            new("Figure", figureColor, texture != null, 0.55f),
            new("Decoy", DecoyGrey, false, 0.7f),
        };

        var pieces = new List<GlbPiece>();
        int triangles = 0;
        for (int i = 0; i < board.Pieces.Count; i++)
        {
            var p = board.Pieces[i];
            // One draw per piece in board order, decoys included; skipping one would change the
            // thickness of the pieces after it.
            double thickness = rng.Range(0.2, 0.28);
            var mesh = Extruder.Build(p.Shape, thickness, p.Main && texture != null ? texture.Map : null);
            triangles += mesh.Indices.Length / 3;
            pieces.Add(new GlbPiece($"Piece_{i}", mesh, p.Main, p.Main ? 0 : 1));
        }
        double figureArea = Geo.Area(board.Figure);
        var glb = GlbWriter.Write(entry, pieces, materials, texture?.Png, figureArea);
        var result = new TemplateResult(entry, pieces.Count, pieces.Count(p => p.IsMain), triangles, figureArea, board.MainAreaLost, board.MainAreaGained, glb.Length);
        return (glb, result, board);
    }

    public static List<TemplateResult> BuildAll(string repoRoot, string outRoot, IReadOnlyList<CatalogueEntry> entries, IReadOnlyList<CatalogueEntry> catalogue)
    {
        var library = new ArtLibrary(repoRoot);
        var pool = GhostPool(catalogue);
        var results = new TemplateResult[entries.Count];
        // Each iteration writes its own slot, so no lock is needed and results keep the order of
        // entries, whichever finishes first. The library and pool are used by several threads at
        // once.
        Parallel.For(0, entries.Count, i =>
        {
            var (glb, result, _) = Build(entries[i], library, pool);
            var path = Path.Combine(outRoot, entries[i].AssetFile);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, glb);
            results[i] = result;
        });
        return [.. results];
    }
}
