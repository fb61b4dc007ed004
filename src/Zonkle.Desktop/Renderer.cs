using Raylib_cs;
using Zonkle.Platform;
using RlColor = Raylib_cs.Color;

namespace Zonkle.Desktop;

/// <summary>Draws one frame, reading the scene only: backdrop UI, world, effects, UI, letterbox bars.</summary>
internal sealed class Renderer : IDisposable
{
    private static readonly RlColor BarColor = new(12, 12, 18, 255);

    private readonly TextureCache _textures = new();
    private readonly UiRenderer _ui;
    private readonly WorldRenderer _world;

    public Renderer()
    {
        _ui = new UiRenderer(_textures);
        _world = new WorldRenderer(_textures);
    }

    internal UiRenderer Ui => _ui;

    /// <summary>Meshes drawn in the last frame (for the frame figures).</summary>
    public int MeshDraws => _world.MeshDraws;

    /// <summary>True when the last frame had every mesh on the GPU (a new board arrives over a few frames).</summary>
    public bool BoardComplete => _world.MeshDraws > 0 && _world.PendingUploads == 0;

    public void Draw(float gameDelta)
    {
        var view = UiSystem.Viewport;
        var camera = Camera.Main;
        _world.Prepare();
        var margins = view.X > 0.5f || view.Y > 0.5f || view.XMax < Raylib.GetScreenWidth() - 0.5f || view.YMax < Raylib.GetScreenHeight() - 0.5f;
        var behind = margins ? Backdrop(UiSystem.DrawList(behindWorld: true)) : null;
        var front = margins ? Backdrop(UiSystem.DrawList(behindWorld: false)) : null;
        if (_world.BackdropCoversWindow())
        {
            // the world's backdrop fills the whole window, margins included: what lies behind it is never seen
            Raylib.ClearBackground(BarColor);
        }
        else
        {
            // the camera's clear colour fills the canvas; a backdrop canvas usually covers it
            var clear = camera?.ClearColor ?? new Platform.Color(0.1f, 0.1f, 0.15f);
            Raylib.ClearBackground(clear.Rl());
            if (behind != null) DrawMargins(view, behind);
            _ui.Draw(behindWorld: true);
        }
        _world.Draw(gameDelta);
        // a screen that covers the canvas covers the margins too; it is drawn over the pixel they reach in
        if (front != null) DrawMargins(view, front);
        _ui.Draw(behindWorld: false);
        if (margins) DimMargins(view, UiSystem.DrawList(behindWorld: false));
    }

    /// <summary>A see-through cover over the whole canvas (a panel's dimming) darkens the letterbox margins as well.</summary>
    private static void DimMargins(Rect view, List<UiGraphic> list)
    {
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        foreach (var g in list)
        {
            if (g is not UiImage { Sprite: null, Shape: ImageShape.Rectangle, GradientBottom: null } image || image.FillAmount < 1) continue;
            var alpha = image.EffectiveAlpha * image.Color.A;
            if (alpha <= 0.003f || alpha >= 0.99f || image.Rect.Rotation != 0) continue;
            var r = image.Rect.ScreenRect;
            if (r.X > 1 || r.Y > 1 || r.XMax < Canvas.ReferenceWidth - 1 || r.YMax < Canvas.ReferenceHeight - 1) continue;
            var c = image.Color.WithAlpha(alpha).Rl();
            if (view.Y > 0.5f) Raylib.DrawRectangleRec(new Rectangle(0, 0, w, view.Y), c);
            if (view.YMax < h - 0.5f) Raylib.DrawRectangleRec(new Rectangle(0, view.YMax, w, h - view.YMax), c);
            if (view.X > 0.5f) Raylib.DrawRectangleRec(new Rectangle(0, view.Y, view.X, view.Height), c);
            if (view.XMax < w - 0.5f) Raylib.DrawRectangleRec(new Rectangle(view.XMax, view.Y, w - view.XMax, view.Height), c);
        }
    }

    /// <summary>The top-most opaque flat picture that covers the whole canvas, if any: what the margins carry on.</summary>
    private static UiImage? Backdrop(List<UiGraphic> list)
    {
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (list[i] is not UiImage { Sprite: null, Picture: null, Shape: ImageShape.Rectangle } image || image.EffectiveAlpha < 0.99f) continue;
            if (image.Color.A < 0.99f || (image.GradientBottom is { } gb && gb.A < 0.99f) || image.FillAmount < 1) continue;
            var r = image.Rect.ScreenRect;
            if (r.X <= 1 && r.Y <= 1 && r.XMax >= Canvas.ReferenceWidth - 1 && r.YMax >= Canvas.ReferenceHeight - 1 && image.Rect.Rotation == 0)
                return image;
        }
        return null;
    }

    /// <summary>
    /// Carries a canvas-covering picture on into the letterbox margins: beside the canvas its
    /// gradient runs on row for row, above and below it its end colours.
    /// </summary>
    private static void DrawMargins(Rect view, UiImage backdrop)
    {
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        if (view.X <= 0.5f && view.Y <= 0.5f && view.XMax >= w - 0.5f && view.YMax >= h - 0.5f) return;
        var top = backdrop.Color.Rl();
        var bottom = (backdrop.GradientBottom ?? backdrop.Color).Rl();
        // the margins reach a pixel into the canvas, which the picture then covers: no seam at a fractional edge
        const int overlap = 1;
        if (view.Y > 0.5f) Raylib.DrawRectangleRec(new Rectangle(0, 0, w, view.Y + overlap), top);
        if (view.YMax < h - 0.5f) Raylib.DrawRectangleRec(new Rectangle(0, view.YMax - overlap, w, h - view.YMax + overlap), bottom);
        if (view.X > 0.5f)
        {
            Raylib.DrawRectangleGradientV(0, (int)view.Y, (int)MathF.Floor(view.X) + overlap, (int)MathF.Ceiling(view.Height), top, bottom);
            var right = (int)MathF.Ceiling(view.XMax) - overlap;
            Raylib.DrawRectangleGradientV(right, (int)view.Y, w - right, (int)MathF.Ceiling(view.Height), top, bottom);
        }
    }

    public void Dispose()
    {
        _world.Dispose();
        _ui.Dispose();
        _textures.Dispose();
    }
}

/// <summary>GPU copies of pictures, by asset path or by in-memory texture id; each loaded once.</summary>
internal sealed class TextureCache : IDisposable
{
    private readonly Dictionary<string, Texture2D?> _byPath = new(StringComparer.Ordinal);
    private readonly Dictionary<int, (Texture2D Texture, int LastUsed)> _byId = new();
    private int _frame;

    /// <summary>The texture of an asset path, or null (warned once) when it is missing or unreadable.</summary>
    public Texture2D? FromAsset(string path)
    {
        if (_byPath.TryGetValue(path, out var known)) return known;
        Texture2D? result = null;
        var full = AssetPaths.Resolve(path);
        try
        {
            if (File.Exists(full)) result = FromBytes(File.ReadAllBytes(full), Path.GetExtension(full));
            if (result == null) Log.Warning("Picture '" + path + "' is missing or unreadable; it is not drawn");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Picture '" + path + "' could not be read (" + e.Message + "); it is not drawn");
        }
        _byPath[path] = result;
        return result;
    }

    /// <summary>The texture of a material's picture (PNG bytes or an asset path).</summary>
    public Texture2D? FromTexture(Platform.Texture texture)
    {
        if (_byId.TryGetValue(texture.Id, out var entry))
        {
            _byId[texture.Id] = (entry.Texture, _frame);
            return entry.Texture;
        }
        Texture2D? t = null;
        if (texture.EncodedPng is { Length: > 0 } png) t = FromBytes(png, ".png");
        else if (texture.AssetPath != null) return FromAsset(texture.AssetPath);
        if (t is { } ok) _byId[texture.Id] = (ok, _frame);
        return t;
    }

    private static Texture2D? FromBytes(byte[] bytes, string extension)
    {
        var image = Raylib.LoadImageFromMemory(extension.ToLowerInvariant(), bytes);
        if (!Raylib.IsImageValid(image)) return null;
        // mipmaps made on the CPU: the driver's own can stall a frame for tens of milliseconds
        Raylib.ImageMipmaps(ref image);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (!Raylib.IsTextureValid(texture)) return null;
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    /// <summary>Frees in-memory textures nothing drew for a while (their material went away).</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 120 != 0) return;
        foreach (var (id, entry) in _byId.ToArray())
        {
            if (_frame - entry.LastUsed < 600) continue;
            Raylib.UnloadTexture(entry.Texture);
            _byId.Remove(id);
        }
    }

    public void Dispose()
    {
        foreach (var t in _byPath.Values) if (t is { } ok) Raylib.UnloadTexture(ok);
        foreach (var e in _byId.Values) Raylib.UnloadTexture(e.Texture);
        _byPath.Clear();
        _byId.Clear();
    }
}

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
