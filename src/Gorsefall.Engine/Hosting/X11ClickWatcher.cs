using System.Runtime.InteropServices;

namespace Gorsefall.Engine.Hosting;

/// <summary>
/// Counts left-button presses and releases as the X server reports them (XInput2 raw events on the root
/// window), so a click whose press and release both arrive between two polls of the window is still
/// seen. The window library keeps only the button's state at poll time, which loses such clicks.
/// Raw events carry no window or position: the caller counts them only while its window has focus
/// and the pointer is over it. Absent X or XInput2 (Wayland, other systems) it stays inert.
/// </summary>
internal sealed unsafe class X11ClickWatcher : IDisposable
{
    const string LibX11 = "libX11.so.6";
    const string LibXi = "libXi.so.6";
    const int GenericEvent = 35;
    const int XI_RawButtonPress = 15;
    const int XI_RawButtonRelease = 16;
    const int XIAllMasterDevices = 1;
    const int LeftButton = 1;

    nint _display;
    int _opcode;

    X11ClickWatcher(nint display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>A watcher on the X display named by DISPLAY; null where there is none or it lacks XInput 2.1.</summary>
    public static X11ClickWatcher? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var display = XOpenDisplay(0);
            if (display == 0) return null;
            int major = 2, minor = 1;
            if (XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) == 0
                || XIQueryVersion(display, ref major, ref minor) != 0 || major < 2 || (major == 2 && minor < 1))
            {
                XCloseDisplay(display);
                return null;
            }
            // Raw events are selected on the root window and, from XInput 2.1, delivered whatever holds a grab.
            var bits = stackalloc byte[4];
            bits[XI_RawButtonPress >> 3] |= (byte)(1 << (XI_RawButtonPress & 7));
            bits[XI_RawButtonRelease >> 3] |= (byte)(1 << (XI_RawButtonRelease & 7));
            var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLen = 4, Mask = bits };
            XISelectEvents(display, XDefaultRootWindow(display), &mask, 1);
            XFlush(display);
            return new X11ClickWatcher(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Left-button presses and releases reported since the last call.</summary>
    public (int Presses, int Releases) Drain()
    {
        if (_display == 0) return (0, 0);
        int presses = 0, releases = 0;
        var ev = stackalloc byte[XEventSize];
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, ev);
            var cookie = (XGenericEventCookie*)ev;
            if (cookie->Type != GenericEvent || cookie->Extension != _opcode) continue;
            if (XGetEventData(_display, cookie) == 0) continue;
            try
            {
                var raw = (XIRawEventHead*)cookie->Data;
                if (raw->Detail != LeftButton) continue;
                if (cookie->EvType == XI_RawButtonPress) presses++;
                else if (cookie->EvType == XI_RawButtonRelease) releases++;
            }
            finally
            {
                XFreeEventData(_display, cookie);
            }
        }
        return (presses, releases);
    }

    public void Dispose()
    {
        if (_display == 0) return;
        XCloseDisplay(_display);
        _display = 0;
    }

    const int XEventSize = 24 * 8; // XEvent is a union padded to 24 longs

    [StructLayout(LayoutKind.Sequential)]
    struct XIEventMask
    {
        public int DeviceId;
        public int MaskLen;
        public byte* Mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XGenericEventCookie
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

    /// <summary>The leading members of XIRawEvent, up to the button number.</summary>
    [StructLayout(LayoutKind.Sequential)]
    struct XIRawEventHead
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

    [DllImport(LibX11)] static extern nint XOpenDisplay(nint name);
    [DllImport(LibX11)] static extern int XCloseDisplay(nint display);
    [DllImport(LibX11)] static extern nint XDefaultRootWindow(nint display);
    [DllImport(LibX11)] static extern int XFlush(nint display);
    [DllImport(LibX11)] static extern int XPending(nint display);
    [DllImport(LibX11)] static extern int XNextEvent(nint display, byte* ev);
    [DllImport(LibX11)] static extern int XGetEventData(nint display, XGenericEventCookie* cookie);
    [DllImport(LibX11)] static extern void XFreeEventData(nint display, XGenericEventCookie* cookie);
    [DllImport(LibX11, CharSet = CharSet.Ansi)]
    static extern int XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(LibXi)] static extern int XIQueryVersion(nint display, ref int major, ref int minor);
    [DllImport(LibXi)] static extern int XISelectEvents(nint display, nint window, XIEventMask* masks, int count);
}
