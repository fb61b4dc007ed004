/*
 * Checks the GLB model loader by running it two ways and comparing the results. The quick and the
 * full reader must give equal node trees, meshes, materials and animation poses, and both must
 * refuse damaged files by name without caching them. Damaged cases start from real assets, are
 * altered in memory, written to a temporary folder and loaded with AssetPaths.Root pointed there.
 * Reader choice, asset root and model cache are static, so tests that change the reader or the
 * root put it back in a finally block.
 */
using System.Numerics;
using Zonkle.Platform;

namespace Zonkle.Tests.EngineLayer;

/// <summary>
/// xUnit runs the classes of one collection one after another, so classes marked "Statics" do not
/// change the loader's static state under each other.
/// </summary>
[Collection("Statics")]
public sealed class GltfReaderTests
{
    [Theory]
    [InlineData("VeryEasy Puzzles/Puzzle_VeryEasy_0.glb")]
    [InlineData("Hard Puzzles/Puzzle_Hard_5.glb")]
    [InlineData("Extra2 Puzzles/Puzzle_Extra2_37.glb")]
    [InlineData("Boss Puzzles/Puzzle_Boss_N12.glb")]
    [InlineData("Weapons/Hammer.glb")]
    [InlineData("Weapons/Guitar.glb")]
    public void QuickReaderGivesWhatTheFullReaderGives(string path)
    {
        // The quick reader goes first because it is the setting the finally block restores, so
        // just one switch is needed inside the test.
        try
        {
            GltfLoader.ReleaseAll();
            var quick = GltfLoader.Load(path);
            // Without this second release the full reader's load could be answered from the cache,
            // and the test would compare the quick result with itself.
            GltfLoader.ReleaseAll();
            GltfLoader.UseQuickReader = false;
            var full = GltfLoader.Load(path);
            Compare(full, quick);
            CompareAnimations(full, quick);
        }
        finally
        {
            // Runs after a failed assertion too. Otherwise later tests would go on with the full
            // reader.
            GltfLoader.UseQuickReader = true;
            GltfLoader.ReleaseAll();
        }
    }

    /// <summary>
    /// Walks both trees in step, parent before children, so the first difference fails at the
    /// highest node that has it. Rotations are compared by the absolute dot product because q and
    /// -q are the same rotation. Each node must carry a GltfExtras component, since its values are
    /// read without a null check.
    /// </summary>
    private static void Compare(Node full, Node quick)
    {
        Assert.Equal(full.Name, quick.Name);
        Assert.Equal(full.LocalPosition, quick.LocalPosition);
        // the full reader takes the rotation back out of a matrix: equal up to rounding
        Assert.True(MathF.Abs(Quaternion.Dot(full.LocalRotation, quick.LocalRotation)) > 0.999999f, full.Name);
        Assert.Equal(full.GetComponent<GltfExtras>()!.Values.ToJsonString(), quick.GetComponent<GltfExtras>()!.Values.ToJsonString());
        var a = full.GetComponent<MeshRenderer>();
        var b = quick.GetComponent<MeshRenderer>();
        // Both nodes have a renderer or neither has; a mesh lost by one reader fails here instead
        // of skipping the block below.
        Assert.Equal(a == null, b == null);
        if (a != null && b != null)
        {
            Assert.Equal(a.Mesh!.Vertices, b.Mesh!.Vertices);
            Assert.Equal(a.Mesh.Normals, b.Mesh.Normals);
            Assert.Equal(a.Mesh.UVs, b.Mesh.UVs);
            Assert.Equal(a.Mesh.Indices, b.Mesh.Indices);
            Assert.Equal(a.Material!.Shader, b.Material!.Shader);
            Assert.Equal(a.Material.Color, b.Material.Color);
            // Two missing textures compare as null with null and pass; one missing texture fails.
            Assert.Equal(a.Material.MainTexture?.EncodedPng, b.Material.MainTexture?.EncodedPng);
        }
        // Equal counts come first, so the loop can index both child lists with the same i.
        Assert.Equal(full.Children.Count, quick.Children.Count);
        for (var i = 0; i < full.Children.Count; i++) Compare(full.Children[i], quick.Children[i]);
    }

    /// <summary>Both copies play each clip to the same poses.</summary>
    private static void CompareAnimations(Node full, Node quick)
    {
        var a = full.GetComponent<Animator>();
        var b = quick.GetComponent<Animator>();
        Assert.Equal(a == null, b == null);
        if (a == null || b == null) return;
        // A model with an Animator must have a trigger for each strike name, not just for some of
        // them.
        foreach (var name in WeaponManager.StrikeNames)
        {
            Assert.True(a.HasTrigger(name) && b.HasTrigger(name), name);
            var (ca, cb) = (a.Clip(name), b.Clip(name));
            Assert.Equal(ca.Length, cb.Length);
            // The step is shorter than a 1/60 s frame and does not divide it, so samples fall at
            // and between keys in varying places. A clip of 0.5 s is sampled 39 times, from 0 to
            // about 0.494.
            for (var t = 0f; t <= ca.Length; t += 0.013f)
            {
                // Sampling writes the pose into the node itself, so both models must be sampled at
                // the same t before their positions and rotations are compared.
                foreach (var track in ca.Tracks) track.Sample(t);
                foreach (var track in cb.Tracks) track.Sample(t);
                Assert.True(Vector3.Distance(full.LocalPosition, quick.LocalPosition) < 1e-5f, name + " at " + t);
                Assert.True(MathF.Abs(Quaternion.Dot(full.LocalRotation, quick.LocalRotation)) > 0.99999f, name + " at " + t);
            }
        }
    }

    [Fact]
    public void AnimationKeysBlendBetweenTheirValuesAndHoldBeyondTheEnds()
    {
        // the hammer's "hit": keys at whole frames, sampled between two of them
        var model = GltfLoader.Load("Weapons/Hammer.glb");
        // Reads the raw JSON beside the loaded model to pin down that the asset's first animation
        // is still "hit".
        var root = GltfJson(File.ReadAllBytes(AssetPaths.Resolve("Weapons/Hammer.glb")));
        Assert.Equal("hit", root["animations"]![0]!["name"]!.GetValue<string>());
        var clip = model.GetComponent<Animator>()!.Clip("hit");
        var track = Assert.Single(clip.Tracks);
        track.Sample(0);
        var start = model.LocalPosition;
        var startRotation = model.LocalRotation;
        // One frame in is where the second key lies, so this gives the far end of the first
        // interval. Half a frame must then equal the halfway slerp between the two.
        track.Sample(1 / 60f);
        var next = model.LocalRotation;
        track.Sample(0.5f / 60f);
        var half = Quaternion.Slerp(startRotation, next, 0.5f);
        Assert.True(MathF.Abs(Quaternion.Dot(half, model.LocalRotation)) > 0.99999f);
        // Five seconds past the end must hold the last key, neither wrapping round nor
        // extrapolating.
        track.Sample(clip.Length + 5);
        var end = model.LocalRotation;
        Assert.True(MathF.Abs(Quaternion.Dot(startRotation, end)) > 0.9999f); // the strike ends at rest
        Assert.True(Vector3.Distance(start, model.LocalPosition) < 1e-4f);
    }

    [Theory]
    [InlineData("interpolation")]
    [InlineData("times")]
    [InlineData("count")]
    public void DamagedAnimationIsRefusedByNameByBothReaders(string fault)
    {
        // Each fault is put into a copy of the axe's second animation, then the same bad file is
        // given to both readers.
        using var dir = new TempFolder("anim");
        var oldRoot = AssetPaths.Root;
        try
        {
            var bytes = File.ReadAllBytes(Path.Combine(oldRoot, "Weapons/Axe.glb"));
            var json = GltfJson(bytes);
            // JSON content starts at byte 20: a 12-byte file header plus an 8-byte chunk header.
            // What follows the JSON is the binary chunk, still with its own 8 header bytes.
            var bin = bytes.AsSpan(20 + JsonLength(bytes)).ToArray(); // with its chunk header
            var sampler = json["animations"]![1]!["samplers"]![0]!.AsObject();
            var input = json["accessors"]![sampler["input"]!.GetValue<int>()]!.AsObject();
            switch (fault)
            {
                case "interpolation":
                    sampler["interpolation"] = "WOBBLY";
                    break;
                case "times":
                {
                    // the second key of "hit2" goes back before the first
                    var view = json["bufferViews"]![input["bufferView"]!.GetValue<int>()]!;
                    // Skips the chunk header (8), goes to the view's start, then passes the first
                    // 4-byte float key to reach the second.
                    var offset = 8 + view["byteOffset"]!.GetValue<int>() + 4;
                    BitConverter.GetBytes(-1f).CopyTo(bin, offset);
                    // The declared minimum follows the changed key, so the bounds do not
                    // contradict the data and the backward time remains the fault.
                    input["min"] = new System.Text.Json.Nodes.JsonArray(-1f);
                    break;
                }
                default:
                    // one value short of a value per key
                    var output = json["accessors"]![sampler["output"]!.GetValue<int>()]!.AsObject();
                    // Shortens the count in the JSON alone; the bytes stay, so the mismatch is
                    // between the number of keys and of values.
                    output["count"] = output["count"]!.GetValue<int>() - 1;
                    break;
            }
            File.WriteAllBytes(Path.Combine(dir, "bad.glb"), Glb(json, bin));
            AssetPaths.Root = dir;
            foreach (var quickReader in new[] { true, false })
            {
                GltfLoader.UseQuickReader = quickReader;
                var e = Assert.Throws<InvalidDataException>(() => GltfLoader.Load("bad.glb"));
                Assert.Contains("bad.glb", e.Message);
                // ours names the animation; the full reader's own validation words it its way
                if (quickReader) Assert.Contains("hit2", e.Message);
                // A refused model must leave no cache entry, which also means the second pass
                // reads the file again with the other reader.
                Assert.False(GltfLoader.IsCached("bad.glb"));
            }
        }
        finally
        {
            GltfLoader.UseQuickReader = true;
            AssetPaths.Root = oldRoot;
        }
    }

    /// <summary>
    /// The first chunk's length is a 32-bit number right after the 12-byte file header. It counts
    /// the JSON with its padding.
    /// </summary>
    private static int JsonLength(byte[] glb) => BitConverter.ToInt32(glb, 12);

    private static System.Text.Json.Nodes.JsonObject GltfJson(byte[] glb) =>
        System.Text.Json.Nodes.JsonNode.Parse(glb.AsSpan(20, JsonLength(glb)))!.AsObject();

    /// <summary>
    /// Rebuilds a GLB around edited JSON. Lengths are worked out afresh because an edit can change
    /// the text's size; bin must already begin with its chunk header.
    /// </summary>
    private static byte[] Glb(System.Text.Json.Nodes.JsonObject json, byte[] bin)
    {
        var text = System.Text.Encoding.UTF8.GetBytes(json.ToJsonString());
        // GLB chunks are aligned to 4 bytes and JSON is padded with spaces: 10 bytes of text get 2
        // more, 12 get none.
        var padded = text.Concat(Enumerable.Repeat((byte)' ', (4 - text.Length % 4) % 4)).ToArray();
        var o = new MemoryStream();
        void U32(int v) => o.Write(BitConverter.GetBytes(v));
        // File header: the "glTF" mark, version 2 and the total length, which counts this header,
        // the JSON chunk's header and both chunks.
        U32(0x46546C67); U32(2); U32(12 + 8 + padded.Length + bin.Length);
        U32(padded.Length); U32(0x4E4F534A); o.Write(padded);
        o.Write(bin); // the binary chunk keeps its own header
        return o.ToArray();
    }

    [Fact]
    public async Task ReadingAheadOnAWorkerKeepsWhatItCouldReadAndLeavesTheRest()
    {
        const string good = "Boss Puzzles/Puzzle_Boss_N3.glb", missing = "Boss Puzzles/Puzzle_Boss_N9999.glb";
        try
        {
            GltfLoader.ReleaseAll();
            // The missing file comes first, so a failure that ended the whole batch would leave
            // the good one uncached. The time limit turns a hang into a failure.
            await GltfLoader.PreloadInBackground(new[] { missing, good }).WaitAsync(TimeSpan.FromSeconds(20));
            Assert.True(GltfLoader.IsCached(good));
            Assert.False(GltfLoader.IsCached(missing));
            // the screen that needs the missing one still meets its error itself
            Assert.Throws<InvalidDataException>(() => GltfLoader.Load(missing));
            // what is worked out on the read meshes ahead is what every copy then draws
            var copy = GltfLoader.Load(good).GetComponentsInChildren<MeshRenderer>().Select(r => r.Mesh!).ToHashSet();
            // The meshes a loaded copy draws must be the cached ones, as a set: order and repeated
            // use do not matter.
            Assert.Equal(copy, GltfLoader.CachedMeshes(good).ToHashSet());
            Assert.Empty(GltfLoader.CachedMeshes(missing));
        }
        finally
        {
            GltfLoader.ReleaseAll();
        }
    }

    [Fact]
    public void DamagedTemplateIsRefusedByName()
    {
        using var dir = new TempFolder("glb");
        var oldRoot = AssetPaths.Root;
        try
        {
            var good = File.ReadAllBytes(Path.Combine(oldRoot, "Easy Puzzles/Puzzle_Easy_1.glb"));
            var cases = new Dictionary<string, byte[]>
            {
                ["truncated.glb"] = good[..(good.Length / 2)],
                ["empty.glb"] = Array.Empty<byte>(),
                ["text.glb"] = "not a model at all"u8.ToArray(),
            };
            // The edit goes into a clone, leaving the bytes read from the asset unchanged.
            var bad = (byte[])good.Clone();
            // an absurd JSON length
            BitConverter.GetBytes(int.MaxValue).CopyTo(bad, 12);
            // Adding the 20 bytes before the JSON to this length overflows an int, so it tries the
            // bounds check as well as the size.
            cases["length.glb"] = bad;
            foreach (var (name, bytes) in cases) File.WriteAllBytes(Path.Combine(dir, name), bytes);
            AssetPaths.Root = dir;
            foreach (var name in cases.Keys)
            {
                var e = Assert.Throws<InvalidDataException>(() => GltfLoader.Load(name));
                // The message must name the file, so that a failed load can be traced to its
                // asset.
                Assert.Contains(name, e.Message);
                Assert.False(GltfLoader.IsCached(name));
            }
        }
        finally
        {
            AssetPaths.Root = oldRoot;
        }
    }
}
