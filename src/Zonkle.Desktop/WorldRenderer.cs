using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Zonkle.Platform;
using PMesh = Zonkle.Platform.Mesh;
using PMaterial = Zonkle.Platform.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Zonkle.Desktop;

/// <summary>
/// Draws every active mesh renderer through each active camera, lit by the scene's light, with a
/// soft drop shadow behind opaque pieces, then particles and trails. The backdrop is one pass over
/// the whole window; pieces are drawn grouped by program and material, closed meshes with their
/// back faces culled, opaque ones without blending; seams and shadows are flat batches of the whole
/// board. Meshes are uploaded once per version and freed when nothing has drawn them for a while.
/// </summary>
internal sealed unsafe partial class WorldRenderer : IDisposable
{
    private const int FramesBeforeFree = 90;
    private static readonly Vector3 DefaultLightDirection = Vector3.Normalize(new Vector3(-0.3f, -0.5f, -0.8f));
    // one layer as dark as the two (front and back) that were drawn when nothing was culled
    private static readonly Vector4 ShadowColor = new(0.08f, 0.04f, 0.16f, 0.45f);

    private readonly TextureCache _textures;
    private readonly Dictionary<int, GpuMesh> _meshes = new();
    private readonly HashSet<int> _badMeshes = new();
    private readonly List<Entry> _opaque = new();
    private readonly List<Entry> _transparent = new();
    private readonly List<Entry> _backdrops = new();
    private readonly Effects _effects;
    private readonly FlatBatch _batch = new();
    private readonly Program?[] _lit = new Program?[Shaders.Textured + 1];
    private readonly Program? _environment;
    private readonly Program? _environmentMesh;
    private RlMesh _screenQuad;
    private readonly bool _ready;
    private int _frame, _pass;

    private readonly record struct Entry(MeshRenderer Renderer, Matrix4x4 World, float Depth, int Style, int Program);

    public WorldRenderer(TextureCache textures)
    {
        _textures = textures;
        _effects = new Effects();
        _environment = Program.Load("backdrop", Shaders.ScreenVertex, Shaders.EnvironmentFragment);
        _environmentMesh = Program.Load("backdrop mesh", Shaders.Vertex, Shaders.EnvironmentFragment);
        _ready = _environment != null && _environmentMesh != null && LitProgram(Shaders.Classic) != null;
        if (!_batch.Ready) Log.Warning("The flat batch program did not compile; seams and shadows are not drawn");
        if (!_ready)
        {
            Log.Warning("The world shaders did not compile; the 3D world is not drawn");
            return;
        }
        _screenQuad = new RlMesh(4, 2);
        _screenQuad.AllocVertices();
        _screenQuad.AllocIndices();
        new[] { new Vector3(-1, -1, 0), new Vector3(1, -1, 0), new Vector3(1, 1, 0), new Vector3(-1, 1, 0) }.AsSpan().CopyTo(_screenQuad.VerticesAs<Vector3>());
        new ushort[] { 0, 1, 2, 0, 2, 3 }.AsSpan().CopyTo(_screenQuad.IndicesAs<ushort>());
        Raylib.UploadMesh(ref _screenQuad, false);
    }

    /// <summary>The lit program of a surface style, compiled on first use; a style that does not compile is drawn classic.</summary>
    private Program? LitProgram(int style)
    {
        if (_lit[style] is { } known) return known;
        var p = Program.Load("style " + style, Shaders.Vertex, Shaders.LitFragment(style));
        if (p == null && style != Shaders.Classic) p = LitProgram(Shaders.Classic);
        _lit[style] = p;
        return p;
    }

    // programs are made ready while no world is on screen (the splash), as many as fit in a few
    // milliseconds per frame: a style first met on a board would otherwise cost its compile and the
    // rasteriser's code generation in that board's frame. With a cold shader cache one compile can
    // take a few hundred milliseconds; what the splash leaves over is compiled at first use.
    private int _warmUpNext = -1;
    private bool _worldSeen;
    private const double WarmUpBudgetMs = 8;

    private void WarmUp()
    {
        if (_worldSeen) return;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (_warmUpNext <= Shaders.Textured && clock.Elapsed.TotalMilliseconds < WarmUpBudgetMs)
        {
            if (_warmUpNext < 0) _batch.WarmUp();
            else if (LitProgram(_warmUpNext) is { } p) WarmUp(p);
            _warmUpNext++;
        }
    }

    private void WarmUp(Program p)
    {
        // a speck at the canvas centre, in each state the program is drawn in; the backdrop or the splash covers it
        var tiny = new FrameUniforms(Matrix4x4.CreateScale(0.0005f), DefaultLightDirection, Vector4.One, Vector3.UnitZ);
        var speck = new GpuMesh { Mesh = _screenQuad };
        Rlgl.EnableDepthTest();
        foreach (var blended in new[] { false, true })
        {
            if (blended) Rlgl.EnableColorBlend();
            else Rlgl.DisableColorBlend();
            foreach (var depthWrites in new[] { true, false })
            {
                if (depthWrites) Rlgl.EnableDepthMask();
                else Rlgl.DisableDepthMask();
                Begin(p, tiny);
                DrawMesh(p, speck, Matrix4x4.Identity, tiny);
                MeshDraws--;
                End();
            }
        }
        Rlgl.EnableColorBlend();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
    }

    /// <summary>Number of meshes living on the GPU (for the frame summary).</summary>
    public int UploadedMeshes => _meshes.Count;

    /// <summary>New meshes sent to the GPU per frame: a fresh board arrives over a few frames instead of one long one.</summary>
    public const int UploadsPerFrame = 32;

    /// <summary>Uploads in the frame that also loaded a new scene, which is the longest of a level change.</summary>
    public const int UploadsInLoadFrame = 8;

    private int _uploadsThisFrame, _uploadLimit = UploadsPerFrame;
    private bool _boardShown;
    private object? _scene;

    /// <summary>Mesh draws of the last frame, and meshes left for a later frame by the upload cap.</summary>
    public int MeshDraws { get; private set; }
    public int PendingUploads { get; private set; }

    // what the scene holds this frame, gathered in one walk over the active nodes
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<ParticleEffect> _particles = new();
    private readonly List<Trail> _trails = new();
    private Light? _light;
    private bool _coversWindow;

    /// <summary>Gathers the frame's renderers, cameras, light and effects; the scene does not change while a frame is drawn.</summary>
    public void Prepare()
    {
        _renderers.Clear();
        _cameras.Clear();
        _particles.Clear();
        _trails.Clear();
        _light = null;
        _coversWindow = false;
        foreach (var n in SceneManager.ActiveNodes())
        {
            bool cameraSeen = false, lightSeen = false, trailSeen = false;
            foreach (var c in n.Components)
            {
                if (c.IsDestroyed) continue;
                switch (c)
                {
                    case MeshRenderer r:
                        if (r.IsActiveAndEnabled) _renderers.Add(r);
                        break;
                    case Camera cam:
                        // a node's first camera is the one it has
                        if (!cameraSeen && cam.IsActiveAndEnabled) _cameras.Add(cam);
                        cameraSeen = true;
                        break;
                    case Light l:
                        if (!lightSeen && _light == null && l.IsActiveAndEnabled) _light = l;
                        lightSeen = true;
                        break;
                    case ParticleEffect fx:
                        if (fx.IsActiveAndEnabled) _particles.Add(fx);
                        break;
                    case Trail t:
                        if (!trailSeen && t.IsActiveAndEnabled) _trails.Add(t);
                        trailSeen = true;
                        break;
                }
            }
        }
        // the main camera is drawn last, over any other
        if (_cameras.Count > 1)
        {
            var ordered = _cameras.Where(c => !c.IsMain).Concat(_cameras.Where(c => c.IsMain)).ToList();
            _cameras.Clear();
            _cameras.AddRange(ordered);
        }
        if (!_ready || _cameras.Count == 0) return;
        foreach (var r in _renderers)
        {
            if (r is not { Mesh: { } mesh, Material: { } m }) continue;
            if (Shaders.StyleOf(m.Shader) != Shaders.Environment || !IsFlatBackdrop(mesh)) continue;
            if (mesh.Vertices.Length == 0 || mesh.Indices.Length < 3 || m.Color.A <= 0.002f) continue; // not drawn at all
            if (IsOpaqueBackdrop(r))
            {
                _coversWindow = true;
                break;
            }
        }
    }

    private static bool IsOpaqueBackdrop(MeshRenderer r)
    {
        var m = r.Material!;
        return !m.Transparent && m.GetColor("top", m.Color).A >= 0.999f && m.GetColor("bottom", m.Color).A >= 0.999f && r.Tint.A >= 0.999f;
    }

    /// <summary>A frame whose world is hidden under the interface: nothing is drawn or freed, effects go on.</summary>
    public void Skip(float gameDelta)
    {
        MeshDraws = 0;
        PendingUploads = 0;
        _effects.Simulate(gameDelta, _particles);
    }

    /// <summary>True when an opaque backdrop covers the whole window this frame, so nothing behind it needs drawing.</summary>
    public bool BackdropCoversWindow() => _coversWindow;

    /// <summary>
    /// Draws the world. <paramref name="hidden"/> are window rectangles (top-left origin, screen
    /// units) that opaque interface drawn later covers: they are marked nearest in the depth
    /// buffer first, so the rasteriser rejects the world's fragments there before shading them.
    /// </summary>
    public void Draw(float gameDelta, List<Rectangle>? hidden = null)
    {
        _frame++;
        _uploadsThisFrame = 0;
        // the first board of a run arrives whole: at start-up there is no frame to keep smooth yet
        _uploadLimit = !_boardShown ? int.MaxValue : ReferenceEquals(_scene, SceneManager.Current) ? UploadsPerFrame : UploadsInLoadFrame;
        _scene = SceneManager.Current;
        MeshDraws = 0;
        PendingUploads = 0;
        _batch.BeginFrame();
        _effects.Simulate(gameDelta, _particles);
        if (_ready)
        {
            Rlgl.DrawRenderBatchActive();
            WarmUp();
            _hidden = hidden is { Count: > 0 } && _batch.Ready;
            if (_hidden) MarkHidden(hidden!);
            // every camera draws the whole world: over an opaque backdrop only the last one is seen
            for (var i = _coversWindow ? _cameras.Count - 1 : 0; i < _cameras.Count; i++) DrawThrough(_cameras[i]);
            MeshDraws += _batch.Draws;
            _boardShown |= _opaque.Count > 0 && PendingUploads == 0;
            _hidden = false;
        }
        FreeUnused();
        _textures.EndFrame();
    }

    private void DrawThrough(Camera camera)
    {
        _pass++;
        _cull = CullUnknown; // raylib's own drawing may have changed it
        var view = camera.View;
        var projection = camera.Projection;
        var cameraPos = camera.Node.Position;

        Collect(view);

        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelview = Rlgl.GetMatrixModelview();
        var canvas = CanvasViewport();

        var light = _light;
        var lightDir = light != null ? Vector3.Normalize(light.Direction) : DefaultLightDirection;
        var lightColor = light != null
            ? new Vector4(light.Color.R * light.Intensity, light.Color.G * light.Intensity, light.Color.B * light.Intensity, light.Ambient)
            : new Vector4(1, 1, 1, 0.35f);
        var frame = new FrameUniforms(view * projection, lightDir, lightColor, cameraPos);

        // the backdrop first, over the whole window: it fills the letterbox margins too
        if (_backdrops.Count > 0)
        {
            // under covered rectangles it is rejected by their marks; it leaves no depth of its own
            if (_hidden)
            {
                Rlgl.EnableDepthTest();
                Rlgl.DisableDepthMask();
            }
            else Rlgl.DisableDepthTest();
            foreach (var e in _backdrops) DrawBackdrop(e, frame, canvas);
            Rlgl.EnableDepthMask();
        }

        // the world fills the window behind the canvas (see WindowFill)
        var toWindow = WindowFill.CanvasToWindow(canvas.X, canvas.Y, canvas.W, canvas.H, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        frame = frame with { ViewProjection = frame.ViewProjection * toWindow };
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection * toWindow));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();

        // opaque pieces: no blending, grouped by program and material, nearest first within a group
        _opaque.Sort(static (a, b) => a.Program != b.Program ? a.Program.CompareTo(b.Program)
            : a.Renderer.Material != b.Renderer.Material ? RuntimeHelpers.GetHashCode(a.Renderer.Material).CompareTo(RuntimeHelpers.GetHashCode(b.Renderer.Material))
            : b.Depth.CompareTo(a.Depth));
        // a picture may carry its own see-through texels, so textured pieces keep blending
        var blending = true;
        foreach (var e in _opaque)
        {
            var blend = e.Style == Shaders.Textured;
            if (blend != blending)
            {
                if (blend) Rlgl.EnableColorBlend();
                else Rlgl.DisableColorBlend();
                blending = blend;
            }
            DrawEntry(e, frame);
        }
        Rlgl.EnableColorBlend();
        // the pieces are most of what the rasteriser shades: it starts on them while the rest is prepared
        GlFlush.Now();

        // seams, then drop shadows: flat colours, each board's worth gathered into one batch; what
        // has stood still for a while is kept on the GPU and drawn again, what moves is sent anew
        End();
        _seamsNow.Clear();
        _batch.Begin(frame.ViewProjection);
        foreach (var e in _opaque)
        {
            if (e.Renderer.SeamColor is not { } seam || SeamsOf(e.Renderer.Mesh!) is not { } band) continue;
            var color = FlatBatch.Pack(new Vector4(seam.R, seam.G, seam.B, seam.A * e.Renderer.Tint.A));
            if (IsStill(e.Renderer)) _seamsNow.Add(new Seam(band, e.World, color));
            else _batch.AddTriangles(band, e.World, color);
        }
        Rlgl.DisableBackfaceCulling(); // the bands are wound either way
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
        DrawSurfaceMarks(frame);

        // drop shadows sit just behind the pieces, offset away from the light: visible in the gaps
        Rlgl.DisableDepthMask();
        var offset = new Vector3(lightDir.X, lightDir.Y, 0);
        offset = offset.LengthSquared() > 1e-4f ? Vector3.Normalize(offset) * 0.16f : new Vector3(0.1f, -0.12f, 0);
        offset.Z = -0.35f;
        var shift = Matrix4x4.CreateTranslation(offset);
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
        _cull = CullBack;
        _shadowsNow.Clear();
        _batch.Begin(frame.ViewProjection);
        foreach (var e in _opaque)
        {
            if (!e.Renderer.CastShadows || e.Style == Shaders.Environment) continue;
            var mesh = e.Renderer.Mesh!;
            if (!_meshes.TryGetValue(mesh.Id, out var gpu) || gpu.Version != mesh.Version) continue; // its piece is not drawn yet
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

        _transparent.Sort(static (a, b) => a.Depth.CompareTo(b.Depth)); // farthest (most negative view z) first
        foreach (var e in _transparent) DrawEntry(e, frame);
        End();

        Rlgl.DisableBackfaceCulling(); // particles and trails are drawn from either side
        _cull = CullUnknown;
        _effects.Draw(view, cameraPos, _trails);

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelview);
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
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

    private readonly record struct FrameUniforms(Matrix4x4 ViewProjection, Vector3 LightDir, Vector4 LightColor, Vector3 CameraPos);

    private readonly record struct Viewport(int X, int Y, int W, int H);

    /// <summary>The canvas area of the window, in framebuffer pixels with a bottom-left origin.</summary>
    private static Viewport CanvasViewport()
    {
        var v = UiSystem.Viewport;
        var sx = Raylib.GetRenderWidth() / (float)Math.Max(1, Raylib.GetScreenWidth());
        var sy = Raylib.GetRenderHeight() / (float)Math.Max(1, Raylib.GetScreenHeight());
        var x = (int)MathF.Round(v.X * sx);
        var w = (int)MathF.Round(v.Width * sx);
        var h = (int)MathF.Round(v.Height * sy);
        var yTop = (int)MathF.Round(v.Y * sy);
        return new Viewport(x, Raylib.GetRenderHeight() - yTop - h, Math.Max(1, w), Math.Max(1, h));
    }

    private const int BackdropMeshProgram = -2;

    /// <summary>A backdrop drawn as one window pass must be a flat slab facing the camera (the environment box).</summary>
    private static bool IsFlatBackdrop(PMesh mesh)
    {
        var size = mesh.BoundsMax - mesh.BoundsMin;
        return size.Z <= 0.05f * MathF.Min(size.X, size.Y);
    }

    private void Collect(Matrix4x4 view)
    {
        _opaque.Clear();
        _transparent.Clear();
        _backdrops.Clear();
        foreach (var r in _renderers)
        {
            if (r is not { Mesh: { } mesh, Material: { } material }) continue;
            if (mesh.Vertices.Length == 0 || mesh.Indices.Length < 3) continue;
            if (r.Tint.A <= 0.002f || material.Color.A * r.Tint.A <= 0.002f) continue;
            var world = r.Node.WorldMatrix;
            var style = Shaders.StyleOf(material.Shader);
            if (style == Shaders.Textured)
            {
                var pending = false;
                var texture = material.MainTexture != null ? _textures.FromTexture(material.MainTexture, out pending) : null;
                if (pending) continue; // its picture is still being decoded
                if (texture == null) style = Shaders.Classic; // a figure material that holds only its colour
            }
            if (style == Shaders.Unlit) style = Shaders.Classic; // drawn lit, as it always was
            var centre = Vector3.Transform(Vector3.Transform(mesh.BoundsCenter, world), view);
            var program = style == Shaders.Environment ? BackdropMeshProgram : style;
            var entry = new Entry(r, world, centre.Z, style, program);
            if (style == Shaders.Environment && IsFlatBackdrop(mesh)) _backdrops.Add(entry);
            else if (material.Transparent || material.Color.A < 0.999f || r.Tint.A < 0.999f) _transparent.Add(entry);
            else _opaque.Add(entry);
        }
        NotePlaces();
        _backdrops.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
        // each backdrop fills the window: only the nearest opaque one and what lies over it are seen
        for (var i = _backdrops.Count - 1; i > 0; i--)
        {
            if (!IsOpaqueBackdrop(_backdrops[i].Renderer)) continue;
            _backdrops.RemoveRange(0, i);
            break;
        }
        _worldSeen |= _opaque.Count + _transparent.Count + _backdrops.Count > 0;
    }

    // ---- drawing with the programs directly: one bind per program, uniforms only when they change ----

    private Program? _current;
    private object? _currentMaterial;
    private Vector4 _currentTint;

    private Program? ProgramOf(int program) => program switch
    {
        BackdropMeshProgram => _environmentMesh,
        _ => LitProgram(program),
    };

    private void Begin(Program p, in FrameUniforms frame)
    {
        if (_current == p) return;
        _current = p;
        _currentMaterial = null;
        Rlgl.EnableShader(p.Id);
        if (p.Pass != _pass)
        {
            p.Pass = _pass;
            p.Set(p.LightDir, frame.LightDir);
            p.Set(p.LightColor, frame.LightColor);
            p.Set(p.CameraPos, frame.CameraPos);
        }
    }

    private void End()
    {
        if (_current == null) return;
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        _current = null;
        _currentMaterial = null;
    }

    private void DrawEntry(in Entry e, in FrameUniforms frame)
    {
        var r = e.Renderer;
        var gpu = Upload(r.Mesh!);
        if (gpu == null) return;
        var p = ProgramOf(e.Program);
        if (p == null) return;
        Begin(p, frame);
        var m = r.Material!;
        var tint = r.Tint.ToVector4();
        if (!ReferenceEquals(_currentMaterial, m) || _currentTint != tint)
        {
            _currentMaterial = m;
            _currentTint = tint;
            SetMaterial(p, m, e.Style);
            p.Set(p.Tint, tint);
        }
        p.Set(p.BoundsMin, r.Mesh!.BoundsMin);
        p.Set(p.BoundsMax, r.Mesh.BoundsMax);
        DrawMesh(p, gpu, e.World, frame);
    }

    private void SetMaterial(Program p, PMaterial m, int style)
    {
        var color1 = m.Color;
        var color2 = m.Colors.TryGetValue("color2", out var c2) ? c2 : Darker(color1);
        var color3 = m.Colors.TryGetValue("color3", out var c3) ? c3 : color2;
        if (style == Shaders.Environment)
        {
            color1 = m.GetColor("top", m.Color);
            color2 = m.GetColor("bottom", m.Color);
            color3 = m.GetColor("patternColor", Platform.Color.Clear);
        }
        p.Set(p.Color1, color1.ToVector4());
        p.Set(p.Color2, color2.ToVector4());
        p.Set(p.Color3, color3.ToVector4());
        p.Set(p.Params, new Vector4(m.GetFloat("scale", 1), m.GetFloat("speed", 1), m.GetFloat("gloss", 0.5f), (float)GameTime.Time));
        p.Set(p.Effects, new Vector4(m.GetFloat("_silhouetteValue"), m.GetFloat("_goldValue"), m.GetFloat("_metallic"), m.GetFloat("pattern")));
        if (style == Shaders.Textured && m.MainTexture != null && _textures.FromTexture(m.MainTexture) is { } t)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(t.Id);
            p.SetSampler(p.Texture0, 0);
        }
    }

    private const int CullUnknown = -1, CullNone = 0, CullBack = 1, CullFront = 2;
    private int _cull = CullUnknown;

    private void DrawMesh(Program p, GpuMesh gpu, Matrix4x4 world, in FrameUniforms frame)
    {
        if (p.Mvp >= 0) Rlgl.SetUniformMatrix(p.Mvp, Matrix4x4.Transpose(world * frame.ViewProjection));
        if (p.Model >= 0) Rlgl.SetUniformMatrix(p.Model, Matrix4x4.Transpose(world));
        if (p.Normal >= 0 && Matrix4x4.Invert(world, out var inverse)) Rlgl.SetUniformMatrix(p.Normal, inverse);
        // a closed mesh hides its back faces; a mirrored one turns its winding over
        var cull = !gpu.Closed ? CullNone : world.GetDeterminant() < 0 ? CullFront : CullBack;
        if (cull != _cull)
        {
            if (cull == CullNone) Rlgl.DisableBackfaceCulling();
            else
            {
                Rlgl.EnableBackfaceCulling();
                Rlgl.SetCullFace(cull == CullFront ? 0 : 1);
            }
            _cull = cull;
        }
        if (!Rlgl.EnableVertexArray(gpu.Mesh.VaoId)) return;
        if (gpu.Mesh.Indices != null) Rlgl.DrawVertexArrayElements(0, gpu.Mesh.TriangleCount * 3, null);
        else Rlgl.DrawVertexArray(0, gpu.Mesh.VertexCount);
        MeshDraws++;
    }

    private readonly BackdropLook _look = new();
    private bool _hidden;
    private readonly List<Vector3> _marks = new();
    private readonly List<uint> _markColors = new();

    /// <summary>Writes the nearest depth over each covered rectangle, and no colour.</summary>
    private void MarkHidden(List<Rectangle> hidden)
    {
        float w = Math.Max(1, Raylib.GetScreenWidth()), h = Math.Max(1, Raylib.GetScreenHeight());
        _marks.Clear();
        _markColors.Clear();
        foreach (var r in hidden)
        {
            float x0 = r.X / w * 2 - 1, x1 = (r.X + r.Width) / w * 2 - 1, y0 = 1 - r.Y / h * 2, y1 = 1 - (r.Y + r.Height) / h * 2;
            _marks.AddRange([new Vector3(x0, y0, -1), new Vector3(x1, y0, -1), new Vector3(x1, y1, -1), new Vector3(x0, y0, -1), new Vector3(x1, y1, -1), new Vector3(x0, y1, -1)]);
            for (var i = 0; i < 6; i++) _markColors.Add(0);
        }
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Rlgl.DisableBackfaceCulling();
        _cull = CullNone;
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.ColorMask(false, false, false, false);
        _batch.Begin(Matrix4x4.Identity);
        _batch.AddColored(_marks, _markColors, Matrix4x4.Identity);
        _batch.Flush();
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.DisableDepthTest();
    }

    /// <summary>
    /// The backdrop over the whole window: its gradient as coloured bands and its pattern blended
    /// over them, on the part of its face the window sees. Seen from too far or from the side it
    /// is drawn by the backdrop program, a pass over every pixel.
    /// </summary>
    private void DrawBackdrop(in Entry e, in FrameUniforms frame, Viewport canvas)
    {
        var m = e.Renderer.Material!;
        var mesh = e.Renderer.Mesh!;
        var tint = e.Renderer.Tint.ToVector4();
        int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
        Rlgl.Viewport(0, 0, width, height);
        var top = m.GetColor("top", m.Color).ToVector4();
        var bottom = m.GetColor("bottom", m.Color).ToVector4();
        var opaque = !m.Transparent && tint.W >= 0.999f && top.W >= 0.999f && bottom.W >= 0.999f;
        // canvas clip coordinates = window clip coordinates * xy + zw
        var toCanvas = new Vector4(width / (float)canvas.W, height / (float)canvas.H,
            (width - 2f * canvas.X) / canvas.W - 1, (height - 2f * canvas.Y) / canvas.H - 1);
        if (!opaque || !_batch.Ready || !SeenPart(e.World, frame.ViewProjection, toCanvas, mesh.BoundsMax.Z, out var min, out var max)
            || !_look.Build(new BackdropLook.Look(top, bottom, m.GetColor("patternColor", Platform.Color.Clear).ToVector4(),
                (int)MathF.Round(m.GetFloat("pattern")), (float)GameTime.Time, tint, mesh.BoundsMin, mesh.BoundsMax), min, max))
        {
            DrawBackdropPass(e, frame, canvas, width, height);
            return;
        }
        var toWindow = Matrix4x4.Identity;
        toWindow.M11 = 1 / toCanvas.X;
        toWindow.M22 = 1 / toCanvas.Y;
        toWindow.M41 = -toCanvas.Z / toCanvas.X;
        toWindow.M42 = -toCanvas.W / toCanvas.Y;
        Rlgl.DisableBackfaceCulling();
        _cull = CullNone;
        Rlgl.DisableColorBlend();
        _batch.Begin(frame.ViewProjection * toWindow);
        _batch.AddColored(_look.Bands, _look.BandColors, e.World);
        _batch.Flush();
        Rlgl.EnableColorBlend();
        if (_look.Pattern.Count > 0)
        {
            _batch.Begin(frame.ViewProjection * toWindow);
            _batch.AddColored(_look.Pattern, _look.PatternColors, e.World);
            _batch.Flush();
        }
        if (_look.Dots.Count > 0) DrawDots(e.World * frame.ViewProjection * toWindow);
    }

    private Texture2D _dot;

    /// <summary>The soft dots as small squares of one picture: a few hundred quads, each blending only its own pixels.</summary>
    private void DrawDots(Matrix4x4 toClip)
    {
        if (_dot.Id == 0)
        {
            const int size = 32;
            var image = Raylib.GenImageColor(size, size, Raylib_cs.Color.Blank);
            for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var r = new Vector2(x + 0.5f - size / 2f, y + 0.5f - size / 2f).Length() / (size / 2f);
                Raylib.ImageDrawPixel(ref image, x, y, new Raylib_cs.Color(255, 255, 255, (int)MathF.Round(255 * BackdropLook.DotAlpha(r))));
            }
            _dot = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            Raylib.SetTextureFilter(_dot, TextureFilter.Bilinear);
        }
        float w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        var c = _look.DotColor;
        // a few small squares: not worth testing against covered rectangles
        Rlgl.DisableDepthTest();
        Rlgl.SetTexture(_dot.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub((byte)c, (byte)(c >> 8), (byte)(c >> 16), (byte)(c >> 24));
        var dots = _look.Dots;
        ReadOnlySpan<Vector2> uv = [new(0, 1), new(1, 1), new(1, 0), new(0, 0)];
        for (var i = 0; i + 3 < dots.Count; i += 4)
        {
            // the window's 2D drawing runs from the top left; the quads wind as raylib's own
            for (var k = 3; k >= 0; k--)
            {
                var p = Vector4.Transform(new Vector4(dots[i + k], 1), toClip);
                if (p.W <= 1e-6f) p.W = 1e-6f;
                Rlgl.TexCoord2f(uv[k].X, uv[k].Y);
                Rlgl.Vertex2f((p.X / p.W + 1) * 0.5f * w, (1 - p.Y / p.W) * 0.5f * h);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        if (_hidden) Rlgl.EnableDepthTest();
        MeshDraws++;
    }

    /// <summary>
    /// The rectangle of a backdrop's front face (z = <paramref name="z"/> in its own space) that
    /// the window's corners see; false when a corner looks past it.
    /// </summary>
    private static bool SeenPart(Matrix4x4 world, Matrix4x4 viewProjection, Vector4 toCanvas, float z, out Vector2 min, out Vector2 max)
    {
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        if (!Matrix4x4.Invert(viewProjection, out var inverse) || !Matrix4x4.Invert(world, out var toLocal)) return false;
        for (var corner = 0; corner < 4; corner++)
        {
            var ndc = new Vector2(corner % 2 == 0 ? -1 : 1, corner < 2 ? -1 : 1) * new Vector2(toCanvas.X, toCanvas.Y) + new Vector2(toCanvas.Z, toCanvas.W);
            var a = Vector4.Transform(new Vector4(ndc, 0, 1), inverse);
            var b = Vector4.Transform(new Vector4(ndc, 0.5f, 1), inverse);
            if (MathF.Abs(a.W) < 1e-9f || MathF.Abs(b.W) < 1e-9f) return false;
            var o = Vector3.Transform(new Vector3(a.X, a.Y, a.Z) / a.W, toLocal);
            var d = Vector3.Transform(new Vector3(b.X, b.Y, b.Z) / b.W, toLocal) - o;
            if (MathF.Abs(d.Z) < 1e-6f) return false;
            var t = (z - o.Z) / d.Z;
            if (t <= 0) return false;
            var p = o + d * t;
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        // a hair more, so rounding never leaves a pixel at the window's edge uncovered
        var pad = (max - min) * 0.01f + new Vector2(1e-3f);
        min -= pad;
        max += pad;
        return float.IsFinite(min.X + min.Y + max.X + max.Y);
    }

    private void DrawBackdropPass(in Entry e, in FrameUniforms frame, Viewport canvas, int width, int height)
    {
        var p = _environment!;
        var r = e.Renderer;
        var m = r.Material!;
        var tint = r.Tint.ToVector4();
        Begin(p, frame);
        SetMaterial(p, m, Shaders.Environment);
        p.Set(p.Tint, tint);
        p.Set(p.BoundsMin, r.Mesh!.BoundsMin);
        p.Set(p.BoundsMax, r.Mesh.BoundsMax);
        if (Matrix4x4.Invert(frame.ViewProjection, out var invViewProjection) && Matrix4x4.Invert(e.World, out var invModel))
        {
            Rlgl.SetUniformMatrix(p.InvViewProj, Matrix4x4.Transpose(invViewProjection));
            Rlgl.SetUniformMatrix(p.InvModel, Matrix4x4.Transpose(invModel));
        }
        Rlgl.SetUniformMatrix(p.ViewProj, Matrix4x4.Transpose(frame.ViewProjection));
        Rlgl.SetUniformMatrix(p.Model, Matrix4x4.Transpose(e.World));
        p.Set(p.WindowToCanvas, new Vector4(width / (float)canvas.W, height / (float)canvas.H,
            (width - 2f * canvas.X) / canvas.W - 1, (height - 2f * canvas.Y) / canvas.H - 1));
        var opaque = tint.W >= 0.999f && !m.Transparent;
        if (opaque) Rlgl.DisableColorBlend();
        Rlgl.DisableBackfaceCulling();
        _cull = CullNone;
        if (Rlgl.EnableVertexArray(_screenQuad.VaoId))
        {
            Rlgl.DrawVertexArrayElements(0, 6, null);
            MeshDraws++;
        }
        if (opaque) Rlgl.EnableColorBlend();
        End();
    }

    /// <summary>Seam width on each side of a shared edge, in model units (about 1.3 px at 540 × 960).</summary>
    public const float SeamWidth = 0.017f;

    private readonly Dictionary<int, SeamBand> _seams = new();

    private sealed class SeamBand
    {
        public Vector3[] Vertices = Array.Empty<Vector3>();
        public int Version;
        public int LastUsed;
    }

    /// <summary>The seam band of a mesh in its own space (built once per version, a few per frame), or null.</summary>
    private Vector3[]? SeamsOf(PMesh mesh)
    {
        if (!_seams.TryGetValue(mesh.Id, out var band) || band.Version != mesh.Version)
        {
            _seams.Remove(mesh.Id);
            if (_uploadsThisFrame >= _uploadLimit) return null;
            _uploadsThisFrame++;
            band = new SeamBand { Vertices = BuildSeams(mesh), Version = mesh.Version };
            _seams[mesh.Id] = band;
        }
        band.LastUsed = _frame;
        return band.Vertices.Length > 0 ? band.Vertices : null;
    }

    /// <summary>A band just inside the outline of the front faces (the faces turned to +Z), lifted a hair above them.</summary>
    private static Vector3[] BuildSeams(PMesh mesh)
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
        return verts.ToArray();
    }

    private static Platform.Color Darker(Platform.Color c) => new(c.R * 0.7f, c.G * 0.7f, c.B * 0.7f, c.A);

    private GpuMesh? Upload(PMesh mesh)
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
        if (_uploadsThisFrame >= _uploadLimit)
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
        var gpu = new GpuMesh { Mesh = m, Version = mesh.Version, LastUsed = _frame, Closed = IsClosed(mesh.Vertices, mesh.Indices.AsSpan(0, ic)) };
        _meshes[mesh.Id] = gpu;
        return gpu;
    }

    /// <summary>
    /// A mesh whose every edge (by position) is met once in each direction, wound outwards: nothing
    /// of its inside can show, so its back faces may be culled.
    /// </summary>
    internal static bool IsClosed(ReadOnlySpan<Vector3> v, ReadOnlySpan<ushort> idx)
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
            if (_frame - seam.LastUsed >= FramesBeforeFree) _seams.Remove(id);
        FreeSurfaceMarks();
        foreach (var (id, gpu) in _meshes.ToArray())
        {
            if (_frame - gpu.LastUsed < FramesBeforeFree) continue;
            Raylib.UnloadMesh(gpu.Mesh);
            _meshes.Remove(id);
        }
    }

    public void Dispose()
    {
        foreach (var gpu in _meshes.Values) Raylib.UnloadMesh(gpu.Mesh);
        _meshes.Clear();
        _seams.Clear();
        _batch.Dispose();
        _effects.Dispose();
        if (_ready) Raylib.UnloadMesh(_screenQuad);
        if (_dot.Id != 0) Raylib.UnloadTexture(_dot);
        foreach (var p in _lit.OfType<Program>().Distinct()) p.Dispose();
        _environment?.Dispose();
        _environmentMesh?.Dispose();
    }

    private sealed class GpuMesh
    {
        public RlMesh Mesh;
        public int Version;
        public int LastUsed;
        public bool Closed;
    }

    /// <summary>One compiled program and the places of its uniforms (−1 where the compiler dropped one).</summary>
    private sealed class Program : IDisposable
    {
        private readonly Shader _shader;
        public uint Id => _shader.Id;
        public int Pass;
        public readonly int Mvp, Model, Normal, Color1, Color2, Color3, Tint, Params, Effects, BoundsMin, BoundsMax,
            LightDir, LightColor, CameraPos, Texture0, InvViewProj, InvModel, ViewProj, WindowToCanvas;

        private Program(Shader shader)
        {
            _shader = shader;
            int Loc(string name) => Raylib.GetShaderLocation(shader, name);
            Mvp = Loc("mvp");
            Model = Loc("matModel");
            Normal = Loc("matNormal");
            Color1 = Loc("uColor1");
            Color2 = Loc("uColor2");
            Color3 = Loc("uColor3");
            Tint = Loc("uTint");
            Params = Loc("uParams");
            Effects = Loc("uEffects");
            BoundsMin = Loc("uBoundsMin");
            BoundsMax = Loc("uBoundsMax");
            LightDir = Loc("uLightDir");
            LightColor = Loc("uLightColor");
            CameraPos = Loc("uCameraPos");
            Texture0 = Loc("texture0");
            InvViewProj = Loc("uInvViewProj");
            InvModel = Loc("uInvModel");
            ViewProj = Loc("uViewProj");
            WindowToCanvas = Loc("uWindowToCanvas");
        }

        public static Program? Load(string name, string vertex, string fragment)
        {
            var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
            if (Raylib.IsShaderValid(shader)) return new Program(shader);
            Log.Warning("The " + name + " world program did not compile");
            return null;
        }

        public void Set(int loc, Vector3 value)
        {
            if (loc >= 0) Rlgl.SetUniform(loc, &value, (int)ShaderUniformDataType.Vec3, 1);
        }

        public void Set(int loc, Vector4 value)
        {
            if (loc >= 0) Rlgl.SetUniform(loc, &value, (int)ShaderUniformDataType.Vec4, 1);
        }

        public void SetSampler(int loc, int slot)
        {
            if (loc >= 0) Rlgl.SetUniform(loc, &slot, (int)ShaderUniformDataType.Int, 1);
        }

        public void Dispose() => Raylib.UnloadShader(_shader);
    }
}
