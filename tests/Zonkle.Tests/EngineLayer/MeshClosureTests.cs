using System.Numerics;
using Zonkle.Platform;

namespace Zonkle.Tests.EngineLayer;

/// <summary>Which meshes may have their back faces culled.</summary>
public sealed class MeshClosureTests
{
    // a unit cube wound outwards: each face two triangles, corners repeated per face as a template has them
    private static Mesh Cube(bool inward = false, int drop = 0)
    {
        var verts = new List<Vector3>();
        var idx = new List<ushort>();
        foreach (var n in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ })
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.Cross(Vector3.UnitY, n);
            var v = Vector3.Cross(n, u);
            var b = (ushort)verts.Count;
            verts.AddRange([(n - u - v) / 2, (n + u - v) / 2, (n + u + v) / 2, (n - u + v) / 2]);
            idx.AddRange(inward ? [b, (ushort)(b + 2), (ushort)(b + 1), b, (ushort)(b + 3), (ushort)(b + 2)]
                : [b, (ushort)(b + 1), (ushort)(b + 2), b, (ushort)(b + 2), (ushort)(b + 3)]);
        }
        var mesh = new Mesh { Vertices = verts.ToArray(), Indices = idx.Take(idx.Count - 3 * drop).ToArray() };
        mesh.MarkChanged();
        return mesh;
    }

    public static TheoryData<string, Mesh, bool> Meshes() => new()
    {
        { "closed cube", Cube(), true },
        { "wound inwards", Cube(inward: true), false },
        { "one triangle missing", Cube(drop: 1), false },
        { "index past the vertices", new Func<Mesh>(() => { var m = Cube(); m.Indices[5] = 99; return m; })(), false },
    };

    [Theory]
    [MemberData(nameof(Meshes))]
    public void OnlyAClosedOutwardSurfaceCounts(string what, Mesh mesh, bool closed)
    {
        Assert.True(closed == MeshClosure.IsClosed(mesh), what);
    }

    [Fact]
    public void AChangedMeshIsJudgedAgain()
    {
        var mesh = Cube();
        Assert.True(MeshClosure.IsClosed(mesh));
        mesh.Indices = mesh.Indices[..^3];
        mesh.MarkChanged();
        Assert.False(MeshClosure.IsClosed(mesh));
    }
}
