using System.Numerics;
using Raylib_cs;
using Zonkle.Platform;
using PMesh = Zonkle.Platform.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Zonkle.Desktop;

/// <summary>A mesh as it lives on the GPU, with the version of the game's mesh it was made from.</summary>
internal sealed class GpuMesh
{
    public RlMesh Mesh;
    public int Version;
    public int LastUsed;
    public bool Closed;
}

/// <summary>
/// The world's meshes on the GPU: uploaded once per version, at most a set number of new ones a
/// frame (the seam bands share the allowance), and freed when nothing has drawn them for a while.
/// </summary>
internal sealed class GpuMeshes : IDisposable
{
    private readonly Dictionary<int, GpuMesh> _meshes = new();
    private readonly HashSet<int> _badMeshes = new();
    private int _frame, _uploadsThisFrame, _uploadLimit = WorldRenderer.UploadsPerFrame;
    // one set of working tables for every upload's closed-shell check: a new board leaves no garbage for it
    private readonly MeshClosure.Scratch _closure = new();

    public int Count => _meshes.Count;

    /// <summary>Meshes left for a later frame by the upload cap in this frame.</summary>
    public int PendingUploads { get; private set; }

    public void BeginFrame(int frame, int uploadLimit)
    {
        _frame = frame;
        _uploadsThisFrame = 0;
        _uploadLimit = uploadLimit;
        PendingUploads = 0;
    }

    public void SkipFrame() => PendingUploads = 0;

    /// <summary>Takes one upload of this frame's allowance; false when it is used up.</summary>
    public bool TakeUpload()
    {
        if (_uploadsThisFrame >= _uploadLimit) return false;
        _uploadsThisFrame++;
        return true;
    }

    /// <summary>The mesh on the GPU as it is now, if it was uploaded already.</summary>
    public bool TryGetCurrent(PMesh mesh, out GpuMesh gpu) =>
        _meshes.TryGetValue(mesh.Id, out gpu!) && gpu.Version == mesh.Version;

    public GpuMesh? Upload(PMesh mesh)
    {
        if (_meshes.TryGetValue(mesh.Id, out var known))
        {
            if (known.Version == mesh.Version)
            {
                known.LastUsed = _frame;
                return known;
            }
            Raylib.UnloadMesh(known.Mesh);
            _meshes.Remove(mesh.Id);
        }
        if (_badMeshes.Contains(mesh.Id)) return null;
        // pieces of a new board build up from nothing, so a piece drawn a frame or two late is never seen
        if (!TakeUpload())
        {
            PendingUploads++;
            return null;
        }
        var vc = mesh.Vertices.Length;
        var ic = mesh.Indices.Length - mesh.Indices.Length % 3;
        foreach (var i in mesh.Indices)
        {
            if (i < vc) continue;
            Log.Warning("Mesh '" + mesh.Name + "' has an index past its vertices; it is not drawn");
            _badMeshes.Add(mesh.Id);
            return null;
        }
        var m = new RlMesh(vc, ic / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocIndices();
        mesh.Vertices.AsSpan().CopyTo(m.VerticesAs<Vector3>());
        var normals = m.NormalsAs<Vector3>();
        if (mesh.Normals.Length == vc) mesh.Normals.AsSpan().CopyTo(normals);
        else ComputeNormals(mesh, normals);
        var uvs = m.TexCoordsAs<Vector2>();
        if (mesh.UVs.Length == vc) mesh.UVs.AsSpan().CopyTo(uvs);
        else uvs.Clear();
        mesh.Indices.AsSpan(0, ic).CopyTo(m.IndicesAs<ushort>());
        Raylib.UploadMesh(ref m, false);
        var gpu = new GpuMesh { Mesh = m, Version = mesh.Version, LastUsed = _frame, Closed = MeshClosure.IsClosed(mesh, _closure) };
        _meshes[mesh.Id] = gpu;
        return gpu;
    }

    private static void ComputeNormals(PMesh mesh, Span<Vector3> normals)
    {
        normals.Clear();
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        for (var i = 0; i + 2 < idx.Length; i += 3)
        {
            var n = Vector3.Cross(v[idx[i + 1]] - v[idx[i]], v[idx[i + 2]] - v[idx[i]]);
            normals[idx[i]] += n;
            normals[idx[i + 1]] += n;
            normals[idx[i + 2]] += n;
        }
        for (var i = 0; i < normals.Length; i++)
            normals[i] = normals[i].LengthSquared() > 1e-12f ? Vector3.Normalize(normals[i]) : Vector3.UnitZ;
    }

    public void FreeUnused()
    {
        if (_frame % 30 != 0) return;
        foreach (var (id, gpu) in _meshes.ToArray())
        {
            if (_frame - gpu.LastUsed < WorldRenderer.FramesBeforeFree) continue;
            Raylib.UnloadMesh(gpu.Mesh);
            _meshes.Remove(id);
        }
    }

    public void Dispose()
    {
        foreach (var gpu in _meshes.Values) Raylib.UnloadMesh(gpu.Mesh);
        _meshes.Clear();
    }
}
