using System.Numerics;
using Raylib_cs;
using Zonkle.Platform;
using PMesh = Zonkle.Platform.Mesh;
using PMaterial = Zonkle.Platform.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Zonkle.Desktop;

/// <summary>
/// Draws every active mesh renderer through each active camera, lit by the scene's light, with a
/// soft drop shadow behind opaque pieces, then particles and trails. Meshes are uploaded once per
/// version and freed when nothing has drawn them for a while.
/// </summary>
internal sealed unsafe class WorldRenderer : IDisposable
{
    private const int FramesBeforeFree = 90;
    private static readonly Vector3 DefaultLightDirection = Vector3.Normalize(new Vector3(-0.3f, -0.5f, -0.8f));

    private readonly TextureCache _textures;
    private readonly Dictionary<int, GpuMesh> _meshes = new();
    private readonly HashSet<int> _badMeshes = new();
    private readonly List<(MeshRenderer Renderer, Matrix4x4 World, float Depth)> _opaque = new();
    private readonly List<(MeshRenderer Renderer, Matrix4x4 World, float Depth)> _transparent = new();
    private readonly Effects _effects;
    private readonly Shader _shader;
    private Raylib_cs.Material _material;
    private readonly bool _ready;
    private int _frame;

    private readonly int _locStyle, _locColor1, _locColor2, _locColor3, _locTint, _locParams, _locEffects,
        _locBoundsMin, _locBoundsMax, _locLightDir, _locLightColor, _locCameraPos;

    public WorldRenderer(TextureCache textures)
    {
        _textures = textures;
        _effects = new Effects();
        _shader = Raylib.LoadShaderFromMemory(Shaders.Vertex, Shaders.Fragment);
        _ready = Raylib.IsShaderValid(_shader);
        if (!_ready)
        {
            Log.Warning("The world shader did not compile; the 3D world is not drawn");
            return;
        }
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        _locStyle = Raylib.GetShaderLocation(_shader, "uStyle");
        _locColor1 = Raylib.GetShaderLocation(_shader, "uColor1");
        _locColor2 = Raylib.GetShaderLocation(_shader, "uColor2");
        _locColor3 = Raylib.GetShaderLocation(_shader, "uColor3");
        _locTint = Raylib.GetShaderLocation(_shader, "uTint");
        _locParams = Raylib.GetShaderLocation(_shader, "uParams");
        _locEffects = Raylib.GetShaderLocation(_shader, "uEffects");
        _locBoundsMin = Raylib.GetShaderLocation(_shader, "uBoundsMin");
        _locBoundsMax = Raylib.GetShaderLocation(_shader, "uBoundsMax");
        _locLightDir = Raylib.GetShaderLocation(_shader, "uLightDir");
        _locLightColor = Raylib.GetShaderLocation(_shader, "uLightColor");
        _locCameraPos = Raylib.GetShaderLocation(_shader, "uCameraPos");
    }

    /// <summary>Number of meshes living on the GPU (for the frame summary).</summary>
    public int UploadedMeshes => _meshes.Count;

    /// <summary>New meshes sent to the GPU per frame: a fresh board arrives over a few frames instead of one long one.</summary>
    public const int UploadsPerFrame = 32;

    private int _uploadsThisFrame;

    /// <summary>Mesh draws of the last frame, and meshes left for a later frame by the upload cap.</summary>
    public int MeshDraws { get; private set; }
    public int PendingUploads { get; private set; }

    public void Draw(float gameDelta)
    {
        _frame++;
        _uploadsThisFrame = 0;
        MeshDraws = 0;
        PendingUploads = 0;
        var cameras = SceneManager.AllNodes()
            .Where(n => n.ActiveInHierarchy)
            .Select(n => n.GetComponent<Camera>())
            .Where(c => c != null && c.IsActiveAndEnabled)
            .OrderByDescending(c => c!.IsMain ? 0 : 1)
            .ToList();
        _effects.Simulate(gameDelta);
        if (_ready)
        {
            foreach (var camera in cameras) DrawThrough(camera!);
        }
        FreeUnused();
        _textures.EndFrame();
    }

    private void DrawThrough(Camera camera)
    {
        var view = camera.View;
        var projection = camera.Projection;
        var cameraPos = camera.Node.Position;

        Collect(view);

        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelview = Rlgl.GetMatrixModelview();
        SetViewport();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableBackfaceCulling();

        var light = FindLight();
        var lightDir = light != null ? Vector3.Normalize(light.Direction) : DefaultLightDirection;
        var lightColor = light != null
            ? new Vector4(light.Color.R * light.Intensity, light.Color.G * light.Intensity, light.Color.B * light.Intensity, light.Ambient)
            : new Vector4(1, 1, 1, 0.35f);
        SetVec3(_locLightDir, lightDir);
        SetVec4(_locLightColor, lightColor);
        SetVec3(_locCameraPos, cameraPos);

        foreach (var (r, world, _) in _opaque) DrawRenderer(r, world, shadow: false);
        foreach (var (r, world, _) in _opaque)
            if (r.SeamColor is { } seam) DrawSeams(r, world, seam);

        // drop shadows sit just behind the pieces, offset away from the light: visible in the gaps
        Rlgl.DisableDepthMask();
        var offset = new Vector3(lightDir.X, lightDir.Y, 0);
        offset = offset.LengthSquared() > 1e-4f ? Vector3.Normalize(offset) * 0.16f : new Vector3(0.1f, -0.12f, 0);
        offset.Z = -0.35f;
        var shift = Matrix4x4.CreateTranslation(offset);
        foreach (var (r, world, _) in _opaque)
            if (r.CastShadows && Shaders.StyleOf(r.Material!.Shader) != Shaders.Environment)
                DrawRenderer(r, world * shift, shadow: true);
        Rlgl.EnableDepthMask();

        _transparent.Sort((a, b) => a.Depth.CompareTo(b.Depth)); // farthest (most negative view z) first
        Rlgl.DisableDepthMask();
        foreach (var (r, world, _) in _transparent) DrawRenderer(r, world, shadow: false);

        _effects.Draw(view, cameraPos);

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelview);
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    private static void SetViewport()
    {
        // the canvas area of the window, in framebuffer pixels with a bottom-left origin
        var v = UiSystem.Viewport;
        var sx = Raylib.GetRenderWidth() / (float)Math.Max(1, Raylib.GetScreenWidth());
        var sy = Raylib.GetRenderHeight() / (float)Math.Max(1, Raylib.GetScreenHeight());
        var x = (int)MathF.Round(v.X * sx);
        var w = (int)MathF.Round(v.Width * sx);
        var h = (int)MathF.Round(v.Height * sy);
        var yTop = (int)MathF.Round(v.Y * sy);
        Rlgl.Viewport(x, Raylib.GetRenderHeight() - yTop - h, w, h);
    }

    private static Light? FindLight()
    {
        foreach (var n in SceneManager.AllNodes())
        {
            if (!n.ActiveInHierarchy) continue;
            var l = n.GetComponent<Light>();
            if (l != null && l.IsActiveAndEnabled) return l;
        }
        return null;
    }

    private void Collect(Matrix4x4 view)
    {
        _opaque.Clear();
        _transparent.Clear();
        foreach (var n in SceneManager.AllNodes())
        {
            if (!n.ActiveInHierarchy) continue;
            foreach (var c in n.Components)
            {
                if (c is not MeshRenderer { Mesh: { } mesh, Material: { } material } r || !r.IsActiveAndEnabled) continue;
                if (mesh.Vertices.Length == 0 || mesh.Indices.Length < 3) continue;
                if (r.Tint.A <= 0.002f || material.Color.A * r.Tint.A <= 0.002f) continue;
                var world = n.WorldMatrix;
                var centre = Vector3.Transform(Vector3.Transform(mesh.BoundsCenter, world), view);
                var entry = (r, world, centre.Z);
                if (material.Transparent || material.Color.A < 0.999f || r.Tint.A < 0.999f) _transparent.Add(entry);
                else _opaque.Add(entry);
            }
        }
    }

    private void DrawRenderer(MeshRenderer r, Matrix4x4 world, bool shadow)
    {
        var gpu = Upload(r.Mesh!);
        if (gpu == null) return;
        var m = r.Material!;
        var style = shadow ? Shaders.Shadow : Shaders.StyleOf(m.Shader);
        var texture = default(Texture2D?);
        if (style == Shaders.Textured)
        {
            texture = m.MainTexture != null ? _textures.FromTexture(m.MainTexture) : null;
            if (texture == null) style = Shaders.Classic; // a figure material that holds only its colour
        }
        SetInt(_locStyle, style);
        var color1 = m.Color;
        var color2 = m.Colors.TryGetValue("color2", out var c2) ? c2 : Darker(color1);
        var color3 = m.Colors.TryGetValue("color3", out var c3) ? c3 : color2;
        SetVec4(_locColor1, shadow ? new Vector4(0, 0, 0, 0.26f) : color1.ToVector4());
        SetVec4(_locColor2, color2.ToVector4());
        SetVec4(_locColor3, color3.ToVector4());
        if (style == Shaders.Environment)
        {
            SetVec4(_locColor1, m.GetColor("top", m.Color).ToVector4());
            SetVec4(_locColor2, m.GetColor("bottom", m.Color).ToVector4());
            SetVec4(_locColor3, m.GetColor("patternColor", Platform.Color.Clear).ToVector4());
        }
        SetVec4(_locTint, r.Tint.ToVector4());
        SetVec4(_locParams, new Vector4(m.GetFloat("scale", 1), m.GetFloat("speed", 1), m.GetFloat("gloss", 0.5f), (float)GameTime.Time));
        SetVec4(_locEffects, new Vector4(m.GetFloat("_silhouetteValue"), m.GetFloat("_goldValue"), m.GetFloat("_metallic"), m.GetFloat("pattern")));
        SetVec3(_locBoundsMin, r.Mesh!.BoundsMin);
        SetVec3(_locBoundsMax, r.Mesh.BoundsMax);

        var map = &_material.Maps[(int)MaterialMapIndex.Albedo];
        var previous = map->Texture;
        if (texture is { } t) map->Texture = t;
        Raylib.DrawMesh(gpu.Value, _material, Matrix4x4.Transpose(world));
        MeshDraws++;
        map->Texture = previous;
    }

    /// <summary>Seam width on each side of a shared edge, in model units (about 1.3 px at 540 × 960).</summary>
    public const float SeamWidth = 0.017f;

    private readonly Dictionary<int, (RlMesh Mesh, int Version, int LastUsed)> _seams = new();

    private void DrawSeams(MeshRenderer r, Matrix4x4 world, Platform.Color color)
    {
        var mesh = r.Mesh!;
        if (!_seams.TryGetValue(mesh.Id, out var seam) || seam.Version != mesh.Version)
        {
            if (_seams.TryGetValue(mesh.Id, out var stale)) Raylib.UnloadMesh(stale.Mesh);
            _seams.Remove(mesh.Id);
            if (_uploadsThisFrame >= UploadsPerFrame) return;
            _uploadsThisFrame++;
            var built = BuildSeams(mesh);
            if (built == null) return;
            seam = (built.Value, mesh.Version, _frame);
        }
        _seams[mesh.Id] = seam with { LastUsed = _frame };
        SetInt(_locStyle, Shaders.Seam);
        SetVec4(_locColor1, color.ToVector4());
        SetVec4(_locTint, r.Tint.ToVector4());
        Raylib.DrawMesh(seam.Mesh, _material, Matrix4x4.Transpose(world));
        MeshDraws++;
    }

    /// <summary>A band just inside the outline of the front faces (the faces turned to +Z), lifted a hair above them.</summary>
    private static RlMesh? BuildSeams(PMesh mesh)
    {
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        var edges = new Dictionary<(Vector2, Vector2), (int Count, Vector3 A, Vector3 B, Vector3 Third)>();
        static Vector2 Key(Vector3 p) => new(MathF.Round(p.X * 4096) / 4096, MathF.Round(p.Y * 4096) / 4096);
        for (var i = 0; i + 2 < idx.Length; i += 3)
        {
            var a = v[idx[i]];
            var b = v[idx[i + 1]];
            var c = v[idx[i + 2]];
            var n = Vector3.Cross(b - a, c - a);
            if (n.LengthSquared() < 1e-12f || Vector3.Normalize(n).Z < 0.7f) continue;
            foreach (var (p, q, o) in new[] { (a, b, c), (b, c, a), (c, a, b) })
            {
                var kp = Key(p);
                var kq = Key(q);
                var key = kp.X < kq.X || (kp.X == kq.X && kp.Y < kq.Y) ? (kp, kq) : (kq, kp);
                edges[key] = edges.TryGetValue(key, out var e) ? e with { Count = e.Count + 1 } : (1, p, q, o);
            }
        }
        var verts = new List<Vector3>();
        foreach (var e in edges.Values)
        {
            if (e.Count != 1) continue;
            var dir = e.B - e.A;
            dir.Z = 0;
            if (dir.LengthSquared() < 1e-10f) continue;
            var inward = Vector3.Normalize(new Vector3(-dir.Y, dir.X, 0));
            if (Vector3.Dot(inward, e.Third - e.A) < 0) inward = -inward;
            var lift = new Vector3(0, 0, 0.004f);
            var a0 = e.A + lift;
            var b0 = e.B + lift;
            var a1 = a0 + inward * SeamWidth;
            var b1 = b0 + inward * SeamWidth;
            verts.AddRange(new[] { a0, b0, b1, a0, b1, a1 });
        }
        if (verts.Count == 0 || verts.Count > ushort.MaxValue) return null;
        var m = new RlMesh(verts.Count, verts.Count / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        verts.ToArray().AsSpan().CopyTo(m.VerticesAs<Vector3>());
        m.NormalsAs<Vector3>().Fill(Vector3.UnitZ);
        m.TexCoordsAs<Vector2>().Clear();
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    private static Platform.Color Darker(Platform.Color c) => new(c.R * 0.7f, c.G * 0.7f, c.B * 0.7f, c.A);

    private RlMesh? Upload(PMesh mesh)
    {
        if (_meshes.TryGetValue(mesh.Id, out var known))
        {
            if (known.Version == mesh.Version)
            {
                known.LastUsed = _frame;
                return known.Mesh;
            }
            Raylib.UnloadMesh(known.Mesh);
            _meshes.Remove(mesh.Id);
        }
        if (_badMeshes.Contains(mesh.Id)) return null;
        // pieces of a new board build up from nothing, so a piece drawn a frame or two late is never seen
        if (_uploadsThisFrame >= UploadsPerFrame)
        {
            PendingUploads++;
            return null;
        }
        _uploadsThisFrame++;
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
        _meshes[mesh.Id] = new GpuMesh { Mesh = m, Version = mesh.Version, LastUsed = _frame };
        return m;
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

    private void FreeUnused()
    {
        if (_frame % 30 != 0) return;
        foreach (var (id, seam) in _seams.ToArray())
        {
            if (_frame - seam.LastUsed < FramesBeforeFree) continue;
            Raylib.UnloadMesh(seam.Mesh);
            _seams.Remove(id);
        }
        foreach (var (id, gpu) in _meshes.ToArray())
        {
            if (_frame - gpu.LastUsed < FramesBeforeFree) continue;
            Raylib.UnloadMesh(gpu.Mesh);
            _meshes.Remove(id);
        }
    }

    private void SetInt(int loc, int value)
    {
        if (loc >= 0) Raylib.SetShaderValue(_shader, loc, value, ShaderUniformDataType.Int);
    }

    private void SetVec3(int loc, Vector3 value)
    {
        if (loc >= 0) Raylib.SetShaderValue(_shader, loc, value, ShaderUniformDataType.Vec3);
    }

    private void SetVec4(int loc, Vector4 value)
    {
        if (loc >= 0) Raylib.SetShaderValue(_shader, loc, value, ShaderUniformDataType.Vec4);
    }

    public void Dispose()
    {
        foreach (var gpu in _meshes.Values) Raylib.UnloadMesh(gpu.Mesh);
        _meshes.Clear();
        foreach (var seam in _seams.Values) Raylib.UnloadMesh(seam.Mesh);
        _seams.Clear();
        _effects.Dispose();
        if (_ready)
        {
            // the material owns the shader; its map holds only the default texture
            Raylib.UnloadMaterial(_material);
        }
    }

    private sealed class GpuMesh
    {
        public RlMesh Mesh;
        public int Version;
        public int LastUsed;
    }
}
