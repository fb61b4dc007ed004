/*
 * Builds one glTF scene as JSON and hands it, with the binary data, to the buffer to be packed as
 * a GLB. A caller puts geometry, key times and any picture into Buffer, adds records to the lists,
 * then calls ToGlb. The records refer to each other and to accessors by plain index, so the order
 * of each list is part of the model. None of those indices is checked here. The static float
 * helpers give numbers the same text wherever they are used.
 */
using System.Globalization;
using System.Text.Json;

namespace Zonkle.Gltf;

/// <summary>
/// Writes a glTF 2.0 binary by hand, for the boards and the weapons alike: the caller fills the
/// buffer and lists the parts, the writer lays them out in a fixed order with fixed number
/// formatting, so the same model always gives the same bytes.
/// </summary>
internal sealed class GltfWriter(string generator)
{
    public GlbBuffer Buffer { get; } = new();
    /// <summary>
    /// A node's position in this list is the index that Children and animation channels use.
    /// Inserting or reordering entries after indices were taken redirects those links silently.
    /// </summary>
    public List<GltfNode> Nodes { get; } = new();
    public List<GltfMesh> Meshes { get; } = new();
    public List<GltfMaterial> Materials { get; } = new();
    public List<GltfAnimation> Animations { get; } = new();

    /// <summary>The name of the one scene, whose root is node 0.</summary>
    public string? SceneName { get; set; }

    /// <summary>
    /// The picture's buffer view; null means that images, samplers and textures are left out of the
    /// JSON.
    /// </summary>
    private int? _imageView;

    /// <summary>Embeds a PNG as the file's one texture (clamped, mipmapped); its texture index.</summary>
    public int Texture(byte[] png)
    {
        _imageView = Buffer.View(png, null);
        // Always 0, because WriteTexture writes a single texture entry. Pass it on as a material's
        // BaseColorTexture.
        return 0;
    }

    public byte[] ToGlb()
    {
        // Aligned before the JSON is written, so that the buffer is already in its final state
        // when WriteArrays describes it.
        Buffer.Align();
        var json = new MemoryStream();
        // The writer holds text back until it is flushed, so it must be disposed before Pack reads
        // the stream.
        using (var w = new Utf8JsonWriter(json))
        {
            w.WriteStartObject();
            w.WriteStartObject("asset");
            w.WriteString("version", "2.0");
            w.WriteString("generator", generator);
            w.WriteEndObject();
            w.WriteNumber("scene", 0);
            ArrayOfOne(w, "scenes", () =>
            {
                if (SceneName != null) w.WriteString("name", SceneName);
                w.WriteStartArray("nodes");
                // Other nodes join the scene only by being reachable from node 0 through Children.
                w.WriteNumberValue(0);
                w.WriteEndArray();
            });

            w.WriteStartArray("nodes");
            foreach (var n in Nodes) WriteNode(w, n);
            w.WriteEndArray();

            w.WriteStartArray("meshes");
            foreach (var m in Meshes) WriteMesh(w, m);
            w.WriteEndArray();

            w.WriteStartArray("materials");
            foreach (var m in Materials) WriteMaterial(w, m);
            w.WriteEndArray();

            if (_imageView is { } view) WriteTexture(w, view);

            // glTF does not allow an empty animations array, so a still model gets no such key.
            if (Animations.Count > 0)
            {
                w.WriteStartArray("animations");
                foreach (var a in Animations) WriteAnimation(w, a);
                w.WriteEndArray();
            }

            // The buffer adds its own members to the root object, which therefore has to be still
            // open here.
            Buffer.WriteArrays(w);
            w.WriteEndObject();
        }
        return Buffer.Pack(json);
    }

    private static void WriteNode(Utf8JsonWriter w, GltfNode n)
    {
        w.WriteStartObject();
        w.WriteString("name", n.Name);
        if (n.Mesh is { } mesh) w.WriteNumber("mesh", mesh);
        // An empty list counts as null, since glTF requires at least one entry in children.
        if (n.Children is { Count: > 0 } children)
        {
            w.WriteStartArray("children");
            foreach (var c in children) w.WriteNumberValue(c);
            w.WriteEndArray();
        }
        // A reader takes a missing transform as its default: no translation, no rotation, scale 1.
        if (n.Translation != null) WriteFloats(w, "translation", n.Translation);
        if (n.Rotation != null) WriteFloats(w, "rotation", n.Rotation);
        if (n.Scale != null) WriteFloats(w, "scale", n.Scale);
        WriteExtras(w, n.Extras);
        w.WriteEndObject();
    }

    private static void WriteMesh(Utf8JsonWriter w, GltfMesh m)
    {
        w.WriteStartObject();
        w.WriteString("name", m.Name);
        ArrayOfOne(w, "primitives", () =>
        {
            w.WriteStartObject("attributes");
            w.WriteNumber("POSITION", m.Positions);
            w.WriteNumber("NORMAL", m.Normals);
            // Without texture coordinates the attribute is omitted; index 0 is a valid accessor
            // and is written.
            if (m.Uvs is { } uv) w.WriteNumber("TEXCOORD_0", uv);
            w.WriteEndObject();
            w.WriteNumber("indices", m.Indices);
            w.WriteNumber("material", m.Material);
            if (m.Mode is { } mode) w.WriteNumber("mode", mode);
        });
        w.WriteEndObject();
    }

    private static void WriteMaterial(Utf8JsonWriter w, GltfMaterial m)
    {
        w.WriteStartObject();
        w.WriteString("name", m.Name);
        w.WriteStartObject("pbrMetallicRoughness");
        WriteFloats(w, "baseColorFactor", m.BaseColor);
        if (m.BaseColorTexture is { } texture)
        {
            w.WriteStartObject("baseColorTexture");
            w.WriteNumber("index", texture);
            w.WriteEndObject();
        }
        WriteFloat(w, "metallicFactor", m.Metallic);
        WriteFloat(w, "roughnessFactor", m.Roughness);
        w.WriteEndObject();
        WriteExtras(w, m.Extras);
        w.WriteEndObject();
    }

    /// <summary>
    /// The three arrays hold one entry each, so the texture finds its sampler and its image at
    /// index 0.
    /// </summary>
    private static void WriteTexture(Utf8JsonWriter w, int imageView)
    {
        ArrayOfOne(w, "images", () =>
        {
            w.WriteNumber("bufferView", imageView);
            w.WriteString("mimeType", "image/png");
        });
        ArrayOfOne(w, "samplers", () =>
        {
            w.WriteNumber("magFilter", 9729); // linear
            w.WriteNumber("minFilter", 9987); // linear, mipmaps blended
            w.WriteNumber("wrapS", 33071); // clamp to edge
            w.WriteNumber("wrapT", 33071);
        });
        ArrayOfOne(w, "textures", () =>
        {
            w.WriteNumber("sampler", 0);
            w.WriteNumber("source", 0);
        });
    }

    /// <summary>An array holding one object, whose members the body writes.</summary>
    private static void ArrayOfOne(Utf8JsonWriter w, string name, Action body)
    {
        w.WriteStartArray(name);
        w.WriteStartObject();
        // The body runs inside the open object and must close whatever it opens itself, or the two
        // ends below close the wrong level.
        body();
        w.WriteEndObject();
        w.WriteEndArray();
    }

    private static void WriteAnimation(Utf8JsonWriter w, GltfAnimation a)
    {
        w.WriteStartObject();
        w.WriteString("name", a.Name);
        w.WriteStartArray("samplers");
        // One sampler per channel, in channel order, all sharing the key times. The loop below
        // relies on this: with two channels, channel 1 names sampler 1, which holds the second
        // Output.
        foreach (var c in a.Channels)
        {
            w.WriteStartObject();
            w.WriteNumber("input", a.Times);
            w.WriteString("interpolation", "LINEAR");
            w.WriteNumber("output", c.Output);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteStartArray("channels");
        for (var i = 0; i < a.Channels.Count; i++)
        {
            w.WriteStartObject();
            w.WriteNumber("sampler", i);
            w.WriteStartObject("target");
            w.WriteNumber("node", a.Channels[i].Node);
            w.WriteString("path", a.Channels[i].Path);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    private static void WriteExtras(Utf8JsonWriter w, Action<Utf8JsonWriter>? extras)
    {
        if (extras == null) return;
        w.WriteStartObject("extras");
        // The callback writes named members only; the enclosing object is opened and closed here.
        extras(w);
        w.WriteEndObject();
    }

    public static void WriteFloats(Utf8JsonWriter w, string name, float[] values)
    {
        w.WriteStartArray(name);
        // Written raw to keep the text from Format, for example 0.1 for 0.1f. The writer still
        // validates it as JSON, so NaN or infinity throws instead of reaching the output.
        foreach (var v in values) w.WriteRawValue(Format(v));
        w.WriteEndArray();
    }

    public static void WriteFloat(Utf8JsonWriter w, string name, float v)
    {
        w.WritePropertyName(name);
        w.WriteRawValue(Format(v));
    }

    /// <summary>Shortest round-trip text, invariant culture: fixed across machines.</summary>
    public static string Format(float v) => v.ToString("R", CultureInfo.InvariantCulture);
}
