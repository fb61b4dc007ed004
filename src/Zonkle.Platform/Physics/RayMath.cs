/*
 * Intersects a ray with a triangle, an axis-aligned box or a sphere, with no shared state. Each
 * method gives t in multiples of the direction's length, so it is a distance only for a unit
 * direction, and hits behind the origin are refused. From an origin inside, RayBox gives t = 0
 * while RaySphere gives the exit point.
 */
using System.Numerics;

namespace Zonkle.Platform;

internal static class RayMath
{
    /// <summary>Möller–Trumbore, both faces.</summary>
    public static bool RayTriangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, out float t)
    {
        t = 0;
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(d, e2);
        var det = Vector3.Dot(e1, p);
        // Near zero when the ray is parallel to the plane or the triangle has no area, where the
        // division below would blow up. The absolute value lets both windings through.
        if (MathF.Abs(det) < 1e-12f) return false;
        var inv = 1f / det;
        var s = o - a;
        var u = Vector3.Dot(s, p) * inv;
        if (u < 0 || u > 1) return false;
        var q = Vector3.Cross(s, e1);
        var v = Vector3.Dot(d, q) * inv;
        if (v < 0 || u + v > 1) return false;
        t = Vector3.Dot(e2, q) * inv;
        return t >= 0;
    }

    public static bool RayBox(Vector3 o, Vector3 d, Vector3 min, Vector3 max, out float t, out Vector3 normal)
    {
        t = 0;
        normal = default;
        var tmin = float.NegativeInfinity;
        var tmax = float.PositiveInfinity;
        var axis = -1;
        var sign = 0f;
        for (var i = 0; i < 3; i++)
        {
            var oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            var di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            var lo = i == 0 ? min.X : i == 1 ? min.Y : min.Z;
            var hi = i == 0 ? max.X : i == 1 ? max.Y : max.Z;
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < lo || oi > hi) return false;
                continue;
            }
            // Origin -5, direction +1 and a slab from -1 to 1 give t1 = 4, t2 = 6 and sign -1;
            // from +5 with direction -1 the two swap and the sign becomes +1.
            var t1 = (lo - oi) / di;
            var t2 = (hi - oi) / di;
            var s = -1f;
            if (t1 > t2) { (t1, t2) = (t2, t1); s = 1f; }
            if (t1 > tmin) { tmin = t1; axis = i; sign = s; }
            tmax = MathF.Min(tmax, t2);
            if (tmin > tmax) return false;
        }
        if (tmax < 0) return false;
        t = MathF.Max(tmin, 0);
        if (axis >= 0)
            normal = axis == 0 ? new Vector3(sign, 0, 0) : axis == 1 ? new Vector3(0, sign, 0) : new Vector3(0, 0, sign);
        return true;
    }

    public static bool RaySphere(Vector3 o, Vector3 d, Vector3 center, float radius, out float t, out Vector3 normal)
    {
        t = 0;
        normal = default;
        var m = o - center;
        var a = Vector3.Dot(d, d);
        var b = Vector3.Dot(m, d);
        var c = Vector3.Dot(m, m) - radius * radius;
        // Quadratic with b halved: a unit ray aimed at a centre 5 away with radius 1 has b = -5, c
        // = 24, disc = 1 and t = 4.
        var disc = b * b - a * c;
        if (disc < 0 || a < 1e-12f) return false;
        var sq = MathF.Sqrt(disc);
        t = (-b - sq) / a;
        if (t < 0) t = (-b + sq) / a;
        if (t < 0) return false;
        normal = Vector3.Normalize(o + d * t - center);
        return true;
    }
}
