using Raylib_cs;

namespace Zonkle.Desktop;

/// <summary>
/// Font atlases with mipmaps made on the CPU: the driver's own take over 100 ms for a large atlas
/// on software GL. The atlas of the interface font is rasterised on a worker while the window
/// opens, so the first frame only uploads it.
/// </summary>
internal static unsafe class FontAtlas
{
    private static readonly Dictionary<string, Task<Prepared?>> Pending = new(StringComparer.Ordinal);

    private sealed record Prepared(Image Atlas, IntPtr Glyphs, IntPtr Recs, int Count, int BaseSize);

    private const int Padding = 4;

    /// <summary>Starts rasterising a font's atlas on a worker (no GPU involved).</summary>
    public static void Prepare(string path, int baseSize, int[] codepoints)
    {
        lock (Pending)
        {
            if (!Pending.ContainsKey(path)) Pending[path] = Task.Run(() => Rasterise(path, baseSize, codepoints));
        }
    }

    /// <summary>The font at a path with its mipmapped texture, or one with no glyphs when the file cannot be read.</summary>
    public static Font Load(string path, int baseSize, int[] codepoints)
    {
        Task<Prepared?>? task;
        lock (Pending)
        {
            if (Pending.Remove(path, out task) && task.Result is { } p && p.BaseSize != baseSize) task = null;
        }
        var prepared = task != null ? task.Result : Rasterise(path, baseSize, codepoints);
        if (prepared == null) return default;
        var atlas = prepared.Atlas;
        var font = new Font
        {
            BaseSize = prepared.BaseSize,
            GlyphCount = prepared.Count,
            GlyphPadding = Padding,
            Texture = Raylib.LoadTextureFromImage(atlas),
            Recs = (Rectangle*)prepared.Recs,
            Glyphs = (GlyphInfo*)prepared.Glyphs,
        };
        Raylib.UnloadImage(atlas);
        return font;
    }

    private static Prepared? Rasterise(string path, int baseSize, int[] codepoints)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        fixed (byte* bytes = data)
        fixed (int* points = codepoints)
        {
            var glyphs = Raylib.LoadFontData(bytes, data.Length, baseSize, points, codepoints.Length, FontType.Default);
            if (glyphs == null) return null;
            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, baseSize, Padding, 0);
            if (!Raylib.IsImageValid(atlas))
            {
                Raylib.UnloadFontData(glyphs, codepoints.Length);
                return null;
            }
            BoxMipmaps(ref atlas);
            return new Prepared(atlas, (IntPtr)glyphs, (IntPtr)recs, codepoints.Length, baseSize);
        }
    }

    /// <summary>Each level the average of four texels of the one above, as a GPU's own mipmaps are (a sharper filter softens outlined text).</summary>
    private static void BoxMipmaps(ref Image image)
    {
        const int texel = 2; // the atlas is grey and alpha
        if (image.Format != PixelFormat.UncompressedGrayAlpha || image.Mipmaps > 1)
        {
            if (image.Mipmaps <= 1) Raylib.ImageMipmaps(ref image);
            return;
        }
        var levels = new List<(int W, int H)> { (image.Width, image.Height) };
        while (levels[^1] is var (w, h) && (w > 1 || h > 1)) levels.Add((Math.Max(1, w / 2), Math.Max(1, h / 2)));
        long total = levels.Sum(l => (long)l.W * l.H * texel);
        var data = (byte*)Raylib.MemAlloc((uint)total);
        var first = (long)image.Width * image.Height * texel;
        Buffer.MemoryCopy(image.Data, data, total, first);
        var prev = data;
        var next = data + first;
        for (var i = 1; i < levels.Count; i++)
        {
            var (pw, ph) = levels[i - 1];
            var (w, h) = levels[i];
            for (var y = 0; y < h; y++)
            {
                int y0 = Math.Min(2 * y, ph - 1), y1 = Math.Min(2 * y + 1, ph - 1);
                for (var x = 0; x < w; x++)
                {
                    int x0 = Math.Min(2 * x, pw - 1), x1 = Math.Min(2 * x + 1, pw - 1);
                    for (var c = 0; c < texel; c++)
                    {
                        var sum = prev[(y0 * pw + x0) * texel + c] + prev[(y0 * pw + x1) * texel + c]
                            + prev[(y1 * pw + x0) * texel + c] + prev[(y1 * pw + x1) * texel + c];
                        next[(y * w + x) * texel + c] = (byte)((sum + 2) / 4);
                    }
                }
            }
            prev = next;
            next += (long)w * h * texel;
        }
        Raylib.MemFree(image.Data);
        image.Data = data;
        image.Mipmaps = levels.Count;
    }
}
