using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Zonkle.Desktop;

/// <summary>
/// Outlined and shadowed lines of text drawn once into a picture and then copied: such a line is
/// otherwise drawn six to ten times a frame (shadow, outline directions, glyphs), each pass
/// sampling the glyph atlas, which is most of what the interface costs a software rasteriser. A
/// line is pictured once it has stayed the same for a few frames, so a counting number is drawn
/// directly while it counts. A fading line fades as a whole instead of showing its outline
/// through its glyphs.
/// </summary>
internal sealed unsafe class TextPictures : IDisposable
{
    private const int FramesBeforePicture = 3;
    private const int FramesBeforeFree = 240;
    private const int MaxPictures = 192;
    private const int PicturesPerFrame = 4;
    private const int Pad = 2;
    private const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlFuncAdd = 0x8006;

    public readonly record struct Key(uint Font, string Line, float Size, RlColor Color, RlColor Outline, float OutlineWidth, bool Shadow, Vector2 Phase = default);

    /// <summary>
    /// A position split into whole pixels and a quarter-pixel phase: glyphs drawn at another phase
    /// fall differently on the pixels, so each phase has its own picture and the copy looks as the
    /// line drawn in place would.
    /// </summary>
    public static (Vector2 Whole, Vector2 Phase) Split(Vector2 position)
    {
        var q = new Vector2(MathF.Round(position.X * 4), MathF.Round(position.Y * 4)) / 4;
        var whole = new Vector2(MathF.Floor(q.X), MathF.Floor(q.Y));
        return (whole, q - whole);
    }

    private sealed class Entry
    {
        public Texture2D Picture;
        public bool HasPicture;
        public int FirstSeen, LastUsed, Width, Height;
        public float Scale;
    }

    private readonly Dictionary<Key, Entry> _entries = new();
    private readonly List<Key> _stale = new();
    private int _frame, _madeThisFrame, _pictures;

    public int Count => _entries.Count;
    public int Pictures => _pictures;

    public void BeginFrame()
    {
        _frame++;
        _madeThisFrame = 0;
        if (_frame % 60 != 0) return;
        _stale.Clear();
        foreach (var (key, e) in _entries)
            if (_frame - e.LastUsed > FramesBeforeFree) _stale.Add(key);
        foreach (var key in _stale) Forget(key);
    }

    /// <summary>
    /// Copies the picture of a line to a window position (whole pixels), making it when the line has
    /// been asked for long enough; false when the caller must draw the line itself this frame.
    /// </summary>
    public bool TryDraw(in Key key, Font font, Vector2 position, float width, float alpha, Rectangle? clip)
    {
        if (!_entries.TryGetValue(key, out var e))
        {
            if (_entries.Count >= MaxPictures * 2) Evict();
            _entries[key] = e = new Entry { FirstSeen = _frame };
        }
        // a line missed for a frame starts its count again: it is changing, not staying
        if (e.LastUsed < _frame - 1) e.FirstSeen = _frame;
        e.LastUsed = _frame;
        if (!e.HasPicture)
        {
            if (_frame - e.FirstSeen < FramesBeforePicture || _madeThisFrame >= PicturesPerFrame) return false;
            if (_pictures >= MaxPictures) Evict();
            if (!Make(e, key, font, width, clip)) return false;
        }
        var margin = key.OutlineWidth + Pad;
        var whole = Split(position).Whole;
        var dest = new Rectangle(whole.X - margin, whole.Y - margin, e.Width / e.Scale, e.Height / e.Scale);
        var a = (byte)Math.Clamp(alpha * 255f + 0.5f, 0, 255);
        Raylib.DrawTexturePro(e.Picture, new Rectangle(0, 0, e.Width, e.Height), dest, Vector2.Zero, 0, new RlColor((byte)255, (byte)255, (byte)255, a));
        return true;
    }

    private bool Make(Entry e, in Key key, Font font, float width, Rectangle? clip)
    {
        // pictures are made in framebuffer pixels, so a high-density window copies them one to one
        var scale = Raylib.GetRenderWidth() / (float)Math.Max(1, Raylib.GetScreenWidth());
        if (scale <= 0 || float.IsNaN(scale)) scale = 1;
        var margin = key.OutlineWidth + Pad;
        var w = (int)MathF.Ceiling((width + 2 * margin + 1) * scale);
        var h = (int)MathF.Ceiling((key.Size * 1.3f + 2 * margin + 1 + (key.Shadow ? key.Size * 0.07f : 0)) * scale);
        if (w <= 0 || h <= 0 || w > 4096 || h > 1024) return false;
        var target = Raylib.LoadRenderTexture(w, h);
        if (!Raylib.IsRenderTextureValid(target)) return false;
        _madeThisFrame++;
        if (clip != null) Raylib.EndScissorMode();
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new RlColor(0, 0, 0, 0));
        // colour blended as usual, coverage added up: the picture holds premultiplied colour
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        Rlgl.PushMatrix();
        Rlgl.Scalef(scale, scale, 1);
        UiRenderer.DrawLine(font, key.Line, new Vector2(margin, margin) + key.Phase, key.Size, key, 1f);
        Rlgl.PopMatrix();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        if (clip is { } c)
            Raylib.BeginScissorMode((int)MathF.Floor(c.X), (int)MathF.Floor(c.Y), (int)MathF.Ceiling(c.Width), (int)MathF.Ceiling(c.Height));
        // read back and stored as plain colour: drawn with the usual blending, a picture needs no
        // change of blend mode, which costs a software rasteriser far more than the picture saves
        var image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.UnloadRenderTexture(target);
        if (!Raylib.IsImageValid(image)) return false;
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.ImageFlipVertical(ref image);
        Unpremultiply(image);
        var picture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (!Raylib.IsTextureValid(picture)) return false;
        Raylib.SetTextureFilter(picture, TextureFilter.Point);
        e.Picture = picture;
        e.HasPicture = true;
        e.Width = w;
        e.Height = h;
        e.Scale = scale;
        _pictures++;
        return true;
    }

    private static unsafe void Unpremultiply(Image image)
    {
        var px = new Span<byte>(image.Data, image.Width * image.Height * 4);
        for (var i = 0; i + 3 < px.Length; i += 4)
        {
            int a = px[i + 3];
            if (a == 0 || a == 255) continue;
            px[i] = (byte)Math.Min(255, (px[i] * 255 + a / 2) / a);
            px[i + 1] = (byte)Math.Min(255, (px[i + 1] * 255 + a / 2) / a);
            px[i + 2] = (byte)Math.Min(255, (px[i + 2] * 255 + a / 2) / a);
        }
    }

    /// <summary>Frees the pictures used longest ago until there is room again.</summary>
    private void Evict()
    {
        var order = _entries.OrderBy(kv => kv.Value.LastUsed).Select(kv => kv.Key).ToList();
        var target = Math.Max(0, _entries.Count - MaxPictures / 2);
        foreach (var key in order.Take(target)) Forget(key);
    }

    private void Forget(Key key)
    {
        if (!_entries.Remove(key, out var e) || !e.HasPicture) return;
        Raylib.UnloadTexture(e.Picture);
        _pictures--;
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values)
            if (e.HasPicture) Raylib.UnloadTexture(e.Picture);
        _entries.Clear();
        _pictures = 0;
    }
}
