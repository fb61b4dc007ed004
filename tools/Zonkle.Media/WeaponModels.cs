/*
 * Builds weapon models out of procedural meshes and computes the poses that bring each one down on
 * a tap point. A caller picks a design from All, runs its Build delegate to get a node tree, takes
 * key lists from Strikes, turns a time into lift, sweep, height and side with Sample, and hands
 * those to Pose for the root's transform. Swings holds the raw keys and Rest adds the pause at the
 * landing. Shapes are laid out in root space, so a design's Strike point must be kept in step with
 * the geometry its builder makes. The class keeps no state beyond its read-only tables.
 */
using System.Numerics;
using Zonkle.Platform;

namespace Zonkle.Media;

/// <summary>How a weapon strikes: three clips that each end where they began.</summary>
internal enum StrikeStyle { Swing, Chop, Punch, Drop }

/// <summary>
/// One weapon: its model (the root is the grip, the weapon along +Y, the side the camera sees
/// facing +Z), the point that lands on the tap point, the lean on screen and its strike style.
/// </summary>
internal sealed record WeaponDesign(string Name, Func<Node> Build, Vector3 Strike, float TiltDegrees, float RestLift, StrikeStyle Style);

/// <summary>The 25 weapon models, built from lathe, extrusion and primitive shapes.</summary>
internal static class WeaponModels
{
    private const float Deg = MathF.PI / 180f;

    // ---- palette ----
    private static readonly Color Wood = new(0.74f, 0.47f, 0.24f);
    private static readonly Color WoodLight = new(0.92f, 0.72f, 0.45f);
    private static readonly Color WoodDark = new(0.42f, 0.24f, 0.12f);
    private static readonly Color Steel = new(0.66f, 0.7f, 0.77f);
    private static readonly Color SteelBright = new(0.9f, 0.93f, 0.97f);
    private static readonly Color Iron = new(0.36f, 0.38f, 0.44f);
    private static readonly Color Gold = new(1f, 0.78f, 0.22f);
    private static readonly Color Red = new(0.9f, 0.16f, 0.2f);
    private static readonly Color Black = new(0.13f, 0.13f, 0.16f);
    private static readonly Color White = new(0.97f, 0.96f, 0.93f);
    private static readonly Color Ivory = new(0.96f, 0.92f, 0.8f);
    private static readonly Color Leather = new(0.45f, 0.25f, 0.14f);

    /// <summary>
    /// Each entry stores a delegate, so no model is built while the class initialises. That matters
    /// because static fields are set in textual order: AlongX and AlongZ are declared further down
    /// and would still be zero matrices if a builder ran here. Strike lies on the model's far side
    /// (negative z), at about half its depth: the sword's blade is 0.07 thick and its strike z is
    /// -0.035. Make a model thicker without moving Strike and it sinks through the tap plane.
    /// </summary>
    public static readonly IReadOnlyList<WeaponDesign> All = new WeaponDesign[]
    {
        new("Hammer", () => Props.Hammer(null), Props.HammerFace, 32, Props.HammerRestLift, StrikeStyle.Swing),
        new("Axe", Axe, new Vector3(-0.8f, 2.2f, -0.08f), 28, 38, StrikeStyle.Chop),
        new("BaseballBat", BaseballBat, new Vector3(0, 2.2f, -0.2f), 32, 38, StrikeStyle.Swing),
        new("Blade", Sword, new Vector3(0, 2.0f, -0.035f), 30, 38, StrikeStyle.Chop),
        new("BoxingGlove", BoxingGlove, new Vector3(0, 1.35f, -0.42f), 25, 30, StrikeStyle.Punch),
        new("Gorz", SpikedMace, new Vector3(0, 2.3f, -0.38f), 32, 38, StrikeStyle.Swing),
        new("Hammer2", Mallet, new Vector3(0, 2.25f, -0.34f), 32, 38, StrikeStyle.Swing),
        new("Satoor", Cleaver, new Vector3(-0.3f, 1.65f, -0.03f), 30, 38, StrikeStyle.Chop),
        new("Wolverine", Claws, new Vector3(0, 1.8f, -0.2f), 28, 34, StrikeStyle.Chop),
        new("Brush", Brush, new Vector3(0, 2.2f, -0.08f), 32, 38, StrikeStyle.Swing),
        new("RollingPin", RollingPin, new Vector3(0, 1.6f, -0.22f), 32, 38, StrikeStyle.Swing),
        new("Blade2", Katana, new Vector3(0.05f, 2.0f, -0.03f), 30, 38, StrikeStyle.Chop),
        new("Pan", Pan, new Vector3(0, 2.05f, -0.13f), 30, 38, StrikeStyle.Swing),
        new("Microphone", Microphone, new Vector3(0, 1.75f, -0.28f), 32, 38, StrikeStyle.Swing),
        new("Sweep", Broom, new Vector3(0, 2.85f, -0.1f), 30, 38, StrikeStyle.Swing),
        new("Guitar", Guitar, new Vector3(0, 2.05f, -0.11f), 30, 38, StrikeStyle.Swing),
        new("Bone", Bone, new Vector3(0, 2.3f, -0.2f), 32, 38, StrikeStyle.Swing),
        new("Wrench", Wrench, new Vector3(0, 2.2f, -0.06f), 30, 38, StrikeStyle.Swing),
        new("AxeGodOfWar", BattleAxe, new Vector3(-0.85f, 2.3f, -0.08f), 28, 38, StrikeStyle.Chop),
        new("Bone2", MeatBone, new Vector3(0, 1.85f, -0.4f), 32, 38, StrikeStyle.Swing),
        new("Chaghoo", Knife, new Vector3(-0.05f, 1.85f, -0.03f), 30, 38, StrikeStyle.Chop),
        new("StarStick", StarWand, new Vector3(0, 2.15f, -0.1f), 30, 38, StrikeStyle.Swing),
        new("ChakoshBoz", ClawHammer, new Vector3(0.15f, 2.2f, -0.14f), 32, 38, StrikeStyle.Swing),
        new("Sang", Stone, new Vector3(0, 0, -0.5f), 0, 0, StrikeStyle.Drop),
        new("Gorz2", FlangedMace, new Vector3(0, 2.3f, -0.36f), 32, 38, StrikeStyle.Swing),
    };

    // ---------------------------------------------------------------- pose and strikes

    public static Quaternion Tilt(WeaponDesign w) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, w.TiltDegrees * Deg);

    /// <summary>
    /// The root's transform for a lift (towards the camera), a sweep in the screen plane and an
    /// offset (height towards the camera, side along x): the grip stays put and the weapon turns
    /// about it, so with everything 0 the strike point lies on the tap point.
    /// </summary>
    public static (Vector3 Position, Quaternion Rotation) Pose(WeaponDesign w, float lift, float sweep, float height, float side)
    {
        // The tilt is kept apart from the full rotation because the position below depends on it
        // alone, which is what holds the grip still while lift and sweep change.
        var tilt = Tilt(w);
        // Concatenate applies its first argument first, so the lift tips the weapon towards the
        // camera before sweep and tilt turn it in the screen plane. Both of those turn about z and
        // simply add up. In the other order the lift would turn about the screen's own x axis, and
        // a leaning weapon would no longer swing along its own length.
        var swing = Quaternion.Concatenate(
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, lift * Deg),
            Quaternion.CreateFromAxisAngle(Vector3.UnitZ, sweep * Deg));
        var rotation = Quaternion.Concatenate(swing, tilt);
        // Places the root so that the tilted strike point falls on (side, 0, height). For the bat,
        // strike (0, 2.2, -0.2) tilted by 32 degrees becomes about (-1.17, 1.87, -0.2), so the
        // grip goes to (1.17, -1.87, 0.2), below and to the right of the tap point.
        var position = -Vector3.Transform(w.Strike, tilt) + new Vector3(side, 0, height);
        if (w.Style == StrikeStyle.Drop)
        {
            // a thrown stone turns about its own middle, which sits above the strike point
            position = -Vector3.Transform(w.Strike, rotation) + new Vector3(side, 0, height);
        }
        return (position, rotation);
    }

    /// <summary>
    /// One pose on a strike's time line: Time in seconds, Lift and Sweep in degrees, Height and
    /// Side in world units. Ease shapes the stretch that arrives at this key, not the one that
    /// leaves it, so Sample never reads the ease of a first key.
    /// </summary>
    public readonly record struct Key(float Time, float Lift, float Sweep, float Height, float Side, Ease Ease);

    // key times fall on whole frames at 60 a second, so the game shows the landing pose itself
    private static Key K(float t, float lift, float sweep = 0, float height = 0, float side = 0, Ease ease = Ease.InOutQuad) =>
        new(MathF.Round(t * 60) / 60, lift, sweep, height, side, ease);

    /// <summary>Frames each strike rests where it lands, so the player sees what hit the figure.</summary>
    public const int LandingFrames = 6;

    /// <summary>The keys of "hit", "hit2" and "hit3"; each begins and ends at rest, and rests a moment on the tap point.</summary>
    public static IReadOnlyList<(string Name, Key[] Keys)> Strikes(WeaponDesign w) =>
        Swings(w).Select(s => (s.Name, Rest(s.Keys))).ToList();

    /// <summary>Holds the first landing pose (strike point on the tap point) for <see cref="LandingFrames"/>, later keys moved on.</summary>
    private static Key[] Rest(Key[] keys)
    {
        // The search starts at index 1 so that a rest key whose lift is 0 can't pass for the
        // landing. Sweep is left out of the test on purpose: the stone lands turned by 150
        // degrees, and a turn about z leaves its strike point where it is. The comparison with 0
        // is exact, so a landing key must be written with plain zeros; a lift of 0.1 there would
        // lose the pause.
        int landing = Array.FindIndex(keys, 1, k => k.Lift == 0 && k.Height == 0 && k.Side == 0);
        if (landing < 0) return keys;
        // Six frames at 60 a second give 0.1 s, a whole number of frames, so the shifted keys stay
        // on the frame grid that K rounds to.
        float hold = LandingFrames / 60f;
        var result = keys.Take(landing + 1).ToList();
        // A copy of the landing key at a later time makes a stretch whose two ends are equal, so
        // the pose stands still for its whole length.
        result.Add(keys[landing] with { Time = keys[landing].Time + hold, Ease = Ease.Linear });
        // Later keys all move by the same amount and keep their spacing. A swing "hit" with keys
        // on frames 0, 7, 12, 15 and 21 becomes 0, 7, 12, 18, 21 and 27. In a double tap just the
        // first landing is held; the second is merely moved on.
        result.AddRange(keys.Skip(landing + 1).Select(k => k with { Time = k.Time + hold }));
        return result.ToArray();
    }

    /// <summary>
    /// Gives the key lists before Rest adds the pause. "hit" has to stay first, because RestPose
    /// takes entry 0. K rounds times to frames, so 0.12 s is frame 7 (0.1167 s) and 0.36 s is frame
    /// 22; two keys closer than a frame could fall together.
    /// </summary>
    private static IReadOnlyList<(string Name, Key[] Keys)> Swings(WeaponDesign w)
    {
        // The rest lift opens and closes every strike except the drops, so clips of one weapon can
        // follow each other without a jump.
        var r = w.RestLift;
        switch (w.Style)
        {
            // The chop goes back to 95 degrees, a little past pointing straight at the camera, and
            // falls on the key where all values are 0. "hit2" comes round from a sweep of -85, and
            // "hit3" lands twice, first from a sweep of -45 and then from +45.
            case StrikeStyle.Chop:
                return new[]
                {
                    ("hit", new[] { K(0, r, ease: Ease.Linear), K(0.12f, 95, 8, ease: Ease.OutQuad), K(0.19f, 0, 0, ease: Ease.InCubic), K(0.25f, 6, -3, ease: Ease.OutQuad), K(0.36f, r) }),
                    ("hit2", new[] { K(0, r, ease: Ease.Linear), K(0.12f, 30, -85, ease: Ease.OutQuad), K(0.2f, 0, 0, ease: Ease.InCubic), K(0.26f, 5, 14, ease: Ease.OutQuad), K(0.36f, r) }),
                    ("hit3", new[] { K(0, r, ease: Ease.Linear), K(0.08f, 40, -45, ease: Ease.OutQuad), K(0.13f, 0, 0, ease: Ease.InQuad), K(0.2f, 40, 45, ease: Ease.OutQuad), K(0.25f, 0, 0, ease: Ease.InQuad), K(0.36f, r) }),
                };
            // Height does most of the work here: since Pose keeps the grip fixed under lift and
            // sweep, only a change in height moves the whole glove towards the figure. The jab
            // runs from 2.2 down to 0 between frames 7 and 11.
            case StrikeStyle.Punch:
                return new[]
                {
                    // a straight jab: drawn back towards the camera, then driven in
                    ("hit", new[] { K(0, r, ease: Ease.Linear), K(0.11f, 22, 0, 2.2f, ease: Ease.OutQuad), K(0.18f, 0, 0, 0, ease: Ease.InCubic), K(0.24f, 4, 0, 0.25f, ease: Ease.OutQuad), K(0.36f, r) }),
                    ("hit2", new[] { K(0, r, ease: Ease.Linear), K(0.12f, 35, -70, 0.8f, ease: Ease.OutQuad), K(0.2f, 0, 0, 0, ease: Ease.InCubic), K(0.26f, 5, 10, 0.2f, ease: Ease.OutQuad), K(0.36f, r) }),
                    ("hit3", new[] { K(0, r, ease: Ease.Linear), K(0.07f, 12, -6, 1.4f, ease: Ease.OutQuad), K(0.12f, 0, 0, 0, ease: Ease.InQuad), K(0.18f, 12, 6, 1.4f, ease: Ease.OutQuad), K(0.23f, 0, 0, 0, ease: Ease.InQuad), K(0.36f, r, 0, 0) }),
                };
            // Lift stays 0 and the rest lift plays no part. These clips do not come back to their
            // first key: "hit" starts 5.5 up and finishes 0.12 up, turned by 230 degrees. The
            // sweep runs on past 180 because Sample blends plain numbers, which keeps the stone
            // turning one way.
            case StrikeStyle.Drop:
                return new[]
                {
                    // falls from above the board, lands, hops once
                    ("hit", new[] { K(0, 0, 0, 5.5f, ease: Ease.Linear), K(0.18f, 0, 150, 0, ease: Ease.InQuad), K(0.25f, 0, 190, 0.55f, ease: Ease.OutQuad), K(0.31f, 0, 220, 0, ease: Ease.InQuad), K(0.38f, 0, 230, 0.12f, ease: Ease.OutQuad) }),
                    // thrown in from the side on an arc
                    ("hit2", new[] { K(0, 0, -200, 3.0f, -4.5f, Ease.Linear), K(0.1f, 0, -110, 3.2f, -2.4f, Ease.OutQuad), K(0.2f, 0, 0, 0, 0, Ease.InQuad), K(0.27f, 0, 30, 0.45f, 0.3f, Ease.OutQuad), K(0.36f, 0, 40, 0.1f, 0.4f, Ease.InQuad) }),
                    // dropped twice
                    ("hit3", new[] { K(0, 0, 0, 3.5f, ease: Ease.Linear), K(0.11f, 0, 80, 0, ease: Ease.InQuad), K(0.18f, 0, 120, 1.3f, ease: Ease.OutQuad), K(0.25f, 0, 160, 0, ease: Ease.InQuad), K(0.36f, 0, 170, 0.12f, ease: Ease.OutQuad) }),
                };
            // Swing comes here, as would any style added to the enum without a case of its own.
            default:
                // the hammer's strikes: an overhead blow, a sweep from the side, a double tap
                return new[]
                {
                    ("hit", new[] { K(0, r, ease: Ease.Linear), K(0.12f, 82, ease: Ease.OutQuad), K(0.2f, 0, ease: Ease.InCubic), K(0.25f, 7, ease: Ease.OutQuad), K(0.35f, r) }),
                    ("hit2", new[] { K(0, r, ease: Ease.Linear), K(0.12f, 22, -70, ease: Ease.OutQuad), K(0.2f, 0, 0, ease: Ease.InCubic), K(0.25f, 6, 9, ease: Ease.OutQuad), K(0.35f, r) }),
                    ("hit3", new[] { K(0, r, ease: Ease.Linear), K(0.07f, 48, ease: Ease.OutQuad), K(0.12f, 0, ease: Ease.InQuad), K(0.18f, 34, ease: Ease.OutQuad), K(0.23f, 0, ease: Ease.InQuad), K(0.35f, r) }),
                };
        }
    }

    /// <summary>The pose at a time of a strike: segments eased as the engine's tweens are.</summary>
    public static (float Lift, float Sweep, float Height, float Side) Sample(Key[] keys, float time)
    {
        // Times before the first key or after the last are clamped to that key's pose, so a clip
        // may be sampled past its end. The array must hold at least one key.
        if (time <= keys[0].Time) return (keys[0].Lift, keys[0].Sweep, keys[0].Height, keys[0].Side);
        for (var i = 1; i < keys.Length; i++)
        {
            // Finds the first key at or after the time, which relies on the keys being in rising
            // time order. A time that falls exactly on a key belongs to the stretch ending there.
            if (time > keys[i].Time) continue;
            var a = keys[i - 1];
            var b = keys[i];
            // The ease of the later key bends the fraction of time passed. From lift 38 to 82, an
            // eased fraction of 0.75 gives 38 + 44 * 0.75 = 71. The small lower bound on the
            // length avoids a division by zero if two keys share a time.
            var t = Easing.Apply(b.Ease, (time - a.Time) / Math.Max(1e-6f, b.Time - a.Time));
            return (a.Lift + (b.Lift - a.Lift) * t, a.Sweep + (b.Sweep - a.Sweep) * t, a.Height + (b.Height - a.Height) * t, a.Side + (b.Side - a.Side) * t);
        }
        var last = keys[^1];
        return (last.Lift, last.Sweep, last.Height, last.Side);
    }

    /// <summary>The rest pose (what the first key of "hit" gives).</summary>
    public static (Vector3, Quaternion) RestPose(WeaponDesign w)
    {
        // Goes through Strikes, so it follows any change made to the key tables. For the stone the
        // first key is in the air: its rest pose puts the middle at z = 0.5 + 5.5 = 6.
        var k = Strikes(w)[0].Keys[0];
        return Pose(w, k.Lift, k.Sweep, k.Height, k.Side);
    }

    // ---------------------------------------------------------------- helpers

    private static Material M(string name, Color c, float gloss, float metal = 0) => Props.Classic(name, c, gloss, metal);

    /// <summary>
    /// Runs the callback on a new builder and hangs the result under the parent as one node with
    /// one material; a shape in another colour therefore needs a Part of its own. No transform is
    /// set on the node: offsets and turns are given to the builder's shape calls, so moving the
    /// root moves the whole weapon.
    /// </summary>
    private static Node Part(Node parent, string name, Material material, Action<MeshBuilder> build)
    {
        var b = new MeshBuilder();
        build(b);
        var node = new Node(name, parent);
        node.AddComponent(new MeshRenderer { Mesh = b.Build(name), Material = material });
        return node;
    }

    /// <summary>
    /// With these matrices a product applies from left to right, so a shape is scaled, then turned,
    /// then moved by writing the translation last.
    /// </summary>
    private static Matrix4x4 T(float x, float y, float z = 0) => Matrix4x4.CreateTranslation(x, y, z);

    /// <summary>
    /// Lathe profiles are (radius, height) pairs turned about y. AlongX takes +Y to +X and AlongZ
    /// takes +Y to +Z, so a profile's heights become positions across the weapon or towards the
    /// camera.
    /// </summary>
    private static readonly Matrix4x4 AlongX = Matrix4x4.CreateRotationZ(-MathF.PI / 2);
    private static readonly Matrix4x4 AlongZ = Matrix4x4.CreateRotationX(MathF.PI / 2);

    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>Points on an arc from a0 to a1 (degrees), counter-clockwise when a1 > a0.</summary>
    private static IEnumerable<Vector2> Arc(float cx, float cy, float r, float a0, float a1, int n)
    {
        // Yields n + 1 points, both ends included, so n counts the pieces and must be at least 1;
        // with 0 the division would give NaN.
        for (var i = 0; i <= n; i++)
        {
            var a = (a0 + (a1 - a0) * i / n) * Deg;
            yield return new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
    }

    /// <summary>A quadratic Bézier from a through control c to b.</summary>
    private static IEnumerable<Vector2> Curve(Vector2 a, Vector2 c, Vector2 b, int n)
    {
        for (var i = 0; i <= n; i++)
        {
            // The curve meets a and b but is only pulled towards c. At t = 0.5 it is a/4 + c/2 +
            // b/4: the axe's head, from x = -0.8 through -0.92 to -0.8, bulges to -0.86 and not to
            // -0.92. As with Arc, n must be at least 1.
            var t = (float)i / n;
            yield return (1 - t) * (1 - t) * a + 2 * (1 - t) * t * c + t * t * b;
        }
    }

    /// <summary>A round handle from y0 to y1 with a rounded butt.</summary>
    private static void Handle(MeshBuilder b, float y0, float y1, float r0, float r1, int seg = 16)
    {
        // The profile starts and ends at radius 0, which closes both ends. The butt hangs 0.03
        // below y0 and swells to 1.15 times r0, then narrows to r0 at y0 + 0.18 and tapers evenly
        // to r1. Keep y1 above y0 + 0.18 or the profile folds back on itself.
        b.Lathe(new[]
        {
            V(0, y0 - 0.03f), V(r0 * 0.7f, y0 - 0.025f), V(r0 * 1.15f, y0 + 0.03f), V(r0 * 1.1f, y0 + 0.1f), V(r0, y0 + 0.18f),
            V(r1, y1), V(0, y1),
        }, seg, Matrix4x4.Identity);
    }

    /// <summary>Bands wrapped round a handle.</summary>
    private static void Bands(MeshBuilder b, float y0, float step, int count, float r, float width)
    {
        // Each band is a ring of its own, centred on its y and reaching width both up and down, so
        // step must exceed twice the width to leave gaps: the axe uses 0.16 against 0.12. The
        // edges start 0.005 inside r. As handles taper, r should be near the radius at the heights
        // the bands cover, or they sink in or float.
        for (var i = 0; i < count; i++)
        {
            var y = y0 + i * step;
            b.Lathe(new[] { V(r - 0.005f, y - width), V(r + 0.014f, y - width * 0.7f), V(r + 0.02f, y), V(r + 0.014f, y + width * 0.7f), V(r - 0.005f, y + width) }, 16, Matrix4x4.Identity);
        }
    }

    // ---------------------------------------------------------------- the weapons

    private static Node Axe()
    {
        var root = new Node("Axe");
        Part(root, "Handle", M("Axe Handle", Wood, 0.35f), b => Handle(b, 0, 2.5f, 0.09f, 0.075f));
        Part(root, "Grip", M("Axe Grip", WoodDark, 0.2f), b => Bands(b, 0.28f, 0.16f, 3, 0.088f, 0.06f));
        // the head: a poll behind the handle and a blade flaring out to a curved edge
        var head = new List<Vector2> { V(0.3f, 2.05f), V(0.3f, 2.4f), V(-0.1f, 2.42f), V(-0.45f, 2.5f) };
        head.Add(V(-0.7f, 2.62f));
        // The cutting edge runs from top to bottom and joins the points before and after it, so
        // the list goes once round the head. Extrude takes the points as one outline, and a piece
        // added out of turn would make it cross itself.
        head.AddRange(Curve(V(-0.8f, 2.62f), V(-0.92f, 2.2f), V(-0.8f, 1.72f), 8));
        head.Add(V(-0.7f, 1.72f));
        head.Add(V(-0.45f, 1.95f));
        head.Add(V(-0.1f, 2.03f));
        Part(root, "Head", M("Axe Head", Red, 0.55f, 0.2f), b => b.Extrude(head, 0.16f, 0.04f, Matrix4x4.Identity));
        // A crescent that overlaps the head: its inner curve reaches x = -0.74 and its outer one
        // about -0.875 at mid height, just beyond the head's -0.86, so the bright steel shows past
        // the red.
        var edge = new List<Vector2>();
        edge.AddRange(Curve(V(-0.68f, 2.64f), V(-0.8f, 2.2f), V(-0.68f, 1.7f), 8));
        edge.AddRange(Curve(V(-0.8f, 1.68f), V(-0.94f, 2.2f), V(-0.82f, 2.66f), 8));
        Part(root, "Edge", M("Axe Edge", SteelBright, 0.95f, 1f), b => b.Extrude(edge, 0.1f, 0.03f, Matrix4x4.Identity));
        return root;
    }

    /// <summary>
    /// The strike point at y = 2.2 is on the barrel, where the radius is about 0.206, close to the
    /// 0.2 given as strike depth in All. Tape and label are thin rings with radii a little larger
    /// than the wood under them; change the bat's profile and theirs must follow.
    /// </summary>
    private static Node BaseballBat()
    {
        var root = new Node("BaseballBat");
        Part(root, "Bat", M("Bat Wood", WoodLight, 0.55f), b => b.Lathe(new[]
        {
            V(0, -0.06f), V(0.11f, -0.05f), V(0.15f, 0), V(0.14f, 0.06f), V(0.075f, 0.12f), V(0.07f, 0.7f), V(0.09f, 1.15f),
            V(0.15f, 1.6f), V(0.2f, 2.05f), V(0.215f, 2.4f), V(0.2f, 2.55f), V(0.15f, 2.63f), V(0, 2.66f),
        }, 20, Matrix4x4.Identity));
        Part(root, "Tape", M("Bat Tape", Red, 0.3f), b => b.Lathe(new[] { V(0.075f, 0.14f), V(0.088f, 0.16f), V(0.083f, 0.62f), V(0.075f, 0.65f) }, 16, Matrix4x4.Identity));
        Part(root, "Label", M("Bat Label", Black, 0.4f), b => b.Lathe(new[] { V(0.195f, 1.95f), V(0.21f, 1.97f), V(0.218f, 2.1f), V(0.2f, 2.12f) }, 20, Matrix4x4.Identity));
        return root;
    }

    private static Node Sword()
    {
        var root = new Node("Blade");
        Part(root, "Grip", M("Sword Grip", new Color(0.2f, 0.3f, 0.75f), 0.3f), b => b.Lathe(new[] { V(0.06f, 0.08f), V(0.075f, 0.15f), V(0.07f, 0.45f), V(0.06f, 0.52f) }, 14, Matrix4x4.Identity));
        Part(root, "Pommel", M("Sword Pommel", Gold, 0.9f, 0.8f), b => b.Sphere(0.1f, 14, 8, T(0, 0.03f)));
        Part(root, "Guard", M("Sword Guard", Gold, 0.9f, 0.8f), b =>
        {
            b.Extrude(new[] { V(-0.48f, 0.56f), V(-0.4f, 0.5f), V(0.4f, 0.5f), V(0.48f, 0.56f), V(0.4f, 0.64f), V(-0.4f, 0.64f) }, 0.12f, 0.03f, Matrix4x4.Identity);
            b.Sphere(0.06f, 10, 6, T(0, 0.6f, 0.05f));
        });
        var blade = new[] { V(-0.13f, 0.64f), V(0.13f, 0.64f), V(0.12f, 2.45f), V(0, 2.78f), V(-0.12f, 2.45f) };
        Part(root, "Steel", M("Sword Steel", SteelBright, 0.95f, 1f), b => b.Extrude(blade, 0.07f, 0.03f, Matrix4x4.Identity));
        // The groove is a raised strip, not a cut: its depth of 0.074 against the blade's 0.07
        // keeps its faces from coinciding with the steel, where they would flicker or vanish.
        Part(root, "Fuller", M("Sword Fuller", Steel, 0.8f, 1f), b => b.Extrude(new[] { V(-0.03f, 0.7f), V(0.03f, 0.7f), V(0.03f, 2.2f), V(0, 2.3f), V(-0.03f, 2.2f) }, 0.074f, 0.0f, Matrix4x4.Identity));
        return root;
    }

    /// <summary>
    /// There is no handle: the grip point at the origin lies below the cuff, which begins at y =
    /// 0.35, and the glove turns about that empty point.
    /// </summary>
    private static Node BoxingGlove()
    {
        var root = new Node("BoxingGlove");
        var red = M("Glove Leather", Red, 0.75f, 0.05f);
        Part(root, "Fist", red, b =>
        {
            // The scale stands before the translation so that it stretches the ball about its own
            // middle. The other way round, the centre at y = 1.38 would be scaled too and move to
            // about 1.59.
            b.Sphere(0.42f, 22, 14, Matrix4x4.CreateScale(1.05f, 1.15f, 0.95f) * T(0, 1.38f));
            b.Sphere(0.3f, 18, 12, Matrix4x4.CreateScale(1.15f, 1f, 0.95f) * T(0, 1.0f));
        });
        Part(root, "Thumb", red, b => b.Sphere(0.15f, 14, 10, Matrix4x4.CreateScale(1f, 1.9f, 1f) * Matrix4x4.CreateRotationZ(-0.35f) * T(0.38f, 1.2f, 0.08f)));
        Part(root, "Cuff", M("Glove Cuff", White, 0.45f), b => b.Lathe(new[]
        {
            V(0.22f, 0.35f), V(0.3f, 0.37f), V(0.31f, 0.45f), V(0.3f, 0.78f), V(0.27f, 0.82f), V(0.2f, 0.82f),
        }, 20, Matrix4x4.CreateScale(1.1f, 1, 0.95f)));
        // Uses the same flattening matrix as the cuff. The two must change together, or the stripe
        // would cut into the cuff on one side and stand off on the other.
        Part(root, "Stripe", M("Glove Stripe", Red, 0.5f), b => b.Lathe(new[] { V(0.305f, 0.55f), V(0.318f, 0.57f), V(0.318f, 0.64f), V(0.305f, 0.66f) }, 20, Matrix4x4.CreateScale(1.1f, 1, 0.95f)));
        return root;
    }

    private static void Spikes(MeshBuilder b, Vector3 centre, float radius, float length, float baseRadius)
    {
        // the twelve directions of an icosahedron's corners, with the ones along the handle left out
        var t = (1 + MathF.Sqrt(5)) / 2;
        // Four sign pairs with three directions each give the twelve corners. In each one the
        // values 1 and t (about 1.618) take turns on two axes.
        var dirs = new List<Vector3>();
        foreach (var s1 in new[] { -1f, 1f })
            foreach (var s2 in new[] { -1f, 1f })
            {
                dirs.Add(Vector3.Normalize(new Vector3(0, s1, s2 * t)));
                dirs.Add(Vector3.Normalize(new Vector3(s1, s2 * t, 0)));
                dirs.Add(Vector3.Normalize(new Vector3(s1 * t, 0, s2)));
            }
        // Tilting the set by 0.3 radians breaks its symmetry about the handle. Untilted, two
        // corners point down at y = -0.85; tilted, they are at about -0.97 and -0.66.
        var tiltUp = Matrix4x4.CreateRotationZ(0.3f);
        foreach (var d0 in dirs)
        {
            var d = Vector3.Normalize(Vector3.TransformNormal(d0, tiltUp));
            // The limit of -0.8 drops the single corner at -0.97, which would run down the handle,
            // so eleven spikes are made.
            if (d.Y < -0.8f) continue;
            var rot = FromY(d);
            // The base sits at 0.85 of the ball's radius, so its open rim is hidden in the ball,
            // and the tip stands length beyond the surface. For the mace that is 0.306 and 0.62
            // from the centre. The spike is turned first and moved to the centre afterwards.
            b.Lathe(new[] { V(baseRadius, radius * 0.85f), V(0, radius + length) }, 8, rot * Matrix4x4.CreateTranslation(centre));
        }
    }

    /// <summary>A rotation taking +Y to <paramref name="d"/>.</summary>
    private static Matrix4x4 FromY(Vector3 d)
    {
        // The cross product gives the axis and its length the sine, the dot product the cosine,
        // and Atan2 needs just their ratio. For d = +X the axis is -Z and the angle 90 degrees,
        // the same turn as AlongX.
        var axis = Vector3.Cross(Vector3.UnitY, d);
        var s = axis.Length();
        var c = Vector3.Dot(Vector3.UnitY, d);
        // When d is parallel to y the cross product vanishes and gives no axis to divide by.
        // Upwards needs no turn; downwards takes a half turn about x.
        if (s < 1e-5f) return c > 0 ? Matrix4x4.Identity : Matrix4x4.CreateRotationX(MathF.PI);
        return Matrix4x4.CreateFromAxisAngle(axis / s, MathF.Atan2(s, c));
    }

    private static Node SpikedMace()
    {
        var root = new Node("Gorz");
        Part(root, "Handle", M("Mace Handle", WoodDark, 0.3f), b => Handle(b, 0, 2.1f, 0.085f, 0.075f));
        Part(root, "Grip", M("Mace Grip", Leather, 0.25f), b => Bands(b, 0.25f, 0.13f, 4, 0.085f, 0.05f));
        Part(root, "Collar", M("Mace Collar", Gold, 0.9f, 0.8f), b => b.Lathe(new[] { V(0.08f, 1.85f), V(0.12f, 1.88f), V(0.13f, 1.96f), V(0.1f, 2.02f) }, 16, Matrix4x4.Identity));
        var iron = M("Mace Iron", Iron, 0.75f, 0.85f);
        Part(root, "Ball", iron, b => b.Sphere(0.36f, 20, 12, T(0, 2.3f)));
        Part(root, "Spikes", M("Mace Spikes", SteelBright, 0.9f, 0.9f), b => Spikes(b, new Vector3(0, 2.3f, 0), 0.36f, 0.26f, 0.1f));
        return root;
    }

    private static Node Mallet()
    {
        var root = new Node("Hammer2");
        Part(root, "Handle", M("Mallet Handle", Gold, 0.5f), b => Handle(b, 0, 2.05f, 0.1f, 0.09f));
        Part(root, "Stripes", M("Mallet Stripes", Red, 0.5f), b => Bands(b, 0.35f, 0.32f, 5, 0.095f, 0.06f));
        // a big toy mallet: a red barrel across the handle with yellow caps
        Part(root, "Barrel", M("Mallet Barrel", Red, 0.65f), b => b.Lathe(new[]
        {
            V(0.3f, -0.5f), V(0.34f, -0.44f), V(0.35f, 0f), V(0.34f, 0.44f), V(0.3f, 0.5f),
        }, 24, AlongX * T(0, 2.25f)));
        Part(root, "Caps", M("Mallet Caps", Gold, 0.6f), b =>
        {
            // Both cap profiles are listed from low to high y, as the barrel's is, so the right
            // one is the left one with its signs flipped and also its order reversed. They begin
            // at 0.49, inside the barrel's end at 0.5, which leaves no gap.
            foreach (var s in new[] { -1f, 1f })
                b.Lathe(s < 0
                    ? new[] { V(0, -0.62f), V(0.26f, -0.6f), V(0.32f, -0.54f), V(0.33f, -0.49f) }
                    : new[] { V(0.33f, 0.49f), V(0.32f, 0.54f), V(0.26f, 0.6f), V(0, 0.62f) }, 24, AlongX * T(0, 2.25f));
        });
        return root;
    }

    private static Node Cleaver()
    {
        var root = new Node("Satoor");
        Part(root, "Handle", M("Cleaver Handle", WoodDark, 0.45f), b => b.Extrude(new[]
        {
            V(-0.1f, 0.0f), V(0.1f, 0.0f), V(0.12f, 0.5f), V(0.1f, 1.0f), V(-0.1f, 1.0f), V(-0.12f, 0.5f),
        }, 0.12f, 0.04f, Matrix4x4.Identity));
        Part(root, "Rivets", M("Cleaver Rivets", Gold, 0.9f, 0.9f), b =>
        {
            // The rivets' heights run from 0.05 to 0.075, so they start inside the handle, whose
            // half depth is 0.06, and stand out on the camera's side alone.
            foreach (var y in new[] { 0.25f, 0.5f, 0.75f }) b.Lathe(new[] { V(0, 0.075f), V(0.035f, 0.07f), V(0.04f, 0.05f) }, 10, AlongZ * T(0, y));
        });
        // a wide rectangular blade, spine in line with the handle, edge out to the left
        var blade = new List<Vector2> { V(-0.66f, 1.0f), V(0.14f, 0.96f), V(0.14f, 2.3f), V(-0.6f, 2.3f), V(-0.66f, 2.24f) };
        Part(root, "Blade", M("Cleaver Blade", SteelBright, 0.95f, 1f), b => b.Extrude(blade, 0.06f, 0.025f, Matrix4x4.Identity));
        Part(root, "Edge", M("Cleaver Edge", Steel, 0.8f, 1f), b => b.Extrude(new[] { V(-0.69f, 1.02f), V(-0.58f, 1.02f), V(-0.58f, 2.22f), V(-0.69f, 2.22f) }, 0.065f, 0.0f, Matrix4x4.Identity));
        // A dark disc laid just in front of the blade's face (0.035 against a half depth of 0.03),
        // not an opening in the mesh.
        Part(root, "Hole", M("Cleaver Hole", Black, 0.3f), b => b.Lathe(new[] { V(0.09f, 0.035f), V(0, 0.036f) }, 16, AlongZ * T(-0.02f, 2.1f)));
        return root;
    }

    private static Node Claws()
    {
        var root = new Node("Wolverine");
        Part(root, "Sleeve", M("Claw Sleeve", new Color(1f, 0.82f, 0.12f), 0.5f), b => b.Lathe(new[] { V(0.24f, 0.0f), V(0.27f, 0.05f), V(0.28f, 0.5f), V(0.25f, 0.56f) }, 18, Matrix4x4.CreateScale(1.2f, 1, 0.8f)));
        Part(root, "Fist", M("Claw Fist", new Color(0.2f, 0.32f, 0.72f), 0.5f), b =>
        {
            b.Box(new Vector3(0.7f, 0.5f, 0.34f), T(0, 0.8f), 0.12f);
            foreach (var x in new[] { -0.21f, 0f, 0.21f }) b.Sphere(0.1f, 10, 6, T(x, 1.06f, 0.02f));
        });
        Part(root, "Blades", M("Claw Blades", SteelBright, 0.95f, 1f), b =>
        {
            foreach (var x in new[] { -0.21f, 0f, 0.21f })
            {
                // The lean grows with the distance from the middle: 0 for the centre blade and
                // about 0.07 outwards for the other two, so the blades fan out. It shifts only the
                // upper points; the feet stay at y = 1.0 within the fist, whose top is at 1.05.
                var lean = x * 0.35f;
                b.Extrude(new[] { V(x - 0.045f, 1.0f), V(x + 0.045f, 1.0f), V(x + 0.04f + lean, 2.05f), V(x + lean - 0.01f, 2.3f), V(x - 0.045f + lean, 2.05f) }, 0.05f, 0.02f, Matrix4x4.Identity);
            }
        });
        return root;
    }

    private static Node Brush()
    {
        var root = new Node("Brush");
        Part(root, "Handle", M("Brush Handle", Red, 0.6f), b => b.Lathe(new[]
        {
            V(0, -0.04f), V(0.05f, -0.03f), V(0.08f, 0.1f), V(0.1f, 0.6f), V(0.12f, 1.1f), V(0.1f, 1.45f), V(0.09f, 1.5f),
        }, 16, Matrix4x4.Identity));
        // a flat decorator's brush: a wide steel ferrule, a block of bristles dipped in blue paint
        Part(root, "Ferrule", M("Brush Ferrule", SteelBright, 0.9f, 1f), b =>
        {
            b.Extrude(new[] { V(-0.1f, 1.42f), V(0.1f, 1.42f), V(0.27f, 1.62f), V(0.27f, 1.86f), V(-0.27f, 1.86f), V(-0.27f, 1.62f) }, 0.16f, 0.04f, Matrix4x4.Identity);
            b.Box(new Vector3(0.56f, 0.04f, 0.17f), T(0, 1.72f), 0.015f);
        });
        Part(root, "Bristles", M("Brush Bristles", new Color(0.96f, 0.86f, 0.6f), 0.2f), b =>
            b.Extrude(new[] { V(-0.26f, 1.86f), V(0.26f, 1.86f), V(0.28f, 2.08f), V(-0.28f, 2.08f) }, 0.13f, 0.03f, Matrix4x4.Identity));
        Part(root, "Paint", M("Brush Paint", new Color(0.15f, 0.5f, 1f), 0.8f), b =>
        {
            var tip = new List<Vector2> { V(-0.28f, 2.07f), V(0.28f, 2.07f), V(0.28f, 2.3f) };
            // Flattens a circular arc to 0.45 of its height and lifts it so the ends meet the
            // straight sides. At 20 degrees it gives y = 2.33, near the corner at 2.3, and at the
            // top 2.415. The arc runs from right to left, which carries the outline on in the same
            // direction.
            tip.AddRange(Arc(0, 2.2f, 0.3f, 20, 160, 8).Select(p => p with { Y = 2.28f + (p.Y - 2.2f) * 0.45f }));
            tip.Add(V(-0.28f, 2.3f));
            b.Extrude(tip, 0.14f, 0.04f, Matrix4x4.Identity);
            b.Sphere(0.055f, 10, 6, Matrix4x4.CreateScale(1, 1.7f, 1) * T(0.2f, 2.02f, 0.07f));
        });
        return root;
    }

    private static Node RollingPin()
    {
        var root = new Node("RollingPin");
        var handle = M("Pin Handles", Red, 0.55f);
        // Both handles run on inside the roller, up to 0.55 and from 2.65 against its ends at 0.5
        // and 2.7, so no gap shows. The root is at the lower handle, and the strike point lies at
        // the roller's middle.
        Part(root, "Handles", handle, b =>
        {
            b.Lathe(new[] { V(0, -0.02f), V(0.07f, 0), V(0.09f, 0.08f), V(0.085f, 0.35f), V(0.06f, 0.45f), V(0.05f, 0.55f) }, 16, Matrix4x4.Identity);
            b.Lathe(new[] { V(0.05f, 2.65f), V(0.06f, 2.75f), V(0.085f, 2.85f), V(0.09f, 3.12f), V(0.07f, 3.2f), V(0, 3.22f) }, 16, Matrix4x4.Identity);
        });
        Part(root, "Roller", M("Pin Wood", WoodLight, 0.4f), b => b.Lathe(new[]
        {
            V(0.05f, 0.5f), V(0.19f, 0.52f), V(0.22f, 0.6f), V(0.23f, 1.6f), V(0.22f, 2.6f), V(0.19f, 2.68f), V(0.05f, 2.7f),
        }, 22, Matrix4x4.Identity));
        return root;
    }

    private static Node Katana()
    {
        var root = new Node("Blade2");
        Part(root, "Grip", M("Katana Grip", Black, 0.3f), b => b.Lathe(new[] { V(0, 0), V(0.065f, 0.01f), V(0.075f, 0.05f), V(0.07f, 0.7f), V(0.06f, 0.74f) }, 14, Matrix4x4.CreateScale(1, 1, 0.8f)));
        Part(root, "Wrap", M("Katana Wrap", new Color(0.85f, 0.15f, 0.25f), 0.35f), b =>
        {
            for (var i = 0; i < 6; i++)
            {
                var y = 0.1f + i * 0.1f;
                // Alternate boxes lean 0.6 radians to either side and give the look of a crossed
                // wrap. The sixth sits at y = 0.63, short of the grip's end at 0.74.
                b.Box(new Vector3(0.16f, 0.03f, 0.16f), Matrix4x4.CreateRotationZ(i % 2 == 0 ? 0.6f : -0.6f) * T(0, y + 0.03f), 0.01f);
            }
        });
        Part(root, "Guard", M("Katana Guard", Gold, 0.85f, 0.8f), b => b.Lathe(new[] { V(0, 0.74f), V(0.2f, 0.74f), V(0.22f, 0.77f), V(0.2f, 0.8f), V(0, 0.8f) }, 20, Matrix4x4.CreateScale(1.2f, 1, 0.7f)));
        // a gently curved single-edged blade with an angled tip
        var back = Curve(V(0.08f, 0.8f), V(0.14f, 1.9f), V(0.38f, 2.8f), 14).ToList();
        // The edge is listed from the tip down, opposite to the back, so that the two joined make
        // one closed outline. The straight line between the back's end (0.38, 2.8) and the edge's
        // start (0.18, 2.58) is the slanted tip.
        var edge = Curve(V(0.18f, 2.58f), V(-0.08f, 1.8f), V(-0.1f, 0.8f), 14).ToList();
        var outline = new List<Vector2>();
        outline.AddRange(back);
        outline.AddRange(edge);
        Part(root, "Steel", M("Katana Steel", SteelBright, 0.95f, 1f), b => b.Extrude(outline, 0.05f, 0.022f, Matrix4x4.Identity));
        return root;
    }

    private static Node Pan()
    {
        var root = new Node("Pan");
        // Centre of the dish, shared by its parts and equal to the y of the pan's strike point in
        // All; move one and the other has to move too.
        var cy = 2.05f;
        // the pan faces the camera: its inside is what the player sees
        Part(root, "Body", M("Pan Body", new Color(0.22f, 0.22f, 0.27f), 0.55f, 0.5f), b => b.Lathe(new[]
        {
            V(0, -0.13f), V(0.62f, -0.13f), V(0.7f, -0.1f), V(0.76f, 0.04f), V(0.79f, 0.13f), V(0.74f, 0.14f), V(0.68f, 0.02f), V(0.62f, -0.05f), V(0, -0.05f),
        }, 32, AlongZ * T(0, cy)));
        Part(root, "Inside", M("Pan Inside", new Color(0.12f, 0.12f, 0.16f), 0.85f, 0.2f), b => b.Lathe(new[] { V(0, -0.045f), V(0.6f, -0.045f), V(0.63f, -0.04f) }, 32, AlongZ * T(0, cy)));
        Part(root, "Handle", M("Pan Handle", new Color(0.9f, 0.35f, 0.15f), 0.5f), b => b.Extrude(new[]
        {
            V(-0.08f, 0.0f), V(0.08f, 0.0f), V(0.1f, 0.05f), V(0.08f, 1.3f), V(0.06f, 1.38f), V(-0.06f, 1.38f), V(-0.08f, 1.3f), V(-0.1f, 0.05f),
        }, 0.09f, 0.035f, T(0, 0, 0.03f)));
        Part(root, "Rivet", M("Pan Rivet", SteelBright, 0.9f, 1f), b => b.Box(new Vector3(0.14f, 0.12f, 0.1f), T(0, 1.38f, 0.03f), 0.03f));
        return root;
    }

    private static Node Microphone()
    {
        var root = new Node("Microphone");
        Part(root, "Body", M("Mic Body", Black, 0.7f, 0.4f), b => b.Lathe(new[]
        {
            V(0, -0.02f), V(0.06f, -0.01f), V(0.07f, 0.05f), V(0.08f, 0.6f), V(0.11f, 1.15f), V(0.15f, 1.42f), V(0.16f, 1.48f),
        }, 18, Matrix4x4.Identity));
        Part(root, "Ring", M("Mic Ring", Gold, 0.9f, 0.9f), b => b.Lathe(new[] { V(0.15f, 1.42f), V(0.19f, 1.45f), V(0.2f, 1.52f), V(0.18f, 1.56f) }, 18, Matrix4x4.Identity));
        Part(root, "Grille", M("Mic Grille", SteelBright, 0.8f, 1f), b => b.Sphere(0.28f, 20, 12, T(0, 1.78f)));
        // The ring's radius is 0.002 more than the grille's, so about the outer half of its 0.018
        // tube shows as a band round the ball.
        Part(root, "Mesh Band", M("Mic Band", Steel, 0.6f, 1f), b => b.Torus(0.282f, 0.018f, 24, 6, T(0, 1.78f)));
        Part(root, "Switch", M("Mic Switch", Red, 0.6f), b => b.Box(new Vector3(0.06f, 0.14f, 0.05f), T(0, 0.95f, 0.095f), 0.02f));
        return root;
    }

    private static Node Broom()
    {
        var root = new Node("Sweep");
        Part(root, "Stick", M("Broom Stick", new Color(0.2f, 0.65f, 0.95f), 0.55f), b => b.Lathe(new[]
        {
            V(0, -0.02f), V(0.06f, 0), V(0.065f, 0.05f), V(0.06f, 2.2f), V(0, 2.2f),
        }, 14, Matrix4x4.Identity));
        Part(root, "Binding", M("Broom Binding", Red, 0.45f), b => b.Lathe(new[] { V(0.06f, 2.02f), V(0.13f, 2.05f), V(0.16f, 2.18f), V(0.17f, 2.26f), V(0.14f, 2.3f) }, 16, Matrix4x4.CreateScale(1.3f, 1, 0.8f)));
        // straw flaring out into a fan
        var straw = new[] { V(-0.2f, 2.25f), V(0.2f, 2.25f), V(0.45f, 2.75f), V(0.55f, 3.12f), V(-0.55f, 3.12f), V(-0.45f, 2.75f) };
        Part(root, "Straw", M("Broom Straw", new Color(0.98f, 0.8f, 0.32f), 0.25f), b => b.Extrude(straw, 0.2f, 0.07f, Matrix4x4.Identity));
        Part(root, "Straw Lines", M("Broom Lines", new Color(0.8f, 0.55f, 0.18f), 0.2f), b =>
        {
            for (var i = -2; i <= 2; i++)
            {
                // Lines further out lean further, following the flare of the straw: at i = 2, x is
                // 0.32, the line stands at 0.384 and its top leans out by 0.112 radians. The depth
                // of 0.21 against the straw's 0.2 lets them show on both faces.
                var x = i * 0.16f;
                b.Box(new Vector3(0.025f, 0.6f, 0.21f), Matrix4x4.CreateRotationZ(-x * 0.35f) * T(x * 1.2f, 2.8f), 0.01f);
            }
            b.Box(new Vector3(0.62f, 0.05f, 0.22f), T(0, 2.5f), 0.02f);
        });
        return root;
    }

    private static Node Guitar()
    {
        var root = new Node("Guitar");
        // held by the neck: the headstock at the grip, the body at the far end
        Part(root, "Headstock", M("Guitar Head", WoodDark, 0.5f), b => b.Extrude(new[] { V(-0.12f, -0.05f), V(0.12f, -0.05f), V(0.1f, 0.32f), V(-0.1f, 0.32f) }, 0.08f, 0.025f, Matrix4x4.Identity));
        Part(root, "Pegs", M("Guitar Pegs", Gold, 0.9f, 0.9f), b =>
        {
            foreach (var y in new[] { 0.02f, 0.13f, 0.24f })
                foreach (var s in new[] { -1f, 1f }) b.Sphere(0.045f, 8, 6, T(s * 0.16f, y));
        });
        Part(root, "Neck", M("Guitar Neck", WoodDark, 0.45f), b => b.Box(new Vector3(0.14f, 1.1f, 0.07f), T(0, 0.85f), 0.02f));
        Part(root, "Frets", M("Guitar Frets", SteelBright, 0.9f, 1f), b =>
        {
            for (var i = 0; i < 7; i++) b.Box(new Vector3(0.14f, 0.015f, 0.02f), T(0, 0.4f + i * 0.13f, 0.04f), 0.005f);
        });
        var outline = new List<Vector2>();
        // Half the body's width at a height y: the larger of two ellipses, one covering y from 1.3
        // to 2.14 and the other from 1.8 to 2.8. At y = 1.9 they give about 0.38 and 0.33, so 0.38
        // counts; the waist is near there, where the two cross.
        float Width(float y)
        {
            // two bouts with a waist: the classic figure of eight
            float Bout(float cy, float ry, float rx) => MathF.Abs(y - cy) >= ry ? 0 : rx * MathF.Sqrt(1 - (y - cy) * (y - cy) / (ry * ry));
            return MathF.Max(Bout(1.72f, 0.42f, 0.42f), Bout(2.3f, 0.5f, 0.55f));
        }
        const int steps = 28;
        // The range where at least one bout has some width; if a bout is moved or resized these
        // limits must follow, or the body is cut off or gets a thin spike.
        float y0 = 1.3f, y1 = 2.8f;
        // Up the right side and then, in the next loop, down the left, 29 points each. The width
        // is 0 at both ends, so without the minimum of 0.02 the two sides would meet in doubled
        // points there.
        for (var i = 0; i <= steps; i++) { var y = y0 + (y1 - y0) * i / steps; outline.Add(V(MathF.Max(Width(y), 0.02f), y)); }
        for (var i = steps; i >= 0; i--) { var y = y0 + (y1 - y0) * i / steps; outline.Add(V(-MathF.Max(Width(y), 0.02f), y)); }
        Part(root, "Body", M("Guitar Body", new Color(1f, 0.55f, 0.12f), 0.75f), b => b.Extrude(outline, 0.22f, 0.06f, Matrix4x4.Identity));
        Part(root, "Sound Hole", M("Guitar Hole", new Color(0.12f, 0.07f, 0.05f), 0.2f), b => b.Lathe(new[] { V(0.17f, 0.112f), V(0, 0.113f) }, 20, AlongZ * T(0, 1.85f)));
        Part(root, "Rosette", M("Guitar Rosette", WoodDark, 0.4f), b => b.Torus(0.19f, 0.02f, 20, 6, AlongZ * T(0, 1.85f, 0.11f)));
        Part(root, "Bridge", M("Guitar Bridge", WoodDark, 0.4f), b => b.Box(new Vector3(0.34f, 0.07f, 0.04f), T(0, 2.35f, 0.12f), 0.015f));
        Part(root, "Strings", M("Guitar Strings", White, 0.8f, 0.6f), b =>
        {
            // Strings 2.05 long and centred at 1.35 run from y = 0.325 to 2.375, from the
            // headstock to the bridge, just in front of the body's face at z = 0.11.
            foreach (var x in new[] { -0.045f, 0f, 0.045f }) b.Box(new Vector3(0.012f, 2.05f, 0.012f), T(x, 1.35f, 0.125f), 0.004f);
        });
        return root;
    }

    /// <summary>
    /// A shaft thinnest at its middle with two balls at each end. The balls sit 0.78 of their
    /// radius off the axis, so each pair overlaps and leaves a notch. They reach 0.55 of a knob
    /// beyond y0 and y1: the plain bone, given 0 to 2.55, really spans -0.11 to 2.66. The ends must
    /// be more than 2.8 knobs apart to keep the shaft's points in order.
    /// </summary>
    private static void BoneShape(MeshBuilder b, float y0, float y1, float r, float knob)
    {
        b.Lathe(new[] { V(r * 1.25f, y0 + knob * 0.6f), V(r, y0 + knob * 1.4f), V(r * 0.9f, (y0 + y1) / 2), V(r, y1 - knob * 1.4f), V(r * 1.25f, y1 - knob * 0.6f) }, 16, Matrix4x4.Identity);
        foreach (var y in new[] { y0 + knob * 0.45f, y1 - knob * 0.45f })
            foreach (var s in new[] { -1f, 1f }) b.Sphere(knob, 16, 10, T(s * knob * 0.78f, y));
    }

    private static Node Bone()
    {
        var root = new Node("Bone");
        Part(root, "Bone", M("Bone", Ivory, 0.4f), b => BoneShape(b, 0.0f, 2.55f, 0.11f, 0.2f));
        return root;
    }

    private static Node MeatBone()
    {
        var root = new Node("Bone2");
        Part(root, "Bone", M("Meat Bone", Ivory, 0.45f), b => BoneShape(b, -0.05f, 2.5f, 0.08f, 0.15f));
        Part(root, "Meat", M("Meat", new Color(0.72f, 0.28f, 0.14f), 0.55f), b => b.Sphere(0.42f, 20, 14, Matrix4x4.CreateScale(1f, 1.25f, 0.95f) * T(0, 1.7f)));
        Part(root, "Crust", M("Meat Crust", new Color(0.5f, 0.17f, 0.08f), 0.5f), b =>
        {
            // Each ring takes the radius of the meat's ellipsoid at its height: 0.34 at y = 1.42,
            // nearly 0.4 at 1.68 and 0.35 at 1.95. The 0.53 matches the meat's half height, 0.42 *
            // 1.25. A ring more than 0.53 from y = 1.7 would take the root of a negative number.
            foreach (var y in new[] { 1.42f, 1.68f, 1.95f }) b.Torus(0.4f * MathF.Sqrt(1 - MathF.Pow((y - 1.7f) / 0.53f, 2)), 0.035f, 20, 6, Matrix4x4.CreateScale(1, 1, 0.95f) * T(0, y));
        });
        Part(root, "Fat", M("Meat Fat", new Color(1f, 0.88f, 0.78f), 0.4f), b => b.Lathe(new[] { V(0.08f, 1.1f), V(0.2f, 1.12f), V(0.24f, 1.2f), V(0.12f, 1.26f) }, 16, Matrix4x4.Identity));
        return root;
    }

    private static Node Wrench()
    {
        var root = new Node("Wrench");
        var steel = M("Wrench Steel", SteelBright, 0.9f, 1f);
        // an open jaw at the far end: a disc with a slot cut towards +Y, as one outline
        var outline = new List<Vector2> { V(-0.11f, 0.35f), V(0.11f, 0.35f), V(0.12f, 1.9f) };
        // The arc stops at 67 degrees and the second starts at 113, both at x = 0.14 from the axis
        // and y = 2.55. The two points between them go down to 2.15 and back, which cuts a slot
        // 0.28 wide and 0.4 deep. Change an angle and the slot's sides are no longer straight.
        outline.AddRange(Arc(0, 2.22f, 0.36f, -62, 67, 10));
        outline.Add(V(0.14f, 2.15f));
        outline.Add(V(-0.14f, 2.15f));
        outline.AddRange(Arc(0, 2.22f, 0.36f, 113, 242, 10));
        outline.Add(V(-0.12f, 1.9f));
        Part(root, "Jaw", steel, b => b.Extrude(outline, 0.1f, 0.03f, Matrix4x4.Identity));
        // a ring at the grip end
        Part(root, "Ring", steel, b => b.Torus(0.19f, 0.06f, 24, 8, Matrix4x4.CreateScale(1, 1, 0.8f) * AlongZ * T(0, 0.2f)));
        Part(root, "Grip", M("Wrench Grip", new Color(0.95f, 0.2f, 0.18f), 0.4f), b => b.Box(new Vector3(0.27f, 1.0f, 0.14f), T(0, 1.05f), 0.06f));
        return root;
    }

    private static Node BattleAxe()
    {
        var root = new Node("AxeGodOfWar");
        Part(root, "Handle", M("War Axe Handle", new Color(0.3f, 0.18f, 0.1f), 0.35f), b => Handle(b, 0, 2.75f, 0.095f, 0.08f));
        Part(root, "Wraps", M("War Axe Wraps", new Color(0.55f, 0.35f, 0.2f), 0.3f), b => Bands(b, 0.3f, 0.14f, 6, 0.092f, 0.045f));
        Part(root, "Pommel", M("War Axe Pommel", Gold, 0.9f, 0.9f), b => b.Sphere(0.12f, 14, 8, T(0, -0.02f)));
        // a bearded blade: the lower horn sweeps down along the handle
        var blade = new List<Vector2> { V(0.08f, 2.35f), V(0.08f, 2.7f), V(-0.25f, 2.72f) };
        // Three curves follow one another round the blade: out to the upper horn, down the cutting
        // edge, and from the lower horn back up to the handle. The strike point at x = -0.85 is
        // some 0.2 inside the edge, which bulges to about -1.05.
        blade.AddRange(Curve(V(-0.5f, 2.8f), V(-0.75f, 2.95f), V(-0.95f, 2.95f), 6));
        blade.AddRange(Curve(V(-1.05f, 2.8f), V(-1.15f, 2.2f), V(-0.85f, 1.65f), 10));
        blade.AddRange(Curve(V(-0.7f, 1.6f), V(-0.45f, 1.95f), V(-0.1f, 2.2f), 6));
        Part(root, "Blade", M("War Axe Blade", new Color(0.72f, 0.82f, 0.92f), 0.95f, 0.9f), b => b.Extrude(blade, 0.14f, 0.05f, Matrix4x4.Identity));
        Part(root, "Runes", M("War Axe Runes", new Color(0.35f, 0.85f, 1f), 0.9f, 0.3f), b =>
        {
            // The runes are 0.16 deep and the blade 0.14, so they go right through it and stand
            // out by the same amount on both faces.
            b.Extrude(new[] { V(-0.45f, 2.45f), V(-0.38f, 2.3f), V(-0.5f, 2.15f), V(-0.6f, 2.3f) }, 0.16f, 0.01f, Matrix4x4.Identity);
            b.Box(new Vector3(0.05f, 0.3f, 0.16f), Matrix4x4.CreateRotationZ(0.3f) * T(-0.72f, 2.35f), 0.01f);
            b.Box(new Vector3(0.05f, 0.22f, 0.16f), Matrix4x4.CreateRotationZ(-0.4f) * T(-0.3f, 2.55f), 0.01f);
        });
        Part(root, "Back", M("War Axe Back", Gold, 0.9f, 0.9f), b =>
        {
            b.Extrude(new[] { V(0.08f, 2.4f), V(0.38f, 2.5f), V(0.42f, 2.55f), V(0.38f, 2.6f), V(0.08f, 2.68f) }, 0.12f, 0.03f, Matrix4x4.Identity);
            b.Lathe(new[] { V(0.09f, 2.2f), V(0.13f, 2.23f), V(0.13f, 2.32f), V(0.09f, 2.35f) }, 16, Matrix4x4.Identity);
        });
        return root;
    }

    private static Node Knife()
    {
        var root = new Node("Chaghoo");
        Part(root, "Handle", M("Knife Handle", new Color(0.1f, 0.45f, 0.9f), 0.5f), b => b.Extrude(new[]
        {
            V(-0.08f, 0.0f), V(0.08f, 0.0f), V(0.1f, 0.1f), V(0.1f, 0.85f), V(-0.09f, 0.85f), V(-0.1f, 0.1f),
        }, 0.12f, 0.045f, Matrix4x4.Identity));
        Part(root, "Rivets", M("Knife Rivets", SteelBright, 0.9f, 1f), b =>
        {
            foreach (var y in new[] { 0.2f, 0.45f, 0.7f }) b.Lathe(new[] { V(0, 0.07f), V(0.028f, 0.066f), V(0.032f, 0.05f) }, 10, AlongZ * T(0, y));
        });
        Part(root, "Bolster", M("Knife Bolster", Steel, 0.85f, 1f), b => b.Box(new Vector3(0.22f, 0.1f, 0.1f), T(-0.005f, 0.88f), 0.03f));
        // a chef's knife: a straight spine and an edge that curves up to the point
        var outline = new List<Vector2> { V(0.1f, 0.92f), V(0.1f, 2.2f), V(0.06f, 2.52f) };
        // Goes from the point back to the heel, and so continues the spine's points above and
        // closes the outline along the bolster.
        outline.AddRange(Curve(V(0.02f, 2.6f), V(-0.3f, 1.9f), V(-0.26f, 0.92f), 12));
        Part(root, "Blade", M("Knife Blade", SteelBright, 0.95f, 1f), b => b.Extrude(outline, 0.05f, 0.022f, Matrix4x4.Identity));
        return root;
    }

    private static List<Vector2> Star(float cx, float cy, float outer, float inner, int points)
    {
        var list = new List<Vector2>();
        for (var i = 0; i < points * 2; i++)
        {
            // Corners are 180 / points degrees apart and start straight up, with even ones on the
            // outer radius and odd ones on the inner. Five points give ten corners, 36 degrees
            // apart, the first at (cx, cy + outer).
            var a = (90 + i * 180f / points) * Deg;
            var r = i % 2 == 0 ? outer : inner;
            list.Add(V(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a)));
        }
        return list;
    }

    private static Node StarWand()
    {
        var root = new Node("StarStick");
        Part(root, "Stick", M("Wand Stick", new Color(1f, 0.45f, 0.75f), 0.6f), b => b.Lathe(new[] { V(0, -0.03f), V(0.06f, -0.02f), V(0.07f, 0.04f), V(0.06f, 1.65f), V(0, 1.66f) }, 14, Matrix4x4.Identity));
        Part(root, "Stripes", M("Wand Stripes", White, 0.6f), b => Bands(b, 0.2f, 0.2f, 7, 0.062f, 0.035f));
        Part(root, "Star", M("Wand Star", new Color(1f, 0.85f, 0.15f), 0.85f, 0.3f), b => b.Extrude(Star(0, 2.15f, 0.62f, 0.27f, 5), 0.2f, 0.07f, Matrix4x4.Identity));
        // Also a star, smaller and deeper than the big one: 0.24 against 0.2 makes it stand out
        // 0.02 on either face.
        Part(root, "Heart", M("Wand Heart", new Color(1f, 0.35f, 0.55f), 0.7f), b => b.Extrude(Star(0, 2.13f, 0.16f, 0.08f, 5), 0.24f, 0.03f, Matrix4x4.Identity));
        Part(root, "Ribbon", M("Wand Ribbon", new Color(0.55f, 0.4f, 1f), 0.5f), b =>
        {
            b.Extrude(new[] { V(0.05f, 1.5f), V(0.32f, 1.38f), V(0.28f, 1.1f), V(0.2f, 1.25f), V(0.05f, 1.42f) }, 0.04f, 0.01f, Matrix4x4.Identity);
            b.Extrude(new[] { V(-0.05f, 1.5f), V(-0.05f, 1.42f), V(-0.2f, 1.25f), V(-0.28f, 1.1f), V(-0.32f, 1.38f) }, 0.04f, 0.01f, Matrix4x4.Identity);
        });
        return root;
    }

    private static Node ClawHammer()
    {
        var root = new Node("ChakoshBoz");
        Part(root, "Handle", M("Claw Hammer Handle", new Color(1f, 0.8f, 0.1f), 0.5f), b => Handle(b, 0, 2.15f, 0.1f, 0.085f));
        Part(root, "Grip", M("Claw Hammer Grip", Black, 0.3f), b => b.Lathe(new[] { V(0.1f, 0.05f), V(0.118f, 0.1f), V(0.118f, 0.8f), V(0.1f, 0.85f) }, 16, Matrix4x4.Identity));
        var steel = M("Claw Hammer Steel", Steel, 0.85f, 0.9f);
        // the striking end: a short round neck and face on +X
        Part(root, "Face", steel, b => b.Lathe(new[] { V(0.15f, -0.05f), V(0.15f, 0.3f), V(0.19f, 0.34f), V(0.2f, 0.48f), V(0.17f, 0.52f), V(0, 0.53f) }, 20, AlongX * T(0, 2.25f)));
        Part(root, "Eye", steel, b => b.Box(new Vector3(0.34f, 0.32f, 0.26f), T(0, 2.25f), 0.06f));
        // the claw: two goat-like horns curling back and down
        var claw = new List<Vector2>();
        claw.AddRange(Curve(V(-0.12f, 2.39f), V(-0.55f, 2.45f), V(-0.8f, 1.95f), 10));
        claw.AddRange(Curve(V(-0.76f, 1.9f), V(-0.6f, 2.18f), V(-0.12f, 2.13f), 10));
        Part(root, "Claw", steel, b => b.Extrude(claw, 0.2f, 0.05f, Matrix4x4.Identity));
        // The split in the claw is a dark shape 0.21 deep in a claw 0.2 deep, showing on both
        // faces without any cut in the mesh. Its two curves run out and back, like the claw's own,
        // and must stay between them if the claw changes.
        Part(root, "Slot", M("Claw Hammer Slot", Black, 0.3f), b => b.Extrude(new List<Vector2>(Curve(V(-0.45f, 2.31f), V(-0.62f, 2.25f), V(-0.76f, 1.98f), 6)).Concat(Curve(V(-0.74f, 1.97f), V(-0.6f, 2.2f), V(-0.45f, 2.25f), 6)).ToList(), 0.21f, 0f, Matrix4x4.Identity));
        return root;
    }

    private static Node Stone()
    {
        var root = new Node("Sang");
        // the stone's middle is the pivot; it lies 0.5 above the strike point at rest
        static float Bump(Vector3 u) => 1 + 0.12f * MathF.Sin(u.X * 5.1f + 0.7f) * MathF.Cos(u.Y * 4.3f - 0.4f) + 0.08f * MathF.Sin(u.Z * 6.7f + u.X * 2.3f);
        // The z scale of 0.8 turns the radius of 0.62 into about 0.5, the strike depth given in
        // All. If either changes, the other must too, or the stone hovers over the board or sinks
        // into it.
        Part(root, "Rock", M("Stone", new Color(0.6f, 0.6f, 0.66f), 0.3f), b => b.Lump(0.62f, 2, Bump, Matrix4x4.CreateScale(1.15f, 0.95f, 0.8f)));
        Part(root, "Moss", M("Stone Moss", new Color(0.45f, 0.78f, 0.3f), 0.2f), b => b.Lump(0.3f, 1, u => 1 + 0.1f * MathF.Sin(u.X * 7), Matrix4x4.CreateScale(1.3f, 0.6f, 0.9f) * Matrix4x4.CreateRotationZ(0.3f) * T(-0.2f, 0.45f, 0.18f)));
        return root;
    }

    private static Node FlangedMace()
    {
        var root = new Node("Gorz2");
        Part(root, "Handle", M("Flanged Handle", new Color(0.45f, 0.2f, 0.75f), 0.55f), b => Handle(b, 0, 2.1f, 0.085f, 0.075f));
        Part(root, "Rings", M("Flanged Rings", Gold, 0.9f, 0.9f), b => Bands(b, 0.2f, 0.35f, 5, 0.08f, 0.04f));
        var gold = M("Flanged Head", Gold, 0.92f, 0.95f);
        Part(root, "Core", gold, b => b.Lathe(new[] { V(0.08f, 1.95f), V(0.16f, 2.02f), V(0.22f, 2.25f), V(0.2f, 2.5f), V(0.1f, 2.64f), V(0, 2.68f) }, 18, Matrix4x4.Identity));
        Part(root, "Flanges", gold, b =>
        {
            var fin = new[] { V(0.05f, 1.98f), V(0.25f, 2.1f), V(0.4f, 2.3f), V(0.36f, 2.5f), V(0.05f, 2.62f) };
            // Six fins 60 degrees apart, set off by 30 so that one points straight back at the
            // tapped surface and one straight at the camera. Their inner side at x = 0.05 lies
            // inside the core, which joins them without a seam.
            for (var i = 0; i < 6; i++) b.Extrude(fin, 0.06f, 0.02f, Matrix4x4.CreateRotationY(i * MathF.PI / 3 + MathF.PI / 6));
        });
        Part(root, "Gem", M("Flanged Gem", new Color(0.9f, 0.1f, 0.35f), 0.95f, 0.2f), b => b.Sphere(0.08f, 12, 8, T(0, 2.7f)));
        return root;
    }
}
