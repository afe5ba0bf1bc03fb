using System.Numerics;
using Gorsefall.Engine.Graphics;

namespace Gorsefall.Engine.Tests.Graphics;

public class FrameDamageTests
{
    const uint Page = 7, Other = 9;

    /// <summary>An upright quad on the page, sampling the UV rect (u, v)-(u + 0.1, v + 0.1), as the renderer sends it.</summary>
    static DrawnQuad Quad(float x, float y, float w = 40, float h = 40, float u = 0, float v = 0, uint texture = Page,
        (int, int, int, int)? scissor = null, uint color = 0xFF336699)
    {
        var q = new QuadVertices(texture,
            new QuadVertex(new Vector2(x, y), new Vector2(u, v), color),
            new QuadVertex(new Vector2(x, y + h), new Vector2(u, v + 0.1f), color),
            new QuadVertex(new Vector2(x + w, y + h), new Vector2(u + 0.1f, v + 0.1f), color),
            new QuadVertex(new Vector2(x + w, y), new Vector2(u + 0.1f, v), color));
        var bounds = PixelRect.Covering(x, y, x + w, y + h);
        if (scissor is var (sx, sy, sw, sh)) bounds = bounds.Intersect(new PixelRect(sx, sy, sx + sw, sy + sh));
        return new DrawnQuad(q, scissor, false, bounds);
    }

    static PixelRect At(int x, int y, int w = 40, int h = 40) => new(x, y, x + w, y + h);

    // A steady frame of ten quads in a row; each case changes it (or a texture) and names what must be redrawn.
    static readonly DrawnQuad[] Steady = [.. Enumerable.Range(0, 10).Select(i => Quad(i * 50, 100, u: i * 0.1f))];

    public enum Change
    {
        Nothing, Moved, Inserted, Removed, RemovedThenAdded, FirstAndLast, Swapped, Recoloured, Rescissored,
        RegionUnderIt, RegionElsewhere, WholeTexture, OtherTexture,
    }

    // Each change once after a look-up whose latest frame was the steady one (its sorted quads are kept for the next),
    // and once after one whose latest frame was another of as many quads (the kept ones then do not apply).
    public static TheoryData<Change, bool> Changes()
    {
        var data = new TheoryData<Change, bool>();
        foreach (var change in Enum.GetValues<Change>())
        {
            data.Add(change, true);
            data.Add(change, false);
        }
        return data;
    }

    static readonly DrawnQuad[] Elsewhere = [.. Enumerable.Range(0, 10).Select(i => Quad(i * 50, 600, u: i * 0.1f, color: 0xFF112233))];

    [Theory]
    [MemberData(nameof(Changes))]
    public void Only_the_quads_that_differ_or_sample_written_texels_are_damaged(Change change, bool steadyLookedUpLast)
    {
        FrameDamage.Find(Elsewhere, steadyLookedUpLast ? Steady : Elsewhere.Reverse().ToArray(), [], new List<PixelRect>());
        var now = Steady.ToList();
        var writes = new List<TextureWrite>();
        PixelRect[] expected;
        switch (change)
        {
            case Change.Nothing:
                expected = [];
                break;
            case Change.Moved: // where it was and where it is
                now[4] = Quad(205, 130, u: 0.4f);
                expected = [At(200, 100), At(205, 130)];
                break;
            case Change.Inserted: // the quads after it are still matched
                now.Insert(3, Quad(160, 300));
                expected = [At(160, 300)];
                break;
            case Change.Removed:
                now.RemoveAt(6);
                expected = [At(300, 100)];
                break;
            case Change.RemovedThenAdded: // the quads between are still matched, looked up in the frame before
                now.Insert(9, Quad(300, 300));
                now.RemoveAt(3);
                expected = [At(150, 100), At(300, 300)];
                break;
            case Change.FirstAndLast: // not everything between
                now[0] = Quad(0, 100, color: 0xFF000000);
                now[9] = Quad(450, 100, u: 0.9f, color: 0xFF000000);
                expected = [At(0, 100), At(450, 100)];
                break;
            case Change.Swapped: // the one drawn out of its old order is redrawn: where quads overlap, order decides
                (now[2], now[3]) = (now[3], now[2]);
                expected = [At(150, 100)];
                break;
            case Change.Recoloured:
                now[5] = Quad(250, 100, u: 0.5f, color: 0x80336699);
                expected = [At(250, 100)];
                break;
            case Change.Rescissored:
                now[1] = Quad(50, 100, u: 0.1f, scissor: (0, 0, 70, 960));
                expected = [At(50, 100), At(50, 100, 20)];
                break;
            case Change.RegionUnderIt: // texels (300, 0)-(310, 10) of a 2048 page: inside quad 1's UVs only
                TextureWritesInto(writes, () => TextureWrites.Region(Page, 300, 0, 10, 10, 2048));
                expected = [At(50, 100)];
                break;
            case Change.RegionElsewhere:
                TextureWritesInto(writes, () => TextureWrites.Region(Page, 1500, 1500, 10, 10, 2048));
                expected = [];
                break;
            case Change.WholeTexture:
                TextureWritesInto(writes, () => TextureWrites.Whole(Page));
                expected = [.. Steady.Select(q => q.Bounds)];
                break;
            case Change.OtherTexture:
                TextureWritesInto(writes, () => TextureWrites.Whole(Other));
                expected = [];
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(change));
        }
        var damage = new List<PixelRect>();
        FrameDamage.Find(Steady, [.. now], [.. writes], damage);
        Assert.Equal(expected.Order(Comparer), damage.Distinct().Order(Comparer));
    }

    static readonly Comparer<PixelRect> Comparer = Comparer<PixelRect>.Create((a, b) => (a.X0, a.Y0, a.X1, a.Y1).CompareTo((b.X0, b.Y0, b.X1, b.Y1)));

    /// <summary>What the texture code records, taken as it would be at the next frame.</summary>
    static void TextureWritesInto(List<TextureWrite> into, Action write)
    {
        TextureWrites.Clear();
        write();
        into.AddRange(TextureWrites.All.ToArray());
        TextureWrites.Clear();
    }

    [Fact]
    public void Past_the_writes_it_keeps_every_texture_counts_as_changed()
    {
        TextureWrites.Clear();
        for (int i = 0; i < 1000; i++) TextureWrites.Region(Page, i, 0, 1, 1, 2048);
        Assert.True(TextureWrites.Overflowed);
        TextureWrites.Clear();
        Assert.False(TextureWrites.Overflowed);
    }

    static readonly PixelRect Window = new(0, 0, 540, 960);

    public enum Layout { Touching, FarApart, Inside, TooMany, OffWindow, JoinedInTurn }

    [Theory]
    [InlineData(Layout.Touching)]
    [InlineData(Layout.FarApart)]
    [InlineData(Layout.Inside)]
    [InlineData(Layout.TooMany)]
    [InlineData(Layout.OffWindow)]
    [InlineData(Layout.JoinedInTurn)]
    public void Damage_is_merged_into_a_few_rects_that_still_cover_it(Layout layout)
    {
        List<PixelRect> rects = layout switch
        {
            Layout.Touching => [At(0, 0), At(40, 0), At(80, 0)],           // a line of glyphs: one rect
            Layout.FarApart => [At(0, 0), At(400, 800)],                     // two fighters: two rects
            Layout.Inside => [At(0, 0, 200, 200), At(50, 50)],
            Layout.TooMany => [.. Enumerable.Range(0, 20).Select(i => At(i % 5 * 100, i / 5 * 200))],
            Layout.OffWindow => [At(520, 940), At(-100, -100, 50, 50)],
            // The last fills the corner beside the second, and their union then squares the first: one rect, and the far one.
            Layout.JoinedInTurn => [At(0, 0, 80, 40), At(40, 40), At(400, 800), At(0, 40)],
            _ => throw new ArgumentOutOfRangeException(nameof(layout)),
        };
        var damage = rects.Select(r => r.Intersect(Window)).Where(r => !r.IsEmpty).ToList();
        DamageRects.Merge(rects, Window, max: 6);
        int expected = layout switch { Layout.FarApart or Layout.JoinedInTurn => 2, Layout.TooMany => 6, _ => 1 };
        Assert.Equal(expected, rects.Count);
        Assert.All(damage, d => Assert.Contains(rects, r => r.Contains(d)));
        Assert.All(rects, r => Assert.True(Window.Contains(r)));
    }

    [Theory]
    [InlineData(1, 6)]
    [InlineData(2, 6)]
    [InlineData(3, 6)]
    [InlineData(4, 2)]
    [InlineData(5, 12)]
    public void Merged_damage_covers_every_rect_and_joins_no_pair_that_would_pay(int seed, int max)
    {
        // Clusters of small rects (glyphs, parts of a figure) scattered over the window, some overlapping.
        var random = new Random(seed);
        var rects = new List<PixelRect>();
        for (int c = 0; c < 8; c++)
        {
            int cx = random.Next(-50, 560), cy = random.Next(-50, 980);
            for (int k = random.Next(1, 40); k > 0; k--)
                rects.Add(At(cx + random.Next(-60, 60), cy + random.Next(-60, 60), random.Next(1, 50), random.Next(1, 50)));
        }
        var damage = rects.Select(r => r.Intersect(Window)).Where(r => !r.IsEmpty).ToList();
        DamageRects.Merge(rects, Window, max);
        Assert.InRange(rects.Count, 1, max);
        Assert.All(damage, d => Assert.Contains(rects, r => r.Contains(d)));
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
                Assert.True(rects[i].Union(rects[j]).Area > rects[i].Area + rects[j].Area, $"{rects[i]} and {rects[j]} cost no more joined");
    }
}
