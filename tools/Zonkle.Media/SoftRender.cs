/*
 * Turns a Node tree into a bitmap in three steps that share two buffers, one of depths and one of
 * colours. The caller sets View and Time, calls Fit to derive Scale and Centre from that View,
 * then Draw, then ToBitmap. Draw sends each mesh through DrawMesh, Raster and Shade, then blends
 * surface marks over the result; both passes find their pixels with Covered. Shade computes a
 * procedural base colour from the mesh-space position and lights it in view space. ToBitmap only
 * reads the colour buffer, averaging blocks of samples into output pixels and adding the outline.
 */
using System.Numerics;
using SkiaSharp;
using Zonkle.Platform;

namespace Zonkle.Media;

/// <summary>
/// A small depth-buffered rasteriser for the tile pictures and the preview sheet: orthographic,
/// lit per pixel like the game's surface program (the same noise looks for the board skins),
/// drawn several times larger and filtered down, over a transparent background.
/// </summary>
internal sealed class SoftRenderer
{
    /// <summary>
    /// Buffer size in samples, not output pixels: a 256 × 256 picture with a factor of 3 is held as
    /// 768 × 768. Dividing by _ss gives output pixels again.
    /// </summary>
    private readonly int _w, _h, _ss;
    /// <summary>
    /// View-space Z of the nearest surface at each sample; larger is nearer, since the view looks
    /// down -Z.
    /// </summary>
    private readonly float[] _depth;
    /// <summary>
    /// W doubles as the coverage flag: 0 means nothing was drawn at that sample, and Shade returns
    /// 1.
    /// </summary>
    private readonly Vector4[] _color;

    /// <summary>
    /// The buffers are prepared here and Draw does not clear them, so a second Draw on the same
    /// instance adds to the first by depth. Negative infinity lets the first surface at a sample
    /// pass the depth test.
    /// </summary>
    public SoftRenderer(int width, int height, int supersample = 3)
    {
        _w = width * supersample;
        _h = height * supersample;
        _ss = supersample;
        _depth = new float[_w * _h];
        _color = new Vector4[_w * _h];
        Array.Fill(_depth, float.NegativeInfinity);
    }

    /// <summary>World to view space; the view looks down -Z with +Y up.</summary>
    public Matrix4x4 View { get; set; } = Matrix4x4.Identity;

    /// <summary>Output pixels per world unit and where the view-space origin lands (output pixels).</summary>
    public float Scale { get; set; } = 100;
    /// <summary>
    /// Fit overwrites this together with Scale, so values set by hand must come after it.
    /// </summary>
    public Vector2 Centre { get; set; }

    /// <summary>The way the light travels, in view space.</summary>
    public Vector3 LightDirection { get; set; } = Vector3.Normalize(new Vector3(-0.35f, -0.55f, -0.75f));
    /// <summary>
    /// The share of light that reaches a surface from all round; Shade gives the rest, 1 - Ambient,
    /// to the directional light.
    /// </summary>
    public float Ambient { get; set; } = 0.42f;

    /// <summary>Time for the animated looks, in seconds.</summary>
    public float Time { get; set; }

    /// <summary>The view-space bounds of everything shown under <paramref name="root"/>.</summary>
    public static (Vector3 Min, Vector3 Max) Bounds(Node root, Matrix4x4 view)
    {
        // Starts inside out so that the first vertex replaces both ends. If nothing is shown, Min
        // stays above Max.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var (r, m) in Renderers(root, view))
            foreach (var v in r.Mesh!.Vertices)
            {
                var p = Vector3.Transform(v, m);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        return (min, max);
    }

    /// <summary>Chooses scale and centre so the model fills the picture less a margin (output pixels).</summary>
    public void Fit(Node root, float margin)
    {
        // Measured through View, so View must be final before this call; turning the model later
        // would leave the fit stale.
        var (min, max) = Bounds(root, View);
        var size = max - min;
        var w = _w / (float)_ss - 2 * margin;
        var h = _h / (float)_ss - 2 * margin;
        // The tighter axis decides, which keeps proportions. With 228 usable pixels each way, a
        // model 4 units wide and 3 tall gets min(57, 76) = 57. The floor of 1e-3 avoids dividing
        // by zero for a model with no width or height.
        Scale = MathF.Min(w / MathF.Max(size.X, 1e-3f), h / MathF.Max(size.Y, 1e-3f));
        var mid = (min + max) / 2;
        // Solves for the origin that puts the model's middle at the picture's middle. Y takes a
        // plus because drawing subtracts it: picture rows run downwards while view Y runs up.
        Centre = new Vector2(_w / (float)_ss / 2 - mid.X * Scale, _h / (float)_ss / 2 + mid.Y * Scale);
    }

    /// <summary>
    /// Yields what can be drawn, with its mesh-to-view matrix. Bounds and Draw both use it, so the
    /// fit counts the same meshes that are drawn. Vectors are rows here, hence world before view.
    /// </summary>
    private static IEnumerable<(MeshRenderer, Matrix4x4)> Renderers(Node root, Matrix4x4 view)
    {
        foreach (var n in root.SelfAndDescendants())
        {
            if (!n.ActiveInHierarchy) continue;
            var r = n.GetComponent<MeshRenderer>();
            if (r?.Mesh == null || r.Material == null) continue;
            yield return (r, n.WorldMatrix * view);
        }
    }

    /// <summary>
    /// Two passes are needed: marks test against the finished depth buffer, so a mesh later in the
    /// tree can still hide a mark on an earlier one.
    /// </summary>
    public void Draw(Node root)
    {
        foreach (var (r, m) in Renderers(root, View)) DrawMesh(r.Mesh!, r.Material!, m);
        // the materials' marks over the faces, as the game draws them after the pieces
        foreach (var (r, m) in Renderers(root, View))
            if (SurfaceMarks.For(r.Mesh!, r.Material!) is { } marks) DrawMarks(marks, m);
    }

    /// <summary>Flat coloured triangles blended over what is drawn, hidden where something stands in front.</summary>
    private void DrawMarks(SurfaceMarks.Marks marks, Matrix4x4 m)
    {
        var sp = marks.Positions.Select(p =>
        {
            var v = Vector3.Transform(p, m);
            return new Vector3((Centre.X + v.X * Scale) * _ss, (Centre.Y - v.Y * Scale) * _ss, v.Z);
        }).ToArray();
        var col = marks.Colors;
        // Positions are not indexed: each three in a row form a triangle, with colours at the same
        // indices.
        for (var t = 0; t + 2 < sp.Length; t += 3)
        {
            Vector3 a = sp[t], b = sp[t + 1], c = sp[t + 2];
            foreach (var (i, w0, w1, w2) in Covered(a, b, c))
            {
                var z = w0 * a.Z + w1 * b.Z + w2 * c.Z;
                // Marks only tint samples that a mesh already covers. The 1e-3 slack lets a mark
                // lying on a face pass despite rounding.
                if (_color[i].W <= 0 || z < _depth[i] - 1e-3f) continue;
                var k = w0 * col[t] + w1 * col[t + 1] + w2 * col[t + 2];
                var under = _color[i];
                // The mark's alpha sets the blend, while the old W is kept so coverage does not
                // change. Depth is not written either, so overlapping marks blend in list order.
                _color[i] = new Vector4(Vector3.Lerp(new Vector3(under.X, under.Y, under.Z), new Vector3(k.X, k.Y, k.Z), Math.Clamp(k.W, 0, 1)), under.W);
            }
        }
    }

    /// <summary>
    /// Transforms each vertex once and then walks the index triples. Normals must run parallel to
    /// Vertices, and they stay perpendicular to the surface as long as the matrix only rotates,
    /// moves or scales evenly.
    /// </summary>
    private void DrawMesh(Mesh mesh, Material material, Matrix4x4 m)
    {
        var n = mesh.Vertices.Length;
        var sp = new Vector3[n];
        var nv = new Vector3[n];
        for (var i = 0; i < n; i++)
        {
            var p = Vector3.Transform(mesh.Vertices[i], m);
            sp[i] = new Vector3((Centre.X + p.X * Scale) * _ss, (Centre.Y - p.Y * Scale) * _ss, p.Z);
            nv[i] = Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[i], m));
        }
        var bmin = mesh.BoundsMin;
        var bmax = mesh.BoundsMax;
        var idx = mesh.Indices;
        for (var t = 0; t + 2 < idx.Length; t += 3)
        {
            int a = idx[t], b = idx[t + 1], c = idx[t + 2];
            Raster(sp[a], sp[b], sp[c], nv[a], nv[b], nv[c], mesh.Vertices[a], mesh.Vertices[b], mesh.Vertices[c], material, bmin, bmax);
        }
    }

    /// <summary>
    /// Takes each corner three ways: a, b, c in samples with view depth, na to nc as view-space
    /// normals, and la to lc in mesh space, so that patterns stick to the piece when the view
    /// turns.
    /// </summary>
    private void Raster(Vector3 a, Vector3 b, Vector3 c, Vector3 na, Vector3 nb, Vector3 nc, Vector3 la, Vector3 lb, Vector3 lc,
        Material mat, Vector3 bmin, Vector3 bmax)
    {
        foreach (var (i, w0, w1, w2) in Covered(a, b, c))
        {
            var z = w0 * a.Z + w1 * b.Z + w2 * c.Z;
            // At equal depth the surface drawn first stays.
            if (z <= _depth[i]) continue;
            _depth[i] = z;
            // Blending unit normals shortens them, so the length is restored before lighting.
            var normal = Vector3.Normalize(w0 * na + w1 * nb + w2 * nc);
            if (normal.Z < 0) normal = -normal; // both faces lit, as in the game
            _color[i] = Shade(mat, w0 * la + w1 * lb + w2 * lc, bmin, bmax, normal);
        }
    }

    /// <summary>The pixels whose centres a screen triangle covers, with their weights of its corners.</summary>
    private IEnumerable<(int Index, float W0, float W1, float W2)> Covered(Vector3 a, Vector3 b, Vector3 c)
    {
        // Twice the signed area. Dividing by it below makes inside weights positive for either
        // winding, so back faces are drawn too. For (0,0), (4,0), (0,4) it is 16, and the centre
        // (0.5, 0.5) gets weights 0.75, 0.125 and 0.125. Slivers near zero are skipped before the
        // division.
        var area = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (MathF.Abs(area) < 1e-6f) yield break;
        // The bounding box is clipped to the buffer, so the index yielded below stays in range
        // even when a triangle reaches outside the picture.
        var x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        var x1 = Math.Min(_w - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        var y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        var y1 = Math.Min(_h - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        for (var y = y0; y <= y1; y++)
            for (var x = x0; x <= x1; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                var w0 = ((b.X - px) * (c.Y - py) - (b.Y - py) * (c.X - px)) / area;
                var w1 = ((c.X - px) * (a.Y - py) - (c.Y - py) * (a.X - px)) / area;
                var w2 = 1 - w0 - w1;
                if (w0 < 0 || w1 < 0 || w2 < 0) continue;
                yield return (y * _w + x, w0, w1, w2);
            }
    }

    // ---- the surface looks (the game's program, on the CPU) ----

    private static float Fract(float x) => x - MathF.Floor(x);

    /// <summary>
    /// A repeatable pseudo-random value from 0 to 1 that depends on the position alone, so the same
    /// mesh and material give the same pattern on each run.
    /// </summary>
    private static float Hash(Vector3 p)
    {
        p = new Vector3(Fract(p.X * 0.3183099f + 0.71f), Fract(p.Y * 0.3183099f + 0.113f), Fract(p.Z * 0.3183099f + 0.419f)) * 17f;
        return Fract(p.X * p.Y * p.Z * (p.X + p.Y + p.Z));
    }

    private static float Mix(float a, float b, float t) => a + (b - a) * t;

    /// <summary>
    /// Blends the hashes at the eight corners of the unit cube around x. The fraction is eased
    /// first (0.25 becomes about 0.156), which flattens the slope at cube borders and hides the
    /// grid.
    /// </summary>
    private static float Noise(Vector3 x)
    {
        var i = new Vector3(MathF.Floor(x.X), MathF.Floor(x.Y), MathF.Floor(x.Z));
        var f = x - i;
        f = f * f * (new Vector3(3) - 2 * f);
        return Mix(Mix(Mix(Hash(i), Hash(i + new Vector3(1, 0, 0)), f.X), Mix(Hash(i + new Vector3(0, 1, 0)), Hash(i + new Vector3(1, 1, 0)), f.X), f.Y),
            Mix(Mix(Hash(i + new Vector3(0, 0, 1)), Hash(i + new Vector3(1, 0, 1)), f.X), Mix(Hash(i + new Vector3(0, 1, 1)), Hash(i + new Vector3(1, 1, 1)), f.X), f.Y), f.Z);
    }

    /// <summary>
    /// Sums five layers of noise, each about twice as fine and half as strong. The weights add up
    /// to 0.96875, so results lie between 0 and just under 1. The offset keeps the layers' grids
    /// from lining up.
    /// </summary>
    private static float Fbm(Vector3 p)
    {
        float v = 0, a = 0.5f;
        for (var i = 0; i < 5; i++)
        {
            v += a * Noise(p);
            p = p * 2.03f + new Vector3(1.7f, 9.2f, 3.1f);
            a *= 0.5f;
        }
        return v;
    }

    /// <summary>Cellular noise: distances to the nearest and second nearest cell point, and the nearest cell's random id.</summary>
    private static Vector3 Cells(Vector2 p)
    {
        var i = new Vector2(MathF.Floor(p.X), MathF.Floor(p.Y));
        var f = p - i;
        // 8 exceeds any distance possible within the 3 × 3 neighbourhood searched, so the first
        // points found replace it.
        float d1 = 8, d2 = 8, id = 0;
        for (var y = -1; y <= 1; y++)
            for (var x = -1; x <= 1; x++)
            {
                var g = new Vector2(x, y);
                // The third coordinate separates the hashes: 1 and 2 place the cell's point, 3
                // gives its id.
                var o = new Vector2(Hash(new Vector3(i + g, 1)), Hash(new Vector3(i + g, 2)));
                var d = (g + o - f).Length();
                // The old nearest distance must move to second place before it is overwritten.
                if (d < d1) { d2 = d1; d1 = d; id = Hash(new Vector3(i + g, 3)); }
                else if (d < d2) d2 = d;
            }
        return new Vector3(d1, d2, id);
    }

    /// <summary>
    /// An eased step from 0 at e0 to 1 at e1, flat outside; the two edges must differ. Smooth(0.62,
    /// 0.82, 0.72) gives 0.5.
    /// </summary>
    private static float Smooth(float e0, float e1, float x)
    {
        var t = Math.Clamp((x - e0) / (e1 - e0), 0, 1);
        return t * t * (3 - 2 * t);
    }

    private static Vector4 Lerp(Vector4 a, Vector4 b, float t) => a + (b - a) * t;

    /// <summary>
    /// Picks a base colour by shader name, then lights it; a name without a case keeps the plain
    /// main colour. The pattern offset is hashed from the mesh bounds, so reshaping a piece also
    /// changes its pattern.
    /// </summary>
    private Vector4 Shade(Material m, Vector3 local, Vector3 bmin, Vector3 bmax, Vector3 n)
    {
        var c1 = m.Color.ToVector4();
        // Missing colours fall back in a chain: the second is the first at three quarters
        // brightness, and the third is the second.
        var c2 = m.Colors.TryGetValue("color2", out var k2) ? k2.ToVector4() : new Vector4(c1.X * 0.75f, c1.Y * 0.75f, c1.Z * 0.75f, c1.W);
        var c3 = m.Colors.TryGetValue("color3", out var k3) ? k3.ToVector4() : c2;
        var scale = MathF.Max(m.GetFloat("scale", 1), 0.05f);
        var speed = m.GetFloat("speed", 1);
        var gloss = Math.Clamp(m.GetFloat("gloss", 0.5f), 0, 1);
        var metal = m.GetFloat("_metallic");
        // The lower limit keeps the divisions below finite for a flat mesh.
        var size = Vector3.Max(bmax - bmin, new Vector3(1e-4f));
        // Divided by the longest side on all axes, so patterns built on q are not stretched on
        // oblong pieces.
        var q = (local - bmin) / MathF.Max(MathF.Max(size.X, size.Y), size.Z);
        var height = Math.Clamp((local.Y - bmin.Y) / size.Y, 0, 1);
        // each piece wears its own cut of a material laid out in board units, as in the game
        var cut = new Vector2(Hash(bmin * 3.1f + new Vector3(0.37f)), Hash(bmax * 2.3f + new Vector3(0.11f))) * 37;
        var baseC = c1;
        var specular = 1f;
        var time = Time;
        switch (m.Shader.ToLowerInvariant())
        {
            case "gradient":
                baseC = Lerp(c2, c1, height);
                break;
            case "wood":
            {
                var c = new Vector2(local.X, local.Y) * scale;
                // The centre line of the rings falls at a hashed X within the piece's own width.
                var heart = Mix(bmin.X, bmax.X, Hash(bmin * 3.7f + new Vector3(0.5f))) * scale;
                var wob = Fbm(new Vector3((c.X + cut.X) * 0.9f, (c.Y + cut.Y) * 0.15f, 1)) - 0.5f;
                // Varies between 0.35 and 0.75 along the grain, so the ring distance changes with
                // Y and the lines bend instead of running straight.
                var depth = 0.35f + 0.8f * MathF.Abs(Fract((c.Y + cut.Y) * 0.12f) - 0.5f);
                var r = new Vector2(c.X - heart + wob * 0.5f, depth).Length();
                var ring = Fract(r * 7);
                // A dark band that rises from 0.62 to 0.82 and is gone again at 1, so there is no
                // jump where the fraction wraps to 0. At ring 0.85 the second colour's share is
                // 0.82; at 0.3 it is 0.12.
                var late = Smooth(0.62f, 0.82f, ring) * (1 - Smooth(0.9f, 1, ring));
                baseC = Lerp(c1, c2, 0.12f + 0.7f * late);
                // Fine fibres, far denser across the grain (55) than along it (2.5), times broad,
                // faint patches.
                var k = (0.94f + 0.08f * Noise(new Vector3((c.X + cut.X) * 55, (c.Y + cut.Y) * 2.5f, 0)))
                    * (0.93f + 0.14f * Noise(new Vector3((c.X + cut.X) * 1.4f, (c.Y + cut.Y) * 1.4f, 4)));
                baseC = new Vector4(baseC.X * k, baseC.Y * k, baseC.Z * k, baseC.W);
                specular = 0.5f;
                break;
            }
            case "leather":
            {
                var c = (new Vector2(local.X, local.Y) + cut) * scale * 12;
                var warp = new Vector2(Fbm(new Vector3(c * 0.3f, 0)), Fbm(new Vector3(c * 0.3f, 7))) - new Vector2(0.5f);
                var w = Cells(c + warp * 0.9f);
                // The two nearest distances are equal on the border between cells, so their
                // difference is 0 in a crease and grows inwards.
                var crease = Smooth(0, 0.25f, w.Y - w.X);
                var dome = 1 - Smooth(0, 0.75f, w.X);
                baseC = Lerp(c2, c1, 0.8f + 0.2f * crease);
                var k = (0.86f + 0.18f * dome + 0.05f * (w.Z - 0.5f)) * (0.94f + 0.1f * Smooth(0.4f, 0.62f, Fbm(new Vector3(c * 0.05f, 5))));
                baseC = new Vector4(baseC.X * k, baseC.Y * k, baseC.Z * k, baseC.W);
                specular = 0.45f;
                break;
            }
            case "granite":
            {
                var c = (new Vector2(local.X, local.Y) + cut) * scale * 10;
                var w = Cells(c);
                // Full strength within 0.28 of the cell's point and gone by 0.46. The cell's id
                // then picks the grain's tint, and ids from 0.24 to 0.62 leave the ground colour
                // as it is.
                var grain = 1 - Smooth(0.28f, 0.46f, w.X);
                baseC = Lerp(c1, Lerp(c1, c2, 0.3f), Smooth(0.35f, 0.7f, Fbm(new Vector3(c * 0.06f, 2))));
                if (w.Z < 0.24f) baseC = Lerp(baseC, c2, 0.9f * grain);
                else if (w.Z > 0.88f) baseC = Lerp(baseC, c3, 0.9f * grain);
                else if (w.Z > 0.62f) baseC = Lerp(baseC, Lerp(c1, c2, 0.45f), 0.6f * grain);
                break;
            }
            case "copper":
            {
                var c = new Vector2(local.X, local.Y) * scale + cut;
                // Noise changes far faster along Y than along X, which draws it out into
                // horizontal brush lines.
                var brush = 0.6f * Noise(new Vector3(c.X * 2, c.Y * 90, 0)) + 0.4f * Noise(new Vector3(c.X * 6, c.Y * 220, 3));
                baseC = Lerp(c1, c2, 0.1f + 0.35f * brush);
                // verdigris in the recesses, as the game draws it (the face's edge gets its marks)
                var wall = local.Z >= bmax.Z - 0.01f ? 0f : 1f;
                var down = Math.Clamp((bmax.Z - local.Z) / size.Z, 0, 1);
                var streak = Noise(new Vector3((local.X + local.Y) * 14 + cut.X, down * 2, 9));
                // Zero on the front face. On the sides it starts at 0.7 or a little less at the
                // front edge and reaches up to 1 from 30% of the depth down.
                var patina = wall * (0.7f + 0.3f * Smooth(0, 0.3f, down)) * (0.85f + 0.15f * streak);
                var green = c3 * (0.85f + 0.25f * streak);
                baseC = Lerp(baseC, green with { W = c3.W }, patina);
                // Replaces the material's own metallic value: bare copper is fully metallic, and
                // patina takes that away along with up to 60% of the gloss.
                metal = 1 - patina;
                gloss = MathF.Max(gloss, 0.75f) * (1 - 0.6f * patina);
                break;
            }
            case "clouds":
            {
                // Uses q, so the pattern is measured from each piece's own corner; time slides the
                // sample point through the noise.
                var p = q * 3 * scale + new Vector3(time * speed * 0.15f, 0, time * speed * 0.05f);
                baseC = Lerp(c1, c2, Smooth(0.4f, 0.75f, Fbm(p)));
                break;
            }
            case "colors":
            {
                var t = time * speed * 0.5f + q.X * 2 * scale + q.Y * 1.3f * scale;
                var a = 0.5f + 0.5f * MathF.Sin(t);
                // Runs at 0.7 of the first wave's rate, so the two blends drift apart; the third
                // colour's share peaks at 0.6.
                var b = 0.5f + 0.5f * MathF.Sin(t * 0.7f + 2.1f);
                baseC = Lerp(Lerp(c1, c2, a), c3, b * 0.6f);
                break;
            }
            case "waves":
            {
                // over the whole board (the tile's pieces are laid out in board units), as the game's runs under the seams
                var wp = new Vector2(local.X, local.Y) * scale * 2.5f;
                // The inner sine bends the crests along X; the narrow step on the next line turns
                // the smooth wave into two-colour bands with soft edges.
                var wv = MathF.Sin(wp.Y * 3 + MathF.Sin(wp.X * 1.2f + time * speed) * 1.2f - time * speed * 1.5f);
                baseC = Lerp(c1, c2, Smooth(-0.35f, 0.35f, wv));
                break;
            }
        }
        // Reversed to point towards the light. Any length will do, but not zero, which cannot be
        // normalised.
        var l = -Vector3.Normalize(LightDirection);
        var v = Vector3.UnitZ;
        var h = Vector3.Normalize(l + v);
        // Lets light reach a little past the edge of shadow: facing the light gives 1, side-on
        // 0.2, and 0 comes only at a dot product of -0.25.
        var wrap = MathF.Max((Vector3.Dot(n, l) + 0.25f) / 1.25f, 0);
        var sky = new Vector3(1f, 0.98f, 1.04f);
        var ground = new Vector3(0.72f, 0.66f, 0.78f);
        var amb = Ambient * Vector3.Lerp(ground, sky, n.Y * 0.5f + 0.5f);
        var rgb = new Vector3(baseC.X, baseC.Y, baseC.Z);
        var lit = rgb * (amb + new Vector3(wrap * (1 - Ambient)));
        var shininess = Mix(12, 110, gloss);
        // Higher gloss makes the highlight both tighter and stronger; the exponent runs from 12 to
        // 110, and is 61 at gloss 0.5.
        var spec = MathF.Pow(MathF.Max(Vector3.Dot(n, h), 0), shininess) * (0.15f + 0.85f * gloss) * specular;
        var specColor = Vector3.Lerp(Vector3.One, rgb * 1.4f, metal);
        // Zero where the surface faces the viewer, rising to 0.22 where it turns edge-on.
        var rim = MathF.Pow(1 - MathF.Max(Vector3.Dot(n, v), 0), 3) * 0.22f;
        var color = lit * Mix(1, 0.75f, metal) + specColor * spec + rim * Vector3.Lerp(Vector3.One, rgb, 0.4f);
        return new Vector4(Vector3.Clamp(color, Vector3.Zero, Vector3.One), 1);
    }

    // ---- output ----

    /// <summary>The picture filtered down to its output size, with a soft dark outline round the shapes.</summary>
    public SKBitmap ToBitmap(float outline = 0)
    {
        // Works in two passes because the outline reads the coverage of neighbouring pixels, which
        // must all be known first.
        int w = _w / _ss, h = _h / _ss;
        var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        var cover = new float[w * h];
        var rgb = new Vector3[w * h];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var sum = Vector3.Zero;
                var hits = 0;
                for (var sy = 0; sy < _ss; sy++)
                    for (var sx = 0; sx < _ss; sx++)
                    {
                        var c = _color[(y * _ss + sy) * _w + x * _ss + sx];
                        // Empty samples count towards coverage but not colour, so edges do not
                        // darken. With 6 of 9 samples hit, the colour is the mean of those 6 and
                        // the alpha is 0.67.
                        if (c.W <= 0) continue;
                        sum += new Vector3(c.X, c.Y, c.Z);
                        hits++;
                    }
                cover[y * w + x] = hits / (float)(_ss * _ss);
                rgb[y * w + x] = hits > 0 ? sum / hits : Vector3.Zero;
            }
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var a = cover[y * w + x];
                var c = rgb[y * w + x];
                if (outline > 0)
                {
                    // a dark rim just outside the shape keeps it readable on any tile colour
                    var near = 0f;
                    var r = (int)MathF.Ceiling(outline);
                    for (var dy = -r; dy <= r; dy++)
                        for (var dx = -r; dx <= r; dx++)
                        {
                            int xx = x + dx, yy = y + dy;
                            if (xx < 0 || yy < 0 || xx >= w || yy >= h) continue;
                            var d = MathF.Sqrt(dx * dx + dy * dy);
                            if (d > outline + 0.5f) continue;
                            // The strongest neighbour wins, fading over the last pixel of reach.
                            // With an outline of 2, distances up to 1.5 count fully and a distance
                            // of 2 counts half.
                            near = MathF.Max(near, cover[yy * w + xx] * Math.Clamp(outline + 0.5f - d, 0, 1));
                        }
                    var ink = new Vector3(0.16f, 0.1f, 0.24f);
                    // The rim fills only what the shape leaves open, up to 85%: an empty pixel
                    // beside a solid one gets 0.85, a fully covered pixel stays at 1.
                    var total = a + near * (1 - a) * 0.85f;
                    // Weighted by each part's share of the alpha, because the bitmap stores colour
                    // not multiplied by alpha; an empty pixel skips the division by zero.
                    if (total > 0) c = (c * a + ink * (total - a)) / total;
                    a = total;
                }
                bmp.SetPixel(x, y, new SKColor(B(c.X), B(c.Y), B(c.Z), B(a)));
            }
        return bmp;
    }

    private static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255), 0, 255);
}
