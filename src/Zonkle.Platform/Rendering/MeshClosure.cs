using System.Numerics;

namespace Zonkle.Platform;

/// <summary>
/// Whether a mesh is a closed shell wound outwards: every edge (by position) is met once in each
/// direction and the volume it encloses is positive, so nothing of its inside can show and its back
/// faces may be culled. Kept on the mesh for the version it was worked out for; a template read
/// ahead on a worker has it worked out there, so the frame that first draws a large mesh does not
/// pay for it.
/// </summary>
public static class MeshClosure
{
    /// <summary>The mesh as it is now is closed (worked out at the first call after a change).</summary>
    public static bool IsClosed(Mesh mesh) => IsClosed(mesh, null);

    /// <summary>
    /// As <see cref="IsClosed(Mesh)"/>, working in <paramref name="scratch"/>'s tables: a pass over
    /// the meshes of whole templates then leaves almost no garbage behind.
    /// </summary>
    public static bool IsClosed(Mesh mesh, Scratch? scratch)
    {
        // version and answer in one field, so a worker and the main thread never see half of it
        var version = mesh.Version;
        var known = mesh.Closure;
        if (known >> 1 == version + 1) return (known & 1) == 1;
        var closed = IsClosed(mesh.Vertices, mesh.Indices, scratch ?? new Scratch());
        mesh.Closure = ((version + 1) << 1) | (closed ? 1 : 0);
        return closed;
    }

    /// <summary>Working tables kept from one mesh to the next by a caller on one thread.</summary>
    public sealed class Scratch
    {
        internal readonly Dictionary<Vector3, int> Ids = new();
        internal readonly Dictionary<(int, int), int> Edges = new();
    }

    /// <summary>The triangles <paramref name="idx"/> over <paramref name="v"/> form a closed shell wound outwards.</summary>
    private static bool IsClosed(ReadOnlySpan<Vector3> v, ReadOnlySpan<ushort> idx, Scratch scratch)
    {
        if (idx.Length < 12) return false;
        foreach (var i in idx)
            if (i >= v.Length) return false; // such a mesh is never drawn
        var ids = scratch.Ids;
        var edges = scratch.Edges;
        ids.Clear();
        edges.Clear();
        int Id(Vector3 p)
        {
            var key = new Vector3(MathF.Round(p.X * 8192), MathF.Round(p.Y * 8192), MathF.Round(p.Z * 8192));
            if (!ids.TryGetValue(key, out var id)) ids[key] = id = ids.Count;
            return id;
        }
        void Edge(int from, int to) => edges[(from, to)] = edges.GetValueOrDefault((from, to)) + 1;
        var volume = 0.0;
        for (var i = 0; i + 2 < idx.Length; i += 3)
        {
            Vector3 a = v[idx[i]], b = v[idx[i + 1]], c = v[idx[i + 2]];
            volume += Vector3.Dot(a, Vector3.Cross(b, c));
            int ia = Id(a), ib = Id(b), ic = Id(c);
            if (ia == ib || ib == ic || ia == ic) continue; // a degenerate sliver hides nothing
            Edge(ia, ib);
            Edge(ib, ic);
            Edge(ic, ia);
        }
        foreach (var (e, n) in edges)
            if (n != 1 || edges.GetValueOrDefault((e.Item2, e.Item1)) != 1) return false;
        return volume > 0;
    }
}
