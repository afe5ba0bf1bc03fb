using Gorsefall.Engine.Graphics;

namespace Gorsefall.Engine.Tests.Graphics;

public class GlyphSheetTests
{
    // A few big glyphs: what a title's partial atlas holds. The library's first guess at the sheet can be too small
    // for them, and a glyph left without a place would be drawn from stray texels.
    [Theory]
    [InlineData("Victory", 36)]
    [InlineData("Victory", 160)]
    [InlineData("Wy", 80)]
    [InlineData("Defeat!", 54)]
    [InlineData("0123456789", 128)]
    [InlineData("W", 12)]
    // A lone glyph taller than its size: a sheet guessed from its area is shorter than the glyph.
    [InlineData("|", 80)]
    [InlineData("‖", 160)]
    [InlineData("(", 128)]
    [InlineData("j|", 100)]
    public void Every_glyph_has_a_place_of_its_own_inside_the_sheet(string text, int size)
    {
        var face = Fonts.Default.Bold;
        Assert.NotNull(face.SourcePath);
        int[] codepoints = [.. text.Distinct().Select(c => (int)c).Order()];
        using var sheet = GlyphSheet.Rasterize(File.ReadAllBytes(face.SourcePath!), size, codepoints);
        Assert.Equal(codepoints.Where(c => c != ' ').Order(), sheet.Sources.Keys.Order());
        var placed = sheet.Sources.Values.ToList();
        foreach (var r in placed)
        {
            Assert.True(r.Width > 0 && r.Height > 0);
            Assert.InRange(r.X, 0, sheet.UsedWidth - r.Width);
            Assert.InRange(r.Y, 0, sheet.UsedHeight - r.Height);
        }
        for (int i = 0; i < placed.Count; i++)
            for (int j = i + 1; j < placed.Count; j++)
            {
                var (a, b) = (placed[i], placed[j]);
                Assert.False(a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height, $"{a} overlaps {b}");
            }
    }
}
