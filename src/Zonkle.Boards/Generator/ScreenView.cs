using System.Numerics;
using Clipper2Lib;
using Zonkle.Platform;

namespace Zonkle.Content;

/// <summary>
/// The board as the player sees it: points projected through the game's own level camera into a
/// 540 × 960 window (pixels from the top-left), the size the pieces are judged at.
/// </summary>
internal sealed class ScreenView
{
    public const int Width = 540;
    public const int Height = 960;

    private readonly Matrix4x4 _viewProjection;

    private ScreenView(Camera camera) => _viewProjection = camera.View * camera.Projection;

    public static ScreenView Game { get; } = new(BoardCamera.Create());

    /// <summary>
    /// A board region (at height <paramref name="z"/> above the board plane) as it appears in the
    /// window, y negated so outlines keep their turn. A camera maps a plane to the screen by a
    /// homography, so straight edges stay straight and projecting the vertices is exact.
    /// </summary>
    public PathsD OnScreen(PathsD region, double z)
    {
        var result = new PathsD(region.Count);
        foreach (var path in region)
        {
            var q = new PathD(path.Count);
            foreach (var v in path)
            {
                var p = Project(new Vector3((float)v.x, (float)v.y, (float)z));
                q.Add(new PointD(p.X, -p.Y));
            }
            result.Add(q);
        }
        return result;
    }

    /// <summary>Window pixels (x right, y down) and the depth buffer's value (smaller is nearer).</summary>
    public Vector3 Project(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), _viewProjection);
        return new Vector3((clip.X / clip.W + 1) / 2 * Width, (1 - clip.Y / clip.W) / 2 * Height, clip.Z / clip.W);
    }
}
