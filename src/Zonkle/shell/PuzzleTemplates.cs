/*
 * Produces a PuzzleObject whose children carry PuzzleShape components, from a model file or from
 * code. The two loading methods pass the loaded node tree to Adopt, which reads the extras and
 * equips each direct child that has a mesh. TestTemplate builds its tiles itself, with Box
 * supplying their shared mesh. The pieces are not initialised here; that happens when
 * PuzzleObject.SetProperties or SetGalleryProperties runs.
 */
using System.Numerics;
using Zonkle.Platform;

namespace Zonkle;

/// <summary>Turns loaded puzzle templates into a puzzle object with its pieces.</summary>
public static class PuzzleTemplates
{
    /// <summary>A copy of the template at <paramref name="assetPath"/> (no extension) under <paramref name="parent"/>.</summary>
    public static PuzzleObject Instantiate(string assetPath, Node parent)
    {
        var root = GltfLoader.Load(assetPath + ".glb", parent);
        return Adopt(root);
    }

    /// <summary>A copy of a board file outside the assets (one of MY PUZZLES) under <paramref name="parent"/>.</summary>
    public static PuzzleObject InstantiateFile(string file, Node parent) => Adopt(GltfLoader.LoadFile(file, parent));

    /// <summary>Puts the puzzle components on a node tree: the root's extras give the hint, each mesh child is a piece.</summary>
    public static PuzzleObject Adopt(Node root)
    {
        var extras = root.GetComponent<GltfExtras>();
        var puzzle = root.GetComponent<PuzzleObject>() ?? root.AddComponent<PuzzleObject>();
        if (extras != null)
        {
            // The puzzle's current value is handed in as the fallback, so a missing entry leaves
            // it unchanged; the hint never ends up null.
            puzzle.hint = extras.GetString("hint", puzzle.hint) ?? "";
            puzzle.directHint = extras.GetBool("directHint", puzzle.directHint);
            puzzle.mayaPiepline = extras.GetBool("mayaPiepline", puzzle.mayaPiepline);
            // Names must match the enum's case: "Fruit" is accepted, while "fruit" fails to parse
            // and keeps the old category. A missing entry counts as Other.
            if (Enum.TryParse<PuzzleObject.Categories>(extras.GetString("category", "Other"), out var c)) puzzle.category = c;
        }
        foreach (var child in root.Children.ToArray())
        {
            var renderer = child.GetComponent<MeshRenderer>();
            if (renderer?.Mesh == null) continue;
            // Pieces already equipped are left alone, so adopting the same tree twice adds no
            // duplicates.
            if (child.GetComponent<PuzzleShape>() != null) continue;
            // The renderer's material must be taken now, as the piece's true colours, because
            // PuzzleShape.Init later replaces it with the board look. Without an isMainShape entry
            // the piece is a decoy.
            child.AddComponent(new PuzzleShape
            {
                isMainShape = child.GetComponent<GltfExtras>()?.GetBool("isMainShape") ?? false,
                coloredMaterial = renderer.Material,
            });
            if (child.GetComponent<MeshCollider>() == null) child.AddComponent(new MeshCollider { Mesh = renderer.Mesh });
        }
        return puzzle;
    }

    /// <summary>The developer test puzzle: a 4 × 5 grid of tiles whose middle column is the figure.</summary>
    public static PuzzleObject TestTemplate(Node parent)
    {
        var root = new Node("Test Puzzle", parent);
        var puzzle = root.AddComponent(new PuzzleObject { hint = "A LINE", directHint = true, category = PuzzleObject.Categories.Other });
        var mesh = Box(1.3f, 1.6f, 0.25f);
        var figure = new Material("classic") { Name = "Test Figure", Color = Color.Hex("#FFB020") };
        for (var y = 0; y < 5; y++)
        for (var x = 0; x < 4; x++)
        {
            // Steps of 1.4 and 1.7 leave gaps of 0.1 between tiles of 1.3 by 1.6. Columns lie at x
            // = -2.1, -0.7, 0.7 and 2.1.
            var piece = new Node("Piece " + (y * 4 + x), root) { LocalPosition = new Vector3((x - 1.5f) * 1.4f, (y - 2f) * 1.7f, 0) };
            piece.AddComponent(new MeshRenderer { Mesh = mesh, Material = figure.Clone() });
            piece.AddComponent(new MeshCollider { Mesh = mesh });
            // The figure is the second of the four columns, five tiles at x = -0.7.
            piece.AddComponent(new PuzzleShape { isMainShape = x == 1, coloredMaterial = figure });
        }
        return puzzle;
    }

    /// <summary>A box centred on the origin with flat faces.</summary>
    public static Mesh Box(float w, float h, float d)
    {
        var hx = w / 2;
        var hy = h / 2;
        var hz = d / 2;
        var normals = new[] { Vector3.UnitZ, -Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY };
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var uvs = new List<Vector2>();
        var idx = new List<ushort>();
        // Each face gets its own four corners, 24 in all, because shared corners could not hold a
        // separate flat normal per face.
        foreach (var n in normals)
        {
            // Crossing the Y axis with a top or bottom normal would give zero, so those faces use
            // X instead. With v = n × u, the corners run counter-clockwise seen from outside.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.Cross(Vector3.UnitY, n);
            var v = Vector3.Cross(n, u);
            var half = new Vector3(hx, hy, hz);
            var c = n * half;
            // Half the face's size along u. For Box(1.3, 1.6, 0.25) and the +Z face, su = 0.65, sv
            // = 0.8 and the first corner is (-0.65, -0.8, 0.125).
            var su = MathF.Abs(Vector3.Dot(u, half));
            var sv = MathF.Abs(Vector3.Dot(v, half));
            var b = (ushort)verts.Count;
            verts.Add(c - u * su - v * sv);
            verts.Add(c + u * su - v * sv);
            verts.Add(c + u * su + v * sv);
            verts.Add(c - u * su + v * sv);
            for (var i = 0; i < 4; i++) norms.Add(n);
            uvs.AddRange(new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) });
            idx.AddRange(new[] { b, (ushort)(b + 1), (ushort)(b + 2), b, (ushort)(b + 2), (ushort)(b + 3) });
        }
        var mesh = new Mesh { Name = "Box", Vertices = verts.ToArray(), Normals = norms.ToArray(), UVs = uvs.ToArray(), Indices = idx.ToArray() };
        mesh.MarkChanged();
        return mesh;
    }
}
