namespace Zonkle.Platform;

/// <summary>Draws a mesh with a material at its node's transform.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }
    public Material? Material { get; set; }
    public bool CastShadows { get; set; } = true;

    /// <summary>Extra tint multiplied on top of the material (flashes, fades).</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>When set, the host draws the outline of the mesh's front face in this colour (the seams of a board).</summary>
    public Color? SeamColor { get; set; }
}
