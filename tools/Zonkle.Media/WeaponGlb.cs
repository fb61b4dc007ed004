using System.Numerics;
using System.Runtime.InteropServices;
using Zonkle.Platform;
using Zonkle.Gltf;

namespace Zonkle.Media;

/// <summary>
/// Writes a weapon as binary glTF: the root node (the grip) at its rest pose with the parts under
/// it, one material per look, and the strikes as animations of the root's translation and
/// rotation, sampled at 60 keys a second so the eased swings survive as linear keys. The layout
/// and number formatting are fixed, so the same model always gives the same bytes.
/// </summary>
internal static class WeaponGlb
{
    /// <summary>
    /// Sets the grid step for strike sampling and, as a quarter of that step, the distance at which
    /// a grid time gives way to a strike key.
    /// </summary>
    public const float KeysPerSecond = 60;

    public static byte[] Write(WeaponDesign design)
    {
        var root = design.Build();
        var (restPos, restRot) = WeaponModels.RestPose(design);
        root.LocalPosition = restPos;
        root.LocalRotation = restRot;

        var gltf = new GltfWriter("Zonkle.Media weapons") { SceneName = design.Name };
        var buffer = gltf.Buffer;

        // nodes in depth-first order; the root is node 0
        var nodes = new List<Node>();
        void Collect(Node n)
        {
            nodes.Add(n);
            foreach (var c in n.Children) Collect(c);
        }
        Collect(root);

        var materials = new List<Material>();
        var meshOf = new Dictionary<Node, int>();
        foreach (var n in nodes)
        {
            var r = n.GetComponent<MeshRenderer>();
            if (r?.Mesh == null || r.Material == null || r.Mesh.Indices.Length == 0) continue;
            var mi = materials.IndexOf(r.Material);
            if (mi < 0)
            {
                materials.Add(r.Material);
                mi = materials.Count - 1;
            }
            var m = r.Mesh;
            var pos = buffer.Floats(MemoryMarshal.Cast<Vector3, float>(m.Vertices.AsSpan()).ToArray(), 3, true);
            var nrm = buffer.Floats(MemoryMarshal.Cast<Vector3, float>(m.Normals.AsSpan()).ToArray(), 3, false);
            var uv = buffer.Floats(MemoryMarshal.Cast<Vector2, float>(m.UVs.AsSpan()).ToArray(), 2, false);
            var idx = buffer.Indices(m.Indices);
            gltf.Meshes.Add(new GltfMesh(n.Name, pos, nrm, uv, idx, mi));
            meshOf[n] = gltf.Meshes.Count - 1;
        }

        foreach (var (name, keys) in WeaponModels.Strikes(design))
        {
            var end = keys[^1].Time;
            // a steady grid, plus every key's own time so the landing pose is in the file exactly
            var times = new SortedSet<float>();
            for (var i = 0; i / KeysPerSecond < end - 1e-4f; i++) times.Add(i / KeysPerSecond);
            foreach (var k in keys) times.Add(k.Time);
            foreach (var k in keys)
                times.RemoveWhere(x => x != k.Time && MathF.Abs(x - k.Time) < 0.25f / KeysPerSecond);
            var t = new List<float>();
            var q = new List<float>();
            var previous = Quaternion.Identity;
            foreach (var time in times)
            {
                var (lift, sweep, height, side) = WeaponModels.Sample(keys, time);
                var (p, rot) = WeaponModels.Pose(design, lift, sweep, height, side);
                // keep neighbouring keys in one hemisphere so linear blending takes the short way
                if (Quaternion.Dot(previous, rot) < 0) rot = -rot;
                previous = rot;
                t.AddRange(new[] { p.X, p.Y, p.Z });
                q.AddRange(new[] { rot.X, rot.Y, rot.Z, rot.W });
            }
            var input = buffer.Floats(times.ToArray(), 1, true, null);
            var tr = buffer.Floats(t.ToArray(), 3, false, null);
            var ro = buffer.Floats(q.ToArray(), 4, false, null);
            gltf.Animations.Add(new GltfAnimation(name, input, [(tr, 0, "translation"), (ro, 0, "rotation")]));
        }

        foreach (var n in nodes)
        {
            gltf.Nodes.Add(new GltfNode(n.Name)
            {
                Mesh = meshOf.TryGetValue(n, out var mesh) ? mesh : null,
                Children = n.Children.Select(c => nodes.IndexOf(c)).ToList(),
                Translation = n.LocalPosition != Vector3.Zero ? [n.LocalPosition.X, n.LocalPosition.Y, n.LocalPosition.Z] : null,
                Rotation = n.LocalRotation != Quaternion.Identity ? [n.LocalRotation.X, n.LocalRotation.Y, n.LocalRotation.Z, n.LocalRotation.W] : null,
                Scale = n.LocalScale != Vector3.One ? [n.LocalScale.X, n.LocalScale.Y, n.LocalScale.Z] : null,
                Extras = n != root ? null : w =>
                {
                    w.WriteString("weapon", design.Name);
                    GltfWriter.WriteFloats(w, "strikePoint", [design.Strike.X, design.Strike.Y, design.Strike.Z]);
                },
            });
        }

        foreach (var m in materials)
        {
            var gloss = m.GetFloat("gloss", 0.5f);
            var metal = m.GetFloat("_metallic");
            gltf.Materials.Add(new GltfMaterial(m.Name, [m.Color.R, m.Color.G, m.Color.B, m.Color.A], metal, MathF.Round(1 - gloss * 0.9f, 4))
            {
                Extras = w =>
                {
                    GltfWriter.WriteFloat(w, "gloss", gloss);
                    GltfWriter.WriteFloat(w, "_metallic", metal);
                },
            });
        }
        return gltf.ToGlb();
    }
}
