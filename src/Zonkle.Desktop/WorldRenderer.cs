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
    private static readonly Vector3 DefaultLightDirection = Vector3.Normalize(new Vector3(-0.3f, -0.5f, -0.8f));
    // one layer as dark as the two (front and back) that were drawn when nothing was culled
    private static readonly Vector4 ShadowColor = new(0.08f, 0.04f, 0.16f, 0.45f);

    private readonly TextureCache _textures;
    private readonly GpuMeshes _meshes = new();
    private readonly SeamBands _seams = new();
    private readonly List<Entry> _opaque = new();
    private readonly List<Entry> _transparent = new();
    private readonly List<Entry> _backdrops = new();
    private readonly Effects _effects;
    private readonly FlatBatch _batch = new();
    private readonly WorldProgram?[] _lit = new WorldProgram?[Shaders.Textured + 1];
    private readonly WorldProgram? _environment;
    private readonly WorldProgram? _environmentMesh;
    private RlMesh _screenQuad;
    private readonly bool _ready;
    private int _frame, _pass;

    private readonly record struct Entry(MeshRenderer Renderer, Matrix4x4 World, float Depth, int Style, int Program);

    public WorldRenderer(TextureCache textures)
    {
        _textures = textures;
        _effects = new Effects();
        _environment = WorldProgram.Load("backdrop", Shaders.ScreenVertex, Shaders.EnvironmentFragment);
        _environmentMesh = WorldProgram.Load("backdrop mesh", Shaders.Vertex, Shaders.EnvironmentFragment);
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
    private WorldProgram? LitProgram(int style)
    {
        if (_lit[style] is { } known) return known;
        var p = WorldProgram.Load("style " + style, Shaders.Vertex, Shaders.LitFragment(style));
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

    private void WarmUp(WorldProgram p)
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

    public string Census => $"gpu meshes {_meshes.Count}, seam bands {_seams.Count}, mark sets {_markSets.Count}, batch buffers {_batch.Buffers}";

    /// <summary>New meshes sent to the GPU per frame: a fresh board arrives over a few frames instead of one long one.</summary>
    public const int UploadsPerFrame = 32;
    /// <summary>Frames a mesh, seam band or mark set may go undrawn before it is freed.</summary>
    internal const int FramesBeforeFree = 90;

    /// <summary>Uploads in the frame that also loaded a new scene, which is the longest of a level change.</summary>
    public const int UploadsInLoadFrame = 8;

    private bool _boardShown;
    private object? _scene;

    /// <summary>Mesh draws of the last frame, and meshes left for a later frame by the upload cap.</summary>
    public int MeshDraws { get; private set; }
    public int PendingUploads => _meshes.PendingUploads;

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
        _meshes.SkipFrame();
        _effects.Simulate(gameDelta, _particles);
    }

    /// <summary>True when an opaque backdrop covers the whole window this frame, so nothing behind it needs drawing.</summary>
    public bool BackdropCoversWindow() => _coversWindow;

    /// <summary>
    /// Draws the world. <paramref name="hidden"/> are window rectangles (top-left origin, screen
    /// units) that opaque interface drawn later covers: they are marked nearest in the depth
    /// buffer first, so the rasteriser rejects the world's fragments there before shading them.
    /// Pieces wholly within one of <paramref name="covering"/> (window rectangles that fully opaque
    /// interface paints over) are not drawn at all.
    /// </summary>
    public void Draw(float gameDelta, List<Rectangle>? hidden = null, List<Rectangle>? covering = null)
    {
        _frame++;
        _covering = covering;
        // the first board of a run arrives whole: at start-up there is no frame to keep smooth yet
        _meshes.BeginFrame(_frame, !_boardShown ? int.MaxValue : ReferenceEquals(_scene, SceneManager.Current) ? UploadsPerFrame : UploadsInLoadFrame);
        _scene = SceneManager.Current;
        MeshDraws = 0;
        _batch.BeginFrame();
        _effects.Simulate(gameDelta, _particles);
        if (_ready)
        {
            Rlgl.DrawRenderBatchActive();
            WarmUp();
            _hidden = hidden is { Count: > 0 } && _batch.Ready;
            _coveredOpaque = 0;
            if (_hidden) MarkHidden(hidden!);
            // every camera draws the whole world: over an opaque backdrop only the last one is seen
            for (var i = _coversWindow ? _cameras.Count - 1 : 0; i < _cameras.Count; i++) DrawThrough(_cameras[i]);
            MeshDraws += _batch.Draws;
            _boardShown |= _opaque.Count + _coveredOpaque > 0 && PendingUploads == 0;
            _hidden = false;
            _covering = null;
        }
        _seams.FreeUnused(_frame);
        _meshes.FreeUnused();
        FreeSurfaceMarks();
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
            // the backdrop fills the whole window: the rasteriser starts on it while the pieces are set up
            End();
            GlFlush.Now();
        }

        // the world fills the window behind the canvas (see WindowFill)
        var toWindow = WindowFill.CanvasToWindow(canvas.X, canvas.Y, canvas.W, canvas.H, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        frame = frame with { ViewProjection = frame.ViewProjection * toWindow };
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection * toWindow));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        LeaveOutCovered(_opaque, frame);
        LeaveOutCovered(_transparent, frame);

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

        DrawSeams(frame);
        DrawSurfaceMarks(frame);
        DrawShadows(frame);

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

    private WorldProgram? _current;
    private object? _currentMaterial;
    private Vector4 _currentTint;

    private WorldProgram? ProgramOf(int program) => program switch
    {
        BackdropMeshProgram => _environmentMesh,
        _ => LitProgram(program),
    };

    private void Begin(WorldProgram p, in FrameUniforms frame)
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
        var gpu = _meshes.Upload(r.Mesh!);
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

    private void SetMaterial(WorldProgram p, PMaterial m, int style)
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

    private void DrawMesh(WorldProgram p, GpuMesh gpu, Matrix4x4 world, in FrameUniforms frame)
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

    private static Platform.Color Darker(Platform.Color c) => new(c.R * 0.7f, c.G * 0.7f, c.B * 0.7f, c.A);

    public void Dispose()
    {
        _meshes.Dispose();
        _seams.Clear();
        _batch.Dispose();
        _effects.Dispose();
        if (_ready) Raylib.UnloadMesh(_screenQuad);
        if (_dot.Id != 0) Raylib.UnloadTexture(_dot);
        foreach (var p in _lit.OfType<WorldProgram>().Distinct()) p.Dispose();
        _environment?.Dispose();
        _environmentMesh?.Dispose();
    }

}
