using System.Numerics;
using Zonkle.Platform;

namespace Zonkle.Tests.EngineLayer;

/// <summary>The front-face outline that both the board's seams and a selected piece's rim follow.</summary>
public sealed class MeshOutlineTests
{
    // a unit square facing +Z in two triangles whose shared corners differ by less than the grid,
    // a back face behind it (turned away) and one side wall: only the square's four sides are outline
    private static Mesh Slab()
    {
        var mesh = new Mesh
        {
            Vertices =
            [
                new(0, 0, 1), new(1, 0, 1), new(1, 1, 1),
                new(0.00001f, 0, 1), new(1, 1.00001f, 1), new(0, 1, 1),
                new(0, 0, 0), new(1, 1, 0), new(1, 0, 0),
                new(0, 0, 0), new(1, 0, 0), new(1, 0, 1),
            ],
            Indices = [0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11],
        };
        mesh.MarkChanged();
        return mesh;
    }

    [Fact]
    public void TheOutlineIsTheFrontFacesUnsharedEdgesEachSteppingInward()
    {
        var outline = MeshOutline.Of(Slab());

        Assert.Equal(1f, outline.Front);
        Assert.Equal(4, outline.Edges.Count);
        var centre = new Vector2(0.5f, 0.5f);
        foreach (var e in outline.Edges)
        {
            Assert.Equal(1f, e.A.Z);
            Assert.Equal(1f, e.Inward.Length(), 4);
            var mid = new Vector2(e.A.X + e.B.X, e.A.Y + e.B.Y) / 2;
            // the diagonal would have its midpoint at the centre; a side steps toward it
            Assert.True(Vector2.Distance(mid, centre) > 0.4f);
            Assert.True(Vector2.Dot(e.Inward, centre - mid) > 0.49f);
        }
    }

    [Fact]
    public void AMeshIsOutlinedOncePerVersion()
    {
        var mesh = Slab();
        var first = MeshOutline.Of(mesh);
        Assert.Same(first, MeshOutline.Of(mesh));

        // turned away from the camera it has no front face left
        mesh.Indices = [0, 2, 1, 3, 5, 4];
        mesh.MarkChanged();
        var changed = MeshOutline.Of(mesh);
        Assert.NotSame(first, changed);
        Assert.False(changed.HasFront);
        Assert.Empty(changed.Edges);
    }
}
