using System.Numerics;

namespace Zonkle.Desktop;

/// <summary>
/// Lets the world fill the whole window behind the portrait canvas: a camera's projection is made
/// for the canvas, and this carries its clip space on to the window's. Inside the canvas every pixel
/// stays where it was; beside it (a wide full screen) the world goes on, so what flies past the
/// canvas's edge is not cut there.
/// </summary>
internal static class WindowFill
{
    /// <summary>Canvas clip coordinates to window clip coordinates (row vectors: multiply on the right).</summary>
    public static Matrix4x4 CanvasToWindow(int x, int y, int w, int h, int windowWidth, int windowHeight)
    {
        if (w <= 0 || h <= 0 || windowWidth <= 0 || windowHeight <= 0) return Matrix4x4.Identity;
        var sx = w / (float)windowWidth;
        var sy = h / (float)windowHeight;
        var m = Matrix4x4.Identity;
        m.M11 = sx;
        m.M22 = sy;
        // x_window = x_canvas * sx + w_clip * ox, and the same for y (origin bottom-left, as GL's viewport)
        m.M41 = (2f * x + w) / windowWidth - 1;
        m.M42 = (2f * y + h) / windowHeight - 1;
        return m;
    }
}
