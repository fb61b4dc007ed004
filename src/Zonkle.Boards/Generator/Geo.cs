/*
 * Gives the generator its polygon work: boolean operations, offsets, splitting, measuring and
 * triangulating, on regions held as Clipper2 PathsD. Regions are expected as the boolean
 * operations leave them, outer contours with positive signed area and holes with negative, because
 * Area, Centroid and the check in Triangulate all sum signed values. Extruder places a piece by
 * Centroid and turns the triangles from Triangulate into its faces. Nothing is kept between calls,
 * so boards built in parallel share no state here.
 */
using Clipper2Lib;

namespace Zonkle.Content;

/// <summary>Polygon helpers over Clipper2 at one fixed precision (coarser rounding loses area, see notes on triangulation).</summary>
internal static class Geo
{
    /// <summary>
    /// Decimal places, so Clipper rounds coordinates to 0.00001: 1.234567 is handled as 1.23457.
    /// </summary>
    public const int Precision = 5;

    /// <summary>
    /// Resolves a region's own overlaps under the given rule; the result then reads the same under
    /// NonZero, which the two-region operations use.
    /// </summary>
    public static PathsD Union(PathsD a, FillRule rule = FillRule.NonZero) => Clipper.Union(a, null!, rule, Precision);
    public static PathsD Union(PathsD a, PathsD b) => Clipper.Union(a, b, FillRule.NonZero, Precision);
    public static PathsD Intersect(PathsD a, PathsD b) => Clipper.Intersect(a, b, FillRule.NonZero, Precision);
    public static PathsD Difference(PathsD a, PathsD b) => Clipper.Difference(a, b, FillRule.NonZero, Precision);

    public static PathsD Inflate(PathsD a, double delta) =>
        Clipper.InflatePaths(a, delta, JoinType.Round, EndType.Polygon, 2, Precision, 0.002);

    /// <summary>
    /// Signed sum, so holes subtract: a 2 by 2 square with a 1 by 1 hole gives 4 - 1 = 3.
    /// </summary>
    public static double Area(PathsD p) => Clipper.Area(p);

    public static RectD Bounds(PathsD p) => Clipper.GetBounds(p);

    /// <summary>
    /// Compares boxes only, so true means the regions may meet. Touching edges count, and the
    /// margin is the whole gap allowed between the boxes, not a growth of each.
    /// </summary>
    public static bool Overlaps(RectD a, RectD b, double margin = 0) =>
        a.left - margin <= b.right && b.left - margin <= a.right && a.top - margin <= b.bottom && b.top - margin <= a.bottom;

    /// <summary>Splits a region into connected pieces, each an outer contour followed by its holes.</summary>
    public static List<PathsD> Components(PathsD region)
    {
        var clipper = new ClipperD(Precision);
        clipper.AddSubject(region);
        var tree = new PolyTreeD();
        clipper.Execute(ClipType.Union, FillRule.NonZero, tree);
        var result = new List<PathsD>();
        Collect(tree, result);
        return result;
    }

    /// <summary>
    /// Tree levels alternate between outer contours and holes. An island inside a hole is a
    /// separate piece, so the recursion continues from the hole; the island is added before the
    /// piece around it, as a dot inside a ring comes out ahead of the ring.
    /// </summary>
    private static void Collect(PolyPathD node, List<PathsD> result)
    {
        for (int i = 0; i < node.Count; i++)
        {
            var child = node[i];
            if (!child.IsHole)
            {
                var piece = new PathsD { child.Polygon! };
                for (int h = 0; h < child.Count; h++)
                {
                    piece.Add(child[h].Polygon!);
                    Collect(child[h], result);
                }
                result.Add(piece);
            }
        }
    }

    public static PathD RoundedRect(double w, double h, double r, int arcSteps = 8)
    {
        var path = new PathD();
        // Centres of the corner arcs, which needs r to be at most half the shorter side. The arcs
        // run counter-clockwise from the bottom right (y up), and the straight sides are just the
        // joins between them: 4 * 9 = 36 points by default.
        double hx = w / 2 - r, hy = h / 2 - r;
        (double cx, double cy, double a0)[] corners = [(hx, -hy, -Math.PI / 2), (hx, hy, 0), (-hx, hy, Math.PI / 2), (-hx, -hy, Math.PI)];
        foreach (var (cx, cy, a0) in corners)
            for (int i = 0; i <= arcSteps; i++)
            {
                double a = a0 + Math.PI / 2 * i / arcSteps;
                path.Add(new PointD(cx + r * Math.Cos(a), cy + r * Math.Sin(a)));
            }
        return path;
    }

    /// <summary>Area-weighted centroid of a region with holes (holes have negative signed area).</summary>
    public static (double X, double Y) Centroid(PathsD region)
    {
        double a = 0, cx = 0, cy = 0;
        foreach (var path in region)
            for (int i = 0, n = path.Count; i < n; i++)
            {
                var p = path[i];
                var q = path[(i + 1) % n];
                double cross = p.x * q.y - q.x * p.y;
                a += cross;
                cx += (p.x + q.x) * cross;
                cy += (p.y + q.y) * cross;
            }
        // With no area to divide by, the first vertex stands in, so the region must have at least
        // one point.
        if (Math.Abs(a) < 1e-12) return (path0(region).x, path0(region).y);
        // The cross products sum to twice the area, hence 3a where the formula has 6A. The unit
        // square gives a = 2 and cx = 3, so x = 3 / 6 = 0.5.
        return (cx / (3 * a), cy / (3 * a));

        static PointD path0(PathsD r) => r[0][0];
    }

    /// <summary>Largest inscribed circle is at least this wide: shrinking by half of it leaves something.</summary>
    public static bool HasWidth(PathsD region, double width) =>
        Area(Clipper.InflatePaths(region, -width / 2, JoinType.Miter, EndType.Polygon, 2, Precision, 0)) > 1e-7;

    /// <summary>Drops repeated and nearly collinear vertices that boolean operations leave behind.</summary>
    public static PathsD Clean(PathsD region, double eps = 1e-4)
    {
        var result = new PathsD();
        foreach (var path in region)
        {
            var p = Clipper.TrimCollinear(path, Precision, false);
            // The absolute value keeps holes, whose area is negative; contours trimmed to a line
            // or a speck are dropped.
            if (p.Count >= 3 && Math.Abs(Clipper.Area(p)) > 1e-8) result.Add(p);
        }
        return result;
    }

    public static string TriangulateDiagnosis(PathsD region)
    {
        var r = Clipper.Triangulate(region, Precision, out var tris, true);
        return $"{r}, triangles {tris.Count}, area {Area(tris)}";
    }

    public static PathD Transform(PathD p, double cos, double sin)
    {
        var r = new PathD(p.Count);
        foreach (var v in p) r.Add(new PointD(v.x * cos - v.y * sin, v.x * sin + v.y * cos));
        return r;
    }

    /// <summary>
    /// Triangulates a region. Clipper's triangulator can report success with area missing
    /// (holes lined up with horizontal edges), so it runs in a slightly rotated frame and the
    /// triangle areas are checked against the region, retrying other angles.
    /// </summary>
    public static List<(PointD A, PointD B, PointD C)>? Triangulate(PathsD region)
    {
        double want = Area(region);
        // The region's vertices in cells 0.0001 wide, so Snap can find a near one without scanning
        // them all.
        var snap = new Dictionary<(long, long), List<PointD>>();
        foreach (var path in region)
            foreach (var v in path)
            {
                if (!snap.TryGetValue(Key(v), out var cell)) snap[Key(v)] = cell = [];
                cell.Add(v);
            }
        // Radians, tried in order; the first angle whose triangles pass the area check wins.
        foreach (double angle in (double[])[0.2137, 0.7311, 1.1173, 0.0, 2.3391, 0.4519, 1.9007, 2.8711])
        {
            double c = Math.Cos(angle), s = Math.Sin(angle);
            var rotated = new PathsD(region.Count);
            foreach (var p in region) rotated.Add(Transform(p, c, s));
            PathsD tris;
            try
            {
                if (Clipper.Triangulate(rotated, Precision, out tris, true) != TriangulateResult.success) continue;
            }
            catch (Exception e) when (e is ArgumentException or IndexOutOfRangeException or NullReferenceException or InvalidOperationException)
            {
                continue;
            }
            var result = new List<(PointD, PointD, PointD)>(tris.Count);
            double got = 0;
            bool ok = true;
            foreach (var t in tris)
            {
                if (t.Count != 3) { ok = false; break; }
                // The opposite sine undoes the rotation, then Snap restores the exact input
                // vertex. Extruder shares face vertices by exact coordinates, so a tiny difference
                // would split them.
                var a = Snap(Rot(t[0], c, -s));
                var b = Snap(Rot(t[1], c, -s));
                var d = Snap(Rot(t[2], c, -s));
                double area = ((b.x - a.x) * (d.y - a.y) - (d.x - a.x) * (b.y - a.y)) / 2;
                // Every triangle leaves counter-clockwise; Extruder relies on this to wind the
                // front and back faces.
                if (area < 0) { (b, d) = (d, b); area = -area; }
                if (area < 2e-7) continue; // near-zero slivers between almost collinear vertices add nothing and would be degenerate
                got += area;
                result.Add((a, b, d));
            }
            // The tolerance grows with the region: area 9 allows 0.000901, while any area up to 1
            // allows 0.000101.
            if (ok && Math.Abs(got - want) <= 1e-4 * Math.Max(1, want) + 1e-6) return result;
        }
        return null;

        static PointD Rot(PointD p, double c, double s) => new(p.x * c - p.y * s, p.x * s + p.y * c);
        static (long, long) Key(PointD p) => ((long)Math.Round(p.x * 10000), (long)Math.Round(p.y * 10000));

        // Rotating back rounds a little; snapping to the region's own vertices keeps the faces watertight with the walls.
        PointD Snap(PointD p)
        {
            var (kx, ky) = Key(p);
            PointD best = p;
            // A squared distance, so only vertices closer than 0.0001 are taken; otherwise the
            // point stays as it is.
            double bestD = 1e-8;
            // Close points can round into different cells, as 0.000049 and 0.000051 do, so the
            // neighbouring cells are searched too.
            for (long dx = -1; dx <= 1; dx++)
                for (long dy = -1; dy <= 1; dy++)
                    if (snap.TryGetValue((kx + dx, ky + dy), out var cell))
                        foreach (var q in cell)
                        {
                            double d = (q.x - p.x) * (q.x - p.x) + (q.y - p.y) * (q.y - p.y);
                            if (d < bestD) { bestD = d; best = q; }
                        }
            return best;
        }
    }
}
