using System.Numerics;

namespace Zonkle.Platform;

/// <summary>
/// What a material draws along the edge of a piece's front face: leather a stitched seam (short
/// thread dashes a little inside the outline), copper a verdigris that creeps in from the seams,
/// wider in the inner corners. A surface program cannot see how far its pixel is from the outline,
/// so these are coloured triangles in the mesh's own space, lifted a hair above the face so they
/// move and fly with the piece. The game's renderer and the media tool's skin tiles
/// draw the same triangles. Sizes are board units (about 75 px each in the reference window).
/// </summary>
public static class SurfaceMarks
{
    /// <summary>Triangles (three corners each) and a straight (not premultiplied) colour per corner.</summary>
    public sealed record Marks(Vector3[] Positions, Vector4[] Colors);

    public const float StitchInset = 0.07f, StitchLength = 0.07f, StitchGap = 0.045f, StitchWidth = 0.024f;
    public const float PatinaWidth = 0.08f;

    // the light a front face catches in the game and on the tiles: the marks are not lit themselves
    private const float FaceLight = 0.9f;
    private const float PatinaLift = 0.002f, ThreadLift = 0.006f;

    /// <summary>True for the materials that draw marks.</summary>
    public static bool HasMarks(Material material) => Kind(material) != 0;

    /// <summary>The marks of a mesh in a material, or null when the material has none or the mesh no front face.</summary>
    public static Marks? For(Mesh mesh, Material material)
    {
        var kind = Kind(material);
        if (kind == 0) return null;
        var loops = FrontOutline(mesh, out var top);
        if (loops.Count == 0) return null;
        var pos = new List<Vector3>();
        var col = new List<Vector4>();
        if (kind == 1) Stitches(loops, top, material, pos, col);
        else Patina(loops, top, material, Seed(mesh), pos, col);
        return pos.Count == 0 ? null : new Marks(pos.ToArray(), col.ToArray());
    }

    private static int Kind(Material m) =>
        m.Shader.Equals("leather", StringComparison.OrdinalIgnoreCase) ? 1
        : m.Shader.Equals("copper", StringComparison.OrdinalIgnoreCase) ? 2 : 0;

    // ---- the front face's outline ----

    /// <summary>
    /// The outline loops of the front face (the triangles lying at the mesh's greatest z and facing
    /// +z), each running with the face on its left, holes included.
    /// </summary>
    public static List<Vector2[]> FrontOutline(Mesh mesh, out float top)
    {
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        top = mesh.BoundsMax.Z;
        var edges = new Dictionary<(long, long), (int Count, Vector2 A, Vector2 B)>();
        static long Key(Vector2 p) => (long)MathF.Round(p.X * 4096) << 32 ^ (uint)(int)MathF.Round(p.Y * 4096);
        for (var i = 0; i + 2 < idx.Length; i += 3)
        {
            if (idx[i] >= v.Length || idx[i + 1] >= v.Length || idx[i + 2] >= v.Length) continue;
            Vector3 a = v[idx[i]], b = v[idx[i + 1]], c = v[idx[i + 2]];
            if (top - a.Z > 1e-4f || top - b.Z > 1e-4f || top - c.Z > 1e-4f) continue;
            Vector2 pa = new(a.X, a.Y), pb = new(b.X, b.Y), pc = new(c.X, c.Y);
            // a sliver of a triangle still counts: its long edge closes the outline beside it
            if (Cross(pb - pa, pc - pa) < 0) (pb, pc) = (pc, pb);
            foreach (var (p, q) in new[] { (pa, pb), (pb, pc), (pc, pa) })
            {
                if (Key(p) == Key(q)) continue;
                // an edge met both ways is inside the face; one met twice the same way (beside a sliver) counts twice
                var back = (Key(q), Key(p));
                if (edges.TryGetValue(back, out var b2)) edges[back] = b2 with { Count = b2.Count - 1 };
                else edges[(Key(p), Key(q))] = edges.TryGetValue((Key(p), Key(q)), out var e) ? e with { Count = e.Count + 1 } : (1, p, q);
                if (edges.TryGetValue(back, out var left) && left.Count == 0) edges.Remove(back);
            }
        }
        // what is left met one triangle only: the outline, chained end to start
        var next = new Dictionary<long, List<(long End, Vector2 A)>>();
        foreach (var ((ka, kb), e) in edges)
        {
            if (!next.TryGetValue(ka, out var list)) next[ka] = list = new();
            for (var k = 0; k < e.Count; k++) list.Add((kb, e.A));
        }
        var loops = new List<Vector2[]>();
        foreach (var start in edges.Keys.Select(k => k.Item1).Order().ToList())
        {
            if (!next.TryGetValue(start, out var first) || first.Count == 0) continue;
            var loop = new List<Vector2>();
            var key = start;
            while (next.TryGetValue(key, out var outs) && outs.Count > 0 && loop.Count <= edges.Count)
            {
                var (end, a) = outs[^1];
                outs.RemoveAt(outs.Count - 1);
                loop.Add(a);
                key = end;
                if (key == start) break;
            }
            if (key != start) continue; // an outline that does not close is not one
            var clean = Clean(loop);
            if (clean.Length >= 3) loops.Add(clean);
        }
        return loops;
    }

    // steps under a fiftieth of a pixel turn the way in any which way: merged
    private const float MinStep = 3e-4f;

    private static Vector2[] Clean(List<Vector2> loop)
    {
        var result = new List<Vector2>();
        foreach (var p in loop)
            if (result.Count == 0 || Vector2.Distance(result[^1], p) > MinStep) result.Add(p);
        while (result.Count > 1 && Vector2.Distance(result[0], result[^1]) <= MinStep) result.RemoveAt(result.Count - 1);
        return result.ToArray();
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static Vector2 Left(Vector2 d) => Vector2.Normalize(new Vector2(-d.Y, d.X));

    /// <summary>The way into the face at corner i, as long as a mitred offset of 1 needs (at most 3).</summary>
    private static Vector2 Mitre(Vector2[] loop, int i)
    {
        var n = loop.Length;
        var prev = loop[(i + n - 1) % n];
        var here = loop[i];
        var next = loop[(i + 1) % n];
        var n1 = Left(here - prev);
        var n2 = Left(next - here);
        var sum = n1 + n2;
        if (sum.LengthSquared() < 1e-6f) return n1;
        var m = sum / (1 + Vector2.Dot(n1, n2));
        return m.Length() > 3 ? Vector2.Normalize(m) * 3 : m;
    }

    /// <summary>Distance from a point to the nearest outline edge, and whether the point lies on the face.</summary>
    private static float Clearance(List<Vector2[]> loops, Vector2 p, out bool inside)
    {
        var best = float.MaxValue;
        var crossings = 0;
        foreach (var loop in loops)
            for (var i = 0; i < loop.Length; i++)
            {
                var a = loop[i];
                var b = loop[(i + 1) % loop.Length];
                var ab = b - a;
                var t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-12f), 0, 1);
                best = MathF.Min(best, Vector2.Distance(p, a + ab * t));
                if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < a.X + (p.Y - a.Y) / (b.Y - a.Y) * ab.X) crossings++;
            }
        inside = crossings % 2 == 1;
        return best;
    }

    private static bool Clear(List<Vector2[]> loops, Vector2 p, float need) => Clearance(loops, p, out var inside) >= need && inside;

    // ---- leather ----

    private static void Stitches(List<Vector2[]> loops, float top, Material m, List<Vector3> pos, List<Vector4> col)
    {
        var thread = StitchColor(m);
        foreach (var loop in loops)
        {
            var path = new Vector2[loop.Length];
            for (var i = 0; i < loop.Length; i++) path[i] = loop[i] + Mitre(loop, i) * StitchInset;
            var along = new float[path.Length + 1];
            for (var i = 0; i < path.Length; i++) along[i + 1] = along[i] + Vector2.Distance(path[i], path[(i + 1) % path.Length]);
            var total = along[^1];
            var count = (int)MathF.Floor(total / (StitchLength + StitchGap));
            if (count < 3) continue; // too small a piece to stitch
            var pitch = total / count;
            for (var k = 0; k < count; k++)
            {
                var s = (k + 0.5f) * pitch;
                var a = At(path, along, s - StitchLength / 2);
                var b = At(path, along, s + StitchLength / 2);
                var mid = At(path, along, s);
                // a stitch that would cross a narrow part or a sharp point is left out
                var need = StitchInset * 0.7f;
                if (!Clear(loops, a, need) || !Clear(loops, b, need) || !Clear(loops, mid, need)) continue;
                Dash(a, b, StitchWidth, top + ThreadLift, thread, pos, col);
            }
        }
    }

    /// <summary>A thread that stands out from the leather: cream on dark hides, dark brown on pale ones.</summary>
    public static Vector4 StitchColor(Material m)
    {
        var c = m.Color;
        var light = 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;
        return light > 0.65f
            ? new Vector4(0.42f * FaceLight, 0.27f * FaceLight, 0.16f * FaceLight, 1)
            : new Vector4(0.95f * FaceLight, 0.89f * FaceLight, 0.74f * FaceLight, 1);
    }

    private static Vector2 At(Vector2[] path, float[] along, float s)
    {
        var total = along[^1];
        s = ((s % total) + total) % total;
        var i = Array.BinarySearch(along, s);
        if (i < 0) i = ~i - 1;
        i = Math.Clamp(i, 0, path.Length - 1);
        var len = along[i + 1] - along[i];
        var t = len > 1e-9f ? (s - along[i]) / len : 0;
        return Vector2.Lerp(path[i], path[(i + 1) % path.Length], t);
    }

    /// <summary>One stitch: a short band of thread from a to b, six corners.</summary>
    private static void Dash(Vector2 a, Vector2 b, float width, float z, Vector4 color, List<Vector3> pos, List<Vector4> col)
    {
        var d = b - a;
        if (d.LengthSquared() < 1e-10f) return;
        var side = Left(d) * (width / 2);
        Quad(new Vector3(a - side, z), new Vector3(b - side, z), new Vector3(b + side, z), new Vector3(a + side, z), color, color, color, color, pos, col);
    }

    // ---- copper ----

    private static void Patina(List<Vector2[]> loops, float top, Material m, float seed, List<Vector3> pos, List<Vector4> col)
    {
        var green = m.GetColor("color3", new Color(0.35f, 0.7f, 0.61f));
        var edge = new Vector4(green.R * FaceLight, green.G * FaceLight, green.B * FaceLight, 1f);
        var inner = new Vector4(MathF.Min(1, edge.X * 1.15f), MathF.Min(1, edge.Y * 1.1f), MathF.Min(1, edge.Z * 1.05f), 0); // paler where it thins out
        var z = top + PatinaLift;
        foreach (var loop in loops)
        {
            var samples = Resample(Thin(loop, 0.16f), 0.16f, out var corners);
            var n = samples.Count;
            if (n < 3) continue;
            var outer = new Vector3[n];
            var innerRing = new Vector3[n];
            var strength = new float[n];
            var s = 0f;
            for (var i = 0; i < n; i++)
            {
                var (p, way, turn) = (samples[i], corners[i].Way, corners[i].Turn);
                if (i > 0) s += Vector2.Distance(samples[i - 1], p);
                // it gathers in the inner corners and along the seams, in slow swells, never in blotches on the face
                var swell = Smooth1D(s * 2.6f + seed);
                var w = PatinaWidth * (0.35f + 1.5f * swell * swell) * (turn < -0.2f ? 1.8f : turn > 0.6f ? 1.25f : 1f);
                // a narrow part or a sharp point takes less, and a tangle of tiny steps none
                var tries = 0;
                while (w > 0 && (!Clear(loops, p + way * w, w * 0.55f) || !Clear(loops, p + way * (w * 0.3f), w * 0.15f))) w = ++tries < 4 ? w * 0.6f : 0;
                outer[i] = new Vector3(p, z);
                innerRing[i] = new Vector3(p + way * w, z);
                strength[i] = 0.8f + 0.2f * Smooth1D(s * 9f + seed * 1.7f + 11);
            }
            for (var i = 0; i < n; i++)
            {
                var j = (i + 1) % n;
                // thick at the seam, fading to nothing where it reaches in
                Vector4 e0 = edge with { W = edge.W * strength[i] }, e1 = edge with { W = edge.W * strength[j] };
                Quad(outer[i], outer[j], innerRing[j], innerRing[i], e0, e1, inner, inner, pos, col);
            }
        }
    }

    /// <summary>
    /// The outline with points added so no step is longer than <paramref name="step"/>; for each
    /// point the way into the face (mitred at corners) and how the outline turns there
    /// (positive outward corners, negative inner corners, 0 along an edge).
    /// </summary>
    private static List<Vector2> Resample(Vector2[] loop, float step, out List<(Vector2 Way, float Turn)> corners)
    {
        var points = new List<Vector2>();
        corners = new List<(Vector2, float)>();
        var n = loop.Length;
        for (var i = 0; i < n; i++)
        {
            var a = loop[i];
            var b = loop[(i + 1) % n];
            var prev = loop[(i + n - 1) % n];
            var turn = Cross(Vector2.Normalize(a - prev), Vector2.Normalize(b - a));
            points.Add(a);
            corners.Add((Mitre(loop, i), turn));
            var parts = (int)MathF.Ceiling(Vector2.Distance(a, b) / step);
            var way = Left(b - a);
            for (var k = 1; k < parts; k++)
            {
                points.Add(Vector2.Lerp(a, b, k / (float)parts));
                corners.Add((way, 0));
            }
        }
        return points;
    }

    /// <summary>
    /// The outline with the points left out that lie within a hair of the straight step over
    /// them (no step longer than <paramref name="longest"/>): a curve of many short steps needs no
    /// more triangles for a soft stain than a few pixels apart.
    /// </summary>
    private static Vector2[] Thin(Vector2[] loop, float longest)
    {
        const float hair = 0.003f;
        var n = loop.Length;
        var kept = new List<Vector2> { loop[0] };
        var from = 0;
        while (from < n)
        {
            var to = from + 1;
            while (to + 1 <= n)
            {
                var a = loop[from];
                var b = loop[(to + 1) % n];
                if (Vector2.Distance(a, b) > longest) break;
                var straight = true;
                for (var k = from + 1; k <= to && straight; k++) straight = DistanceToSegment(loop[k % n], a, b) <= hair;
                if (!straight) break;
                to++;
            }
            if (to >= n) break;
            kept.Add(loop[to]);
            from = to;
        }
        return kept.Count >= 3 ? kept.ToArray() : loop;
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-12f), 0, 1);
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>Smooth value noise in [0, 1] along a line.</summary>
    private static float Smooth1D(float x)
    {
        var i = MathF.Floor(x);
        var f = x - i;
        f = f * f * (3 - 2 * f);
        return Hash(i) + (Hash(i + 1) - Hash(i)) * f;

        static float Hash(float k)
        {
            var h = MathF.Sin(k * 127.1f + 311.7f) * 43758.5453f;
            return h - MathF.Floor(h);
        }
    }

    /// <summary>A number that tells a piece's patina from its neighbours', from its mesh alone.</summary>
    private static float Seed(Mesh mesh)
    {
        var b = mesh.BoundsMin + mesh.BoundsMax * 1.7f;
        var h = MathF.Sin(b.X * 12.9898f + b.Y * 78.233f + b.Z * 37.719f) * 43758.5453f;
        return (h - MathF.Floor(h)) * 50;
    }

    private static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector4 ca, Vector4 cb, Vector4 cc, Vector4 cd, List<Vector3> pos, List<Vector4> col)
    {
        Tri(a, b, c, ca, cb, cc, pos, col);
        Tri(a, c, d, ca, cc, cd, pos, col);
    }

    private static void Tri(Vector3 a, Vector3 b, Vector3 c, Vector4 ca, Vector4 cb, Vector4 cc, List<Vector3> pos, List<Vector4> col)
    {
        pos.Add(a);
        pos.Add(b);
        pos.Add(c);
        col.Add(ca);
        col.Add(cb);
        col.Add(cc);
    }
}
