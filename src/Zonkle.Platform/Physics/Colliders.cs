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

    public bool IsTrigger
    {
        get => _isTrigger;
        set { _isTrigger = value; ShapeChanged(); }
    }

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

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        var world = Node.WorldMatrix;
        if (!Matrix4x4.Invert(world, out var inverse)) return false;
        var localOrigin = Vector3.Transform(ray.Origin, inverse);
        var localDir = Vector3.TransformNormal(ray.Direction, inverse);
        if (!RaycastLocal(localOrigin, localDir, out var t, out var localNormal) || t < 0) return false;
        var point = Vector3.Transform(localOrigin + localDir * t, world);
        var distance = Vector3.Dot(point - ray.Origin, Vector3.Normalize(ray.Direction));
        if (distance > maxDistance) return false;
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

    public Mesh? Mesh
    {
        get => _mesh;
        set { _mesh = value; ShapeChanged(); }
    }

    /// <summary>Kept for the callers that switch it; every moving mesh body is a convex hull here.</summary>
    public bool Convex { get; set; }

    public override (Vector3 Min, Vector3 Max) LocalBounds =>
        _mesh == null ? (Vector3.Zero, Vector3.Zero) : (_mesh.BoundsMin, _mesh.BoundsMax);

    internal override bool RaycastLocal(Vector3 origin, Vector3 direction, out float t, out Vector3 normal)
    {
        t = 0;
        normal = default;
        if (_mesh == null || _mesh.Indices.Length < 3) return false;
        if (!RayMath.RayBox(origin, direction, _mesh.BoundsMin - new Vector3(1e-4f), _mesh.BoundsMax + new Vector3(1e-4f), out _, out _))
            return false;
        var best = float.PositiveInfinity;
        var v = _mesh.Vertices;
        var idx = _mesh.Indices;
        for (var i = 0; i + 2 < idx.Length; i += 3)
        {
            var a = v[idx[i]];
            var b = v[idx[i + 1]];
            var c = v[idx[i + 2]];
            if (RayMath.RayTriangle(origin, direction, a, b, c, out var ti) && ti < best)
            {
                best = ti;
                normal = Vector3.Cross(b - a, c - a);
            }
        }
        if (float.IsPositiveInfinity(best)) return false;
        t = best;
        return true;
    }

    internal override RigidBodyShape? CreateShape(Vector3 scale)
    {
        if (_mesh == null || _mesh.Vertices.Length < 4) return null;
        // a piece repeats each corner once per face it belongs to: the hull needs it once, and every
        // contact and the mass are worked out over these points
        var corners = Corners(_mesh);
        var points = new JVector[corners.Length];
        for (var i = 0; i < points.Length; i++)
        {
            var p = corners[i] * scale;
            points[i] = new JVector(p.X, p.Y, p.Z);
        }
        var size = (_mesh.BoundsMax - _mesh.BoundsMin) * Vector3.Abs(scale);
        if (MathF.Min(size.X, MathF.Min(size.Y, size.Z)) < 1e-3f)
        {
            // A flat hull has no volume: stand in a thin box.
            var s = Vector3.Max(size, new Vector3(0.02f));
            var c = (_mesh.BoundsMin + _mesh.BoundsMax) / 2 * scale;
            return new TransformedShape(new BoxShape(s.X, s.Y, s.Z), new JVector(c.X, c.Y, c.Z));
        }
        return new PointCloudShape(points);
    }

    private Vector3[]? _corners;
    private Mesh? _cornersOf;
    private int _cornersVersion;

    /// <summary>The mesh's distinct vertex positions, in their first order (kept while the mesh is unchanged).</summary>
    private Vector3[] Corners(Mesh mesh)
    {
        if (_corners != null && ReferenceEquals(_cornersOf, mesh) && _cornersVersion == mesh.Version) return _corners;
        var seen = new HashSet<Vector3>();
        var list = new List<Vector3>(mesh.Vertices.Length);
        foreach (var v in mesh.Vertices)
            if (seen.Add(v)) list.Add(v);
        _corners = list.ToArray();
        _cornersOf = mesh;
        _cornersVersion = mesh.Version;
        return _corners;
    }
}
