using System.Numerics;
using Clipper2Lib;

namespace Zonkle.Content.Tests;

internal static class Geometry
{
    public static double SignedArea(Vector2 a, Vector2 b, Vector2 c) =>
        ((double)(b.X - a.X) * (c.Y - a.Y) - (double)(c.X - a.X) * (b.Y - a.Y)) / 2;

    public static double Area(Vector3 a, Vector3 b, Vector3 c) => Vector3.Cross(b - a, c - a).Length() / 2;

    /// <summary>
    /// Ray against one triangle, front side only (counter-clockwise as the ray sees it, the way the
    /// game culls): the distance along the ray, or null when it misses or meets the back.
    /// </summary>
    public static float? Ray(Vector3 origin, Vector3 dir, Vector3 a, Vector3 b, Vector3 c)
    {
        const float eps = 1e-9f;
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(dir, e2);
        float det = Vector3.Dot(e1, p);
        if (det < eps) return null; // back face or edge-on
        var t0 = origin - a;
        float u = Vector3.Dot(t0, p) / det;
        if (u < 0 || u > 1) return null;
        var q = Vector3.Cross(t0, e1);
        float v = Vector3.Dot(dir, q) / det;
        if (v < 0 || u + v > 1) return null;
        float t = Vector3.Dot(e2, q) / det;
        return t > 0 ? t : null;
    }

    /// <summary>The front face as one region (the union of its triangles).</summary>
    public static PathsD Region(LoadedPiece piece)
    {
        var tris = new PathsD();
        foreach (var (a, b, c) in piece.FrontTriangles())
        {
            var path = new PathD { new(a.X, a.Y), new(b.X, b.Y), new(c.X, c.Y) };
            if (Clipper.Area(path) < 0) path.Reverse();
            tris.Add(path);
        }
        return Clipper.Union(tris, null!, FillRule.NonZero, 5);
    }

    /// <summary>True when a disc of the given diameter fits somewhere inside the region.</summary>
    public static bool HasWidth(PathsD region, double width) =>
        Clipper.Area(Clipper.InflatePaths(region, -width / 2, JoinType.Round, EndType.Polygon, 2, 5, 0.001)) > 1e-7;
}
