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
/// </summary>
internal static class TextureAtlas
{
    public const int PageSize = 2048;
    /// <summary>Larger pictures keep textures of their own: one of them would crowd out dozens of small ones.</summary>
    public const int MaxRegionSide = 1024;
    /// <summary>Texels around each region, so bilinear sampling at a region's edge never reads its neighbour.</summary>
    public const int Padding = 2;
    public const int MaxPages = 3;

    static readonly List<AtlasPage> Pages = [];
    static int _contextGeneration = -1;
    static bool _resetPending;

    /// <summary>Bumped whenever every region was dropped (a new context or a full atlas): regions of an older generation are stale.</summary>
    public static int Generation { get; private set; }

    /// <summary>Pages in use (textures uploaded).</summary>
    public static int PageCount => Pages.Count;

    /// <summary>Drops the atlas when the context changed or it filled up; the draw pass calls it before any quad of a frame.</summary>
    public static void BeginFrame()
    {
        if (_contextGeneration != Renderer.ContextGeneration)
        {
            // The old context took its textures with it.
            Pages.Clear();
            _contextGeneration = Renderer.ContextGeneration;
            _resetPending = false;
            Generation++;
            return;
        }
        if (!_resetPending) return;
        _resetPending = false;
        foreach (var page in Pages) page.Unload();
        Pages.Clear();
        Generation++;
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
        if (Pages.Count >= MaxPages)
        {
            _resetPending = true;
            return false;
        }
        var fresh = AtlasPage.Create(PageSize);
        Pages.Add(fresh);
        return fresh.TryPlace(w, h, out var first) && Upload(fresh, first, width, height, rgba, wrap, out region);
    }

    /// <summary>New pixels for a region <see cref="TryAdd"/> made, of the same size; clamped padding.</summary>
    public static void Update(in AtlasRegion region, int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (region.Generation != Generation) return;
        AtlasPage? page = null;
        foreach (var p in Pages)
            if (p.Id == region.Texture) page = p;
        if (page == null) return;
        page.Update(region.X - Padding, region.Y - Padding, width + 2 * Padding, height + 2 * Padding, Pad(width, height, rgba, wrap: false));
    }

    static bool Upload(AtlasPage page, (int X, int Y) at, int width, int height, ReadOnlySpan<byte> rgba, bool wrap, out AtlasRegion region)
    {
        var padded = Pad(width, height, rgba, wrap);
        page.Update(at.X, at.Y, width + 2 * Padding, height + 2 * Padding, padded);
        float s = page.Size;
        int x = at.X + Padding, y = at.Y + Padding;
        region = new AtlasRegion(page.Id, new Vector4(x / s, y / s, (x + width) / s, (y + height) / s), x, y, Generation);
        return true;
    }

    /// <summary>The picture with <see cref="Padding"/> texels on every side, copied from the opposite or the same edge.</summary>
    internal static byte[] Pad(int width, int height, ReadOnlySpan<byte> rgba, bool wrap)
    {
        int w = width + 2 * Padding, h = height + 2 * Padding;
        var result = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            int sy = Source(y - Padding, height, wrap);
            for (int x = 0; x < w; x++)
            {
                int sx = Source(x - Padding, width, wrap);
                rgba.Slice((sy * width + sx) * 4, 4).CopyTo(result.AsSpan((y * w + x) * 4, 4));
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

/// <summary>One page: a square texture whose room is handed out by a <see cref="ShelfPacker"/>.</summary>
internal sealed class AtlasPage
{
    readonly ShelfPacker _packer;

    AtlasPage(uint id, int size)
    {
        Id = id;
        Size = size;
        _packer = new ShelfPacker(size);
    }

    public uint Id { get; }
    public int Size { get; }

    public static unsafe AtlasPage Create(int size)
    {
        // No pixels yet: every region uploads itself with its padding, so no texel outside one is ever sampled.
        var id = Rlgl.LoadTexture(null, size, size, PixelFormat.UncompressedR8G8B8A8, 1);
        TextureWrites.Whole(id);
        var texture = new Texture2D { Id = id, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return new AtlasPage(id, size);
    }

    public bool TryPlace(int w, int h, out (int X, int Y) at) => _packer.TryPlace(w, h, out at);

    public unsafe void Update(int x, int y, int w, int h, byte[] rgba)
    {
        fixed (byte* data = rgba)
            Rlgl.UpdateTexture(Id, x, y, w, h, PixelFormat.UncompressedR8G8B8A8, data);
        TextureWrites.Region(Id, x, y, w, h, Size);
    }

    public void Unload()
    {
        Rlgl.UnloadTexture(Id);
        TextureWrites.Whole(Id);
    }
}

/// <summary>Room in a square handed out shelf by shelf, each shelf as tall as the first block put on it.</summary>
internal sealed class ShelfPacker(int size)
{
    readonly List<(int Y, int Height, int Used)> _shelves = [];
    int _top;

    public int Size { get; } = size;

    /// <summary>Finds room for a w × h block: the lowest shelf it fits on well, else a new shelf, else any shelf with room.</summary>
    public bool TryPlace(int w, int h, out (int X, int Y) at)
    {
        at = default;
        if (w <= 0 || h <= 0 || w > Size || h > Size) return false;
        int best = -1;
        for (int i = 0; i < _shelves.Count; i++)
        {
            var s = _shelves[i];
            // A shelf much taller than the block would waste its height; such blocks open a shelf of their own.
            if (s.Height < h || s.Height > h * 3 / 2 + 8 || Size - s.Used < w) continue;
            if (best < 0 || s.Height < _shelves[best].Height) best = i;
        }
        if (best < 0 && Size - _top >= h)
        {
            _shelves.Add((_top, h, 0));
            _top += h;
            best = _shelves.Count - 1;
        }
        // No room for a new shelf: any shelf the block fits on will do.
        for (int i = 0; best < 0 && i < _shelves.Count; i++)
            if (_shelves[i].Height >= h && Size - _shelves[i].Used >= w) best = i;
        if (best < 0) return false;
        var shelf = _shelves[best];
        at = (shelf.Used, shelf.Y);
        _shelves[best] = shelf with { Used = shelf.Used + w };
        return true;
    }
}
