using System.Numerics;
using Zonkle.Platform;

namespace Zonkle.Tests.EngineLayer;

/// <summary>Stitches and verdigris along a piece's outline, on small pieces drawn by hand.</summary>
public sealed class SurfaceMarksTests
{
    private static readonly Material Leather = new("leather") { Color = Color.Hex("#F2E3C8") };
    private static readonly Material Copper = new("copper") { Color = Color.Hex("#EFA06A") };

    /// <summary>A piece whose front face (z = 0.1) is the given triangles, with a back face at z = -0.1 that must be ignored.</summary>
    private static Mesh Piece(params Vector2[] triangles)
    {
        var v = new List<Vector3>();
        foreach (var z in new[] { 0.1f, -0.1f })
            foreach (var p in triangles) v.Add(new Vector3(p, z));
        var mesh = new Mesh { Vertices = v.ToArray(), Normals = v.Select(p => new Vector3(0, 0, MathF.Sign(p.Z))).ToArray(), Indices = Enumerable.Range(0, v.Count).Select(i => (ushort)i).ToArray() };
        mesh.MarkChanged();
        return mesh;
    }

    private static Vector2[] Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d) => [a, b, c, a, c, d];

    private static Vector2 V(float x, float y) => new(x, y);

    // a square of 1 with a square hole of 0.3 in the middle, as four trapezoids (wound either way)
    private static readonly Vector2[] Framed =
    [
        .. Quad(V(0, 0), V(1, 0), V(0.65f, 0.35f), V(0.35f, 0.35f)),
        .. Quad(V(1, 0), V(1, 1), V(0.65f, 0.65f), V(0.65f, 0.35f)),
        .. Quad(V(1, 1), V(0, 1), V(0.35f, 0.65f), V(0.65f, 0.65f)),
        .. Quad(V(0, 1), V(0.35f, 0.65f), V(0.35f, 0.35f), V(0, 0)),
    ];

    public static TheoryData<string, Vector2[], float[]> Shapes => new()
    {
        // name, front face, the length of each outline stitched (the stitch line's own length)
        { "square", Quad(V(0, 0), V(1, 0), V(1, 1), V(0, 1)), [4 * (1 - 2 * SurfaceMarks.StitchInset)] },
        { "framed", Framed, [4 * (1 - 2 * SurfaceMarks.StitchInset), 4 * (0.3f + 2 * SurfaceMarks.StitchInset)] },
        { "strip narrower than two insets", Quad(V(0, 0), V(2, 0), V(2, 0.1f), V(0, 0.1f)), [] },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void StitchesRunEvenlyAtTheirInsetOnEveryOutline(string name, Vector2[] face, float[] stitched)
    {
        var marks = SurfaceMarks.For(Piece(face), Leather);
        var pitch = SurfaceMarks.StitchLength + SurfaceMarks.StitchGap;
        var expected = stitched.Sum(l => (int)MathF.Floor(l / pitch));
        var threads = Threads(marks).ToList();
        Assert.True(expected == threads.Count, $"{name}: {threads.Count} stitches, expected {expected}");
        var outline = Outline(face);
        foreach (var (centre, z) in threads)
        {
            // a stitch across a corner of its line sits a little further in
            Assert.InRange(outline.Min(e => Distance(centre, e.A, e.B)), SurfaceMarks.StitchInset - 0.01f, SurfaceMarks.StitchInset + 0.03f);
            Assert.True(z > 0.1f, $"{name}: a stitch under the face");
        }
    }

    [Fact]
    public void OnlyLeatherAndCopperMarkTheirPieces()
    {
        var square = Piece(Quad(V(0, 0), V(1, 0), V(1, 1), V(0, 1)));
        var verdigris = SurfaceMarks.For(square, Copper);
        Assert.NotNull(verdigris);
        // it starts at the outline and has faded out by the time it reaches in
        Assert.Contains(verdigris.Positions.Zip(verdigris.Colors), p => (p.First.X == 0 || p.First.Y == 0) && p.Second.W > 0.5f);
        Assert.DoesNotContain(verdigris.Positions.Zip(verdigris.Colors), p => p.First.X is > 0.2f and < 0.8f && p.First.Y is > 0.2f and < 0.8f && p.Second.W > 0);
        foreach (var shader in new[] { "classic", "wood", "granite", "waves", "figure" })
            Assert.Null(SurfaceMarks.For(square, new Material(shader)));
    }

    /// <summary>The centre and height of each thread (a quad each, six corners).</summary>
    private static IEnumerable<(Vector2 Centre, float Z)> Threads(SurfaceMarks.Marks? marks)
    {
        if (marks == null) yield break;
        for (var i = 0; i + 5 < marks.Positions.Length; i += 6)
        {
            var sum = marks.Positions.Skip(i).Take(6).Aggregate(Vector3.Zero, (a, b) => a + b) / 6;
            yield return (new Vector2(sum.X, sum.Y), sum.Z);
        }
    }

    /// <summary>The face's outline: edges used by one triangle only.</summary>
    private static List<(Vector2 A, Vector2 B)> Outline(Vector2[] tris)
    {
        var edges = new List<(Vector2 A, Vector2 B)>();
        for (var i = 0; i < tris.Length; i += 3)
            for (var k = 0; k < 3; k++) edges.Add((tris[i + k], tris[i + (k + 1) % 3]));
        return edges.Where(e => edges.Count(o => (o.A == e.A && o.B == e.B) || (o.A == e.B && o.B == e.A)) == 1).ToList();
    }

    private static float Distance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return Vector2.Distance(p, a + ab * t);
    }
}
