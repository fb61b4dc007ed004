/*
 * Keeps one shared list of registered colliders and answers ray casts by walking it. Raycast tests
 * a collider's world box through RayMath before asking the collider itself, and keeps the closest
 * answer. PhysicsWorld reads the same list to find triggers.
 */
using System.Numerics;

namespace Zonkle.Platform;

/// <summary>Ray casts against every enabled collider, exact against mesh triangles.</summary>
public static class Physics
{
    private static readonly List<Collider> All = new();

    internal static IReadOnlyList<Collider> Colliders => All;

    internal static void Register(Collider c)
    {
        if (!All.Contains(c)) All.Add(c);
    }

    internal static void Unregister(Collider c) => All.Remove(c);

    internal static void Reset() => All.Clear();

    /// <summary>The nearest hit along the ray; triggers are skipped unless asked for.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, bool hitTriggers = false)
    {
        hit = default;
        var found = false;
        var dir = ray.Direction;
        if (dir.LengthSquared() < 1e-12f) return false;
        foreach (var c in All)
        {
            if (!c.IsActiveAndEnabled || (c.IsTrigger && !hitTriggers)) continue;
            var (min, max) = c.WorldBounds;
            if (!RayMath.RayBox(ray.Origin, dir, min - new Vector3(1e-3f), max + new Vector3(1e-3f), out var tBox, out _)) continue;
            // RayBox gives t in lengths of dir, so t = 2 with a direction of length 3 is a
            // distance of 6. A box entered beyond the best hit cannot hold a closer one.
            if (found && tBox * dir.Length() > hit.Distance) continue;
            if (c.Raycast(ray, out var h, maxDistance) && (!found || h.Distance < hit.Distance))
            {
                hit = h;
                found = true;
            }
        }
        return found;
    }
}
