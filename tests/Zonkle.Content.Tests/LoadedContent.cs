using System.Numerics;
using Zonkle.Platform;

namespace Zonkle.Content.Tests;

/// <summary>One piece of a loaded template, in board coordinates (node translation applied).</summary>
internal sealed class LoadedPiece
{
    public required string Name { get; init; }
    public required bool? IsMain { get; init; }
    /// <summary>For a decoy, the ghost outlines it lies inside (one bit each).</summary>
    public ulong Ghosts { get; init; }
    public required Material Material { get; init; }
    public required Vector3 Position { get; init; }
    public required Quaternion Rotation { get; init; }
    public required Vector3 Scale { get; init; }
    public required Vector3[] Vertices { get; init; }
    public required Vector3[] Normals { get; init; }
    public required ushort[] Indices { get; init; }

    public bool Main => IsMain == true;

    public IEnumerable<(Vector3 A, Vector3 B, Vector3 C)> Triangles()
    {
        for (int i = 0; i + 2 < Indices.Length; i += 3)
            yield return (Vertices[Indices[i]], Vertices[Indices[i + 1]], Vertices[Indices[i + 2]]);
    }

    /// <summary>Front-face triangles (vertex normals towards the camera), as seen from +Z.</summary>
    public IEnumerable<(Vector2 A, Vector2 B, Vector2 C)> FrontTriangles()
    {
        for (int i = 0; i + 2 < Indices.Length; i += 3)
        {
            if (Normals[Indices[i]].Z < 0.5f) continue;
            yield return (Flat(Vertices[Indices[i]]), Flat(Vertices[Indices[i + 1]]), Flat(Vertices[Indices[i + 2]]));
        }
    }

    /// <summary>Area of the front face, the part the player clicks.</summary>
    public double FrontArea => FrontTriangles().Sum(t => Math.Abs(Geometry.SignedArea(t.A, t.B, t.C)));

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}

internal sealed record LoadedTemplate(CatalogueEntry Entry, GltfExtras Extras, int RootMeshes, List<LoadedPiece> Pieces)
{
    public IEnumerable<LoadedPiece> Main => Pieces.Where(p => p.Main);
}

/// <summary>
/// The committed catalogue and every template read back through the game's loader, once per test
/// run: loading is what the game does, so the lints see exactly what the game gets.
/// </summary>
internal static class LoadedContent
{
    public static string Root { get; } = Zonkle.Content.Catalogue.FindRepoRoot(AppContext.BaseDirectory);

    public static string Assets { get; } = Path.Combine(Root, "assets");

    public static IReadOnlyList<CatalogueEntry> Catalogue { get; } = Zonkle.Content.Catalogue.Load(Root);

    private static readonly Lazy<IReadOnlyDictionary<string, LoadedTemplate>> LazyTemplates = new(LoadAll);

    /// <summary>Loaded templates by catalogue path; entries whose file is missing or unreadable are absent.</summary>
    public static IReadOnlyDictionary<string, LoadedTemplate> Templates => LazyTemplates.Value;

    private static readonly Lazy<IReadOnlyList<LoadedTemplate>> LazyPictures = new(MakePictureBoards);

    /// <summary>Boards made of the picture fixtures and read back as the game reads them: the lints hold for them too.</summary>
    public static IReadOnlyList<LoadedTemplate> PictureBoards => LazyPictures.Value;

    // the loader makes scene nodes: one reader at a time
    private static readonly Lock LoaderGate = new();

    private static IReadOnlyList<LoadedTemplate> MakePictureBoards()
    {
        var maker = new Zonkle.Boards.PuzzleMaker(Assets);
        using var dir = new TempFolder("lint-pictures");
        var result = new List<LoadedTemplate>();
        foreach (var (name, bytes) in new[] { ("my_house.png", PictureFixtures.TransparentShape()), ("toy_cat.png", PictureFixtures.PhotoLike()), ("sun.svg", PictureFixtures.Svg()) })
        {
            var picture = System.IO.Path.Combine(dir, name);
            File.WriteAllBytes(picture, bytes);
            var board = maker.Make(picture, System.IO.Path.Combine(dir, "boards"));
            lock (LoaderGate)
            {
                var root = GltfLoader.LoadFile(board);
                var hint = root.GetComponent<GltfExtras>()?.GetString("hint") ?? "";
                // a tier of their own, so the tier lints compare only the game's templates
                var entry = new CatalogueEntry("my-puzzles/" + name, "Picture", 0, "picture:" + System.IO.Path.GetFileNameWithoutExtension(board), hint, true, "Other", false);
                result.Add(Read(entry, root));
            }
        }
        return result;
    }

    /// <summary>Load failures by catalogue path (missing file, damaged file).</summary>
    public static Dictionary<string, string> Failures { get; } = new();

    private static IReadOnlyDictionary<string, LoadedTemplate> LoadAll()
    {
        AssetPaths.Root = Assets;
        var result = new Dictionary<string, LoadedTemplate>();
        using var gate = LoaderGate.EnterScope();
        foreach (var entry in Catalogue)
        {
            try
            {
                var root = GltfLoader.Load(entry.AssetFile);
                result[entry.Path] = Read(entry, root);
            }
            catch (Exception e) when (e is InvalidDataException or FileNotFoundException or DirectoryNotFoundException)
            {
                lock (Failures) Failures[entry.Path] = e.Message;
            }
        }
        GltfLoader.ReleaseAll();
        return result;
    }

    private static LoadedTemplate Read(CatalogueEntry entry, Node root)
    {
        var pieces = new List<LoadedPiece>();
        foreach (var child in root.Children)
        {
            var renderer = child.GetComponent<MeshRenderer>();
            var extras = child.GetComponent<GltfExtras>();
            if (renderer?.Mesh == null || renderer.Material == null) continue;
            bool? isMain = extras != null && extras.Values["isMainShape"] is System.Text.Json.Nodes.JsonValue v && v.TryGetValue(out bool b) ? b : null;
            var m = renderer.Mesh;
            pieces.Add(new LoadedPiece
            {
                Name = child.Name,
                IsMain = isMain,
                Ghosts = extras != null && extras.Values["ghosts"] is System.Text.Json.Nodes.JsonValue g && g.TryGetValue(out ulong bits) ? bits : 0,
                Material = renderer.Material,
                Position = child.LocalPosition,
                Rotation = child.LocalRotation,
                Scale = child.LocalScale,
                Vertices = m.Vertices.Select(p => p + child.LocalPosition).ToArray(),
                Normals = m.Normals,
                Indices = m.Indices,
            });
        }
        int rootMeshes = root.GetComponent<MeshRenderer>() == null ? 0 : 1;
        return new LoadedTemplate(entry, root.GetComponent<GltfExtras>() ?? new GltfExtras(), rootMeshes, pieces);
    }
}
