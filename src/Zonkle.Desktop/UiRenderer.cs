/*
 * Draws interface graphics in list order, later ones over earlier ones, turning canvas rectangles
 * into window pixels on the way. Draw walks the list, skips what cannot show, sets the scissor
 * through SetClip and hands images to DrawImage and texts to DrawText. DrawText takes its broken
 * lines from CachedLayout, then copies each from TextPictures or draws it with DrawLine.
 * BeginFrame must run once a frame before drawing, because the text pictures measure their age by
 * those calls. The _clip field holds the current graphic's scissor; code that sets a narrower one
 * puts _clip's back before it returns.
 */
using System.Numerics;
using Raylib_cs;
using Zonkle.Platform;
using RlColor = Raylib_cs.Color;

namespace Zonkle.Desktop;

/// <summary>Draws the canvases: images (colour, gradient, picture, rounded, fill), texts, pressed buttons.</summary>
internal sealed class UiRenderer : IDisposable
{
    // glyphs are rasterised large and mipmapped, so small and large texts both stay sharp
    internal const int FontBaseSize = 112;
    private const int Segments = 20;

    /// <summary>
    /// Borrowed from the caller: Dispose leaves it alone, so the cache has to outlive the last
    /// Draw.
    /// </summary>
    private readonly TextureCache _textures;
    /// <summary>
    /// Keyed by the asset path as given. A path that failed to load holds the built-in font, so
    /// several entries can share that one font.
    /// </summary>
    private readonly Dictionary<string, Font?> _fonts = new(StringComparer.Ordinal);

    private readonly TextPictures _pictures = new();

    /// <summary>
    /// Multiplies vertex colour by the tint and reads no texture, so it suits only plain shapes: a
    /// glyph or picture drawn with it would come out as a solid box. No vertex program is given, so
    /// raylib's default one supplies fragColor.
    /// </summary>
    private const string FlatFragment = """
        #version 330
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() { finalColor = fragColor * colDiffuse; }
        """;

    // plain shapes larger than this share of the window are drawn by the flat program
    private const float LargeShare = 0.15f;
    /// <summary>
    /// Keeps Id 0 when the program was not accepted, so each use tests the Id first and falls back
    /// to the default program.
    /// </summary>
    private readonly Shader _flat;

    public UiRenderer(TextureCache textures)
    {
        _textures = textures;
        var flat = Raylib.LoadShaderFromMemory(null, FlatFragment);
        if (Raylib.IsShaderValid(flat)) _flat = flat;
        else Log.Warning("The flat interface program did not compile; large shapes are drawn by the default one");
    }

    /// <summary>
    /// Compares areas in pixels: in a 1280 by 720 window the limit is 138240, so a 400 by 360 shape
    /// (144000) is large and a 400 by 340 one (136000) is not.
    /// </summary>
    private static bool IsLarge(Rectangle r) => r.Width * r.Height > LargeShare * Raylib.GetScreenWidth() * Raylib.GetScreenHeight();

    // the scissor of the masked strip being drawn, in window pixels
    private Rectangle? _clip;

    /// <summary>One text line as drawn, for the contrast report.</summary>
    internal readonly record struct DrawnLine(UiText Text, string Line, Rectangle Box, float Size, RlColor Fill, RlColor? Outline, float OutlineWidth);

    /// <summary>When set, every text line drawn is added here.</summary>
    internal List<DrawnLine>? RecordedLines;

    /// <summary>Recorded lines before this index lie under a cover of the whole canvas (a panel's dimming): inactive, not read.</summary>
    internal int CoveredLines;

    /// <summary>Draws the canvases with their texts left out (the contrast report reads what lies behind them).</summary>
    internal bool SkipTexts;

    /// <summary>Starts a frame's interface: text pictures not drawn since the last start may be freed.</summary>
    public void BeginFrame() => _pictures.BeginFrame();

    public string Census => $"text pictures {_pictures.Pictures} of {_pictures.Count} lines, fonts {_fonts.Count}, layouts {_layouts.Count}";

    /// <summary>
    /// Draws the graphics of a draw list from one of them on (what lies under an opaque cover is never seen).
    /// <paramref name="hidden"/> are window rectangles that the opaque graphic at the same place of
    /// <paramref name="hiddenAt"/> covers: a plain rectangle drawn before it leaves them out.
    /// </summary>
    public void Draw(List<UiGraphic> list, int from, List<Rectangle>? hidden, List<int>? hiddenAt)
    {
        // The two lists run in parallel: entry k of one belongs to entry k of the other. They are
        // held in fields only for this pass and cleared after it, so a direct call of the shorter
        // Draw leaves nothing out.
        _hiddenRects = hidden;
        _hiddenAt = hiddenAt;
        Draw(list, from);
        _hiddenRects = null;
        _hiddenAt = null;
    }

    private List<Rectangle>? _hiddenRects;
    private List<int>? _hiddenAt;

    /// <summary>The largest part of a rectangle that a graphic drawn after the one at <paramref name="index"/> covers, if any.</summary>
    private Rectangle? CoveredLater(int index, Rectangle rect)
    {
        if (_hiddenRects == null || _hiddenAt == null) return null;
        Rectangle? best = null;
        var bestArea = 0f;
        for (var k = 0; k < _hiddenRects.Count; k++)
        {
            // Only a graphic later in the list lies on top; one at this index or before it hides
            // nothing of this rectangle.
            if (_hiddenAt[k] <= index) continue;
            var h = _hiddenRects[k];
            // The rectangle's own edges are rounded inwards, so its partly covered edge pixels
            // stay outside the hole and are still drawn. A rectangle from 10.4 to 110.4 under a
            // cover from 0 to 200 gives a hole from 11 to 110.
            var x0 = MathF.Max(h.X, MathF.Ceiling(rect.X));
            var y0 = MathF.Max(h.Y, MathF.Ceiling(rect.Y));
            var x1 = MathF.Min(h.X + h.Width, MathF.Floor(rect.X + rect.Width));
            var y1 = MathF.Min(h.Y + h.Height, MathF.Floor(rect.Y + rect.Height));
            var area = (x1 - x0) * (y1 - y0);
            // The sign of each side is tested as well as the area, because two negative sides
            // would multiply to a positive area.
            if (x1 <= x0 || y1 <= y0 || area <= bestArea) continue;
            bestArea = area;
            best = new Rectangle(x0, y0, x1 - x0, y1 - y0);
        }
        return best;
    }

    /// <summary>The rectangle the opaque graphic at <paramref name="index"/> covers itself, if it is one.</summary>
    private Rectangle? CoveredBy(int index)
    {
        if (_hiddenRects == null || _hiddenAt == null) return null;
        var k = _hiddenAt.IndexOf(index);
        return k >= 0 ? _hiddenRects[k] : null;
    }

    public void Draw(List<UiGraphic> list, int from = 0)
    {
        // The index i is also the place that _hiddenAt refers to, so it must stay the index in the
        // full list even when drawing starts at a later graphic.
        for (var i = Math.Max(0, from); i < list.Count; i++)
        {
            var g = list[i];
            var alpha = g.EffectiveAlpha;
            // At 0.003 full white adds less than one step of an 8-bit channel (0.003 * 255 is
            // about 0.8), so nothing visible is lost.
            if (alpha <= 0.003f) continue;
            var rect = PixelRect(g);
            if (rect.Width <= 0.5f || rect.Height <= 0.5f) continue;
            var clip = g.ClipRect is { } c ? ToPixels(c) : (Rectangle?)null;
            // A graphic wholly outside its strip is dropped before SetClip, which also saves the
            // batch flush that a scissor change costs.
            if (clip is { } cr && (rect.X >= cr.X + cr.Width || rect.X + rect.Width <= cr.X || rect.Y >= cr.Y + cr.Height
                                   || rect.Y + rect.Height <= cr.Y)) continue;
            SetClip(clip);
            var tint = PressedTint(g.Node);
            switch (g)
            {
                case UiImage image:
                    DrawImage(image, rect, alpha, tint, CoveredLater(i, rect), CoveredBy(i));
                    if (RecordedLines != null && CoversCanvas(image, alpha)) CoveredLines = RecordedLines.Count;
                    break;
                case UiText text when !SkipTexts:
                    // the text's colour carries its own alpha: only the groups' fade is added
                    DrawText(text, rect, text.GroupAlpha);
                    break;
            }
        }
        // Ends the last strip's scissor, so what is drawn after the list is not cut and _clip is
        // null when the next pass starts.
        SetClip(null);
    }

    // the keyboard's focus: a ring a little outside the button, dark inside light so it shows on any colour
    internal static void DrawFocusRing()
    {
        if (!UiFocus.RingVisible || UiFocus.Focused?.Node.GetComponent<UiRect>() is not { } rect) return;
        // Sizes follow the canvas scale but have a floor, so the ring stays visible in a small
        // window: at scale 0.5 the light ring is 4 pixels thick, at 0.25 it is held at 3. The dark
        // ring starts one thickness further in.
        var scale = UiSystem.CanvasScale;
        var r = ToPixels(rect.ScreenRect);
        var pad = 10 * scale;
        var outer = new Rectangle(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);
        var thick = MathF.Max(3, 8 * scale);
        Raylib.DrawRectangleRoundedLinesEx(outer, 0.3f, 8, thick, new RlColor(255, 255, 255, 240));
        var inner = new Rectangle(outer.X + thick, outer.Y + thick, outer.Width - 2 * thick, outer.Height - 2 * thick);
        Raylib.DrawRectangleRoundedLinesEx(inner, 0.3f, 8, thick * 0.6f, new RlColor(40, 20, 90, 230));
    }

    private static bool CoversCanvas(UiImage image, float alpha)
    {
        // Colour alpha and fade are multiplied before the test: a dim of 0.6 faded to 0.4 gives
        // 0.24 and does not count as a cover yet. The edges below may miss the canvas by one unit.
        if (image.Sprite != null || image.Shape != ImageShape.Rectangle || image.FillAmount < 1 || alpha * image.Color.A < 0.3f) return false;
        var r = image.Rect.ScreenRect;
        return r.X <= 1 && r.Y <= 1 && r.XMax >= Canvas.ReferenceWidth - 1 && r.YMax >= Canvas.ReferenceHeight - 1;
    }

    /// <summary>
    /// The viewport's corner is already in pixels and only the canvas part is scaled: with the
    /// viewport at X 100 and scale 0.5, canvas X 40 lands at 120.
    /// </summary>
    private static Rectangle ToPixels(Rect r)
    {
        var v = UiSystem.Viewport;
        var scale = UiSystem.CanvasScale;
        return new Rectangle(v.X + r.X * scale, v.Y + r.Y * scale, r.Width * scale, r.Height * scale);
    }

    private void SetClip(Rectangle? clip)
    {
        // Neighbouring graphics often share a strip, and an unchanged scissor needs no flush, so
        // the batch can go on growing. When it does change, the shapes queued so far are sent out
        // under the old scissor first.
        if (clip.Equals(_clip)) return;
        Rlgl.DrawRenderBatchActive();
        _clip = clip;
        if (clip is { } c) BeginScissor(c);
        else Raylib.EndScissorMode();
    }

    /// <summary>
    /// Changes the scissor without touching _clip, so the caller must restore it. TextPictures
    /// rounds in the same way when it puts the scissor back after making a picture; the two must
    /// agree or the strip shifts.
    /// </summary>
    private static void BeginScissor(Rectangle c) =>
        Raylib.BeginScissorMode((int)MathF.Floor(c.X), (int)MathF.Floor(c.Y), (int)MathF.Ceiling(c.Width), (int)MathF.Ceiling(c.Height));

    /// <summary>The graphic's rectangle in window pixels, shrunk about any pressed button it belongs to.</summary>
    private static Rectangle PixelRect(UiGraphic g)
    {
        // Starts at the graphic's own node and goes up to the root, so nested pressed buttons
        // shrink it one after another. For a button centred at 100 with scale 0.9, a graphic at X
        // 80 and 40 wide moves to 82 and becomes 36 wide.
        var r = g.Rect.ScreenRect;
        for (var p = g.Node; p != null; p = p.Parent)
        {
            var button = p.GetComponent<UiButton>();
            if (button is not { IsPressed: true }) continue;
            var b = p.GetComponent<UiRect>()?.ScreenRect;
            if (b == null) continue;
            var c = b.Value.Center;
            var s = button.PressedScale;
            r = new Rect(c.X + (r.X - c.X) * s, c.Y + (r.Y - c.Y) * s, r.Width * s, r.Height * s);
        }
        var v = UiSystem.Viewport;
        var scale = UiSystem.CanvasScale;
        return new Rectangle(v.X + r.X * scale, v.Y + r.Y * scale, r.Width * scale, r.Height * scale);
    }

    private static float PressedTint(Node node)
    {
        // The first pressed button found decides: unlike the shrinking, the darkening does not
        // build up over nested buttons.
        for (var p = node; p != null; p = p.Parent)
            if (p.GetComponent<UiButton>() is { IsPressed: true }) return 0.85f;
        return 1f;
    }

    private void DrawImage(UiImage image, Rectangle rect, float alpha, float tint, Rectangle? coveredLater = null, Rectangle? coveredBySelf = null)
    {
        var color = Shade(image.Color, tint);
        var scale = UiSystem.CanvasScale;
        var fill = Math.Clamp(image.FillAmount, 0, 1);
        if (fill <= 0) return;

        if (image.Sprite != null || image.Picture != null)
        {
            // An in-memory picture wins over a sprite path. While it is still being decoded the
            // texture is null, and the image is left out of this frame and tried again in the
            // next.
            var texture = image.Picture != null ? _textures.FromTexture(image.Picture) : _textures.FromAsset(image.Sprite!);
            if (texture is not { } t) return;
            DrawPicture(t, rect, image, color, alpha, fill);
            return;
        }

        if (image.Shadow)
        {
            // The shadow comes before the fill's scissor is set, so it has the full shape even
            // when only part of the image is filled.
            var offset = 10 * scale;
            var shadow = new Rectangle(rect.X, rect.Y + offset, rect.Width, rect.Height);
            var shade = new RlColor(20, 8, 40, (int)(70 * alpha));
            if (coveredBySelf is { } hole && _clip == null)
            {
                // an opaque panel hides most of its own shadow: only the frame around what it covers is drawn
                foreach (var band in Around(shadow, hole))
                {
                    // The whole shape is drawn once for each band with the scissor letting only
                    // that band through, which keeps rounded corners right. This path needs _clip
                    // to be null: the bands would replace a strip's scissor, and the end of the
                    // loop leaves none set.
                    Rlgl.DrawRenderBatchActive();
                    BeginScissor(band);
                    DrawShape(image.Shape, shadow, image.CornerRadius * scale, shade, null);
                    Rlgl.DrawRenderBatchActive();
                }
                Raylib.EndScissorMode();
            }
            else DrawShape(image.Shape, shadow, image.CornerRadius * scale, shade, null);
        }

        var clipped = fill < 1;
        if (clipped)
        {
            // A partial fill draws the full shape and cuts it from the right with the scissor, so
            // the left corners keep their form: 200 pixels at 0.3 show the first 60.
            Rlgl.DrawRenderBatchActive();
            var fillRect = new Rectangle(rect.X, rect.Y, MathF.Ceiling(rect.Width * fill), MathF.Ceiling(rect.Height) + 1);
            if (_clip is { } c)
            {
                // Only one scissor can be active, so the fill is intersected with the strip's by
                // hand. Max with 0 turns a miss into an empty scissor instead of a negative size.
                var x = MathF.Max(fillRect.X, c.X);
                var y = MathF.Max(fillRect.Y, c.Y);
                fillRect = new Rectangle(x, y, MathF.Max(0, MathF.Min(fillRect.X + fillRect.Width, c.X + c.Width) - x),
                    MathF.Max(0, MathF.Min(fillRect.Y + fillRect.Height, c.Y + c.Height) - y));
            }
            BeginScissor(fillRect);
        }
        var bottom = image.GradientBottom is { } gb ? Shade(gb, tint).Rl(alpha) : (RlColor?)null;
        if (image.Rect.Rotation != 0 && image.Shape == ImageShape.Rectangle && bottom == null)
        {
            // raylib places the origin point at the rectangle's X and Y, so passing the centre
            // with half the size as origin turns the shape about its middle.
            var centre = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
            Raylib.DrawRectanglePro(new Rectangle(centre.X, centre.Y, rect.Width, rect.Height),
                new Vector2(rect.Width / 2, rect.Height / 2), image.Rect.Rotation, color.Rl(alpha));
        }
        else if (image.Shape == ImageShape.Rectangle && bottom == null && !clipped && coveredLater is { } covered)
        {
            // a dim under a panel: only the frame around what the panel will cover is blended
            DrawAround(rect, covered, color.Rl(alpha));
        }
        else if (IsLarge(rect) && _flat.Id != 0)
        {
            // a large plain shape needs no picture: the flat program skips the texture read for each of its many pixels
            Raylib.BeginShaderMode(_flat);
            DrawShape(image.Shape, rect, image.CornerRadius * scale, color.Rl(alpha), bottom);
            Raylib.EndShaderMode();
        }
        else DrawShape(image.Shape, rect, image.CornerRadius * scale, color.Rl(alpha), bottom);
        if (image.OutlineColor is { } oc && image.OutlineWidth > 0)
            DrawOutline(image.Shape, rect, image.CornerRadius * scale, image.OutlineWidth * scale, oc.Rl(alpha));
        if (clipped)
        {
            // The cut shape must be sent out before the strip's scissor returns, or no scissor if
            // there was no strip. _clip was not changed, so SetClip's comparison stays true for
            // the next graphic.
            Rlgl.DrawRenderBatchActive();
            if (_clip is { } c) BeginScissor(c);
            else Raylib.EndScissorMode();
        }
    }

    /// <summary>A rectangle with a hole: the bands above, below and beside the hole (whole pixels at its edges).</summary>
    private void DrawAround(Rectangle rect, Rectangle hole, RlColor color)
    {
        var flat = IsLarge(rect) && _flat.Id != 0;
        if (flat) Raylib.BeginShaderMode(_flat);
        foreach (var band in Around(rect, hole)) Raylib.DrawRectangleRec(band, color);
        if (flat) Raylib.EndShaderMode();
    }

    /// <summary>
    /// The bands never overlap, so a translucent colour is blended once on each pixel. It expects a
    /// hole that overlaps the rectangle in height. For a 100 by 100 rectangle with a 50 by 40 hole
    /// at (20, 30): 100 by 30 above, 100 by 30 below, 20 by 40 left and 30 by 40 right.
    /// </summary>
    private static List<Rectangle> Around(Rectangle rect, Rectangle hole)
    {
        var bands = new List<Rectangle>(4);
        float right = rect.X + rect.Width, bottom = rect.Y + rect.Height, holeRight = hole.X + hole.Width, holeBottom = hole.Y + hole.Height;
        var top = MathF.Max(rect.Y, hole.Y);
        var low = MathF.Min(bottom, holeBottom);
        if (hole.Y > rect.Y) bands.Add(new Rectangle(rect.X, rect.Y, rect.Width, hole.Y - rect.Y));
        if (holeBottom < bottom) bands.Add(new Rectangle(rect.X, holeBottom, rect.Width, bottom - holeBottom));
        if (low > top && hole.X > rect.X) bands.Add(new Rectangle(rect.X, top, hole.X - rect.X, low - top));
        if (low > top && holeRight < right) bands.Add(new Rectangle(holeRight, top, right - holeRight, low - top));
        return bands;
    }

    private static void DrawShape(ImageShape shape, Rectangle rect, float radius, RlColor color, RlColor? bottom)
    {
        // The second colour serves rounded and plain rectangles; a circle uses the first alone. A
        // rounded shape with a radius of half a pixel or less is drawn as a plain rectangle.
        switch (shape)
        {
            case ImageShape.Circle:
            {
                var c = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
                if (MathF.Abs(rect.Width - rect.Height) < 1) Raylib.DrawCircleV(c, rect.Width / 2, color);
                else Raylib.DrawEllipse((int)c.X, (int)c.Y, rect.Width / 2, rect.Height / 2, color);
                break;
            }
            case ImageShape.Rounded when radius > 0.5f:
            {
                // raylib takes roundness as a share of half the shorter side: radius 12 on 200 by
                // 48 gives 24 / 48 = 0.5. The clamp holds a larger radius at fully round ends.
                var roundness = Math.Clamp(2 * radius / MathF.Min(rect.Width, rect.Height), 0, 1);
                if (bottom is { } b)
                {
                    // a rounded gradient: straight middle band plus rounded caps in the end colours
                    Raylib.DrawRectangleRounded(new Rectangle(rect.X, rect.Y, rect.Width, rect.Height / 2 + 1), roundness * 2, Segments, color);
                    // Each cap is half as high, so when height is the short side the roundness has
                    // to double to keep the same radius: 12 on a cap 24 high is 1, where the full
                    // 48 gave 0.5.
                    Raylib.DrawRectangleRounded(new Rectangle(rect.X, rect.Y + rect.Height / 2, rect.Width, rect.Height / 2), roundness * 2, Segments, b);
                    // Limited to half the height so that the gradient band between the caps never
                    // gets a negative height.
                    var r = MathF.Min(radius, rect.Height / 2);
                    Raylib.DrawRectangleGradientEx(new Rectangle(rect.X, rect.Y + r, rect.Width, rect.Height - 2 * r), color, b, b, color);
                }
                else Raylib.DrawRectangleRounded(rect, roundness, Segments, color);
                break;
            }
            default:
                if (bottom is { } bc) Raylib.DrawRectangleGradientEx(rect, color, bc, bc, color);
                else Raylib.DrawRectangleRec(rect, color);
                break;
        }
    }

    private static void DrawOutline(ImageShape shape, Rectangle rect, float radius, float width, RlColor color)
    {
        switch (shape)
        {
            case ImageShape.Circle:
            {
                var c = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
                var r = MathF.Min(rect.Width, rect.Height) / 2;
                // The ring lies inside the edge. A width above the radius gives an inner radius of
                // 0, a full disc.
                Raylib.DrawRing(c, MathF.Max(0, r - width), r, 0, 360, 48, color);
                break;
            }
            case ImageShape.Rounded when radius > 0.5f:
            {
                var roundness = Math.Clamp(2 * radius / MathF.Min(rect.Width, rect.Height), 0, 1);
                var inner = new Rectangle(rect.X + width / 2, rect.Y + width / 2, rect.Width - width, rect.Height - width);
                Raylib.DrawRectangleRoundedLinesEx(inner, roundness, Segments, width, color);
                break;
            }
            default:
                Raylib.DrawRectangleLinesEx(rect, width, color);
                break;
        }
    }

    private static void DrawPicture(Texture2D t, Rectangle rect, UiImage image, Platform.Color color, float alpha, float fill)
    {
        var dest = rect;
        // Fits the picture whole into the rectangle and centres it. A 200 by 100 picture (aspect
        // 2) in 300 by 100 becomes 200 wide with 50 free on each side; in 100 by 100 it becomes 50
        // high with 25 free above and below.
        if (image.PreserveAspect && t.Height > 0 && rect.Height > 0)
        {
            var aspect = (float)t.Width / t.Height;
            if (rect.Width / rect.Height > aspect)
            {
                var w = rect.Height * aspect;
                dest = new Rectangle(rect.X + (rect.Width - w) / 2, rect.Y, w, rect.Height);
            }
            else
            {
                var h = rect.Width / aspect;
                dest = new Rectangle(rect.X, rect.Y + (rect.Height - h) / 2, rect.Width, h);
            }
        }
        // Source and destination are cut by the same share, so a partly filled picture is revealed
        // from the left and not squeezed.
        var source = new Rectangle(0, 0, t.Width * fill, t.Height);
        dest = new Rectangle(dest.X, dest.Y, dest.Width * fill, dest.Height);
        var rotation = image.Rect.Rotation;
        if (image.Shadow)
        {
            // The offset is added to the position, not to the turned picture, so the shadow falls
            // straight down at any rotation.
            var off = 8 * UiSystem.CanvasScale;
            Raylib.DrawTexturePro(t, source, Centred(dest, off), new Vector2(dest.Width / 2, dest.Height / 2), rotation,
                new RlColor(20, 8, 40, (int)(80 * alpha)));
        }
        Raylib.DrawTexturePro(t, source, Centred(dest, 0), new Vector2(dest.Width / 2, dest.Height / 2), rotation, color.Rl(alpha));
    }

    private static Rectangle Centred(Rectangle r, float down) => new(r.X + r.Width / 2, r.Y + r.Height / 2 + down, r.Width, r.Height);

    private void DrawText(UiText text, Rectangle rect, float alpha)
    {
        if (string.IsNullOrEmpty(text.Text)) return;
        if (GetFont(text.Font) is not { } font) return;
        // the drawn rectangle against the laid-out one: node scale and a pressed button shrink the text too
        var layout = text.Rect.LayoutRect;
        // With a layout width of 200, canvas scale 0.5 and a drawn width of 90, shrink is 0.9, and
        // a font size of 40 becomes 18 pixels. A layout width of 1 or less skips the division.
        var shrink = layout.Width > 1 ? rect.Width / (layout.Width * UiSystem.CanvasScale) : 1;
        var size = text.FontSize * UiSystem.CanvasScale * shrink;
        size = MathF.Max(size, 1);
        // May lower size to make the text fit, so everything measured from size has to come after
        // this call.
        var lines = CachedLayout(font, text.Text, rect.Width, ref size, rect.Height, out var widths);
        var lineHeight = size * 1.12f;
        var total = lineHeight * lines.Count;
        // Centres the block of lines, then each line within its own height. Two lines of size 50
        // in a box 200 high: line height 56, total 112, so the first starts at 44 + 3 = 47. Text
        // too tall for the box spills equally above and below.
        var y = rect.Y + (rect.Height - total) / 2 + (lineHeight - size) / 2;
        for (var li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            var w = widths[li];
            var x = text.Align switch
            {
                TextAlign.Left => rect.X,
                TextAlign.Right => rect.X + rect.Width - w,
                _ => rect.X + (rect.Width - w) / 2,
            };
            var pos = new Vector2(x, y);
            var outlined = text.OutlineColor is { } && text.OutlineWidth > 0;
            // The group's fade is left out of the key and passed on as alpha, so a fading line
            // keeps using one picture. Sizes are rounded to keep tiny differences from making new
            // entries.
            var look = new TextPictures.Key(font.Texture.Id, line, MathF.Round(size, 2), text.Color.Rl(), outlined ? text.OutlineColor!.Value.Rl() : default,
                outlined ? MathF.Round(OutlinePixels(text.OutlineWidth), 2) : 0, text.Shadow, TextPictures.Split(pos).Phase);
            if (RecordedLines != null)
            {
                // The box is cut to the visible strip; a line scrolled fully out gets a zero or
                // negative side and is not recorded.
                var box = new Rectangle(x, y, w, size);
                if (_clip is { } c) box = Intersect(box, c);
                if (box.Width > 0 && box.Height > 0)
                    RecordedLines.Add(new DrawnLine(text, line, box, size, Faded(look.Color, alpha),
                        outlined ? Faded(look.Outline, alpha) : null, look.OutlineWidth));
            }
            // a line drawn in many passes is copied from its picture once it holds still
            if (!(outlined || text.Shadow) || !_pictures.TryDraw(look, font, pos, w, alpha, _clip))
                DrawLine(font, line, pos, size, look, alpha);
            y += lineHeight;
        }
    }

    // a solid outline keeps at least 2 pixels in a small window, or it stops separating the letters from a pale backdrop
    private static float OutlinePixels(float canvasWidth)
    {
        // At scale 0.3 a width of 4 would be 1.2 pixels and is raised to 2, while a width of 3
        // stays at 0.9.
        var px = canvasWidth * UiSystem.CanvasScale;
        return canvasWidth >= 4 ? MathF.Max(px, 2f) : px;
    }

    /// <summary>One line with its shadow and outline, each pass at the line's strength.</summary>
    internal static void DrawLine(Font font, string line, Vector2 pos, float size, in TextPictures.Key look, float alpha)
    {
        // TextPictures.Make calls this too and sizes its picture for it: the outline width plus a
        // small pad all round, and 0.07 of the size more for the shadow. Moving a pass further out
        // here needs the same change there, or the picture cuts it off.
        if (look.Shadow)
            Raylib.DrawTextEx(font, line, pos + new Vector2(0, size * 0.07f), size, 0, new RlColor(30, 10, 50, (int)(110 * alpha)));
        var o = look.OutlineWidth;
        if (o > 0)
        {
            var outline = Faded(look.Outline, alpha);
            // a thin outline is closed by its four diagonals; thicker ones need all eight directions
            var steps = o < 2.5f ? 4 : 8;
            // Copies of the line are set on a circle of radius o. Four start at 45 degrees, so a
            // width of 2 moves each by about 1.4 pixels on both axes; eight start at 0 degrees and
            // also take in the straight directions. The glyphs go on last, over all of them.
            for (var i = 0; i < steps; i++)
            {
                var a = steps == 4 ? MathF.PI / 4 + i * MathF.PI / 2 : i * MathF.PI / 4;
                Raylib.DrawTextEx(font, line, pos + new Vector2(MathF.Cos(a), MathF.Sin(a)) * o, size, 0, outline);
            }
        }
        Raylib.DrawTextEx(font, line, pos, size, 0, Faded(look.Color, alpha));
    }

    /// <summary>
    /// The size comes out negative when the two do not meet, so callers must test it.
    /// </summary>
    private static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        var x = MathF.Max(a.X, b.X);
        var y = MathF.Max(a.Y, b.Y);
        return new Rectangle(x, y, MathF.Min(a.X + a.Width, b.X + b.Width) - x, MathF.Min(a.Y + a.Height, b.Y + b.Height) - y);
    }

    /// <summary>
    /// The half added before the cast rounds to the nearest step: 255 at 0.5 gives 128.
    /// </summary>
    private static RlColor Faded(RlColor c, float alpha) =>
        alpha >= 1 ? c : new RlColor(c.R, c.G, c.B, (byte)Math.Clamp(c.A * alpha + 0.5f, 0, 255));

    /// <summary>
    /// Holds all that decides how a text is broken. Size is the one asked for, not the fitted one,
    /// so that the lookup works before any measuring.
    /// </summary>
    private readonly record struct LayoutKey(uint FontTexture, string Text, float Width, float Size, float Height);

    private readonly Dictionary<LayoutKey, (List<string> Lines, float Size, float[] Widths)> _layouts = new();

    // the same texts are laid out every frame: measure them once per size and box
    private List<string> CachedLayout(Font font, string text, float width, ref float size, float height, out float[] widths)
    {
        var key = new LayoutKey(font.Texture.Id, text, MathF.Round(width, 1), MathF.Round(size, 2), MathF.Round(height, 1));
        if (!_layouts.TryGetValue(key, out var entry))
        {
            // A text that changes all the time adds an entry for each version, so the whole table
            // is dropped once it passes 4096; what is still shown is measured again at its next
            // draw.
            if (_layouts.Count > 4096) _layouts.Clear();
            var fitted = size;
            var lines = Layout(font, text, width, ref fitted, height);
            var measured = new float[lines.Count];
            // Measured at the fitted size and with spacing 0, as DrawLine draws it; another value
            // in either place would put centred and right-aligned lines off.
            for (var i = 0; i < lines.Count; i++) measured[i] = Raylib.MeasureTextEx(font, lines[i], fitted, 0).X;
            _layouts[key] = entry = (lines, fitted, measured);
        }
        size = entry.Size;
        widths = entry.Widths;
        // The list and widths belong to the cache and are handed out again every frame, so callers
        // must only read them.
        return entry.Lines;
    }

    /// <summary>Breaks at newlines and between words to fit the width; shrinks the size when it still does not fit.</summary>
    private static List<string> Layout(Font font, string text, float width, ref float size, float height)
    {
        // Each try breaks the text afresh at the current size, then shrinks by 12 percent if it
        // does not fit: 40, 35.2, about 31. Smaller words may need fewer lines, so the breaks
        // cannot be kept between tries.
        for (var attempt = 0; attempt < 8; attempt++)
        {
            var lines = new List<string>();
            var fits = true;
            foreach (var paragraph in text.Split('\n'))
            {
                var words = paragraph.Split(' ');
                var current = "";
                foreach (var word in words)
                {
                    var candidate = current.Length == 0 ? word : current + " " + word;
                    // The length test keeps an empty line from being added before a word that is
                    // too wide by itself; such a word gets a line of its own and is left for the
                    // shrinking to solve.
                    if (current.Length > 0 && Raylib.MeasureTextEx(font, candidate, size, 0).X > width)
                    {
                        lines.Add(current);
                        current = word;
                    }
                    else current = candidate;
                }
                lines.Add(current);
            }
            foreach (var l in lines) if (Raylib.MeasureTextEx(font, l, size, 0).X > width * 1.02f) fits = false;
            // Height may run over by a quarter, and only text of several lines is shrunk for it; a
            // single line is judged by width alone.
            if (lines.Count * size * 1.12f > height * 1.25f && lines.Count > 1) fits = false;
            // Below 6 pixels the lines are accepted even if they do not fit, as smaller text could
            // not be read.
            if (fits || size < 6) return lines;
            size *= 0.88f;
        }
        // Reached after eight failed tries, with size at about 36 percent of where it began; only
        // the newlines break the text then.
        return text.Split('\n').ToList();
    }

    private Font? GetFont(string assetPath)
    {
        if (_fonts.TryGetValue(assetPath, out var known)) return known;
        Font? result = null;
        var full = AssetPaths.Resolve(assetPath);
        if (File.Exists(full))
        {
            var font = FontAtlas.Load(full, FontBaseSize, Codepoints());
            if (font.GlyphCount > 0)
            {
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                result = font;
            }
        }
        if (result == null)
        {
            Log.Warning("Font '" + assetPath + "' is missing or unreadable; using the built-in font");
            result = Raylib.GetFontDefault();
        }
        // The fallback is stored too, so a missing font is looked for on disk and warned about
        // only once.
        _fonts[assetPath] = result;
        return result;
    }

    internal static int[] Codepoints()
    {
        var list = new List<int>();
        // The upper ends are exclusive: printable ASCII stops at 126, and the next range at 383. A
        // character outside these lists has no glyph in the atlas, so texts in other scripts need
        // their codepoints added here.
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 384; c++) list.Add(c); // Latin-1 and Latin Extended-A
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122 });
        return list.ToArray();
    }

    /// <summary>
    /// Darkens only the colour channels; alpha stays, so a pressed button does not become more
    /// transparent.
    /// </summary>
    private static Platform.Color Shade(Platform.Color c, float tint) =>
        tint >= 1 ? c : new Platform.Color(c.R * tint, c.G * tint, c.B * tint, c.A);

    public void Dispose()
    {
        // Must run while the window is still open, since textures, fonts and the shader are freed
        // through its graphics context.
        _pictures.Dispose();
        // The built-in font belongs to raylib and may stand under several paths, so it is
        // recognised by its texture and skipped.
        foreach (var f in _fonts.Values)
            if (f is { } font && font.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(font);
        _fonts.Clear();
        if (_flat.Id != 0) Raylib.UnloadShader(_flat);
    }
}
