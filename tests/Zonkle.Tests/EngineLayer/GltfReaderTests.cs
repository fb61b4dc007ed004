using Zonkle.Platform;

namespace Zonkle.Tests.EngineLayer;

[Collection("Statics")]
public sealed class GltfReaderTests
{
    [Theory]
    [InlineData("VeryEasy Puzzles/Puzzle_VeryEasy_0.glb")]
    [InlineData("Hard Puzzles/Puzzle_Hard_5.glb")]
    [InlineData("Extra2 Puzzles/Puzzle_Extra2_37.glb")]
    [InlineData("Boss Puzzles/Puzzle_Boss_N12.glb")]
    public void QuickReaderGivesWhatTheFullReaderGives(string path)
    {
        try
        {
            GltfLoader.ReleaseAll();
            var quick = GltfLoader.Load(path);
            GltfLoader.ReleaseAll();
            GltfLoader.UseQuickReader = false;
            var full = GltfLoader.Load(path);
            Compare(full, quick);
        }
        finally
        {
            GltfLoader.UseQuickReader = true;
            GltfLoader.ReleaseAll();
        }
    }

    private static void Compare(Node full, Node quick)
    {
        Assert.Equal(full.Name, quick.Name);
        Assert.Equal(full.LocalPosition, quick.LocalPosition);
        Assert.Equal(full.LocalRotation, quick.LocalRotation);
        Assert.Equal(full.GetComponent<GltfExtras>()!.Values.ToJsonString(), quick.GetComponent<GltfExtras>()!.Values.ToJsonString());
        var a = full.GetComponent<MeshRenderer>();
        var b = quick.GetComponent<MeshRenderer>();
        Assert.Equal(a == null, b == null);
        if (a != null && b != null)
        {
            Assert.Equal(a.Mesh!.Vertices, b.Mesh!.Vertices);
            Assert.Equal(a.Mesh.Normals, b.Mesh.Normals);
            Assert.Equal(a.Mesh.UVs, b.Mesh.UVs);
            Assert.Equal(a.Mesh.Indices, b.Mesh.Indices);
            Assert.Equal(a.Material!.Shader, b.Material!.Shader);
            Assert.Equal(a.Material.Color, b.Material.Color);
            Assert.Equal(a.Material.MainTexture?.EncodedPng, b.Material.MainTexture?.EncodedPng);
        }
        Assert.Equal(full.Children.Count, quick.Children.Count);
        for (var i = 0; i < full.Children.Count; i++) Compare(full.Children[i], quick.Children[i]);
    }

    [Fact]
    public void DamagedTemplateIsRefusedByName()
    {
        var dir = Path.Combine(Path.GetTempPath(), "zonkle-glb-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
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
            var bad = (byte[])good.Clone();
            // an absurd JSON length
            BitConverter.GetBytes(int.MaxValue).CopyTo(bad, 12);
            cases["length.glb"] = bad;
            foreach (var (name, bytes) in cases) File.WriteAllBytes(Path.Combine(dir, name), bytes);
            AssetPaths.Root = dir;
            foreach (var name in cases.Keys)
            {
                var e = Assert.Throws<InvalidDataException>(() => GltfLoader.Load(name));
                Assert.Contains(name, e.Message);
                Assert.False(GltfLoader.IsCached(name));
            }
        }
        finally
        {
            AssetPaths.Root = oldRoot;
            Directory.Delete(dir, true);
        }
    }
}
