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

    /// <summary>What the renderer keeps between frames, for the memory figures of a long run.</summary>
    public string Census => _world.Census + ", " + _ui.Census + ", " + _textures.Census;

    /// <summary>Meshes drawn in the last frame (for the frame figures).</summary>
    public int MeshDraws => _world.MeshDraws;

    /// <summary>True when the last frame had every mesh on the GPU (a new board arrives over a few frames).</summary>
    public bool BoardComplete => _world.MeshDraws > 0 && _world.PendingUploads == 0;

    public void Draw(float gameDelta)
    {
        var view = UiSystem.Viewport;
        var camera = Camera.Main;
        _world.Prepare();
        var behindList = UiSystem.DrawList(behindWorld: true);
        var frontList = UiSystem.DrawList(behindWorld: false);
        var behindCover = Cover(behindList);
        var frontCover = Cover(frontList);
        var margins = view.X > 0.5f || view.Y > 0.5f || view.XMax < Raylib.GetScreenWidth() - 0.5f || view.YMax < Raylib.GetScreenHeight() - 0.5f;
        _ui.BeginFrame();
        if (frontCover >= 0)
        {
            // a screen that covers the canvas hides the world and the interface under it: they are not drawn
            Raylib.ClearBackground(BarColor);
            _world.Skip(gameDelta);
            DrawMargins(view, (UiImage)frontList[frontCover]);
            _ui.Draw(frontList, frontCover);
            if (margins) DimMargins(view, frontList, frontCover + 1);
            UiRenderer.DrawFocusRing();
            return;
        }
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
            if (behindCover >= 0) DrawMargins(view, (UiImage)behindList[behindCover]);
            _ui.Draw(behindList, Math.Max(0, behindCover));
        }
        _world.Draw(gameDelta, Hidden(frontList), _covering);
        _ui.Draw(frontList, 0, _hidden, _hiddenAt);
        if (margins) DimMargins(view, frontList, 0);
        UiRenderer.DrawFocusRing();
    }

    /// <summary>A see-through cover over the whole canvas (a panel's dimming) darkens the letterbox margins as well.</summary>
    private static void DimMargins(Rect view, List<UiGraphic> list, int from)
    {
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        for (var i = Math.Max(0, from); i < list.Count; i++)
        {
            var g = list[i];
            if (g is not UiImage { Sprite: null, Picture: null, Shape: ImageShape.Rectangle, GradientBottom: null } image || image.FillAmount < 1) continue;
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

    // a panel smaller than this share of the canvas is not worth marking
    private const float SmallestHidden = 0.04f;
    private readonly List<Rectangle> _hidden = new();
    private readonly List<int> _hiddenAt = new();

    /// <summary>
    /// The window rectangles that opaque pictures of the interface will cover (a rounded one
    /// within its corners): the world under them need not be shaded.
    /// </summary>
    private List<Rectangle> Hidden(List<UiGraphic> front)
    {
        _hidden.Clear();
        _hiddenAt.Clear();
        _covering.Clear();
        var v = UiSystem.Viewport;
        var scale = UiSystem.CanvasScale;
        for (var i = 0; i < front.Count; i++)
        {
            if (front[i] is not UiImage { Sprite: null, Picture: null, ClipRect: null } image || image.Shape is not (ImageShape.Rectangle or ImageShape.Rounded)) continue;
            if (image.EffectiveAlpha < 0.99f || image.Color.A < 0.99f || (image.GradientBottom is { } gb && gb.A < 0.99f) || image.FillAmount < 1) continue;
            var r = image.Rect.ScreenRect;
            if (image.Rect.Rotation != 0 || r.Width * r.Height < SmallestHidden * Canvas.ReferenceWidth * Canvas.ReferenceHeight) continue;
            if (UnderPressedButton(image.Node)) continue;
            var inset = image.Shape == ImageShape.Rounded ? MathF.Min(image.CornerRadius, MathF.Min(r.Width, r.Height) / 2) : 0;
            // whole pixels inside the picture's edge, which may blend with what lies under it
            var x0 = MathF.Ceiling(v.X + (r.X + inset) * scale + 1);
            var y0 = MathF.Ceiling(v.Y + (r.Y + inset) * scale + 1);
            var x1 = MathF.Floor(v.X + (r.XMax - inset) * scale - 1);
            var y1 = MathF.Floor(v.Y + (r.YMax - inset) * scale - 1);
            if (x1 <= x0 || y1 <= y0) continue;
            _hidden.Add(new Rectangle(x0, y0, x1 - x0, y1 - y0));
            _hiddenAt.Add(i);
            if (FullyOpaque(image)) AddCovering(image, r, v, scale);
        }
        return _hidden;
    }

    // window rectangles that fully opaque pictures paint over: whatever the world draws there is replaced exactly
    private readonly List<Rectangle> _covering = new();

    private static bool FullyOpaque(UiImage image)
    {
        const float full = 254.5f / 255; // what reaches the window as alpha 255
        return image.EffectiveAlpha * image.Color.A >= full && (image.GradientBottom is not { } gb || image.EffectiveAlpha * gb.A >= full);
    }

    /// <summary>A rounded picture covers a cross: its straight middle across the full width, and down the full height.</summary>
    private void AddCovering(UiImage image, Rect r, Rect v, float scale)
    {
        var inset = image.Shape == ImageShape.Rounded ? MathF.Min(image.CornerRadius, MathF.Min(r.Width, r.Height) / 2) : 0;
        Add(r.X, r.Y + inset, r.XMax, r.YMax - inset);
        if (inset > 0) Add(r.X + inset, r.Y, r.XMax - inset, r.YMax);

        void Add(float left, float top, float right, float bottom)
        {
            // whole pixels a pixel inside the edge, which may blend with what lies under it
            var x0 = MathF.Ceiling(v.X + left * scale + 1);
            var y0 = MathF.Ceiling(v.Y + top * scale + 1);
            var x1 = MathF.Floor(v.X + right * scale - 1);
            var y1 = MathF.Floor(v.Y + bottom * scale - 1);
            if (x1 > x0 && y1 > y0) _covering.Add(new Rectangle(x0, y0, x1 - x0, y1 - y0));
        }
    }

    /// <summary>The index of the top-most opaque flat picture that covers the whole canvas, or −1: nothing under it is seen.</summary>
    private static int Cover(List<UiGraphic> list)
    {
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (list[i] is not UiImage { Sprite: null, Picture: null, Shape: ImageShape.Rectangle, ClipRect: null } image || image.EffectiveAlpha < 0.99f) continue;
            if (image.Color.A < 0.99f || (image.GradientBottom is { } gb && gb.A < 0.99f) || image.FillAmount < 1) continue;
            var r = image.Rect.ScreenRect;
            if (r.X <= 1 && r.Y <= 1 && r.XMax >= Canvas.ReferenceWidth - 1 && r.YMax >= Canvas.ReferenceHeight - 1 && image.Rect.Rotation == 0
                && !UnderPressedButton(image.Node))
                return i;
        }
        return -1;
    }

    // a pressed button shrinks what it holds, which then no longer covers the canvas
    private static bool UnderPressedButton(Node node)
    {
        for (var p = node; p != null; p = p.Parent)
            if (p.GetComponent<UiButton>() is { IsPressed: true }) return true;
        return false;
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

    /// <summary>What the cache holds, for the memory figures.</summary>
    public string Census => $"textures {_byPath.Count} by path, {_byId.Count} in memory, {_decoding.Count} decoding";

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

    // pictures of materials being decoded on a worker: a new screen's textures never stall its first frame
    private readonly Dictionary<int, Task<Image?>> _decoding = new();

    /// <summary>
    /// The texture of a material's picture (PNG bytes or an asset path). A picture held in memory is
    /// decoded on a worker the first time it is asked for; until it is ready, <paramref name="pending"/>
    /// is true and what wears it waits a frame or two, as a mesh still on its way does.
    /// </summary>
    public Texture2D? FromTexture(Platform.Texture texture, out bool pending)
    {
        pending = false;
        if (_byId.TryGetValue(texture.Id, out var entry))
        {
            _byId[texture.Id] = (entry.Texture, _frame);
            return entry.Texture;
        }
        if (texture.EncodedPng is not { Length: > 0 } png)
            return texture.AssetPath != null ? FromAsset(texture.AssetPath) : null;
        if (!_decoding.TryGetValue(texture.Id, out var task))
        {
            _decoding[texture.Id] = task = Task.Run(() => Decode(png, ".png"));
        }
        if (!task.IsCompleted)
        {
            pending = true;
            return null;
        }
        _decoding.Remove(texture.Id);
        var t = task.Result is { } image ? Upload(image) : null;
        if (t is { } ok) _byId[texture.Id] = (ok, _frame);
        return t;
    }

    public Texture2D? FromTexture(Platform.Texture texture) => FromTexture(texture, out _);

    /// <summary>A picture decoded with its mipmaps made on the CPU (the driver's own can stall a frame for tens of milliseconds); no GPU involved.</summary>
    private static Image? Decode(byte[] bytes, string extension)
    {
        var image = Raylib.LoadImageFromMemory(extension.ToLowerInvariant(), bytes);
        if (!Raylib.IsImageValid(image)) return null;
        Raylib.ImageMipmaps(ref image);
        return image;
    }

    private static Texture2D? Upload(Image image)
    {
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (!Raylib.IsTextureValid(texture)) return null;
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    private static Texture2D? FromBytes(byte[] bytes, string extension) => Decode(bytes, extension) is { } image ? Upload(image) : null;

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
        foreach (var task in _decoding.Values)
            if (task.Wait(TimeSpan.FromSeconds(2)) && task.Result is { } image) Raylib.UnloadImage(image);
        _decoding.Clear();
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
