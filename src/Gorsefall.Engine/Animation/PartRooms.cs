using Gorsefall.Engine.Graphics;

namespace Gorsefall.Engine.Animation;

/// <summary>
/// Room in the shared atlas for part pictures, in a few sizes per octave. A released picture's room is kept for the
/// next picture of its size (the next encounter's enemy) and written over: rooms given back to the atlas split
/// and never join again, so enemies of ever new sizes would creep up the page. The kept rooms are bounded by how
/// many pictures of each size were ever shown at once, and past <see cref="MaxKeptTexels"/> they go back.
/// </summary>
internal static class PartRooms
{
    /// <summary>Spare room kept at most (a sixteenth of a page); more goes back to the atlas.</summary>
    public const long MaxKeptTexels = TextureAtlas.PageSize * TextureAtlas.PageSize / 16;

    static readonly List<(int W, int H, AtlasRegion Region)> Spare = [];
    static long _spareTexels;

    /// <summary>Spare rooms kept now.</summary>
    public static int SpareCount => Spare.Count;

    /// <summary>The room side a picture of <paramref name="texels"/> is kept in: 8, 12, 16, 24, 32, 48 … up to 512.</summary>
    public static int Side(int texels)
    {
        int side = 8;
        while (side < texels) side = (side & (side - 1)) == 0 ? side + side / 2 : side / 3 * 4;
        return side;
    }

    /// <summary>Writes a room's texels into a spare room of its size, or new room; false when the atlas is full this frame.</summary>
    public static bool TryPlace(int w, int h, ReadOnlySpan<byte> rgba, out AtlasRegion region)
    {
        for (int i = Spare.Count - 1; i >= 0; i--)
        {
            var s = Spare[i];
            if (s.Region.Generation != TextureAtlas.Generation)
            {
                // The atlas was dropped: its rooms went with it.
                Spare.RemoveAt(i);
                _spareTexels -= (long)s.W * s.H;
                continue;
            }
            if (s.W != w || s.H != h) continue;
            Spare.RemoveAt(i);
            _spareTexels -= (long)w * h;
            TextureAtlas.Update(s.Region, w, h, rgba);
            region = s.Region;
            return true;
        }
        return TextureAtlas.TryAdd(w, h, rgba, wrap: false, out region);
    }

    /// <summary>A room no picture shows from any more: kept for the next of its size, or given back.</summary>
    public static void Give(in AtlasRegion region, int w, int h)
    {
        if (region.Texture == 0 || region.Generation != TextureAtlas.Generation) return;
        if (_spareTexels + (long)w * h > MaxKeptTexels)
        {
            TextureAtlas.Release(region, w, h);
            return;
        }
        Spare.Add((w, h, region));
        _spareTexels += (long)w * h;
    }
}
