using System.Runtime.InteropServices;

namespace Gorsefall.Engine.Hosting;

/// <summary>
/// Finds this process's shown window on an X display: the window library keeps its X window to itself and the GL
/// drawable can be a GLX one over it, which plain X requests do not take. The window is the one viewable window of
/// the given size that names this process as its owner (_NET_WM_PID), at the top level or under a window manager's frame.
/// </summary>
internal static unsafe class X11OwnWindow
{
    const string LibX11 = "libX11.so.6";
    const int Cardinal = 6, IsViewable = 2, InputOutput = 1, Success = 0;
    const int MaxDepth = 3;

    /// <summary>The window, or 0 when none or more than one matches.</summary>
    public static nint Find(nint display, int width, int height)
    {
        var pidAtom = XInternAtom(display, "_NET_WM_PID", 1);
        if (pidAtom == 0) return 0;
        nint found = 0;
        int matches = 0;
        Walk(display, XDefaultRootWindow(display), pidAtom, (nuint)Environment.ProcessId, width, height, 0, ref found, ref matches);
        return matches == 1 ? found : 0;
    }

    static void Walk(nint display, nint window, nint pidAtom, nuint pid, int width, int height, int depth, ref nint found, ref int matches)
    {
        if (depth > 0 && OwnedBy(display, window, pidAtom, pid) && Shown(display, window, width, height))
        {
            found = window;
            matches++;
            return;
        }
        if (depth == MaxDepth) return;
        if (XQueryTree(display, window, out _, out _, out var children, out var count) == 0) return;
        try
        {
            for (uint i = 0; i < count; i++) Walk(display, children[i], pidAtom, pid, width, height, depth + 1, ref found, ref matches);
        }
        finally
        {
            if (children != null) XFree(children);
        }
    }

    static bool OwnedBy(nint display, nint window, nint pidAtom, nuint pid)
    {
        if (XGetWindowProperty(display, window, pidAtom, 0, 1, 0, Cardinal, out _, out var format, out var items, out _, out var value) != Success)
            return false;
        try
        {
            // Format 32 items come as C longs.
            return value != null && format == 32 && items == 1 && *(nuint*)value == pid;
        }
        finally
        {
            if (value != null) XFree(value);
        }
    }

    static bool Shown(nint display, nint window, int width, int height)
    {
        var attributes = stackalloc byte[256];
        if (XGetWindowAttributes(display, window, attributes) == 0) return false;
        // x, y, width, height, border, depth, visual, root, class ... map state (x86-64 layout).
        return *(int*)(attributes + 8) == width && *(int*)(attributes + 12) == height
            && *(int*)(attributes + 40) == InputOutput && *(int*)(attributes + 92) == IsViewable;
    }

    [DllImport(LibX11)] static extern nint XDefaultRootWindow(nint display);
    [DllImport(LibX11, CharSet = CharSet.Ansi)] static extern nint XInternAtom(nint display, string name, int onlyIfExists);
    [DllImport(LibX11)] static extern int XQueryTree(nint display, nint window, out nint root, out nint parent, out nint* children, out uint count);
    [DllImport(LibX11)]
    static extern int XGetWindowProperty(nint display, nint window, nint property, nint offset, nint length, int delete, nint type,
        out nint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out byte* value);
    [DllImport(LibX11)] static extern int XGetWindowAttributes(nint display, nint window, byte* attributes);
    [DllImport(LibX11)] static extern int XFree(void* data);
}
