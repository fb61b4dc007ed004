using Zonkle.Gltf;

namespace Zonkle.Content;

/// <param name="Ghosts">For a decoy, the ghost outlines it lies inside (one bit each), so a lint can measure the ghosts.</param>
internal sealed record GlbPiece(string Name, PieceMesh Mesh, bool IsMain, int Material, ulong Ghosts = 0);

internal sealed record GlbMaterial(string Name, float[] BaseColor, bool Textured, float Roughness);

/// <summary>A board as a glTF binary: a "Puzzle" root holding the hint and the figure's facts, one node and mesh a piece.</summary>
internal static class GlbWriter
{
    public static byte[] Write(CatalogueEntry entry, IReadOnlyList<GlbPiece> pieces, IReadOnlyList<GlbMaterial> materials, byte[]? png, double figureArea)
    {
        var gltf = new GltfWriter("Zonkle.Content");
        var buffer = gltf.Buffer;
        foreach (var p in pieces)
        {
            int pos = buffer.Floats(p.Mesh.Positions, 3, true);
            int nrm = buffer.Floats(p.Mesh.Normals, 3, false);
            int? uv = p.Mesh.Uvs == null ? null : buffer.Floats(p.Mesh.Uvs, 2, false);
            int idx = buffer.Indices(p.Mesh.Indices);
            gltf.Meshes.Add(new GltfMesh(p.Name, pos, nrm, uv, idx, p.Material) { Mode = 4 });
        }
        int? texture = png == null ? null : gltf.Texture(png);

        gltf.Nodes.Add(new GltfNode("Puzzle")
        {
            Children = Enumerable.Range(1, pieces.Count).ToList(),
            Extras = w =>
            {
                w.WriteString("hint", entry.Hint);
                w.WriteBoolean("directHint", entry.DirectHint);
                w.WriteBoolean("mayaPiepline", entry.MayaPiepline);
                w.WriteString("category", entry.Category);
                w.WriteString("tier", entry.Tier);
                w.WriteNumber("index", entry.Index);
                w.WriteString("figure", entry.Art);
                // Area of the figure's outline on the board, before slivers were merged: lets a lint compare the main pieces with it.
                GltfWriter.WriteFloat(w, "figureArea", (float)Math.Round(figureArea, 4));
            },
        });
        for (int i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i];
            var t = p.Mesh.Translation;
            gltf.Nodes.Add(new GltfNode(p.Name)
            {
                Mesh = i,
                Translation = [t.X, t.Y, t.Z],
                Extras = w =>
                {
                    w.WriteBoolean("isMainShape", p.IsMain);
                    if (p.Ghosts != 0) w.WriteNumber("ghosts", p.Ghosts);
                },
            });
        }
        foreach (var m in materials)
            gltf.Materials.Add(new GltfMaterial(m.Name, m.BaseColor, 0, m.Roughness) { BaseColorTexture = m.Textured ? texture ?? 0 : null });
        return gltf.ToGlb();
    }
}
