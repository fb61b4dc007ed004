/*
 * Builds a Template straight from the bytes of a binary glTF file. TryRead loads the file, Read
 * checks the header and finds the JSON and binary chunks, and a Context walks the scene's nodes,
 * building meshes, materials and textures as nodes refer to them. Animations are read last,
 * because their channels find targets among the nodes already walked. Failures take two routes:
 * Unsupported and general parsing exceptions become a null result, while InvalidDataException
 * passes through to the caller.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Zonkle.Platform;

public static partial class GltfLoader
{
    /// <summary>
    /// A direct reader for the plain binary glTF the content tool writes (tightly packed float
    /// attributes, 8/16/32-bit indices, one buffer, PNG images). It checks every offset and
    /// count; a file outside that subset gives null and is read by the full reader instead, a
    /// damaged one throws <see cref="InvalidDataException"/>.
    /// </summary>
    private static class QuickGlb
    {
        /// <summary>
        /// Thrown from any depth to abandon this reader; TryRead catches it and returns null, so it
        /// does not leave the class.
        /// </summary>
        private sealed class Unsupported : Exception;

        public static Template? TryRead(string assetPath, string file)
        {
            byte[] bytes;
            try
            {
                bytes = File.ReadAllBytes(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A file that cannot be opened is reported here rather than answered with null,
                // wrapped so the message names both the asset and the path.
                throw new InvalidDataException($"glTF template '{assetPath}' could not be read ({file}): {e.Message}", e);
            }
            try
            {
                return Read(assetPath, bytes);
            }
            catch (Unsupported)
            {
                return null;
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or KeyNotFoundException
                                          or ArgumentException or IndexOutOfRangeException or OverflowException or NullReferenceException)
            {
                // let the full reader decide, and name the fault if it agrees the file is damaged
                return null;
            }
        }

        private static Template Read(string assetPath, byte[] bytes)
        {
            var span = bytes.AsSpan();
            // The length test comes first so that the reads after it stay in range: 12 bytes of
            // file header plus the 8-byte header of the first chunk make 20.
            if (span.Length < 20 || BinaryPrimitives.ReadUInt32LittleEndian(span) != 0x46546C67u || BinaryPrimitives.ReadUInt32LittleEndian(span[4..]) != 2)
                throw new Unsupported();
            // A length above int.MaxValue comes out negative from an unchecked cast and is turned
            // away below. The end of the chunk is then summed as a long, so it cannot wrap.
            var jsonLength = (int)BinaryPrimitives.ReadUInt32LittleEndian(span[12..]);
            if (BinaryPrimitives.ReadUInt32LittleEndian(span[16..]) != 0x4E4F534Au || jsonLength < 0 || 20 + (long)jsonLength > span.Length)
                throw new Unsupported();
            var root = JsonNode.Parse(span.Slice(20, jsonLength)) as JsonObject ?? throw new Unsupported();
            var binStart = 20 + jsonLength;
            // The binary chunk is optional. With a JSON length of 100 its header starts at byte
            // 120 and its data at 128; if fewer than 8 bytes follow the JSON, the memory stays
            // empty and any view with a length above zero is rejected later.
            var bin = ReadOnlyMemory<byte>.Empty;
            if (binStart + 8 <= span.Length)
            {
                var binLength = (int)BinaryPrimitives.ReadUInt32LittleEndian(span[binStart..]);
                if (BinaryPrimitives.ReadUInt32LittleEndian(span[(binStart + 4)..]) != 0x004E4942u || binLength < 0 || binStart + 8 + (long)binLength > span.Length)
                    throw new Unsupported();
                bin = bytes.AsMemory(binStart + 8, binLength);
            }
            // Even extensions that are only listed as used, not required, send the file to the
            // full reader.
            if (root["extensionsRequired"] != null || root["extensionsUsed"] != null) throw new Unsupported();
            var buffers = root["buffers"]?.AsArray();
            // A buffer with a uri keeps its data elsewhere, while this reader only looks in the
            // file's own binary chunk.
            if (buffers != null && (buffers.Count != 1 || buffers[0]?["uri"] != null)) throw new Unsupported();

            var ctx = new Context(assetPath, root, bin);
            var scenes = root["scenes"]?.AsArray() ?? throw new Unsupported();
            var sceneIndex = root["scene"]?.GetValue<int>() ?? 0;
            var sceneNodes = scenes[sceneIndex]?["nodes"]?.AsArray() ?? throw new Unsupported();
            // ToList walks the whole scene now. A lazy sequence would leave the node index
            // incomplete when Animations looks up its targets.
            var roots = sceneNodes.Select(n => ctx.Node(n!.GetValue<int>(), 0)).ToList();
            // A single scene root becomes the template's top node as it is. None or several are
            // put under an added node with an identity transform, named after the asset file.
            var top = roots.Count == 1
                ? roots[0]
                : new TemplateNode(Path.GetFileNameWithoutExtension(assetPath), Vector3.Zero, Quaternion.Identity, Vector3.One, null, [], roots);
            return new Template(assetPath, top, ctx.Animations());
        }

        /// <summary>
        /// Holds the parsed JSON, the binary data and the caches for one file. The node list is
        /// required at once; the other arrays may be absent until something refers to them.
        /// </summary>
        private sealed class Context(string assetPath, JsonObject root, ReadOnlyMemory<byte> bin)
        {
            private readonly JsonArray _nodes = root["nodes"]?.AsArray() ?? throw new Unsupported();
            private readonly JsonArray? _meshes = root["meshes"]?.AsArray();
            private readonly JsonArray? _accessors = root["accessors"]?.AsArray();
            private readonly JsonArray? _views = root["bufferViews"]?.AsArray();
            private readonly JsonArray? _materials = root["materials"]?.AsArray();
            /// <summary>
            /// Nodes that refer to the same mesh index share one list, and so the same Mesh and
            /// Material objects.
            /// </summary>
            private readonly Dictionary<int, List<(Mesh, Material)>> _meshCache = new();
            private readonly Dictionary<int, Texture> _textures = new();
            /// <summary>
            /// Filled by Node, so it holds only nodes reached from the chosen scene.
            /// </summary>
            private readonly Dictionary<int, TemplateNode> _byIndex = new();

            public TemplateNode Node(int index, int depth)
            {
                // Scene roots have depth 0, so 65 levels are accepted. The limit also stops a node
                // that is its own descendant, which would otherwise recurse until the stack
                // overflowed, and .NET code cannot catch that.
                if (depth > 64) throw new InvalidDataException($"glTF template '{assetPath}' nests its nodes too deep");
                var n = _nodes[index]?.AsObject() ?? throw new Unsupported();
                if (n["matrix"] != null || n["skin"] != null || n["camera"] != null) throw new Unsupported();
                var t = Vec(n["translation"]?.AsArray(), 3, 0);
                var r = Vec(n["rotation"]?.AsArray(), 4, 0);
                var s = Vec(n["scale"]?.AsArray(), 3, 1);
                // The zero fallback in r is not a valid rotation, so a missing one must be
                // replaced by the identity.
                var rotation = n["rotation"] == null ? Quaternion.Identity : new Quaternion(r[0], r[1], r[2], r[3]);
                var extras = n["extras"] switch
                {
                    null => null,
                    JsonObject o => o,
                    _ => throw new InvalidDataException($"glTF template '{assetPath}': extras of node '{n["name"]}' are not an object"),
                };
                var parts = new List<(Mesh, Material)>();
                if (n["mesh"] is { } meshRef)
                {
                    var mi = meshRef.GetValue<int>();
                    if (!_meshCache.TryGetValue(mi, out parts!))
                    {
                        parts = ReadMesh(mi);
                        _meshCache[mi] = parts;
                    }
                }
                // Children are built before their parent because the TemplateNode constructor
                // takes the finished list.
                var children = n["children"]?.AsArray().Select(c => Node(c!.GetValue<int>(), depth + 1)).ToList() ?? new List<TemplateNode>();
                var made = new TemplateNode(n["name"]?.GetValue<string>() ?? "Node", new Vector3(t[0], t[1], t[2]), rotation,
                    new Vector3(s[0], s[1], s[2]), extras, parts, children);
                _byIndex[index] = made;
                return made;
            }

            /// <summary>
            /// Must run after the scene's nodes have been walked. An animation whose channels are
            /// all skipped is still returned, with an empty channel list.
            /// </summary>
            public List<TemplateAnimation> Animations()
            {
                var list = new List<TemplateAnimation>();
                if (root["animations"]?.AsArray() is not { } animations) return list;
                for (var ai = 0; ai < animations.Count; ai++)
                {
                    var anim = animations[ai]!.AsObject();
                    // Unnamed animations are named by position, the first being "animation 0".
                    var name = anim["name"]?.GetValue<string>() ?? "animation " + ai;
                    var samplers = anim["samplers"]!.AsArray();
                    var channels = new List<TemplateChannel>();
                    foreach (var chNode in anim["channels"]!.AsArray())
                    {
                        var ch = chNode!.AsObject();
                        var target = ch["target"]!.AsObject();
                        if (target["extensions"] != null) throw new Unsupported();
                        // channels of nodes outside the scene drive nothing that is shown
                        if (target["node"] is not { } nodeRef || !_byIndex.TryGetValue(nodeRef.GetValue<int>(), out var node)) continue;
                        var path = target["path"]!.GetValue<string>();
                        if (path == "weights") continue; // our meshes have no morph targets
                        var sampler = samplers[ch["sampler"]!.GetValue<int>()]!.AsObject();
                        var times = Floats<float>(sampler["input"]!, "SCALAR");
                        // The vectors are flattened to plain floats, so two rotation keys become 8
                        // numbers. Any path other than rotation is read as VEC3; Channel then
                        // rejects unknown paths and checks the number of values against the number
                        // of keys.
                        var values = path == "rotation"
                            ? MemoryMarshal.Cast<Vector4, float>(Floats<Vector4>(sampler["output"]!, "VEC4")).ToArray()
                            : MemoryMarshal.Cast<Vector3, float>(Floats<Vector3>(sampler["output"]!, "VEC3")).ToArray();
                        var interpolation = sampler["interpolation"]?.GetValue<string>() ?? "LINEAR";
                        channels.Add(Channel(assetPath, name, node, path, times, values, interpolation));
                    }
                    list.Add(new TemplateAnimation(name, channels));
                }
                return list;
            }

            /// <summary>
            /// An absent array gives the fallback in every component, so a missing scale reads as
            /// 1, 1, 1. An array of the wrong length goes to the full reader instead of being
            /// padded or cut.
            /// </summary>
            private static float[] Vec(JsonArray? a, int n, float fallback)
            {
                var v = new float[n];
                Array.Fill(v, fallback);
                if (a == null) return v;
                if (a.Count != n) throw new Unsupported();
                for (var i = 0; i < n; i++) v[i] = a[i]!.GetValue<float>();
                return v;
            }

            /// <summary>
            /// Makes one Mesh and Material pair per primitive, because each primitive has its own
            /// vertices and material.
            /// </summary>
            private List<(Mesh, Material)> ReadMesh(int index)
            {
                var m = _meshes?[index]?.AsObject() ?? throw new Unsupported();
                var name = m["name"]?.GetValue<string>() ?? "";
                var prims = m["primitives"]!.AsArray();
                var list = new List<(Mesh, Material)>();
                for (var i = 0; i < prims.Count; i++)
                {
                    var p = prims[i]!.AsObject();
                    // A missing mode counts as 4, the triangle list, which is the only layout
                    // accepted here.
                    if ((p["mode"]?.GetValue<int>() ?? 4) != 4 || p["targets"] != null) throw new Unsupported();
                    var attrs = p["attributes"]!.AsObject();
                    var where = $"glTF template '{assetPath}': mesh '{name}' primitive {i}";
                    var positions = Floats<Vector3>(attrs["POSITION"] ?? throw new InvalidDataException($"{where} has no positions"), "VEC3");
                    // Up to 65536 vertices pass, the highest index then being 65535. Indices
                    // relies on this limit when it narrows values to 16 bits.
                    if (positions.Length > ushort.MaxValue + 1) throw new InvalidDataException($"{where} has {positions.Length} vertices, more than 16-bit indices reach");
                    var normals = attrs["NORMAL"] is { } nr ? Floats<Vector3>(nr, "VEC3") : null;
                    var uvs = attrs["TEXCOORD_0"] is { } uv ? Floats<Vector2>(uv, "VEC2") : null;
                    if (normals != null && normals.Length != positions.Length) throw new InvalidDataException($"{where}: {normals.Length} normals for {positions.Length} vertices");
                    if (uvs != null && uvs.Length != positions.Length) throw new InvalidDataException($"{where}: {uvs.Length} UVs for {positions.Length} vertices");
                    // Without indices the vertices are taken in order, each three in a row forming
                    // a triangle, so the whole-triangles check below applies to them too.
                    var idx = p["indices"] is { } ir ? Indices(ir, positions.Length, where) : Enumerable.Range(0, positions.Length).Select(v => (ushort)v).ToArray();
                    if (idx.Length % 3 != 0) throw new InvalidDataException($"{where} has {idx.Length} indices, not whole triangles");
                    foreach (var v in positions)
                        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z)) throw new InvalidDataException($"{where} has a vertex that is not a finite number");
                    // A lone primitive keeps the mesh name, while several get a suffix, as in
                    // "rock_0" and "rock_1". Missing normals are computed from the triangles, and
                    // missing UVs are all zero.
                    var mesh = new Mesh
                    {
                        Name = prims.Count == 1 ? name : $"{name}_{i}",
                        Vertices = positions,
                        Normals = normals ?? FlatNormals(positions, idx),
                        UVs = uvs ?? new Vector2[positions.Length],
                        Indices = idx,
                    };
                    mesh.MarkChanged();
                    list.Add((mesh, ReadMaterial(p["material"]?.GetValue<int>())));
                }
                return list;
            }

            /// <summary>
            /// Returns a window onto the file's bytes without copying. The range is checked against
            /// the binary chunk itself, not against a length declared in the JSON. An absent stride
            /// is given as 0, and Accessor decides which strides are acceptable.
            /// </summary>
            private ReadOnlySpan<byte> View(int viewIndex, out int stride)
            {
                var v = _views?[viewIndex]?.AsObject() ?? throw new Unsupported();
                if ((v["buffer"]?.GetValue<int>() ?? 0) != 0) throw new Unsupported();
                stride = v["byteStride"]?.GetValue<int>() ?? 0;
                var offset = v["byteOffset"]?.GetValue<long>() ?? 0;
                var length = v["byteLength"]!.GetValue<long>();
                if (offset < 0 || length < 0 || offset + length > bin.Length)
                    throw new InvalidDataException($"glTF template '{assetPath}': buffer view {viewIndex} lies outside its buffer");
                return bin.Span.Slice((int)offset, (int)length);
            }

            /// <summary>
            /// Resolves an accessor to exactly the bytes it covers. The declared type must equal
            /// the one asked for, or the full reader takes over.
            /// </summary>
            private ReadOnlySpan<byte> Accessor(JsonNode reference, string type, out int count, out int componentType)
            {
                var a = _accessors?[reference.GetValue<int>()]?.AsObject() ?? throw new Unsupported();
                if (a["sparse"] != null || a["bufferView"] == null || a["normalized"]?.GetValue<bool>() == true) throw new Unsupported();
                if (a["type"]?.GetValue<string>() != type) throw new Unsupported();
                count = a["count"]!.GetValue<int>();
                componentType = a["componentType"]!.GetValue<int>();
                var view = View(a["bufferView"]!.GetValue<int>(), out var stride);
                var offset = a["byteOffset"]?.GetValue<int>() ?? 0;
                var components = type switch { "SCALAR" => 1, "VEC2" => 2, "VEC3" => 3, "VEC4" => 4, _ => throw new Unsupported() };
                var size = componentType switch { 5126 or 5125 => 4, 5123 => 2, 5121 => 1, _ => throw new Unsupported() };
                // Only tightly packed data passes, since callers read the bytes as one run: for
                // VEC3 floats the stride must be absent, 0 or 12.
                if (stride != 0 && stride != size * components) throw new Unsupported();
                // Computed as a long so a large count cannot wrap. Four VEC3 floats take 4 * 4 * 3
                // = 48 bytes, so with an offset of 16 the view needs at least 64.
                var bytes = (long)count * size * components;
                if (count < 0 || offset < 0 || offset + bytes > view.Length)
                    throw new InvalidDataException($"glTF template '{assetPath}': an accessor reaches past its buffer view");
                return view.Slice(offset, (int)bytes);
            }

            /// <summary>
            /// Copies the raw bytes over an array of T, so T must have the size that the type
            /// names, such as Vector3 for "VEC3". The file is little-endian, so on a big-endian
            /// machine the copied result is dropped and the full reader is used.
            /// </summary>
            private T[] Floats<T>(JsonNode reference, string type) where T : struct
            {
                var data = Accessor(reference, type, out var count, out var componentType);
                if (componentType != 5126) throw new Unsupported();
                var result = new T[count];
                data.CopyTo(MemoryMarshal.AsBytes(result.AsSpan()));
                if (!BitConverter.IsLittleEndian) throw new Unsupported();
                return result;
            }

            /// <summary>
            /// Brings 8, 16 and 32-bit indices to 16 bits. The cast loses nothing because each
            /// value is first checked to be below vertexCount, which the caller has capped at
            /// 65536.
            /// </summary>
            private ushort[] Indices(JsonNode reference, int vertexCount, string where)
            {
                var data = Accessor(reference, "SCALAR", out var count, out var componentType);
                var idx = new ushort[count];
                for (var i = 0; i < count; i++)
                {
                    uint v = componentType switch
                    {
                        5123 => BinaryPrimitives.ReadUInt16LittleEndian(data[(i * 2)..]),
                        5125 => BinaryPrimitives.ReadUInt32LittleEndian(data[(i * 4)..]),
                        5121 => data[i],
                        _ => throw new Unsupported(),
                    };
                    if (v >= vertexCount) throw new InvalidDataException($"{where}: index {v} is past its {vertexCount} vertices");
                    idx[i] = (ushort)v;
                }
                return idx;
            }

            /// <summary>
            /// Builds a new Material on each call, even for an index seen before; only textures are
            /// shared between materials.
            /// </summary>
            private Material ReadMaterial(int? index)
            {
                if (index == null) return new Material("classic") { Name = "Default" };
                var m = _materials?[index.Value]?.AsObject() ?? throw new Unsupported();
                if (m["extensions"] != null) throw new Unsupported();
                var pbr = m["pbrMetallicRoughness"]?.AsObject();
                // A missing colour factor gives 1 in all four channels, opaque white.
                var factor = Vec(pbr?["baseColorFactor"]?.AsArray(), 4, 1);
                Material result;
                if (pbr?["baseColorTexture"] is { } texRef)
                {
                    var texIndex = texRef["index"]!.GetValue<int>();
                    if (!_textures.TryGetValue(texIndex, out var texture))
                    {
                        // A texture entry only points to an image, so two lookups are needed to
                        // reach the PNG bytes.
                        var source = root["textures"]![texIndex]!["source"]!.GetValue<int>();
                        var image = root["images"]![source]!.AsObject();
                        if (image["uri"] != null || image["bufferView"] == null) throw new Unsupported();
                        // Copied out so the texture keeps just its own bytes, not a reference to
                        // the whole file.
                        var png = View(image["bufferView"]!.GetValue<int>(), out _).ToArray();
                        var (w, h) = PngSize(png) ?? throw new InvalidDataException($"glTF template '{assetPath}': image {source} is not a PNG");
                        texture = new Texture { EncodedPng = png, Width = w, Height = h };
                        _textures[texIndex] = texture;
                    }
                    result = new Material("textured") { MainTexture = texture };
                }
                else
                {
                    result = new Material("classic");
                }
                result.Name = m["name"]?.GetValue<string>() ?? "";
                result.Color = new Color(factor[0], factor[1], factor[2], factor[3]);
                // Only "BLEND" counts as transparent; any other alpha mode, or none, leaves this
                // false.
                result.Transparent = m["alphaMode"]?.GetValue<string>() == "BLEND";
                // Both factors default to 1 when absent, including when the material has no
                // metallic-roughness block.
                result.SetFloat("_metallic", pbr?["metallicFactor"]?.GetValue<float>() ?? 1);
                result.SetFloat("_roughness", pbr?["roughnessFactor"]?.GetValue<float>() ?? 1);
                // Runs last, so it receives a material whose name, colour and factors are already
                // set.
                MaterialExtras(m["extras"], result);
                return result;
            }
        }
    }
}
