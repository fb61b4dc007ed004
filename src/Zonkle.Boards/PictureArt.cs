using System.Xml;
using System.Xml.Linq;
using Clipper2Lib;
using SkiaSharp;
using Zonkle.Content;

namespace Zonkle.Boards;

/// <summary>
/// A player's picture as figure artwork: its outline and up to eight flat colour regions.
/// Raster pictures: where the picture has transparency the figure is its opaque part; otherwise
/// the median border colour is flooded in from the border with a tolerance, the largest region
/// left is the figure and its holes are filled.
/// </summary>
internal static class PictureArt
{
    public const long MaxFileBytes = 64L * 1024 * 1024;
    /// <summary>Headers claiming more are refused before anything is decoded.</summary>
    public const long MaxPixels = 64L * 1000 * 1000;
    /// <summary>Bigger pictures are scaled down to this before they are looked at.</summary>
    public const long ScaleDownPixels = 16L * 1000 * 1000;
    public const int MinSide = 24;
    /// <summary>Longest side the figure is found and traced at: enough for a board of finger-wide pieces.</summary>
    public const int WorkSide = 256;
    public const int MaxColors = 8;
    /// <summary>Distance in RGB (0-255 per channel) within which a pixel counts as the border colour.</summary>
    public const int BackgroundTolerance = 48;

    public const string NotAPicture = "THIS FILE IS NOT A PICTURE";
    public const string Damaged = "THIS PICTURE IS DAMAGED";
    public const string TooLarge = "THIS PICTURE IS TOO LARGE";
    public const string TooSmall = "THIS PICTURE IS TOO SMALL";
    public const string NoFigure = "NO FIGURE FOUND IN THIS PICTURE";
    public const string TooThin = "THE FIGURE IS TOO THIN TO CUT";

    public static Art Read(string id, byte[] bytes, string extension)
    {
        if (extension == ".svg" || LooksLikeSvg(bytes)) return Svg(id, bytes);
        return Raster(id, bytes);
    }

    private static bool LooksLikeSvg(byte[] bytes)
    {
        var head = System.Text.Encoding.UTF8.GetString(bytes, 0, Math.Min(bytes.Length, 512));
        return head.Contains("<svg", StringComparison.Ordinal);
    }

    // ---- SVG ----

    private static Art Svg(string id, byte[] bytes)
    {
        XDocument doc;
        try
        {
            // no DTD: a document type is skipped, its entities are never expanded, nothing is fetched
            var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null, MaxCharactersInDocument = MaxFileBytes };
            using var reader = XmlReader.Create(new MemoryStream(bytes), settings);
            doc = XDocument.Load(reader);
        }
        catch (XmlException e)
        {
            throw new PuzzleRefusedException(Damaged, e);
        }
        var root = doc.Root;
        if (root == null || root.Name.LocalName != "svg") throw new PuzzleRefusedException(NotAPicture);
        foreach (var e in root.DescendantsAndSelf().ToList())
        {
            StyleToAttributes(e);
            if ((string?)e.Attribute("display") == "none" || (string?)e.Attribute("visibility") == "hidden") e.Remove();
        }
        var body = string.Concat(root.Nodes().OfType<XElement>().Select(e => e.ToString(SaveOptions.DisableFormatting)));
        Art art;
        try
        {
            art = IconSvg.Parse(id, body);
        }
        catch (Exception e) when (e is XmlException or FormatException or ArgumentException or InvalidOperationException)
        {
            throw new PuzzleRefusedException(Damaged, e);
        }
        var b = Geo.Bounds(art.Outline);
        if (art.Shapes.Count == 0 || Geo.Area(art.Outline) <= 0 || b.right - b.left <= 0 || b.bottom - b.top <= 0)
            throw new PuzzleRefusedException(NoFigure);
        CheckWidth(art.Outline);
        return art;
    }

    // Drawing programs write presentation attributes as CSS in "style"; the reader wants attributes.
    private static void StyleToAttributes(XElement e)
    {
        var style = (string?)e.Attribute("style");
        if (style == null) return;
        foreach (var part in style.Split(';'))
        {
            var kv = part.Split(':', 2);
            if (kv.Length != 2) continue;
            var name = kv[0].Trim();
            var value = kv[1].Trim();
            if (name is "fill" or "fill-opacity" or "fill-rule" or "opacity" or "stroke" or "stroke-width" or "stroke-linecap" or "display" or "visibility")
                e.SetAttributeValue(name, value);
        }
    }

    // ---- raster ----

    private static Art Raster(string id, byte[] bytes)
    {
        using var pixels = Decode(bytes);
        int w = pixels.Width, h = pixels.Height;
        var rgba = new byte[w * h * 4];
        System.Runtime.InteropServices.Marshal.Copy(pixels.GetPixels(), rgba, 0, rgba.Length);

        var mask = HasTransparency(rgba) ? Opaque(rgba) : Foreground(rgba, w, h);
        mask = LargestRegion(mask, w, h);
        FillHoles(mask, w, h);
        int area = mask.Count(m => m);
        // a figure must be a part of the picture: nothing, or everything, is no figure
        if (area == 0 || area > w * h * 0.97) throw new PuzzleRefusedException(NoFigure);
        var outline = Trace(mask, w, h);
        CheckWidth(outline);
        // a speck is not a figure either
        if (area < w * h * 0.02) throw new PuzzleRefusedException(NoFigure);
        var (palette, labels) = Quantize(rgba, mask, w, h);
        var shapes = new List<ArtShape>();
        for (int c = 0; c < palette.Count; c++)
        {
            var region = new bool[w * h];
            for (int i = 0; i < region.Length; i++) region[i] = labels[i] == c;
            var traced = Trace(region, w, h);
            if (traced.Count == 0) continue;
            shapes.Add(new ArtShape(ToSkia(traced), palette[c], 1f, null));
        }
        // the largest colour first: smaller regions are painted over it
        shapes = shapes.OrderByDescending(s => s.Path.Bounds.Width * s.Path.Bounds.Height).ToList();
        return new Art { Id = id, Shapes = shapes, Outline = outline };
    }

    /// <summary>Decodes at most <see cref="WorkSide"/> on the longest side, refusing what is not a sound picture.</summary>
    private static SKBitmap Decode(byte[] bytes)
    {
        using var data = SKData.CreateCopy(bytes);
        using var stream = new SKMemoryStream(data);
        using var codec = SKCodec.Create(stream, out var result);
        if (codec == null)
            throw new PuzzleRefusedException(result is SKCodecResult.IncompleteInput or SKCodecResult.InvalidInput && HasPictureSignature(bytes) ? Damaged : NotAPicture);
        var info = codec.Info;
        if (info.Width <= 0 || info.Height <= 0) throw new PuzzleRefusedException(Damaged);
        if ((long)info.Width * info.Height > MaxPixels) throw new PuzzleRefusedException(TooLarge);
        if (Math.Min(info.Width, info.Height) < MinSide) throw new PuzzleRefusedException(TooSmall);

        // a huge picture is decoded at a reduced size where the format can, and scaled down before anything else
        var size = info.Size;
        if ((long)size.Width * size.Height > ScaleDownPixels)
        {
            var scaled = codec.GetScaledDimensions((float)Math.Sqrt((double)ScaleDownPixels / ((long)size.Width * size.Height)));
            if (scaled.Width > 0 && scaled.Height > 0) size = scaled;
        }
        using var full = new SKBitmap(new SKImageInfo(size.Width, size.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        var got = codec.GetPixels(full.Info, full.GetPixels());
        if (got != SKCodecResult.Success) throw new PuzzleRefusedException(Damaged);

        double k = Math.Min(1.0, (double)WorkSide / Math.Max(size.Width, size.Height));
        int w = Math.Max(1, (int)Math.Round(size.Width * k)), h = Math.Max(1, (int)Math.Round(size.Height * k));
        var work = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        if (!full.ScalePixels(work, new SKSamplingOptions(SKCubicResampler.Mitchell)))
        {
            work.Dispose();
            throw new PuzzleRefusedException(Damaged);
        }
        return work;
    }

    private static bool HasPictureSignature(byte[] b) =>
        (b.Length >= 8 && b[0] == 0x89 && b[1] == 'P' && b[2] == 'N' && b[3] == 'G')
        || (b.Length >= 3 && b[0] == 0xFF && b[1] == 0xD8 && b[2] == 0xFF)
        || (b.Length >= 12 && b[0] == 'R' && b[1] == 'I' && b[2] == 'F' && b[3] == 'F' && b[8] == 'W' && b[9] == 'E' && b[10] == 'B' && b[11] == 'P');

    /// <summary>At least one pixel in a hundred is see-through: the picture says itself where its figure is.</summary>
    private static bool HasTransparency(byte[] rgba)
    {
        int clear = 0, n = rgba.Length / 4;
        for (int i = 0; i < n; i++) if (rgba[4 * i + 3] < 128) clear++;
        return clear >= n / 100;
    }

    private static bool[] Opaque(byte[] rgba)
    {
        var mask = new bool[rgba.Length / 4];
        for (int i = 0; i < mask.Length; i++) mask[i] = rgba[4 * i + 3] >= 128;
        return mask;
    }

    /// <summary>Everything the border colour cannot reach by a flood from the border.</summary>
    private static bool[] Foreground(byte[] rgba, int w, int h)
    {
        var border = new List<int>();
        for (int x = 0; x < w; x++) { border.Add(x); border.Add((h - 1) * w + x); }
        for (int y = 1; y < h - 1; y++) { border.Add(y * w); border.Add(y * w + w - 1); }
        byte Median(int channel)
        {
            var v = border.Select(i => rgba[4 * i + channel]).Order().ToList();
            return v[v.Count / 2];
        }
        int br = Median(0), bg = Median(1), bb = Median(2);
        bool IsBackground(int i)
        {
            int dr = rgba[4 * i] - br, dg = rgba[4 * i + 1] - bg, db = rgba[4 * i + 2] - bb;
            return dr * dr + dg * dg + db * db <= BackgroundTolerance * BackgroundTolerance;
        }
        var background = new bool[w * h];
        var queue = new Queue<int>();
        foreach (var i in border)
            if (!background[i] && IsBackground(i)) { background[i] = true; queue.Enqueue(i); }
        Flood(queue, background, w, h, IsBackground);
        var mask = new bool[w * h];
        for (int i = 0; i < mask.Length; i++) mask[i] = !background[i];
        return mask;
    }

    private static void Flood(Queue<int> queue, bool[] seen, int w, int h, Func<int, bool> admits)
    {
        while (queue.Count > 0)
        {
            int i = queue.Dequeue();
            int x = i % w, y = i / w;
            void Visit(int j)
            {
                if (seen[j] || !admits(j)) return;
                seen[j] = true;
                queue.Enqueue(j);
            }
            if (x > 0) Visit(i - 1);
            if (x < w - 1) Visit(i + 1);
            if (y > 0) Visit(i - w);
            if (y < h - 1) Visit(i + w);
        }
    }

    private static bool[] LargestRegion(bool[] mask, int w, int h)
    {
        var label = new int[w * h];
        int best = 0, bestSize = 0, next = 0;
        for (int s = 0; s < mask.Length; s++)
        {
            if (!mask[s] || label[s] != 0) continue;
            next++;
            int size = 0;
            var queue = new Queue<int>();
            label[s] = next;
            queue.Enqueue(s);
            while (queue.Count > 0)
            {
                int i = queue.Dequeue();
                size++;
                int x = i % w, y = i / w;
                foreach (var j in (ReadOnlySpan<int>)[x > 0 ? i - 1 : -1, x < w - 1 ? i + 1 : -1, y > 0 ? i - w : -1, y < h - 1 ? i + w : -1])
                {
                    if (j < 0 || !mask[j] || label[j] != 0) continue;
                    label[j] = next;
                    queue.Enqueue(j);
                }
            }
            if (size > bestSize) { bestSize = size; best = next; }
        }
        var result = new bool[w * h];
        for (int i = 0; i < result.Length; i++) result[i] = best != 0 && label[i] == best;
        return result;
    }

    /// <summary>Pixels outside the figure that the border cannot reach are holes: they become figure.</summary>
    private static void FillHoles(bool[] mask, int w, int h)
    {
        var outside = new bool[w * h];
        var queue = new Queue<int>();
        for (int i = 0; i < mask.Length; i++)
        {
            int x = i % w, y = i / w;
            if ((x == 0 || y == 0 || x == w - 1 || y == h - 1) && !mask[i]) { outside[i] = true; queue.Enqueue(i); }
        }
        Flood(queue, outside, w, h, j => !mask[j]);
        for (int i = 0; i < mask.Length; i++) if (!outside[i]) mask[i] = true;
    }

    /// <summary>
    /// A figure narrower everywhere than a finger-wide piece of the placed board cannot be cut: its
    /// widest part must still hold a disc of about a sixteenth of its longest side.
    /// </summary>
    private static void CheckWidth(PathsD outline)
    {
        var b = Geo.Bounds(outline);
        double longest = Math.Max(b.right - b.left, b.bottom - b.top);
        if (longest <= 0 || Geo.Area(Geo.Inflate(outline, -longest / 32)) <= 0) throw new PuzzleRefusedException(TooThin);
    }

    /// <summary>Median cut over the figure's pixels to at most eight colours, then a 3 × 3 majority pass against specks.</summary>
    private static (List<SKColor> Palette, int[] Labels) Quantize(byte[] rgba, bool[] mask, int w, int h)
    {
        var pixels = new List<int>();
        for (int i = 0; i < mask.Length; i++) if (mask[i]) pixels.Add(i);
        var boxes = new List<List<int>> { pixels };
        while (boxes.Count < MaxColors)
        {
            // split the box with the widest channel range
            int pick = -1, channel = 0, range = 0;
            for (int b = 0; b < boxes.Count; b++)
            {
                if (boxes[b].Count < 2) continue;
                for (int c = 0; c < 3; c++)
                {
                    int lo = 255, hi = 0;
                    foreach (var i in boxes[b]) { int v = rgba[4 * i + c]; if (v < lo) lo = v; if (v > hi) hi = v; }
                    if (hi - lo > range) { range = hi - lo; pick = b; channel = c; }
                }
            }
            if (pick < 0 || range < 12) break;
            var sorted = boxes[pick].OrderBy(i => rgba[4 * i + channel]).ThenBy(i => i).ToList();
            boxes[pick] = sorted.GetRange(0, sorted.Count / 2);
            boxes.Add(sorted.GetRange(sorted.Count / 2, sorted.Count - sorted.Count / 2));
        }
        var palette = boxes.Select(box => new SKColor(
            (byte)Math.Round(box.Average(i => rgba[4 * i])),
            (byte)Math.Round(box.Average(i => rgba[4 * i + 1])),
            (byte)Math.Round(box.Average(i => rgba[4 * i + 2])))).ToList();

        var labels = new int[w * h];
        Array.Fill(labels, -1);
        foreach (var i in pixels)
        {
            int best = 0, bestD = int.MaxValue;
            for (int c = 0; c < palette.Count; c++)
            {
                int dr = rgba[4 * i] - palette[c].Red, dg = rgba[4 * i + 1] - palette[c].Green, db = rgba[4 * i + 2] - palette[c].Blue;
                int d = dr * dr + dg * dg + db * db;
                if (d < bestD) { bestD = d; best = c; }
            }
            labels[i] = best;
        }
        var smooth = (int[])labels.Clone();
        Span<int> votes = stackalloc int[MaxColors];
        foreach (var i in pixels)
        {
            votes.Clear();
            int x = i % w, y = i / w;
            for (int dy = -1; dy <= 1; dy++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    int xx = x + dx, yy = y + dy;
                    if (xx < 0 || yy < 0 || xx >= w || yy >= h) continue;
                    int l = labels[yy * w + xx];
                    if (l >= 0) votes[l]++;
                }
            int top = labels[i];
            for (int c = 0; c < palette.Count; c++) if (votes[c] > votes[top]) top = c;
            smooth[i] = top;
        }
        return (palette, smooth);
    }

    /// <summary>A pixel mask as polygons in pixel units (y down), its stair steps eased off.</summary>
    public static PathsD Trace(bool[] mask, int w, int h)
    {
        // runs of each row, grown downwards while the next row has the very same run
        var rects = new PathsD();
        var open = new Dictionary<(int X0, int X1), int>();
        for (int y = 0; y <= h; y++)
        {
            var runs = new HashSet<(int, int)>();
            if (y < h)
            {
                for (int x = 0; x < w;)
                {
                    if (!mask[y * w + x]) { x++; continue; }
                    int x0 = x;
                    while (x < w && mask[y * w + x]) x++;
                    runs.Add((x0, x));
                }
            }
            foreach (var (run, top) in open.ToList())
            {
                if (runs.Contains(run)) continue;
                rects.Add(Clipper.MakePath(new double[] { run.X0, top, run.X1, top, run.X1, y, run.X0, y }));
                open.Remove(run);
            }
            foreach (var run in runs) open.TryAdd(run, y);
        }
        if (rects.Count == 0) return rects;
        var union = Geo.Union(rects);
        return Geo.Union(Clipper.RamerDouglasPeucker(union, 0.75));
    }

    private static SKPath ToSkia(PathsD paths)
    {
        var builder = new SKPathBuilder();
        foreach (var p in paths)
        {
            if (p.Count < 3) continue;
            builder.MoveTo((float)p[0].x, (float)p[0].y);
            for (int i = 1; i < p.Count; i++) builder.LineTo((float)p[i].x, (float)p[i].y);
            builder.Close();
        }
        var path = builder.Detach();
        path.FillType = SKPathFillType.Winding;
        return path;
    }
}
