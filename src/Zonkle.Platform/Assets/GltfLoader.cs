using System.Numerics;
using System.Text.Json.Nodes;
using SharpGLTF.Schema2;

namespace Zonkle.Platform;

/// <summary>
/// Loads glTF 2.0 templates (.glb) by asset path into fresh node trees: one node per glTF node
/// with its transform, a <see cref="MeshRenderer"/> where it has a mesh, and its extras as a
/// <see cref="GltfExtras"/>. Parsed files are cached per path, so a template is read once;
/// meshes and textures are shared by every copy, materials are copied so that a level can
/// change its own.
/// </summary>
public static partial class GltfLoader
{
    /// <summary>
    /// Keyed by the path exactly as the caller wrote it, case included, so two spellings of one
    /// file are parsed and kept separately.
    /// </summary>
    private static readonly Dictionary<string, Template> Cache = new(StringComparer.Ordinal);
    /// <summary>
    /// Held for dictionary work only and not while a file is parsed, so a slow load does not block
    /// lookups of other templates.
    /// </summary>
    private static readonly Lock Gate = new();

    /// <summary>
    /// A new copy of the template at <paramref name="assetPath"/> (relative to the assets folder),
    /// under <paramref name="parent"/> when given. A missing or damaged file throws
    /// <see cref="InvalidDataException"/> naming the path; nothing is cached for it.
    /// </summary>
    public static Node Load(string assetPath, Node? parent = null) => Instantiate(Get(assetPath), parent);

    /// <summary>A copy of a template kept outside the assets folder (a player's own board): read every time, never cached.</summary>
    public static Node LoadFile(string file, Node? parent = null) => Instantiate(Parse(file, file), parent);

    /// <summary>Parses (or takes from the cache) without making nodes; the same checks as <see cref="Load"/>.</summary>
    public static void Preload(string assetPath) => Get(assetPath);

    /// <summary>
    /// Parses templates on a worker, so a screen that opens later finds them read, with what the
    /// first frame that draws them would otherwise work out (whether each mesh is a closed shell);
    /// a file that cannot be read is left for that screen to meet (and report) itself.
    /// </summary>
    public static Task PreloadInBackground(IReadOnlyList<string> assetPaths) => assetPaths.Count == 0 ? Task.CompletedTask : Task.Run(() =>
    {
        foreach (var path in assetPaths)
        {
            if (IsCached(path)) continue;
            try
            {
                var scratch = new MeshClosure.Scratch();
                foreach (var mesh in MeshesOf(Get(path).Root)) MeshClosure.IsClosed(mesh, scratch);
            }
            catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
            {
            }
        }
    });

    public static int CachedCount
    {
        get { lock (Gate) return Cache.Count; }
    }

    public static bool IsCached(string assetPath)
    {
        lock (Gate) return Cache.ContainsKey(assetPath);
    }

    /// <summary>The meshes of a parsed file, which every copy shares; none when it is not parsed.</summary>
    public static IReadOnlyList<Mesh> CachedMeshes(string assetPath)
    {
        Template? t;
        lock (Gate)
        {
            if (!Cache.TryGetValue(assetPath, out t)) return Array.Empty<Mesh>();
        }
        return MeshesOf(t.Root).ToList();
    }

    private static IEnumerable<Mesh> MeshesOf(TemplateNode root)
    {
        var pending = new Stack<TemplateNode>();
        pending.Push(root);
        while (pending.Count > 0)
        {
            var n = pending.Pop();
            foreach (var (mesh, _) in n.Parts) yield return mesh;
            foreach (var c in n.Children) pending.Push(c);
        }
    }

    /// <summary>Forgets one parsed file (copies already made keep their meshes).</summary>
    public static void Release(string assetPath)
    {
        // The next Load parses the file again and makes new meshes and textures, so copies from
        // before and after a release share none. A parse already under way on another thread still
        // stores its result afterwards.
        lock (Gate) Cache.Remove(assetPath);
    }

    public static void ReleaseAll()
    {
        lock (Gate) Cache.Clear();
    }

    /// <summary>Forgets every parsed file but the named ones.</summary>
    public static void ReleaseAllExcept(IReadOnlyCollection<string> keep)
    {
        lock (Gate)
        {
            foreach (var path in Cache.Keys.Where(p => !keep.Contains(p)).ToList()) Cache.Remove(path);
        }
    }

    /// <summary>
    /// Looks in the cache, parses outside the lock, then looks again before storing. When Parse
    /// throws, the store is never reached, so a later call tries the file again.
    /// </summary>
    private static Template Get(string assetPath)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(assetPath, out var cached)) return cached;
        }
        var parsed = Parse(assetPath, AssetPaths.Resolve(assetPath));
        lock (Gate)
        {
            // Two threads may parse the same file; the first one stored wins so copies share meshes.
            if (Cache.TryGetValue(assetPath, out var raced)) return raced;
            Cache[assetPath] = parsed;
            return parsed;
        }
    }

    // ---- parsed form ----

    private sealed record Template(string Path, TemplateNode Root, List<TemplateAnimation> Animations);

    /// <summary>
    /// Treat these as read-only once parsed: nodes that use the same glTF mesh hold the very same
    /// Parts list, and later copies are built from the same records.
    /// </summary>
    private sealed record TemplateNode(
        string Name, Vector3 Position, Quaternion Rotation, Vector3 Scale,
        JsonObject? Extras, List<(Mesh Mesh, Material Material)> Parts, List<TemplateNode> Children);

    private static Node Instantiate(Template t, Node? parent)
    {
        // Maps each template node to its new copy, for the animator; a template without animations
        // skips the cost. Keys are compared by identity because records otherwise compare by
        // value, and the lookup must find this very node.
        var copies = t.Animations.Count == 0 ? null : new Dictionary<TemplateNode, Node>(ReferenceEqualityComparer.Instance);
        var root = Instantiate(t.Root, parent, copies);
        // Runs after the whole tree is built, since only then does the map hold a copy for each
        // template node.
        if (copies != null) AddAnimator(t, root, copies);
        return root;
    }

    private static Node Instantiate(TemplateNode t, Node? parent, Dictionary<TemplateNode, Node>? copies)
    {
        var node = new Node(t.Name, parent)
        {
            LocalPosition = t.Position,
            LocalRotation = t.Rotation,
            LocalScale = t.Scale,
        };
        // The clone lets a copy change its extras alone. Nodes without extras still get the
        // component with an empty object, so callers can find it on any node that stands for a
        // glTF node.
        node.AddComponent(new GltfExtras(t.Extras == null ? new JsonObject() : (JsonObject)t.Extras.DeepClone()));
        // With three parts on a node named "Gear", part 0 goes on the node itself and parts 1 and
        // 2 on children "Gear_1" and "Gear_2". Those extra children get no GltfExtras and no entry
        // in the copies map.
        for (int i = 0; i < t.Parts.Count; i++)
        {
            // A node with several primitives gets one child per extra primitive, so every
            // renderer still has exactly one mesh and one material.
            var host = i == 0 ? node : new Node(t.Name + "_" + i, node);
            host.AddComponent(new MeshRenderer { Mesh = t.Parts[i].Mesh, Material = t.Parts[i].Material.Clone() });
        }
        copies?.Add(t, node);
        foreach (var c in t.Children) Instantiate(c, node, copies);
        return node;
    }

    // ---- reading ----

    /// <summary>Tests switch the quick reader off to compare both readers.</summary>
    internal static bool UseQuickReader { get; set; } = true;

    private static Template Parse(string assetPath, string file)
    {
        // Our own templates take the quick path; anything it does not know goes to the full reader.
        var quick = UseQuickReader ? QuickGlb.TryRead(assetPath, file) : null;
        if (quick != null) return quick;
        ModelRoot model;
        try
        {
            using var stream = File.OpenRead(file);
            model = ModelRoot.ReadGLB(stream, new ReadSettings { Validation = SharpGLTF.Validation.ValidationMode.Strict });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // File trouble is caught ahead of the general handler so that it is reported with the
            // resolved path and not as damage.
            throw new InvalidDataException($"glTF template '{assetPath}' could not be read ({file}): {e.Message}", e);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The reader reports damage with many exception types (schema, link, data, format errors).
            throw new InvalidDataException($"glTF template '{assetPath}' is damaged: {e.Message}", e);
        }

        // Prefers the file's default scene and falls back to its first one. Nodes outside the
        // chosen scene are not read.
        var scene = model.DefaultScene ?? model.LogicalScenes.FirstOrDefault()
            ?? throw new InvalidDataException($"glTF template '{assetPath}' has no scene");
        // These three live for one parse and are keyed by glTF index. Two nodes with one mesh get
        // the same Mesh objects, two materials with one image get the same Texture, and byIndex
        // lets the animations find their target nodes.
        var meshes = new Dictionary<int, List<(Mesh, Material)>>();
        var textures = new Dictionary<int, Texture>();
        var byIndex = new Dictionary<int, TemplateNode>();
        // ToList makes the lazy Select run now; ReadAnimations below needs byIndex to be filled
        // already.
        var roots = scene.VisualChildren.Select(n => ReadNode(assetPath, n, meshes, textures, byIndex)).ToList();
        // A lone root is used as it is. Several roots, or none, go under a made node with an
        // identity transform, named after the file: "Props/Gear.glb" gives "Gear". That node is
        // not in byIndex, so no channel can target it.
        var root = roots.Count == 1
            ? roots[0]
            : new TemplateNode(System.IO.Path.GetFileNameWithoutExtension(assetPath), Vector3.Zero, Quaternion.Identity, Vector3.One, null, [], roots);
        return new Template(assetPath, root, ReadAnimations(assetPath, model, byIndex));
    }

    private static TemplateNode ReadNode(string assetPath, SharpGLTF.Schema2.Node n,
        Dictionary<int, List<(Mesh, Material)>> meshes, Dictionary<int, Texture> textures, Dictionary<int, TemplateNode> byIndex)
    {
        // Works from the matrix whichever way the file stores the transform, so a node given as a
        // matrix and one given as separate values end up in the same form.
        if (!Matrix4x4.Decompose(n.LocalMatrix, out var scale, out var rotation, out var position))
            throw new InvalidDataException($"glTF template '{assetPath}': node '{n.Name}' has a transform that is not a rotation, scale and translation");
        JsonObject? extras = n.Extras switch
        {
            null => null,
            JsonObject o => o,
            var other => throw new InvalidDataException($"glTF template '{assetPath}': extras of node '{n.Name}' are {other.GetValueKind()}, not an object"),
        };
        var parts = new List<(Mesh, Material)>();
        if (n.Mesh != null)
        {
            // A miss sets parts to null, which the next lines replace at once. The empty list made
            // above is thus what a node without a mesh keeps.
            if (!meshes.TryGetValue(n.Mesh.LogicalIndex, out parts!))
            {
                parts = n.Mesh.Primitives.Select((p, i) => ReadPrimitive(assetPath, n.Mesh, p, i, textures)).ToList();
                meshes[n.Mesh.LogicalIndex] = parts;
            }
        }
        // Children are read before their parent because the record takes its finished child list
        // when it is constructed.
        var children = n.VisualChildren.Select(c => ReadNode(assetPath, c, meshes, textures, byIndex)).ToList();
        var made = new TemplateNode(n.Name ?? "Node", position, rotation, scale, extras, parts, children);
        byIndex[n.LogicalIndex] = made;
        return made;
    }

    /// <summary>
    /// Flattens each kept channel into key times and a plain float array. An animation whose
    /// channels are all skipped is still listed, so it still counts when Instantiate decides
    /// whether to add an animator.
    /// </summary>
    private static List<TemplateAnimation> ReadAnimations(string assetPath, ModelRoot model, Dictionary<int, TemplateNode> byIndex)
    {
        var list = new List<TemplateAnimation>();
        foreach (var anim in model.LogicalAnimations)
        {
            var name = anim.Name ?? "animation " + anim.LogicalIndex;
            var channels = new List<TemplateChannel>();
            foreach (var ch in anim.Channels)
            {
                // channels of nodes outside the scene drive nothing that is shown
                if (ch.TargetNode == null || !byIndex.TryGetValue(ch.TargetNode.LogicalIndex, out var target)) continue;
                var path = ch.TargetNodePath.ToString().ToLowerInvariant();
                float[] times, values;
                string mode;
                switch (path)
                {
                    case "translation":
                    case "scale":
                    {
                        var sampler = path == "translation" ? ch.GetTranslationSampler() : ch.GetScaleSampler();
                        mode = sampler.InterpolationMode.ToString();
                        // Cubic keys carry tangents beside each value; only the value is kept, and
                        // the channel is then played as LINEAR. The mode is rewritten after the
                        // keys are read, since it decides which getter to call. Other modes pass
                        // through unchanged.
                        var keys = mode == "CUBICSPLINE"
                            ? sampler.GetCubicKeys().Select(k => (k.Key, k.Value.Value)).ToArray()
                            : sampler.GetLinearKeys().ToArray();
                        times = keys.Select(k => k.Item1).ToArray();
                        // Three floats per key, so two keys give six values in the order x, y, z,
                        // x, y, z.
                        values = keys.SelectMany(k => new[] { k.Item2.X, k.Item2.Y, k.Item2.Z }).ToArray();
                        mode = mode == "CUBICSPLINE" ? "LINEAR" : mode;
                        break;
                    }
                    case "rotation":
                    {
                        var sampler = ch.GetRotationSampler();
                        mode = sampler.InterpolationMode.ToString();
                        var keys = mode == "CUBICSPLINE"
                            ? sampler.GetCubicKeys().Select(k => (k.Key, k.Value.Value)).ToArray()
                            : sampler.GetLinearKeys().ToArray();
                        times = keys.Select(k => k.Item1).ToArray();
                        // Four floats per key here, in the order x, y, z, w.
                        values = keys.SelectMany(k => new[] { k.Item2.X, k.Item2.Y, k.Item2.Z, k.Item2.W }).ToArray();
                        mode = mode == "CUBICSPLINE" ? "LINEAR" : mode;
                        break;
                    }
                    default:
                        // This continues the channel loop, so the Add after the switch is skipped.
                        continue; // morph weights: our meshes have no targets
                }
                channels.Add(Channel(assetPath, name, target, path, times, values, mode));
            }
            list.Add(new TemplateAnimation(name, channels));
        }
        return list;
    }

    private static (Mesh, Material) ReadPrimitive(string assetPath, SharpGLTF.Schema2.Mesh m, MeshPrimitive p, int index, Dictionary<int, Texture> textures)
    {
        string where = $"glTF template '{assetPath}': mesh '{m.Name}' primitive {index}";
        if (p.DrawPrimitiveType != PrimitiveType.TRIANGLES) throw new InvalidDataException($"{where} is {p.DrawPrimitiveType}, not triangles");
        var posAcc = p.GetVertexAccessor("POSITION") ?? throw new InvalidDataException($"{where} has no positions");
        var positions = posAcc.AsVector3Array().ToArray();
        // Exactly 65536 vertices are allowed, because their indices run from 0 to 65535 and still
        // fit a ushort.
        if (positions.Length > ushort.MaxValue + 1) throw new InvalidDataException($"{where} has {positions.Length} vertices, more than 16-bit indices reach");
        var normals = p.GetVertexAccessor("NORMAL")?.AsVector3Array().ToArray();
        var uvs = p.GetVertexAccessor("TEXCOORD_0")?.AsVector2Array().ToArray();
        if (normals != null && normals.Length != positions.Length) throw new InvalidDataException($"{where}: {normals.Length} normals for {positions.Length} vertices");
        if (uvs != null && uvs.Length != positions.Length) throw new InvalidDataException($"{where}: {uvs.Length} UVs for {positions.Length} vertices");

        // Without an index accessor the vertices are taken in order, 0, 1, 2 and so on. The
        // whole-triangle test below covers this case too: four such vertices are refused.
        var indices = p.IndexAccessor == null
            ? Enumerable.Range(0, positions.Length).Select(i => (uint)i).ToArray()
            : p.GetIndices().ToArray();
        if (indices.Length % 3 != 0) throw new InvalidDataException($"{where} has {indices.Length} indices, not whole triangles");
        var idx = new ushort[indices.Length];
        for (int i = 0; i < indices.Length; i++)
        {
            // Checked before the cast, which would wrap 65536 to 0 and quietly join the wrong
            // vertex. An index that passes is below the vertex count and so fits 16 bits;
            // FlatNormals relies on this as well.
            if (indices[i] >= positions.Length) throw new InvalidDataException($"{where}: index {indices[i]} is past its {positions.Length} vertices");
            idx[i] = (ushort)indices[i];
        }
        foreach (var v in positions)
            if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z)) throw new InvalidDataException($"{where} has a vertex that is not a finite number");

        // Normals and UVs end up as long as the vertices even when the file has none: normals are
        // computed and UVs are all zero. A lone primitive keeps the mesh's name, while several
        // become "Gear_0", "Gear_1".
        var mesh = new Mesh
        {
            Name = p.LogicalParent.Primitives.Count == 1 ? m.Name ?? "" : $"{m.Name}_{index}",
            Vertices = positions,
            Normals = normals ?? FlatNormals(positions, idx),
            UVs = uvs ?? new Vector2[positions.Length],
            Indices = idx,
        };
        mesh.MarkChanged();
        return (mesh, ReadMaterial(assetPath, p.Material, textures));
    }

    private static Material ReadMaterial(string assetPath, SharpGLTF.Schema2.Material? gm, Dictionary<int, Texture> textures)
    {
        if (gm == null) return new Material("classic") { Name = "Default" };
        // A missing channel or texture is not an error: the colour is then white and the shader
        // "classic". Having an image is what selects "textured", and the colour factor is set in
        // both cases.
        var channel = gm.FindChannel("BaseColor");
        var factor = channel?.Color ?? Vector4.One;
        var tex = channel?.Texture;
        var image = tex?.PrimaryImage;
        Material result;
        if (image != null)
        {
            if (!textures.TryGetValue(image.LogicalIndex, out var texture))
            {
                var bytes = image.Content.Content.ToArray();
                // Only the header is read for the size; the pixels stay encoded in the texture.
                var (w, h) = PngSize(bytes) ?? throw new InvalidDataException($"glTF template '{assetPath}': image {image.LogicalIndex} of material '{gm.Name}' is not a PNG");
                texture = new Texture { EncodedPng = bytes, Width = w, Height = h };
                textures[image.LogicalIndex] = texture;
            }
            result = new Material("textured") { MainTexture = texture };
        }
        else result = new Material("classic");
        result.Name = gm.Name ?? "";
        result.Color = new Color(factor.X, factor.Y, factor.Z, factor.W);
        // Only BLEND counts as transparent; the glTF alpha mode MASK is treated like an opaque
        // material.
        result.Transparent = gm.Alpha == AlphaMode.BLEND;
        var mr = gm.FindChannel("MetallicRoughness");
        if (mr != null)
        {
            foreach (var param in mr.Value.Parameters)
            {
                if (param.Name == "MetallicFactor") result.SetFloat("_metallic", Convert.ToSingle(param.Value, System.Globalization.CultureInfo.InvariantCulture));
                if (param.Name == "RoughnessFactor") result.SetFloat("_roughness", Convert.ToSingle(param.Value, System.Globalization.CultureInfo.InvariantCulture));
            }
        }
        // Comes last so that a "_metallic" or "_roughness" in the extras replaces the value taken
        // from the glTF factors.
        MaterialExtras(gm.Extras, result);
        return result;
    }

    /// <summary>Numbers in a material's extras are shader parameters of ours ("gloss", "_metallic").</summary>
    private static void MaterialExtras(JsonNode? extras, Material result)
    {
        // Extras that are not an object are ignored here, whereas on a node they stop the load.
        // Text and booleans inside the object are passed over.
        if (extras is not JsonObject o) return;
        foreach (var (key, value) in o)
            if (value is JsonValue v && v.TryGetValue(out double d) && double.IsFinite(d)) result.SetFloat(key, (float)d);
    }

    /// <summary>Width and height from a PNG's header, or null when the bytes are not a PNG.</summary>
    private static (int, int)? PngSize(byte[] b)
    {
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        // 24 bytes reach just past the height: 8 of signature, 4 of chunk length, 4 of chunk type,
        // then width at 16 and height at 20, both big-endian.
        if (b.Length < 24 || !b.AsSpan(0, 8).SequenceEqual(signature)) return null;
        int w = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(b.AsSpan(16, 4));
        int h = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(b.AsSpan(20, 4));
        return w > 0 && h > 0 ? (w, h) : null;
    }

    /// <summary>
    /// Adds each triangle's normal to its three corners, so a vertex shared by several triangles
    /// gets a blend and only unshared ones look flat.
    /// </summary>
    private static Vector3[] FlatNormals(Vector3[] positions, ushort[] idx)
    {
        var n = new Vector3[positions.Length];
        for (int i = 0; i + 2 < idx.Length; i += 3)
        {
            // Left unnormalised on purpose of the sum: its length is twice the triangle's area, so
            // larger triangles weigh more. Corners (0,0,0), (1,0,0), (0,1,0) give (0,0,1), so
            // counter-clockwise faces point at the viewer.
            var face = Vector3.Cross(positions[idx[i + 1]] - positions[idx[i]], positions[idx[i + 2]] - positions[idx[i]]);
            n[idx[i]] += face; n[idx[i + 1]] += face; n[idx[i + 2]] += face;
        }
        // A vertex in no triangle, or only in ones without area, has a zero sum. Normalising that
        // would give NaN, so it gets the Z axis.
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitZ;
        return n;
    }
}
