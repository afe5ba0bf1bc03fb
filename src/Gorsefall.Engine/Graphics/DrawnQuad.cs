using System.Runtime.InteropServices;

namespace Gorsefall.Engine.Graphics;

/// <summary>
/// A quad as a window frame sent it: its vertices, the scissor and blending it was drawn under, and the whole pixels
/// it can touch (inside its scissor and the window). Two frames' quads that are equal here draw the same pixels.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
internal struct DrawnQuad
{
    public QuadVertices Quad;
    /// <summary>The scissor, when <see cref="Clipped"/> is set.</summary>
    public PixelRect Scissor;
    public int Clipped;
    public int Premultiplied;
    public PixelRect Bounds;

    public DrawnQuad(in QuadVertices quad, (int X, int Y, int W, int H)? scissor, bool premultiplied, PixelRect bounds)
    {
        Quad = quad;
        if (scissor is var (x, y, w, h))
        {
            Scissor = new PixelRect(x, y, x + w, y + h);
            Clipped = 1;
        }
        Premultiplied = premultiplied ? 1 : 0;
        Bounds = bounds;
    }

    public readonly (int X, int Y, int W, int H)? ScissorTuple =>
        Clipped != 0 ? (Scissor.X0, Scissor.Y0, Scissor.Width, Scissor.Height) : null;

    /// <summary>Every field the same, bit for bit (the struct has no padding).</summary>
    public static bool Same(in DrawnQuad a, in DrawnQuad b) =>
        MemoryMarshal.AsBytes(new ReadOnlySpan<DrawnQuad>(in a)).SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<DrawnQuad>(in b)));

    public static int Hash(in DrawnQuad q)
    {
        uint h = 2166136261;
        foreach (var v in MemoryMarshal.Cast<DrawnQuad, uint>(new ReadOnlySpan<DrawnQuad>(in q)))
            h = (h ^ v) * 16777619;
        return (int)h;
    }
}
