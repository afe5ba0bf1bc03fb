using System.Runtime.InteropServices;
using Raylib_cs;

namespace Gorsefall.Engine.Graphics;

/// <summary>
/// A window frame's quads, queued as they are drawn and sent at the frame's end without what cannot be seen:
/// quads off the window or outside their clip, and quads wholly under an opaque upright quad drawn after them (a
/// popup's panel over the board, a panel's body over its own shadow). Only quads known to be opaque hide others:
/// upright, opaque in every corner colour, from texels that are all opaque.
/// </summary>
internal static class FrameQueue
{
    struct Op
    {
        public QuadVertices Quad;
        public (int X, int Y, int W, int H)? Scissor;
        public bool Opaque, Premultiplied, Hidden;
        // What of it the cull found inside its scissor and the window.
        public float X0, Y0, X1, Y1;
    }

    /// <summary>Opaque quads smaller than this many pixels are not worth testing others against.</summary>
    const float MinCoverArea = 1024;
    const int MaxCovers = 64;

    static readonly List<Op> Ops = [];
    static readonly List<(float X0, float Y0, float X1, float Y1)> Covers = [];

    public static int Count => Ops.Count;

    public static void Clear() => Ops.Clear();

    /// <summary>Whether the queued quad at <paramref name="index"/> was left out by the last cull.</summary>
    internal static bool IsHidden(int index) => Ops[index].Hidden;

    public static void Add(in QuadVertices q, (int X, int Y, int W, int H)? scissor, bool opaque, bool premultiplied) =>
        Ops.Add(new Op { Quad = q, Scissor = scissor, Opaque = opaque, Premultiplied = premultiplied });

    /// <summary>
    /// Leaves out what cannot be seen, then sends the rest in order, switching scissor and blending as they ask: into
    /// the kept frame where only what changed is drawn again, or straight to the window.
    /// </summary>
    public static void Flush()
    {
        int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
        Cull(width, height);
        // Nothing else draws while the queue goes out; anything may have before, and may after.
        Renderer.ForgetVertexState();
        try
        {
            if (RetainedFrame.Drawing)
            {
                CollectVisible(RetainedFrame.Next());
                Ops.Clear();
                RetainedFrame.Present(width, height);
                return;
            }
            foreach (ref var op in CollectionsMarshal.AsSpan(Ops))
                if (!op.Hidden) Send(op.Quad, op.Scissor, op.Premultiplied);
            EndSend();
            Ops.Clear();
        }
        finally { Renderer.ForgetVertexState(); }
    }

    /// <summary>The quads left after the cull, with the whole pixels each can touch.</summary>
    static void CollectVisible(List<DrawnQuad> into)
    {
        foreach (ref var op in CollectionsMarshal.AsSpan(Ops))
        {
            if (op.Hidden) continue;
            into.Add(new DrawnQuad(op.Quad, op.Scissor, op.Premultiplied, PixelRect.Covering(op.X0, op.Y0, op.X1, op.Y1)));
        }
    }

    static bool _premultiplied;

    public static void Send(in DrawnQuad q, (int X, int Y, int W, int H)? scissor) => Send(q.Quad, scissor, q.Premultiplied != 0);

    /// <summary>Draws one quad under its scissor, with premultiplied blending when it asks for it.</summary>
    static void Send(in QuadVertices quad, (int X, int Y, int W, int H)? scissor, bool premultiplied)
    {
        Renderer.ApplyScissor(scissor);
        if (premultiplied != _premultiplied)
        {
            if (premultiplied) Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
            else Raylib.EndBlendMode();
            _premultiplied = premultiplied;
            Renderer.CountStateChanges(1);
        }
        Renderer.DrawNow(quad);
    }

    /// <summary>Back to the usual blending after the last quad sent.</summary>
    public static void EndSend()
    {
        if (!_premultiplied) return;
        Raylib.EndBlendMode();
        _premultiplied = false;
        Renderer.CountStateChanges(1);
    }

    /// <summary>Marks hidden quads, last to first, so each is tested against the opaque quads drawn after it.</summary>
    internal static int Cull(int width, int height)
    {
        Covers.Clear();
        int hidden = 0;
        var ops = CollectionsMarshal.AsSpan(Ops);
        for (int i = ops.Length - 1; i >= 0; i--)
        {
            ref var op = ref ops[i];
            var (x0, y0, x1, y1) = Visible(op, width, height);
            (op.X0, op.Y0, op.X1, op.Y1) = (x0, y0, x1, y1);
            if (x1 <= x0 || y1 <= y0 || Covered(x0, y0, x1, y1))
            {
                op.Hidden = true;
                hidden++;
                continue;
            }
            // Edge pixels may blend with texels beside the opaque ones: a cover is trusted one pixel in.
            if (op.Opaque && !op.Premultiplied && Covers.Count < MaxCovers && IsOpaqueUpright(op.Quad)
                && (x1 - x0 - 2) * (y1 - y0 - 2) >= MinCoverArea)
                Covers.Add((x0 + 1, y0 + 1, x1 - 1, y1 - 1));
        }
        Renderer.CulledQuads += hidden;
        return hidden;
    }

    /// <summary>The quad's bounds inside its scissor and the window.</summary>
    static (float, float, float, float) Visible(in Op op, int width, int height)
    {
        var q = op.Quad;
        float x0 = MathF.Min(MathF.Min(q.A.Position.X, q.B.Position.X), MathF.Min(q.C.Position.X, q.D.Position.X));
        float y0 = MathF.Min(MathF.Min(q.A.Position.Y, q.B.Position.Y), MathF.Min(q.C.Position.Y, q.D.Position.Y));
        float x1 = MathF.Max(MathF.Max(q.A.Position.X, q.B.Position.X), MathF.Max(q.C.Position.X, q.D.Position.X));
        float y1 = MathF.Max(MathF.Max(q.A.Position.Y, q.B.Position.Y), MathF.Max(q.C.Position.Y, q.D.Position.Y));
        x0 = MathF.Max(x0, 0);
        y0 = MathF.Max(y0, 0);
        x1 = MathF.Min(x1, width);
        y1 = MathF.Min(y1, height);
        if (op.Scissor is var (sx, sy, sw, sh))
        {
            x0 = MathF.Max(x0, sx);
            y0 = MathF.Max(y0, sy);
            x1 = MathF.Min(x1, sx + sw);
            y1 = MathF.Min(y1, sy + sh);
        }
        return (x0, y0, x1, y1);
    }

    static bool Covered(float x0, float y0, float x1, float y1)
    {
        foreach (var c in CollectionsMarshal.AsSpan(Covers))
            if (x0 >= c.X0 && y0 >= c.Y0 && x1 <= c.X1 && y1 <= c.Y1) return true;
        return false;
    }

    /// <summary>Corners top-left, bottom-left, bottom-right, top-right on an upright rect, each fully opaque.</summary>
    static bool IsOpaqueUpright(in QuadVertices q) =>
        q.A.Position.X == q.B.Position.X && q.C.Position.X == q.D.Position.X
        && q.A.Position.Y == q.D.Position.Y && q.B.Position.Y == q.C.Position.Y
        && (q.A.Color & q.B.Color & q.C.Color & q.D.Color) >> 24 == 0xFF;
}
