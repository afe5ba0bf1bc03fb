using System.Numerics;
using Gorsefall.Engine.Scenes;
using Raylib_cs;

namespace Gorsefall.Engine.Graphics;

/// <summary>
/// The low-level 2D emitter: textured, vertex-coloured quads in window pixels, and a clip stack.
/// With no window it only counts, so the same draw pass runs headless.
/// </summary>
public static class Renderer
{
    static readonly Stack<Rect> Clips = new();

    /// <summary>True while a window with a GL context exists.</summary>
    public static bool IsReady => _ready switch { Ready.Yes => true, Ready.No => false, _ => AskReady() };

    // Asked of every quad drawn: plain states, not nullable ones, so the question costs a compare. Unknown until asked
    // in a frame; a test may force it.
    enum Ready : byte { Unknown, Yes, No }
    static Ready _ready;
    static bool? _forced;

    static bool AskReady()
    {
        bool ready = _forced ?? Raylib.IsWindowReady();
        _ready = ready ? Ready.Yes : Ready.No;
        return ready;
    }

    /// <summary>Quads emitted since the last <see cref="BeginFrame"/>.</summary>
    public static int QuadCount { get; private set; }

    /// <summary>
    /// Texture switches since the last <see cref="BeginFrame"/>: each ends a batch of quads, which on a software
    /// renderer costs far more than the pixels in it.
    /// </summary>
    public static int TextureSwitches { get; private set; }

    /// <summary>Scissor changes since the last <see cref="BeginFrame"/>; each one flushes the batch too.</summary>
    public static int ClipChanges { get; private set; }

    /// <summary>Render-target and blend switches since the last <see cref="BeginFrame"/>; each flushes the batch too.</summary>
    public static int StateChanges { get; private set; }

    internal static void CountStateChanges(int n) => StateChanges += n;

    /// <summary>Quads left out since the last <see cref="BeginFrame"/>: off the window, outside their clip or under an opaque quad drawn later.</summary>
    public static int CulledQuads { get; internal set; }

    static uint _lastTexture;

    /// <summary>
    /// Bumped whenever the GL context may have changed (a window closed or a new one opened): textures
    /// made under an older generation are stale and get uploaded again.
    /// </summary>
    public static int ContextGeneration { get; private set; }
    static nint _window;

    /// <summary>Forgets every uploaded texture, for a new window.</summary>
    public static void InvalidateTextures() => ContextGeneration++;

    /// <summary>Called by the draw pass at the start of every frame.</summary>
    public static unsafe void BeginFrame()
    {
        _ready = Ready.Unknown;
        if (_forced == null && IsReady)
        {
            var handle = (nint)Raylib.GetWindowHandle();
            if (handle != _window)
            {
                _window = handle;
                InvalidateTextures();
            }
        }
        QuadCount = 0;
        TextureSwitches = 0;
        ClipChanges = 0;
        StateChanges = 0;
        CulledQuads = 0;
        QuadsSent = 0;
        LayerPaints = 0;
        _lastTexture = uint.MaxValue;
        ForgetVertexState();
        // What an unfinished frame left queued is not this frame's.
        FrameQueue.Clear();
        _deferring = false;
        EndFrame();
        _deferring = IsReady;
        if (IsReady) TextureAtlas.BeginFrame();
        // Mirrored figures (flipped puppets, negative scales) wind their quads the other way round.
        if (IsReady) Rlgl.DisableBackfaceCulling();
    }

    /// <summary>Tests force the headless path even when a window is open.</summary>
    internal static void ForceReady(bool? ready)
    {
        _forced = ready;
        _ready = Ready.Unknown;
    }

    public static uint WhiteTexture => IsReady ? Rlgl.GetTextureIdDefault() : 0;

    /// <summary>A quad with corners given clockwise from top-left, UVs (u0, v0)-(u1, v1), one colour per corner.</summary>
    public static void Quad(uint texture, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl,
        Vector4 uv, Color ctl, Color ctr, Color cbr, Color cbl) =>
        Quad(texture, tl, tr, br, bl, uv, ctl, ctr, cbr, cbl, opaque: false);

    /// <summary>
    /// A quad whose texels under <paramref name="uv"/> are all opaque when <paramref name="opaque"/> is set: drawn
    /// upright in opaque colours it hides what it covers, which is then not drawn.
    /// </summary>
    internal static void Quad(uint texture, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl,
        Vector4 uv, Color ctl, Color ctr, Color cbr, Color cbl, bool opaque)
    {
        QuadCount++;
        if (!IsReady) return;
        Send(opaque, new QuadVertices(texture,
            new QuadVertex(tl, new Vector2(uv.X, uv.Y), Pack(ctl)),
            new QuadVertex(bl, new Vector2(uv.X, uv.W), Pack(cbl)),
            new QuadVertex(br, new Vector2(uv.Z, uv.W), Pack(cbr)),
            new QuadVertex(tr, new Vector2(uv.Z, uv.Y), Pack(ctr))));
    }

    /// <summary>A quad with a vertical gradient in colours packed by <see cref="Pack"/>, for callers that draw many in one colour.</summary>
    internal static void Quad(uint texture, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl, Vector4 uv, uint top, uint bottom, bool opaque)
    {
        QuadCount++;
        if (!IsReady) return;
        Send(opaque, new QuadVertices(texture,
            new QuadVertex(tl, new Vector2(uv.X, uv.Y), top),
            new QuadVertex(bl, new Vector2(uv.X, uv.W), bottom),
            new QuadVertex(br, new Vector2(uv.Z, uv.W), bottom),
            new QuadVertex(tr, new Vector2(uv.Z, uv.Y), top)));
    }

    public static void Quad(uint texture, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl, Vector4 uv, Color color) =>
        Quad(texture, tl, tr, br, bl, uv, color, color, color, color);

    /// <summary>A triangle, sent as a quad with its last corner repeated so it batches with the rest.</summary>
    public static void Triangle(uint texture, Vector2 a, Vector2 b, Vector2 c, Vector2 uva, Vector2 uvb, Vector2 uvc, Color color)
    {
        QuadCount++;
        if (!IsReady) return;
        var packed = Pack(color);
        var last = new QuadVertex(c, uvc, packed);
        Send(false, new QuadVertices(texture, new QuadVertex(a, uva, packed), new QuadVertex(b, uvb, packed), last, last));
    }

    /// <summary>A colour as the batch takes it: R, G, B, A bytes from the low end.</summary>
    internal static uint Pack(Color c) => (uint)c.R8 | (uint)c.G8 << 8 | (uint)c.B8 << 16 | (uint)c.A8 << 24;

    static List<QuadVertices>? _capture;
    static LayerCache? _captureOwner;

    /// <summary>From now on quads are kept in <paramref name="into"/> instead of drawn, until <see cref="EndCapture"/>.</summary>
    internal static void BeginCapture(List<QuadVertices> into, LayerCache owner)
    {
        into.Clear();
        _capture = into;
        _captureOwner = owner;
    }

    internal static void EndCapture()
    {
        _capture = null;
        _captureOwner = null;
    }

    /// <summary>The scissor the clip stack asks for now.</summary>
    internal static (int X, int Y, int W, int H)? CurrentScissor => WantedScissor();

    static void Send(bool opaque, in QuadVertices q)
    {
        if (_capture != null)
        {
            _capture.Add(q);
            _captureOwner!.Captured(WantedScissor());
        }
        else Emit(q, opaque: opaque);
    }

    // While a window frame is drawn, quads queue up and go out at its end, less what is hidden (see FrameQueue).
    static bool _deferring;

    /// <summary>Draws a quad as given, under the clip in force unless <paramref name="clipped"/> is false.</summary>
    internal static void Emit(in QuadVertices q, bool clipped = true, bool opaque = false, bool premultiplied = false)
    {
        if (_deferring && clipped)
        {
            FrameQueue.Add(q, WantedScissor(), opaque, premultiplied);
            return;
        }
        if (clipped) ApplyScissor(WantedScissor());
        if (premultiplied) Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        ForgetVertexState();
        DrawNow(q);
        if (premultiplied) Raylib.EndBlendMode();
    }

    /// <summary>
    /// How long the last window frame took to send its queued quads (the cull, the damage, the GL calls, and on a
    /// software renderer much of the rasterising); the rest of the draw pass builds them.
    /// </summary>
    public static TimeSpan LastSendTime { get; private set; }

    /// <summary>Share of the window the last window frame drew again (1: all of it; a kept frame redraws what changed).</summary>
    public static double DamageShare => RetainedFrame.LastDamageShare;

    /// <summary>Rects the last window frame was redrawn in.</summary>
    public static int DamageRects => RetainedFrame.LastDamageRects;

    /// <summary>Whether the last window frame was drawn through the kept frame.</summary>
    public static bool FrameKept => RetainedFrame.LastFrameKept;

    /// <summary>Whether the last window frame was kept in the window's back buffer and shown by its changed rects.</summary>
    public static bool FrameKeptInWindow => RetainedFrame.LastFrameInWindow;

    /// <summary>
    /// Whether a window's first frame is drawn straight to the window and the kept frame starts with the second: on a
    /// software renderer the kept frame's first use costs several frames' time, which a start would rather not wait.
    /// </summary>
    public static bool DrawFirstFrameDirectly
    {
        get => RetainedFrame.FirstFrameDirect;
        set => RetainedFrame.FirstFrameDirect = value;
    }

    /// <summary>
    /// Whether window frames are kept from one to the next and redrawn only where they changed (the default); off,
    /// every frame is drawn whole, straight to the window.
    /// </summary>
    public static bool RedrawChangesOnly
    {
        get => RetainedFrame.Enabled;
        set => RetainedFrame.Enabled = value;
    }

    /// <summary>
    /// Whether a kept frame lives in the window's own back buffer, only its changed rects shown, where the platform
    /// allows it (the default); off, it lives in a texture copied whole to the window each frame.
    /// </summary>
    public static bool KeepFrameInWindow
    {
        get => RetainedFrame.InWindowWhenPossible;
        set => RetainedFrame.InWindowWhenPossible = value;
    }

    /// <summary>
    /// Whether a frame kept in the window shows its changed rects through one image shared with the X server where it
    /// allows (the default): one round trip to the server a frame; off, the driver copies each rect with one of its own.
    /// </summary>
    public static bool ShowThroughSharedImage
    {
        get => Hosting.GlxSubBufferPresenter.UseSharedImage;
        set => Hosting.GlxSubBufferPresenter.UseSharedImage = value;
    }

    /// <summary>
    /// Returns once the screen shows every frame presented so far: a frame kept in the window can reach it only as the
    /// next one is drawn. For what reads the screen itself.
    /// </summary>
    public static void WaitUntilShown() => Hosting.GlxSubBufferPresenter.Current?.WaitUntilShown();

    /// <summary>Whether the last frame kept in the window was shown through the shared image.</summary>
    public static bool FrameShownThroughSharedImage => Hosting.GlxSubBufferPresenter.LastCopyShared;

    /// <summary>Cached layers painted into their textures since the last <see cref="BeginFrame"/>.</summary>
    public static int LayerPaints { get; internal set; }

    /// <summary>Quads sent to the GPU since the last <see cref="BeginFrame"/> (a cached layer's many count as its one).</summary>
    public static int QuadsSent { get; private set; }

    /// <summary>
    /// Sends a quad to the batch as it is. The batch keeps a current colour and UV that each vertex takes, so only
    /// those that differ from the vertex before are set; a batch drawing quads needs no begin or end around each
    /// (the end only steps the depth of later vertices, which 2D drawing without a depth test never reads), and a
    /// full batch is drawn by the vertex call itself.
    /// </summary>
    internal static void DrawNow(in QuadVertices q)
    {
        QuadsSent++;
        UseTexture(q.Texture);
        Rlgl.Begin(DrawMode.Quads);
        Vertex(q.A);
        Vertex(q.B);
        Vertex(q.C);
        Vertex(q.D);
    }

    static void UseTexture(uint texture)
    {
        if (texture == 0) texture = Rlgl.GetTextureIdDefault();
        if (texture != _lastTexture)
        {
            TextureSwitches++;
            _lastTexture = texture;
        }
        // Cheap when it is the batch's texture already; and a flush (a scissor, a clear) resets the batch's texture.
        Rlgl.SetTexture(texture);
    }

    // The colour and UV the batch's next vertex takes, while known: only this class sets them between the quads of
    // a frame's sending; anything else drawing may have set others.
    static uint _vertexColor;
    static ulong _vertexUv;
    static bool _vertexStateKnown;

    /// <summary>Drawing other than the quads sent here may follow: the batch's vertex colour and UV are set again.</summary>
    internal static void ForgetVertexState() => _vertexStateKnown = false;

    static void Vertex(in QuadVertex v)
    {
        ulong uv = BitConverter.SingleToUInt32Bits(v.Uv.X) | (ulong)BitConverter.SingleToUInt32Bits(v.Uv.Y) << 32;
        if (!_vertexStateKnown || v.Color != _vertexColor)
        {
            Rlgl.Color4ub((byte)v.Color, (byte)(v.Color >> 8), (byte)(v.Color >> 16), (byte)(v.Color >> 24));
            _vertexColor = v.Color;
        }
        if (!_vertexStateKnown || uv != _vertexUv)
        {
            Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
            _vertexUv = uv;
        }
        _vertexStateKnown = true;
        Rlgl.Vertex2f(v.Position.X, v.Position.Y);
    }

    /// <summary>Restricts drawing to a window-pixel rect, intersected with the clip already in force.</summary>
    public static void PushClip(Rect screenRect)
    {
        var r = Clips.Count > 0 ? Rect.Intersect(Clips.Peek(), screenRect) : screenRect;
        Clips.Push(r);
        _wanted = ScissorOf(Clips);
    }

    public static void PopClip()
    {
        if (Clips.Count > 0) Clips.Pop();
        _wanted = ScissorOf(Clips);
    }

    /// <summary>The clip in force, or null when drawing is unclipped.</summary>
    public static Rect? CurrentClip => Clips.Count > 0 ? Clips.Peek() : null;

    /// <summary>Sends quads into <paramref name="target"/> until <see cref="EndTarget"/>, unclipped.</summary>
    internal static void BeginTarget(RenderTexture2D target)
    {
        // The scissor is the window's; it is set again for the next clipped quad.
        if (_scissor != null)
        {
            _scissor = null;
            Raylib.EndScissorMode();
        }
        Raylib.BeginTextureMode(target);
        StateChanges += 2;
        ForgetVertexState();
    }

    internal static void EndTarget()
    {
        Raylib.EndTextureMode();
        StateChanges += 2;
        ForgetVertexState();
    }

    /// <summary>Ends the frame's drawing: what it queued goes out, and the scissor goes off, so the next clear reaches the whole window.</summary>
    public static void EndFrame()
    {
        if (_deferring)
        {
            _deferring = false;
            var start = System.Diagnostics.Stopwatch.GetTimestamp();
            FrameQueue.Flush();
            LastSendTime = System.Diagnostics.Stopwatch.GetElapsedTime(start);
        }
        Clips.Clear();
        _wanted = null;
        if (IsReady) ApplyScissor(null);
    }

    // The scissor in force. Setting it flushes the batch, so it follows the clip stack only when a quad is
    // drawn: clips pushed and popped around nothing, or the same rect again, cost nothing.
    static (int X, int Y, int W, int H)? _scissor;

    // The scissor the clip stack asks for, kept as the stack changes: every quad drawn asks for it.
    static (int X, int Y, int W, int H)? _wanted;

    /// <summary>The scissor the clip stack asks for: whole pixels covering the clip, or none.</summary>
    static (int X, int Y, int W, int H)? WantedScissor() => _wanted;

    static (int X, int Y, int W, int H)? ScissorOf(Stack<Rect> clips)
    {
        if (clips.Count == 0) return null;
        var r = clips.Peek();
        int x = (int)MathF.Floor(r.X), y = (int)MathF.Floor(r.Y);
        return (x, y, Math.Max(0, (int)MathF.Ceiling(r.XMax) - x), Math.Max(0, (int)MathF.Ceiling(r.YMax) - y));
    }

    internal static void ApplyScissor((int X, int Y, int W, int H)? wanted)
    {
        if (_scissor == wanted) return;
        _scissor = wanted;
        ClipChanges++;
        if (wanted is var (sx, sy, sw, sh)) Raylib.BeginScissorMode(sx, sy, sw, sh);
        else Raylib.EndScissorMode();
    }
}

/// <summary>One corner as sent: window position, texture UV and colour (R, G, B, A bytes from the low end).</summary>
internal readonly record struct QuadVertex(Vector2 Position, Vector2 Uv, uint Color);

/// <summary>A quad as sent, corners in drawing order.</summary>
internal readonly record struct QuadVertices(uint Texture, QuadVertex A, QuadVertex B, QuadVertex C, QuadVertex D);
