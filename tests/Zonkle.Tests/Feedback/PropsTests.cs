/*
 * Checks the models that Props builds in code: that their meshes are consistent and face outwards,
 * and that the hammer's strike animations reach their target and return. The mesh test walks every
 * renderer and triangle of a model without drawing anything. The strike test steps the engine
 * while the animator plays and follows the hammer's Face node in world space.
 */
using System.Numerics;
using Zonkle.Platform;

namespace Zonkle.Tests.Feedback;

[Collection("Statics")]
public sealed class PropsTests
{
    private const string Level = "Level";

    public static TheoryData<string> Models => new() { "hammer", "gem", "key", "gift" };

    /// <summary>
    /// Any name without an arm of its own builds the gift box, so a model added to Models needs an
    /// arm here too.
    /// </summary>
    private static Node Build(string model) => model switch
    {
        "hammer" => Props.Hammer(null),
        "gem" => Props.Gem(null),
        "key" => Props.Key(null),
        _ => Props.GiftBox(null),
    };

    [Theory]
    [MemberData(nameof(Models))]
    public void EveryMeshIsWellFormedAndFacesOutwards(string model)
    {
        using var run = new FeedbackRun(DevicePlatform.Desktop, (Level, _ => { }));
        var renderers = Build(model).GetComponentsInChildren<MeshRenderer>();
        Assert.NotEmpty(renderers);
        foreach (var r in renderers)
        {
            var mesh = r.Mesh!;
            Assert.NotNull(r.Material);
            Assert.Equal(mesh.Vertices.Length, mesh.Normals.Length);
            Assert.Equal(mesh.Vertices.Length, mesh.UVs.Length);
            Assert.True(mesh.Indices.Length > 0 && mesh.Indices.Length % 3 == 0);
            Assert.All(mesh.Indices, i => Assert.True(i < mesh.Vertices.Length));
            Assert.All(mesh.Normals, n => Assert.InRange(n.Length(), 0.999f, 1.001f));
            for (var t = 0; t < mesh.Indices.Length; t += 3)
            {
                var (a, b, c) = (mesh.Indices[t], mesh.Indices[t + 1], mesh.Indices[t + 2]);
                // The cross product of two edges points to the side from which the corners run
                // counterclockwise. For (0,0,0), (1,0,0), (0,1,0) it is (0,0,1), which must agree
                // with the summed vertex normals. A triangle without area gives zero and fails as
                // well.
                var face = Vector3.Cross(mesh.Vertices[b] - mesh.Vertices[a], mesh.Vertices[c] - mesh.Vertices[a]);
                Assert.True(Vector3.Dot(face, mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c]) > 0,
                    mesh.Name + ": triangle " + t / 3 + " is wound against its normals");
            }
        }
    }

    [Theory]
    [InlineData("hit")]
    [InlineData("hit2")]
    [InlineData("hit3")]
    public void EachStrikeMeetsTheBoardAtTheHolderAndEndsAtRest(string trigger)
    {
        using var run = new FeedbackRun(DevicePlatform.Desktop, (Level, _ => { }));
        var holder = new Node("Weapon") { LocalPosition = new Vector3(2, -1, 2.5f) };
        var hammer = Props.Hammer(holder);
        var animator = hammer.AddComponent<Animator>();
        Props.HammerStrikes(animator, hammer);
        var face = hammer.FindDeep("Face")!;
        // Taken before the trigger, as the pose the hammer must return to.
        var rest = hammer.LocalRotation;
        Assert.True(face.Position.Z > holder.Position.Z + 0.5f); // lifted towards the camera at rest

        animator.SetTrigger(trigger);
        var closest = float.MaxValue;
        var frames = 0;
        // The counter rises only while the animation plays, so it equals the frames run. The cap
        // stops an endless animation, which then fails the range check below.
        while (animator.IsPlaying && frames++ < 60)
        {
            run.Host.RunFrame();
            closest = MathF.Min(closest, Vector3.Distance(face.Position, holder.Position));
        }
        Assert.InRange(frames, 18, 26); // about 0.35 s
        Assert.True(closest < 0.35f, trigger + " never came down to the holder: " + closest);
        // The absolute value accepts either sign of the quaternion, as both mean the same pose.
        Assert.True(MathF.Abs(Quaternion.Dot(rest, hammer.LocalRotation)) > 0.9999f);
    }
}
