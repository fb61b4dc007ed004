using System.Numerics;
using Clipper2Lib;
using Zonkle.Content;
using Zonkle.Platform;

namespace Zonkle.Boards;

/// <summary>The outlines of the game's own figures, read from its Easy templates, to be cut as ghosts among a picture board's decoys.</summary>
internal static class GhostFigures
{
    public static readonly string[] Folders = ["VeryEasy Puzzles", "Easy Puzzles", "Medium Puzzles"];

    public static List<Art> FromTemplates(string assets)
    {
        var arts = new List<Art>();
        foreach (var folder in Folders)
        {
            var dir = Path.Combine(assets, folder);
            if (!Directory.Exists(dir)) continue;
            foreach (var file in Directory.GetFiles(dir, "*.glb").Order(StringComparer.Ordinal))
            {
                try
                {
                    var outline = Outline(BoardFile.Read(File.ReadAllBytes(file)));
                    if (Geo.Area(outline) > 0) arts.Add(new Art { Id = "ghost:" + folder + "/" + Path.GetFileNameWithoutExtension(file), Shapes = [], Outline = outline });
                }
                catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
                {
                    Log.Warning("Template " + file + " gives no ghost outline: " + e.Message);
                }
            }
        }
        return arts;
    }

    /// <summary>The union of the main pieces' front faces, y turned down as artwork is.</summary>
    public static PathsD Outline(BoardFile board)
    {
        var faces = new PathsD();
        foreach (var piece in board.Pieces.Where(p => p.Main))
        {
            float top = piece.Triangles.Max(t => MathF.Max(t.A.Z, MathF.Max(t.B.Z, t.C.Z)));
            foreach (var (a, b, c) in piece.Triangles)
            {
                if (MathF.Min(a.Z, MathF.Min(b.Z, c.Z)) < top - 1e-3f) continue;
                faces.Add(new PathD { new(a.X, -a.Y), new(b.X, -b.Y), new(c.X, -c.Y) });
            }
        }
        // seams between pieces close with a hair's growth and shrink
        return Geo.Inflate(Geo.Inflate(Geo.Union(faces, FillRule.NonZero), 0.01), -0.01);
    }
}
