/*
 * Reads a finished board file into plain piece data, and rewrites the puzzle text stored inside
 * such a file. Read parses the bytes with SharpGLTF, bakes each piece node's triangles into world
 * space, gathers the distinct texture images into one shared list that pieces refer to by index,
 * and refuses boards over the size limits. WithRootExtras takes another path: it edits the raw
 * JSON chunk itself, so geometry and images never pass through a parser and writer. Both work on
 * the single top node of the scene, whose extras hold values such as the hint.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;
using SharpGLTF.Schema2;

namespace Zonkle.Boards;

/// <summary>One piece of a board file: whether it is the figure's, its triangles on the board, how it is coloured.</summary>
internal sealed record BoardPiece(bool Main, List<(Vector3 A, Vector3 B, Vector3 C)> Triangles, List<(Vector2 A, Vector2 B, Vector2 C)>? Uvs,
    Vector4 Color, int Texture);

/// <summary>A board file read with the strict glTF reader, for the checks and the MY PUZZLES tiles.</summary>
internal sealed class BoardFile
{
    public const long MaxBytes = 32L * 1024 * 1024;
    public const int MaxPieces = 1000;
    public const int MaxTriangles = 400_000;

    public required List<BoardPiece> Pieces { get; init; }
    public required List<byte[]> Textures { get; init; }
    public required JsonObject RootExtras { get; init; }

    /// <summary>
    /// Falls back to an empty string when the key is absent or its value is not a JSON string, so a
    /// number under "hint" is ignored.
    /// </summary>
    public string Hint => RootExtras["hint"] is JsonValue v && v.TryGetValue(out string? s) ? s : "";

    /// <summary>Reads a board; anything the game could not play as a level throws <see cref="InvalidDataException"/>.</summary>
    public static BoardFile Read(byte[] bytes)
    {
        ModelRoot model;
        try
        {
            // Strict validation makes the library reject malformed files here, before the code
            // below walks nodes and accessors.
            model = ModelRoot.ReadGLB(new MemoryStream(bytes, writable: false), new ReadSettings { Validation = SharpGLTF.Validation.ValidationMode.Strict });
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // the reader reports damage with many exception types
            throw new InvalidDataException("not a sound glTF binary: " + e.Message, e);
        }
        var scene = model.DefaultScene ?? model.LogicalScenes.FirstOrDefault() ?? throw new InvalidDataException("no scene");
        var roots = scene.VisualChildren.ToList();
        // the game takes the only top node as the puzzle and its children as the pieces
        var root = roots.Count == 1 ? roots[0] : null;
        // With one top node, only its direct children become pieces, and a mesh on the top node
        // itself is not read. With several top nodes, each is a piece and there are no extras, so
        // the hint is empty.
        var pieceNodes = root != null ? root.VisualChildren.ToList() : roots;
        var extras = root?.Extras as JsonObject ?? new JsonObject();

        var textures = new List<byte[]>();
        var textureIndex = new Dictionary<int, int>();
        var pieces = new List<BoardPiece>();
        int triangles = 0;
        foreach (var node in pieceNodes)
        {
            if (node.Mesh == null) continue;
            // The flag may be a JSON boolean or a number: true and 1 mark a figure piece, while 0,
            // a string or a missing key do not.
            bool main = node.Extras is JsonObject o && o["isMainShape"] is JsonValue v && (v.TryGetValue(out bool b) ? b : v.TryGetValue(out double d) && d != 0);
            // The world matrix includes the puzzle node's own transform, so triangles from
            // different pieces share one coordinate space.
            var world = node.WorldMatrix;
            var tris = new List<(Vector3, Vector3, Vector3)>();
            List<(Vector2, Vector2, Vector2)>? uvs = null;
            // Colour and texture are kept once per piece, not per primitive: a later primitive's
            // base colour replaces an earlier one's. A texture of -1 means none.
            var color = Vector4.One;
            int texture = -1;
            foreach (var prim in node.Mesh.Primitives)
            {
                if (prim.DrawPrimitiveType != PrimitiveType.TRIANGLES) continue;
                var positions = prim.GetVertexAccessor("POSITION")?.AsVector3Array() ?? throw new InvalidDataException($"piece '{node.Name}' has no positions");
                var uv = prim.GetVertexAccessor("TEXCOORD_0")?.AsVector2Array();
                var channel = prim.Material?.FindChannel("BaseColor");
                if (channel is { } c)
                {
                    color = c.Color;
                    var image = c.Texture?.PrimaryImage;
                    if (image != null && uv != null)
                    {
                        // Images are stored once and numbered in order of first use: pieces using
                        // images 5, 2 and 5 get textures 0, 1 and 0, with two entries in the list.
                        if (!textureIndex.TryGetValue(image.LogicalIndex, out texture))
                        {
                            texture = textures.Count;
                            textureIndex[image.LogicalIndex] = texture;
                            textures.Add(image.Content.Content.ToArray());
                        }
                        uvs ??= new List<(Vector2, Vector2, Vector2)>();
                    }
                }
                foreach (var (a, b2, c2) in prim.GetTriangleIndices())
                {
                    tris.Add((Vector3.Transform(positions[a], world), Vector3.Transform(positions[b2], world), Vector3.Transform(positions[c2], world)));
                    if (uvs != null && uv != null) uvs.Add((uv[a], uv[b2], uv[c2]));
                }
            }
            triangles += tris.Count;
            // A node whose mesh yields no triangles is dropped, so it does not count towards the
            // piece limit.
            if (tris.Count == 0) continue;
            pieces.Add(new BoardPiece(main, tris, uvs, color, texture));
        }
        // The limits are inclusive: 1000 pieces pass and 1001 throw.
        if (pieces.Count > MaxPieces || triangles > MaxTriangles) throw new InvalidDataException($"too big to play ({pieces.Count} pieces, {triangles} triangles)");
        return new BoardFile { Pieces = pieces, Textures = textures, RootExtras = (JsonObject)extras.DeepClone() };
    }

    /// <summary>
    /// The board with new values in the puzzle node's extras: the JSON chunk is written again, the
    /// binary chunk is kept byte for byte.
    /// </summary>
    public static byte[] WithRootExtras(byte[] glb, IReadOnlyDictionary<string, string> values)
    {
        // The 20 bytes are the 12-byte file header (magic, version, total length) plus the JSON
        // chunk's length at 12 and type at 16. The length test comes first so that the reads below
        // stay inside the array.
        if (glb.Length < 20 || BinaryPrimitives.ReadUInt32LittleEndian(glb) != 0x46546C67) throw new InvalidDataException("not a glTF binary");
        int jsonLength = (int)BinaryPrimitives.ReadUInt32LittleEndian(glb.AsSpan(12));
        if (BinaryPrimitives.ReadUInt32LittleEndian(glb.AsSpan(16)) != 0x4E4F534A || 20L + jsonLength > glb.Length) throw new InvalidDataException("no JSON chunk");
        var json = JsonNode.Parse(glb.AsSpan(20, jsonLength)) as JsonObject ?? throw new InvalidDataException("JSON chunk is not an object");
        var root = RootNode(json) ?? throw new InvalidDataException("no puzzle node");
        if (root["extras"] is not JsonObject extras)
        {
            extras = new JsonObject();
            root["extras"] = extras;
        }
        // Values are written as JSON strings over equal keys; other extras stay as they were.
        foreach (var (k, v) in values) extras[k] = v;

        var text = Encoding.UTF8.GetBytes(json.ToJsonString());
        // glTF chunks must end on a 4-byte boundary, so the length is rounded up: 5 becomes 8, and
        // 8 stays 8.
        int padded = (text.Length + 3) & ~3;
        // Starts right after the old JSON chunk, so it carries the binary chunk with its own
        // header.
        var rest = glb.AsSpan(20 + jsonLength);
        var result = new byte[20 + padded + rest.Length];
        BinaryPrimitives.WriteUInt32LittleEndian(result, 0x46546C67);
        BinaryPrimitives.WriteUInt32LittleEndian(result.AsSpan(4), 2);
        BinaryPrimitives.WriteUInt32LittleEndian(result.AsSpan(8), (uint)result.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(result.AsSpan(12), (uint)padded);
        BinaryPrimitives.WriteUInt32LittleEndian(result.AsSpan(16), 0x4E4F534A);
        text.CopyTo(result.AsSpan(20));
        // Padding uses spaces because they are valid JSON whitespace, where zero bytes would not
        // be.
        result.AsSpan(20 + text.Length, padded - text.Length).Fill((byte)' ');
        rest.CopyTo(result.AsSpan(20 + padded));
        return result;
    }

    /// <summary>
    /// Finds the puzzle node by following scene, scenes and nodes: scene 0 with nodes [3] gives
    /// nodes[3]. An absent scene index counts as 0. Returns null unless the scene has exactly one
    /// top node with a valid index. The result is part of the given tree, so edits to it appear
    /// when that tree is serialised.
    /// </summary>
    private static JsonObject? RootNode(JsonObject json)
    {
        if (json["nodes"] is not JsonArray nodes) return null;
        int scene = json["scene"] is JsonValue s && s.TryGetValue(out int si) ? si : 0;
        if (json["scenes"] is not JsonArray scenes || scene < 0 || scene >= scenes.Count) return null;
        if (scenes[scene] is not JsonObject sc || sc["nodes"] is not JsonArray top || top.Count != 1) return null;
        return top[0] is JsonValue t && t.TryGetValue(out int ni) && ni >= 0 && ni < nodes.Count ? nodes[ni] as JsonObject : null;
    }
}
