/*
 * Ties a node to a Jitter body. OnEnable and OnDisable only register with the scene's
 * PhysicsWorld, which drives the rest: PreStep creates the body and pushes shapes and pose,
 * PostStep writes the simulated pose to the node, and Release drops the body. Until the first
 * PreStep, property values wait in fields. The shapes are rebuilt from the node's colliders and
 * scale only when _shapesDirty is set.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Zonkle.Platform;

/// <summary>
/// A rigid body moved by the physics world (dynamic) or following its node (kinematic). The node's
/// world pose is written back after every step for dynamic bodies.
/// </summary>
public sealed class RigidBody : Component
{
    /// <summary>
    /// Null before the first PreStep and after Release, so code here checks it before use.
    /// </summary>
    private JBody? _body;
    private PhysicsWorld? _world;
    private bool _isKinematic;
    private bool _useGravity = true;
    /// <summary>
    /// Holds the velocity while there is no Jitter body or the body is kinematic; otherwise the
    /// getter reads the live one.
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
            if (value) { _velocity = Vector3.Zero; _angularVelocity = Vector3.Zero; }
            ApplyMotion();
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; if (_body != null) _body.AffectedByGravity = value; }
    }

    /// <summary>
    /// RebuildShapes hands this to Jitter, so a new value on a live body waits until the shapes are
    /// marked dirty.
    /// </summary>
    public float Mass { get; set; } = 1f;

    /// <summary>Drawn poses are blended between steps when set (the renderer reads it).</summary>
    public bool Interpolate { get; set; }

    /// <summary>Largest angular speed, radians per second (unlimited by default).</summary>
    public float MaxAngularVelocity { get; set; } = float.MaxValue;

    public Vector3 Velocity
    {
        get => _body != null && !_isKinematic ? ToVector(_body.Velocity) : _velocity;
        set
        {
            _velocity = value;
            // Jitter puts resting bodies to sleep, so a new velocity must also wake the body to
            // take effect.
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
        _world = Node.Scene?.GetService(() => new PhysicsWorld());
        _world?.Add(this);
        _shapesDirty = true;
    }

    protected override void OnDisable()
    {
        // The Jitter body is released at the next step, so its motion is saved for PreStep to
        // restore if the component is enabled again.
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
        // A dynamic body takes its node's pose only in the branch above; a kinematic one takes it
        // before each step.
        if (_isKinematic)
            PushPose();
    }

    /// <summary>After a step: dynamic bodies move their nodes.</summary>
    internal void PostStep()
    {
        if (_body == null || _isKinematic || IsDestroyed) return;
        var w = _body.AngularVelocity;
        // Shortens the vector but keeps its axis: a limit of 7 and a speed of 14 halve it.
        if (MaxAngularVelocity < float.MaxValue && w.Length() > MaxAngularVelocity)
            _body.AngularVelocity = w * (MaxAngularVelocity / w.Length());
        Node.Position = ToVector(_body.Position);
        var q = _body.Orientation;
        Node.Rotation = new Quaternion(q.X, q.Y, q.Z, q.W);
    }

    internal void Release(World world)
    {
        if (_body != null && world.RigidBodies.Contains(_body)) world.Remove(_body);
        _body = null;
    }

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
            // Friction and restitution belong to the whole body, so with several materials the
            // last collider's wins.
            if (collider.Material is { } m) { _body.Friction = m.Friction; _body.Restitution = m.Bounciness; }
            any = true;
        }
        // Without any solid collider, a tiny sphere gives the body a shape to compute inertia
        // from.
        if (!any)
            _body.AddShape(new SphereShape(0.05f), MassInertiaUpdateMode.Preserve);
        // Shapes are added with Preserve, so mass and inertia are worked out once, from all of
        // them. The floor of 0.001 keeps a zero or negative Mass from Jitter.
        _body.SetMassInertia(Math.Max(0.001f, Mass));
    }

    private void ApplyMotion()
    {
        if (_body == null) return;
        if (_isKinematic)
        {
            // Clears leftover motion before the switch, so the body does not carry it on as a
            // kinematic one.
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
