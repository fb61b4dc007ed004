using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Zonkle.Platform;

/// <summary>
/// One Jitter world per scene, stepped on the engine's fixed step. Trigger volumes are not Jitter
/// bodies: after each step every enabled trigger compares its world box with the boxes of the colliders
/// of rigid bodies, and enter events go to both nodes.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    private readonly World _world;
    private readonly List<RigidBody> _bodies = new();
    private readonly List<RigidBody> _removed = new();
    private readonly Dictionary<Collider, HashSet<Collider>> _inside = new();
    private bool _disposed;

    public PhysicsWorld()
    {
        _world = new World
        {
            SolveMode = SolveMode.Deterministic,
            Gravity = new JVector(0, -9.81f, 0),
            SubstepCount = 1,
        };
        Engine.PhysicsStep += Step;
    }

    public Vector3 Gravity
    {
        get => new(_world.Gravity.X, _world.Gravity.Y, _world.Gravity.Z);
        set => _world.Gravity = new JVector(value.X, value.Y, value.Z);
    }

    public int BodyCount => _bodies.Count;

    internal void Add(RigidBody body)
    {
        _removed.Remove(body);
        if (!_bodies.Contains(body)) _bodies.Add(body);
    }

    internal void Remove(RigidBody body)
    {
        if (_bodies.Remove(body)) _removed.Add(body);
    }

    public void Step(float dt)
    {
        if (_disposed) return;
        foreach (var b in _removed) b.Release(_world);
        _removed.Clear();
        foreach (var b in _bodies.ToArray())
            if (!b.IsDestroyed) b.PreStep(_world);
        _world.Step(dt, multiThread: false);
        foreach (var b in _bodies.ToArray())
            b.PostStep();
        UpdateTriggers();
    }

    private void UpdateTriggers()
    {
        var triggers = Physics.Colliders.Where(c => c.IsTrigger && c.IsActiveAndEnabled && InThisWorld(c)).ToList();
        foreach (var gone in _inside.Keys.Where(t => !triggers.Contains(t)).ToList())
            _inside.Remove(gone);
        if (triggers.Count == 0) return;

        var movers = new List<(Collider Collider, Vector3 Min, Vector3 Max)>();
        foreach (var body in _bodies)
        {
            if (body.IsDestroyed || !body.IsActiveAndEnabled) continue;
            foreach (var c in body.Node.Components)
                if (c is Collider col && !col.IsTrigger && col.IsActiveAndEnabled)
                {
                    var (min, max) = col.WorldBounds;
                    movers.Add((col, min, max));
                }
        }

        foreach (var trigger in triggers)
        {
            var (tmin, tmax) = trigger.WorldBounds;
            if (!_inside.TryGetValue(trigger, out var before))
                _inside[trigger] = before = new HashSet<Collider>();
            var now = new HashSet<Collider>();
            foreach (var (col, min, max) in movers)
                if (col.Node != trigger.Node && Overlaps(tmin, tmax, min, max))
                    now.Add(col);
            foreach (var entered in now)
            {
                if (before.Contains(entered)) continue;
                Notify(trigger.Node, entered);
                if (!entered.IsDestroyed && !trigger.IsDestroyed)
                    Notify(entered.Node, trigger);
            }
            before.Clear();
            before.UnionWith(now);
        }
    }

    private bool InThisWorld(Collider c) =>
        c.Node.Scene != null && c.Node.Scene.Services.TryGetValue(typeof(PhysicsWorld), out var w) && ReferenceEquals(w, this);

    private static void Notify(Node node, Collider other)
    {
        foreach (var component in node.Components.ToArray())
            if (component.IsActiveAndEnabled)
                SceneManager.Guard(component, () => component.InvokeTriggerEnter(other));
    }

    private static bool Overlaps(Vector3 amin, Vector3 amax, Vector3 bmin, Vector3 bmax) =>
        amin.X <= bmax.X && amax.X >= bmin.X && amin.Y <= bmax.Y && amax.Y >= bmin.Y && amin.Z <= bmax.Z && amax.Z >= bmin.Z;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Engine.PhysicsStep -= Step;
        _bodies.Clear();
        _removed.Clear();
        _world.Dispose();
    }
}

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
