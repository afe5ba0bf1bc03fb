using System.Runtime.InteropServices;
using Gorsefall.Engine.Graphics;

namespace Gorsefall.Engine.Hosting;

/// <summary>
/// Shows a frame kept in the window's own back buffer by copying only its changed rects to the screen, with Mesa's
/// GLX copy-sub-buffer. The back buffer is never swapped, so it still holds the last frame when the next one starts,
/// and neither a texture to keep the frame in nor a full-window copy is needed. Used only with a software renderer
/// under X11, where every copied pixel costs CPU and a swap has no vertical sync to wait for; elsewhere (hardware GL,
/// Wayland, other systems) <see cref="TryOpen"/> gives null and frames are swapped as usual.
/// </summary>
internal sealed unsafe class GlxSubBufferPresenter
{
    const int GlRenderer = 0x1F01;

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
            var glx = GlxLibrary();
            if (glx == 0) return null;
            var currentDisplay = (delegate* unmanaged<nint>)Export(glx, "glXGetCurrentDisplay");
            var currentDrawable = (delegate* unmanaged<nint>)Export(glx, "glXGetCurrentDrawable");
            var procAddress = (delegate* unmanaged<byte*, nint>)Export(glx, "glXGetProcAddressARB");
            var extensions = (delegate* unmanaged<nint, int, byte*>)Export(glx, "glXQueryExtensionsString");
            if (currentDisplay == null || currentDrawable == null || procAddress == null || extensions == null) return null;
            nint display = currentDisplay(), drawable = currentDrawable();
            if (display == 0 || drawable == 0) return null; // an EGL context (Wayland) or none
            var names = Marshal.PtrToStringAnsi((nint)extensions(display, 0)) ?? "";
            if (!names.Split(' ').Contains("GLX_MESA_copy_sub_buffer")) return null;
            var copy = (delegate* unmanaged<nint, nint, int, int, int, int, void>)Proc(procAddress, "glXCopySubBufferMESA");
            var getString = (delegate* unmanaged<int, byte*>)Proc(procAddress, "glGetString");
            if (copy == null || getString == null) return null;
            if (!IsSoftware(Marshal.PtrToStringAnsi((nint)getString(GlRenderer)))) return null;
            return new GlxSubBufferPresenter(display, drawable, copy);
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

    /// <summary>Copies each rect (window pixels, y down) of the back buffer to the screen; the copy waits for the drawing.</summary>
    public void Copy(IReadOnlyList<PixelRect> rects, int windowHeight)
    {
        foreach (var r in rects)
            if (!r.IsEmpty) _copySubBuffer(_display, _drawable, r.X0, windowHeight - r.Y1, r.Width, r.Height);
    }

    static nint GlxLibrary()
    {
        // The window library has already loaded one of these for its context.
        foreach (var name in (string[])["libGLX.so.0", "libGL.so.1"])
            if (NativeLibrary.TryLoad(name, out var handle)) return handle;
        return 0;
    }

    static nint Export(nint library, string name) => NativeLibrary.TryGetExport(library, name, out var address) ? address : 0;

    static nint Proc(delegate* unmanaged<byte*, nint> procAddress, string name)
    {
        var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* p = bytes) return procAddress(p);
    }
}
