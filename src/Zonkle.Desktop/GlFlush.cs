using System.Runtime.InteropServices;
using Zonkle.Platform;

namespace Zonkle.Desktop;

/// <summary>
/// Hands the GL commands given so far to the driver without waiting for them. A software
/// rasteriser shades nothing until it is flushed, which otherwise happens only when the frame is
/// shown: flushed mid-frame it shades the pieces on its worker threads while the main thread
/// prepares seams, shadows and the interface, instead of after it.
/// </summary>
internal static unsafe class GlFlush
{
    private static delegate* unmanaged<void> _flush;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> _blit;
    private static bool _looked;

    public static void Now()
    {
        if (!_looked) Find();
        if (_flush == null) return;
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        _flush();
    }

    private static void Find()
    {
        _looked = true;
        string[] libraries = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in libraries)
        {
            if (!NativeLibrary.TryLoad(name, out var library)) continue;
            if (NativeLibrary.TryGetExport(library, "glBlitFramebuffer", out var blit))
                _blit = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)blit;
            if (NativeLibrary.TryGetExport(library, "glFlush", out var address))
            {
                _flush = (delegate* unmanaged<void>)address;
                return;
            }
        }
        Log.Info("No GL library to flush early; the frame is shaded when it is shown");
    }

    /// <summary>Copies the colour of the bound read framebuffer to the bound draw one (resolving samples); false without the call.</summary>
    public static bool Blit(int width, int height)
    {
        if (!_looked) Find();
        if (_blit == null) return false;
        const uint colorBit = 0x4000, nearest = 0x2600;
        _blit(0, 0, width, height, 0, 0, width, height, colorBit, nearest);
        return true;
    }
}
