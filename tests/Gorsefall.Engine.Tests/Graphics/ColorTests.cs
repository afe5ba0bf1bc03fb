/*
 * Checks reading colours from hex text and names, and writing them back as eight upper-case hex
 * digits, red first and alpha last.
 */
using Gorsefall.Engine.Graphics;

namespace Gorsefall.Engine.Tests.Graphics;

public class ColorTests
{
    /// <summary>
    /// Short forms double each digit, so 0F08 becomes 00FF0088; a missing alpha reads as FF.
    /// </summary>
    [Theory]
    [InlineData("#FF6161", "FF6161FF")]
    [InlineData("#7aff6e80", "7AFF6E80")]
    [InlineData("F00", "FF0000FF")]
    [InlineData("#0F08", "00FF0088")]
    public void ParsesHexForms(string input, string expected)
    {
        Assert.True(Color.TryParseHex(input, out var c));
        Assert.Equal(expected, c.ToHexRgba());
    }

    [Theory]
    [InlineData("")]
    [InlineData("#")]
    [InlineData("#12345")]
    [InlineData("#GG0000")]
    [InlineData("#FF00000000")]
    public void RejectsMalformedHex(string input) => Assert.False(Color.TryParseHex(input, out _));

    [Fact]
    public void HexClampsAndRoundsChannels()
    {
        // 1.5 clamps to FF and -0.2 to 00; 0.5 × 255 = 127.5 rounds up to 128, hex 80.
        Assert.Equal("FF0080FF", new Color(1.5f, -0.2f, 0.5f, 1f).ToHexRgba());
    }

    [Theory]
    [InlineData("red", "FF0000FF")]
    [InlineData("Green", "00FF00FF")]
    [InlineData("\"orange\"", "FF8000FF")]
    public void ParsesNamedColours(string name, string expected)
    {
        Assert.True(Color.TryParse(name, out var c));
        Assert.Equal(expected, c.ToHexRgba());
    }
}
