using System.Numerics;
using Zonkle.Platform;

namespace Zonkle;

/// <summary>
/// Procedural models of the small props: the hammer, the gem, the key and the gift box. Each is a
/// node tree of mesh renderers built in code. The hammer here is also the source of the hammer's
/// model file, and stands in for it when that file cannot be read.
/// </summary>
public static class Props
{
    // ---- palette ----
    public static readonly Color GemColor = new(0.25f, 0.78f, 1f);
    public static readonly Color GoldColor = new(1f, 0.78f, 0.22f);
    private static readonly Color WoodColor = new(0.72f, 0.45f, 0.22f);
    private static readonly Color WoodDarkColor = new(0.42f, 0.24f, 0.12f);
    private static readonly Color SteelColor = new(0.62f, 0.66f, 0.72f);
    private static readonly Color SteelBrightColor = new(0.86f, 0.89f, 0.93f);
    private static readonly Color GiftPaperColor = new(0.93f, 0.27f, 0.38f);

    /// <summary>Handle length; the head sits at this height above the pivot.</summary>
    public const float HammerHandleLength = 2.3f;

    /// <summary>Where the striking face is, in the hammer's own frame (pivot at the handle end).</summary>
    public static readonly Vector3 HammerFace = new(0, HammerHandleLength, -0.62f);

    /// <summary>The handle's lean in the picture (head up-left of the hand).</summary>
    public static readonly Quaternion HammerTilt = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 32f * MathF.PI / 180f);

    /// <summary>How far the head is lifted towards the camera at rest, in degrees.</summary>
    public const float HammerRestLift = 38f;

    private static readonly Dictionary<string, Mesh> MeshCache = new();

    public static Material Classic(string name, Color color, float gloss, float metallic = 0)
    {
        var m = new Material("classic") { Name = name, Color = color };
        m.SetFloat("gloss", gloss);
        m.SetFloat("_metallic", metallic);
        return m;
    }

    // ---------------------------------------------------------------- hammer

    /// <summary>
    /// A wooden-handled hammer with a bevelled steel head. The returned root is the pivot at the
    /// handle's end; it is placed so that, unlifted, the striking face touches the parent's origin.
    /// </summary>
    public static Node Hammer(Node? parent)
    {
        var root = new Node("Hammer", parent);
        var wood = Classic("Hammer Wood", WoodColor, 0.35f);
        var grip = Classic("Hammer Grip", WoodDarkColor, 0.2f);
        var steel = Classic("Hammer Steel", SteelColor, 0.85f, 0.9f);
        var bright = Classic("Hammer Face", SteelBrightColor, 0.95f, 1f);

        Part(root, "Handle", Cached("hammer.handle", HandleMesh), wood);
        Part(root, "Grip", Cached("hammer.grip", GripMesh), grip);
        Part(root, "Collar", Cached("hammer.collar", CollarMesh), steel);
        var head = Part(root, "Head", Cached("hammer.head", () =>
            RoundedBox(new Vector3(0.2f, 0.2f, 0.44f), 0.09f, 4)), steel);
        head.LocalPosition = new Vector3(0, HammerHandleLength, 0);
        var face = Cached("hammer.face", FaceMesh);
        Part(head, "Face", face, bright).LocalPosition = new Vector3(0, 0, -0.53f);
        var back = Part(head, "Back Face", face, bright);
        back.LocalPosition = new Vector3(0, 0, 0.53f);
        back.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);

        SetHammerPose(root, HammerRestLift, 0);
        return root;
    }

    /// <summary>Places the hammer for a lift (head towards the camera) and a sideways sweep, in degrees.</summary>
    public static void SetHammerPose(Node hammer, float liftDegrees, float sweepDegrees)
    {
        var swing = Quaternion.Concatenate(
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, liftDegrees * MathF.PI / 180f),
            Quaternion.CreateFromAxisAngle(Vector3.UnitZ, sweepDegrees * MathF.PI / 180f));
        // the pivot stays where the unlifted pose puts it; only the rotation changes
        hammer.LocalPosition = -Vector3.Transform(HammerFace, HammerTilt);
        hammer.LocalRotation = Quaternion.Concatenate(swing, HammerTilt);
    }

    /// <summary>
    /// The three strikes, each a trigger of its own name: "hit" an overhead blow, "hit2" a sweep
    /// from the side, "hit3" a double tap. Each takes about 0.35 s and ends at rest.
    /// </summary>
    public static void HammerStrikes(Animator a, Node hammer)
    {
        const float rest = HammerRestLift;
        // (time, lift, sweep); the face meets the board where lift and sweep are both 0
        Keys(a.OnTrigger("hit"), hammer, new (float, float, float, Ease)[]
        {
            (0f, rest, 0, Ease.Linear),
            (0.12f, 82f, 0, Ease.OutQuad),   // wind up
            (0.2f, 0f, 0, Ease.InCubic),     // blow
            (0.25f, 7f, 0, Ease.OutQuad),    // recoil
            (0.35f, rest, 0, Ease.InOutQuad),
        });
        Keys(a.OnTrigger("hit2"), hammer, new (float, float, float, Ease)[]
        {
            (0f, rest, 0, Ease.Linear),
            (0.12f, 22f, -70f, Ease.OutQuad),
            (0.2f, 0f, 0f, Ease.InCubic),
            (0.25f, 6f, 9f, Ease.OutQuad),
            (0.35f, rest, 0, Ease.InOutQuad),
        });
        Keys(a.OnTrigger("hit3"), hammer, new (float, float, float, Ease)[]
        {
            (0f, rest, 0, Ease.Linear),
            (0.07f, 48f, 0, Ease.OutQuad),
            (0.12f, 0f, 0, Ease.InQuad),
            (0.18f, 34f, 0, Ease.OutQuad),
            (0.23f, 0f, 0, Ease.InQuad),
            (0.35f, rest, 0, Ease.InOutQuad),
        });
    }

    private static void Keys(AnimClip clip, Node hammer, (float Time, float Lift, float Sweep, Ease Ease)[] keys)
    {
        // segments are sampled in order, so the latest started one sets the pose
        for (var i = 1; i < keys.Length; i++)
        {
            var from = keys[i - 1];
            var to = keys[i];
            clip.Add(from.Time, to.Time - from.Time, t => SetHammerPose(hammer,
                from.Lift + (to.Lift - from.Lift) * t, from.Sweep + (to.Sweep - from.Sweep) * t), to.Ease);
        }
    }

    private static Mesh HandleMesh()
    {
        var b = new MeshBuilder();
        // bottom cap, a swelling knob, the slim shaft up into the head
        b.Lathe(new[]
        {
            new Vector2(0, -0.04f), new Vector2(0.07f, -0.035f), new Vector2(0.125f, 0.0f), new Vector2(0.14f, 0.06f),
            new Vector2(0.125f, 0.13f), new Vector2(0.1f, 0.22f), new Vector2(0.095f, 1.2f), new Vector2(0.085f, 1.9f),
            new Vector2(0.09f, HammerHandleLength - 0.05f), new Vector2(0, HammerHandleLength - 0.05f),
        }, 24, Matrix4x4.Identity);
        return b.Build("Hammer Handle");
    }

    private static Mesh GripMesh()
    {
        var b = new MeshBuilder();
        // three wrapped bands around the hand's part of the handle
        for (var i = 0; i < 3; i++)
        {
            var y = 0.3f + i * 0.2f;
            b.Lathe(new[]
            {
                new Vector2(0.094f, y - 0.07f), new Vector2(0.108f, y - 0.055f), new Vector2(0.112f, y),
                new Vector2(0.108f, y + 0.055f), new Vector2(0.094f, y + 0.07f),
            }, 24, Matrix4x4.Identity);
        }
        return b.Build("Hammer Grip");
    }

    private static Mesh CollarMesh()
    {
        var b = new MeshBuilder();
        var y = HammerHandleLength - 0.3f;
        b.Lathe(new[]
        {
            new Vector2(0.09f, y - 0.06f), new Vector2(0.115f, y - 0.04f), new Vector2(0.12f, y),
            new Vector2(0.12f, y + 0.08f), new Vector2(0.14f, y + 0.12f), new Vector2(0.14f, y + 0.16f), new Vector2(0.09f, y + 0.18f),
        }, 24, Matrix4x4.Identity);
        return b.Build("Hammer Collar");
    }

    private static Mesh FaceMesh()
    {
        var b = new MeshBuilder();
        // a round striking plate with a chamfer, facing -Z
        var toZ = Matrix4x4.CreateRotationX(MathF.PI / 2); // the profile's -Y end becomes the outer -Z cap
        b.Lathe(new[] { new Vector2(0.25f, 0.04f), new Vector2(0.25f, -0.03f) }, 32, toZ);
        b.Lathe(new[] { new Vector2(0.25f, -0.03f), new Vector2(0.2f, -0.09f) }, 32, toZ);
        b.Lathe(new[] { new Vector2(0.2f, -0.09f), new Vector2(0, -0.1f) }, 32, toZ);
        return b.Build("Hammer Face");
    }

    // ---------------------------------------------------------------- gem

    /// <summary>A brilliant-cut gem about 0.9 across, table up, on the returned node's own renderer.</summary>
    public static Node Gem(Node? parent)
    {
        var node = new Node("Gem", parent);
        node.AddComponent(new MeshRenderer
        {
            Mesh = Cached("gem", GemMesh),
            Material = Classic("Gem", GemColor, 0.97f, 0.2f),
        });
        return node;
    }

    private static Mesh GemMesh()
    {
        var b = new MeshBuilder();
        const int n = 8;
        var step = 2 * MathF.PI / n;
        Vector3 Ring(float r, float y, float angle) => new(r * MathF.Cos(angle), y, r * MathF.Sin(angle));
        var t = new Vector3[n]; var c = new Vector3[n]; var gt = new Vector3[2 * n]; var gb = new Vector3[2 * n]; var p = new Vector3[n];
        for (var k = 0; k < n; k++)
        {
            t[k] = Ring(0.25f, 0.21f, k * step);
            c[k] = Ring(0.37f, 0.13f, (k + 0.5f) * step);
            p[k] = Ring(0.2f, -0.24f, k * step);
        }
        for (var k = 0; k < 2 * n; k++)
        {
            gt[k] = Ring(0.45f, 0.045f, k * step / 2);
            gb[k] = Ring(0.45f, 0.0f, k * step / 2);
        }
        var culet = new Vector3(0, -0.44f, 0);
        b.Facet(t); // table
        for (var k = 0; k < n; k++)
        {
            var k1 = (k + 1) % n;
            b.Facet(t[k], t[k1], c[k]);                                  // star
            b.Facet(c[(k + n - 1) % n], t[k], c[k], gt[2 * k]);          // bezel kite
            b.Facet(c[k], gt[2 * k], gt[2 * k + 1]);                     // upper girdle
            b.Facet(c[k], gt[2 * k + 1], gt[(2 * k + 2) % (2 * n)]);
            b.Facet(gb[2 * k], gb[2 * k + 1], p[k]);                     // lower girdle
            b.Facet(gb[2 * k + 1], gb[(2 * k + 2) % (2 * n)], p[k1]);
            b.Facet(gb[2 * k + 1], p[k1], p[k]);
            b.Facet(p[k], p[k1], culet);                                 // pavilion main
        }
        for (var k = 0; k < 2 * n; k++)
        {
            var k1 = (k + 1) % (2 * n);
            b.Facet(gt[k], gt[k1], gb[k1], gb[k]);                       // girdle band
        }
        return b.Build("Gem");
    }

    // ---------------------------------------------------------------- key

    /// <summary>A gold key about 1.5 tall, bow up and bit down, turning well about its long axis.</summary>
    public static Node Key(Node? parent)
    {
        var root = new Node("Key Prop", parent);
        var gold = Classic("Key Gold", GoldColor, 0.9f, 0.85f);
        Part(root, "Bow", Cached("key.bow", () =>
        {
            var b = new MeshBuilder();
            b.Torus(0.27f, 0.075f, 28, 10, Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0.42f, 0));
            // a small jewel-like stud in the ring's middle
            b.Sphere(0.085f, 12, 8, Matrix4x4.CreateScale(1, 1, 0.6f) * Matrix4x4.CreateTranslation(0, 0.42f, 0));
            return b.Build("Key Bow");
        }), gold);
        Part(root, "Shaft", Cached("key.shaft", () =>
        {
            var b = new MeshBuilder();
            b.Lathe(new[]
            {
                new Vector2(0, -0.78f), new Vector2(0.06f, -0.775f), new Vector2(0.075f, -0.75f), new Vector2(0.07f, 0f),
                new Vector2(0.1f, 0.03f), new Vector2(0.11f, 0.08f), new Vector2(0.1f, 0.13f), new Vector2(0.075f, 0.16f),
                new Vector2(0, 0.17f),
            }, 14, Matrix4x4.Identity);
            return b.Build("Key Shaft");
        }), gold);
        Part(root, "Bit", Cached("key.bit", () =>
        {
            var b = new MeshBuilder();
            b.RoundedBox(new Vector3(0.14f, 0.05f, 0.035f), 0.025f, 1, Matrix4x4.CreateTranslation(0.17f, -0.68f, 0));
            b.RoundedBox(new Vector3(0.05f, 0.09f, 0.035f), 0.025f, 1, Matrix4x4.CreateTranslation(0.27f, -0.58f, 0));
            b.RoundedBox(new Vector3(0.1f, 0.04f, 0.035f), 0.025f, 1, Matrix4x4.CreateTranslation(0.14f, -0.48f, 0));
            return b.Build("Key Bit");
        }), gold);
        return root;
    }

    // ---------------------------------------------------------------- gift box

    /// <summary>A wrapped box about 1 across with a lid, crossed ribbons and a bow.</summary>
    public static Node GiftBox(Node? parent, Color? paper = null, Color? ribbon = null)
    {
        var root = new Node("Gift Box", parent);
        var paperMat = Classic("Gift Paper", paper ?? GiftPaperColor, 0.45f);
        var ribbonMat = Classic("Gift Ribbon", ribbon ?? GoldColor, 0.8f, 0.5f);
        Part(root, "Box", Cached("gift.box", () => RoundedBox(new Vector3(0.42f, 0.36f, 0.42f), 0.05f, 3)), paperMat)
            .LocalPosition = new Vector3(0, 0.41f, 0);
        var lid = new Node("Lid", root) { LocalPosition = new Vector3(0, 0.86f, 0) };
        Part(lid, "Lid Paper", Cached("gift.lid", () => RoundedBox(new Vector3(0.48f, 0.08f, 0.48f), 0.05f, 3)), paperMat);
        Part(lid, "Bow", Cached("gift.bow", () =>
        {
            var b = new MeshBuilder();
            b.Torus(0.13f, 0.045f, 24, 10, Matrix4x4.CreateScale(1.3f, 1, 0.7f) * Matrix4x4.CreateRotationZ(0.5f) * Matrix4x4.CreateTranslation(-0.14f, 0.2f, 0));
            b.Torus(0.13f, 0.045f, 24, 10, Matrix4x4.CreateScale(1.3f, 1, 0.7f) * Matrix4x4.CreateRotationZ(-0.5f) * Matrix4x4.CreateTranslation(0.14f, 0.2f, 0));
            b.Sphere(0.07f, 14, 8, Matrix4x4.CreateTranslation(0, 0.15f, 0));
            return b.Build("Gift Bow");
        }), ribbonMat);
        Part(root, "Ribbons", Cached("gift.ribbons", () =>
        {
            // bands stand a little proud of the paper so they never fight it for depth
            var b = new MeshBuilder();
            b.RoundedBox(new Vector3(0.055f, 0.4f, 0.475f), 0.02f, 2, Matrix4x4.CreateTranslation(0, 0.41f, 0));
            b.RoundedBox(new Vector3(0.475f, 0.4f, 0.055f), 0.02f, 2, Matrix4x4.CreateTranslation(0, 0.41f, 0));
            b.RoundedBox(new Vector3(0.065f, 0.12f, 0.535f), 0.02f, 2, Matrix4x4.CreateTranslation(0, 0.86f, 0));
            b.RoundedBox(new Vector3(0.535f, 0.12f, 0.065f), 0.02f, 2, Matrix4x4.CreateTranslation(0, 0.86f, 0));
            return b.Build("Gift Ribbons");
        }), ribbonMat);
        return root;
    }

    // ---------------------------------------------------------------- helpers

    private static Node Part(Node parent, string name, Mesh mesh, Material material)
    {
        var node = new Node(name, parent);
        node.AddComponent(new MeshRenderer { Mesh = mesh, Material = material });
        return node;
    }

    // meshes are shared between copies: only materials are per copy, as callers recolour them
    private static Mesh Cached(string key, Func<Mesh> build)
    {
        lock (MeshCache)
        {
            if (!MeshCache.TryGetValue(key, out var mesh)) MeshCache[key] = mesh = build();
            return mesh;
        }
    }

    private static Mesh RoundedBox(Vector3 inner, float radius, int steps)
    {
        var b = new MeshBuilder();
        b.RoundedBox(inner, radius, steps, Matrix4x4.Identity);
        return b.Build("Rounded Box");
    }
}

/// <summary>Collects triangles with normals and UVs; faces are wound counter-clockwise seen from outside.</summary>
internal sealed partial class MeshBuilder
{
    private readonly List<Vector3> _v = new();
    private readonly List<Vector3> _n = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<int> _i = new();

    public int VertexCount => _v.Count;

    private int Vertex(Vector3 p, Vector3 n, Vector2 uv)
    {
        _v.Add(p);
        _n.Add(n);
        _uv.Add(uv);
        return _v.Count - 1;
    }

    /// <summary>A triangle, turned if needed so its front agrees with its vertex normals; slivers are dropped.</summary>
    private void Triangle(int a, int b, int c)
    {
        var face = Vector3.Cross(_v[b] - _v[a], _v[c] - _v[a]);
        if (face.LengthSquared() < 1e-14f) return;
        if (Vector3.Dot(face, _n[a] + _n[b] + _n[c]) < 0) (b, c) = (c, b);
        _i.Add(a); _i.Add(b); _i.Add(c);
    }

    /// <summary>A flat convex polygon facing away from the origin (cut-stone facets).</summary>
    public void Facet(params Vector3[] points)
    {
        var centre = Vector3.Zero;
        foreach (var p in points) centre += p;
        centre /= points.Length;
        var normal = Vector3.Zero;
        for (var k = 1; k + 1 < points.Length; k++) normal += Vector3.Cross(points[k] - points[0], points[k + 1] - points[0]);
        if (normal.LengthSquared() < 1e-14f) return;
        normal = Vector3.Normalize(normal);
        if (Vector3.Dot(normal, centre) < 0) normal = -normal;
        var first = _v.Count;
        foreach (var p in points) Vertex(p, normal, new Vector2(p.X + 0.5f, p.Z + 0.5f));
        for (var k = 1; k + 1 < points.Length; k++) Triangle(first, first + k, first + k + 1);
    }

    /// <summary>
    /// A surface of revolution about Y of a profile of (radius, height) points, smooth along the
    /// profile; separate calls meet at a hard edge (a bevel).
    /// </summary>
    public void Lathe(IReadOnlyList<Vector2> profile, int segments, Matrix4x4 transform)
    {
        var first = _v.Count;
        for (var j = 0; j < profile.Count; j++)
        {
            var prev = profile[Math.Max(0, j - 1)];
            var next = profile[Math.Min(profile.Count - 1, j + 1)];
            var tangent = next - prev;
            var n2 = Vector2.Normalize(new Vector2(tangent.Y, -tangent.X));
            for (var s = 0; s <= segments; s++)
            {
                var angle = 2 * MathF.PI * s / segments;
                var (sin, cos) = MathF.SinCos(angle);
                var p = new Vector3(profile[j].X * cos, profile[j].Y, profile[j].X * sin);
                var n = new Vector3(n2.X * cos, n2.Y, n2.X * sin);
                Vertex(Vector3.Transform(p, transform), Vector3.Normalize(Vector3.TransformNormal(n, transform)),
                    new Vector2((float)s / segments, (float)j / Math.Max(1, profile.Count - 1)));
            }
        }
        var row = segments + 1;
        for (var j = 0; j + 1 < profile.Count; j++)
            for (var s = 0; s < segments; s++)
            {
                var a = first + j * row + s;
                var c = a + row;
                Triangle(a, a + 1, c + 1);
                Triangle(a, c + 1, c);
            }
    }

    public void Torus(float major, float minor, int segments, int sides, Matrix4x4 transform)
    {
        var first = _v.Count;
        for (var i = 0; i <= segments; i++)
        {
            var (su, cu) = MathF.SinCos(2 * MathF.PI * i / segments);
            for (var j = 0; j <= sides; j++)
            {
                var (sv, cv) = MathF.SinCos(2 * MathF.PI * j / sides);
                var n = new Vector3(cv * cu, sv, cv * su);
                var p = new Vector3(major * cu, 0, major * su) + minor * n;
                Vertex(Vector3.Transform(p, transform), Vector3.Normalize(Vector3.TransformNormal(n, transform)),
                    new Vector2((float)i / segments, (float)j / sides));
            }
        }
        var row = sides + 1;
        for (var i = 0; i < segments; i++)
            for (var j = 0; j < sides; j++)
            {
                var a = first + i * row + j;
                var c = a + row;
                Triangle(a, a + 1, c + 1);
                Triangle(a, c + 1, c);
            }
    }

    public void Sphere(float radius, int segments, int rings, Matrix4x4 transform)
    {
        var profile = new Vector2[rings + 1];
        for (var j = 0; j <= rings; j++)
        {
            var (s, c) = MathF.SinCos(MathF.PI * j / rings - MathF.PI / 2);
            profile[j] = new Vector2(radius * c, radius * s);
        }
        Lathe(profile, segments, transform);
    }

    /// <summary>A box of half size <paramref name="inner"/> grown by <paramref name="radius"/>: rounded edges and corners.</summary>
    public void RoundedBox(Vector3 inner, float radius, int steps, Matrix4x4 transform)
    {
        // grid offsets along one face axis: the flat middle, then the rounding in equal angles
        static float[] Axis(float half, float r, int steps)
        {
            var list = new List<float>();
            for (var k = steps; k >= 1; k--) list.Add(-half - r * MathF.Tan(MathF.PI / 4 * k / steps));
            list.Add(-half);
            list.Add(half);
            for (var k = 1; k <= steps; k++) list.Add(half + r * MathF.Tan(MathF.PI / 4 * k / steps));
            return list.ToArray();
        }
        var outer = inner + new Vector3(radius);
        for (var axis = 0; axis < 3; axis++)
            for (var sign = -1; sign <= 1; sign += 2)
            {
                var u = (axis + 1) % 3;
                var w = (axis + 2) % 3;
                var us = Axis(Get(inner, u), radius, steps);
                var ws = Axis(Get(inner, w), radius, steps);
                var first = _v.Count;
                for (var a = 0; a < us.Length; a++)
                    for (var b = 0; b < ws.Length; b++)
                    {
                        var p = Vector3.Zero;
                        p = Set(p, axis, sign * Get(outer, axis));
                        p = Set(p, u, us[a]);
                        p = Set(p, w, ws[b]);
                        var core = Vector3.Clamp(p, -inner, inner);
                        var n = Vector3.Normalize(p - core);
                        var uv = new Vector2((us[a] / Get(outer, u) + 1) / 2, (ws[b] / Get(outer, w) + 1) / 2);
                        Vertex(Vector3.Transform(core + n * radius, transform), Vector3.Normalize(Vector3.TransformNormal(n, transform)), uv);
                    }
                var row = ws.Length;
                for (var a = 0; a + 1 < us.Length; a++)
                    for (var b = 0; b + 1 < ws.Length; b++)
                    {
                        var i0 = first + a * row + b;
                        Triangle(i0, i0 + row, i0 + row + 1);
                        Triangle(i0, i0 + row + 1, i0 + 1);
                    }
            }
    }

    private static float Get(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    private static Vector3 Set(Vector3 v, int axis, float value) => axis switch
    {
        0 => v with { X = value },
        1 => v with { Y = value },
        _ => v with { Z = value },
    };

    public Mesh Build(string name)
    {
        if (_v.Count > ushort.MaxValue) throw new InvalidOperationException("Mesh '" + name + "' has too many vertices for 16-bit indices");
        var mesh = new Mesh
        {
            Name = name,
            Vertices = _v.ToArray(),
            Normals = _n.ToArray(),
            UVs = _uv.ToArray(),
            Indices = _i.Select(i => (ushort)i).ToArray(),
        };
        mesh.MarkChanged();
        return mesh;
    }
}
