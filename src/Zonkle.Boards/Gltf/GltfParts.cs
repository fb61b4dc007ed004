using System.Text.Json;

namespace Zonkle.Gltf;

/// <summary>A node of the scene tree; what it leaves null is not written.</summary>
internal sealed record GltfNode(string Name)
{
    public int? Mesh { get; init; }
    public IReadOnlyList<int>? Children { get; init; }
    public float[]? Translation { get; init; }
    public float[]? Rotation { get; init; }
    public float[]? Scale { get; init; }
    public Action<Utf8JsonWriter>? Extras { get; init; }
}

/// <summary>A mesh of one triangle primitive, by its accessors.</summary>
internal sealed record GltfMesh(string Name, int Positions, int Normals, int? Uvs, int Indices, int Material)
{
    /// <summary>The primitive's mode, written only when set (4: triangles, the default).</summary>
    public int? Mode { get; init; }
}

internal sealed record GltfMaterial(string Name, float[] BaseColor, float Metallic, float Roughness)
{
    /// <summary>The texture that tints the base colour, if any.</summary>
    public int? BaseColorTexture { get; init; }
    public Action<Utf8JsonWriter>? Extras { get; init; }
}

/// <summary>An animation: each channel drives one path of one node from its own sampler over the same key times.</summary>
internal sealed record GltfAnimation(string Name, int Times, IReadOnlyList<(int Output, int Node, string Path)> Channels);
