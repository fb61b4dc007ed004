using System.Numerics;

namespace Zonkle.Platform;

/// <summary>Triangle mesh data; the host uploads it to the GPU and re-uploads when Version changes.</summary>
public sealed class Mesh
{
    private static int _nextId;

    public int Id { get; } = Interlocked.Increment(ref _nextId);
    public string Name { get; set; } = "";
    public Vector3[] Vertices { get; set; } = Array.Empty<Vector3>();
    public Vector3[] Normals { get; set; } = Array.Empty<Vector3>();
    public Vector2[] UVs { get; set; } = Array.Empty<Vector2>();
    public ushort[] Indices { get; set; } = Array.Empty<ushort>();
    public int Version { get; private set; }

    public Vector3 BoundsMin { get; private set; }
    public Vector3 BoundsMax { get; private set; }
    public Vector3 BoundsCenter => (BoundsMin + BoundsMax) / 2;
    public Vector3 BoundsSize => BoundsMax - BoundsMin;

    public int TriangleCount => Indices.Length / 3;

    // kept by MeshOutline.Of for the version it was made from
    internal MeshOutline? Outline;

    /// <summary>Call after changing the arrays.</summary>
    public void MarkChanged()
    {
        Version++;
        if (Vertices.Length == 0) { BoundsMin = BoundsMax = Vector3.Zero; return; }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in Vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        BoundsMin = min;
        BoundsMax = max;
    }
}

/// <summary>Picture data in memory (RGBA8), or a path the host loads.</summary>
public sealed class Texture
{
    private static int _nextId;
    public int Id { get; } = Interlocked.Increment(ref _nextId);
    public string? AssetPath { get; init; }
    public byte[]? EncodedPng { get; init; }
    public int Width { get; init; }
    public int Height { get; init; }
}

/// <summary>
/// A shader by name with named parameters ("_mayaPipeline", "_silhouetteValue", colours...). The host
/// maps the shader name to its program; unknown names draw as lit "classic".
/// </summary>
public sealed class Material
{
    public Material(string shader = "classic") => Shader = shader;

    public string Name { get; set; } = "";
    public string Shader { get; set; }
    public Color Color { get; set; } = Color.White;
    public Texture? MainTexture { get; set; }
    public Dictionary<string, float> Floats { get; } = new();
    public Dictionary<string, Color> Colors { get; } = new();
    public bool Transparent { get; set; }

    public float GetFloat(string name, float fallback = 0) => Floats.TryGetValue(name, out var v) ? v : fallback;
    public void SetFloat(string name, float value) => Floats[name] = value;
    public Color GetColor(string name, Color fallback) => Colors.TryGetValue(name, out var v) ? v : fallback;
    public void SetColor(string name, Color value) => Colors[name] = value;

    public Material Clone()
    {
        var m = new Material(Shader) { Name = Name, Color = Color, MainTexture = MainTexture, Transparent = Transparent };
        foreach (var (k, v) in Floats) m.Floats[k] = v;
        foreach (var (k, v) in Colors) m.Colors[k] = v;
        return m;
    }

    public override string ToString() => "Material(" + Name + ", " + Shader + ")";
}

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

/// <summary>A perspective (or orthographic) camera; the host draws the scene through the main one.</summary>
public sealed class Camera : Component
{
    public float FieldOfView { get; set; } = 40f; // vertical, degrees
    public float Near { get; set; } = 0.1f;
    public float Far { get; set; } = 200f;
    public bool Orthographic { get; set; }
    public float OrthographicSize { get; set; } = 5f; // half height
    public Color ClearColor { get; set; } = new(0.1f, 0.1f, 0.15f);
    public bool IsMain { get; set; } = true;

    /// <summary>Aspect of the canvas (width / height).</summary>
    public static float Aspect => Canvas.ReferenceWidth / Canvas.ReferenceHeight;

    public Vector3 Forward => Vector3.Transform(-Vector3.UnitZ, Node.Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Node.Rotation);

    public Matrix4x4 View => Matrix4x4.CreateLookAt(Node.Position, Node.Position + Forward, Up);

    public Matrix4x4 Projection => Orthographic
        ? Matrix4x4.CreateOrthographic(OrthographicSize * 2 * Aspect, OrthographicSize * 2, Near, Far)
        : Matrix4x4.CreatePerspectiveFieldOfView(FieldOfView * MathF.PI / 180f, Aspect, Near, Far);

    public static Camera? Main
    {
        get
        {
            // a live camera sits on an active node
            foreach (var n in SceneManager.ActiveNodes())
                if (n.GetComponent<Camera>() is { IsMain: true, IsActiveAndEnabled: true } c) return c;
            return null;
        }
    }

    /// <summary>A ray from the camera through a window point (pixels from the bottom-left).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var canvas = UiSystem.ScreenToCanvas(screen);
        var ndc = new Vector2(canvas.X / Canvas.ReferenceWidth * 2 - 1, 1 - canvas.Y / Canvas.ReferenceHeight * 2);
        Matrix4x4.Invert(View * Projection, out var inv);
        var near = Vector4.Transform(new Vector4(ndc.X, ndc.Y, 0, 1), inv);
        var far = Vector4.Transform(new Vector4(ndc.X, ndc.Y, 1, 1), inv);
        var a = new Vector3(near.X, near.Y, near.Z) / near.W;
        var b = new Vector3(far.X, far.Y, far.Z) / far.W;
        return new Ray(a, Vector3.Normalize(b - a));
    }

    /// <summary>A world point for a window point at a distance along the view direction.</summary>
    public Vector3 ScreenToWorldPoint(Vector2 screen, float distance)
    {
        var ray = ScreenPointToRay(screen);
        var cos = Vector3.Dot(ray.Direction, Forward);
        return ray.Origin + ray.Direction * (distance / MathF.Max(cos, 1e-4f));
    }

    /// <summary>A world point to window pixels (bottom-left origin).</summary>
    public Vector2 WorldToScreenPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), View * Projection);
        var ndc = new Vector2(clip.X, clip.Y) / clip.W;
        var canvas = new Vector2((ndc.X + 1) / 2 * Canvas.ReferenceWidth, (1 - ndc.Y) / 2 * Canvas.ReferenceHeight);
        return UiSystem.CanvasToScreen(canvas);
    }
}

public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 At(float t) => Origin + Direction * t;
}

/// <summary>A directional light (the host uses the first one).</summary>
public sealed class Light : Component
{
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public float Ambient { get; set; } = 0.35f;

    /// <summary>The direction light travels, in world space.</summary>
    public Vector3 Direction => Vector3.Transform(-Vector3.UnitZ, Node.Rotation);
}
