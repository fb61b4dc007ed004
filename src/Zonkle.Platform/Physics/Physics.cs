/*
 * Connects node components to a Jitter2 simulation and answers ray casts with its own geometry
 * code. Enabled colliders sit in one static list, read by ray casts and trigger checks, while
 * rigid bodies join the PhysicsWorld held as a service of their scene. On each engine physics step
 * that world releases removed bodies, lets the rest create or refresh their Jitter body, advances
 * Jitter, copies poses back to the nodes and then looks for trigger entries. Enabling, disabling
 * or switching a collider only flags its body, so Jitter sees the change at the next step. Ray
 * casts do not ask Jitter; they read node matrices directly.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Zonkle.Platform;

/// <summary>Surface properties given to a collider; Jitter takes them per body.</summary>
public sealed record PhysicMaterial(float Friction = 0.4f, float Bounciness = 0.2f);

/// <summary>What a ray cast hit.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public Node Node => Collider.Node;
}

/// <summary>
/// A shape on a node: it takes part in ray casts, gives a rigid body on the same node its shape, and as
/// a trigger reports the colliders of bodies that enter it.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;

    /// <summary>
    /// A switch must flag the attached body, because RebuildShapes leaves triggers out: the shape
    /// has to be dropped from the Jitter body, or added to it, at the next step.
    /// </summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set { _isTrigger = value; ShapeChanged(); }
    }

    /// <summary>
    /// RebuildShapes copies this to the Jitter body; null leaves the body's friction and
    /// restitution as they are.
    /// </summary>
    public PhysicMaterial? Material { get; set; }

    public RigidBody? AttachedBody => Node.GetComponent<RigidBody>();

    protected override void OnEnable()
    {
        Physics.Register(this);
        ShapeChanged();
    }

    protected override void OnDisable()
    {
        Physics.Unregister(this);
        ShapeChanged();
    }

    /// <summary>
    /// Only raises a flag that PreStep reads, so several changes between two steps cost one
    /// rebuild. The checks cover setters that run before the component has a node or after it was
    /// destroyed.
    /// </summary>
    protected void ShapeChanged()
    {
        if (!IsDestroyed && Node != null) AttachedBody?.MarkShapesDirty();
    }

    /// <summary>Bounds in the node's own space.</summary>
    public abstract (Vector3 Min, Vector3 Max) LocalBounds { get; }

    /// <summary>World-space bounding box of the collider as it stands now.</summary>
    public (Vector3 Min, Vector3 Max) WorldBounds
    {
        get
        {
            var (min, max) = LocalBounds;
            var m = Node.WorldMatrix;
            var wmin = new Vector3(float.MaxValue);
            var wmax = new Vector3(float.MinValue);
            // All eight corners are transformed because rotation can make any of them the extreme
            // one. The bits of i pick the side per axis: i = 5 (binary 101) takes max.X, min.Y,
            // max.Z.
            for (var i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
                var w = Vector3.Transform(corner, m);
                wmin = Vector3.Min(wmin, w);
                wmax = Vector3.Max(wmax, w);
            }
            return (wmin, wmax);
        }
    }

    /// <summary>Exact hit of a ray given in the node's own space; distance is along the local direction.</summary>
    internal abstract bool RaycastLocal(Vector3 origin, Vector3 direction, out float t, out Vector3 normal);

    /// <summary>The Jitter shape for a body whose origin is this node, with the node's scale baked in.</summary>
    internal abstract RigidBodyShape? CreateShape(Vector3 scale);

    /// <summary>
    /// Tests the ray in node space, then converts the hit back to world space. The local direction
    /// is deliberately not normalised, so t means the same on both rays. With a node scale of 2, a
    /// ray from z = -5 along +Z becomes origin -2.5, direction 0.5; it meets a unit box at t = 4,
    /// which is world z = -1 and distance 4.
    /// </summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        var world = Node.WorldMatrix;
        // A matrix without an inverse, for example from a zero scale on one axis, counts as a
        // miss.
        if (!Matrix4x4.Invert(world, out var inverse)) return false;
        var localOrigin = Vector3.Transform(ray.Origin, inverse);
        var localDir = Vector3.TransformNormal(ray.Direction, inverse);
        if (!RaycastLocal(localOrigin, localDir, out var t, out var localNormal) || t < 0) return false;
        var point = Vector3.Transform(localOrigin + localDir * t, world);
        var distance = Vector3.Dot(point - ray.Origin, Vector3.Normalize(ray.Direction));
        if (distance > maxDistance) return false;
        // Normals go through the inverse transpose, since the plain world matrix would tilt them
        // off the surface under non-uniform scale. A zero normal is passed on as it is, because
        // normalising it would give NaN.
        var normal = Vector3.TransformNormal(localNormal, Matrix4x4.Transpose(inverse));
        hit = new RaycastHit(this, point, normal.LengthSquared() > 0 ? Vector3.Normalize(normal) : normal, distance);
        return true;
    }
}

public sealed class BoxCollider : Collider
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;

    public override (Vector3 Min, Vector3 Max) LocalBounds => (Center - Size / 2, Center + Size / 2);

    internal override bool RaycastLocal(Vector3 origin, Vector3 direction, out float t, out Vector3 normal) =>
        RayMath.RayBox(origin, direction, Center - Size / 2, Center + Size / 2, out t, out normal);

    /// <summary>
    /// Absolute scale keeps the edges positive on mirrored nodes, and each edge is at least 0.01:
    /// size (1, 1, 1) with scale (-2, 1, 0) becomes (2, 1, 0.01). The centre keeps the sign of the
    /// scale, so the offset is mirrored too.
    /// </summary>
    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var size = Vector3.Max(Size * Vector3.Abs(scale), new Vector3(0.01f));
        var box = new BoxShape(size.X, size.Y, size.Z);
        return Center == Vector3.Zero ? box : new TransformedShape(box, Convert(Center * scale));
    }

    private static JVector Convert(Vector3 v) => new(v.X, v.Y, v.Z);
}

public sealed class SphereCollider : Collider
{
    public Vector3 Center { get; set; }
    public float Radius { get; set; } = 0.5f;

    public override (Vector3 Min, Vector3 Max) LocalBounds => (Center - new Vector3(Radius), Center + new Vector3(Radius));

    internal override bool RaycastLocal(Vector3 origin, Vector3 direction, out float t, out Vector3 normal) =>
        RayMath.RaySphere(origin, direction, Center, Radius, out t, out normal);

    /// <summary>
    /// A Jitter sphere has a single radius, so the largest axis scale wins: radius 0.5 with scale
    /// (1, 3, 2) gives 1.5. Ray casts work in node space instead and hit the stretched ellipsoid.
    /// </summary>
    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var r = Math.Max(0.01f, Radius * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z))));
        var sphere = new SphereShape(r);
        return Center == Vector3.Zero ? sphere : new TransformedShape(sphere, new JVector(Center.X * scale.X, Center.Y * scale.Y, Center.Z * scale.Z));
    }
}

/// <summary>
/// A collider from a mesh. Ray casts always test the exact triangles (a convex hull would catch rays
/// in the piece's dents); for a moving body the shape is the convex hull of the vertices.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? _mesh;

    /// <summary>
    /// Assigning the property is what flags the body for a rebuild; editing the arrays of the
    /// current mesh does not reach this setter.
    /// </summary>
    public Mesh? Mesh
    {
        get => _mesh;
        set { _mesh = value; ShapeChanged(); }
    }

    /// <summary>Kept for the callers that switch it; every moving mesh body is a convex hull here.</summary>
    public bool Convex { get; set; }

    /// <summary>
    /// Relies on bounds that only Mesh.MarkChanged computes, so it must have run after the vertices
    /// were filled; until then both bounds are zero.
    /// </summary>
    public override (Vector3 Min, Vector3 Max) LocalBounds =>
        _mesh == null ? (Vector3.Zero, Vector3.Zero) : (_mesh.BoundsMin, _mesh.BoundsMax);

    internal override bool RaycastLocal(Vector3 origin, Vector3 direction, out float t, out Vector3 normal)
    {
        t = 0;
        normal = default;
        if (_mesh == null || _mesh.Indices.Length < 3) return false;
        // Rejects most misses before the triangle loop. The small padding keeps rounding from
        // losing hits on flat meshes or on the border of the box.
        if (!RayMath.RayBox(origin, direction, _mesh.BoundsMin - new Vector3(1e-4f), _mesh.BoundsMax + new Vector3(1e-4f), out _, out _))
            return false;
        var best = float.PositiveInfinity;
        var v = _mesh.Vertices;
        var idx = _mesh.Indices;
        // Tests every triangle and keeps the smallest t; one or two leftover indices at the end
        // are ignored.
        for (var i = 0; i + 2 < idx.Length; i += 3)
        {
            var a = v[idx[i]];
            var b = v[idx[i + 1]];
            var c = v[idx[i + 2]];
            if (RayMath.RayTriangle(origin, direction, a, b, c, out var ti) && ti < best)
            {
                best = ti;
                // Direction follows the winding of the triangle, not the side the ray came from,
                // so a hit from behind gets a normal pointing along the ray. Its length is left
                // for Collider.Raycast to normalise.
                normal = Vector3.Cross(b - a, c - a);
            }
        }
        if (float.IsPositiveInfinity(best)) return false;
        t = best;
        return true;
    }

    internal override RigidBodyShape? CreateShape(Vector3 scale)
    {
        // Fewer than four points cannot enclose a volume; on null, RebuildShapes skips this
        // collider.
        if (_mesh == null || _mesh.Vertices.Length < 4) return null;
        var points = new JVector[_mesh.Vertices.Length];
        for (var i = 0; i < points.Length; i++)
        {
            var p = _mesh.Vertices[i] * scale;
            points[i] = new JVector(p.X, p.Y, p.Z);
        }
        var size = (_mesh.BoundsMax - _mesh.BoundsMin) * Vector3.Abs(scale);
        // Measured after scaling, so a thick mesh on a squashed node also takes this branch. A 1 x
        // 1 x 0 plate becomes a box of 1 x 1 x 0.02 around the centre of the scaled bounds.
        if (MathF.Min(size.X, MathF.Min(size.Y, size.Z)) < 1e-3f)
        {
            // A flat hull has no volume: stand in a thin box.
            var s = Vector3.Max(size, new Vector3(0.02f));
            var c = (_mesh.BoundsMin + _mesh.BoundsMax) / 2 * scale;
            return new TransformedShape(new BoxShape(s.X, s.Y, s.Z), new JVector(c.X, c.Y, c.Z));
        }
        return new PointCloudShape(points);
    }
}

/// <summary>
/// A rigid body moved by the physics world (dynamic) or following its node (kinematic). The node's
/// world pose is written back after every step for dynamic bodies.
/// </summary>
public sealed class RigidBody : Component
{
    /// <summary>
    /// Created by the first PreStep and cleared by Release, so it is null before the first step and
    /// again after removal; members that use it must allow for that.
    /// </summary>
    private JBody? _body;
    private PhysicsWorld? _world;
    private bool _isKinematic;
    private bool _useGravity = true;
    /// <summary>
    /// Stands in for the Jitter velocity while there is no body or the body is kinematic. OnDisable
    /// saves the live value here so that a body enabled again can go on with it.
    /// </summary>
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private bool _shapesDirty = true;

    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            // Stored velocities are dropped here and ApplyMotion clears those of the Jitter body,
            // so motion from before the switch does not return when the body becomes dynamic
            // again.
            if (value) { _velocity = Vector3.Zero; _angularVelocity = Vector3.Zero; }
            ApplyMotion();
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; if (_body != null) _body.AffectedByGravity = value; }
    }

    public float Mass { get; set; } = 1f;

    /// <summary>Drawn poses are blended between steps when set (the renderer reads it).</summary>
    public bool Interpolate { get; set; }

    /// <summary>Largest angular speed, radians per second (unlimited by default).</summary>
    public float MaxAngularVelocity { get; set; } = float.MaxValue;

    /// <summary>
    /// Reads the live Jitter value for a dynamic body and the stored one otherwise. Writing also
    /// wakes the body, since the step does not move a sleeping one.
    /// </summary>
    public Vector3 Velocity
    {
        get => _body != null && !_isKinematic ? ToVector(_body.Velocity) : _velocity;
        set
        {
            _velocity = value;
            if (_body != null && !_isKinematic) { _body.Velocity = ToJ(value); _body.SetActivationState(true); }
        }
    }

    public Vector3 AngularVelocity
    {
        get => _body != null && !_isKinematic ? ToVector(_body.AngularVelocity) : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (_body != null && !_isKinematic) { _body.AngularVelocity = ToJ(value); _body.SetActivationState(true); }
        }
    }

    internal JBody? Body => _body;

    internal void MarkShapesDirty() => _shapesDirty = true;

    protected override void OnEnable()
    {
        // A node outside a scene gets no world, and its body is then not simulated.
        _world = Node.Scene?.GetService(() => new PhysicsWorld());
        _world?.Add(this);
        _shapesDirty = true;
    }

    protected override void OnDisable()
    {
        // Velocities must be saved now: the world drops the Jitter body at its next step, and a
        // new body starts from these fields.
        if (_body != null && !_isKinematic)
        {
            _velocity = ToVector(_body.Velocity);
            _angularVelocity = ToVector(_body.AngularVelocity);
        }
        _world?.Remove(this);
        _world = null;
    }

    /// <summary>Before a step: bodies come into being, shapes follow the colliders, kinematic bodies follow their nodes.</summary>
    internal void PreStep(World world)
    {
        if (_body == null)
        {
            _body = world.CreateRigidBody();
            _body.Tag = this;
            _body.Damping = (0.002f, 0.02f);
            _shapesDirty = true;
        }
        // A dynamic body takes its node's pose only during a rebuild. On other steps Jitter owns
        // the pose, so a node moved by hand is put back by PostStep.
        if (_shapesDirty)
        {
            RebuildShapes();
            ApplyMotion();
            PushPose();
            if (!_isKinematic)
            {
                _body.Velocity = ToJ(_velocity);
                _body.AngularVelocity = ToJ(_angularVelocity);
            }
        }
        if (_isKinematic)
            PushPose();
    }

    /// <summary>After a step: dynamic bodies move their nodes.</summary>
    internal void PostStep()
    {
        if (_body == null || _isKinematic || IsDestroyed) return;
        var w = _body.AngularVelocity;
        // Scales the vector so that its direction stays the same: with a limit of 7, a speed of 14
        // is multiplied by 0.5. The pose of this step is already computed, so the limit shows from
        // the next step on.
        if (MaxAngularVelocity < float.MaxValue && w.Length() > MaxAngularVelocity)
            _body.AngularVelocity = w * (MaxAngularVelocity / w.Length());
        Node.Position = ToVector(_body.Position);
        var q = _body.Orientation;
        Node.Rotation = new Quaternion(q.X, q.Y, q.Z, q.W);
    }

    /// <summary>
    /// Clearing the field makes PreStep create a fresh Jitter body if this component is enabled
    /// again later.
    /// </summary>
    internal void Release(World world)
    {
        if (_body != null && world.RigidBodies.Contains(_body)) world.Remove(_body);
        _body = null;
    }

    /// <summary>
    /// Replaces the full set of shapes with those of the enabled, non-trigger colliders on this
    /// node. Friction and restitution exist once per body, so with several materials the last
    /// collider in component order decides.
    /// </summary>
    private void RebuildShapes()
    {
        if (_body == null) return;
        _shapesDirty = false;
        _body.ClearShapes();
        var scale = Node.LossyScale;
        var any = false;
        foreach (var c in Node.Components)
        {
            if (c is not Collider collider || collider.IsTrigger || !collider.IsActiveAndEnabled) continue;
            var shape = collider.CreateShape(scale);
            if (shape == null) continue;
            _body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            if (collider.Material is { } m) { _body.Friction = m.Friction; _body.Restitution = m.Bounciness; }
            any = true;
        }
        // Without a usable collider, for example when the only one is a trigger, a small sphere
        // gives the body a shape to take its inertia from.
        if (!any)
            _body.AddShape(new SphereShape(0.05f), MassInertiaUpdateMode.Preserve);
        // Shapes are added with Preserve, so mass and inertia are computed once here, after the
        // last shape. The floor of 0.001 keeps zero and negative masses away from the solver.
        _body.SetMassInertia(Math.Max(0.001f, Mass));
    }

    private void ApplyMotion()
    {
        if (_body == null) return;
        if (_isKinematic)
        {
            // Velocity left from dynamic motion would go on carrying the kinematic body, so it is
            // cleared before the type changes.
            if (_body.MotionType == MotionType.Dynamic)
            {
                _body.Velocity = JVector.Zero;
                _body.AngularVelocity = JVector.Zero;
            }
            _body.MotionType = MotionType.Kinematic;
        }
        else
        {
            _body.MotionType = MotionType.Dynamic;
            _body.SetActivationState(true);
        }
        _body.AffectedByGravity = _useGravity;
    }

    private void PushPose()
    {
        if (_body == null) return;
        _body.Position = ToJ(Node.Position);
        var r = Node.Rotation;
        _body.Orientation = new JQuaternion(r.X, r.Y, r.Z, r.W);
    }

    private static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);
    private static Vector3 ToVector(JVector v) => new(v.X, v.Y, v.Z);
}

/// <summary>
/// One Jitter world per scene, stepped on the engine's fixed step. Trigger volumes are not Jitter
/// bodies: after each step every enabled trigger compares its world box with the boxes of the colliders
/// of rigid bodies, and enter events go to both nodes.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    private readonly World _world;
    private readonly List<RigidBody> _bodies = new();
    /// <summary>
    /// Bodies taken out since the last step. Their Jitter bodies stay in the simulation until the
    /// next Step releases them.
    /// </summary>
    private readonly List<RigidBody> _removed = new();
    /// <summary>
    /// For each trigger, the colliders that overlapped it at the last check; an entry is a collider
    /// found now but missing here.
    /// </summary>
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
        // The event keeps a reference to this world, so it goes on stepping until Dispose
        // unsubscribes it.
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
        // Cancels a pending release, so a body disabled and enabled again between two steps keeps
        // its Jitter body.
        _removed.Remove(body);
        if (!_bodies.Contains(body)) _bodies.Add(body);
    }

    internal void Remove(RigidBody body)
    {
        if (_bodies.Remove(body)) _removed.Add(body);
    }

    /// <summary>
    /// Order matters: releases come first so that disabled bodies take no part in the solve, and
    /// triggers come last so that their boxes use the poses PostStep has just written. The loops
    /// run over copies, so the list may change meanwhile.
    /// </summary>
    public void Step(float dt)
    {
        // Still needed after unsubscribing: an event already being raised calls the handlers it
        // started with, including that of a world disposed during the same round.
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
        // Copied to a list because the callbacks below may enable or disable colliders, which
        // changes the shared collection.
        var triggers = Physics.Colliders.Where(c => c.IsTrigger && c.IsActiveAndEnabled && InThisWorld(c)).ToList();
        // Forgets triggers that were disabled or left this world, so one that is enabled again
        // reports the colliders inside it anew. This comes before the early return so that old
        // entries go even when no trigger is left.
        foreach (var gone in _inside.Keys.Where(t => !triggers.Contains(t)).ToList())
            _inside.Remove(gone);
        if (triggers.Count == 0) return;

        // Boxes are computed once, before any callback runs, so a node moved by a callback counts
        // with its new place only at the next step.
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
            // Only newcomers are reported: with A inside before and A and B now, B alone gets an
            // event. A collider that leaves and comes back is reported again.
            foreach (var entered in now)
            {
                if (before.Contains(entered)) continue;
                Notify(trigger.Node, entered);
                // The first callback may have destroyed either side, so both are checked before
                // the second node is told.
                if (!entered.IsDestroyed && !trigger.IsDestroyed)
                    Notify(entered.Node, trigger);
            }
            before.Clear();
            before.UnionWith(now);
        }
    }

    /// <summary>
    /// The collider list is shared by all scenes, so each world must pick out the triggers whose
    /// scene holds this very instance as its service.
    /// </summary>
    private bool InThisWorld(Collider c) =>
        c.Node.Scene != null && c.Node.Scene.Services.TryGetValue(typeof(PhysicsWorld), out var w) && ReferenceEquals(w, this);

    private static void Notify(Node node, Collider other)
    {
        // Iterates over a copy because a handler may add or remove components on the node.
        foreach (var component in node.Components.ToArray())
            if (component.IsActiveAndEnabled)
                SceneManager.Guard(component, () => component.InvokeTriggerEnter(other));
    }

    /// <summary>
    /// Touching counts as overlap: ranges 0 to 1 and 1 to 2 on an axis pass the test.
    /// </summary>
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
    /// <summary>
    /// Shared by every scene and kept free of duplicates by Register; a collider is listed from
    /// OnEnable to OnDisable.
    /// </summary>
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
        // A direction of nearly zero length cannot be normalised for the distance, so it is a
        // miss.
        if (dir.LengthSquared() < 1e-12f) return false;
        foreach (var c in All)
        {
            if (!c.IsActiveAndEnabled || (c.IsTrigger && !hitTriggers)) continue;
            var (min, max) = c.WorldBounds;
            // The slightly padded world box filters out colliders before the exact test, which
            // needs a matrix inverse and perhaps a triangle loop.
            if (!RayMath.RayBox(ray.Origin, dir, min - new Vector3(1e-3f), max + new Vector3(1e-3f), out var tBox, out _)) continue;
            // tBox counts in lengths of dir, while hit.Distance is in world units, hence the
            // factor. With dir of length 2 and tBox = 3 the box starts at 6, so a hit already
            // found at 5 rules it out.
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
        // Near zero the ray runs parallel to the triangle or the triangle has no area. The sign is
        // not tested, which is what lets both faces be hit.
        if (MathF.Abs(det) < 1e-12f) return false;
        var inv = 1f / det;
        var s = o - a;
        var u = Vector3.Dot(s, p) * inv;
        // u and v are the weights of b and c at the hit point; it lies inside when neither is
        // negative and their sum is at most 1. For corners (0,0,0), (1,0,0), (0,1,0) and a ray
        // from (0.25, 0.25, -1) along +Z, u = v = 0.25 and t = 1.
        if (u < 0 || u > 1) return false;
        var q = Vector3.Cross(s, e1);
        var v = Vector3.Dot(d, q) * inv;
        if (v < 0 || u + v > 1) return false;
        t = Vector3.Dot(e2, q) * inv;
        return t >= 0;
    }

    /// <summary>
    /// Cuts the ray with the three pairs of box planes and keeps the latest entry and earliest
    /// exit; entry after exit is a miss. From x = -2 along +X, a box from -0.5 to 0.5 gives entry
    /// 1.5, exit 2.5 and normal (-1, 0, 0).
    /// </summary>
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
            // A ray parallel to this pair of planes never crosses them, and dividing by di would
            // give infinity or NaN; it only has to start between them.
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < lo || oi > hi) return false;
                continue;
            }
            var t1 = (lo - oi) / di;
            var t2 = (hi - oi) / di;
            var s = -1f;
            // Moving in the negative direction, the ray enters through the high face, so the times
            // are swapped and the normal points to the positive side.
            if (t1 > t2) { (t1, t2) = (t2, t1); s = 1f; }
            if (t1 > tmin) { tmin = t1; axis = i; sign = s; }
            tmax = MathF.Min(tmax, t2);
            if (tmin > tmax) return false;
        }
        if (tmax < 0) return false;
        // An origin inside the box gives t = 0, with the normal of the face the ray's line entered
        // behind it.
        t = MathF.Max(tmin, 0);
        if (axis >= 0)
            normal = axis == 0 ? new Vector3(sign, 0, 0) : axis == 1 ? new Vector3(0, sign, 0) : new Vector3(0, 0, sign);
        return true;
    }

    /// <summary>
    /// Solves the quadratic for the distance to the centre; d need not have unit length. From z =
    /// -3 with d = (0, 0, 2) and radius 1 at the origin, a = 4, b = -6, c = 8, so t = (6 - 2) / 4 =
    /// 1, the point z = -1.
    /// </summary>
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
        // A negative near root means the origin is inside or past the sphere. The far root is then
        // the exit point, and if that is negative too the sphere lies behind the ray.
        if (t < 0) t = (-b + sq) / a;
        if (t < 0) return false;
        normal = Vector3.Normalize(o + d * t - center);
        return true;
    }
}
