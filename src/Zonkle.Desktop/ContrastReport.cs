/*
 * Measures how well each text line of the finished frame stands out from what lies behind it.
 * Write takes the lines the renderer recorded and reads the screen, then redraws the scene without
 * texts once per backdrop and compares each line's colours with the bare pixels under its box. If
 * no panel covers the board, the other skins are tried too. The materials, the skin and the text
 * switch are shared with the running game, so they are put back before the table is written.
 */
using System.Globalization;
using System.Text;
using Raylib_cs;
using Zonkle.Platform;
using Material = Zonkle.Platform.Material;
using RlColor = Raylib_cs.Color;

namespace Zonkle.Desktop;

/// <summary>
/// The makers' contrast check: the last frame is drawn again with its texts left out, on each of the
/// level's backdrops, and every text line drawn in it is measured against the pixels under its box.
/// One row per line and backdrop goes to the report; the summary goes to the log.
/// </summary>
internal static class ContrastReport
{
    /// <summary>
    /// Needs the last frame still on the screen and its lines recorded, since the screen is read
    /// before anything is redrawn.
    /// </summary>
    public static void Write(Renderer renderer, string path)
    {
        // lines under a panel's dimming are the inactive screen behind it
        var recorded = renderer.Ui.RecordedLines ?? new List<UiRenderer.DrawnLine>();
        // The first lines in the list are the covered ones: with 12 recorded and 5 covered, the
        // last 7 are measured.
        var covered = Math.Min(renderer.Ui.CoveredLines, recorded.Count);
        var lines = recorded.Skip(covered).ToList();
        renderer.Ui.RecordedLines = null;
        renderer.Ui.CoveredLines = 0;
        var rows = new List<(double Ratio, double Required, string Backdrop, UiRenderer.DrawnLine Line)>();
        var level = LevelManager.instance;
        var meshes = level?.environmentMeshes ?? Array.Empty<MeshRenderer>();
        // Held by mesh index so that the finally block can give each mesh its own material back.
        var kept = meshes.Select(m => m.Material).ToArray();
        // With no live level or no meshes, one nameless pass still measures the lines against the
        // scene as it stands.
        var looks = meshes.Length > 0 && level != null && !level.IsDestroyed
            ? level.environmentMaterials.Select(m => (Name: m.Name.Replace("Environments/", "", StringComparison.Ordinal), Look: (Material?)m)).ToList()
            : new List<(string Name, Material? Look)> { ("-", null) };
        // the frame as drawn: a line that leaves no mark on it is covered by a later screen and is not read
        var (drawn, drawnWidth, drawnHeight) = ReadScreen();
        // Indices into lines, filled in the first pass only and skipped in all later ones.
        var hidden = new HashSet<int>();
        var brightness = new Dictionary<string, double>(StringComparer.Ordinal);

        void Measure(string name, Material? look, bool first)
        {
            if (look != null) foreach (var m in meshes) m.Material = look;
            renderer.Draw(0);
            // Raylib queues its drawing; without this flush the pixels read next could lack the
            // last shapes.
            Rlgl.DrawRenderBatchActive();
            var (pixels, width, height) = ReadScreen();
            brightness[name] = MeanLuminance(pixels);
            // Boxes are in window units, the image in pixels: a 1080 pixel image of a 540 wide
            // window gives 2.
            var scale = width / (float)Math.Max(1, Raylib.GetScreenWidth());
            for (var li = 0; li < lines.Count; li++)
            {
                var line = lines[li];
                var b = line.Box;
                // If the image size changed, the two frames cannot be compared pixel by pixel, so
                // every line is hidden.
                if (first && (drawnWidth != width || drawnHeight != height || !Shows(drawn, pixels, width, height, b, scale)))
                    hidden.Add(li);
                if (hidden.Contains(li)) continue;
                // the glyphs' own band: the box of a line reaches above the capitals and below the baseline
                var ratio = TextContrast.Measure(pixels, width, height,
                    (int)MathF.Floor(b.X * scale), (int)MathF.Floor((b.Y + b.Height * 0.15f) * scale),
                    (int)MathF.Ceiling((b.X + b.Width) * scale), (int)MathF.Ceiling((b.Y + b.Height * 0.85f) * scale),
                    Rgba(line.Fill), line.Outline is { } o ? Rgba(o) : null, line.OutlineWidth);
                // Lines without a measurable ratio, or with a fill under about a tenth opaque (26
                // of 255), get no row.
                if (double.IsNaN(ratio) || line.Fill.A < 26) continue;
                rows.Add((ratio, TextContrast.Required(line.Size), name, line));
            }
        }

        renderer.Ui.SkipTexts = true;
        var collection = level?.collectionManager;
        var skin = DataStorage.GetSelectedPreset();
        var skinsSwept = false;
        try
        {
            // Every backdrop must be measured before the skins, because the choice below needs all
            // the brightness values.
            for (var i = 0; i < looks.Count; i++) Measure(looks[i].Name, looks[i].Look, i == 0);
            // with the board in sight (no panel over it), every other skin on the palest and the darkest backdrop
            if (covered == 0 && collection != null && looks.Count > 1 && level!.puzzleObject != null)
            {
                var ends = looks.OrderBy(l => brightness[l.Name]).ToList();
                // Set before the first change of skin, so the old one comes back even if a redraw
                // throws.
                skinsSwept = true;
                // Counts from 0, which relies on the ThemeNames values running without gaps.
                for (var other = 0; other < Enum.GetValues<ThemeNames>().Length; other++)
                {
                    if (other == skin) continue;
                    collection.SetSelectedPreset(other);
                    foreach (var (name, look) in new[] { ends[^1], ends[0] }) Measure(name + "+" + (ThemeNames)other, look, false);
                }
            }
        }
        finally
        {
            renderer.Ui.SkipTexts = false;
            if (skinsSwept) collection!.SetSelectedPreset(skin);
            for (var i = 0; i < meshes.Length; i++) meshes[i].Material = kept[i];
        }

        var text = new StringBuilder("ratio\trequired\tsize\tbackdrop\tnode\ttext\talpha\n");
        foreach (var (ratio, required, backdrop, line) in rows)
            text.Append(CultureInfo.InvariantCulture, $"{ratio:0.00}\t{required:0.0}\t{line.Size:0.0}\t{backdrop}\t{NodeName(line.Text.Node)}\t{line.Line.Replace('\t', ' ')}\t{line.Fill.A}\n");
        try
        {
            // The full path gives a folder to create even when only a bare file name was passed.
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllText(full, text.ToString());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The contrast report could not be written to " + path + ": " + e.Message);
            return;
        }
        var failing = rows.Where(r => r.Ratio < r.Required).ToList();
        // Worst relative to its own limit: 4.0 of 4.5 (0.89) is worse than 2.9 of 3.0 (0.97).
        var worst = rows.Count == 0 ? default : rows.MinBy(r => r.Ratio / r.Required);
        var summary = "contrast report: " + rows.Count + " lines, " + failing.Count + " below AA"
            + (rows.Count == 0 ? "" : string.Create(CultureInfo.InvariantCulture, $", worst {worst.Ratio:0.00} of {worst.Required:0.0} \"{worst.Line.Line}\" on {worst.Backdrop}"));
        Log.Info(summary);
    }

    private static TextContrast.Rgba Rgba(RlColor c) => new(c.R, c.G, c.B, c.A);

    private static double MeanLuminance(byte[] rgba)
    {
        double sum = 0;
        var n = 0;
        // Samples one pixel in 97, about 5,300 of a 540x960 image, which is enough to rank
        // backdrops.
        for (var i = 0; i < rgba.Length; i += 4 * 97, n++) sum += TextContrast.Luminance(rgba[i], rgba[i + 1], rgba[i + 2]);
        return n == 0 ? 0 : sum / n;
    }

    // whether the line changed any pixel of its box by more than a faint blend
    private static bool Shows(byte[] drawn, byte[] bare, int width, int height, Rectangle box, float scale)
    {
        // Clamping leaves nothing to scan for a box wholly off the image, and the line then counts
        // as not showing.
        var x0 = Math.Clamp((int)(box.X * scale), 0, width);
        var x1 = Math.Clamp((int)MathF.Ceiling((box.X + box.Width) * scale), 0, width);
        var y0 = Math.Clamp((int)(box.Y * scale), 0, height);
        var y1 = Math.Clamp((int)MathF.Ceiling((box.Y + box.Height) * scale), 0, height);
        var changed = 0;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                var i = (y * width + x) * 4;
                // The three channel differences must add up to 25 or more, and the ninth such
                // pixel settles it.
                if (Math.Abs(drawn[i] - bare[i]) + Math.Abs(drawn[i + 1] - bare[i + 1]) + Math.Abs(drawn[i + 2] - bare[i + 2]) > 24 && ++changed > 8)
                    return true;
            }
        return false;
    }

    private static string NodeName(Node node) => node.Parent is { } p ? p.Name + "/" + node.Name : node.Name;

    /// <summary>
    /// Copies the screen into a managed array, four bytes a pixel, row by row, and frees both
    /// native buffers.
    /// </summary>
    private static unsafe (byte[] Pixels, int Width, int Height) ReadScreen()
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var colors = Raylib.LoadImageColors(image);
            var count = image.Width * image.Height;
            var bytes = new byte[count * 4];
            new ReadOnlySpan<byte>(colors, count * 4).CopyTo(bytes);
            Raylib.UnloadImageColors(colors);
            return (bytes, image.Width, image.Height);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
