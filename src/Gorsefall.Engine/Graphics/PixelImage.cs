using System.Numerics;

namespace Gorsefall.Engine.Graphics;

/// <summary>An RGBA8 image in memory, the canvas sprite recipes paint into.</summary>
public sealed class PixelImage(int width, int height)
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    /// <summary>Four bytes a pixel, R G B A, rows top to bottom.</summary>
    public byte[] Data { get; } = new byte[width * height * 4];

    public void Set(int x, int y, Color c)
    {
        int i = (y * Width + x) * 4;
        Data[i] = c.R8; Data[i + 1] = c.G8; Data[i + 2] = c.B8; Data[i + 3] = c.A8;
    }

    public Color Get(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Data[i], Data[i + 1], Data[i + 2], Data[i + 3]);
    }

    /// <summary>Whether every pixel in [x0, x1) × [y0, y1) (clamped to the image) has full alpha; an empty area is not opaque.</summary>
    public bool IsOpaque(int x0, int y0, int x1, int y1)
    {
        x0 = Math.Max(0, x0); y0 = Math.Max(0, y0);
        x1 = Math.Min(Width, x1); y1 = Math.Min(Height, y1);
        if (x1 <= x0 || y1 <= y0) return false;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (Data[(y * Width + x) * 4 + 3] != 255) return false;
        return true;
    }

    /// <summary>Paints every pixel from a function of its centre point.</summary>
    public PixelImage Paint(Func<Vector2, Color> shader)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                Set(x, y, shader(new Vector2(x + 0.5f, y + 0.5f)));
        return this;
    }

    /// <summary>Signed distance from a point to a rounded box centred at c with half extents h and corner radius r.</summary>
    public static float RoundedBoxDistance(Vector2 p, Vector2 c, Vector2 h, float r)
    {
        var q = Vector2.Abs(p - c) - (h - new Vector2(r));
        return Vector2.Max(q, Vector2.Zero).Length() + Math.Min(Math.Max(q.X, q.Y), 0) - r;
    }

    /// <summary>Antialiased coverage of a shape from its signed distance.</summary>
    public static float Coverage(float distance) => Math.Clamp(0.5f - distance, 0f, 1f);
}
