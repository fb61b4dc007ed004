using Clipper2Lib;

namespace Zonkle.Content;

internal sealed class Piece
{
    public Piece(PathsD shape, bool main, ulong ghosts = 0)
    {
        Shape = shape;
        Main = main;
        Ghosts = ghosts;
        Area = Geo.Area(shape);
        Bounds = Geo.Bounds(shape);
        Clickable = Area >= Board.MinPieceArea && Geo.HasWidth(ScreenView.Game.OnScreen(shape, Board.FrontHeight), Board.MinDiscPixels);
    }

    public PathsD Shape { get; }
    public bool Main { get; }
    /// <summary>The ghost outlines a decoy lies inside (one bit each): merging keeps to one side of them.</summary>
    public ulong Ghosts { get; }
    public double Area { get; }
    public RectD Bounds { get; }
    public bool Clickable { get; }
}

/// <summary>Where the artwork sits on the board: board = ((x - Cx) * S + Ox, -(y - Cy) * S + Oy) for artwork (x, y).</summary>
internal readonly record struct Placement(double S, double Cx, double Cy, double Ox, double Oy)
{
    public PointD ToBoard(double x, double y) => new((x - Cx) * S + Ox, -(y - Cy) * S + Oy);
    public (double X, double Y) ToArt(double bx, double by) => ((bx - Ox) / S + Cx, Cy - (by - Oy) / S);

    public PathsD ToBoard(PathsD art)
    {
        var result = new PathsD(art.Count);
        foreach (var p in art)
        {
            var q = new PathD(p.Count);
            foreach (var v in p) q.Add(ToBoard(v.x, v.y));
            result.Add(q);
        }
        // The y flip reverses orientation; a union restores positive outer contours.
        return Geo.Union(result);
    }
}

/// <summary>A fractured board: the pieces, and the placed figure they were cut by.</summary>
internal sealed class Board
{
    public const double Width = 6.0;
    public const double Height = 9.0;
    public const double CornerRadius = 0.35;

    /// <summary>
    /// Every piece, seen through the level camera in a 540 × 960 window, holds a disc this wide (px).
    /// The lint asks for 20 px of what is actually visible; the margin covers the strip a thicker
    /// neighbour's wall hides (up to about 2 px at the board's far edge) and the rasteriser's rounding.
    /// </summary>
    public const double MinDiscPixels = 23.5;

    /// <summary>Front faces lie between 0.2 and 0.28 above the board plane; pieces are judged at the middle.</summary>
    public const double FrontHeight = 0.24;

    /// <summary>
    /// In board units, for figure specks and pinholes: the camera shows the board at about 75 px per
    /// unit, so 0.07 square units is ≈ 390 px² and 0.3 units is about the width of the disc above.
    /// </summary>
    public const double MinPieceArea = 0.07;
    public const double MinPieceWidth = 0.3;

    /// <summary>Vertex filter on figure outlines: keeps the silhouette, drops the jitter that makes seams look drawn.</summary>
    public const double OutlineTolerance = 0.05;

    public required List<Piece> Pieces { get; init; }
    public required PathsD Figure { get; init; }
    public required Placement Placement { get; init; }
    public required Art Art { get; init; }
    /// <summary>Figure area moved to decoys (isolated specks) and decoy area taken into the figure when merging slivers.</summary>
    public double MainAreaLost { get; init; }
    public double MainAreaGained { get; init; }

    public static PathsD Outline() => [Geo.RoundedRect(Width, Height, CornerRadius)];

    /// <summary>Places artwork on the board: fits it into a square of <paramref name="size"/>, at (ox, oy).</summary>
    public static Placement Place(Art art, double size, double ox, double oy)
    {
        var b = Geo.Bounds(art.Outline);
        double w = b.right - b.left, h = b.bottom - b.top;
        double s = Math.Min(size / Math.Max(w, h), Math.Min((Width - 0.5) / w, (Height - 0.5) / h));
        return new Placement(s, (b.left + b.right) / 2, (b.top + b.bottom) / 2, ox, oy);
    }

    /// <summary>The figure's outline on the board, simplified and cleared of specks and pinholes too small to click.</summary>
    public static PathsD PlacedOutline(Art art, Placement place, bool widen = false)
    {
        var board = place.ToBoard(art.Outline);
        if (widen) board = WidenThinParts(board);
        var simple = Geo.Union(Clipper.RamerDouglasPeucker(board, OutlineTolerance));
        simple = Geo.Intersect(simple, Outline());
        var result = new PathsD();
        foreach (var comp in Geo.Components(simple))
        {
            // A part no piece could show finger-wide would only be merged into a decoy: leave it out.
            if (Geo.Area([comp[0]]) < MinPieceArea * 1.5 || !Geo.HasWidth(ScreenView.Game.OnScreen([comp[0]], FrontHeight), MinDiscPixels)) continue;
            result.Add(comp[0]);
            for (int h = 1; h < comp.Count; h++)
            {
                var hole = comp[h];
                var holeRegion = new PathsD { Clipper.ReversePath(hole) };
                if (-Clipper.Area(hole) >= MinPieceArea * 1.5 && Geo.HasWidth(holeRegion, MinPieceWidth)) result.Add(hole);
            }
        }
        return Geo.Union(result);
    }

    /// <summary>Cuts one board; a later <paramref name="attempt"/> draws other seeds, placements and ghosts.</summary>
    /// <summary>
    /// Thickens the parts of a figure narrower than a piece may be (arms, strings, stalks): what an
    /// opening removes, if it is more than a rounded corner, grows until a finger-wide piece fits.
    /// </summary>
    public static PathsD WidenThinParts(PathsD figure)
    {
        double r = MinPieceWidth / 2;
        var opened = Geo.Inflate(Geo.Inflate(figure, -r), r);
        var thin = Geo.Components(Geo.Difference(figure, opened)).Where(c => Geo.Area(c) >= ThinPartArea).ToList();
        if (thin.Count == 0) return figure;
        var grown = new PathsD();
        foreach (var c in thin) grown.AddRange(c);
        return Geo.Union(figure, Geo.Inflate(grown, r * 0.6));
    }

    /// <summary>Smaller leftovers of an opening are corners, not parts.</summary>
    private const double ThinPartArea = 0.03;

    public static Board Build(CatalogueEntry entry, ArtLibrary library, IReadOnlyList<string> ghostPool, int attempt = 0, TierStyle? tierStyle = null)
    {
        var style = tierStyle ?? TierStyle.For(entry.Tier);
        var rng = new Rng(Rng.Hash(attempt == 0 ? entry.Path : entry.Path + "#" + attempt));
        var art = library.Get(entry.Art);
        var boardOutline = Outline();

        // Figure placement: centred on easy boards, anywhere on harder ones.
        var probe = Place(art, style.FigureSize, 0, 0);
        var ab = Geo.Bounds(art.Outline);
        double fw = (ab.right - ab.left) * probe.S, fh = (ab.bottom - ab.top) * probe.S;
        double mx = Math.Max(0, (Width - 0.4 - fw) / 2), my = Math.Max(0, (Height - 0.4 - fh) / 2);
        double ox = style.Centered ? 0 : rng.Range(-mx, mx) * 0.9;
        double oy = style.Centered ? Math.Min(0.25, my) : rng.Range(-my, my) * 0.85;
        var place = Place(art, style.FigureSize, ox, oy);
        var figure = PlacedOutline(art, place, widen: true);

        var ghosts = PlaceGhosts(entry, style, rng, library, ghostPool, figure, boardOutline);

        // Voronoi cells of evenly spread seeds, each cut by the figure: one main piece per cell.
        var seeds = Seeds(style.Seeds, rng);
        var pieces = new List<Piece>();
        for (int i = 0; i < seeds.Count; i++)
        {
            var cell = Geo.Intersect([VoronoiCell(seeds, i)], boardOutline);
            if (Geo.Area(cell) <= 0) continue;
            foreach (var comp in Geo.Components(Geo.Intersect(cell, figure)))
                pieces.Add(new Piece(comp, true));
            var decoys = Geo.Components(Geo.Difference(cell, figure)).Select(d => (Shape: d, Ghosts: 0UL)).ToList();
            for (int g = 0; g < ghosts.Count; g++)
            {
                var ghost = ghosts[g];
                var next = new List<(PathsD Shape, ulong Ghosts)>();
                foreach (var d in decoys)
                {
                    if (!Geo.Overlaps(Geo.Bounds(d.Shape), Geo.Bounds(ghost))) { next.Add(d); continue; }
                    next.AddRange(Geo.Components(Geo.Intersect(d.Shape, ghost)).Select(c => (c, d.Ghosts | 1UL << g)));
                    next.AddRange(Geo.Components(Geo.Difference(d.Shape, ghost)).Select(c => (c, d.Ghosts)));
                }
                decoys = next;
            }
            foreach (var d in decoys) pieces.Add(new Piece(d.Shape, false, d.Ghosts));
        }

        var (lost, gained) = MergeSlivers(pieces);
        pieces = pieces
            .OrderBy(p => Math.Floor((Height / 2 - Geo.Centroid(p.Shape).Y) / 0.75))
            .ThenBy(p => Geo.Centroid(p.Shape).X)
            .ToList();
        return new Board { Pieces = pieces, Figure = figure, Placement = place, Art = art, MainAreaLost = lost, MainAreaGained = gained };
    }

    /// <summary>Outlines of other figures cut through the decoys, so the board is full of figure-like seams.</summary>
    private static List<PathsD> PlaceGhosts(CatalogueEntry entry, TierStyle style, Rng rng, ArtLibrary library,
        IReadOnlyList<string> pool, PathsD figure, PathsD boardOutline)
    {
        var ghosts = new List<PathsD>();
        var taken = Geo.Inflate(figure, 0.25);
        var inner = Geo.Inflate(boardOutline, -0.15);
        for (int g = 0; g < style.Ghosts; g++)
        {
            string id;
            do id = pool[rng.Int(0, pool.Count)]; while (id == entry.Art);
            var art = library.Get(id);
            double size = style.FigureSize * style.GhostScale * rng.Range(0.85, 1.1);
            Placement? best = null;
            double bestCost = double.MaxValue;
            // A ghost cut off by the board edge or by the figure reads as background, which leaves the
            // figure as the only whole outline: look for a free spot, shrinking the ghost if none is found.
            for (int attempt = 0; attempt < 4 && bestCost > 0.02; attempt++, size *= 0.85)
            {
                for (int c = 0; c < 16; c++)
                {
                    var place = Place(art, size, rng.Range(-Width / 2, Width / 2) * 0.8, rng.Range(-Height / 2, Height / 2) * 0.85);
                    var outline = PlacedOutline(art, place);
                    double area = Geo.Area(outline);
                    if (area <= 0) continue;
                    double inside = Geo.Area(Geo.Intersect(outline, inner));
                    double overlap = Geo.Area(Geo.Intersect(outline, taken));
                    double cost = (overlap + 2 * (area - inside)) / area;
                    if (cost < bestCost) { bestCost = cost; best = place; }
                }
            }
            if (best is not { } chosen) continue;
            // Widened like the figure, so that its thickened parts do not single it out.
            var ghost = PlacedOutline(art, chosen, widen: true);
            ghosts.Add(ghost);
            taken = Geo.Union(taken, Geo.Inflate(ghost, 0.15));
        }
        return ghosts;
    }

    /// <summary>Best-candidate sampling: each new seed is the farthest of a few random candidates from the seeds so far.</summary>
    private static List<PointD> Seeds(int count, Rng rng)
    {
        var seeds = new List<PointD>(count);
        for (int i = 0; i < count; i++)
        {
            PointD best = default;
            double bestD = -1;
            for (int c = 0; c < 12; c++)
            {
                var p = new PointD(rng.Range(-Width / 2, Width / 2), rng.Range(-Height / 2, Height / 2));
                double d = double.MaxValue;
                foreach (var s in seeds) d = Math.Min(d, (s.x - p.x) * (s.x - p.x) + (s.y - p.y) * (s.y - p.y));
                if (d > bestD) { bestD = d; best = p; }
            }
            seeds.Add(best);
        }
        return seeds;
    }

    private static PathD VoronoiCell(List<PointD> seeds, int i)
    {
        var si = seeds[i];
        var poly = new List<PointD>
        {
            new(-Width, -Height), new(Width, -Height), new(Width, Height), new(-Width, Height),
        };
        for (int j = 0; j < seeds.Count && poly.Count > 0; j++)
        {
            if (j == i) continue;
            var sj = seeds[j];
            double nx = sj.x - si.x, ny = sj.y - si.y;
            double c = (nx * (si.x + sj.x) + ny * (si.y + sj.y)) / 2;
            poly = ClipHalfPlane(poly, nx, ny, c);
        }
        return new PathD(poly);
    }

    /// <summary>Keeps the part of a convex polygon where nx*x + ny*y &lt;= c.</summary>
    private static List<PointD> ClipHalfPlane(List<PointD> poly, double nx, double ny, double c)
    {
        var result = new List<PointD>(poly.Count + 1);
        for (int k = 0; k < poly.Count; k++)
        {
            var a = poly[k];
            var b = poly[(k + 1) % poly.Count];
            double da = nx * a.x + ny * a.y - c, db = nx * b.x + ny * b.y - c;
            if (da <= 0) result.Add(a);
            if ((da < 0 && db > 0) || (da > 0 && db < 0))
            {
                double t = da / (da - db);
                result.Add(new PointD(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t));
            }
        }
        return result;
    }

    /// <summary>
    /// Merges every piece too small or thin to click into the neighbour it shares the longest border
    /// with, preferring a neighbour of the same kind so the figure keeps its outline, then one on the
    /// same side of every ghost outline so the ghosts keep theirs (a ghost worn away leaves the
    /// figure as the only whole outline on the board).
    /// </summary>
    private static (double Lost, double Gained) MergeSlivers(List<Piece> pieces)
    {
        const double probe = 0.004;
        double lost = 0, gained = 0;
        for (int guard = 0; guard < 100_000; guard++)
        {
            Piece? bad = null;
            foreach (var p in pieces)
                if (!p.Clickable && (bad == null || p.Area < bad.Area)) bad = p;
            if (bad == null) break;

            var grown = Geo.Inflate(bad.Shape, probe);
            var gb = Geo.Bounds(grown);
            var neighbours = new List<(Piece Piece, double Len)>();
            foreach (var p in pieces)
            {
                if (p == bad || !Geo.Overlaps(gb, p.Bounds)) continue;
                double len = Geo.Area(Geo.Intersect(grown, p.Shape)) / probe;
                if (len >= 0.01) neighbours.Add((p, len));
            }
            pieces.Remove(bad);
            // Every pass removes one piece, so the loop ends.
            Piece? target = null;
            List<PathsD>? parts = null;
            foreach (var (p, _) in neighbours.OrderByDescending(n => n.Piece.Main == bad.Main).ThenByDescending(n => n.Piece.Ghosts == bad.Ghosts).ThenByDescending(n => n.Len))
            {
                // A neighbour that only comes near (a corner, a rounding gap) would leave two pieces: try the next.
                var comps = Geo.Components(Geo.Union(bad.Shape, p.Shape));
                if (comps.Count == 1) { target = p; parts = comps; break; }
            }
            if (target == null && neighbours.Count > 0 && bad.Area >= 1e-3)
            {
                // No neighbour shares a real border: bridge the hairline gap to the nearest one.
                target = neighbours.OrderByDescending(n => n.Piece.Main == bad.Main).ThenByDescending(n => n.Piece.Ghosts == bad.Ghosts).ThenByDescending(n => n.Len).First().Piece;
                var bridge = Geo.Intersect(grown, Geo.Inflate(target.Shape, probe));
                parts = Geo.Components(Geo.Union(Geo.Union(bad.Shape, target.Shape), bridge));
                if (parts.Count != 1) target = null;
            }
            if (target == null || parts == null)
            {
                // An isolated speck, too small to keep.
                if (bad.Main) lost += bad.Area;
                continue;
            }
            if (bad.Main && !target.Main) lost += bad.Area;
            if (!bad.Main && target.Main) gained += bad.Area;
            pieces.Remove(target);
            foreach (var comp in parts) pieces.Add(new Piece(comp, target.Main, target.Ghosts));
        }
        return (lost, gained);
    }
}
