/*
 * Checks sprites built from text keys such as "rounded/24", where a recipe name is followed by its
 * arguments. Sprites.Get turns a key into a sprite and gives the same object for the same key, so
 * tests in one process can share sprites. The tests read a sprite's size, slicing and opacity,
 * then its texels through Pixels. The direct builders, such as RoundedRect and Panel, are checked
 * by sampling a few texels.
 */
using Gorsefall.Engine.Graphics;

namespace Gorsefall.Engine.Tests.Graphics;

public class SpriteTests
{
    [Theory]
    [InlineData("rounded/24", true)]
    [InlineData("outline/24/4", true)]
    [InlineData("shadow/24/18", true)]
    [InlineData("panel/24/#6A4A55/#4A3240/#2E1F2A/4", true)]
    [InlineData("gradient/#FFFFFF/#000000", true)]
    [InlineData("circle", false)]
    public void RecipesBuildAndSliceWhereTheyShould(string key, bool sliced)
    {
        var s = Sprites.Get(key);
        Assert.Equal(sliced, s.IsSliced);
        Assert.Same(s, Sprites.Get(key));
    }

    // Only opaque texels may hide what is under them: a sliced sprite's centre, or a whole sprite.
    [Theory]
    [InlineData("white", true, true)]
    [InlineData("gradient/#FFFFFF/#000000", true, true)]                 // square corners: opaque to the edge
    [InlineData("rounded/24", false, true)]
    [InlineData("panel/24/#6A4A55/#4A3240/#2E1F2A/4", false, true)]
    [InlineData("panel/24/#6A4A5580/#4A3240/#2E1F2A/4", false, false)]   // a see-through top colour
    [InlineData("outline/24/4", false, false)]                           // a ring: its middle is empty
    [InlineData("circle", false, false)]
    public void Opaque_texels_are_known_per_sprite_and_per_slice_centre(string key, bool opaque, bool centreOpaque)
    {
        var s = Sprites.Get(key);
        Assert.Equal(opaque, s.IsOpaque);
        // For an unsliced sprite the expected centre value is not compared, so that column has no
        // effect on the circle row.
        if (s.IsSliced) Assert.Equal(centreOpaque, s.IsCentreOpaque);
    }

    // Sizes and borders lay a sprite out before anything draws it; its texels are painted only when asked for.
    [Theory]
    [InlineData("rounded/23", 50, 50)]
    [InlineData("ring/11", 128, 128)]
    [InlineData("shadow/67/53", 122, 122)]
    [InlineData("panel/19/#6A4A55/#4A3240/#2E1F2A/3", 46, 128)]
    public void Recipe_sprites_are_sized_at_once_and_painted_when_first_asked_for(string key, int width, int height)
    {
        // The keys here differ from those in the other tests, because a shared sprite whose pixels
        // were already read would fail the HoldsPixels check below. The shadow's full size is 2 *
        // (67 + 53) + 4 = 244, painted at half that, 122.
        var s = Sprites.Get(key);
        Assert.Equal((width, height), (s.Width, s.Height));
        Assert.False(s.HoldsPixels);
        var pixels = s.Pixels;
        Assert.True(s.HoldsPixels);
        Assert.Equal((width, height), (pixels.Width, pixels.Height));
        // Texels take four bytes with alpha last, so this looks for at least one nearly solid
        // texel.
        Assert.Contains(Enumerable.Range(0, width * height), i => pixels.Data[i * 4 + 3] > 200);
    }

    [Theory]
    [InlineData("nope")]
    [InlineData("rounded/x")]
    [InlineData("rounded/-3")]
    [InlineData("gradient/#ZZZ/#000")]
    public void UnknownOrMalformedKeysAreErrorsNamingTheKey(string key)
    {
        // Assert.Throws accepts exactly ArgumentException, so a derived type or a FormatException
        // from parsing would fail.
        var ex = Assert.Throws<ArgumentException>(() => Sprites.Get(key));
        Assert.Contains(key, ex.Message);
    }

    [Fact]
    public void RoundedRectIsClearInTheCornerAndSolidInTheMiddle()
    {
        var s = Sprites.RoundedRect(16);
        Assert.True(s.Pixels.Get(0, 0).A < 0.05f);
        Assert.Equal(1f, s.Pixels.Get(s.Width / 2, s.Height / 2).A);
    }

    [Fact]
    public void PanelGradientRunsTopToBottom()
    {
        var s = Sprites.Panel(12, Color.White, Color.Black, Color.Clear, 0);
        // Both samples lie two rows in from their edge, in the middle column, away from the
        // rounded corners.
        float top = s.Pixels.Get(s.Width / 2, 2).R, bottom = s.Pixels.Get(s.Width / 2, s.Height - 3).R;
        Assert.True(top > 0.9f && bottom < 0.1f);
    }

    [Fact]
    public void GlyphIconHasInk()
    {
        var s = Sprites.Glyph("★");
        Assert.Contains(Enumerable.Range(0, s.Width * s.Height), i => s.Pixels.Data[i * 4 + 3] > 200);
    }

    [Fact]
    public void SpriteReadsFromDataAsItsKey()
    {
        // The JSON is only the key string, so reading it must lead to the same object
        // RoundedRect(20) gives.
        var s = System.Text.Json.JsonSerializer.Deserialize<Sprite>("\"rounded/20\"");
        Assert.Same(Sprites.RoundedRect(20), s);
        Assert.Equal("\"rounded/20\"", System.Text.Json.JsonSerializer.Serialize(s));
    }
}
