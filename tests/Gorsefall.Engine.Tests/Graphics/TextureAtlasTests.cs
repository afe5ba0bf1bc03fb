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
        var padded = Padded(3, 2, Numbered(), wrap);
        Assert.Equal(10 * sourceY + sourceX, padded[y, x]);
    }

    /// <summary>
    /// The padded region as the atlas writes it: the picture, then each padding strip at its place. Every texel is
    /// written exactly once (-1 where none was).
    /// </summary>
    static int[,] Padded(int width, int height, byte[] rgba, bool wrap)
    {
        const int p = TextureAtlas.Padding;
        var texels = new int[height + 2 * p, width + 2 * p];
        for (int y = 0; y < texels.GetLength(0); y++)
            for (int x = 0; x < texels.GetLength(1); x++) texels[y, x] = -1;
        void Put(int x, int y, int value)
        {
            Assert.Equal(-1, texels[y + p, x + p]);
            texels[y + p, x + p] = value;
        }
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++) Put(x, y, rgba[(y * width + x) * 4]);
        foreach (var strip in TextureAtlas.PaddingStrips(width, height))
        {
            var bytes = TextureAtlas.Strip(width, height, rgba, wrap, strip);
            Assert.Equal(strip.W * strip.H * 4, bytes.Length);
            for (int y = 0; y < strip.H; y++)
                for (int x = 0; x < strip.W; x++) Put(strip.X + x, strip.Y + y, bytes[(y * strip.W + x) * 4]);
        }
        foreach (int t in texels) Assert.NotEqual(-1, t);
        return texels;
    }

    [Theory]
    [InlineData(32, 32, 256, 64)]    // equal blocks tile the square exactly
    [InlineData(100, 20, 256, 24)]   // two a row, twelve rows
    [InlineData(300, 10, 256, 0)]    // wider than the square
    public void Equal_blocks_fill_the_square_without_waste(int w, int h, int size, int fit)
    {
        var packer = new SkylinePacker(size);
        int placed = 0;
        while (packer.TryPlace(w, h, out _)) placed++;
        Assert.Equal(fit, placed);
    }

    [Theory]
    [InlineData(1, 512)]
    [InlineData(7, 256)]
    [InlineData(42, 1024)]
    [InlineData(3, 1024, 384)]   // a page not yet grown to its full height
    [InlineData(5, 512, 128)]
    public void Mixed_blocks_never_overlap_and_stay_inside(int seed, int size, int height = 0)
    {
        if (height == 0) height = size;
        var packer = new SkylinePacker(size, height);
        var random = new Random(seed);
        var placed = new List<(int X, int Y, int W, int H)>();
        int refused = 0;
        for (int i = 0; i < 400; i++)
        {
            int w = random.Next(1, size / 4), h = random.Next(1, Math.Min(size / 4, height));
            if (!packer.TryPlace(w, h, out var at)) { refused++; continue; }
            Assert.InRange(at.X, 0, size - w);
            Assert.InRange(at.Y, 0, height - h);
            foreach (var p in placed)
                Assert.False(at.X < p.X + p.W && p.X < at.X + w && at.Y < p.Y + p.H && p.Y < at.Y + h,
                    $"({at.X}, {at.Y}) {w} × {h} overlaps ({p.X}, {p.Y}) {p.W} × {p.H}");
            placed.Add((at.X, at.Y, w, h));
        }
        // A full square refuses what does not fit, and has handed out most of its room first.
        Assert.True(refused > 0);
        Assert.True(placed.Sum(p => (long)p.W * p.H) > (long)size * height / 2, "less than half the page was used");
    }

    // Blocks placed in order, each with where it must land: the lowest top wins, then the leftmost place.
    [Theory]
    [InlineData("40x100 40x10", "0,0 40,0")]                        // a short block rests beside a tall one, not above it
    [InlineData("40x100 40x10 80x20", "0,0 40,0 80,0")]             // the floor to the right is lower than either
    [InlineData("200x50 56x30 56x30", "0,0 200,0 200,30")]          // a column fills up beside a wide block
    [InlineData("100x60 100x20 200x10", "0,0 100,0 0,60")]           // a wide block rests on the highest run it spans
    [InlineData("256x250 10x10 10x6", "0,0 -,- 0,250")]              // a full square refuses what cannot fit, takes what can
    public void Blocks_rest_where_their_top_ends_lowest(string blocks, string expected)
    {
        var packer = new SkylinePacker(256);
        var sizes = blocks.Split(' ').Select(b => b.Split('x').Select(int.Parse).ToArray());
        var got = sizes.Select(s => packer.TryPlace(s[0], s[1], out var at) ? $"{at.X},{at.Y}" : "-,-");
        Assert.Equal(expected, string.Join(' ', got));
    }

    // A block is freed, then blocks are placed: each lands in the freed room while it fits, the skyline staying as it was.
    [Theory]
    [InlineData("100x80", "100x80", "0,0")]                          // the same size again: the same place
    [InlineData("100x80", "60x50 40x50 100x30", "0,0 60,0 0,50")]     // smaller ones: beside, then below
    [InlineData("100x80", "120x10", "-,-")]                          // wider than the room: not there
    public void Freed_room_is_handed_out_again_before_the_skyline_rises(string freed, string blocks, string expected)
    {
        var packer = new SkylinePacker(256);
        int[] f = freed.Split('x').Select(int.Parse).ToArray();
        Assert.True(packer.TryPlace(f[0], f[1], out var at));
        Assert.True(packer.TryPlace(256, 256 - f[1], out _)); // the rest of the square is taken
        packer.Free(at.X, at.Y, f[0], f[1]);
        var got = blocks.Split(' ').Select(b => b.Split('x').Select(int.Parse).ToArray())
            .Select(s => packer.TryPlace(s[0], s[1], out var p) ? $"{p.X},{p.Y}" : "-,-");
        Assert.Equal(expected, string.Join(' ', got));
        Assert.Equal(256, packer.Top);
    }

    /// <summary>What a full battle board packs: sprites, glyph atlases of five sizes, the backdrop and card layers.</summary>
    static readonly (int W, int H)[] BoardRegions =
    [
        (12, 132), (155, 155), (132, 132), (12, 132), (32, 32), (80, 136), (56, 132), (83, 83), (52, 132), (46, 46),
        (36, 36), (86, 86), (76, 76), (20, 20), (86, 86), (70, 70), (60, 60), (40, 40), (83, 83), (42, 42), (178, 178),
        (168, 168), (96, 96), (88, 88), (50, 50), (112, 168), (84, 84), (100, 156), (511, 306), (100, 156), (108, 164),
        (257, 225), (132, 132), (511, 239), (84, 84), (124, 180), (85, 85), (72, 132), (60, 132), (60, 132), (513, 161),
        (60, 132), (140, 140), (104, 160), (72, 72), (1020, 425), (56, 132), (78, 78), (48, 132), (86, 86), (68, 132),
        (60, 132), (64, 132), (60, 132), (132, 132), (64, 132), (83, 83), (86, 86), (60, 132), (86, 86), (76, 76),
        (60, 132), (64, 132), (83, 83), (544, 964), (56, 56), (514, 108), (46, 47), (155, 36), (225, 36), (409, 117),
        .. Enumerable.Repeat((80, 79), 18), (513, 439), (80, 79), (80, 79), (80, 79),
    ];

    [Fact]
    public void A_full_board_fits_one_page()
    {
        // Each page is a whole texture in memory however little it holds, so a second one costs its full size.
        var packer = new SkylinePacker(TextureAtlas.PageSize);
        var refused = BoardRegions.Where(r => !packer.TryPlace(r.W, r.H, out _)).ToList();
        Assert.Empty(refused);
    }
}
