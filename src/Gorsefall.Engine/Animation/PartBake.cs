using System.Numerics;
using Gorsefall.Engine.Graphics;

namespace Gorsefall.Engine.Animation;

/// <summary>
/// What a baked part looks like, in the part's own units: its shape, the rect it fills, the outline around it and
/// their colours (straight alpha), and the figure's fade.
/// </summary>
/// <remarks>
/// <see cref="Alpha"/> is the figure's fade, painted in: drawn one over the other, a faded part shows its outline
/// through it, and one picture faded by its vertex colour would not.
/// </remarks>
internal readonly record struct PartLook(PartShape Shape, Vector2 Size, int Radius, float Outline, Color Fill, Color Edge, Sprite? Source, float Alpha);

/// <summary>
/// One puppet part painted together with its outline into one picture, at about the size it shows on screen: the
/// part then goes out as one quad on one layer instead of a 9-slice over a 9-slice outline. The picture lives in the
/// shared atlas; its room is given back (<see cref="PartRooms"/>) when the part changes or its puppet goes.
/// </summary>
internal sealed class PartBake
{
    /// <summary>A picture shown this much larger than it was painted is painted again, so edges stay crisp.</summary>
    public const float MaxStretch = 1.1f;
    /// <summary>Shown this much smaller, it is painted again too: bilinear sampling skips texels below it.</summary>
    public const float MinShrink = 0.75f;
    /// <summary>Bigger pictures are not baked: the part draws as before (a close zoom would crowd the atlas).</summary>
    public const int MaxSide = 512;

    static int _inUse;
    static long _texels;

    PartBake(PartLook look, int width, int height)
    {
        Look = look;
        Width = width;
        Height = height;
        RoomWidth = PartRooms.Side(width);
        RoomHeight = PartRooms.Side(height);
        Uv = new Vector4(0, 0, width / (float)RoomWidth, height / (float)RoomHeight);
        _inUse++;
        _texels += (long)RoomWidth * RoomHeight;
    }

    AtlasRegion _region;
    bool _released;

    public PartLook Look { get; }
    /// <summary>The texels the part is painted with, from the top-left of its room.</summary>
    public int Width { get; }
    public int Height { get; }
    /// <summary>The room in the atlas, a little bigger than the part; the rest of it is clear.</summary>
    public int RoomWidth { get; }
    public int RoomHeight { get; }
    /// <summary>Where the part lies in its room.</summary>
    public Vector4 Uv { get; }

    /// <summary>Baked pictures not yet released, over every puppet.</summary>
    public static int InUse => _inUse;

    /// <summary>Their rooms' texels.</summary>
    public static long TexelsInUse => _texels;

    /// <summary>The texels a picture shown <paramref name="pixels"/> big is painted with; false when too big to bake.</summary>
    public static bool SizeFor(Vector2 pixels, out int width, out int height)
    {
        width = Math.Max(1, (int)MathF.Ceiling(pixels.X - 0.01f));
        height = Math.Max(1, (int)MathF.Ceiling(pixels.Y - 0.01f));
        return width <= MaxSide && height <= MaxSide;
    }

    /// <summary>
    /// This bake when it still fits: the same look, shown at a size it can be stretched or shrunk to without losing
    /// its edges (the idle breath, a tween); else it is released and a new one made.
    /// </summary>
    public static PartBake Reuse(PartBake? bake, in PartLook look, int width, int height)
    {
        if (bake != null && bake.Look == look && Fits(bake.Width, width) && Fits(bake.Height, height)) return bake;
        bake?.Release();
        return new PartBake(look, width, height);
    }

    static bool Fits(int baked, int shown) => shown <= baked * MaxStretch && shown >= baked * MinShrink;

    /// <summary>
    /// Where the picture is drawn from, painted into the atlas on first use (and again after the atlas was dropped);
    /// false while no window can hold it or the atlas is full this frame (the part then draws layered).
    /// </summary>
    public bool TryRegion(out AtlasRegion region)
    {
        region = _region;
        if (!Renderer.IsReady) return true; // nothing is sent: only counted
        if (_region.Texture != 0 && _region.Generation == TextureAtlas.Generation) return true;
        var pixels = Paint(Look, Width, Height, RoomWidth, RoomHeight);
        if (!PartRooms.TryPlace(RoomWidth, RoomHeight, pixels.Data, out _region)) return false;
        region = _region;
        return true;
    }

    /// <summary>
    /// The part's own coverage (white, its fill's alpha, no outline), laid over the picture in the flash colour: a
    /// flash tints the part and leaves its outline as it is. Painted at the first flash, kept with the picture.
    /// </summary>
    public bool TryFlashRegion(out AtlasRegion region)
    {
        region = _flash;
        if (!Renderer.IsReady) return true;
        if (_flash.Texture != 0 && _flash.Generation == TextureAtlas.Generation) return true;
        if (!_hasFlash) _texels += (long)RoomWidth * RoomHeight;
        _hasFlash = true;
        var pixels = Paint(Look, Width, Height, RoomWidth, RoomHeight, fillOnly: true);
        if (!PartRooms.TryPlace(RoomWidth, RoomHeight, pixels.Data, out _flash)) return false;
        region = _flash;
        return true;
    }

    AtlasRegion _flash;
    bool _hasFlash;

    /// <summary>Gives the picture's room back for the next picture; the bake is not drawn again.</summary>
    public void Release()
    {
        if (_released) return;
        _released = true;
        _inUse--;
        _texels -= (long)RoomWidth * RoomHeight * (_hasFlash ? 2 : 1);
        PartRooms.Give(_region, RoomWidth, RoomHeight);
        PartRooms.Give(_flash, RoomWidth, RoomHeight);
        _region = _flash = default;
    }

    /// <summary>
    /// The part over its outline, as drawing them one over the other shows them: a rounded part is the 9-slice of its
    /// rounded sprite, its outline that of the sprite rounded by the outline width more; a circle is the disc stretched
    /// to its rect; a glyph or picture is its texels stretched, the outline the same texels stretched to the outer rect.
    /// </summary>
    /// <remarks><paramref name="fillOnly"/>: the part's coverage alone, in white (what a flash tints).</remarks>
    internal static PixelImage Paint(PartLook look, int width, int height, int roomWidth, int roomHeight, bool fillOnly = false)
    {
        var image = new PixelImage(roomWidth, roomHeight);
        float w = look.Outline;
        var outer = look.Size + new Vector2(2 * w);
        // Texel centres map into the outer rect, centred on the part; distances are measured in local units and
        // turned into texels for the antialiased edge.
        var perTexel = outer / new Vector2(width, height);
        float toTexels = 2 / (perTexel.X + perTexel.Y);
        PixelImage? source = look.Source is { } s ? SourcePixels(s) : null;
        var data = image.Data;
        var clear = fillOnly ? Color.White.WithAlpha(0) : (w > 0 ? look.Edge : look.Fill).WithAlpha(0);
        // Most texels are wholly inside, on the outline or outside: a texel with the coverages of the one before
        // copies its bytes instead of blending again.
        float lastFill = -1, lastEdge = -1;
        int last = 0;
        Span<byte> none = stackalloc byte[4];
        Over(Color.Clear, Color.Clear, clear, none);
        for (int y = 0; y < roomHeight; y++)
            for (int x = 0; x < roomWidth; x++)
            {
                int i = (y * roomWidth + x) * 4;
                if (x >= width || y >= height)
                {
                    none.CopyTo(data.AsSpan(i, 4));
                    continue;
                }
                var p = new Vector2(x + 0.5f, y + 0.5f) * perTexel - outer / 2;
                Color fill, edge;
                if (source != null)
                {
                    fill = look.Fill * Sample(source, p / look.Size + new Vector2(0.5f));
                    edge = w > 0 ? look.Edge * Sample(source, p / outer + new Vector2(0.5f)) : Color.Clear;
                }
                else
                {
                    float fc = PixelImage.Coverage(Distance(look, p, look.Size / 2, look.Radius) * toTexels);
                    float ec = w > 0 ? PixelImage.Coverage(Distance(look, p, outer / 2, look.Radius + (int)w) * toTexels) : 0;
                    if (fc == lastFill && ec == lastEdge)
                    {
                        data.AsSpan(last, 4).CopyTo(data.AsSpan(i, 4));
                        continue;
                    }
                    (lastFill, lastEdge, last) = (fc, ec, i);
                    fill = look.Fill.WithAlpha(look.Fill.A * fc);
                    edge = look.Edge.WithAlpha(look.Edge.A * ec);
                }
                if (fillOnly) Over(Color.White.WithAlpha(fill.A), Color.Clear, Color.White, data.AsSpan(i, 4));
                else Over(fill.WithAlpha(fill.A * look.Alpha), edge.WithAlpha(edge.A * look.Alpha), clear, data.AsSpan(i, 4));
            }
        return image;
    }

    /// <summary>
    /// Signed distance (local units) to the edge of a shape filling a rect of half size <paramref name="half"/>: the
    /// 9-slice of "rounded/<paramref name="radius"/>" (its edge one texel in, borders shrunk together in a small rect)
    /// or the 128-texel disc stretched (its edge one texel in).
    /// </summary>
    static float Distance(in PartLook look, Vector2 p, Vector2 half, int radius)
    {
        if (look.Shape == PartShape.Circle)
        {
            var r = half * (63f / 64f);
            var q = p / r;
            float len = q.Length();
            if (len < 1e-5f) return -Math.Min(r.X, r.Y);
            // First-order distance to the ellipse: its implicit value over the length of its gradient.
            var grad = q / (r * len);
            return (len - 1) / Math.Max(1e-5f, grad.Length());
        }
        float border = radius + 2;
        float k = Math.Min(1, Math.Min(half.X, half.Y) / border);
        return PixelImage.RoundedBoxDistance(p, Vector2.Zero, half - new Vector2(k), radius * k);
    }

    static PixelImage SourcePixels(Sprite s) =>
        // A recipe's sprite may have let its texels go: paint a copy rather than have it hold them again.
        s.HoldsPixels || s.Repaint == null ? s.Pixels : s.Repaint();

    /// <summary>Bilinear sample at a UV (0..1 over the picture), clamped at its edges, as the texture filter does.</summary>
    static Color Sample(PixelImage img, Vector2 uv)
    {
        float fx = uv.X * img.Width - 0.5f, fy = uv.Y * img.Height - 0.5f;
        if (uv.X < 0 || uv.Y < 0 || uv.X > 1 || uv.Y > 1) return Color.Clear;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        var a = Texel(img, x0, y0);
        var b = Texel(img, x0 + 1, y0);
        var c = Texel(img, x0, y0 + 1);
        var d = Texel(img, x0 + 1, y0 + 1);
        return Color.Lerp(Color.Lerp(a, b, tx), Color.Lerp(c, d, tx), ty);
    }

    static Color Texel(PixelImage img, int x, int y) =>
        img.Get(Math.Clamp(x, 0, img.Width - 1), Math.Clamp(y, 0, img.Height - 1));

    /// <summary>
    /// Straight-alpha "fill over edge"; where nothing covers a texel it keeps <paramref name="clear"/>'s colour at zero
    /// alpha, so filtering at the rim fades the rim's colour instead of darkening it.
    /// </summary>
    static void Over(Color fill, Color edge, Color clear, Span<byte> texel)
    {
        float fa = fill.A, ea = edge.A * (1 - fa);
        float a = fa + ea;
        var c = a <= 1e-6f ? clear.WithAlpha(0)
            : new Color((fill.R * fa + edge.R * ea) / a, (fill.G * fa + edge.G * ea) / a, (fill.B * fa + edge.B * ea) / a, a);
        texel[0] = c.R8; texel[1] = c.G8; texel[2] = c.B8; texel[3] = c.A8;
    }
}
