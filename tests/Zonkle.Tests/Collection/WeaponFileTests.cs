/*
 * Checks the weapon models and tile pictures straight from their asset files, without booting the
 * game. The model theories load each weapon through GltfLoader: one looks at the still geometry,
 * the other samples the strike clips frame by frame and follows where the strike point goes. The
 * picture theories turn an enum name into a path and leave the checking to AssertPicture. All of
 * this depends on where the static AssetPaths points, so the class joins the "Statics" collection,
 * whose tests xUnit runs one after another.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Zonkle.Platform;

namespace Zonkle.Tests.Collection;

/// <summary>Lint over the committed weapon models and tile pictures.</summary>
[Collection("Statics")]
public sealed class WeaponFileTests
{
    /// <summary>
    /// One test case per enum value, so a weapon added to the enum is checked without changing the
    /// tests.
    /// </summary>
    public static TheoryData<WeaponNames> Weapons => new(Enum.GetValues<WeaponNames>());

    public static TheoryData<ThemeNames> Skins => new(Enum.GetValues<ThemeNames>());

    private const float Step = 1 / 60f;

    [Theory]
    [MemberData(nameof(Weapons))]
    public void WeaponFileIsWellFormedAndFitsItsFrame(WeaponNames weapon)
    {
        var model = GltfLoader.Load(WeaponManager.AssetPath((int)weapon));
        var renderers = model.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        Assert.NotEmpty(renderers);
        // Clearing the root's own position and rotation makes each WorldMatrix below give
        // positions relative to the grip, whatever rest pose the model was loaded with.
        model.LocalPosition = Vector3.Zero;
        model.LocalRotation = Quaternion.Identity;
        foreach (var r in renderers)
        {
            var mesh = r.Mesh!;
            var toRoot = r.Node.WorldMatrix;
            // The loop below reads indices in threes, so a count that is no multiple of three must
            // fail here first.
            Assert.True(mesh.Indices.Length > 0 && mesh.Indices.Length % 3 == 0, mesh.Name);
            Assert.All(mesh.Normals, n => Assert.InRange(n.Length(), 0.99f, 1.01f));
            for (var t = 0; t < mesh.Indices.Length; t += 3)
            {
                var (a, b, c) = (mesh.Vertices[mesh.Indices[t]], mesh.Vertices[mesh.Indices[t + 1]], mesh.Vertices[mesh.Indices[t + 2]]);
                // Half the cross product of two edges is the triangle's area: edges (1,0,0) and
                // (0,1,0) give 0.5, while two equal corners or three in a line give 0.
                var area = Vector3.Cross(b - a, c - a).Length() / 2;
                Assert.True(area > 1e-8f, $"{weapon}: triangle {t / 3} of '{mesh.Name}' is degenerate");
            }
            // grip at the origin, the weapon reaching up +Y: within the frame every strike is made for
            foreach (var v in mesh.Vertices)
            {
                var p = Vector3.Transform(v, toRoot);
                Assert.True(p.X is >= -1.5f and <= 1.5f && p.Y is >= -0.8f and <= 3.5f && p.Z is >= -0.9f and <= 0.9f,
                    $"{weapon}: '{mesh.Name}' reaches {p}, outside its frame");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Weapons))]
    public void EveryStrikeSwingsDownOntoTheTapPointWithoutSinkingIn(WeaponNames weapon)
    {
        var holder = new Node("Holder");
        var model = GltfLoader.Load(WeaponManager.AssetPath((int)weapon), holder);
        var animator = model.GetComponent<Animator>();
        Assert.NotNull(animator);
        // The model carries the point that should hit as three numbers in its own space, so the
        // test follows that point and not the model's origin.
        var strike = model.GetComponent<GltfExtras>()!.Values["strikePoint"]!.AsArray().Select(v => v!.GetValue<float>()).ToArray();
        var strikePoint = new Vector3(strike[0], strike[1], strike[2]);
        var renderers = model.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        foreach (var name in WeaponManager.StrikeNames)
        {
            Assert.True(animator.HasTrigger(name), $"{weapon} has no \"{name}\"");
            var clip = animator.Clip(name);
            Assert.InRange(clip.Length, 0.25f, 0.5f);
            var distances = new List<float>();
            Vector3 firstPos = default, lastPos = default, lastStrike = default;
            Quaternion firstRot = default, lastRot = default;
            // The small subtraction stops float rounding from adding a frame. A 0.25 s clip gives
            // 15, so poses 0 to 15 are sampled; 0.26 s gives 15.6, so 16, with the last time cut
            // back to 0.26.
            var frames = (int)MathF.Ceiling(clip.Length / Step - 1e-3f);
            for (var frame = 0; frame <= frames; frame++)
            {
                // the frames a 60 Hz game shows, the last one at the clip's end
                var time = MathF.Min(frame * Step, clip.Length);
                // Sampling writes the pose into the nodes, so all tracks must be sampled before
                // any position or matrix is read.
                foreach (var track in clip.Tracks) track.Sample(time);
                if (distances.Count == 0) (firstPos, firstRot) = (model.LocalPosition, model.LocalRotation);
                (lastPos, lastRot) = (model.LocalPosition, model.LocalRotation);
                // The tap point is the holder's origin, so the length of the transformed point is
                // its distance from the target.
                lastStrike = Vector3.Transform(strikePoint, model.LocalMatrix);
                distances.Add(lastStrike.Length());
                // Z below zero is inside the board; the check allows a depth of up to 0.15.
                var lowest = renderers.Min(r => r.Mesh!.Vertices.Min(v => Vector3.Transform(v, r.Node.WorldMatrix).Z));
                Assert.True(lowest > -0.15f, $"{weapon} \"{name}\" sinks {-lowest:0.00} into the board at {time:0.00} s");
            }
            var landing = distances.FindIndex(d => d < 0.05f);
            // FindIndex gives -1 when no frame comes within 0.05, and 0 would mean the clip starts
            // on the target; both fail.
            Assert.True(landing > 0, $"{weapon} \"{name}\" never lands on the tap point (closest {distances.Min():0.00})");
            // it rests on the tap point long enough to be seen hitting (about 0.35 s on screen in all)
            var resting = distances.Skip(landing).TakeWhile(d => d < 0.05f).Count();
            Assert.True(resting >= 5, $"{weapon} \"{name}\" rests {resting} frames where it lands");
            // a swing, not a teleport: the weapon is seen coming from afar over several frames
            var farthest = distances.Take(landing).ToList().IndexOf(distances.Take(landing).Max());
            // With distances 0.2, 0.9, 0.6, 0.3, 0.01 the landing is frame 4 and the farthest
            // frame 1, so the descent takes 3 frames and just passes.
            Assert.True(distances[farthest] > 0.5f && landing - farthest >= 3,
                $"{weapon} \"{name}\" comes down from {distances[farthest]:0.00} in {landing - farthest} frames");
            // back at rest, or (a thrown stone) lying where it fell
            var atRest = Vector3.Distance(firstPos, lastPos) < 1e-3f && MathF.Abs(Quaternion.Dot(firstRot, lastRot)) > 0.9999f;
            // The dot product is taken without its sign because a quaternion and its negative are
            // the same rotation; 0.9999 allows about 1.6 degrees.
            Assert.True(atRest || MathF.Abs(lastStrike.Z) < 0.2f, $"{weapon} \"{name}\" ends away from its rest pose");
        }
    }

    [Theory]
    [MemberData(nameof(Weapons))]
    public void EachWeaponHasItsTilePicture(WeaponNames weapon) => AssertPicture("Icons/Weapons/" + weapon + ".png");

    [Theory]
    [MemberData(nameof(Skins))]
    public void EachBoardSkinHasItsTilePicture(ThemeNames skin) => AssertPicture("Icons/Skins/" + skin + ".png");

    private static void AssertPicture(string assetPath)
    {
        var file = AssetPaths.Resolve(assetPath);
        Assert.True(File.Exists(file), assetPath + " is missing");
        var bytes = File.ReadAllBytes(file);
        // In a PNG the signature, chunk length and chunk type fill bytes 0 to 15, width and height
        // bytes 16 to 23, the bit depth byte 24 and the colour type byte 25.
        Assert.Equal(6, bytes[25]); // RGBA: the background is transparent
        var png = Window.PngPixels.Read(file);
        Assert.Equal((256, 256), (png.Width, png.Height));
        Assert.True(png.DistinctColours() > 50, assetPath + " is nearly one flat colour");
    }
}
