using System.Numerics;
using Raylib_cs;
using Zonkle.Platform;

namespace Zonkle.Desktop;

// the backdrop over the whole window, and the depth marks that keep the world out from under
// opaque interface
internal sealed unsafe partial class WorldRenderer
{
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

    private List<Rectangle>? _covering;
    private int _coveredOpaque;

    // model units around a mesh's bounds: its seam band is lifted a hair above its face
    private const float CoverSlack = 0.02f;

    /// <summary>
    /// Leaves out the pieces that lie wholly within one rectangle that fully opaque interface
    /// paints over later, drop shadow included: not a pixel of theirs would be seen, yet the
    /// rasteriser would set up all their triangles. What they keep on the GPU stays in use for
    /// when they show again.
    /// </summary>
    private void LeaveOutCovered(List<Entry> entries, in FrameUniforms frame)
    {
        if (_covering is not { Count: > 0 }) return;
        var shift = ShadowShift(frame.LightDir);
        var kept = 0;
        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (!Covered(e, frame.ViewProjection, shift))
            {
                entries[kept++] = e;
                continue;
            }
            var r = e.Renderer;
            _meshes.Upload(r.Mesh!);
            if (r.SeamColor != null)
            {
                _seams.Of(r.Mesh!, _meshes, _frame);
                MarksOf(r.Mesh!, r.Material!);
            }
            if (ReferenceEquals(entries, _opaque)) _coveredOpaque++;
        }
        entries.RemoveRange(kept, entries.Count - kept);
    }

    /// <summary>True when the piece's bounds and its shadow's, seen in the window, lie inside one covering rectangle.</summary>
    private bool Covered(in Entry e, Matrix4x4 viewProjection, Matrix4x4 shadowShift)
    {
        var mesh = e.Renderer.Mesh!;
        var lo = mesh.BoundsMin - new Vector3(CoverSlack);
        var hi = mesh.BoundsMax + new Vector3(CoverSlack);
        float w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (var pass = 0; pass < 2; pass++)
        {
            var m = (pass == 0 ? e.World : e.World * shadowShift) * viewProjection;
            for (var c = 0; c < 8; c++)
            {
                var corner = new Vector4((c & 1) != 0 ? hi.X : lo.X, (c & 2) != 0 ? hi.Y : lo.Y, (c & 4) != 0 ? hi.Z : lo.Z, 1);
                var p = Vector4.Transform(corner, m);
                // behind the eye or at the near plane (where a fragment would tie with the mark): drawn as usual
                if (p.W <= 1e-5f || p.Z / p.W <= -0.999f) return false;
                var x = (p.X / p.W + 1) / 2 * w;
                var y = (1 - p.Y / p.W) / 2 * h;
                x0 = MathF.Min(x0, x);
                y0 = MathF.Min(y0, y);
                x1 = MathF.Max(x1, x);
                y1 = MathF.Max(y1, y);
            }
        }
        foreach (var r in _covering!)
            if (x0 >= r.X + 1 && y0 >= r.Y + 1 && x1 <= r.X + r.Width - 1 && y1 <= r.Y + r.Height - 1) return true;
        return false;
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
}
