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
    static bool? _forced;

    /// <summary>True while a window with a GL context exists.</summary>
    public static bool IsReady => _forced ?? (_ready ??= Raylib.IsWindowReady());
    static bool? _ready;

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
        _ready = null;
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
        _lastTexture = uint.MaxValue;
        EndFrame();
        if (IsReady) TextureAtlas.BeginFrame();
        // Mirrored figures (flipped puppets, negative scales) wind their quads the other way round.
        if (IsReady) Rlgl.DisableBackfaceCulling();
    }

    /// <summary>Tests force the headless path even when a window is open.</summary>
    internal static void ForceReady(bool? ready) => _forced = ready;

    public static uint WhiteTexture => IsReady ? Rlgl.GetTextureIdDefault() : 0;

    /// <summary>A quad with corners given clockwise from top-left, UVs (u0, v0)-(u1, v1), one colour per corner.</summary>
    public static void Quad(uint texture, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl,
        Vector4 uv, Color ctl, Color ctr, Color cbr, Color cbl)
    {
        QuadCount++;
        if (!IsReady) return;
        Send(new QuadVertices(texture,
            new QuadVertex(tl, new Vector2(uv.X, uv.Y), Pack(ctl)),
            new QuadVertex(bl, new Vector2(uv.X, uv.W), Pack(cbl)),
            new QuadVertex(br, new Vector2(uv.Z, uv.W), Pack(cbr)),
            new QuadVertex(tr, new Vector2(uv.Z, uv.Y), Pack(ctr))));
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
        Send(new QuadVertices(texture, new QuadVertex(a, uva, packed), new QuadVertex(b, uvb, packed), last, last));
    }

    static uint Pack(Color c) => (uint)c.R8 | (uint)c.G8 << 8 | (uint)c.B8 << 16 | (uint)c.A8 << 24;

    static List<QuadVertices>? _capture;

    /// <summary>From now on quads are kept in <paramref name="into"/> instead of drawn, until <see cref="EndCapture"/>.</summary>
    internal static void BeginCapture(List<QuadVertices> into)
    {
        into.Clear();
        _capture = into;
    }

    internal static void EndCapture() => _capture = null;

    static void Send(in QuadVertices q)
    {
        if (_capture != null) _capture.Add(q);
        else Emit(q);
    }

    /// <summary>Draws a quad as given, under the clip in force unless <paramref name="clipped"/> is false.</summary>
    internal static void Emit(in QuadVertices q, bool clipped = true)
    {
        if (clipped) ApplyClip();
        UseTexture(q.Texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Normal3f(0, 0, 1);
        Vertex(q.A);
        Vertex(q.B);
        Vertex(q.C);
        Vertex(q.D);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static void UseTexture(uint texture)
    {
        if (texture == 0) texture = Rlgl.GetTextureIdDefault();
        if (texture != _lastTexture)
        {
            TextureSwitches++;
            _lastTexture = texture;
        }
        Rlgl.SetTexture(texture);
    }

    static void Vertex(in QuadVertex v)
    {
        Rlgl.Color4ub((byte)v.Color, (byte)(v.Color >> 8), (byte)(v.Color >> 16), (byte)(v.Color >> 24));
        Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
        Rlgl.Vertex2f(v.Position.X, v.Position.Y);
    }

    /// <summary>Restricts drawing to a window-pixel rect, intersected with the clip already in force.</summary>
    public static void PushClip(Rect screenRect)
    {
        var r = Clips.Count > 0 ? Rect.Intersect(Clips.Peek(), screenRect) : screenRect;
        Clips.Push(r);
    }

    public static void PopClip()
    {
        if (Clips.Count > 0) Clips.Pop();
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
    }

    internal static void EndTarget()
    {
        Raylib.EndTextureMode();
        StateChanges += 2;
    }

    /// <summary>Ends the frame's drawing: the scissor goes off, so the next clear reaches the whole window.</summary>
    public static void EndFrame()
    {
        Clips.Clear();
        if (IsReady) ApplyClip();
    }

    // The scissor in force. Setting it flushes the batch, so it follows the clip stack only when a quad is
    // drawn: clips pushed and popped around nothing, or the same rect again, cost nothing.
    static (int X, int Y, int W, int H)? _scissor;

    static void ApplyClip()
    {
        (int, int, int, int)? wanted = null;
        if (Clips.Count > 0)
        {
            var r = Clips.Peek();
            int x = (int)MathF.Floor(r.X), y = (int)MathF.Floor(r.Y);
            wanted = (x, y, Math.Max(0, (int)MathF.Ceiling(r.XMax) - x), Math.Max(0, (int)MathF.Ceiling(r.YMax) - y));
        }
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
