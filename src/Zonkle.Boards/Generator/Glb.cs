using System.Globalization;
using System.Text.Json;
using Zonkle.Tools;

namespace Zonkle.Content;

/// <param name="Ghosts">For a decoy, the ghost outlines it lies inside (one bit each), so a lint can measure the ghosts.</param>
internal sealed record GlbPiece(string Name, PieceMesh Mesh, bool IsMain, int Material, ulong Ghosts = 0);

internal sealed record GlbMaterial(string Name, float[] BaseColor, bool Textured, float Roughness);

/// <summary>
/// Writes a glTF 2.0 binary by hand: the layout and number formatting are fixed, so the same board
/// always gives the same bytes.
/// </summary>
internal static class GlbWriter
{
    public static byte[] Write(CatalogueEntry entry, IReadOnlyList<GlbPiece> pieces, IReadOnlyList<GlbMaterial> materials, byte[]? png, double figureArea)
    {
        var buffer = new GlbBuffer(WriteArray);

        var meshAccessors = new List<(int Pos, int Nrm, int Uv, int Idx)>();
        foreach (var p in pieces)
        {
            int pos = buffer.Floats(p.Mesh.Positions, 3, true);
            int nrm = buffer.Floats(p.Mesh.Normals, 3, false);
            int uv = p.Mesh.Uvs == null ? -1 : buffer.Floats(p.Mesh.Uvs, 2, false);
            int idx = buffer.Indices(p.Mesh.Indices);
            meshAccessors.Add((pos, nrm, uv, idx));
        }
        int imageView = png == null ? -1 : buffer.View(png, null);
        buffer.Align();

        var json = new MemoryStream();
        using (var w = new Utf8JsonWriter(json))
        {
            w.WriteStartObject();
            w.WriteStartObject("asset");
            w.WriteString("version", "2.0");
            w.WriteString("generator", "Zonkle.Content");
            w.WriteEndObject();
            w.WriteNumber("scene", 0);
            w.WriteStartArray("scenes");
            w.WriteStartObject();
            w.WriteStartArray("nodes");
            w.WriteNumberValue(0);
            w.WriteEndArray();
            w.WriteEndObject();
            w.WriteEndArray();

            w.WriteStartArray("nodes");
            w.WriteStartObject();
            w.WriteString("name", "Puzzle");
            w.WriteStartArray("children");
            for (int i = 0; i < pieces.Count; i++) w.WriteNumberValue(i + 1);
            w.WriteEndArray();
            w.WriteStartObject("extras");
            w.WriteString("hint", entry.Hint);
            w.WriteBoolean("directHint", entry.DirectHint);
            w.WriteBoolean("mayaPiepline", entry.MayaPiepline);
            w.WriteString("category", entry.Category);
            w.WriteString("tier", entry.Tier);
            w.WriteNumber("index", entry.Index);
            w.WriteString("figure", entry.Art);
            // Area of the figure's outline on the board, before slivers were merged: lets a lint compare the main pieces with it.
            WriteFloat(w, "figureArea", (float)Math.Round(figureArea, 4));
            w.WriteEndObject();
            w.WriteEndObject();
            for (int i = 0; i < pieces.Count; i++)
            {
                var p = pieces[i];
                w.WriteStartObject();
                w.WriteString("name", p.Name);
                w.WriteNumber("mesh", i);
                var t = p.Mesh.Translation;
                WriteArray(w, "translation", [t.X, t.Y, t.Z]);
                w.WriteStartObject("extras");
                w.WriteBoolean("isMainShape", p.IsMain);
                if (p.Ghosts != 0) w.WriteNumber("ghosts", p.Ghosts);
                w.WriteEndObject();
                w.WriteEndObject();
            }
            w.WriteEndArray();

            w.WriteStartArray("meshes");
            for (int i = 0; i < pieces.Count; i++)
            {
                var (pos, nrm, uv, idx) = meshAccessors[i];
                w.WriteStartObject();
                w.WriteString("name", pieces[i].Name);
                w.WriteStartArray("primitives");
                w.WriteStartObject();
                w.WriteStartObject("attributes");
                w.WriteNumber("POSITION", pos);
                w.WriteNumber("NORMAL", nrm);
                if (uv >= 0) w.WriteNumber("TEXCOORD_0", uv);
                w.WriteEndObject();
                w.WriteNumber("indices", idx);
                w.WriteNumber("material", pieces[i].Material);
                w.WriteNumber("mode", 4);
                w.WriteEndObject();
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();

            w.WriteStartArray("materials");
            foreach (var m in materials)
            {
                w.WriteStartObject();
                w.WriteString("name", m.Name);
                w.WriteStartObject("pbrMetallicRoughness");
                WriteArray(w, "baseColorFactor", m.BaseColor);
                if (m.Textured)
                {
                    w.WriteStartObject("baseColorTexture");
                    w.WriteNumber("index", 0);
                    w.WriteEndObject();
                }
                w.WriteNumber("metallicFactor", 0);
                WriteFloat(w, "roughnessFactor", m.Roughness);
                w.WriteEndObject();
                w.WriteEndObject();
            }
            w.WriteEndArray();

            if (png != null)
            {
                w.WriteStartArray("images");
                w.WriteStartObject();
                w.WriteNumber("bufferView", imageView);
                w.WriteString("mimeType", "image/png");
                w.WriteEndObject();
                w.WriteEndArray();
                w.WriteStartArray("samplers");
                w.WriteStartObject();
                w.WriteNumber("magFilter", 9729);
                w.WriteNumber("minFilter", 9987);
                w.WriteNumber("wrapS", 33071);
                w.WriteNumber("wrapT", 33071);
                w.WriteEndObject();
                w.WriteEndArray();
                w.WriteStartArray("textures");
                w.WriteStartObject();
                w.WriteNumber("sampler", 0);
                w.WriteNumber("source", 0);
                w.WriteEndObject();
                w.WriteEndArray();
            }

            buffer.WriteArrays(w);
            w.WriteEndObject();
        }
        return buffer.Pack(json);
    }

    private static void WriteArray(Utf8JsonWriter w, string name, float[] values)
    {
        w.WriteStartArray(name);
        foreach (var v in values) w.WriteRawValue(Format(v));
        w.WriteEndArray();
    }

    private static void WriteFloat(Utf8JsonWriter w, string name, float v)
    {
        w.WritePropertyName(name);
        w.WriteRawValue(Format(v));
    }

    /// <summary>Shortest round-trip text, invariant culture: fixed across machines.</summary>
    public static string Format(float v) => v.ToString("R", CultureInfo.InvariantCulture);
}
