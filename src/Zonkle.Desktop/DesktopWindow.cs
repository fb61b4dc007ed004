using System.Numerics;
using Raylib_cs;
using Zonkle.Platform;

namespace Zonkle.Desktop;

/// <summary>
/// Opens the window at a size that fits the screen it opens on (or where the player last left it),
/// switches borderless full screen, and remembers size, place and full screen in window.json.
/// Everything is in framebuffer pixels: raylib's own high-DPI scaling is left off, as it froze its
/// scale at whatever size the window manager first gave, leaving part of the window undrawn.
/// </summary>
internal sealed class DesktopWindow
{
    private const string IconAsset = "icon/zonkle-256.png";

    // a window manager's title bar and borders, which the work area still includes
    private const int FrameAllowance = 40;

    private readonly DesktopOptions _options;
    private readonly string _dataDir;
    private readonly X11Display? _x11;
    private WindowState? _windowed;
    private bool _fullscreen;

    public DesktopWindow(DesktopOptions options, string dataDir, X11Display? x11)
    {
        _options = options;
        _dataDir = dataDir;
        _x11 = x11;
    }

    /// <summary>Opens the window hidden, sizes and places it, then shows it; false when no window opened.</summary>
    public bool Open()
    {
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow;
        if (!_options.NoMultisampling) flags |= ConfigFlags.Msaa4xHint; // costs about 3x on software GL
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(_options.Width, _options.Height, "Zonkle");
        if (!Raylib.IsWindowReady()) return false;
        Raylib.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        SetIcon();

        var (wx, wy, ww, wh) = WorkArea();
        var remembered = _options.SizeGiven ? null : WindowPlacement.Load(_dataDir);
        WindowState state;
        if (_options.SizeGiven) state = new WindowState(_options.Width, _options.Height, null, null, false);
        else if (remembered != null) state = WindowPlacement.Fit(remembered, wx, wy, ww, wh);
        else
        {
            var scale = Scale();
            var (w, h) = WindowPlacement.DefaultSize(ww - FrameAllowance / 4, wh - (int)(FrameAllowance * Math.Min(scale, 2)), scale);
            state = new WindowState(w, h, null, null, false);
            Log.Info(FormattableString.Invariant($"Window {w}x{h} for a work area of {ww}x{wh} at scale {scale:0.##}"));
        }
        Raylib.SetWindowSize(state.Width, state.Height);
        var x = state.X ?? wx + (ww - state.Width) / 2;
        var y = state.Y ?? wy + Math.Max(0, (wh - state.Height - FrameAllowance) / 2 + FrameAllowance / 2);
        Raylib.SetWindowPosition(x, y);
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        _windowed = state with { X = x, Y = y, Fullscreen = false };
        if (state.Fullscreen && !_options.SizeGiven) ToggleFullscreen();
        return true;
    }

    private void SetIcon()
    {
        var path = AssetPaths.Resolve(IconAsset);
        if (!File.Exists(path))
        {
            Log.Warning("The window icon " + path + " is missing");
            return;
        }
        var image = Raylib.LoadImage(path);
        if (image.Width == 0) return;
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    /// <summary>The work area of the monitor the window is on: the desktop's (X11) cut to the monitor.</summary>
    private (int X, int Y, int W, int H) WorkArea()
    {
        var monitor = Raylib.GetCurrentMonitor();
        var mp = Raylib.GetMonitorPosition(monitor);
        int mx = (int)mp.X, my = (int)mp.Y, mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        if (mw <= 0 || mh <= 0) return (0, 0, 1280, 1024);
        if (_x11?.WorkArea() is { } work)
        {
            var x0 = Math.Max(mx, work.X);
            var y0 = Math.Max(my, work.Y);
            var x1 = Math.Min(mx + mw, work.X + work.W);
            var y1 = Math.Min(my + mh, work.Y + work.H);
            if (x1 - x0 >= WindowPlacement.MinWidth && y1 - y0 >= WindowPlacement.MinHeight) return (x0, y0, x1 - x0, y1 - y0);
        }
        // no work area to ask for: leave room for a task bar
        return (mx, my, mw, mh - mh / 16);
    }

    private float Scale()
    {
        var monitor = Raylib.GetWindowScaleDPI();
        return WindowPlacement.DesktopScale(Environment.GetEnvironmentVariable("GDK_SCALE"), _x11?.Resources(), monitor.X);
    }

    public bool IsFullscreen => _fullscreen;

    /// <summary>Borderless full screen on the current monitor, and back to the window it was.</summary>
    public void ToggleFullscreen()
    {
        if (!_fullscreen) _windowed = Current();
        Raylib.ToggleBorderlessWindowed();
        _fullscreen = !_fullscreen;
        if (!_fullscreen && _windowed is { } w)
        {
            Raylib.SetWindowSize(w.Width, w.Height);
            if (w.X is { } x && w.Y is { } y) Raylib.SetWindowPosition(x, y);
        }
        Log.Info(_fullscreen ? "Full screen" : "Windowed");
    }

    /// <summary>Keeps the windowed size and place current (the player may move or resize it at any time).</summary>
    public void Track()
    {
        if (_fullscreen || Raylib.IsWindowMinimized()) return;
        _windowed = Current();
    }

    private static WindowState Current()
    {
        var p = Raylib.GetWindowPosition();
        return new WindowState(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), (int)p.X, (int)p.Y, false);
    }

    /// <summary>Writes what the next start opens at (not for runs given a size, and not for a read-only copy).</summary>
    public void Remember(bool readOnly)
    {
        if (_options.SizeGiven || readOnly || _windowed is not { } w) return;
        WindowPlacement.Save(_dataDir, w with { Fullscreen = _fullscreen });
    }

    /// <summary>The pointer in window pixels, or null when it is not over the window.</summary>
    public static Vector2? Inside(Vector2 screenPoint)
    {
        var p = Raylib.GetWindowPosition();
        var local = screenPoint - p;
        return local.X >= 0 && local.Y >= 0 && local.X < Raylib.GetScreenWidth() && local.Y < Raylib.GetScreenHeight() ? local : null;
    }
}
