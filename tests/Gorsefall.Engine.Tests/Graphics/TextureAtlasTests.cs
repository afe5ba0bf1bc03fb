using Gorsefall.Engine.Graphics;

namespace Gorsefall.Engine.Tests.Graphics;

public class TextureAtlasTests
{
    /// <summary>A 3 × 2 picture whose red channel names the pixel: 10 × row + column.</summary>
    static byte[] Numbered()
    {
        var rgba = new byte[3 * 2 * 4];
        for (int y = 0; y < 2; y++)
            for (int x = 0; x < 3; x++)
                rgba[(y * 3 + x) * 4] = (byte)(10 * y + x);
        return rgba;
    }

    // Padded coordinates (the picture starts at 2, 2) and the source pixel each one copies.
    [Theory]
    [InlineData(true, 2, 2, 0, 0)]   // the picture itself is unchanged
    [InlineData(true, 4, 3, 2, 1)]
    [InlineData(true, 1, 2, 2, 0)]   // left of the picture: its right column, as a repeating texture samples there
    [InlineData(true, 0, 2, 1, 0)]
    [InlineData(true, 5, 3, 0, 1)]   // right: its left column
    [InlineData(true, 2, 1, 0, 1)]   // above: its bottom row
    [InlineData(true, 1, 4, 2, 0)]   // below and left: the opposite corner
    [InlineData(false, 2, 2, 0, 0)]
    [InlineData(false, 0, 0, 0, 0)]  // clamped: the nearest edge pixel
    [InlineData(false, 6, 5, 2, 1)]
    [InlineData(false, 3, 0, 1, 0)]
    [InlineData(false, 0, 3, 0, 1)]
    public void Padding_copies_the_opposite_edge_when_wrapping_and_the_nearest_edge_otherwise(bool wrap, int x, int y, int sourceX, int sourceY)
    {
        var padded = TextureAtlas.Pad(3, 2, Numbered(), wrap);
        int width = 3 + 2 * TextureAtlas.Padding;
        Assert.Equal(width * (2 + 2 * TextureAtlas.Padding) * 4, padded.Length);
        Assert.Equal(10 * sourceY + sourceX, padded[(y * width + x) * 4]);
    }

    [Theory]
    [InlineData(32, 32, 256, 64)]    // equal blocks tile the square exactly
    [InlineData(100, 20, 256, 24)]   // two a shelf, twelve shelves
    [InlineData(300, 10, 256, 0)]    // wider than the square
    public void Equal_blocks_fill_the_square_without_waste(int w, int h, int size, int fit)
    {
        var packer = new ShelfPacker(size);
        int placed = 0;
        while (packer.TryPlace(w, h, out _)) placed++;
        Assert.Equal(fit, placed);
    }

    [Theory]
    [InlineData(1, 512)]
    [InlineData(7, 256)]
    [InlineData(42, 1024)]
    public void Mixed_blocks_never_overlap_and_stay_inside(int seed, int size)
    {
        var packer = new ShelfPacker(size);
        var random = new Random(seed);
        var placed = new List<(int X, int Y, int W, int H)>();
        int refused = 0;
        for (int i = 0; i < 400; i++)
        {
            int w = random.Next(1, size / 4), h = random.Next(1, size / 4);
            if (!packer.TryPlace(w, h, out var at)) { refused++; continue; }
            Assert.InRange(at.X, 0, size - w);
            Assert.InRange(at.Y, 0, size - h);
            foreach (var p in placed)
                Assert.False(at.X < p.X + p.W && p.X < at.X + w && at.Y < p.Y + p.H && p.Y < at.Y + h,
                    $"({at.X}, {at.Y}) {w} × {h} overlaps ({p.X}, {p.Y}) {p.W} × {p.H}");
            placed.Add((at.X, at.Y, w, h));
        }
        // A full square refuses what does not fit, and has handed out most of its room first.
        Assert.True(refused > 0);
        Assert.True(placed.Sum(p => (long)p.W * p.H) > size * size / 2, "less than half the square was used");
    }

    [Fact]
    public void A_small_block_after_a_tall_one_opens_its_own_shelf_while_there_is_room()
    {
        var packer = new ShelfPacker(256);
        Assert.True(packer.TryPlace(40, 100, out var tall));
        Assert.True(packer.TryPlace(40, 10, out var small));
        Assert.Equal((0, 0), tall);
        Assert.Equal((0, 100), small);
        Assert.True(packer.TryPlace(40, 90, out var fits));
        Assert.Equal((40, 0), fits);
    }
}
