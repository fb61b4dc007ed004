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
    public const double OutlineTolerance = 0.025;

    public required List<Piece> Pieces { get; init; }
    public required PathsD Figure { get; init; }
    public required Placement Placement { get; init; }
    public required Art Art { get; init; }
    /// <summary>Figure area moved to decoys (isolated specks) and decoy area taken into the figure when merging slivers.</summary>
    public double MainAreaLost { get; init; }
    public double MainAreaGained { get; init; }

    public static PathsD Outline() => [Geo.RoundedRect(Width, Height, CornerRadius)];

    /// <summary>The figure keeps this far from the board's edge: a figure cut by the frame reads as background.</summary>
    public const double FigureMargin = 0.5;

    /// <summary>Share of its square a figure's outline fills below which it is slender and drawn larger.</summary>
    private const double SlenderFigure = 0.42;

    /// <summary>
    /// Whether this template's board has a ghost outline at least the figure's size. The boards of a
    /// tier take turns by index (a golden-ratio walk) so every tier gets its share, not a lucky draw.
    /// </summary>
    public static bool HasLargeGhost(CatalogueEntry entry, TierStyle style) =>
        (entry.Index * 0.6180339887 + 0.3) % 1.0 < style.LargeGhostShare;

    /// <summary>Places artwork on the board: fits it into a square of <paramref name="size"/>, at (ox, oy).</summary>
    public static Placement Place(Art art, double size, double ox, double oy, double margin = 0.25)
    {
        var b = Geo.Bounds(art.Outline);
        double w = b.right - b.left, h = b.bottom - b.top;
        double s = Math.Min(size / Math.Max(w, h), Math.Min((Width - 2 * margin) / w, (Height - 2 * margin) / h));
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
        // Mitred, so a thickened point (a star's, a fin's) stays a point.
        return Geo.Union(figure, Clipper.InflatePaths(grown, r * 0.6, JoinType.Miter, EndType.Polygon, 3, Geo.Precision));
    }

    /// <summary>Smaller leftovers of an opening are corners, not parts.</summary>
    private const double ThinPartArea = 0.03;

    public static Board Build(CatalogueEntry entry, ArtLibrary library, IReadOnlyList<string> ghostPool, int attempt = 0, TierStyle? tierStyle = null)
    {
        var style = tierStyle ?? TierStyle.For(entry.Tier);
        var rng = new Rng(Rng.Hash(attempt == 0 ? entry.Path : entry.Path + "#" + attempt));
        var art = library.Get(entry.Art);
        var boardOutline = Outline();

        // Figure placement: centred on easy boards, anywhere on harder ones, never at the edge. A
        // slender figure (a candle, a letter I) is drawn taller so that it is not the smallest thing there.
        bool largeGhost = HasLargeGhost(entry, style);
        double size = style.FigureSize;
        // A boss or a first tier's figure fills half the board: to leave a larger ghost room, it is drawn a little smaller there.
        if (largeGhost && style.Centered) size *= entry.IsBoss ? 0.88 : 0.92;
        var probe = Place(art, size, 0, 0);
        double compact = Math.Abs(Geo.Area(art.Outline)) * probe.S * probe.S / (size * size);
        if (compact < SlenderFigure) size *= Math.Min(1.3, Math.Sqrt(SlenderFigure / Math.Max(compact, 1e-3)));
        // Late attempts try a slightly smaller figure: some outlines leave slivers at one size only.
        if (attempt > 4) size *= Math.Pow(0.97, attempt - 4);
        probe = Place(art, size, 0, 0, FigureMargin);
        var ab = Geo.Bounds(art.Outline);
        double fw = (ab.right - ab.left) * probe.S, fh = (ab.bottom - ab.top) * probe.S;
        double mx = Math.Max(0, (Width - 2 * FigureMargin - fw) / 2), my = Math.Max(0, (Height - 2 * FigureMargin - fh) / 2);
        // On a board with a ghost larger than the figure the figure keeps to one end to leave it room.
        double end = rng.Next() < 0.5 ? -1 : 1;
        double ox = style.Centered ? 0 : rng.Range(-mx, mx) * 0.9;
        double oy = largeGhost ? end * my * rng.Range(0.8, 1) : style.Centered ? Math.Min(0.25, my) : rng.Range(-my, my) * 0.85;
        var place = Place(art, size, ox, oy, FigureMargin);
        var figure = KeepNoSmallIslands(PlacedOutline(art, place, widen: true));

        var ghosts = PlaceGhosts(entry, style, rng, library, ghostPool, figure, boardOutline, largeGhost ? -end : 0);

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
        MergeTipSlivers(pieces, Geo.Area(figure), MinMainDiscPixels(entry.Tier));
        pieces = pieces
            .OrderBy(p => Math.Floor((Height / 2 - Geo.Centroid(p.Shape).Y) / 0.75))
            .ThenBy(p => Geo.Centroid(p.Shape).X)
            .ToList();
        return new Board { Pieces = pieces, Figure = figure, Placement = place, Art = art, MainAreaLost = lost, MainAreaGained = gained };
    }

    /// <summary>
    /// Outlines of other figures cut through the decoys, so the board is full of figure-like seams.
    /// Each is sized by its area against the figure's, so the figure is not told by being the largest
    /// outline; on a board with a large ghost the first one, in the end of the board <paramref name="freeEnd"/>
    /// (-1 bottom, 1 top) the figure left free, is larger than the figure.
    /// </summary>
    private static List<PathsD> PlaceGhosts(CatalogueEntry entry, TierStyle style, Rng rng, ArtLibrary library,
        IReadOnlyList<string> pool, PathsD figure, PathsD boardOutline, double freeEnd)
    {
        var ghosts = new List<PathsD>();
        var taken = Geo.Inflate(figure, 0.25);
        var inner = Geo.Inflate(boardOutline, -0.15);
        double figureArea = Geo.Area(figure);
        for (int g = 0; g < style.Ghosts; g++)
        {
            string id;
            do id = pool[rng.Int(0, pool.Count)]; while (id == entry.Art);
            var art = library.Get(id);
            bool large = freeEnd != 0 && g == 0;
            double ratio = large ? rng.Range(1.1, 1.3) : style.GhostScale * rng.Range(0.8, 1.15);
            double unit = Place(art, 1, 0, 0).S;
            double size = Math.Sqrt(ratio * figureArea / Math.Max(Math.Abs(Geo.Area(art.Outline)) * unit * unit, 1e-6));
            Placement? best = null;
            double bestCost = double.MaxValue;
            // A ghost cut off by the board edge or by the figure reads as background, which leaves the
            // figure as the only whole outline: look for a free spot, shrinking the ghost if none is found.
            // A large ghost searches longer and shrinks less, or it would not stay large.
            int tries = large ? 8 : 4, candidates = large ? 40 : 16;
            double shrink = large ? 0.97 : 0.85, enough = large ? 0.05 : 0.02;
            for (int attempt = 0; attempt < tries && bestCost > enough; attempt++, size *= shrink)
            {
                for (int c = 0; c < candidates; c++)
                {
                    // The large ghost looks in the end the figure left free.
                    var place = large
                        ? Place(art, size, rng.Range(-Width / 2, Width / 2) * 0.3, freeEnd * rng.Range(0.1, 0.48) * Height)
                        : Place(art, size, rng.Range(-Width / 2, Width / 2) * 0.8, rng.Range(-Height / 2, Height / 2) * 0.85);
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
    /// A main piece smaller than this share of the figure is a tip (a fin, a star point) that looks
    /// like part of its neighbour, so a player who took the neighbour believes the figure is whole.
    /// </summary>
    public const double MinMainShare = 0.06;

    /// <summary>Widest disc a main piece must hold on screen (px); the first tiers are played by beginners.</summary>
    public static double MinMainDiscPixels(string tier) => tier is "VeryEasy" or "Easy" ? 32 : 26;

    /// <summary>
    /// A part of the figure apart from the rest and under <see cref="MinMainShare"/> of it (a star
    /// above a tree, a snowflake beside a snowman) would be a piece the player overlooks with no
    /// neighbour to merge into: one close to the rest is joined to it by the gap's filling, one
    /// farther away is left out of the figure.
    /// </summary>
    private static PathsD KeepNoSmallIslands(PathsD figure)
    {
        const double gap = 0.2;
        for (int pass = 0; pass < 16; pass++)
        {
            var comps = Geo.Components(figure);
            double total = Geo.Area(figure);
            var island = comps.Where(c => Geo.Area(c) < MinMainShare * total).MinBy(Geo.Area);
            if (comps.Count < 2 || island == null) return figure;
            var rest = new PathsD();
            foreach (var c in comps.Where(c => c != island)) rest.AddRange(c);
            var closed = Geo.Inflate(Geo.Inflate(Geo.Union(island, rest), gap), -gap);
            var joined = Geo.Union(figure, Geo.Intersect(closed, Geo.Inflate(island, 2 * gap)));
            figure = Geo.Components(joined).Count < comps.Count ? joined : rest;
        }
        return figure;
    }

    /// <summary>
    /// Merges every main piece below <see cref="MinMainShare"/> of the figure, or narrower than
    /// <paramref name="discPixels"/> on screen, into its largest main neighbour. The union's
    /// outline is the new seam, so what the board shows is the piece there is to pick. (Parts of the
    /// figure apart from the rest are joined or left out before the board is cut.)
    /// </summary>
    private static void MergeTipSlivers(List<Piece> pieces, double figureArea, double discPixels)
    {
        const double probe = 0.004;
        var whole = new HashSet<Piece>();
        bool IsTip(Piece p) => p.Area < MinMainShare * figureArea || !Geo.HasWidth(ScreenView.Game.OnScreen(p.Shape, FrontHeight), discPixels);
        // Every pass removes a piece or sets one aside, so the loop ends.
        while (pieces.Where(p => p.Main && !whole.Contains(p) && IsTip(p)).MinBy(p => p.Area) is { } tip)
        {
            var grown = Geo.Inflate(tip.Shape, probe);
            var gb = Geo.Bounds(grown);
            Piece? target = null;
            List<PathsD>? parts = null;
            foreach (var p in pieces.Where(p => p.Main && p != tip && Geo.Overlaps(gb, p.Bounds)).OrderByDescending(p => p.Area))
            {
                if (Geo.Area(Geo.Intersect(grown, p.Shape)) / probe < 0.01) continue;
                var comps = Geo.Components(Geo.Union(tip.Shape, p.Shape));
                if (comps.Count == 1) { target = p; parts = comps; break; }
            }
            if (target == null || parts == null) { whole.Add(tip); continue; }
            pieces.Remove(tip);
            pieces.Remove(target);
            pieces.Add(new Piece(parts[0], true));
        }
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
