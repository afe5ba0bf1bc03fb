using System.Runtime.InteropServices;
using Gorsefall.Engine.Graphics;

namespace Gorsefall.Engine.Hosting;

/// <summary>
/// Shows rects of the window's back buffer through memory shared with the X server: each rect is read into the
/// memory and put to the window, with no round trip to the server. Mesa's copy-sub-buffer waits for the server once a
/// rect, and on a software renderer under X those waits, not the pixels, were most of a frame's copy.
/// The puts go on a connection of their own, whose events (the server's word that it has read a frame's pixels) no
/// one else takes. Frames are written one after another around the memory, so the server reads one frame's puts while
/// the next is made, and a frame waits only if the server has not yet read what it would write over
/// (<see cref="Settle"/> waits for all). Only for a true-colour window of 32-bit pixels in the host's byte order; <see cref="TryOpen"/>
/// gives null elsewhere (another visual, no MIT-SHM, a server that cannot attach the memory, as a remote one).
/// </summary>
internal sealed unsafe class ShmRectCopy : IDisposable
{
    const string LibX11 = "libX11.so.6", LibXext = "libXext.so.6";
    const int ZPixmap = 2, TrueColor = 4, LsbFirst = 0;
    const int IpcPrivate = 0, IpcCreat = 0x200, IpcRmid = 0;
    // GL: read the colour in the X server's byte order, rows top first where the driver can.
    const int GlBgra = 0x80E1, GlUnsignedByte = 0x1401, GlPackInvertMesa = 0x8758, GlNoError = 0;

    const int ShmCompletion = 0;

    readonly nint _display, _drawable, _gc;
    readonly XImageHead* _image;
    readonly SegmentInfo* _segment;
    readonly long _capacity;
    readonly int _completionEvent;
    // Frames are written one after another around the memory; those the server may still be reading, oldest first.
    readonly Queue<(long Start, long End)> _inFlight = new();
    long _head;
    readonly delegate* unmanaged<int, int, int, int, int, int, void*, void> _readPixels;
    readonly delegate* unmanaged<int, int, void> _pixelStore;
    readonly delegate* unmanaged<int> _getError;
    bool _rowsTopFirst = true, _disposed;

    ShmRectCopy(nint display, nint drawable, nint gc, XImageHead* image, SegmentInfo* segment, long capacity, int completionEvent,
        delegate* unmanaged<int, int, int, int, int, int, void*, void> readPixels, delegate* unmanaged<int, int, void> pixelStore,
        delegate* unmanaged<int> getError)
    {
        _display = display;
        _drawable = drawable;
        _gc = gc;
        _image = image;
        _segment = segment;
        _capacity = capacity;
        _completionEvent = completionEvent;
        _readPixels = readPixels;
        _pixelStore = pixelStore;
        _getError = getError;
    }

    /// <summary>
    /// Memory for frames of up to <paramref name="pixels"/> changed pixels, for this process's window of the given size
    /// on the GL context's display; null where the window or server cannot take it. Its pages are touched only as far
    /// as frames fill it.
    /// </summary>
    public static ShmRectCopy? TryOpen(nint glDisplay, int width, int height, long pixels, out bool windowMissing)
    {
        windowMissing = false;
        if (pixels <= 0) return null;
        nint display = 0;
        try
        {
            // Looked for first on the window library's connection, so a window not (yet) shown costs no new connection.
            // Window ids are the server's, so the one found there serves the new connection too.
            var drawable = X11OwnWindow.Find(glDisplay, width, height);
            windowMissing = drawable == 0;
            if (windowMissing) return null;
            display = XOpenDisplay(XDisplayString(glDisplay));
            if (display == 0) return null;
            var copy = Open(display, drawable, pixels);
            if (copy != null) display = 0; // it is the copy's now
            return copy;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        finally
        {
            if (display != 0) XCloseDisplay(display);
        }
    }

    static ShmRectCopy? Open(nint display, nint drawable, long pixels)
    {
        var readPixels = (delegate* unmanaged<int, int, int, int, int, int, void*, void>)GlLibraries.Export("glReadPixels");
        var pixelStore = (delegate* unmanaged<int, int, void>)GlLibraries.Export("glPixelStorei");
        var getError = (delegate* unmanaged<int>)GlLibraries.Export("glGetError");
        if (readPixels == null || pixelStore == null || getError == null) return null;
        if (XShmQueryExtension(display) == 0) return null;
        int completionEvent = XShmGetEventBase(display) + ShmCompletion;
        var attributes = stackalloc byte[WindowAttributesSize];
        if (XGetWindowAttributes(display, drawable, attributes) == 0) return null;
        int depth = *(int*)(attributes + 20);
        var visual = *(VisualHead**)(attributes + 24);
        if (visual == null || visual->Class != TrueColor || depth is not (24 or 32)
            || visual->RedMask != 0xFF0000 || visual->GreenMask != 0xFF00 || visual->BlueMask != 0xFF) return null;
        return Create(display, drawable, (nint)visual, depth, pixels * 4, completionEvent, readPixels, pixelStore, getError);
    }

    static ShmRectCopy? Create(nint display, nint drawable, nint visual, int depth, long bytes, int completionEvent,
        delegate* unmanaged<int, int, int, int, int, int, void*, void> readPixels, delegate* unmanaged<int, int, void> pixelStore,
        delegate* unmanaged<int> getError)
    {
        var segment = (SegmentInfo*)NativeMemory.AllocZeroed((nuint)sizeof(SegmentInfo));
        segment->ShmId = -1;
        var image = XShmCreateImage(display, visual, (uint)depth, ZPixmap, null, segment, 1, 1);
        if (image == null || image->BitsPerPixel != 32 || image->ByteOrder != LsbFirst)
        {
            if (image != null) XFree(image);
            NativeMemory.Free(segment);
            return null;
        }
        // Private to this user; marked for removal once both sides have it, so it goes with the process whatever happens.
        segment->ShmId = shmget(IpcPrivate, (nuint)bytes, IpcCreat | 0x180);
        var address = segment->ShmId < 0 ? (byte*)-1 : shmat(segment->ShmId, null, 0);
        if (address == (byte*)-1)
        {
            if (segment->ShmId >= 0) shmctl(segment->ShmId, IpcRmid, null);
            XFree(image);
            NativeMemory.Free(segment);
            return null;
        }
        segment->Address = address;
        segment->ReadOnly = 0;
        image->Data = address;
        image->ObData = (nint)segment;
        bool attached = GlxSubBufferPresenter.Attach(display, segment);
        shmctl(segment->ShmId, IpcRmid, null);
        if (!attached)
        {
            shmdt(address);
            XFree(image);
            NativeMemory.Free(segment);
            return null;
        }
        var gc = XCreateGC(display, drawable, 0, 0);
        return new ShmRectCopy(display, drawable, gc, image, segment, bytes, completionEvent, readPixels, pixelStore, getError);
    }

    /// <summary>
    /// Shows <paramref name="rects"/> (window pixels, y down) of the back buffer; false, having shown nothing, when they
    /// do not fit. The read waits for the drawing; the server shows the rects soon after the return.
    /// </summary>
    public bool Copy(ReadOnlySpan<PixelRect> rects, int windowHeight)
    {
        if (_disposed) return false;
        long needed = 0;
        foreach (var r in rects) needed += r.Area;
        if (needed * 4 > _capacity) return false;
        long start = _head + needed * 4 <= _capacity ? _head : 0;
        long end = start + needed * 4;
        WaitForRoom(start, end);
        _head = end;
        var data = _segment->Address + start;
        if (_rowsTopFirst)
        {
            while (_getError() != GlNoError) { } // what earlier calls left is not this one's
            _pixelStore(GlPackInvertMesa, 1);
            // A driver without the inverted read says so once; rows are then turned over here.
            if (_getError() != GlNoError) _rowsTopFirst = false;
        }
        long offset = 0;
        foreach (var r in rects)
        {
            if (r.IsEmpty) continue;
            var at = data + offset;
            _readPixels(r.X0, windowHeight - r.Y1, r.Width, r.Height, GlBgra, GlUnsignedByte, at);
            if (!_rowsTopFirst) TurnRowsOver(at, r.Width * 4, r.Height);
            offset += r.Area * 4;
        }
        if (_rowsTopFirst) _pixelStore(GlPackInvertMesa, 0);
        int last = rects.Length - 1;
        while (last >= 0 && rects[last].IsEmpty) last--;
        if (last < 0) return true;
        offset = 0;
        for (int i = 0; i <= last; i++)
        {
            var r = rects[i];
            if (r.IsEmpty) continue;
            _image->Width = r.Width;
            _image->Height = r.Height;
            _image->BytesPerLine = r.Width * 4;
            _image->Data = data + offset;
            // Puts are done in order: the server's word on the last is its word on the frame.
            XShmPutImage(_display, _drawable, _gc, _image, 0, 0, r.X0, r.Y0, (uint)r.Width, (uint)r.Height, i == last ? 1 : 0);
            offset += r.Area * 4;
        }
        _image->Data = _segment->Address;
        _inFlight.Enqueue((start, end));
        XFlush(_display);
        return true;
    }

    /// <summary>Returns once the server has shown every rect put so far (before anything else draws to the window).</summary>
    public void Settle()
    {
        if (_disposed || _inFlight.Count == 0) return;
        XSync(_display, 0);
        TakeCompletions();
        // Every put has been done by now, whatever became of its word.
        _inFlight.Clear();
    }

    /// <summary>Waits until the server has read every frame written where this one goes.</summary>
    void WaitForRoom(long start, long end)
    {
        TakeCompletions();
        foreach (var (s, e) in _inFlight)
            if (s < end && start < e)
            {
                Settle();
                return;
            }
    }

    /// <summary>Takes the server's words already on the connection, without waiting for more.</summary>
    void TakeCompletions()
    {
        var ev = stackalloc byte[XEventSize];
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, ev);
            if (*(int*)ev == _completionEvent && _inFlight.Count > 0) _inFlight.Dequeue();
        }
    }

    static void TurnRowsOver(byte* pixels, int stride, int rows)
    {
        var swap = stackalloc byte[Math.Min(stride, 16384)];
        for (int top = 0, bottom = rows - 1; top < bottom; top++, bottom--)
        {
            byte* a = pixels + (long)top * stride, b = pixels + (long)bottom * stride;
            for (int done = 0; done < stride; done += 16384)
            {
                int n = Math.Min(16384, stride - done);
                new Span<byte>(a + done, n).CopyTo(new Span<byte>(swap, n));
                new Span<byte>(b + done, n).CopyTo(new Span<byte>(a + done, n));
                new Span<byte>(swap, n).CopyTo(new Span<byte>(b + done, n));
            }
        }
    }

    /// <summary>Lets the server and this process go of the image (while the display is still open).</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        XShmDetach(_display, _segment);
        XFreeGC(_display, _gc);
        XSync(_display, 0);
        shmdt(_segment->Address);
        _image->Data = null;
        _image->ObData = 0;
        XFree(_image);
        NativeMemory.Free(_segment);
        XCloseDisplay(_display);
    }

    const int WindowAttributesSize = 256, XEventSize = 192;

    /// <summary>The segment as the X extension library keeps it.</summary>
    [StructLayout(LayoutKind.Sequential)]
    internal struct SegmentInfo
    {
        public nuint Segment;
        public int ShmId;
        public byte* Address;
        public int ReadOnly;
    }

    /// <summary>Visual up to its colour masks.</summary>
    [StructLayout(LayoutKind.Sequential)]
    struct VisualHead
    {
        public nint ExtData;
        public nuint VisualId;
        public int Class;
        public nuint RedMask, GreenMask, BlueMask;
    }

    /// <summary>XImage up to its object data (the rest is the library's own).</summary>
    [StructLayout(LayoutKind.Sequential)]
    struct XImageHead
    {
        public int Width, Height, XOffset, Format;
        public byte* Data;
        public int ByteOrder, BitmapUnit, BitmapBitOrder, BitmapPad, Depth, BytesPerLine, BitsPerPixel;
        public nuint RedMask, GreenMask, BlueMask;
        public nint ObData;
    }

    [DllImport(LibXext)] static extern int XShmQueryExtension(nint display);
    [DllImport(LibXext)] static extern int XShmGetEventBase(nint display);
    [DllImport(LibX11)] static extern nint XDisplayString(nint display);
    [DllImport(LibX11)] static extern nint XOpenDisplay(nint name);
    [DllImport(LibX11)] static extern int XCloseDisplay(nint display);
    [DllImport(LibX11)] static extern int XFlush(nint display);
    [DllImport(LibX11)] static extern int XPending(nint display);
    [DllImport(LibX11)] static extern int XNextEvent(nint display, byte* ev);
    [DllImport(LibXext)] static extern XImageHead* XShmCreateImage(nint display, nint visual, uint depth, int format, byte* data, SegmentInfo* segment, uint width, uint height);
    [DllImport(LibXext)] static extern int XShmDetach(nint display, SegmentInfo* segment);
    [DllImport(LibXext)] static extern int XShmPutImage(nint display, nint drawable, nint gc, XImageHead* image, int srcX, int srcY, int dstX, int dstY, uint width, uint height, int sendEvent);
    [DllImport(LibX11)] static extern int XGetWindowAttributes(nint display, nint window, byte* attributes);
    [DllImport(LibX11)] static extern nint XCreateGC(nint display, nint drawable, nuint mask, nint values);
    [DllImport(LibX11)] static extern int XFreeGC(nint display, nint gc);
    [DllImport(LibX11)] static extern int XSync(nint display, int discard);
    [DllImport(LibX11)] static extern int XFree(void* data);
    [DllImport("libc", SetLastError = true)] static extern int shmget(int key, nuint size, int flags);
    [DllImport("libc", SetLastError = true)] static extern byte* shmat(int id, void* address, int flags);
    [DllImport("libc")] static extern int shmdt(void* address);
    [DllImport("libc")] static extern int shmctl(int id, int command, void* buffer);
}
