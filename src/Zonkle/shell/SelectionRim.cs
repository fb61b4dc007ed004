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
        if (mesh.Vertices.Length == 0 || mesh.Indices.Length < 3) return null;
        var outline = MeshOutline.Of(mesh);
        if (!outline.HasFront) return null;
        // in front of the piece's face and its seams
        var z = outline.Front + 0.012f;
        var points = new List<Vector3>();
        var corners = new Dictionary<(long, long), Vector3>();
        foreach (var e in outline.Edges)
        {
            var a = new Vector2(e.A.X, e.A.Y);
            var b = new Vector2(e.B.X, e.B.Y);
            var aIn = a + e.Inward * Inside;
            var bIn = b + e.Inward * Inside;
            var aOut = a - e.Inward * Outside;
            var bOut = b - e.Inward * Outside;
            Quad(points, aOut, bOut, bIn, aIn, z);
            corners[MeshOutline.Key(e.A)] = e.A;
            corners[MeshOutline.Key(e.B)] = e.B;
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
