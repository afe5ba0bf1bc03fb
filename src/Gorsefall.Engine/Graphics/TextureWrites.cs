namespace Gorsefall.Engine.Graphics;

/// <summary>
/// Every change to a texture's texels since the kept window frame was last brought up to date: an upload, a repaint, a
/// texture made or freed (its id may come back for another). Quads that sample what changed are redrawn even when
/// they are the same as the last frame's.
/// </summary>
internal static class TextureWrites
{
    /// <summary>Past this many the list stops growing and everything counts as changed.</summary>
    const int Max = 256;

    static readonly List<TextureWrite> Pending = [];

    /// <summary>More was written than is kept: treat every texture as changed.</summary>
    public static bool Overflowed { get; private set; }

    public static ReadOnlySpan<TextureWrite> All => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Pending);

    /// <summary>The whole texture changed, was made or was freed.</summary>
    public static void Whole(uint texture) => Add(new TextureWrite(texture, float.MinValue, float.MinValue, float.MaxValue, float.MaxValue));

    /// <summary>Texels (x, y, w, h) of a square texture <paramref name="size"/> texels across changed.</summary>
    public static void Region(uint texture, int x, int y, int w, int h, int size) => Region(texture, x, y, w, h, size, size);

    /// <summary>Texels (x, y, w, h) of a <paramref name="width"/> × <paramref name="height"/> texture changed.</summary>
    public static void Region(uint texture, int x, int y, int w, int h, int width, int height)
    {
        // One texel more on every side: bilinear sampling at a quad's edge reaches half a texel beyond its UVs.
        float sw = width, sh = height;
        Add(new TextureWrite(texture, (x - 1) / sw, (y - 1) / sh, (x + w + 1) / sw, (y + h + 1) / sh));
    }

    static void Add(in TextureWrite write)
    {
        if (Overflowed) return;
        if (Pending.Count >= Max)
        {
            Overflowed = true;
            Pending.Clear();
            return;
        }
        Pending.Add(write);
    }

    /// <summary>The kept frame is up to date with every texture again.</summary>
    public static void Clear()
    {
        Pending.Clear();
        Overflowed = false;
    }
}

/// <summary>A changed UV rect (u0, v0)-(u1, v1) of a texture; unbounded for the whole of it (repeating UVs run past 1).</summary>
internal readonly record struct TextureWrite(uint Texture, float U0, float V0, float U1, float V1);
