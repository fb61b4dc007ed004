using System.Numerics;

namespace Zonkle.Platform;

/// <summary>
/// Whether a mesh is a closed, outward-wound surface, so its back faces are never seen and may be
/// culled. Kept on the mesh per version, like its outline: a template's pieces share their meshes,
/// so it is worked out once per template (ahead, on a worker, for the first board).
/// </summary>
public static class MeshClosure
{
    private sealed record Known(int Version, bool Closed);

    public static bool IsClosed(Mesh mesh)
    {
        if (mesh.Closure is Known known && known.Version == mesh.Version) return known.Closed;
        var version = mesh.Version;
        var idx = mesh.Indices;
        var closed = IsClosed(mesh.Vertices, idx.AsSpan(0, idx.Length - idx.Length % 3));
        mesh.Closure = new Known(version, closed);
        return closed;
    }

    /// <summary>
    /// Every edge (by position) is met once in each direction and the surface is wound outwards:
    /// nothing of its inside can show. An index past the vertices counts as open.
    /// </summary>
    public static bool IsClosed(ReadOnlySpan<Vector3> v, ReadOnlySpan<ushort> idx)
    {
        if (idx.Length < 12) return false;
        var ids = new Dictionary<Vector3, int>();
        int Id(Vector3 p)
        {
            var key = new Vector3(MathF.Round(p.X * 8192), MathF.Round(p.Y * 8192), MathF.Round(p.Z * 8192));
            if (!ids.TryGetValue(key, out var id)) ids[key] = id = ids.Count;
            return id;
        }
        var edges = new Dictionary<(int, int), int>();
        var volume = 0.0;
        for (var i = 0; i + 2 < idx.Length; i += 3)
        {
            if (idx[i] >= v.Length || idx[i + 1] >= v.Length || idx[i + 2] >= v.Length) return false;
            Vector3 a = v[idx[i]], b = v[idx[i + 1]], c = v[idx[i + 2]];
            volume += Vector3.Dot(a, Vector3.Cross(b, c));
            int ia = Id(a), ib = Id(b), ic = Id(c);
            if (ia == ib || ib == ic || ia == ic) continue; // a degenerate sliver hides nothing
            foreach (var e in new[] { (ia, ib), (ib, ic), (ic, ia) })
                edges[e] = edges.GetValueOrDefault(e) + 1;
        }
        foreach (var (e, n) in edges)
            if (n != 1 || edges.GetValueOrDefault((e.Item2, e.Item1)) != 1) return false;
        return volume > 0;
    }
}
