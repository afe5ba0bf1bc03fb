using System.Numerics;
using Raylib_cs;

namespace Gorsefall.Engine.Graphics;

/// <summary>
/// Shared texture pages that sprites and glyph atlases are packed into. Every texture switch ends a batch of
/// quads, and each batch costs far more than its pixels on a software renderer, so a frame drawn from one page
/// goes out in one batch. Pictures too big for a page keep textures of their own.
/// <para>
/// Regions are never freed one by one: when the pages are full the whole atlas is dropped at the start of the
/// next frame (<see cref="BeginFrame"/>, when no queued quad can still use a page) and refilled as things draw.
/// </para>
/// <para>
/// A page is a whole texture in memory however little it holds (the driver clears all of it), so the first page
/// starts with fewer rows than it is wide and is made taller, <see cref="GrowthRows"/> at a time, when it runs
/// out of room: it is dropped like a full atlas and made again taller. Refilled in drawing order, the regions then
/// pack with none of the gaps left by the ones released before. Only a page of full height is followed by more.
/// </para>
/// </summary>
internal static class TextureAtlas
{
    /// <summary>Texels across a page, and the rows of a page grown to its full height.</summary>
    public const int PageSize = 2048;
    /// <summary>Rows of the first page: a full battle board packs into some 1450 of them.</summary>
    public const int FirstPageHeight = 1536;
    public const int GrowthRows = 256;
    /// <summary>Larger pictures keep textures of their own: one of them would crowd out dozens of small ones.</summary>
    public const int MaxRegionSide = 1024;
    /// <summary>Texels around each region, so bilinear sampling at a region's edge never reads its neighbour.</summary>
    public const int Padding = 2;
    public const int MaxPages = 3;

    static readonly List<AtlasPage> Pages = [];
    static int _contextGeneration = -1;
    static bool _resetPending, _growPending;

    /// <summary>Bumped whenever every region was dropped (a new context or a full atlas): regions of an older generation are stale.</summary>
    public static int Generation { get; private set; }

    /// <summary>
    /// Rows of every page now. It changes only when the atlas is dropped, so every region of the current
    /// <see cref="Generation"/> sits on a page of this height; it stays grown for later windows, which draw the same
    /// game.
    /// </summary>
    public static int PageHeight { get; private set; } = FirstPageHeight;

    /// <summary>Pages in use (textures uploaded).</summary>
    public static int PageCount => Pages.Count;

    /// <summary>Texel rows from the top of the fullest page that hold anything.</summary>
    public static int RowsInUse => Pages.Count == 0 ? 0 : Pages.Max(p => p.RowsInUse);

    /// <summary>
    /// Drops the atlas when the context changed or it filled up, else gives the room of regions released in the last
    /// frame back to their pages; the draw pass calls it before any quad of a frame.
    /// </summary>
    public static void BeginFrame()
    {
        if (_contextGeneration != Renderer.ContextGeneration)
        {
            // The old context took its textures with it.
            Pages.Clear();
            Released.Clear();
            _contextGeneration = Renderer.ContextGeneration;
            _resetPending = _growPending = false;
            Generation++;
            return;
        }
        if (_resetPending)
        {
            _resetPending = false;
            if (_growPending) PageHeight = Math.Min(PageSize, PageHeight + GrowthRows);
            _growPending = false;
            foreach (var page in Pages) page.Unload();
            Pages.Clear();
            Released.Clear();
            Generation++;
            return;
        }
        foreach (var (texture, x, y, w, h) in Released)
            foreach (var page in Pages)
                if (page.Id == texture) page.Free(x, y, w, h);
        Released.Clear();
    }

    // Regions no longer drawn from, with their padding; their room is reused from the next frame on, when no quad
    // queued in this one can still sample them.
    static readonly List<(uint Texture, int X, int Y, int W, int H)> Released = [];

    /// <summary>
    /// A region <see cref="TryAdd"/> made for a <paramref name="width"/> × <paramref name="height"/> picture is no
    /// longer drawn from (a glyph atlas evicted, a layer stored anew): its room goes back to its page.
    /// </summary>
    public static void Release(in AtlasRegion region, int width, int height)
    {
        if (region.Texture == 0 || region.Generation != Generation) return;
        Released.Add((region.Texture, region.X - Padding, region.Y - Padding, width + 2 * Padding, height + 2 * Padding));
    }

    /// <summary>
    /// Packs an RGBA picture and uploads it; false when it is too big for a page or the pages are full this frame.
    /// <paramref name="wrap"/> pads with the opposite edges (what a repeating texture samples there), otherwise
    /// with the edges themselves.
    /// </summary>
    public static bool TryAdd(int width, int height, ReadOnlySpan<byte> rgba, bool wrap, out AtlasRegion region)
    {
        region = default;
        if (!Renderer.IsReady || width <= 0 || height <= 0 || width > MaxRegionSide || height > MaxRegionSide) return false;
        if (_contextGeneration != Renderer.ContextGeneration) BeginFrame();
        int w = width + 2 * Padding, h = height + 2 * Padding;
        foreach (var page in Pages)
            if (page.TryPlace(w, h, out var at)) return Upload(page, at, width, height, rgba, wrap, out region);
        if (Pages.Count == 1 && PageHeight < PageSize)
        {
            // A taller page from the next frame on, refilled as things draw.
            _resetPending = _growPending = true;
            return false;
        }
        if (Pages.Count >= MaxPages)
        {
            _resetPending = true;
            return false;
        }
        var fresh = AtlasPage.Create(PageSize, PageHeight);
        Pages.Add(fresh);
        if (fresh.TryPlace(w, h, out var first)) return Upload(fresh, first, width, height, rgba, wrap, out region);
        if (PageHeight < PageSize) _resetPending = _growPending = true; // taller than the page is yet
        return false;
    }

    /// <summary>New pixels for a region <see cref="TryAdd"/> made, of the same size; clamped padding.</summary>
    public static void Update(in AtlasRegion region, int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (region.Generation != Generation) return;
        AtlasPage? page = null;
        foreach (var p in Pages)
            if (p.Id == region.Texture) page = p;
        if (page == null) return;
        Write(page, region.X, region.Y, width, height, rgba, wrap: false);
    }

    static bool Upload(AtlasPage page, (int X, int Y) at, int width, int height, ReadOnlySpan<byte> rgba, bool wrap, out AtlasRegion region)
    {
        int x = at.X + Padding, y = at.Y + Padding;
        Write(page, x, y, width, height, rgba, wrap);
        float sw = page.Width, sh = page.Height;
        region = new AtlasRegion(page.Id, new Vector4(x / sw, y / sh, (x + width) / sw, (y + height) / sh), x, y, Generation);
        return true;
    }

    /// <summary>
    /// The picture at (x, y) of the page as it is, then its padding strip by strip: a padded copy of a big picture
    /// (a glyph atlas, a layer) would be garbage as big as the picture on every upload.
    /// </summary>
    static void Write(AtlasPage page, int x, int y, int width, int height, ReadOnlySpan<byte> rgba, bool wrap)
    {
        page.Write(x, y, width, height, rgba);
        foreach (var strip in PaddingStrips(width, height))
            page.Write(x + strip.X, y + strip.Y, strip.W, strip.H, Strip(width, height, rgba, wrap, strip));
        TextureWrites.Region(page.Id, x - Padding, y - Padding, width + 2 * Padding, height + 2 * Padding, page.Width, page.Height);
    }

    /// <summary>
    /// The <see cref="Padding"/> texels around a picture as four strips, placed relative to its top-left texel: the
    /// rows above and below it with the corners, then the columns beside it.
    /// </summary>
    internal static (int X, int Y, int W, int H)[] PaddingStrips(int width, int height) =>
    [
        (-Padding, -Padding, width + 2 * Padding, Padding),
        (-Padding, height, width + 2 * Padding, Padding),
        (-Padding, 0, Padding, height),
        (width, 0, Padding, height),
    ];

    /// <summary>One strip's texels, each copied from the opposite edge of the picture when wrapping, else from the nearest.</summary>
    internal static byte[] Strip(int width, int height, ReadOnlySpan<byte> rgba, bool wrap, (int X, int Y, int W, int H) strip)
    {
        var result = new byte[strip.W * strip.H * 4];
        for (int y = 0; y < strip.H; y++)
        {
            int sy = Source(strip.Y + y, height, wrap);
            for (int x = 0; x < strip.W; x++)
            {
                int sx = Source(strip.X + x, width, wrap);
                rgba.Slice((sy * width + sx) * 4, 4).CopyTo(result.AsSpan((y * strip.W + x) * 4, 4));
            }
        }
        return result;
    }

    static int Source(int i, int size, bool wrap) =>
        wrap ? ((i % size) + size) % size : Math.Clamp(i, 0, size - 1);
}

/// <summary>Where a picture sits in a texture: its id, its UV rect (u0, v0, u1, v1) and its top-left texel.</summary>
internal readonly record struct AtlasRegion(uint Texture, Vector4 Uv, int X, int Y, int Generation)
{
    /// <summary>A UV of the picture (0..1 across it) as a UV of the texture.</summary>
    public Vector4 Map(Vector4 uv) => new(
        Uv.X + uv.X * (Uv.Z - Uv.X), Uv.Y + uv.Y * (Uv.W - Uv.Y),
        Uv.X + uv.Z * (Uv.Z - Uv.X), Uv.Y + uv.W * (Uv.W - Uv.Y));

    public Vector2 Map(Vector2 uv) => new(Uv.X + uv.X * (Uv.Z - Uv.X), Uv.Y + uv.Y * (Uv.W - Uv.Y));
}

/// <summary>One page: a texture whose room is handed out by a <see cref="SkylinePacker"/>.</summary>
internal sealed class AtlasPage
{
    readonly SkylinePacker _packer;

    AtlasPage(uint id, int width, int height)
    {
        Id = id;
        (Width, Height) = (width, height);
        _packer = new SkylinePacker(width, height);
    }

    public uint Id { get; }
    public int Width { get; }
    public int Height { get; }

    public static unsafe AtlasPage Create(int width, int height)
    {
        // No pixels yet: every region uploads itself with its padding, so no texel outside one is ever sampled.
        var id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        TextureWrites.Whole(id);
        var texture = new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return new AtlasPage(id, width, height);
    }

    public bool TryPlace(int w, int h, out (int X, int Y) at) => _packer.TryPlace(w, h, out at);

    public int RowsInUse => _packer.Top;

    public void Free(int x, int y, int w, int h) => _packer.Free(x, y, w, h);

    /// <summary>Uploads texels; the caller records the change (one record for a region and its padding).</summary>
    public unsafe void Write(int x, int y, int w, int h, ReadOnlySpan<byte> rgba)
    {
        fixed (byte* data = rgba)
            Rlgl.UpdateTexture(Id, x, y, w, h, PixelFormat.UncompressedR8G8B8A8, data);
    }

    public void Unload()
    {
        Rlgl.UnloadTexture(Id);
        TextureWrites.Whole(Id);
    }
}
