using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Gorsefall.Tests.Scenes;

/// <summary>Real input for window tests: events the X server takes as coming from the mouse and keyboard.</summary>
internal sealed class XTestInput : IDisposable
{
    private nint _display = XOpenDisplay(0);

    public bool Available => _display != 0;

    /// <summary>Moves the pointer to <paramref name="at"/>, in window pixels.</summary>
    public void MoveTo(Vector2 at)
    {
        var origin = Raylib.GetWindowPosition();
        XTestFakeMotionEvent(_display, -1, (int)(origin.X + at.X), (int)(origin.Y + at.Y), 0);
        XSync(_display, false);
    }

    /// <summary>A left press and release sent together, so both reach the window before its next poll.</summary>
    public void TapLeftButton()
    {
        XTestFakeButtonEvent(_display, 1, true, 0);
        XTestFakeButtonEvent(_display, 1, false, 0);
        XSync(_display, false);
    }

    /// <summary>Presses and releases the key of <paramref name="keysym"/> (an X keysym, e.g. 0xff1b for Escape).</summary>
    public void TapKey(uint keysym)
    {
        var code = XKeysymToKeycode(_display, keysym);
        XTestFakeKeyEvent(_display, code, true, 0);
        XTestFakeKeyEvent(_display, code, false, 0);
        XSync(_display, false);
    }

    public void Dispose()
    {
        if (_display == 0) return;
        XCloseDisplay(_display);
        _display = 0;
    }

    [DllImport("libX11.so.6")] private static extern nint XOpenDisplay(nint name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(nint display);
    [DllImport("libX11.so.6")] private static extern int XSync(nint display, bool discard);
    [DllImport("libX11.so.6")] private static extern byte XKeysymToKeycode(nint display, nuint keysym);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeButtonEvent(nint display, uint button, bool press, nuint delay);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeMotionEvent(nint display, int screen, int x, int y, nuint delay);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeKeyEvent(nint display, uint keycode, bool press, nuint delay);
}
