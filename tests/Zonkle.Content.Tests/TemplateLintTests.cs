using System.Numerics;

namespace Zonkle.Content.Tests;

/// <summary>Lints over every committed template as the game's loader reads it.</summary>
public sealed class TemplateLintTests
{
    /// <summary>
    /// Narrowest a piece may look: the widest disc that fits into the pixels where the piece is the
    /// nearest surface, seen through the game's level camera in a 540 × 960 window, is at least this
    /// wide (px). A finger finds a 20 px target; a 12 px one is a sliver that a player never sees.
    /// </summary>
    private const double MinVisibleDiscPixels = 20;

    private const double BoardArea = 6 * 9 - (4 - Math.PI) * 0.35 * 0.35;

    private static IEnumerable<LoadedTemplate> All => LoadedContent.Templates.Values.Concat(LoadedContent.PictureBoards);

    private static void NoFaults(IEnumerable<string> faults)
    {
        var list = faults.ToList();
        Assert.True(list.Count == 0, $"{list.Count} faults:\n" + string.Join("\n", list.Take(30)));
    }

    [Fact]
    public void EveryCatalogueEntryLoadsThroughTheGamesLoader()
    {
        _ = LoadedContent.Templates;
        NoFaults(LoadedContent.Failures.Select(f => $"{f.Key}: {f.Value}"));
        Assert.Equal(LoadedContent.Catalogue.Count, LoadedContent.Templates.Count);
    }

    [Fact]
    public void RootCarriesThePuzzleSettingsAndChildrenArePieces()
    {
        NoFaults(All.SelectMany(t =>
        {
            var e = t.Entry;
            var x = t.Extras;
            var faults = new List<string>();
            if (x.GetString("hint") != e.Hint) faults.Add($"{e.Path}: hint '{x.GetString("hint")}'");
            if (!x.Has("directHint") || x.GetBool("directHint") != e.DirectHint) faults.Add($"{e.Path}: directHint");
            if (!x.Has("mayaPiepline") || x.GetBool("mayaPiepline") != e.MayaPiepline) faults.Add($"{e.Path}: mayaPiepline");
            if (x.GetString("category") != e.Category) faults.Add($"{e.Path}: category '{x.GetString("category")}'");
            if (t.RootMeshes != 0) faults.Add($"{e.Path}: the root has a mesh of its own");
            if (t.Pieces.Any(p => p.IsMain == null)) faults.Add($"{e.Path}: a piece without an isMainShape flag");
            if (!t.Main.Any() || t.Main.Count() == t.Pieces.Count) faults.Add($"{e.Path}: {t.Main.Count()} of {t.Pieces.Count} pieces are main");
            // Pieces glide back to their node origin in the gallery: no rotation or scale to undo.
            if (t.Pieces.Any(p => p.Rotation != Quaternion.Identity || p.Scale != Vector3.One)) faults.Add($"{e.Path}: a piece node is rotated or scaled");
            return faults;
        }));
    }

    [Fact]
    public void MainPiecesWearTheFigureAndDecoysDoNot()
    {
        NoFaults(All.SelectMany(t =>
        {
            var faults = new List<string>();
            var main = t.Main.Select(p => p.Material).ToList();
            var decoy = t.Pieces.Where(p => !p.Main).Select(p => p.Material).ToList();
            bool letter = t.Entry.Art.StartsWith("letter:", StringComparison.Ordinal);
            foreach (var m in main)
            {
                // Pictures are painted on as a texture; letters have one bright colour.
                if (letter ? m.MainTexture != null : m.MainTexture?.EncodedPng == null)
                    faults.Add($"{t.Entry.Path}: main material '{m.Name}' {(letter ? "has" : "lacks")} a texture");
                if (letter && Saturation(m.Color) < 0.4f) faults.Add($"{t.Entry.Path}: letter colour {m.Color} is dull");
            }
            if (decoy.Any(d => d.MainTexture != null || (main.Count > 0 && d.Color == main[0].Color && d.Name == main[0].Name)))
                faults.Add($"{t.Entry.Path}: a decoy wears the figure's material");
            return faults;
        }));

        static float Saturation(Zonkle.Platform.Color c)
        {
            float max = MathF.Max(c.R, MathF.Max(c.G, c.B)), min = MathF.Min(c.R, MathF.Min(c.G, c.B));
            return max <= 0 ? 0 : (max - min) / max;
        }
    }

    [Fact]
    public void TrianglesAreWholeAndFaceOutwards()
    {
        NoFaults(All.SelectMany(t => t.Pieces.SelectMany(p =>
        {
            var faults = new List<string>();
            var centre = p.Vertices.Aggregate(Vector3.Zero, (s, v) => s + v) / p.Vertices.Length;
            for (int i = 0; i + 2 < p.Indices.Length; i += 3)
            {
                int ia = p.Indices[i], ib = p.Indices[i + 1], ic = p.Indices[i + 2];
                var (a, b, c) = (p.Vertices[ia], p.Vertices[ib], p.Vertices[ic]);
                double area = Geometry.Area(a, b, c);
                if (ia == ib || ib == ic || ia == ic || area < 1e-7)
                {
                    faults.Add($"{t.Entry.Path} {p.Name}: degenerate triangle {i / 3} (area {area:E1})");
                    continue;
                }
                // Winding and stored normals must agree, or the face is culled or lit from behind.
                var face = Vector3.Normalize(Vector3.Cross(b - a, c - a));
                var stored = p.Normals[ia] + p.Normals[ib] + p.Normals[ic];
                if (Vector3.Dot(face, stored) <= 0) faults.Add($"{t.Entry.Path} {p.Name}: triangle {i / 3} is wound against its normals");
                if (MathF.Abs(stored.Z) > 2.5f && MathF.Sign(stored.Z) != MathF.Sign(((a + b + c) / 3 - centre).Z))
                    faults.Add($"{t.Entry.Path} {p.Name}: cap {i / 3} faces into the piece");
            }
            if (!p.FrontTriangles().Any()) faults.Add($"{t.Entry.Path} {p.Name}: no front face towards +Z");
            return faults;
        })));
    }

    [Fact]
    public void PiecesTileTheBoardWithoutGapsOrOverlaps()
    {
        NoFaults(All.Select(t =>
        {
            double sum = t.Pieces.Sum(p => p.FrontArea);
            var min = new Vector2(t.Pieces.Min(p => p.Vertices.Min(v => v.X)), t.Pieces.Min(p => p.Vertices.Min(v => v.Y)));
            var max = new Vector2(t.Pieces.Max(p => p.Vertices.Max(v => v.X)), t.Pieces.Max(p => p.Vertices.Max(v => v.Y)));
            bool inside = min.X >= -3.001f && min.Y >= -4.501f && max.X <= 3.001f && max.Y <= 4.501f;
            return Math.Abs(sum - BoardArea) < 0.003 * BoardArea && inside
                ? null
                : $"{t.Entry.Path}: pieces cover {sum:F3} of {BoardArea:F3}, span {min} to {max}";
        }).OfType<string>());
    }

    [Fact]
    public void EveryPieceShowsAFingerWideDiscOnScreen()
    {
        // Main pieces must be found and decoys deselected: every piece counts, including where a
        // thicker neighbour's wall hides part of it from the camera that looks up at the board.
        var faults = All.AsParallel().SelectMany(t =>
        {
            var discs = ScreenRaster.VisibleDiscs(ScreenView.Game, t.Pieces.Select(p => (IReadOnlyList<(Vector3, Vector3, Vector3)>)p.Triangles().ToList()).ToList());
            return t.Pieces.Select((p, i) => discs[i] >= MinVisibleDiscPixels ? null
                : $"{t.Entry.Path} {p.Name} ({(p.Main ? "main" : "decoy")}): shows a {discs[i]:F1} px disc");
        }).OfType<string>().ToList();
        NoFaults(faults);
    }

    [Fact]
    public void NoMainPieceIsATipSliver()
    {
        // A fin or a star point cut off on its own looks like part of its neighbour, and a speck of
        // the figure apart from it (a star above a tree) is overlooked: the player believes the figure
        // is whole. Every main piece is a fair share of the figure and wide on screen.
        var faults = All.AsParallel().SelectMany(t =>
        {
            var main = t.Main.ToList();
            double figure = main.Sum(p => p.FrontArea);
            double minDisc = t.Entry.Tier is "VeryEasy" or "Easy" ? MinTipDiscPixelsFirstTiers : MinTipDiscPixels;
            var discs = ScreenRaster.VisibleDiscs(ScreenView.Game, t.Pieces.Select(p => (IReadOnlyList<(Vector3, Vector3, Vector3)>)p.Triangles().ToList()).ToList());
            return main.Select(p => (Piece: p, Share: p.FrontArea / figure, Disc: discs[t.Pieces.IndexOf(p)]))
                .Where(x => x.Share < MinMainShare || x.Disc < minDisc)
                .Select(x => $"{t.Entry.Path} {x.Piece.Name}: {x.Share:P1} of the figure, shows a {x.Disc:F1} px disc");
        }).ToList();
        NoFaults(faults);
    }

    /// <summary>
    /// The generator merges main pieces under 6 % of the figure or narrower than 32 px (26 px after
    /// the first two tiers) on screen; what the camera shows of that loses a little to the walls of
    /// thicker neighbours and to the rasteriser.
    /// </summary>
    private const double MinMainShare = 0.0595;
    private const double MinTipDiscPixelsFirstTiers = 28;
    private const double MinTipDiscPixels = 23;

    /// <summary>Per tier, the share of boards where some ghost outline is at least as large as the figure.</summary>
    [Theory]
    [InlineData("VeryEasy", 0.25)]
    [InlineData("Easy", 0.3)]
    [InlineData("Medium", 0.3)]
    [InlineData("Hard", 0.5)]
    [InlineData("HardCore", 0.5)]
    [InlineData("Extra", 0.5)]
    [InlineData("Extra2", 0.5)]
    [InlineData("Boss", 0.4)]
    public void TheFigureIsOftenNotTheLargestOutline(string tier, double share)
    {
        // A figure that is always the largest outline is found by size alone. A ghost's area is what
        // its decoys cover on the board, so a ghost cut by the edge or the figure counts only its rest.
        var ratios = All.Where(t => t.Entry.Tier == tier).Select(t =>
        {
            double figure = t.Main.Sum(p => p.FrontArea);
            var ghosts = new double[64];
            foreach (var p in t.Pieces.Where(p => !p.Main))
                for (int g = 0; g < 64; g++)
                    if ((p.Ghosts >> g & 1) != 0) ghosts[g] += p.FrontArea;
            return ghosts.Max() / figure;
        }).Order().ToList();
        Assert.NotEmpty(ratios);
        int larger = ratios.Count(r => r >= 1);
        Assert.True(larger >= share * ratios.Count, $"{tier}: {larger} of {ratios.Count} boards have a ghost as large as the figure (largest ghost per board, median {ratios[ratios.Count / 2]:F2})");
        // Boss figures are the largest on any board; their ghosts stay near that scale.
        if (tier == "Boss") Assert.True(ratios[ratios.Count / 2] >= 0.9, $"median boss ghost {ratios[ratios.Count / 2]:F2} of the figure");
    }

    [Fact]
    public void FiguresKeepClearOfTheBoardsEdge()
    {
        // A figure against the frame reads as the board's border and shows only part of its outline.
        const double margin = 0.4;
        NoFaults(All.Select(t =>
        {
            var v = t.Main.SelectMany(p => p.FrontTriangles()).SelectMany(x => (Vector2[])[x.A, x.B, x.C]).ToList();
            double gap = new[] { v.Min(p => p.X) + 3, 3 - v.Max(p => p.X), v.Min(p => p.Y) + 4.5, 4.5 - v.Max(p => p.Y) }.Min();
            return gap >= margin ? null : $"{t.Entry.Path}: the figure comes {gap:F2} from the board's edge";
        }).OfType<string>());
    }

    [Fact]
    public void ARayThroughEachPieceHitsThatPieceFirst()
    {
        // The camera looks down -Z at the front faces; pick a point well inside each piece
        // (the middle of its largest front triangle) and cast through the whole board.
        var dir = -Vector3.UnitZ;
        var faults = All.AsParallel().SelectMany(t =>
        {
            var boxes = t.Pieces.Select(p => (Min: p.Vertices.Aggregate(Vector3.Min), Max: p.Vertices.Aggregate(Vector3.Max))).ToList();
            var list = new List<string>();
            for (int i = 0; i < t.Pieces.Count; i++)
            {
                var (a, b, c) = t.Pieces[i].FrontTriangles().MaxBy(x => Math.Abs(Geometry.SignedArea(x.A, x.B, x.C)));
                var target = (a + b + c) / 3;
                var origin = new Vector3(target, 10);
                int hit = -1;
                float best = float.MaxValue;
                for (int j = 0; j < t.Pieces.Count; j++)
                {
                    var (lo, hi) = boxes[j];
                    if (target.X < lo.X || target.X > hi.X || target.Y < lo.Y || target.Y > hi.Y) continue;
                    foreach (var (ta, tb, tc) in t.Pieces[j].Triangles())
                        if (Geometry.Ray(origin, dir, ta, tb, tc) is { } d && d < best) { best = d; hit = j; }
                }
                if (hit != i) list.Add($"{t.Entry.Path} {t.Pieces[i].Name}: the ray at {target} hits {(hit < 0 ? "nothing" : t.Pieces[hit].Name)}");
            }
            return list;
        }).ToList();
        NoFaults(faults);
    }

    [Fact]
    public void MainPiecesCoverTheFigure()
    {
        NoFaults(All.Select(t =>
        {
            double main = t.Main.Sum(p => p.FrontArea);
            double figure = t.Extras.Values["figureArea"]?.GetValue<double>() ?? double.NaN;
            // Merging slivers may move a little area across the outline, never a visible part.
            if (!(Math.Abs(main - figure) <= 0.02 * figure)) return $"{t.Entry.Path}: main pieces {main:F3}, figure {figure:F3}";
            return main < 0.03 * BoardArea ? $"{t.Entry.Path}: the figure is only {main / BoardArea:P1} of the board" : null;
        }).OfType<string>());
    }

    [Fact]
    public void LaterTiersHaveMorePiecesAndSmallerFigures()
    {
        string[] tiers = ["VeryEasy", "Easy", "Medium", "Hard", "HardCore", "Extra", "Extra2"];
        var pieces = tiers.Select(tier => Median(All.Where(t => t.Entry.Tier == tier).Select(t => (double)t.Pieces.Count))).ToList();
        var figure = tiers.Select(tier => Median(All.Where(t => t.Entry.Tier == tier).Select(t => t.Main.Sum(p => p.FrontArea)))).ToList();
        for (int i = 1; i < tiers.Length; i++)
        {
            Assert.True(pieces[i] > pieces[i - 1], $"median pieces {tiers[i - 1]} {pieces[i - 1]} → {tiers[i]} {pieces[i]}");
            Assert.True(figure[i] < figure[i - 1], $"median figure area {tiers[i - 1]} {figure[i - 1]:F2} → {tiers[i]} {figure[i]:F2}");
        }
        // Bosses are the showpieces: a bigger figure than any normal tier's.
        double boss = Median(All.Where(t => t.Entry.IsBoss).Select(t => t.Main.Sum(p => p.FrontArea)));
        Assert.True(boss > figure[0], $"median boss figure {boss:F2}");

        static double Median(IEnumerable<double> values)
        {
            var v = values.Order().ToList();
            Assert.NotEmpty(v);
            return v[v.Count / 2];
        }
    }
}
