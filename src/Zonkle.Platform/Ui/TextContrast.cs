namespace Zonkle.Platform;

/// <summary>
/// Contrast of a drawn text line against what lies behind it, by the WCAG AA rule: 4.5:1 for body
/// text, 3:1 for large text. The game's only font is a black weight, so large starts at the bold
/// threshold (14 pt, about 18.5 px). A solid outline of 2 px or more is the text's edge: the fill is
/// then measured against the outline, which is measured against nothing.
/// </summary>
public static class TextContrast
{
    public const float LargeTextPixels = 18.5f;
    public const float SolidOutlinePixels = 2f;

    /// <summary>The share of a line's box that may fall below its measure (the measure is this percentile).</summary>
    public const double Percentile = 0.10;

    public readonly record struct Rgba(byte R, byte G, byte B, byte A);

    public static double Required(float sizePixels) => sizePixels >= LargeTextPixels ? 3.0 : 4.5;

    public static double Luminance(double r, double g, double b) =>
        0.2126 * Linear(r) + 0.7152 * Linear(g) + 0.0722 * Linear(b);

    private static double Linear(double c)
    {
        c /= 255.0;
        return c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
    }

    public static double Ratio(double a, double b) => (Math.Max(a, b) + 0.05) / (Math.Min(a, b) + 0.05);

    /// <summary>True when the outline alone carries the edge of the letters.</summary>
    public static bool OutlineIsEdge(Rgba? outline, float outlinePixels) =>
        outline is { A: >= 230 } && outlinePixels >= SolidOutlinePixels;

    /// <summary>
    /// The line's contrast: the text colour laid over each pixel of its box (as blending draws it)
    /// against that pixel, taken at <see cref="Percentile"/> so a small icon or edge in the box does not
    /// decide it. <paramref name="rgba"/> is the frame drawn without texts, rows from the top.
    /// </summary>
    public static double Measure(ReadOnlySpan<byte> rgba, int width, int height, int x0, int y0, int x1, int y1,
        Rgba fill, Rgba? outline, float outlinePixels)
    {
        if (OutlineIsEdge(outline, outlinePixels))
        {
            var o = outline!.Value;
            var over = Blend(fill, o.R, o.G, o.B);
            return Ratio(Luminance(over.R, over.G, over.B), Luminance(o.R, o.G, o.B));
        }
        x0 = Math.Clamp(x0, 0, width);
        x1 = Math.Clamp(x1, 0, width);
        y0 = Math.Clamp(y0, 0, height);
        y1 = Math.Clamp(y1, 0, height);
        if (x1 <= x0 || y1 <= y0) return double.NaN;
        var ratios = new List<double>((x1 - x0) * (y1 - y0));
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                var i = (y * width + x) * 4;
                var (r, g, b) = (rgba[i], rgba[i + 1], rgba[i + 2]);
                var text = Blend(fill, r, g, b);
                ratios.Add(Ratio(Luminance(text.R, text.G, text.B), Luminance(r, g, b)));
            }
        ratios.Sort();
        return ratios[(int)Math.Floor(Percentile * (ratios.Count - 1))];
    }

    private static (double R, double G, double B) Blend(Rgba top, double r, double g, double b)
    {
        var a = top.A / 255.0;
        return (top.R * a + r * (1 - a), top.G * a + g * (1 - a), top.B * a + b * (1 - a));
    }
}
