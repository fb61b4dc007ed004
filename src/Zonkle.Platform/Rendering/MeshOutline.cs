using System.Numerics;

namespace Zonkle.Platform;

/// <summary>One edge of a front face's outline: from A to B, with Inward the unit step (in x, y) into the face.</summary>
public readonly record struct OutlineEdge(Vector3 A, Vector3 B, Vector2 Inward);

/// <summary>
/// The outline of a mesh's front face (its triangles turned to +Z): the edges that belong to one
/// such triangle only. The board's seams and a selected piece's rim are both drawn along it, so it
/// is worked out once per mesh version and kept on the mesh.
/// </summary>
public sealed class MeshOutline
{
    private MeshOutline(OutlineEdge[] edges, float front, int version)
    {
        Edges = edges;
        Front = front;
        Version = version;
    }

    public static readonly MeshOutline None = new(Array.Empty<OutlineEdge>(), float.MinValue, -1);

    /// <summary>The outline's edges, in the order their triangles come in the mesh.</summary>
    public IReadOnlyList<OutlineEdge> Edges { get; }

    /// <summary>The largest z of any front triangle; float.MinValue when the mesh has none.</summary>
    public float Front { get; }

    public bool HasFront => Front != float.MinValue;

    private int Version { get; }

    /// <summary>Positions closer than this grid (1/4096 of a unit) in x and y count as one corner.</summary>
    public static (long, long) Key(Vector3 p) => ((long)MathF.Round(p.X * 4096), (long)MathF.Round(p.Y * 4096));

    /// <summary>The outline of the mesh as it is now (worked out at the first call after a change).</summary>
    public static MeshOutline Of(Mesh mesh)
    {
        if (mesh.Outline is { } known && known.Version == mesh.Version) return known;
        var outline = Build(mesh);
        mesh.Outline = outline;
        return outline;
    }

    private static MeshOutline Build(Mesh mesh)
    {
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        var edges = new Dictionary<((long, long), (long, long)), (int Count, Vector3 A, Vector3 B, Vector3 Third)>();
        var front = float.MinValue;
        for (var i = 0; i + 2 < idx.Length; i += 3)
        {
            var a = v[idx[i]];
            var b = v[idx[i + 1]];
            var c = v[idx[i + 2]];
            var n = Vector3.Cross(b - a, c - a);
            if (n.LengthSquared() < 1e-12f || Vector3.Normalize(n).Z < 0.7f) continue;
            front = MathF.Max(front, MathF.Max(a.Z, MathF.Max(b.Z, c.Z)));
            foreach (var (p, q, o) in new[] { (a, b, c), (b, c, a), (c, a, b) })
            {
                var kp = Key(p);
                var kq = Key(q);
                var key = kp.CompareTo(kq) < 0 ? (kp, kq) : (kq, kp);
                edges[key] = edges.TryGetValue(key, out var e) ? e with { Count = e.Count + 1 } : (1, p, q, o);
            }
        }
        var outline = new List<OutlineEdge>();
        foreach (var e in edges.Values)
        {
            if (e.Count != 1) continue;
            var dir = new Vector2(e.B.X - e.A.X, e.B.Y - e.A.Y);
            if (dir.LengthSquared() < 1e-10f) continue;
            var inward = Vector2.Normalize(new Vector2(-dir.Y, dir.X));
            if (Vector2.Dot(inward, new Vector2(e.Third.X - e.A.X, e.Third.Y - e.A.Y)) < 0) inward = -inward;
            outline.Add(new OutlineEdge(e.A, e.B, inward));
        }
        return new MeshOutline(outline.ToArray(), front, mesh.Version);
    }
}
