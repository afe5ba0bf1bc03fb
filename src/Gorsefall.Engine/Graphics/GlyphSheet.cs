using System.Numerics;
using Raylib_cs;

namespace Gorsefall.Engine.Graphics;

/// <summary>
/// The glyph images of one face at one pixel size, rasterized on the CPU: safe on any thread and without a
/// window, so a start can make them while the window opens. A <see cref="FontAtlas"/> places them on the
/// window's thread and frees the sheet.
/// </summary>
internal sealed class GlyphSheet : IDisposable
{
    public int Size { get; private init; }
    /// <summary>The whole sheet as the font library packed it (grey + alpha, or whatever it chose).</summary>
    public Image Image { get; private set; }
    /// <summary>Each glyph's texels in the sheet.</summary>
    public Dictionary<int, Rectangle> Sources { get; } = new();
    /// <summary>
    /// The used part of a grey-alpha sheet as RGBA (white, the glyphs' coverage as alpha); empty for other formats.
    /// In native memory, freed with the sheet: a whole character set is most of a megabyte that lives one upload.
    /// </summary>
    public unsafe ReadOnlySpan<byte> UsedRgba => _rgba == null ? default : new ReadOnlySpan<byte>(_rgba, UsedWidth * UsedHeight * 4);

    unsafe byte* _rgba;
    public int UsedWidth { get; private set; }
    public int UsedHeight { get; private set; }

    public static unsafe GlyphSheet Rasterize(byte[] ttf, int size, int[] codepoints)
    {
        var sheet = new GlyphSheet { Size = size };
        fixed (byte* data = ttf)
        fixed (int* cps = codepoints)
        {
            var glyphs = Raylib.LoadFontData(data, ttf.Length, size, cps, codepoints.Length, FontType.Default);
            Rectangle* recs = null;
            var image = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, 2, 0);
            // The library sizes the sheet from the glyphs' area, which for a few big glyphs can come out too small: the
            // glyphs that do not fit are left with no place (their rects unset). A sheet laid out for a bigger size
            // has room for them.
            for (int layout = size * 2; layout <= size * 16 && !AllPlaced(glyphs, recs, codepoints.Length, image); layout *= 2)
            {
                Raylib.UnloadImage(image);
                Raylib.MemFree(recs);
                recs = null;
                image = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, layout, 2, 0);
            }
            var used = new Vector2(1, 1);
            for (int i = 0; i < codepoints.Length; i++)
                if (glyphs[i].Image.Width > 0)
                {
                    sheet.Sources[codepoints[i]] = recs[i];
                    used = Vector2.Max(used, new Vector2(recs[i].X + recs[i].Width, recs[i].Y + recs[i].Height));
                }
            sheet.Image = image;
            sheet.UsedWidth = Math.Min(image.Width, (int)MathF.Ceiling(used.X) + 2);
            sheet.UsedHeight = Math.Min(image.Height, (int)MathF.Ceiling(used.Y) + 2);
            if (image.Format == PixelFormat.UncompressedGrayAlpha) sheet._rgba = UsedPartAsRgba(image, sheet.UsedWidth, sheet.UsedHeight);
            Raylib.MemFree(recs);
            Raylib.UnloadFontData(glyphs, codepoints.Length);
        }
        return sheet;
    }

    /// <summary>Whether every glyph with an image has its own place inside the sheet.</summary>
    static unsafe bool AllPlaced(GlyphInfo* glyphs, Rectangle* recs, int count, Image sheet)
    {
        for (int i = 0; i < count; i++)
        {
            var (g, r) = (glyphs[i].Image, recs[i]);
            if (g.Width <= 0) continue;
            if (r.Width != g.Width || r.Height != g.Height || !(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= sheet.Width && r.Y + r.Height <= sheet.Height))
                return false;
        }
        return true;
    }

    static unsafe byte* UsedPartAsRgba(Image image, int width, int height)
    {
        var src = (byte*)image.Data;
        var rgba = (byte*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)(width * height * 4));
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int s = (y * image.Width + x) * 2, d = (y * width + x) * 4;
                rgba[d] = rgba[d + 1] = rgba[d + 2] = src[s];
                rgba[d + 3] = src[s + 1];
            }
        return rgba;
    }

    public void Dispose()
    {
        var image = Image;
        Image = default;
        unsafe
        {
            System.Runtime.InteropServices.NativeMemory.Free(_rgba);
            _rgba = null;
            if (image.Data != null) Raylib.UnloadImage(image);
        }
    }
}
