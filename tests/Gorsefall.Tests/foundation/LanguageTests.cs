/*
 * Pins down the texts that the static Language helpers produce for numbers, suffixes, times,
 * ordinals and rarities, plus the signed cooldown from CustomMath. The tests share no state: each
 * passes a value in and compares the returned string or span exactly, except the endless times,
 * where only the last letter counts. FormatNumber and GetSuffix belong together, since the number
 * is scaled by powers of 1000 and the suffix index is that power.
 */
using CustomUtility;

namespace Gorsefall.Tests.Foundation;

public class LanguageTests
{
    /// <summary>
    /// Digits are cut, not rounded, so 999.9 gives 999 and 999999.5 gives 999K instead of moving up
    /// to 1M. The sign survives even when the digits vanish, hence -0. 4.35 is stored slightly
    /// below its decimal value, so a bare multiply and truncate would show 4.34.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(7, "7")]
    [InlineData(7.25, "7.25")]
    [InlineData(7.256, "7.25")]
    [InlineData(12.5, "12.5")]
    [InlineData(999, "999")]
    [InlineData(999.9, "999")]
    [InlineData(100, "100")]
    [InlineData(1000, "1K")]
    [InlineData(1500, "1.5K")]
    [InlineData(123456, "123K")]
    [InlineData(999999.5, "999K")]
    [InlineData(1234567, "1.23M")]
    [InlineData(1e15, "1Q")]
    [InlineData(1e18, "1a")]
    [InlineData(2.5e19, "25a")]
    [InlineData(1e21, "1b")]
    [InlineData(1e96, "1aa")]
    [InlineData(-1500, "-1.5K")]
    [InlineData(-0.001, "-0")]
    [InlineData(2.3, "2.3")]
    [InlineData(4.35, "4.35")]
    [InlineData(2300, "2.3K")]
    [InlineData(1.1e-5, "0")]
    [InlineData(4.9e-324, "0")]
    [InlineData(-4.9e-324, "-0")]
    public void Numbers_are_cut_to_three_significant_digits_with_a_suffix(double value, string expected)
    {
        Assert.Equal(expected, Language.FormatNumber(value, 3, false));
    }

    [Theory]
    [InlineData(2.5e22, "25b")]
    [InlineData(1e33, "1f")]
    [InlineData(4.7e45, "4.7j")]
    [InlineData(9.99e50, "999k")]
    public void Large_round_numbers_show_as_the_number_they_read_as(double value, string expected)
    {
        Assert.Equal(expected, Language.FormatNumber(value, 3, false));
    }

    [Theory]
    [InlineData("1")]
    [InlineData("2.5")]
    [InlineData("3.7")]
    [InlineData("9.99")]
    public void Every_power_of_ten_times_a_short_mantissa_keeps_its_digits(string mantissa)
    {
        // Covers suffix indexes 1 to 100 with one, two and three digits before the point.
        for (var k = 3; k <= 300; k++)
        {
            // Parsing the text gives the double nearest to the written decimal, without the extra
            // error a multiplication by a power of ten could add.
            var value = double.Parse(mantissa + "e" + k, System.Globalization.CultureInfo.InvariantCulture);
            // Builds the expected digits by text alone. For 2.5 and k = 4 the padding gives 2500,
            // the slices give 25.0, and trimming leaves 25, followed by K.
            var digits = mantissa.Replace(".", "").PadRight(3 + k % 3, '0');
            var shown = digits[..(1 + k % 3)] + "." + digits[(1 + k % 3)..3];
            // The point put in above stops the zero trimming at the whole part: 3.7 with k = 5
            // becomes "370." and then 370, not 37.
            shown = shown.Contains('.') ? shown.TrimEnd('0').TrimEnd('.') : shown;
            Assert.Equal(shown + Language.GetSuffix(k / 3), Language.FormatNumber(value, 3, false));
        }
    }

    /// <summary>
    /// The digit limit never shortens the whole part (15K with one digit), and a leading zero uses
    /// up a digit (0.29 with two gives 0.2). The flag drops the decimals of 7.25 but keeps those of
    /// a value with a suffix.
    /// </summary>
    [Theory]
    [InlineData(15000, 1, false, "15K")]
    [InlineData(7.25, 3, true, "7")]
    [InlineData(1500, 3, true, "1.5K")]
    [InlineData(0.29, 2, false, "0.2")]
    [InlineData(0.29, 3, false, "0.29")]
    [InlineData(1.005, 4, false, "1.005")]
    public void Digits_and_the_no_decimals_flag(double value, int digits, bool noDecimals, string expected)
    {
        Assert.Equal(expected, Language.FormatNumber(value, digits, noDecimals));
    }

    [Theory]
    [InlineData(double.PositiveInfinity, "∞")]
    [InlineData(double.NegativeInfinity, "-∞")]
    [InlineData(double.NaN, "NaN")]
    public void Values_without_a_finite_size_give_a_text_instead_of_hanging(double value, string expected)
    {
        // The second assertion does not depend on the theory value. double.MaxValue is about
        // 1.797e308, which is 179.7 times 10^306, so it is cut to 179 at index 102.
        Assert.Equal(expected, Language.FormatNumber(value, 3, false));
        // The largest double is 1.79 times 1000^102.
        Assert.Equal("179" + Language.GetSuffix(102), Language.FormatNumber(double.MaxValue, 3, false));
    }

    /// <summary>
    /// int.MinValue has no positive int counterpart, so its size must be taken in a wider type.
    /// </summary>
    [Fact]
    public void Integer_numbers_format_like_doubles()
    {
        Assert.Equal("2.14B", Language.FormatNumber(int.MaxValue, 3, false));
        Assert.Equal("-2.14B", Language.FormatNumber(int.MinValue, 3, false));
    }

    /// <summary>
    /// Single letters fill indexes 6 to 31, pairs the 676 indexes from 32 to 707, and triples start
    /// at 708. There is no zero letter: 57 is 32 + 25, so az, and 58 moves on to ba.
    /// </summary>
    [Theory]
    [InlineData(0, "")]
    [InlineData(1, "K")]
    [InlineData(5, "Q")]
    [InlineData(6, "a")]
    [InlineData(7, "b")]
    [InlineData(31, "z")]
    [InlineData(32, "aa")]
    [InlineData(33, "ab")]
    [InlineData(57, "az")]
    [InlineData(58, "ba")]
    [InlineData(707, "zz")]
    [InlineData(708, "aaa")]
    public void Suffixes_continue_in_bijective_base_26(int index, string expected)
    {
        Assert.Equal(expected, Language.GetSuffix(index));
    }

    [Fact]
    public void A_negative_suffix_index_fails()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Language.GetSuffix(-1));
    }

    /// <summary>
    /// Two digits are a minimum width, so 120 stays whole.
    /// </summary>
    [Theory]
    [InlineData(7, "07")]
    [InlineData(12, "12")]
    [InlineData(120, "120")]
    [InlineData(0, "00")]
    public void Time_fields_are_padded_to_two_digits(int time, string expected)
    {
        Assert.Equal(expected, Language.TimeToString(time));
    }

    /// <summary>
    /// The short form keeps the two largest units of the full one. Negative and NaN inputs count as
    /// zero. 59.9996 shows as a full minute while 59.9994 stays at 59, which matches rounding to
    /// milliseconds before cutting to seconds.
    /// </summary>
    [Theory]
    [InlineData(65, "01m 05s", "01m 05s")]
    [InlineData(3725, "01h 02m 05s", "01h 02m")]
    [InlineData(90061, "01d 01h 01m 01s", "01d 01h")]
    [InlineData(-5, "00m 00s", "00m 00s")]
    [InlineData(0, "00m 00s", "00m 00s")]
    [InlineData(59.9996, "01m 00s", "01m 00s")]
    [InlineData(59.9994, "00m 59s", "00m 59s")]
    [InlineData(1_000_000, "11d 13h 46m 40s", "11d 13h")]
    [InlineData(double.NaN, "00m 00s", "00m 00s")]
    public void Remaining_times(double seconds, string full, string shortForm)
    {
        Assert.Equal(full, Language.GetRemainingTimeString(seconds));
        Assert.Equal(shortForm, Language.GetShortRemainingTimeString(seconds));
    }

    /// <summary>
    /// These inputs exceed what a TimeSpan can hold, so only the closing unit is checked and the
    /// figures are left open.
    /// </summary>
    [Fact]
    public void An_endless_remaining_time_gives_a_text()
    {
        Assert.EndsWith("h", Language.GetShortRemainingTimeString(double.PositiveInfinity));
        Assert.EndsWith("s", Language.GetRemainingTimeString(1e300));
    }

    /// <summary>
    /// Numbers ending in 11 to 13 take th before the last digit is looked at, so 111 and 112 differ
    /// from 21 and 102. Negative numbers go by their size.
    /// </summary>
    [Theory]
    [InlineData(1, "1st")]
    [InlineData(2, "2nd")]
    [InlineData(3, "3rd")]
    [InlineData(4, "4th")]
    [InlineData(11, "11th")]
    [InlineData(12, "12th")]
    [InlineData(13, "13th")]
    [InlineData(21, "21st")]
    [InlineData(111, "111th")]
    [InlineData(112, "112th")]
    [InlineData(102, "102nd")]
    [InlineData(0, "0th")]
    [InlineData(-1, "-1st")]
    [InlineData(int.MinValue, "-2147483648th")]
    public void Ordinals(int number, string expected)
    {
        Assert.Equal(expected, Language.ToOrdinal(number));
    }

    [Theory]
    [InlineData(0, "Common")]
    [InlineData(1, "Uncommon")]
    [InlineData(2, "Rare")]
    [InlineData(3, "Epic")]
    [InlineData(4, "Exotic")]
    [InlineData(5, "Legendary")]
    [InlineData(6, "Mythic")]
    [InlineData(-1, "Mythic")]
    public void Rarity_names(int rarity, string expected)
    {
        Assert.Equal(expected, Language.GetRarityName(rarity));
    }

    /// <summary>
    /// The result is the duration minus the elapsed time, 60 - 70 = -10, and is not clamped at
    /// zero, so callers can see how long ago a cooldown ended.
    /// </summary>
    [Fact]
    public void Remaining_cooldown_is_signed()
    {
        var start = new DateTime(2026, 1, 1, 12, 0, 0);
        Assert.Equal(TimeSpan.FromSeconds(30), CustomMath.RemainingTime(start, start.AddSeconds(30), 60));
        Assert.Equal(TimeSpan.FromSeconds(-10), CustomMath.RemainingTime(start, start.AddSeconds(70), 60));
    }
}
