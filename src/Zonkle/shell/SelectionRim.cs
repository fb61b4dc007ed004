using System.Numerics;
using Zonkle.Platform;

namespace Zonkle;

/// <summary>
/// The rim of a selected piece: a band along the outline of its front face, partly over the
/// neighbours, so one unselected piece in a selected figure shows as a hole ringed in light.
/// </summary>
internal static class SelectionRim
{
    /// <summary>Board units on each side of the outline (about 3 px outside, 1.5 px inside at 540 × 960).</summary>
    public const float Outside = 0.04f;
    public const float Inside = 0.02f;

    private static Material? _material;
    private static Material? _madeFor;

    public static void ResetStatics() => _material = _madeFor = null;

    /// <summary>A rim that stands out from the not-selected pieces around it: light on dark boards, dark on light ones.</summary>
    public static Material Material()
    {
        var board = LevelManager.NOTSELECTED_MATERIAL;
        if (_material != null && _madeFor == board) return _material;
        var selected = LevelManager.SELECTED_MATERIAL?.Color ?? Color.White;
        var under = board?.Color ?? Color.Black;
        var light = 0.2126f * under.R + 0.7152f * under.G + 0.0722f * under.B > 0.55f;
        var rim = light
            ? new Color(selected.R * 0.3f, selected.G * 0.3f, selected.B * 0.35f, 1)
            : Color.Lerp(selected, Color.White, 0.82f).WithAlpha(1);
        _material = Props.Classic("Selection Rim", rim, 0.1f);
        _madeFor = board;
        return _material;
    }

    /// <summary>The rim of a piece's mesh; the piece keeps it (no cache here, so nothing outlives its level).</summary>
    public static Mesh? For(Mesh mesh)
    {
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        if (v.Length == 0 || idx.Length < 3) return null;
        static (long, long) Key(Vector3 p) => ((long)MathF.Round(p.X * 4096), (long)MathF.Round(p.Y * 4096));
        var edges = new Dictionary<((long, long), (long, long)), (int Count, Vector3 A, Vector3 B, Vector3 Third)>();
        var front = float.MinValue;
        for (var i = 0; i + 2 < idx.Length; i += 3)
        {
            var a = v[idx[i]];
            var b = v[idx[i + 1]];
            var c = v[idx[i + 2]];
            var n = Vector3.Cross(b - a, c - a);
            if (n.LengthSquared() < 1e-12f || Vector3.Normalize(n).Z < 0.7f) continue;
            front = MathF.Max(front, MathF.Max(a.Z, MathF.Max(b.Z, c.Z)));
            foreach (var (p, q, o) in new[] { (a, b, c), (b, c, a), (c, a, b) })
            {
                var kp = Key(p);
                var kq = Key(q);
                var key = kp.CompareTo(kq) < 0 ? (kp, kq) : (kq, kp);
                edges[key] = edges.TryGetValue(key, out var e) ? e with { Count = e.Count + 1 } : (1, p, q, o);
            }
        }
        if (front == float.MinValue) return null;
        // in front of the piece's face and its seams
        var z = front + 0.012f;
        var points = new List<Vector3>();
        var corners = new Dictionary<(long, long), Vector3>();
        foreach (var e in edges.Values)
        {
            if (e.Count != 1) continue;
            var dir = new Vector2(e.B.X - e.A.X, e.B.Y - e.A.Y);
            if (dir.LengthSquared() < 1e-10f) continue;
            var inward = Vector2.Normalize(new Vector2(-dir.Y, dir.X));
            if (Vector2.Dot(inward, new Vector2(e.Third.X - e.A.X, e.Third.Y - e.A.Y)) < 0) inward = -inward;
            var a = new Vector2(e.A.X, e.A.Y);
            var b = new Vector2(e.B.X, e.B.Y);
            var aIn = a + inward * Inside;
            var bIn = b + inward * Inside;
            var aOut = a - inward * Outside;
            var bOut = b - inward * Outside;
            Quad(points, aOut, bOut, bIn, aIn, z);
            corners[Key(e.A)] = e.A;
            corners[Key(e.B)] = e.B;
        }
        // round joints, so the band has no notches at the outline's corners
        const int sides = 8;
        foreach (var c in corners.Values)
        {
            var centre = new Vector2(c.X, c.Y);
            for (var k = 0; k < sides; k++)
            {
                var (s0, c0) = MathF.SinCos(MathF.Tau * k / sides);
                var (s1, c1) = MathF.SinCos(MathF.Tau * (k + 1) / sides);
                points.Add(new Vector3(centre, z));
                points.Add(new Vector3(centre + new Vector2(c0, s0) * Outside, z));
                points.Add(new Vector3(centre + new Vector2(c1, s1) * Outside, z));
            }
        }
        if (points.Count == 0 || points.Count > ushort.MaxValue) return null;
        var rim = new Mesh
        {
            Name = "Selection Rim",
            Vertices = points.ToArray(),
            Normals = Enumerable.Repeat(Vector3.UnitZ, points.Count).ToArray(),
            UVs = new Vector2[points.Count],
            Indices = Enumerable.Range(0, points.Count).Select(i => (ushort)i).ToArray(),
        };
        rim.MarkChanged();
        return rim;
    }

    private static void Quad(List<Vector3> points, Vector2 a, Vector2 b, Vector2 c, Vector2 d, float z)
    {
        points.Add(new Vector3(a, z));
        points.Add(new Vector3(b, z));
        points.Add(new Vector3(c, z));
        points.Add(new Vector3(a, z));
        points.Add(new Vector3(c, z));
        points.Add(new Vector3(d, z));
    }
}
