namespace Zonkle.Content;

internal sealed record TemplateResult(CatalogueEntry Entry, int Pieces, int MainPieces, int Triangles, double FigureArea, double MainAreaLost, double MainAreaGained, long Bytes)
{
    /// <summary>Boards cut before this one was kept.</summary>
    public int Rejected { get; init; }

    /// <summary>Area of the largest ghost outline's decoys against the main pieces' area.</summary>
    public double LargestGhost { get; init; }

    /// <summary>The smallest main piece's share of the figure.</summary>
    public double SmallestMain { get; init; }
}

internal static class Generator
{
    // Decoys are never shown coloured on the board; a soft warm grey keeps them sensible in any viewer.
    private static readonly float[] DecoyGrey = [0.62f, 0.61f, 0.6f, 1f];

    /// <summary>Figures whose outlines may be cut as ghosts: every catalogued figure.</summary>
    public static List<string> GhostPool(IEnumerable<CatalogueEntry> catalogue) =>
        catalogue.Select(e => e.Art).Distinct().Order(StringComparer.Ordinal).ToList();

    /// <summary>Share of the figure's area that merging may move across its outline before the board is cut again.</summary>
    public const double MaxFigureAreaMoved = 0.01;

    private const int Attempts = 12;

    /// <summary>
    /// Cuts boards until one keeps its figure's outline and shows every piece finger-wide through
    /// the level camera (the same rasteriser as the lint, so what is written passes it).
    /// </summary>
    public static (byte[] Glb, TemplateResult Result, Board Board) Build(CatalogueEntry entry, ArtLibrary library, IReadOnlyList<string> ghostPool,
        TierStyle? style = null, Func<Board, string?>? reject = null)
    {
        string why = "";
        for (int attempt = 0; attempt < Attempts; attempt++)
        {
            var board = Board.Build(entry, library, ghostPool, attempt, style);
            if (reject?.Invoke(board) is { } no)
            {
                why = no;
                continue;
            }
            double moved = (board.MainAreaLost + board.MainAreaGained) / Geo.Area(board.Figure);
            if (moved > MaxFigureAreaMoved)
            {
                why = $"merging moved {moved:P1} of the figure";
                continue;
            }
            var built = Build(entry, board);
            double smallest = built.Smallest;
            if (smallest >= ScreenCheck.MinDiscPixels) return (built.Glb, built.Result with { Rejected = attempt }, board);
            why = $"a piece shows only a {smallest:F1} px disc";
        }
        throw new InvalidOperationException($"{entry.Path}: no board in {Attempts} attempts ({why})");
    }

    private static (byte[] Glb, TemplateResult Result, double Smallest) Build(CatalogueEntry entry, Board board)
    {
        var style = TierStyle.For(entry.Tier);
        var rng = new Rng(Rng.Hash(entry.Path + "#thickness"));
        FigureTexture? texture = board.Art.FlatColor == null ? FigureTexture.Render(board.Art, board.Placement, style.TextureSize) : null;

        var figureColor = board.Art.FlatColor is { } c
            ? new[] { c.Red / 255f, c.Green / 255f, c.Blue / 255f, 1f }
            : new[] { 1f, 1f, 1f, 1f };
        var materials = new List<GlbMaterial>
        {
            new("Figure", figureColor, texture != null, 0.55f),
            new("Decoy", DecoyGrey, false, 0.7f),
        };

        var pieces = new List<GlbPiece>();
        var seen = new List<IReadOnlyList<(System.Numerics.Vector3, System.Numerics.Vector3, System.Numerics.Vector3)>>();
        int triangles = 0;
        // The figure is one even height, so once revealed no steps show between its pieces; each ghost
        // is one even height too, so an even patch on the board does not single out the figure.
        double figureThickness = rng.Range(0.2, 0.28);
        var ghostThickness = Enumerable.Range(0, 64).Select(_ => rng.Range(0.2, 0.28)).ToArray();
        for (int i = 0; i < board.Pieces.Count; i++)
        {
            var p = board.Pieces[i];
            double loose = rng.Range(0.2, 0.28);
            double thickness = p.Main ? figureThickness : p.Ghosts != 0 ? ghostThickness[System.Numerics.BitOperations.TrailingZeroCount(p.Ghosts)] : loose;
            var mesh = Extruder.Build(p.Shape, thickness, p.Main && texture != null ? texture.Map : null);
            triangles += mesh.Indices.Length / 3;
            seen.Add(WorldTriangles(mesh));
            pieces.Add(new GlbPiece($"Piece_{i}", mesh, p.Main, p.Main ? 0 : 1, p.Main ? 0 : p.Ghosts));
        }
        double figureArea = Geo.Area(board.Figure);
        var glb = GlbWriter.Write(entry, pieces, materials, texture?.Png, figureArea);
        var ghostArea = new double[64];
        foreach (var p in board.Pieces.Where(p => !p.Main))
            for (int g = 0; g < 64; g++)
                if ((p.Ghosts >> g & 1) != 0) ghostArea[g] += p.Area;
        var result = new TemplateResult(entry, pieces.Count, pieces.Count(p => p.IsMain), triangles, figureArea, board.MainAreaLost, board.MainAreaGained, glb.Length)
        {
            LargestGhost = ghostArea.Max() / board.Pieces.Where(p => p.Main).Sum(p => p.Area),
            SmallestMain = board.Pieces.Where(p => p.Main).Min(p => p.Area) / board.Pieces.Where(p => p.Main).Sum(p => p.Area),
        };
        return (glb, result, ScreenRaster.VisibleDiscs(ScreenView.Game, seen).Min());
    }

    private static List<(System.Numerics.Vector3, System.Numerics.Vector3, System.Numerics.Vector3)> WorldTriangles(PieceMesh mesh)
    {
        var t = new System.Numerics.Vector3(mesh.Translation.X, mesh.Translation.Y, mesh.Translation.Z);
        System.Numerics.Vector3 V(int i) => new System.Numerics.Vector3(mesh.Positions[3 * i], mesh.Positions[3 * i + 1], mesh.Positions[3 * i + 2]) + t;
        var result = new List<(System.Numerics.Vector3, System.Numerics.Vector3, System.Numerics.Vector3)>(mesh.Indices.Length / 3);
        for (int k = 0; k + 2 < mesh.Indices.Length; k += 3) result.Add((V(mesh.Indices[k]), V(mesh.Indices[k + 1]), V(mesh.Indices[k + 2])));
        return result;
    }

    public static List<TemplateResult> BuildAll(string repoRoot, string outRoot, IReadOnlyList<CatalogueEntry> entries, IReadOnlyList<CatalogueEntry> catalogue)
    {
        var library = new ArtLibrary(repoRoot);
        var pool = GhostPool(catalogue);
        var results = new TemplateResult[entries.Count];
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
