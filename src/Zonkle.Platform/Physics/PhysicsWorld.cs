/*
 * Runs a scene's Jitter simulation and raises trigger-enter events. RigidBody components register
 * through Add and Remove, but their Jitter bodies are created and released only inside Step. A
 * Step releases removed bodies, lets the others push their state in, advances the world, copies
 * poses back to the nodes and then tests triggers against those fresh poses. An instance
 * subscribes to Engine.PhysicsStep when built and stays subscribed until Dispose.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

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
    /// <summary>
    /// Colliders found in each trigger at the last step; enter events come from comparing this set
    /// with the new one.
    /// </summary>
    private readonly Dictionary<Collider, HashSet<Collider>> _inside = new();
    private bool _disposed;

    public PhysicsWorld()
    {
        _world = NewWorld();
        Engine.PhysicsStep += Step;
    }

    private static World NewWorld() => new()
    {
        SolveMode = SolveMode.Deterministic,
        Gravity = new JVector(0, -9.81f, 0),
        SubstepCount = 1,
    };

    /// <summary>
    /// Drops two hulls onto a fixed box in a world of its own for a second of steps, then takes
    /// one away: the first pieces that fall in a scene (a broken gallery figure, the decoys of the
    /// first find) would otherwise stop that frame to compile the contact code. Touches nothing
    /// of the engine, so it may run on a worker.
    /// </summary>
    public static void WarmUp()
    {
        var world = NewWorld();
        try
        {
            var floor = world.CreateRigidBody();
            floor.AddShape(new BoxShape(4, 0.2f, 4), MassInertiaUpdateMode.Preserve);
            floor.MotionType = MotionType.Kinematic;
            floor.AffectedByGravity = false;
            var slab = new[]
            {
                new JVector(-0.3f, 0, -0.1f), new JVector(0.3f, 0, -0.1f), new JVector(0.35f, 0.4f, -0.1f), new JVector(-0.2f, 0.45f, -0.1f),
                new JVector(-0.3f, 0, 0.1f), new JVector(0.3f, 0, 0.1f), new JVector(0.35f, 0.4f, 0.1f), new JVector(-0.2f, 0.45f, 0.1f),
            };
            var pieces = new List<Jitter2.Dynamics.RigidBody>();
            for (var i = 0; i < 2; i++)
            {
                var piece = world.CreateRigidBody();
                piece.AddShape(new PointCloudShape(slab), MassInertiaUpdateMode.Preserve);
                piece.SetMassInertia(1);
                // The second slab starts at 0.4 + 0.6 = 1.0, which is 0.15 above the top of the
                // first (0.4 + 0.45), so it falls onto it and hull meets hull as well as box.
                piece.Position = new JVector(0.1f * i, 0.4f + 0.6f * i, 0);
                piece.MotionType = MotionType.Dynamic;
                piece.SetActivationState(true);
                pieces.Add(piece);
            }
            for (var step = 0; step < 60; step++) world.Step(1f / 60, multiThread: false);
            world.Remove(pieces[1]);
            world.Step(1f / 60, multiThread: false);
        }
        finally
        {
            world.Dispose();
        }
    }

    public Vector3 Gravity
    {
        get => new(_world.Gravity.X, _world.Gravity.Y, _world.Gravity.Z);
        set => _world.Gravity = new JVector(value.X, value.Y, value.Z);
    }

    public int BodyCount => _bodies.Count;

    internal void Add(RigidBody body)
    {
        // A body enabled again before the next step leaves the release queue and so keeps its
        // Jitter body.
        _removed.Remove(body);
        if (!_bodies.Contains(body)) _bodies.Add(body);
    }

    internal void Remove(RigidBody body)
    {
        // Only queued here: the Jitter body stays in the world until the next Step releases it.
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
        // Forgets triggers that were disabled or removed, so bodies already inside count as
        // entering when such a trigger comes back.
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
            // If A is outside, inside, inside, outside, inside over five steps, the earlier set
            // lacks it at the second and fifth, so just those two raise events; leaving is silent.
            foreach (var entered in now)
            {
                if (before.Contains(entered)) continue;
                Notify(trigger.Node, entered);
                // The first handlers may destroy either side, so both are checked before the other
                // node is told.
                if (!entered.IsDestroyed && !trigger.IsDestroyed)
                    Notify(entered.Node, trigger);
            }
            before.Clear();
            before.UnionWith(now);
        }
    }

    /// <summary>
    /// The collider list is shared by all scenes, so a trigger counts only if its own scene's
    /// PhysicsWorld is this one.
    /// </summary>
    private bool InThisWorld(Collider c) =>
        c.Node.Scene != null && c.Node.Scene.Services.TryGetValue(typeof(PhysicsWorld), out var w) && ReferenceEquals(w, this);

    private static void Notify(Node node, Collider other)
    {
        // Walks a copy because a handler may change the node's components. The enabled test runs
        // at each turn, so a component disabled by an earlier handler is skipped.
        foreach (var component in node.Components.ToArray())
            if (component.IsActiveAndEnabled)
                SceneManager.Guard(component, () => component.InvokeTriggerEnter(other));
    }

    private static bool Overlaps(Vector3 amin, Vector3 amax, Vector3 bmin, Vector3 bmax) =>
        amin.X <= bmax.X && amax.X >= bmin.X && amin.Y <= bmax.Y && amax.Y >= bmin.Y && amin.Z <= bmax.Z && amax.Z >= bmin.Z;

    public void Dispose()
    {
        if (_disposed) return;
        // Step checks this flag because an event raise already under way can still call a handler
        // that was just removed.
        _disposed = true;
        Engine.PhysicsStep -= Step;
        _bodies.Clear();
        _removed.Clear();
        _world.Dispose();
    }
}
