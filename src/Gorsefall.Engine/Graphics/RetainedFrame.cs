using System.Runtime.InteropServices;
using Raylib_cs;

namespace Gorsefall.Engine.Graphics;

/// <summary>
/// The window's frame kept from one frame to the next: each frame only what changed (<see cref="FrameDamage"/>) is
/// cleared and drawn again, under a scissor per damaged rect. Where the window can show parts of its back buffer
/// (<see cref="Hosting.GlxSubBufferPresenter"/>) the frame is kept there and only the damaged rects are shown
/// (<see cref="Presented"/>); elsewhere it is kept in a texture of the window's size, copied whole to the window.
/// On a software renderer a screen of pixels costs about a bare frame, so a frame that redraws a few small rects costs
/// little more than what it shows. With multisampling the frame is drawn directly.
/// </summary>
internal static class RetainedFrame
{
    /// <summary>Damaged rects a frame is redrawn in at most; more are merged.</summary>
    const int MaxRects = 6;

    /// <summary>Past this share of the window the frame is redrawn whole, in one pass.</summary>
    const double WholeShare = 0.7;

    // GL framebuffer targets and the colour buffer bit.
    const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Framebuffer = 0x8D40;
    const int ColorBufferBit = 0x4000;

    static RenderTexture2D _target;
    static bool _hasTarget;
    static int _targetContext = -1;
    static bool _valid;
    static List<DrawnQuad> _before = [], _now = [];
    static readonly List<PixelRect> Damage = [];
    static Raylib_cs.Color _clear;
    static bool _open, _presented;
    static bool _drewFirstDirectly;
    // The frame kept in the window's back buffer: whether it holds the last kept frame, at what size and context.
    static bool _inWindow, _windowValid;
    static (int Width, int Height) _windowSize;
    static int _windowContext = -1;
    static readonly List<PixelRect> Shown = [];

    /// <summary>
    /// Called before a frame kept in the window draws over the back buffer: what earlier frames left there to be shown
    /// must be read first.
    /// </summary>
    public static Action? BeforeDrawingOver { get; set; }

    /// <summary>Whether window frames are kept and redrawn where they changed; off, every frame is drawn whole.</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>Whether a window that can show parts of its back buffer keeps the frame there; off, in a texture.</summary>
    public static bool InWindowWhenPossible { get; set; } = true;

    /// <summary>Whether a window's first frame is drawn directly, the kept frame starting with the second.</summary>
    public static bool FirstFrameDirect { get; set; }

    /// <summary>Share of the window the last kept frame redrew (1: all of it).</summary>
    public static double LastDamageShare { get; private set; }

    /// <summary>Rects the last kept frame redrew.</summary>
    public static int LastDamageRects { get; private set; }

    /// <summary>Whether the last window frame went through the kept frame.</summary>
    public static bool LastFrameKept { get; private set; }

    /// <summary>Whether the last window frame was kept in the window's back buffer, to be shown by <see cref="Presented"/>.</summary>
    public static bool LastFrameInWindow => _inWindow;

    /// <summary>The rects (window pixels, y down) of the back buffer a frame kept there changed, to show at its end.</summary>
    public static ReadOnlySpan<PixelRect> Presented => CollectionsMarshal.AsSpan(Shown);

    /// <summary>
    /// A window frame starts (after the window's begin-drawing): true when it is drawn through the kept frame, which
    /// then covers the whole window, so the window needs no clear. <paramref name="direct"/>: the frame must be drawn
    /// straight to the window (multisampled, or a window that cannot keep this one). <paramref name="inWindow"/>: the
    /// window can show parts of its back buffer, so the frame is kept there (the frame's end then shows
    /// <see cref="Presented"/> instead of swapping); a frame that is not (<see cref="LastFrameInWindow"/> false) is
    /// swapped, which leaves the back buffer's pixels undefined. There a frame drawn whole (<see cref="Enabled"/> off)
    /// is kept too, redrawn whole.
    /// </summary>
    public static bool BeginWindowFrame(Raylib_cs.Color clear, bool direct, bool inWindow)
    {
        inWindow &= InWindowWhenPossible;
        _clear = clear;
        _presented = false;
        Shown.Clear();
        // A software renderer builds its code for drawing into a texture and copying that on first use, so a start
        // may have a window's first frame drawn directly, to show it sooner; the next frame makes the kept one. A
        // frame kept in the window needs no such code.
        var first = !inWindow && FirstFrameDirect && !_hasTarget && !_drewFirstDirectly;
        _drewFirstDirectly |= first;
        _open = (Enabled || inWindow) && !direct && !first;
        _inWindow = _open && inWindow;
        if (!_inWindow) _windowValid = false;
        else _valid = false; // the texture, if any, no longer matches the quads kept
        LastFrameKept = _open;
        if (!_open) (LastDamageShare, LastDamageRects) = (1, 1);
        return _open;
    }

    /// <summary>The window frame ends: one that drew nothing shows the clear colour, as a frame drawn directly does.</summary>
    public static void EndWindowFrame()
    {
        if (_open && !_presented)
        {
            if (_inWindow) BeforeDrawingOver?.Invoke();
            Raylib.ClearBackground(_clear);
            if (_inWindow)
            {
                // The back buffer now holds a frame of no quads.
                int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
                _before.Clear();
                KeptInWindow(width, height);
                Shown.Add(new PixelRect(0, 0, width, height));
            }
        }
        _open = false;
    }

    /// <summary>Whether the frame's quads go through the kept frame.</summary>
    public static bool Drawing => _open && !_presented;

    /// <summary>The list to fill with the frame's visible quads, in drawing order.</summary>
    public static List<DrawnQuad> Next()
    {
        _now.Clear();
        return _now;
    }

    /// <summary>
    /// Redraws what changed since the last kept frame: in the window's back buffer, noting the rects to show, or into
    /// its texture, then copied to the window.
    /// </summary>
    public static void Present(int width, int height)
    {
        _presented = true;
        var window = new PixelRect(0, 0, width, height);
        if (_inWindow)
        {
            bool valid = Enabled && _windowValid && _windowContext == Renderer.ContextGeneration && _windowSize == (width, height);
            FindDamage(valid, window);
            if (Damage.Count > 0) Redraw(intoTexture: false);
            Shown.AddRange(Damage);
            KeptInWindow(width, height);
            (_before, _now) = (_now, _before);
            TextureWrites.Clear();
            return;
        }
        if (!EnsureTarget(width, height))
        {
            // No texture to keep the frame in: drawn directly, whole.
            Raylib.ClearBackground(_clear);
            foreach (ref readonly var q in CollectionsMarshal.AsSpan(_now)) FrameQueue.Send(q, q.ScissorTuple);
            FrameQueue.EndSend();
            _valid = false;
            return;
        }
        FindDamage(_valid, window);
        if (Damage.Count > 0) Redraw(intoTexture: true);
        Blit(width, height);
        (_before, _now) = (_now, _before);
        TextureWrites.Clear();
        _valid = true;
    }

    /// <summary>The rects to draw again: the whole window when what is kept is not valid, else what changed, merged.</summary>
    static void FindDamage(bool valid, PixelRect window)
    {
        Damage.Clear();
        if (!valid || TextureWrites.Overflowed) Damage.Add(window);
        else
        {
            FrameDamage.Find(CollectionsMarshal.AsSpan(_before), CollectionsMarshal.AsSpan(_now), TextureWrites.All, Damage);
            DamageRects.Merge(Damage, window, MaxRects);
            if (DamageRects.Share(Damage, window) >= WholeShare)
            {
                Damage.Clear();
                Damage.Add(window);
            }
        }
        LastDamageShare = DamageRects.Share(Damage, window);
        LastDamageRects = Damage.Count;
    }

    static void KeptInWindow(int width, int height)
    {
        _windowValid = true;
        _windowSize = (width, height);
        _windowContext = Renderer.ContextGeneration;
    }

    /// <summary>Each damaged rect cleared and drawn again by every quad that reaches into it, clipped to it.</summary>
    static void Redraw(bool intoTexture)
    {
        if (!intoTexture) BeforeDrawingOver?.Invoke();
        Renderer.ApplyScissor(null);
        if (intoTexture) Raylib.BeginTextureMode(_target);
        var quads = CollectionsMarshal.AsSpan(_now);
        foreach (var rect in Damage)
        {
            Renderer.ApplyScissor((rect.X0, rect.Y0, rect.Width, rect.Height));
            // The clear is not batched: what an earlier rect queued goes out first.
            Rlgl.DrawRenderBatchActive();
            Raylib.ClearBackground(_clear);
            foreach (ref readonly var q in quads)
            {
                if (!q.Bounds.Intersects(rect)) continue;
                var clip = q.Clipped != 0 ? q.Scissor.Intersect(rect) : rect;
                FrameQueue.Send(q, (clip.X0, clip.Y0, clip.Width, clip.Height));
            }
        }
        FrameQueue.EndSend();
        Renderer.ApplyScissor(null);
        if (intoTexture) Raylib.EndTextureMode();
    }

    /// <summary>The kept frame, texel for pixel, onto the window (no scissor: it limits the copy too).</summary>
    static void Blit(int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, _target.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        // Corners, not sizes, despite the names: from (0, 0) they are the same.
        BlitFramebuffer(0, 0, width, height, 0, 0, width, height, ColorBufferBit);
        Rlgl.BindFramebuffer(Framebuffer, 0);
    }

    /// <summary>A colour-only framebuffer of the window's size for this context, made anew (and so drawn whole) when either changed.</summary>
    static bool EnsureTarget(int width, int height)
    {
        if (_hasTarget && _targetContext != Renderer.ContextGeneration) _hasTarget = false; // went with its context
        if (_hasTarget && _target.Texture.Width == width && _target.Texture.Height == height) return true;
        Release();
        _valid = false;
        if (width <= 0 || height <= 0) return false;
        _target = ColorTarget.Load(width, height);
        if (_target.Id == 0) return false;
        _hasTarget = true;
        _targetContext = Renderer.ContextGeneration;
        return true;
    }

    /// <summary>Frees the kept frame (when its context is still current); the next frame is drawn whole.</summary>
    public static void Release()
    {
        if (_hasTarget && _targetContext == Renderer.ContextGeneration && Raylib.IsWindowReady())
            Raylib.UnloadRenderTexture(_target);
        _hasTarget = false;
        _valid = false;
        _windowValid = false;
        _drewFirstDirectly = false;
    }

    // The binding of this entry point takes no arguments; the library's takes these nine.
    [DllImport("raylib", EntryPoint = "rlBlitFramebuffer", CallingConvention = CallingConvention.Cdecl)]
    static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);
}
