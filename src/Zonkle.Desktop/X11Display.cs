using System.Runtime.InteropServices;
using System.Text;

namespace Zonkle.Desktop;

/// <summary>
/// A connection of our own to the X server, beside the one raylib opens: it proves the display can be
/// opened before raylib tries (raylib crashes when it cannot), reads the work area and Xft.dpi, and
/// reads pointer presses and releases as the server sends them (XInput 2 raw events), so a click that
/// goes down and up between two frames is still two edges.
/// </summary>
internal sealed unsafe class X11Display : IDisposable
{
    private const string LibX11 = "libX11.so.6";
    private const string LibXi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int XIAllMasterDevices = 1;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;

    private nint _display;
    private readonly int _xiOpcode = -1;

    /// <summary>True when the server sends us the left button's presses and releases (XInput 2.1 or later).</summary>
    public bool ReadsRawButtons => _xiOpcode >= 0;

    private X11Display(nint display)
    {
        _display = display;
        try
        {
            _xiOpcode = SelectRawButtons();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _xiOpcode = -1;
        }
    }

    /// <summary>Opens the display named by DISPLAY; on failure null and one line for the player.</summary>
    public static X11Display? Open(string name, out string? problem)
    {
        problem = null;
        nint display;
        try
        {
            display = XOpenDisplay(name);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = "zonkle: the X11 library (libX11.so.6) is missing; install libx11-6";
            return null;
        }
        if (display == 0)
        {
            problem = "zonkle: cannot open the X display '" + name + "' (no X server answers there; is DISPLAY right?)";
            return null;
        }
        if (!XQueryExtension(display, "GLX", out _, out _, out _))
        {
            XCloseDisplay(display);
            problem = "zonkle: the X display '" + name + "' has no OpenGL (GLX); the game needs an OpenGL 3.3 driver (Mesa: libgl1-mesa-dri, libglx-mesa0)";
            return null;
        }
        return new X11Display(display);
    }

    private int SelectRawButtons()
    {
        if (!XQueryExtension(_display, "XInputExtension", out var opcode, out _, out _)) return -1;
        int major = 2, minor = 1; // 2.1: raw events reach the root window even while a button grab is held
        if (XIQueryVersion(_display, ref major, ref minor) != 0 || major < 2 || (major == 2 && minor < 1)) return -1;
        var bits = stackalloc byte[3];
        bits[0] = bits[1] = bits[2] = 0;
        bits[XIRawButtonPress >> 3] |= (byte)(1 << (XIRawButtonPress & 7));
        bits[XIRawButtonRelease >> 3] |= (byte)(1 << (XIRawButtonRelease & 7));
        var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLen = 3, Mask = bits };
        if (XISelectEvents(_display, XDefaultRootWindow(_display), &mask, 1) != 0) return -1;
        XFlush(_display);
        return opcode;
    }

    /// <summary>Left-button edges the server sent since the last call (true = press), oldest first.</summary>
    public void ReadButtons(List<bool> edges)
    {
        if (_display == 0 || _xiOpcode < 0) return;
        var ev = stackalloc byte[192]; // sizeof(XEvent)
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, ev);
            var cookie = (XGenericEventCookie*)ev;
            if (cookie->Type != GenericEvent || cookie->Extension != _xiOpcode) continue;
            if (!XGetEventData(_display, cookie)) continue;
            try
            {
                if (cookie->EvType is XIRawButtonPress or XIRawButtonRelease)
                {
                    var raw = (XIRawEventHead*)cookie->Data;
                    if (raw->Detail == 1) edges.Add(cookie->EvType == XIRawButtonPress);
                }
            }
            finally
            {
                XFreeEventData(_display, cookie);
            }
        }
    }

    /// <summary>The desktop's work area (the root's _NET_WORKAREA for the first desktop), or null.</summary>
    public (int X, int Y, int W, int H)? WorkArea()
    {
        var atom = XInternAtom(_display, "_NET_WORKAREA", true);
        if (atom == 0) return null;
        if (XGetWindowProperty(_display, XDefaultRootWindow(_display), atom, 0, 4, false, 6 /* XA_CARDINAL */,
                out _, out var format, out var count, out _, out var data) != 0 || data == 0) return null;
        try
        {
            if (format != 32 || count < 4) return null;
            var v = (nint*)data; // 32-bit properties come back as longs
            return ((int)v[0], (int)v[1], (int)v[2], (int)v[3]);
        }
        finally
        {
            XFree(data);
        }
    }

    /// <summary>Where the pointer is now, on the whole screen, or null.</summary>
    public (int X, int Y)? Pointer()
    {
        if (_display == 0) return null;
        return XQueryPointer(_display, XDefaultRootWindow(_display), out _, out _, out var x, out var y, out _, out _, out _)
            ? (x, y) : null;
    }

    /// <summary>The X resource database text (where Xft.dpi lives), or null.</summary>
    public string? Resources()
    {
        var p = XResourceManagerString(_display);
        return p == 0 ? null : Marshal.PtrToStringUTF8(p);
    }

    public void Dispose()
    {
        if (_display == 0) return;
        XCloseDisplay(_display);
        _display = 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLen;
        public byte* Mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
        public uint Cookie;
        public void* Data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEventHead
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
    }

    [DllImport(LibX11, CharSet = CharSet.Ansi)] private static extern nint XOpenDisplay(string name);
    [DllImport(LibX11)] private static extern int XCloseDisplay(nint display);
    [DllImport(LibX11)] private static extern nint XDefaultRootWindow(nint display);
    [DllImport(LibX11)] private static extern int XFlush(nint display);
    [DllImport(LibX11)] private static extern int XPending(nint display);
    [DllImport(LibX11)] private static extern int XNextEvent(nint display, void* ev);
    [DllImport(LibX11)] private static extern int XFree(nint data);
    [DllImport(LibX11)] private static extern nint XResourceManagerString(nint display);
    [DllImport(LibX11)] [return: MarshalAs(UnmanagedType.Bool)] private static extern bool XGetEventData(nint display, XGenericEventCookie* cookie);
    [DllImport(LibX11)] private static extern void XFreeEventData(nint display, XGenericEventCookie* cookie);
    [DllImport(LibX11, CharSet = CharSet.Ansi)]
    private static extern nint XInternAtom(nint display, string name, [MarshalAs(UnmanagedType.Bool)] bool onlyIfExists);
    [DllImport(LibX11, CharSet = CharSet.Ansi)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(LibX11)]
    private static extern int XGetWindowProperty(nint display, nint window, nint property, nint offset, nint length,
        [MarshalAs(UnmanagedType.Bool)] bool delete, nint reqType, out nint actualType, out int actualFormat,
        out nuint itemCount, out nuint bytesAfter, out nint data);
    [DllImport(LibX11)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool XQueryPointer(nint display, nint window, out nint root, out nint child, out int rootX, out int rootY,
        out int winX, out int winY, out uint mask);
    [DllImport(LibXi)] private static extern int XIQueryVersion(nint display, ref int major, ref int minor);
    [DllImport(LibXi)] private static extern int XISelectEvents(nint display, nint window, XIEventMask* masks, int count);
}
