using System.Numerics;
using Raylib_cs;
using Zonkle.Platform;
using PMesh = Zonkle.Platform.Mesh;

namespace Zonkle.Desktop;

// seams and drop shadows: flat colours, each board's worth gathered into one batch; what has
// stood still for a while is kept on the GPU and drawn again, what moves is sent anew
internal sealed unsafe partial class WorldRenderer
{
    private void DrawSeams(in FrameUniforms frame)
    {
        End();
        _seamsNow.Clear();
        _batch.Begin(frame.ViewProjection);
        var solid = true;
        foreach (var e in _opaque)
        {
            if (e.Renderer.SeamColor is not { } seam || _seams.Of(e.Renderer.Mesh!, _meshes, _frame) is not { } band) continue;
            var color = FlatBatch.Pack(new Vector4(seam.R, seam.G, seam.B, seam.A * e.Renderer.Tint.A));
            solid &= color >> 24 == 255;
            if (IsStill(e.Renderer)) _seamsNow.Add(new Seam(band, e.World, color));
            else _batch.AddTriangles(band, e.World, color);
        }
        Rlgl.DisableBackfaceCulling(); // the bands are wound either way
        // solid seams replace what lies under them: blending would only read it back
        if (solid) Rlgl.DisableColorBlend();
        _batch.Flush();
        if (_batch.HasKept(SeamSlot) && _seamsNow.SequenceEqual(_seamsKept)) _batch.DrawKept(SeamSlot, frame.ViewProjection);
        else
        {
            _batch.BeginKept(frame.ViewProjection);
            foreach (var item in _seamsNow) _batch.AddTriangles(item.Band, item.World, item.Color);
            var kept = _batch.FlushKept(SeamSlot);
            (_seamsKept, _seamsNow) = (_seamsNow, _seamsKept);
            if (!kept) _seamsKept.Clear();
        }
        Rlgl.EnableColorBlend();
    }

    private void DrawShadows(in FrameUniforms frame)
    {
        var lightDir = frame.LightDir;
        // drop shadows sit just behind the pieces, offset away from the light: visible in the gaps
        Rlgl.DisableDepthMask();
        var shift = ShadowShift(lightDir);
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
        _cull = CullBack;
        _shadowsNow.Clear();
        _batch.Begin(frame.ViewProjection);
        foreach (var e in _opaque)
        {
            if (!e.Renderer.CastShadows || e.Style == Shaders.Environment) continue;
            var mesh = e.Renderer.Mesh!;
            if (!_meshes.TryGetCurrent(mesh, out var gpu)) continue; // its piece is not drawn yet
            var shadow = new Shadow(mesh, mesh.Version, e.World * shift, FlatBatch.Pack(ShadowColor with { W = ShadowColor.W * e.Renderer.Tint.A }),
                gpu.Closed, gpu.Mesh.TriangleCount * 3);
            if (IsStill(e.Renderer)) _shadowsNow.Add(shadow);
            else AddShadow(shadow);
        }
        _batch.Flush();
        // the shadows' faces are chosen by the camera: a kept run holds while it stays where it was
        if (_batch.HasKept(ShadowSlot) && frame.ViewProjection == _shadowsViewProjection && _shadowsNow.SequenceEqual(_shadowsKept))
            _batch.DrawKept(ShadowSlot, frame.ViewProjection);
        else
        {
            _batch.BeginKept(frame.ViewProjection);
            foreach (var item in _shadowsNow) AddShadow(item);
            var kept = _batch.FlushKept(ShadowSlot);
            (_shadowsKept, _shadowsNow) = (_shadowsNow, _shadowsKept);
            _shadowsViewProjection = frame.ViewProjection;
            if (!kept) _shadowsKept.Clear();
        }
    }

    private static Matrix4x4 ShadowShift(Vector3 lightDir)
    {
        var offset = new Vector3(lightDir.X, lightDir.Y, 0);
        offset = offset.LengthSquared() > 1e-4f ? Vector3.Normalize(offset) * 0.16f : new Vector3(0.1f, -0.12f, 0);
        offset.Z = -0.35f;
        return Matrix4x4.CreateTranslation(offset);
    }

    private const int SeamSlot = 0, ShadowSlot = 1;
    // a renderer whose place has not changed for this many frames goes into the kept runs
    private const int StillFrames = 30;

    // the seams and shadows in the kept runs, and this frame's
    private List<Seam> _seamsKept = new(), _seamsNow = new();
    private List<Shadow> _shadowsKept = new(), _shadowsNow = new();
    private Matrix4x4 _shadowsViewProjection;
    // where each renderer was, and since which frame
    private Dictionary<MeshRenderer, (Matrix4x4 World, int Since)> _places = new(), _placesNext = new();

    private readonly record struct Seam(Vector3[] Band, Matrix4x4 World, uint Color);

    private readonly record struct Shadow(PMesh Mesh, int Version, Matrix4x4 World, uint Color, bool Closed, int IndexCount);

    // a closed mesh shows only its outer faces; an open one both sides of each face
    private void AddShadow(in Shadow s) =>
        _batch.AddMesh(s.Mesh.Vertices, s.Mesh.Indices.AsSpan(0, s.IndexCount), s.World, s.Color, bothSides: !s.Closed);

    private bool IsStill(MeshRenderer r) => _places.TryGetValue(r, out var p) && _frame - p.Since >= StillFrames;

    /// <summary>Notes where the opaque renderers are this frame, and since when they have been there.</summary>
    private void NotePlaces()
    {
        _placesNext.Clear();
        foreach (var e in _opaque)
        {
            var since = _places.TryGetValue(e.Renderer, out var p) && p.World == e.World ? p.Since : _frame;
            _placesNext[e.Renderer] = (e.World, since);
        }
        (_places, _placesNext) = (_placesNext, _places);
    }
}
