using System.Numerics;

namespace Zonkle.Platform;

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

/// <summary>A ray from a camera through a point of the screen.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 At(float t) => Origin + Direction * t;
}
