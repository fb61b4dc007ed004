/*
 * Turns a weapon design into the bytes of one GLB file. Write builds the node tree, then copies
 * mesh data and sampled strike motion into a GlbBuffer, keeping the number returned for each
 * block. Only then does it write the JSON, which refers to nodes, meshes, materials and data
 * blocks by those numbers, and Pack joins the JSON with the binary data. The order of the lists
 * filled in the first half is therefore the numbering used in the second, so nothing may be
 * reordered or added between the two.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text.Json;
using Zonkle.Platform;
using Zonkle.Tools;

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

        // Passes this class's Array method along, so the buffer can write its JSON arrays in the
        // same number format.
        var buffer = new GlbBuffer(Array);

        // nodes in depth-first order; the root is node 0
        var nodes = new List<Node>();
        // A node's place in the list becomes its glTF index. Parents go in before their children,
        // which is what puts the root at 0, the index the scene and the animation channels use.
        void Collect(Node n)
        {
            nodes.Add(n);
            foreach (var c in n.Children) Collect(c);
        }
        Collect(root);

        var materials = new List<Material>();
        var meshes = new List<(string Name, int Pos, int Nrm, int Uv, int Idx, int Material)>();
        var meshOf = new Dictionary<Node, int>();
        foreach (var n in nodes)
        {
            var r = n.GetComponent<MeshRenderer>();
            // A node with nothing to draw gets no mesh entry but stays in the node list, so its
            // children still inherit its transform.
            if (r?.Mesh == null || r.Material == null || r.Mesh.Indices.Length == 0) continue;
            // Parts with an equal Material share one entry; the index is stored with the mesh.
            var mi = materials.IndexOf(r.Material);
            if (mi < 0)
            {
                materials.Add(r.Material);
                mi = materials.Count - 1;
            }
            var m = r.Mesh;
            // The cast views each vector as consecutive floats, so 3 vertices become 9 values,
            // with no axis conversion here. The true flag is passed just for positions and,
            // further down, key times, the two accessors for which glTF demands min and max.
            var pos = buffer.Floats(MemoryMarshal.Cast<Vector3, float>(m.Vertices.AsSpan()).ToArray(), 3, true, 34962);
            var nrm = buffer.Floats(MemoryMarshal.Cast<Vector3, float>(m.Normals.AsSpan()).ToArray(), 3, false, 34962);
            var uv = buffer.Floats(MemoryMarshal.Cast<Vector2, float>(m.UVs.AsSpan()).ToArray(), 2, false, 34962);
            var idx = buffer.Indices(m.Indices);
            meshes.Add((n.Name, pos, nrm, uv, idx, mi));
            meshOf[n] = meshes.Count - 1;
        }

        var animations = new List<(string Name, int Times, int Translations, int Rotations)>();
        foreach (var (name, keys) in WeaponModels.Strikes(design))
        {
            // Relies on the keys being in time order with at least one present; an empty strike
            // would throw here.
            var end = keys[^1].Time;
            // a steady grid, plus every key's own time so the landing pose is in the file exactly
            var times = new SortedSet<float>();
            // With an end of 0.5 this adds 0/60 to 29/60, and the last key supplies 0.5 itself.
            // The 1e-4 margin stops rounding from adding a grid time just short of the end.
            for (var i = 0; i / KeysPerSecond < end - 1e-4f; i++) times.Add(i / KeysPerSecond);
            foreach (var k in keys) times.Add(k.Time);
            // Drops grid times within 1/240 s of a key, avoiding two nearly equal times. A key at
            // 0.202 removes 0.2 but leaves 13/60. Strike keys must be at least that far apart
            // themselves, since the test only spares the key being compared.
            foreach (var k in keys)
                times.RemoveWhere(x => x != k.Time && MathF.Abs(x - k.Time) < 0.25f / KeysPerSecond);
            var t = new List<float>();
            var q = new List<float>();
            // Starting from identity makes the first rotation's W non-negative: (0, 0.6, 0, -0.8)
            // is stored as (0, -0.6, 0, 0.8), the same rotation.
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
            // One time list serves both outputs, so the three must stay in step: 31 times need 93
            // translation and 124 rotation floats.
            var input = buffer.Floats(times.ToArray(), 1, true, null);
            var tr = buffer.Floats(t.ToArray(), 3, false, null);
            var ro = buffer.Floats(q.ToArray(), 4, false, null);
            animations.Add((name, input, tr, ro));
        }
        buffer.Align();

        var json = new MemoryStream();
        // The writer must be disposed before Pack reads the stream, because disposing flushes the
        // last buffered JSON.
        using (var w = new Utf8JsonWriter(json))
        {
            w.WriteStartObject();
            w.WriteStartObject("asset");
            w.WriteString("version", "2.0");
            w.WriteString("generator", "Zonkle.Media weapons");
            w.WriteEndObject();
            w.WriteNumber("scene", 0);
            w.WriteStartArray("scenes");
            w.WriteStartObject();
            w.WriteString("name", design.Name);
            w.WriteStartArray("nodes");
            w.WriteNumberValue(0);
            w.WriteEndArray();
            w.WriteEndObject();
            w.WriteEndArray();

            w.WriteStartArray("nodes");
            foreach (var n in nodes)
            {
                w.WriteStartObject();
                w.WriteString("name", n.Name);
                if (meshOf.TryGetValue(n, out var mesh)) w.WriteNumber("mesh", mesh);
                // glTF does not allow an empty children array, so leaves omit the property.
                if (n.Children.Count > 0)
                {
                    w.WriteStartArray("children");
                    foreach (var c in n.Children) w.WriteNumberValue(nodes.IndexOf(c));
                    w.WriteEndArray();
                }
                // glTF defaults a missing translation, rotation or scale to identity, so leaving
                // out unchanged values loses nothing.
                if (n.LocalPosition != Vector3.Zero) Array(w, "translation", new[] { n.LocalPosition.X, n.LocalPosition.Y, n.LocalPosition.Z });
                if (n.LocalRotation != Quaternion.Identity) Array(w, "rotation", new[] { n.LocalRotation.X, n.LocalRotation.Y, n.LocalRotation.Z, n.LocalRotation.W });
                if (n.LocalScale != Vector3.One) Array(w, "scale", new[] { n.LocalScale.X, n.LocalScale.Y, n.LocalScale.Z });
                if (n == root)
                {
                    w.WriteStartObject("extras");
                    w.WriteString("weapon", design.Name);
                    Array(w, "strikePoint", new[] { design.Strike.X, design.Strike.Y, design.Strike.Z });
                    w.WriteEndObject();
                }
                w.WriteEndObject();
            }
            w.WriteEndArray();

            w.WriteStartArray("meshes");
            foreach (var m in meshes)
            {
                w.WriteStartObject();
                w.WriteString("name", m.Name);
                w.WriteStartArray("primitives");
                w.WriteStartObject();
                w.WriteStartObject("attributes");
                w.WriteNumber("POSITION", m.Pos);
                w.WriteNumber("NORMAL", m.Nrm);
                w.WriteNumber("TEXCOORD_0", m.Uv);
                w.WriteEndObject();
                w.WriteNumber("indices", m.Idx);
                w.WriteNumber("material", m.Material);
                w.WriteEndObject();
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();

            w.WriteStartArray("materials");
            foreach (var m in materials)
            {
                var gloss = m.GetFloat("gloss", 0.5f);
                var metal = m.GetFloat("_metallic");
                w.WriteStartObject();
                w.WriteString("name", m.Name);
                w.WriteStartObject("pbrMetallicRoughness");
                Array(w, "baseColorFactor", new[] { m.Color.R, m.Color.G, m.Color.B, m.Color.A });
                w.WriteNumber("metallicFactor", metal);
                // Gloss 0, 0.5 and 1 become roughness 1, 0.55 and 0.1, so even full gloss keeps
                // some roughness. Rounding trims float noise from the text; the unconverted gloss
                // goes into extras.
                w.WriteNumber("roughnessFactor", MathF.Round(1 - gloss * 0.9f, 4));
                w.WriteEndObject();
                w.WriteStartObject("extras");
                w.WriteNumber("gloss", gloss);
                w.WriteNumber("_metallic", metal);
                w.WriteEndObject();
                w.WriteEndObject();
            }
            w.WriteEndArray();

            w.WriteStartArray("animations");
            foreach (var a in animations)
            {
                w.WriteStartObject();
                w.WriteString("name", a.Name);
                w.WriteStartArray("samplers");
                // The order here fixes sampler 0 as translation and 1 as rotation, which the
                // channel loop below depends on.
                foreach (var output in new[] { a.Translations, a.Rotations })
                {
                    w.WriteStartObject();
                    w.WriteNumber("input", a.Times);
                    w.WriteString("interpolation", "LINEAR");
                    w.WriteNumber("output", output);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
                w.WriteStartArray("channels");
                for (var c = 0; c < 2; c++)
                {
                    w.WriteStartObject();
                    w.WriteNumber("sampler", c);
                    w.WriteStartObject("target");
                    w.WriteNumber("node", 0);
                    w.WriteString("path", c == 0 ? "translation" : "rotation");
                    w.WriteEndObject();
                    w.WriteEndObject();
                }
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();

            // Must run while the top-level object is still open, and after all data has been
            // added.
            buffer.WriteArrays(w);
            w.WriteEndObject();
        }
        return buffer.Pack(json);
    }

    /// <summary>
    /// Needs an open JSON object, since it writes a named property. Utf8JsonWriter formats numbers
    /// without regard to culture and throws on NaN or infinity, so a broken pose stops the export.
    /// </summary>
    private static void Array(Utf8JsonWriter w, string name, float[] values)
    {
        w.WriteStartArray(name);
        foreach (var v in values) w.WriteNumberValue(v);
        w.WriteEndArray();
    }
}
