/*
 * Checks that RichText.NoParse makes typed text come through the parser unchanged and unstyled,
 * even when it contains a noparse tag itself.
 */
using Gorsefall.Engine.UI;

namespace Gorsefall.Engine.Tests.UI;

public sealed class RichTextNoParseTests
{
    [Theory]
    [InlineData("<b>Bob</b>")]
    [InlineData("<color=red>x</color><u>y")]
    [InlineData("a</noparse><i>b")]
    [InlineData("<noparse>")]
    [InlineData("plain")]
    public void Escaped_text_reads_back_as_typed_with_no_style(string typed)
    {
        var parsed = RichText.Parse("<b>Hi</b> " + RichText.NoParse(typed));
        Assert.Equal("Hi " + typed, parsed.PlainText);
        // There is one style per character, and the first three belong to "Hi ", whose bold is
        // intended.
        Assert.All(parsed.Styles.Skip(3), s => Assert.False(s.Bold || s.Italic || s.Underline || s.Color != null));
    }

    [Fact]
    public void An_unclosed_noparse_runs_to_the_end() =>
        Assert.Equal("a<b>c", RichText.Parse("a<noparse><b>c").PlainText);
}
