/*
 * Paints a figure's artwork into a PNG and pairs it with a function that turns board coordinates
 * into texture coordinates. Render uses one origin, padding and scale for both, so a change to the
 * drawing transform must be matched in Map or the picture slides on the pieces.
 */
using Clipper2Lib;
using SkiaSharp;

namespace Zonkle.Content;

/// <summary>The figure's picture as the main pieces' front-face texture, and the board-to-texture mapping.</summary>
internal sealed class FigureTexture
{
    public required byte[] Png { get; init; }
    public required Func<double, double, (double U, double V)> Map { get; init; }

    public static FigureTexture Render(Art art, Placement place, int size)
    {
        var b = Geo.Bounds(art.Outline);
        double w = b.right - b.left, h = b.bottom - b.top;
        double pad = 0.04 * Math.Max(w, h);
        // Pixels per art unit, with the longer padded side filling size. Art of 100 by 50 at size
        // 1080 has pad 4, so k = 10 and the image is 1080 by 580.
        double k = size / (Math.Max(w, h) + 2 * pad);
        int pw = Math.Max(8, (int)Math.Ceiling((w + 2 * pad) * k)), ph = Math.Max(8, (int)Math.Ceiling((h + 2 * pad) * k));
        double x0 = b.left - pad, y0 = b.top - pad;

        var info = new SKImageInfo(pw, ph, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        var canvas = surface.Canvas;
        canvas.Clear(Dominant(art));
        // Skia applies the later call to points first, so a point lands at (x - x0) * k, as in
        // Map.
        canvas.Scale((float)k);
        canvas.Translate((float)-x0, (float)-y0);

        // Pass one strokes every shape wide so colours bleed past the outline (filtering and the
        // simplified outline sample there); pass two paints the artwork itself on top.
        using var bleed = new SKPaint { IsAntialias = true, Style = SKPaintStyle.StrokeAndFill, StrokeWidth = (float)(14 / k), StrokeJoin = SKStrokeJoin.Round };
        using var fill = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill };
        // All bleeding is done before any fill, so no shape's spill covers a neighbour's artwork.
        // The stroke is 14 pixels wide, about 7 of them outside the edge.
        foreach (var pass in (SKPaint[])[bleed, fill])
            foreach (var s in art.Shapes)
            {
                if (pass == bleed && s.Opacity < 0.5f) continue;
                pass.Color = s.Color.WithAlpha((byte)Math.Clamp(s.Opacity * 255, 0, 255));
                // Save and Restore confine each clip to its own shape.
                canvas.Save();
                if (s.Clip != null) canvas.ClipPath(s.Clip, SKClipOperation.Intersect, true);
                canvas.DrawPath(s.Path, pass);
                canvas.Restore();
            }

        using var image = surface.Snapshot();
        using var bitmap = new SKBitmap(new SKImageInfo(pw, ph, SKColorType.Rgba8888, SKAlphaType.Opaque));
        image.ReadPixels(bitmap.Info, bitmap.GetPixels(), bitmap.RowBytes, 0, 0);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);

        return new FigureTexture
        {
            Png = data.ToArray(),
            Map = (bx, by) =>
            {
                var (ax, ay) = place.ToArt(bx, by);
                return (Math.Clamp((ax - x0) * k / pw, 0, 1), Math.Clamp((ay - y0) * k / ph, 0, 1));
            },
        };
    }

    /// <summary>The colour covering most of the outline, roughly: the largest solid shape's.</summary>
    public static SKColor Dominant(Art art)
    {
        if (art.FlatColor is { } flat) return flat;
        SKColor best = SKColors.Gray;
        // Starting below zero lets even a shape of no area replace the gray, which remains only
        // when no shape is at least half opaque. On a tie the earlier shape wins.
        double bestArea = -1;
        foreach (var s in art.Shapes)
        {
            if (s.Opacity < 0.5f) continue;
            double a = Geo.Area(IconSvg.Flatten(s.Path, 0.2f));
            if (a > bestArea) { bestArea = a; best = s.Color; }
        }
        return best;
    }
}
