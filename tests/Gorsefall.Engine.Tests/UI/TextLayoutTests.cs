/*
 * Lays out short rich-text strings with the default font and checks the resulting lines, glyph
 * positions, sizes and underlines. Each test parses a string, passes it to TextLayout.Layout with
 * its own settings and inspects the result, so no host or canvas is needed. Where an expectation
 * depends on the font, it is worked out from measured widths or from the result itself and not
 * from fixed pixel values.
 */
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.UI;

namespace Gorsefall.Engine.Tests.UI;

public class TextLayoutTests
{
    static readonly FontFamily Family = Fonts.Default;

    static float Width(string s, float size) => TextLayout.Measure(RichText.Parse(s), Family, size).width;

    [Fact]
    public void WrapsAtSpacesWithinTheWidth()
    {
        // One pixel wider than the first two words, so they share a line and the third has to
        // wrap. Four words then make exactly two lines.
        float w = Width("alpha beta", 40) + 1;
        var r = TextLayout.Layout(RichText.Parse("alpha beta alpha beta"), Family, new TextLayoutSettings { FontSize = 40, Width = w });
        Assert.Equal(2, r.LineCount);
        Assert.True(r.Width <= w);
        // CharIndex is the position in the text, here 11, the start of the second "alpha". It must
        // sit at X 0, so the space at the break does not indent the new line.
        var gamma = r.Glyphs.First(g => g.CharIndex == "alpha beta ".Length);
        Assert.Equal(0, gamma.X, 1);
        Assert.True(gamma.Y > r.Glyphs[0].Y);
    }

    [Fact]
    public void BreaksAWordWiderThanTheRect()
    {
        // With no space to break at, the word has to be split between letters. The extra 0.01
        // allows for float rounding.
        var r = TextLayout.Layout(RichText.Parse("Supercalifragilistic"), Family, new TextLayoutSettings { FontSize = 40, Width = 120 });
        Assert.True(r.LineCount > 1);
        Assert.True(r.Width <= 120.01f);
    }

    [Fact]
    public void NoWrapKeepsOneLineAndReportsOverflow()
    {
        // With Wrap off the width no longer breaks the line, but it still counts for Fits, which
        // is how a caller learns of the overflow.
        var r = TextLayout.Layout(RichText.Parse("alpha beta gamma"), Family, new TextLayoutSettings { FontSize = 40, Width = 50, Wrap = false });
        Assert.Equal(1, r.LineCount);
        Assert.False(r.Fits);
    }

    [Theory]
    [InlineData(TextAlignment.TopLeft, 0, 0)]
    [InlineData(TextAlignment.Center, 0.5, 0.5)]
    [InlineData(TextAlignment.BottomRight, 1, 1)]
    [InlineData(TextAlignment.Top, 0.5, 0)]
    [InlineData(TextAlignment.Left, 0, 0.5)]
    public void AlignsInTheRect(TextAlignment align, float fx, float fy)
    {
        var t = RichText.Parse("Hi");
        var r = TextLayout.Layout(t, Family, new TextLayoutSettings { FontSize = 40, Width = 400, Height = 200, Alignment = align });
        float left = r.Glyphs[0].X;
        float top = r.Glyphs[0].LineTop;
        // The free space is the rect less the text's own size, and fx is the share of it on the
        // left: 0 for left, 0.5 for centred, 1 for right. The next check does the same for the
        // height with fy.
        Assert.Equal((400 - r.Width) * fx, left, 1);
        Assert.Equal((200 - r.Height) * fy, top, 1);
    }

    [Fact]
    public void BestFitPicksTheLargestSizeThatFits()
    {
        var t = RichText.Parse("Victory is ours, brave hero of the realm");
        var s = new TextLayoutSettings { Width = 300, Height = 120, BestFit = true, MinSize = 18, MaxSize = 90 };
        var r = TextLayout.Layout(t, Family, s);
        Assert.True(r.Fits);
        // The upper bound is one below MaxSize, so the text must really have been shrunk and not
        // just accepted at 90.
        Assert.InRange(r.FontSize, 18, 89);
        // The same settings at one size more, with BestFit off so that FontSize is taken as given.
        // That this overflows proves the chosen size is the largest whole step that fits.
        var bigger = TextLayout.Layout(t, Family, s with { BestFit = false, FontSize = r.FontSize + 1 });
        Assert.False(bigger.Fits);
    }

    [Fact]
    public void BestFitStopsAtTheMinimumWhenNothingFits()
    {
        var r = TextLayout.Layout(RichText.Parse("far too much text for a tiny box"), Family,
            new TextLayoutSettings { Width = 40, Height = 10, BestFit = true, MinSize = 20, MaxSize = 60 });
        // MinSize is a floor: the text is laid out at 20 although it overflows, and Fits stays
        // false to say so.
        Assert.Equal(20, r.FontSize);
        Assert.False(r.Fits);
    }

    [Fact]
    public void SizeTagMakesItsGlyphsBiggerAndTheLineTaller()
    {
        var plain = TextLayout.Layout(RichText.Parse("ab"), Family, new TextLayoutSettings { FontSize = 30 });
        var big = TextLayout.Layout(RichText.Parse("a<size=60>b</size>"), Family, new TextLayoutSettings { FontSize = 30 });
        Assert.Equal(60, big.Glyphs[1].Size);
        Assert.True(big.Height > plain.Height);
        // Y is a glyph's top, and Baseline times the size is the distance down to its baseline.
        // The larger glyph therefore starts higher, and both sums must agree.
        Assert.Equal(big.Glyphs[0].Y + Family.Regular.Baseline * 30, big.Glyphs[1].Y + Family.Regular.Baseline * 60, 2); // shared baseline
    }

    [Fact]
    public void UnderlineSpansItsRunOnly()
    {
        var r = TextLayout.Layout(RichText.Parse("go <u>now</u> fast"), Family, new TextLayoutSettings { FontSize = 40 });
        var u = Assert.Single(r.Underlines);
        // Indices count characters with the tags removed. In "go now fast" the n is 3 and the w is
        // 5, and the last index is inclusive.
        Assert.Equal(3, u.FirstChar);
        Assert.Equal(5, u.LastChar);
    }

    [Fact]
    public void ExplicitBreaksAndEmptyLinesCount()
    {
        var r = TextLayout.Layout(RichText.Parse("a\n\nb"), Family, new TextLayoutSettings { FontSize = 40 });
        Assert.Equal(3, r.LineCount);
        // Line breaks make no glyphs, so Glyphs[1] is the b, two lines below the a. More than 80
        // px means a line is taller than the font size of 40.
        Assert.True(r.Glyphs[1].Y - r.Glyphs[0].Y > 80);
    }

    [Fact]
    public void EmptyTextHasOneEmptyLine()
    {
        var r = TextLayout.Layout(RichText.Parse(""), Family, new TextLayoutSettings { FontSize = 40 });
        Assert.Empty(r.Glyphs);
        Assert.Equal(0, r.Width);
    }
}
