using System.Numerics;

namespace Zonkle.Platform;

/// <summary>A directional light (the host uses the first one).</summary>
public sealed class Light : Component
{
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public float Ambient { get; set; } = 0.35f;

    /// <summary>The direction light travels, in world space.</summary>
    public Vector3 Direction => Vector3.Transform(-Vector3.UnitZ, Node.Rotation);
}
