/*
 * Makes leather and copper marks for the pieces of the templates and picture boards and checks
 * where they lie. Each piece becomes a mesh for SurfaceMarks.For and an outline from
 * Geometry.Region; Centres reduces stitches to points, and Clearance measures points against the
 * outline. Boards run in parallel, so each piece fills a list of its own, and the lists are joined
 * for one assertion at the end.
 */
using System.Numerics;
using Clipper2Lib;
using Zonkle.Platform;

namespace Zonkle.Content.Tests;

/// <summary>Leather's stitches and copper's verdigris on every piece of every template, as the game draws them.</summary>
public sealed class SurfaceMarkTests
{
    private static readonly Material Leather = new("leather") { Color = Color.Hex("#8A5632") };
    private static readonly Material Copper = new("copper") { Color = Color.Hex("#EFA06A") };

    [Fact]
    public void MarksStayOnTheirPiecesFaceAndEveryPieceIsStitched()
    {
        var faults = LoadedContent.Templates.Values.Concat(LoadedContent.PictureBoards).AsParallel().SelectMany(t => t.Pieces.SelectMany(p =>
        {
            var mesh = new Mesh { Vertices = p.Vertices, Normals = p.Normals, Indices = p.Indices };
            mesh.MarkChanged();
            var region = Geometry.Region(p);
            var where = $"{t.Entry.Path} {p.Name}";
            var found = new List<string>();
            var stitches = SurfaceMarks.For(mesh, Leather);
            if (stitches == null || stitches.Positions.Length < 3 * 6) found.Add($"{where}: fewer than three stitches");
            else
            {
                // each stitch keeps off the outline, on the face
                var outside = Centres(stitches).Count(c => Clearance(region, c) < SurfaceMarks.StitchInset * 0.6);
                // A centre beyond the outline has negative clearance, so it is counted along with
                // those that are merely too near.
                if (outside > 0) found.Add($"{where}: {outside} stitches on or past the outline");
            }
            var patina = SurfaceMarks.For(mesh, Copper);
            // Verdigris is tested corner by corner, with 0.003 allowed past the outline. The
            // finite test is needed because a NaN clearance compares false and would pass.
            if (patina == null) found.Add($"{where}: no verdigris");
            else if (patina.Positions.Any(v => !float.IsFinite(v.X + v.Y + v.Z) || Clearance(region, new Vector2(v.X, v.Y)) < -3e-3))
                found.Add($"{where}: verdigris past the outline");
            var top = p.Vertices.Max(v => v.Z);
            if (stitches != null && stitches.Positions.Any(v => v.Z <= top)) found.Add($"{where}: stitches not above the face");
            return found;
        })).ToList();
        Assert.True(faults.Count == 0, $"{faults.Count} faults:\n" + string.Join("\n", faults.Take(30)));
    }

    /// <summary>The centre of each stitch (a quad, six corners).</summary>
    private static IEnumerable<Vector2> Centres(SurfaceMarks.Marks marks)
    {
        // An incomplete group at the end is skipped.
        for (var i = 0; i + 5 < marks.Positions.Length; i += 6)
        {
            var sum = Vector3.Zero;
            for (var k = 0; k < 6; k++) sum += marks.Positions[i + k];
            yield return new Vector2(sum.X / 6, sum.Y / 6);
        }
    }

    /// <summary>Distance from the outline, positive inside the face and negative outside.</summary>
    private static double Clearance(PathsD region, Vector2 p)
    {
        // The sign comes from counting edges crossed by a ray towards +X. In a unit square, (0.5,
        // 0.5) crosses one edge and gives 0.5; (-0.5, 0.5) crosses two and gives -0.5. A hole
        // counts as outside, and so does everything when the region is empty.
        var best = double.MaxValue;
        var crossings = 0;
        foreach (var path in region)
            for (var i = 0; i < path.Count; i++)
            {
                PointD a = path[i], b = path[(i + 1) % path.Count];
                double dx = b.x - a.x, dy = b.y - a.y;
                // Clamping keeps the nearest point on the edge itself, and the small floor avoids
                // dividing by zero when two points coincide.
                var t = Math.Clamp(((p.X - a.x) * dx + (p.Y - a.y) * dy) / Math.Max(dx * dx + dy * dy, 1e-12), 0, 1);
                double ex = a.x + dx * t - p.X, ey = a.y + dy * t - p.Y;
                best = Math.Min(best, Math.Sqrt(ex * ex + ey * ey));
                // The one-sided comparison counts a corner at the point's height once where the
                // outline passes through, and skips level edges, so b.y - a.y is never zero here.
                if ((a.y > p.Y) != (b.y > p.Y) && p.X < a.x + (p.Y - a.y) / (b.y - a.y) * dx) crossings++;
            }
        return crossings % 2 == 1 ? best : -best;
    }
}
