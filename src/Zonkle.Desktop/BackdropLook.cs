using System.Numerics;

namespace Zonkle.Desktop;

/// <summary>
/// A backdrop's look as flat-coloured triangles on its front face: the vertical gradient as bands
/// whose corners carry the colours (interpolated with perspective on a flat face, they are exactly
/// the gradient), and the pattern as shapes blended over them. A software rasteriser then shades
/// the window with no texture read, and blends only where the pattern lies.
/// </summary>
internal sealed class BackdropLook
{
    public const int None = 0, Stripes = 1, DotGrid = 2, Rays = 3;

    // the pattern's measures, in heights of the backdrop: as the backdrop program draws them
    private const float StripeFrequency = 14, DotFrequency = 22, DotInner = 0.10f, DotOuter = 0.13f, RayCount = 16;

    // more than this and the window sees the backdrop from too far away for shapes to pay off
    private const int MaxShapes = 6000;

    /// <summary>Gradient bands, drawn without blending: positions in the backdrop's own space, and their colours.</summary>
    public readonly List<Vector3> Bands = new();
    public readonly List<uint> BandColors = new();

    /// <summary>Pattern shapes, drawn blended over the bands.</summary>
    public readonly List<Vector3> Pattern = new();
    public readonly List<uint> PatternColors = new();

    /// <summary>Soft dots: the corners of a square per dot (the dot picture fills it), all in one colour.</summary>
    public readonly List<Vector3> Dots = new();
    public uint DotColor;

    /// <summary>How opaque the dot picture is from its middle (0) to its edge (1).</summary>
    public static float DotAlpha(float r)
    {
        var t = Math.Clamp((r - DotInner / DotOuter) / (1 - DotInner / DotOuter), 0, 1);
        return 1 - t * t * (3 - 2 * t);
    }

    public readonly record struct Look(Vector4 Top, Vector4 Bottom, Vector4 PatternColor, int Kind, float Time, Vector4 Tint,
        Vector3 BoundsMin, Vector3 BoundsMax);

    /// <summary>
    /// Builds the look over the rectangle [<paramref name="min"/>, <paramref name="max"/>] of the
    /// front face (what the window sees of it). False when that would take too many shapes.
    /// </summary>
    public bool Build(in Look look, Vector2 min, Vector2 max)
    {
        Bands.Clear();
        BandColors.Clear();
        Pattern.Clear();
        PatternColors.Clear();
        Dots.Clear();
        var z = look.BoundsMax.Z;
        var height = MathF.Max(look.BoundsMax.Y - look.BoundsMin.Y, 1e-4f);

        // the gradient runs over the backdrop's height and keeps its end colours beyond it
        Span<float> rows = stackalloc float[4];
        var count = 0;
        rows[count++] = min.Y;
        if (look.BoundsMin.Y > min.Y && look.BoundsMin.Y < max.Y) rows[count++] = look.BoundsMin.Y;
        if (look.BoundsMax.Y > min.Y && look.BoundsMax.Y < max.Y) rows[count++] = look.BoundsMax.Y;
        rows[count++] = max.Y;
        for (var i = 0; i + 1 < count; i++)
        {
            float y0 = rows[i], y1 = rows[i + 1];
            uint c0 = GradientAt(look, y0, height), c1 = GradientAt(look, y1, height);
            Quad(Bands, BandColors, new Vector3(min.X, y0, z), new Vector3(max.X, y0, z), new Vector3(max.X, y1, z), new Vector3(min.X, y1, z), c0, c0, c1, c1);
        }

        var alpha = look.PatternColor.W * 0.6f * look.Tint.W;
        if (look.Kind == None || alpha <= 0.002f) return true;
        var rgb = new Vector3(look.PatternColor.X * look.Tint.X, look.PatternColor.Y * look.Tint.Y, look.PatternColor.Z * look.Tint.Z);
        var solid = FlatBatch.Pack(new Vector4(rgb, alpha));
        var clear = FlatBatch.Pack(new Vector4(rgb, 0));
        // the pattern's own coordinates: the backdrop's lower left corner, one unit per height
        var origin = new Vector2(look.BoundsMin.X, look.BoundsMin.Y);
        Vector2 U(Vector2 local) => (local - origin) / height;
        Vector3 L(Vector2 uv) => new(origin.X + uv.X * height, origin.Y + uv.Y * height, z);
        Vector2 u0 = U(min), u1 = U(max);
        switch (look.Kind)
        {
            case Stripes:
            {
                // lit where fract((u + v) * f) >= 0.5: diagonal bands, each a long quad across the view
                var first = (int)MathF.Floor((u0.X + u0.Y) * StripeFrequency) - 1;
                var last = (int)MathF.Ceiling((u1.X + u1.Y) * StripeFrequency) + 1;
                if (last - first > MaxShapes) return false;
                var mid = (u0 + u1) / 2;
                var reach = (u1 - u0).Length() + 1;
                var across = mid.X - mid.Y;
                for (var k = first; k <= last; k++)
                {
                    float a = (k + 0.5f) / StripeFrequency, b = (k + 1f) / StripeFrequency;
                    Vector2 P(float s, float d) => new((s + d) / 2, (s - d) / 2);
                    Quad(Pattern, PatternColors, L(P(a, across - reach)), L(P(b, across - reach)), L(P(b, across + reach)), L(P(a, across + reach)),
                        solid, solid, solid, solid);
                }
                break;
            }
            case DotGrid:
            {
                // a soft dot in the middle of every cell, drawn as a small square of the dot picture
                int x0 = (int)MathF.Floor(u0.X * DotFrequency) - 1, x1 = (int)MathF.Ceiling(u1.X * DotFrequency) + 1;
                int y0 = (int)MathF.Floor(u0.Y * DotFrequency) - 1, y1 = (int)MathF.Ceiling(u1.Y * DotFrequency) + 1;
                if ((long)(x1 - x0) * (y1 - y0) > MaxShapes) return false;
                var r = DotOuter / DotFrequency;
                for (var j = y0; j <= y1; j++)
                for (var i = x0; i <= x1; i++)
                {
                    var c = new Vector2((i + 0.5f) / DotFrequency, (j + 0.5f) / DotFrequency);
                    Dots.Add(L(c + new Vector2(-r, -r)));
                    Dots.Add(L(c + new Vector2(r, -r)));
                    Dots.Add(L(c + new Vector2(r, r)));
                    Dots.Add(L(c + new Vector2(-r, r)));
                }
                DotColor = solid;
                break;
            }
            case Rays:
            {
                // lit where fract(angle / turn * n + time / 100) >= 0.5: wedges from a point above the middle
                var centre = new Vector2(0.5f * (look.BoundsMax.X - look.BoundsMin.X) / height, 0.62f);
                var reach = 2 * MathF.Max(MathF.Max((u0 - centre).Length(), (u1 - centre).Length()),
                    MathF.Max((new Vector2(u0.X, u1.Y) - centre).Length(), (new Vector2(u1.X, u0.Y) - centre).Length()));
                var shift = look.Time * 0.01f;
                for (var k = 0; k < RayCount; k++)
                {
                    var a = (k + 0.5f - shift) / RayCount * MathF.Tau;
                    var b = (k + 1f - shift) / RayCount * MathF.Tau;
                    var pa = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * reach;
                    var pb = centre + new Vector2(MathF.Cos(b), MathF.Sin(b)) * reach;
                    Triangle(Pattern, PatternColors, L(centre), L(pa), L(pb), solid, solid, solid);
                }
                break;
            }
        }
        return true;
    }

    private static uint GradientAt(in Look look, float y, float height)
    {
        var h = Math.Clamp((y - look.BoundsMin.Y) / height, 0, 1);
        var c = Vector4.Lerp(look.Bottom, look.Top, h);
        return FlatBatch.Pack(new Vector4(c.X * look.Tint.X, c.Y * look.Tint.Y, c.Z * look.Tint.Z, c.W * look.Tint.W));
    }

    private static void Triangle(List<Vector3> to, List<uint> colors, Vector3 a, Vector3 b, Vector3 c, uint ca, uint cb, uint cc)
    {
        to.Add(a);
        to.Add(b);
        to.Add(c);
        colors.Add(ca);
        colors.Add(cb);
        colors.Add(cc);
    }

    private static void Quad(List<Vector3> to, List<uint> colors, Vector3 a, Vector3 b, Vector3 c, Vector3 d, uint ca, uint cb, uint cc, uint cd)
    {
        Triangle(to, colors, a, b, c, ca, cb, cc);
        Triangle(to, colors, a, c, d, ca, cc, cd);
    }
}
