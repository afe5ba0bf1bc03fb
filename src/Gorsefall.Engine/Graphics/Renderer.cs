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
        ApplyClip();
        UseTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Normal3f(0, 0, 1);
        Vertex(ctl, uv.X, uv.Y, tl);
        Vertex(cbl, uv.X, uv.W, bl);
        Vertex(cbr, uv.Z, uv.W, br);
        Vertex(ctr, uv.Z, uv.Y, tr);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public static void Quad(uint texture, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl, Vector4 uv, Color color) =>
        Quad(texture, tl, tr, br, bl, uv, color, color, color, color);

    /// <summary>A triangle, sent as a quad with its last corner repeated so it batches with the rest.</summary>
    public static void Triangle(uint texture, Vector2 a, Vector2 b, Vector2 c, Vector2 uva, Vector2 uvb, Vector2 uvc, Color color)
    {
        QuadCount++;
        if (!IsReady) return;
        ApplyClip();
        UseTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Normal3f(0, 0, 1);
        Vertex(color, uva.X, uva.Y, a);
        Vertex(color, uvb.X, uvb.Y, b);
        Vertex(color, uvc.X, uvc.Y, c);
        Vertex(color, uvc.X, uvc.Y, c);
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

    static void Vertex(Color c, float u, float v, Vector2 p)
    {
        Rlgl.Color4ub(c.R8, c.G8, c.B8, c.A8);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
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
