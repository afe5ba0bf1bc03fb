using System.Runtime.InteropServices;
using Gorsefall.Engine.Graphics;

namespace Gorsefall.Engine.Hosting;

/// <summary>
/// Shows a frame kept in the window's own back buffer by copying only its changed rects to the screen, with Mesa's
/// GLX copy-sub-buffer. The back buffer is never swapped, so it still holds the last frame when the next one starts,
/// and neither a texture to keep the frame in nor a full-window copy is needed. Used only with a software renderer
/// under X11, where every copied pixel costs CPU and a swap has no vertical sync to wait for; elsewhere (hardware GL,
/// Wayland, other systems) <see cref="TryOpen"/> gives null and frames are swapped as usual.
/// The copy takes the back buffer's size on trust: while the window is being resized the buffer can lag the window,
/// and a copy reaching past it is an X protocol error, which by default ends the process. So such errors are caught
/// (<see cref="TakeFailedCopy"/>) and the frame after one is swapped, which makes the buffer take the window's size.
/// Where the server can share memory the rects go through one shared image (<see cref="ShmRectCopy"/>), which costs
/// one round trip to the server a frame instead of one a rect.
/// </summary>
internal sealed unsafe class GlxSubBufferPresenter : IDisposable
{
    const int GlRenderer = 0x1F01;
    const int ShmAttach = 1, ShmPutImage = 3;
    /// <summary>The share of the window the shared image holds: a frame that changed more is copied rect by rect.</summary>
    const int SharedImageShareDivisor = 4;

    readonly nint _display, _drawable;
    readonly delegate* unmanaged<nint, nint, int, int, int, int, void> _copySubBuffer;

    GlxSubBufferPresenter(nint display, nint drawable, delegate* unmanaged<nint, nint, int, int, int, int, void> copy)
    {
        _display = display;
        _drawable = drawable;
        _copySubBuffer = copy;
    }

    /// <summary>A presenter for the window whose GL context is current; null where the platform cannot present parts.</summary>
    public static GlxSubBufferPresenter? TryOpen()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            var currentDisplay = (delegate* unmanaged<nint>)GlLibraries.Export("glXGetCurrentDisplay");
            var currentDrawable = (delegate* unmanaged<nint>)GlLibraries.Export("glXGetCurrentDrawable");
            var procAddress = (delegate* unmanaged<byte*, nint>)GlLibraries.Export("glXGetProcAddressARB");
            var extensions = (delegate* unmanaged<nint, int, byte*>)GlLibraries.Export("glXQueryExtensionsString");
            if (currentDisplay == null || currentDrawable == null || procAddress == null || extensions == null) return null;
            nint display = currentDisplay(), drawable = currentDrawable();
            if (display == 0 || drawable == 0) return null; // an EGL context (Wayland) or none
            var names = Marshal.PtrToStringAnsi((nint)extensions(display, 0)) ?? "";
            if (!names.Split(' ').Contains("GLX_MESA_copy_sub_buffer")) return null;
            var copy = (delegate* unmanaged<nint, nint, int, int, int, int, void>)Proc(procAddress, "glXCopySubBufferMESA");
            var getString = (delegate* unmanaged<int, byte*>)Proc(procAddress, "glGetString");
            if (copy == null || getString == null) return null;
            if (!IsSoftware(Marshal.PtrToStringAnsi((nint)getString(GlRenderer)))) return null;
            CatchCopyErrors(display);
            LastCopyShared = false;
            return Current = new GlxSubBufferPresenter(display, drawable, copy);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Whether a GL renderer's name is one of Mesa's CPU rasterisers.</summary>
    public static bool IsSoftware(string? renderer) =>
        renderer is not null && (renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
                                 || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
                                 || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase));

    ShmRectCopy? _shared;
    long _sharedFor = -1;

    readonly List<PixelRect> _pending = [];
    (int Width, int Height) _pendingSize;
    delegate* unmanaged<void> _flush;

    /// <summary>
    /// A frame is drawn: its changed rects (window pixels, y down) are shown now, or, when <paramref name="now"/> is
    /// false, once the driver has drawn them, before anything draws over them (<see cref="ShowPending"/>): the driver
    /// draws the frame while the next one is made. Rects of frames not yet shown add up.
    /// </summary>
    public void Present(ReadOnlySpan<PixelRect> rects, int windowWidth, int windowHeight, bool now)
    {
        if (_pendingSize != (windowWidth, windowHeight)) _pending.Clear();
        _pendingSize = (windowWidth, windowHeight);
        foreach (var r in rects)
            if (!r.IsEmpty) _pending.Add(r);
        if (now)
        {
            ShowPending();
            return;
        }
        // Starts the drawing without waiting for it.
        if (_flush == null) _flush = (delegate* unmanaged<void>)GlLibraries.Export("glFlush");
        if (_flush != null) _flush();
    }

    /// <summary>Shows what presented frames left to show; called before the back buffer is drawn over.</summary>
    public void ShowPending()
    {
        if (_pending.Count == 0) return;
        Copy(CollectionsMarshal.AsSpan(_pending), _pendingSize.Width, _pendingSize.Height);
        _pending.Clear();
    }

    /// <summary>Forgets what presented frames left to show: the next frame is shown whole.</summary>
    public void DropPending() => _pending.Clear();

    /// <summary>Copies each rect (window pixels, y down) of the back buffer to the screen; the copy waits for the drawing.</summary>
    void Copy(ReadOnlySpan<PixelRect> rects, int windowWidth, int windowHeight)
    {
        LastCopyShared = UseSharedImage && SharedImage(windowWidth, windowHeight)?.Copy(rects, windowHeight) == true;
        if (LastCopyShared) return;
        // The driver's copies go on the window library's connection: what went on the shared one must be shown first.
        Settle();
        foreach (var r in rects)
            if (!r.IsEmpty) _copySubBuffer(_display, _drawable, r.X0, windowHeight - r.Y1, r.Width, r.Height);
    }

    /// <summary>The shared image for a window of this size, made when first needed and again when the size changed.</summary>
    ShmRectCopy? SharedImage(int width, int height)
    {
        long area = (long)width * height;
        if (area == _sharedFor && (_shared != null || --_framesUntilLookAgain > 0)) return _shared;
        _shared?.Dispose();
        _sharedFor = area;
        _shared = ShmRectCopy.TryOpen(_display, width, height, area / SharedImageShareDivisor, out var windowMissing);
        // A window not shown yet (or minimised) is looked for again a little later; a server that cannot share is not.
        _framesUntilLookAgain = windowMissing ? FramesBeforeLookingAgain : int.MaxValue;
        return _shared;
    }

    const int FramesBeforeLookingAgain = 120;
    int _framesUntilLookAgain;

    /// <summary>Returns once the screen shows every frame copied so far: before a swap, or reading the screen.</summary>
    public void Settle() => _shared?.Settle();

    /// <summary>Returns once the screen shows every frame presented so far.</summary>
    public void WaitUntilShown()
    {
        ShowPending();
        Settle();
    }

    /// <summary>The presenter of the open window, if it has one.</summary>
    public static GlxSubBufferPresenter? Current { get; private set; }

    /// <summary>Whether rects go through a shared image where the server allows (the default); off, each is copied by the driver.</summary>
    public static bool UseSharedImage { get; set; } = true;

    /// <summary>Whether the last copy went through the shared image.</summary>
    public static bool LastCopyShared { get; private set; }

    public void Dispose()
    {
        if (Current == this) Current = null;
        _pending.Clear();
        _shared?.Dispose();
        _shared = null;
        _sharedFor = -1;
    }

    static int _failedAttaches;

    /// <summary>Attaches a shared segment to the server; false when it refused (as a server on another machine does).</summary>
    internal static bool Attach(nint display, ShmRectCopy.SegmentInfo* segment)
    {
        Interlocked.Exchange(ref _failedAttaches, 0);
        if (XShmAttach(display, segment) == 0) return false;
        XSync(display, 0);
        return Interlocked.Exchange(ref _failedAttaches, 0) == 0;
    }

    /// <summary>Whether a copy failed since the last call (the screen may show an older frame there).</summary>
    public bool TakeFailedCopy() => Interlocked.Exchange(ref _failedCopies, 0) > 0;

    static int _failedCopies;
    static int _shmOpcode = -1;
    static delegate* unmanaged<nint, XErrorEvent*, int> _previousHandler;

    /// <summary>Puts a handler in front of the process's X error handler that takes the copy's errors (once a process).</summary>
    static void CatchCopyErrors(nint display)
    {
        if (_shmOpcode >= 0) return;
        if (XQueryExtension(display, "MIT-SHM", out var opcode, out _, out _) == 0) opcode = 0; // copies go by plain put-image
        _shmOpcode = opcode;
        _previousHandler = XSetErrorHandler(&OnXError);
    }

    [UnmanagedCallersOnly]
    static int OnXError(nint display, XErrorEvent* e)
    {
        if (_shmOpcode > 0 && e->RequestCode == _shmOpcode && e->MinorCode == ShmAttach)
        {
            Interlocked.Increment(ref _failedAttaches);
            return 0;
        }
        if (_shmOpcode > 0 && e->RequestCode == _shmOpcode && e->MinorCode == ShmPutImage
            || e->RequestCode == XPutImage)
        {
            Interlocked.Increment(ref _failedCopies);
            return 0;
        }
        return _previousHandler != null ? _previousHandler(display, e) : 0;
    }

    const int XPutImage = 72;

    [StructLayout(LayoutKind.Sequential)]
    struct XErrorEvent
    {
        public int Type;
        public nint Display;
        public nuint ResourceId;
        public nuint Serial;
        public byte ErrorCode, RequestCode, MinorCode;
    }

    [DllImport("libXext.so.6")]
    static extern int XShmAttach(nint display, ShmRectCopy.SegmentInfo* segment);

    [DllImport("libX11.so.6")]
    static extern int XSync(nint display, int discard);

    [DllImport("libX11.so.6", CharSet = CharSet.Ansi)]
    static extern int XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);

    [DllImport("libX11.so.6")]
    static extern delegate* unmanaged<nint, XErrorEvent*, int> XSetErrorHandler(delegate* unmanaged<nint, XErrorEvent*, int> handler);

    static nint Proc(delegate* unmanaged<byte*, nint> procAddress, string name)
    {
        var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* p = bytes) return procAddress(p);
    }
}
