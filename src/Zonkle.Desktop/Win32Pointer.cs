using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Zonkle.Desktop;

/// <summary>
/// On Windows, the left button's presses and releases as the window receives them: the window's
/// message handler is wrapped, so a click that goes down and up between two frames is still two
/// edges (raylib only keeps the button's state at the end of each frame).
/// </summary>
internal sealed unsafe class Win32Pointer : IDisposable
{
    private const int GwlpWndProc = -4;
    private const uint WmLButtonDown = 0x0201;
    private const uint WmLButtonUp = 0x0202;
    private const uint WmLButtonDblClk = 0x0203;

    // the message handler is a static entry point: it finds its window's edges here
    private static Win32Pointer? _attached;

    private readonly nint _window;
    private readonly nint _previous;
    private readonly List<bool> _edges = new();

    private Win32Pointer(nint window, nint previous)
    {
        _window = window;
        _previous = previous;
    }

    /// <summary>Wraps the window's message handler; null where that cannot be done.</summary>
    public static Win32Pointer? Attach(nint window)
    {
        if (!OperatingSystem.IsWindows() || window == 0 || _attached != null) return null;
        try
        {
            var previous = GetWindowLongPtrW(window, GwlpWndProc);
            if (previous == 0) return null;
            var pointer = new Win32Pointer(window, previous);
            _attached = pointer;
            delegate* unmanaged[Stdcall]<nint, uint, nint, nint, nint> handler = &Handle;
            if (SetWindowLongPtrW(window, GwlpWndProc, (nint)handler) == 0)
            {
                _attached = null;
                return null;
            }
            return pointer;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _attached = null;
            return null;
        }
    }

    /// <summary>Left-button edges since the last call (true = press), oldest first.</summary>
    public void ReadButtons(List<bool> edges)
    {
        edges.AddRange(_edges);
        _edges.Clear();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvStdcall)])]
    private static nint Handle(nint window, uint message, nint wParam, nint lParam)
    {
        var self = _attached;
        if (self == null) return DefWindowProcW(window, message, wParam, lParam);
        // a double click's second press comes as its own message
        if (message is WmLButtonDown or WmLButtonDblClk) self._edges.Add(true);
        else if (message == WmLButtonUp) self._edges.Add(false);
        return CallWindowProcW(self._previous, window, message, wParam, lParam);
    }

    public void Dispose()
    {
        if (_attached != this) return;
        SetWindowLongPtrW(_window, GwlpWndProc, _previous);
        _attached = null;
    }

    [DllImport("user32.dll")] private static extern nint GetWindowLongPtrW(nint window, int index);
    [DllImport("user32.dll")] private static extern nint SetWindowLongPtrW(nint window, int index, nint value);
    [DllImport("user32.dll")] private static extern nint CallWindowProcW(nint previous, nint window, uint message, nint wParam, nint lParam);
    [DllImport("user32.dll")] private static extern nint DefWindowProcW(nint window, uint message, nint wParam, nint lParam);
}
