using System.Numerics;
using Zonkle.Platform;
using PMesh = Zonkle.Platform.Mesh;

namespace Zonkle.Desktop;

/// <summary>
/// The seam band of each board mesh: a strip just inside the outline of its front face, lifted a
/// hair above it. Made once per mesh version (a few a frame, from the upload allowance) and freed
/// with the meshes nothing draws any more.
/// </summary>
internal sealed class SeamBands
{
    /// <summary>Seam width on each side of a shared edge, in model units (about 1.3 px at 540 × 960).</summary>
    public const float SeamWidth = 0.017f;

    private readonly Dictionary<int, SeamBand> _seams = new();

    public int Count => _seams.Count;

    private sealed class SeamBand
    {
        public Vector3[] Vertices = Array.Empty<Vector3>();
        public int Version;
        public int LastUsed;
    }

    /// <summary>The seam band of a mesh in its own space, or null (none, or none made yet this frame).</summary>
    public Vector3[]? Of(PMesh mesh, GpuMeshes uploads, int frame)
    {
        if (!_seams.TryGetValue(mesh.Id, out var band) || band.Version != mesh.Version)
        {
            _seams.Remove(mesh.Id);
            if (!uploads.TakeUpload()) return null;
            band = new SeamBand { Vertices = Build(MeshOutline.Of(mesh)), Version = mesh.Version };
            _seams[mesh.Id] = band;
        }
        band.LastUsed = frame;
        return band.Vertices.Length > 0 ? band.Vertices : null;
    }

    internal static Vector3[] Build(MeshOutline outline)
    {
        var verts = new List<Vector3>();
        var lift = new Vector3(0, 0, 0.004f);
        foreach (var e in outline.Edges)
        {
            var inward = new Vector3(e.Inward, 0);
            var a0 = e.A + lift;
            var b0 = e.B + lift;
            var a1 = a0 + inward * SeamWidth;
            var b1 = b0 + inward * SeamWidth;
            verts.AddRange(new[] { a0, b0, b1, a0, b1, a1 });
        }
        return verts.ToArray();
    }

    public void FreeUnused(int frame)
    {
        if (frame % 30 != 0) return;
        foreach (var (id, seam) in _seams.ToArray())
            if (frame - seam.LastUsed >= WorldRenderer.FramesBeforeFree) _seams.Remove(id);
    }

    public void Clear() => _seams.Clear();
}
