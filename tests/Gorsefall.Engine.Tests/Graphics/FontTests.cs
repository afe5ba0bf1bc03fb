using Gorsefall.Engine.Graphics;

namespace Gorsefall.Engine.Tests.Graphics;

public class FontTests
{
    [Theory]
    [InlineData("★")]
    [InlineData("♥")]
    [InlineData("⚔")]
    [InlineData("✦")]
    [InlineData("×")]
    public void GameSymbolsHaveGlyphs(string symbol)
    {
        var face = Fonts.Default.Regular;
        Assert.True(face.HasGlyph(char.ConvertToUtf32(symbol, 0)));
    }

    [Fact]
    public void MissingSymbolsDrawALookAlike()
    {
        var face = Fonts.Default.Regular;
        Assert.Equal(0x25B6, Fonts.Resolve(face, 0x23F5)); // ⏵ has no glyph in the UI font
    }

    [Fact]
    public void BuiltinFaceMeasuresWithoutAWindow()
    {
        var face = FontFace.Builtin();
        Assert.True(face.Glyph('A').Advance > 0);
        Assert.False(face.HasGlyph('★'));
    }
}
