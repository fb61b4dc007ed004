using Zonkle.Platform;

namespace Zonkle.Tests.EngineLayer;

/// <summary>Which meshes may have their back faces culled: closed shells wound outwards.</summary>
public sealed class MeshClosureTests
{
    private static Mesh Box(Func<ushort[], ushort[]> change)
    {
        var mesh = PuzzleTemplates.Box(1, 2, 0.5f);
        mesh.Indices = change(mesh.Indices);
        mesh.MarkChanged();
        return mesh;
    }

    public static TheoryData<string, bool> Shapes => new()
    {
        { "whole", true },
        { "one face missing", false },
        { "inside out", false },
        { "an index past the vertices", false },
    };

    private static ushort[] Change(string shape, ushort[] idx) => shape switch
    {
        "one face missing" => idx[..^6],
        "inside out" => idx.Select((_, i) => idx[i - i % 3 + 2 - i % 3]).ToArray(),
        "an index past the vertices" => idx.Append((ushort)999).Append((ushort)0).Append((ushort)1).ToArray(),
        _ => idx,
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void OnlyAWholeOutwardShellIsClosed(string shape, bool closed)
    {
        Assert.Equal(closed, MeshClosure.IsClosed(Box(idx => Change(shape, idx))));
    }

    [Fact]
    public void TheAnswerIsKeptForTheMeshAsItWas()
    {
        // worked out ahead on a worker, then the mesh changes: the renderer must not cull a now open mesh
        var mesh = Box(idx => idx);
        Assert.True(MeshClosure.IsClosed(mesh));
        mesh.Indices = mesh.Indices[..^6];
        mesh.MarkChanged();
        Assert.False(MeshClosure.IsClosed(mesh));
    }
}
