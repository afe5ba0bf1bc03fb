using System.Runtime.CompilerServices;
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
    /// <summary>
    /// A hash of the fields above, made once with the quad: a frame's quads are looked up by it while it is the
    /// latest and again while it is the one before.
    /// </summary>
    public readonly int Hash;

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
        Hash = HashOf(this);
    }

    public readonly (int X, int Y, int W, int H)? ScissorTuple =>
        Clipped != 0 ? (Scissor.X0, Scissor.Y0, Scissor.Width, Scissor.Height) : null;

    /// <summary>Every field the same, bit for bit (the struct has no padding).</summary>
    public static bool Same(in DrawnQuad a, in DrawnQuad b) =>
        MemoryMarshal.AsBytes(new ReadOnlySpan<DrawnQuad>(in a)).SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<DrawnQuad>(in b)));

    /// <summary>
    /// The 4-byte words before the hash, mixed eight bytes at a time in two independent lanes so the multiplications
    /// overlap: a frame hashes every quad it sends.
    /// </summary>
    static int HashOf(in DrawnQuad q)
    {
        var words = MemoryMarshal.Cast<DrawnQuad, ulong>(new ReadOnlySpan<DrawnQuad>(in q));
        ulong a = 0x9E3779B97F4A7C15, b = 0xC2B2AE3D27D4EB4F;
        int i = 0;
        for (; i + 1 < HashedWords / 2; i += 2)
        {
            a = (a ^ words[i]) * 0xFF51AFD7ED558CCD;
            b = (b ^ words[i + 1]) * 0xC4CEB9FE1A85EC53;
        }
        if (i < HashedWords / 2) a = (a ^ words[i]) * 0xFF51AFD7ED558CCD;
        if (HashedWords % 2 != 0) b = (b ^ MemoryMarshal.Cast<DrawnQuad, uint>(new ReadOnlySpan<DrawnQuad>(in q))[HashedWords - 1]) * 0xC4CEB9FE1A85EC53;
        ulong h = a ^ (b >> 29) ^ (b << 35);
        return (int)(h ^ h >> 32);
    }

    /// <summary>The 4-byte words the hash covers: all but itself, the last field.</summary>
    static readonly int HashedWords = Unsafe.SizeOf<DrawnQuad>() / 4 - 1;
}
