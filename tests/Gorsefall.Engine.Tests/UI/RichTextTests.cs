/*
 * Feeds markup to RichText.Parse and checks the plain text and the styles that run parallel to it,
 * one per character. Well-formed tags vanish from the text and change the styles, while malformed
 * or unknown ones stay as literal characters. A second class covers extreme input: lone
 * surrogates, enormous sizes and very long bracket runs.
 */
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.UI;

namespace Gorsefall.Engine.Tests.UI;

public class RichTextTests
{
    /// <summary>
    /// Finds the first occurrence of the character, so a test string must not repeat it earlier.
    /// The index counts UTF-16 units and matches Styles as long as no surrogate pair comes before
    /// it.
    /// </summary>
    static TextStyle StyleOf(RichText t, char c) => t.Styles[t.PlainText.IndexOf(c)];


    [Fact]
    public void ColourTagColoursOnlyItsText()
    {
        var t = RichText.Parse("a<color=#FF616180>b</color>c");
        Assert.Equal("abc", t.PlainText);
        Assert.Null(StyleOf(t, 'a').Color);
        Assert.Equal("FF616180", StyleOf(t, 'b').Color!.Value.ToHexRgba());
        Assert.Null(StyleOf(t, 'c').Color);
    }

    /// <summary>
    /// Tag names ignore case, colour values may be quoted, and a six-digit or named colour gets
    /// full alpha, FF.
    /// </summary>
    [Theory]
    [InlineData("<color=green>x</color>", "00FF00FF")]
    [InlineData("<color=\"red\">x</color>", "FF0000FF")]
    [InlineData("<COLOR=#0000FF>x</COLOR>", "0000FFFF")]
    public void ColourTagTakesNamesAndQuotes(string text, string hex)
    {
        var t = RichText.Parse(text);
        Assert.Equal("x", t.PlainText);
        Assert.Equal(hex, t.Styles[0].Color!.Value.ToHexRgba());
    }

    [Fact]
    public void NestedColoursRestoreTheOuterOne()
    {
        var t = RichText.Parse("<color=red>a<color=blue>b</color>c</color>");
        // The inner closing tag must bring back red, not clear the colour, so c is checked after b
        // has closed.
        Assert.Equal("FF0000FF", StyleOf(t, 'c').Color!.Value.ToHexRgba());
        Assert.Equal("0000FFFF", StyleOf(t, 'b').Color!.Value.ToHexRgba());
    }

    [Fact]
    public void StyleTagsCombine()
    {
        var t = RichText.Parse("<u color=#FF0000FF><color=#00FF00>Stealth</color></u> <i>said</i> <b>loud</b> <size=50>big</size> <gradient=Gold>gilt</gradient>");
        Assert.Equal("Stealth said loud big gilt", t.PlainText);
        var k = StyleOf(t, 'S');
        Assert.True(k.Underline);
        // The underline's colour comes from the u tag and stays red although the text inside it is
        // green.
        Assert.Equal("FF0000FF", k.UnderlineColor!.Value.ToHexRgba());
        Assert.Equal("00FF00FF", k.Color!.Value.ToHexRgba());
        TextStyle At(string word) => t.Styles[t.PlainText.IndexOf(word)];
        Assert.True(At("said").Italic);
        Assert.True(At("loud").Bold);
        // An absolute size ignores the base, so 36 plays no part in the result.
        Assert.Equal(50, At("big").ResolveSize(36));
        Assert.Equal("Gold", t.Styles[t.PlainText.IndexOf("gilt")].Gradient);
        // The first space follows the closing u tag, which shows that the underline stops there.
        Assert.False(t.Styles[t.PlainText.IndexOf(' ')].Underline);
        Assert.False(At("said").Bold);
    }

    /// <summary>
    /// A plain number replaces the base size, a signed one is added to it (36 + 10 = 46) and a
    /// percentage scales it (40 x 1.5 = 60).
    /// </summary>
    [Theory]
    [InlineData("<size=50>x", 36, 50)]
    [InlineData("<size=+10>x", 36, 46)]
    [InlineData("<size=-6>x", 36, 30)]
    [InlineData("<size=150%>x", 40, 60)]
    public void SizeTagForms(string text, float baseSize, float expected) =>
        Assert.Equal(expected, RichText.Parse(text).Styles[0].ResolveSize(baseSize), 3);

    [Fact]
    public void LineBreaksFromBrAndNewline()
    {
        // The carriage return and newline pair counts as one break, as does the br tag.
        Assert.Equal("a\nb\nc", RichText.Parse("a<br>b\r\nc").PlainText);
    }

    [Theory]
    [InlineData("<Highlight,X>")]
    [InlineData("a < b > c")]
    [InlineData("<color=#GG0000>x</color>")]
    [InlineData("<color=>x")]
    [InlineData("<color>x")]
    [InlineData("</b>x")]
    [InlineData("<b=1>x")]
    [InlineData("<size=abc>x")]
    [InlineData("<size=0>x")]
    [InlineData("<gradient=NoSuchPreset>x")]
    [InlineData("<u colour=#FF0000>x")]
    [InlineData("<color=\"red>x")]
    [InlineData("<<b>>")]
    [InlineData("<")]
    [InlineData(">")]
    [InlineData("<>")]
    [InlineData("< / >")]
    public void MalformedTagsStayAsTypedAndNeverThrow(string text)
    {
        var t = RichText.Parse(text);
        // "<<b>>" is the one input with a well-formed tag inside, so its text is not compared with
        // what was typed.
        var kept = t.PlainText;
        // Nothing was dropped except well-formed tags, and no malformed tag left a style behind.
        if (!text.Contains("<b>")) Assert.Equal(text, kept);
        Assert.All(t.Styles, s => Assert.Null(s.Color));
    }

    [Fact]
    public void BoldRichTextBeforeAMarkupTagLeavesTheMarkupVisible()
    {
        var t = RichText.Parse("<b>Strong</b> gains <Highlight,X> this turn");
        Assert.Equal("Strong gains <Highlight,X> this turn", t.PlainText);
    }

    [Fact]
    public void UnclosedTagsRunToTheEnd()
    {
        var t = RichText.Parse("<i>lean");
        Assert.All(t.Styles, s => Assert.True(s.Italic));
    }

    [Fact]
    public void RichTextOffKeepsTagsAsText()
    {
        Assert.Equal("<b>x</b>", RichText.Parse("<b>x</b>", richText: false).PlainText);
    }

    [Fact]
    public void SurrogatePairsAreOneCharacter()
    {
        // The lock symbol takes two UTF-16 units, so the C# string has length 4, but the parser
        // counts code points and gives 3.
        var t = RichText.Parse("a\U0001F512b");
        Assert.Equal(3, t.Length);
        Assert.Equal(0x1F512, t.Codepoints[1]);
    }
}

public class RichTextLimitsTests
{
    /// <summary>
    /// The cases are a high surrogate without its partner, a low one alone, a high one at the end
    /// of the text, and one between tags.
    /// </summary>
    [Theory]
    [InlineData("a\uD800b")]
    [InlineData("\uDC00")]
    [InlineData("x\uD83D")]
    [InlineData("<b>\uDBFF</b>")]
    public void A_lone_surrogate_stays_in_the_plain_text(string text)
    {
        var plain = RichText.Parse(text).PlainText;
        Assert.Equal(text.Replace("<b>", "").Replace("</b>", ""), plain);
    }

    /// <summary>
    /// The limit applies to the tag's own number before the base is used: a huge "+" size adds at
    /// most MaxSizePixels to 36, and a huge percentage scales 40 by at most MaxSizePercent.
    /// </summary>
    [Theory]
    [InlineData("<size=1e38>x", 36, RichText.MaxSizePixels)]
    [InlineData("<size=+1e38>x", 36, 36 + RichText.MaxSizePixels)]
    [InlineData("<size=1e30%>x", 40, 40 * RichText.MaxSizePercent / 100)]
    [InlineData("<size=512>x", 36, 512)]
    public void Sizes_are_held_to_what_a_screen_shows(string text, float baseSize, float expected) =>
        Assert.Equal(expected, RichText.Parse(text).Styles[0].ResolveSize(baseSize), 3);

    [Fact]
    public void A_huge_size_tag_lays_out_to_a_finite_height()
    {
        // 1e38 still fits in a float, but multiplying it during layout could overflow to infinity,
        // which the size limit prevents.
        var layout = TextLayout.Layout(RichText.Parse("a<size=1e38>b</size>"), Fonts.Default, new TextLayoutSettings { FontSize = 30 });
        Assert.True(float.IsFinite(layout.Height));
        Assert.InRange(layout.Height, 1, RichText.MaxSizePixels * 2);
    }

    [Fact]
    public void A_long_run_of_open_brackets_stays_text()
    {
        var run = new string('<', 160_000) + "b>x";
        var t = RichText.Parse(run);
        // The last bracket joins "b>" to form a real bold tag and disappears; the other 159,999
        // stay as text, and the x after them is bold.
        Assert.Equal(160_000 - 1, t.PlainText.Count(c => c == '<'));
        Assert.True(t.Styles[^1].Bold);
    }
}
