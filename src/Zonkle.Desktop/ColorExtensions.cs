/*
 * Converts engine colours with float channels into raylib's byte colours.
 */
using RlColor = Raylib_cs.Color;

namespace Zonkle.Desktop;

/// <summary>Engine colours to raylib bytes.</summary>
internal static class ColorExtensions
{
    /// <summary>
    /// Adding 0.5 before the truncating cast rounds to nearest (0.5 gives 128); clamping stops an
    /// over-bright channel from wrapping.
    /// </summary>
    public static RlColor Rl(this Platform.Color c, float alpha = 1f) => new(
        (byte)Math.Clamp(c.R * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.G * 255f + 0.5f, 0, 255),
        (byte)Math.Clamp(c.B * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.A * alpha * 255f + 0.5f, 0, 255));
}
