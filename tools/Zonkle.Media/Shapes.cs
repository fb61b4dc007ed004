/*
 * Turns outlines and simple solids into triangles of the mesh being built. In Extrude, Clean and
 * SignedArea bring the outline to distinct counter-clockwise points, Inset makes the smaller rim
 * of the caps, Triangulate fills it, and Quad adds the walls and bevel strips. The steps after the
 * winding check rely on that order, and Inset returns one point per corner so that both rims share
 * their indices. Shapes are appended: VertexCount is read before new vertices are added and serves
 * as the base for their triangle indices.
 */
using System.Numerics;

namespace Zonkle;

/// <summary>Flat cut-out shapes for the weapon models: outlines extruded with a bevel.</summary>
internal sealed partial class MeshBuilder
{
    /// <summary>
    /// A prism of a simple outline in the XY plane (any winding), <paramref name="depth"/> thick
    /// about z = 0, its rims chamfered by <paramref name="bevel"/> so the edges catch the light.
    /// </summary>
    public void Extrude(IReadOnlyList<Vector2> outline, float depth, float bevel, Matrix4x4 transform)
    {
        var pts = Clean(outline);
        if (SignedArea(pts) < 0) pts.Reverse();
        var n = pts.Count;
        // Leaves at least a tenth of the depth as straight wall. A depth of 0.1 with a bevel of
        // 0.07 is cut to 0.045, so wallTop is 0.005.
        bevel = Math.Min(bevel, depth * 0.45f);
        var inset = bevel > 0 ? Inset(pts, bevel) : pts;
        var half = depth / 2;
        // Triangulated once; the indices serve both caps because each cap adds its vertices in the
        // order of inset.
        var tris = Triangulate(inset);
        for (var side = -1; side <= 1; side += 2)
        {
            var normal = new Vector3(0, 0, side);
            var first = VertexCount;
            foreach (var p in inset) Vertex(Vector3.Transform(new Vector3(p, side * half), transform), Vector3.Normalize(Vector3.TransformNormal(normal, transform)), p);
            foreach (var (a, b, c) in tris) Triangle(first + a, first + b, first + c);
        }
        for (var i = 0; i < n; i++)
        {
            var j = (i + 1) % n;
            var edge = pts[j] - pts[i];
            // Normalising an edge of no length would give a NaN normal.
            if (edge.LengthSquared() < 1e-12f) continue;
            // For a counter-clockwise outline the right-hand side of an edge is outside: a bottom
            // edge (1, 0) gives (0, -1).
            var outward = Vector2.Normalize(new Vector2(edge.Y, -edge.X));
            var wallTop = half - bevel;
            Quad(new Vector3(pts[i], -wallTop), new Vector3(pts[j], -wallTop), new Vector3(pts[j], wallTop), new Vector3(pts[i], wallTop),
                new Vector3(outward, 0), transform);
            if (bevel <= 0) continue;
            for (var side = -1; side <= 1; side += 2)
            {
                // The strip goes inwards by the bevel and along Z by the same amount, hence the
                // normal halfway between wall and cap.
                var nrm = Vector3.Normalize(new Vector3(outward, side));
                Quad(new Vector3(pts[i], side * wallTop), new Vector3(pts[j], side * wallTop),
                    new Vector3(inset[j], side * half), new Vector3(inset[i], side * half), nrm, transform);
            }
        }
    }

    /// <summary>A flat four-sided face with one normal.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Matrix4x4 transform)
    {
        var n = Vector3.Normalize(Vector3.TransformNormal(normal, transform));
        var first = VertexCount;
        Vertex(Vector3.Transform(a, transform), n, new Vector2(0, 0));
        Vertex(Vector3.Transform(b, transform), n, new Vector2(1, 0));
        Vertex(Vector3.Transform(c, transform), n, new Vector2(1, 1));
        Vertex(Vector3.Transform(d, transform), n, new Vector2(0, 1));
        Triangle(first, first + 1, first + 2);
        Triangle(first, first + 2, first + 3);
    }

    /// <summary>A box of full size <paramref name="size"/> with slightly rounded edges.</summary>
    public void Box(Vector3 size, Matrix4x4 transform, float round = 0.02f)
    {
        // Keeps the rounding below half of the shortest side, so the half size passed on stays
        // positive: a side of 0.02 allows 0.009 and leaves 0.001.
        round = Math.Min(round, Math.Min(size.X, Math.Min(size.Y, size.Z)) * 0.45f);
        RoundedBox(size / 2 - new Vector3(round), round, 1, transform);
    }

    /// <summary>A low-poly lump: a sphere with its vertices pushed in and out, every facet flat.</summary>
    public void Lump(float radius, int detail, Func<Vector3, float> bump, Matrix4x4 transform)
    {
        // an octahedron split <detail> times: even facets without poles
        var faces = new List<(Vector3, Vector3, Vector3)>
        {
            (Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ), (Vector3.UnitY, -Vector3.UnitX, Vector3.UnitZ),
            (-Vector3.UnitX, -Vector3.UnitY, Vector3.UnitZ), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ), (-Vector3.UnitX, Vector3.UnitY, -Vector3.UnitZ),
            (-Vector3.UnitY, -Vector3.UnitX, -Vector3.UnitZ), (Vector3.UnitX, -Vector3.UnitY, -Vector3.UnitZ),
        };
        // Each pass turns one facet into four, so there are 8 × 4^detail facets: 128 for a detail
        // of 2. Midpoints are pushed back to unit length, which keeps the corners on the sphere
        // until bump is applied.
        for (var d = 0; d < detail; d++)
        {
            var next = new List<(Vector3, Vector3, Vector3)>();
            foreach (var (a, b, c) in faces)
            {
                var ab = Vector3.Normalize(a + b); var bc = Vector3.Normalize(b + c); var ca = Vector3.Normalize(c + a);
                next.Add((a, ab, ca)); next.Add((ab, b, bc)); next.Add((ca, bc, c)); next.Add((ab, bc, ca));
            }
            faces = next;
        }
        // bump receives the unit direction and returns a factor on the radius. Facets share
        // corners by direction, so it must give the same answer for the same direction or cracks
        // open between them.
        Vector3 P(Vector3 u) => Vector3.Transform(u * radius * bump(u), transform);
        foreach (var (a, b, c) in faces)
        {
            Vector3 pa = P(a), pb = P(b), pc = P(c);
            var normal = Vector3.Cross(pb - pa, pc - pa);
            // A facet squeezed to almost no area has no usable normal and is left out.
            if (normal.LengthSquared() < 1e-14f) continue;
            normal = Vector3.Normalize(normal);
            var first = VertexCount;
            Vertex(pa, normal, new Vector2(0, 0));
            Vertex(pb, normal, new Vector2(1, 0));
            Vertex(pc, normal, new Vector2(0, 1));
            Triangle(first, first + 1, first + 2);
        }
    }

    /// <summary>
    /// Drops points within 0.00001 of the one kept before, and a last point that repeats the first.
    /// Later steps normalise the edges between neighbours, which fails on an edge of no length.
    /// </summary>
    private static List<Vector2> Clean(IReadOnlyList<Vector2> outline)
    {
        var list = new List<Vector2>();
        foreach (var p in outline)
            if (list.Count == 0 || Vector2.DistanceSquared(list[^1], p) > 1e-10f) list.Add(p);
        if (list.Count > 1 && Vector2.DistanceSquared(list[0], list[^1]) < 1e-10f) list.RemoveAt(list.Count - 1);
        return list;
    }

    /// <summary>
    /// The shoelace sum, positive for counter-clockwise outlines: the unit square (0,0), (1,0),
    /// (1,1), (0,1) adds up to 2 and gives 1.
    /// </summary>
    private static float SignedArea(IReadOnlyList<Vector2> p)
    {
        var a = 0f;
        for (var i = 0; i < p.Count; i++)
        {
            var q = p[(i + 1) % p.Count];
            a += p[i].X * q.Y - q.X * p[i].Y;
        }
        return a / 2;
    }

    /// <summary>Moves every corner inwards along its bisector (mitre limited), for the bevel's inner rim.</summary>
    private static List<Vector2> Inset(List<Vector2> p, float d)
    {
        var n = p.Count;
        var result = new List<Vector2>(n);
        for (var i = 0; i < n; i++)
        {
            var prev = p[(i + n - 1) % n];
            var next = p[(i + 1) % n];
            var e1 = Vector2.Normalize(p[i] - prev);
            var e2 = Vector2.Normalize(next - p[i]);
            var n1 = new Vector2(-e1.Y, e1.X); // inward for a counter-clockwise outline
            var n2 = new Vector2(-e2.Y, e2.X);
            var bis = n1 + n2;
            // Where the outline doubles back on itself the two normals cancel, so one of them
            // stands in for the bisector.
            if (bis.LengthSquared() < 1e-8f) bis = n1;
            bis = Vector2.Normalize(bis);
            var cos = Vector2.Dot(bis, n1);
            // Dividing by the cosine moves both edges in by d: a right angle gives 1.41 d along
            // the bisector. The floor of 0.35 stops sharp corners at about 2.86 d.
            var len = d / Math.Max(cos, 0.35f);
            result.Add(p[i] + bis * len);
        }
        return result;
    }

    /// <summary>Ear clipping of a counter-clockwise simple polygon.</summary>
    private static List<(int, int, int)> Triangulate(List<Vector2> p)
    {
        var idx = Enumerable.Range(0, p.Count).ToList();
        var tris = new List<(int, int, int)>();
        var guard = 0;
        // Each pass takes exactly one index out of idx, so the loop ends by itself; guard caps the
        // passes at 10000.
        while (idx.Count > 3 && guard++ < 10000)
        {
            var clipped = false;
            for (var k = 0; k < idx.Count; k++)
            {
                int a = idx[(k + idx.Count - 1) % idx.Count], b = idx[k], c = idx[(k + 1) % idx.Count];
                var cross = Cross(p[b] - p[a], p[c] - p[b]);
                if (cross <= 1e-9f) continue; // reflex or flat corner
                var inside = false;
                foreach (var o in idx)
                {
                    if (o == a || o == b || o == c) continue;
                    // A corner inside the candidate ear means the cut would cover ground outside
                    // the polygon.
                    if (InTriangle(p[o], p[a], p[b], p[c])) { inside = true; break; }
                }
                if (inside) continue;
                tris.Add((a, b, c));
                idx.RemoveAt(k);
                clipped = true;
                break;
            }
            // The index at the front goes without a triangle, so such an outline yields fewer than
            // the usual Count - 2 triangles.
            if (!clipped)
            {
                // a self-touching outline: drop the flattest corner rather than loop for ever
                idx.RemoveAt(0);
            }
        }
        if (idx.Count == 3) tris.Add((idx[0], idx[1], idx[2]));
        return tris;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>
    /// Needs a counter-clockwise triangle. Points on its border count as inside, so a corner that
    /// merely touches an ear blocks it.
    /// </summary>
    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c) =>
        Cross(b - a, p - a) >= 0 && Cross(c - b, p - b) >= 0 && Cross(a - c, p - c) >= 0;
}
