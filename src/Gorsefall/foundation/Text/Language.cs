using System.Globalization;
using System.Text.Json;
using Gorsefall.Engine.Storage;

namespace CustomUtility;

/// <summary>
/// The game's short number and time texts. Nothing is localised: the suffixes and formats are fixed
/// and "." is the decimal mark.
/// </summary>
public static class Language
{
    public static readonly string[] DefaultSuffixes = { "", "K", "M", "B", "T", "Q" };

    public const string GenericNamesResource = "generic_names";
    public const string NicknamesResource = "nicknames";

    /// <summary>
    /// The player's own name, left out of the opponent names. The user record sets it when it loads,
    /// so this class does not reach into the progression layer.
    /// </summary>
    public static Func<string?>? OwnUserName { get; set; }

    /// <summary>
    /// An abbreviated number with <paramref name="digits"/> significant digits (integer part included),
    /// cut rather than rounded: 1234567 gives "1.23M", 7.256 gives "7.25".
    /// </summary>
    public static string FormatNumber(double value, int digits, bool noDecimalsWhenNoSuffix)
    {
        if (double.IsNaN(value))
            return "NaN";
        if (double.IsInfinity(value))
            return value < 0 ? "-∞" : "∞";

        // Work in decimal digits of the shortest round-trip text: the number shows as the number it reads
        // as (2.3 stays 2.3, 2.5e22 is 25b), where repeated binary division would drift (24.9b).
        var (digitText, point) = DecimalDigits(Math.Abs(value));
        var index = point > 3 ? (point - 1) / 3 : 0;
        var intDigits = point - 3 * index;

        var w = Math.Max(1, intDigits);
        var maxDigits = noDecimalsWhenNoSuffix && index == 0 ? 0 : digits;
        // Past 15 decimals a double holds no more digits worth showing.
        var d = Math.Clamp(maxDigits - w, 0, 15);

        // Cut, not rounded: the digits past the d-th decimal are dropped.
        var text = new System.Text.StringBuilder();
        for (var k = 0; k < w; k++)
            text.Append(DigitAt(digitText, k - (w - intDigits)));
        if (d > 0)
        {
            text.Append('.');
            for (var k = 0; k < d; k++)
                text.Append(DigitAt(digitText, intDigits + k));
        }
        var written = text.ToString();
        if (d > 0)
            written = written.TrimEnd('0').TrimEnd('.');

        return (value < 0 ? "-" : "") + written + GetSuffix(index);
    }

    // The significant digits of a non-negative double's shortest round-trip text (no leading zeros; "0" for
    // zero) and how many of them stand before the decimal point (zero or negative below 0.1).
    private static (string Digits, int Point) DecimalDigits(double a)
    {
        var r = a.ToString("R", CultureInfo.InvariantCulture);
        var exponent = 0;
        var e = r.IndexOfAny(['E', 'e']);
        if (e >= 0)
        {
            exponent = int.Parse(r.AsSpan(e + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
            r = r[..e];
        }
        var dot = r.IndexOf('.');
        var point = (dot < 0 ? r.Length : dot) + exponent;
        var digits = dot < 0 ? r : r.Remove(dot, 1);
        var lead = 0;
        while (lead < digits.Length - 1 && digits[lead] == '0') lead++;
        return (digits[lead..], point - lead);
    }

    private static char DigitAt(string digits, int position) =>
        position >= 0 && position < digits.Length ? digits[position] : '0';

    public static string FormatNumber(int value, int digits, bool noDecimalsWhenNoSuffix) =>
        FormatNumber((double)value, digits, noDecimalsWhenNoSuffix);

    /// <summary>The suffix for 1000^index: "", K, M, B, T, Q, then a to z, aa, ab ... (bijective base 26).</summary>
    public static string GetSuffix(int index)
    {
        if (index < 0)
            throw new ArgumentOutOfRangeException(nameof(index));
        if (index < DefaultSuffixes.Length)
            return DefaultSuffixes[index];

        var i = index - DefaultSuffixes.Length;
        var s = "";
        while (true)
        {
            s = (char)('a' + i % 26) + s;
            if (i <= 25)
                return s;
            i = i / 26 - 1;
        }
    }

    /// <summary>A time field padded to two digits: 7 gives "07", 120 gives "120".</summary>
    public static string TimeToString(int time) =>
        (time <= 9 ? "0" : "") + time.ToString(CultureInfo.InvariantCulture);

    /// <summary>"{0}d {1}h {2}m {3}s", or the shorter form without days, or without hours.</summary>
    public static string GetRemainingTimeString(double totalSeconds)
    {
        var (days, hours, minutes, seconds) = SplitRemaining(totalSeconds);
        if (days > 0)
            return $"{TimeToString(days)}d {TimeToString(hours)}h {TimeToString(minutes)}m {TimeToString(seconds)}s";
        if (hours > 0)
            return $"{TimeToString(hours)}h {TimeToString(minutes)}m {TimeToString(seconds)}s";
        return $"{TimeToString(minutes)}m {TimeToString(seconds)}s";
    }

    /// <summary>The two leading fields: "{0}d {1}h", "{0}h {1}m" or "{0}m {1}s".</summary>
    public static string GetShortRemainingTimeString(double totalSeconds)
    {
        var (days, hours, minutes, seconds) = SplitRemaining(totalSeconds);
        if (days > 0)
            return $"{TimeToString(days)}d {TimeToString(hours)}h";
        if (hours > 0)
            return $"{TimeToString(hours)}h {TimeToString(minutes)}m";
        return $"{TimeToString(minutes)}m {TimeToString(seconds)}s";
    }

    /// <summary>The number with its English ordinal ending: 1st, 2nd, 3rd, 11th, 21st.</summary>
    public static string ToOrdinal(int number)
    {
        var n = Math.Abs((long)number);
        var ending = (n % 100) switch
        {
            11 or 12 or 13 => "th",
            _ => (n % 10) switch
            {
                1 => "st",
                2 => "nd",
                3 => "rd",
                _ => "th",
            },
        };
        return number.ToString(CultureInfo.InvariantCulture) + ending;
    }

    public static string GetRarityName(int rarity) => rarity switch
    {
        0 => "Common",
        1 => "Uncommon",
        2 => "Rare",
        3 => "Epic",
        4 => "Exotic",
        5 => "Legendary",
        _ => "Mythic",
    };

    /// <summary>A random generic player name, drawn from the unseeded global source.</summary>
    public static string GetRandomGenericName()
    {
        var names = LoadNames(GenericNamesResource);
        return PickName(names, GenericNamesResource);
    }

    /// <summary>A random opponent name from both lists, never the player's own name.</summary>
    public static string GetOpponentName()
    {
        var names = LoadNames(GenericNamesResource);
        names.AddRange(LoadNames(NicknamesResource));
        var own = OwnUserName?.Invoke();
        if (own != null)
        {
            var at = names.IndexOf(own);
            if (at >= 0)
                names.RemoveAt(at);
        }
        return PickName(names, GenericNamesResource + " and " + NicknamesResource);
    }

    private static string PickName(List<string> names, string source)
    {
        if (names.Count == 0)
            throw new InvalidOperationException("No names left in " + source);
        return names[GlobalRandom.Source.Range(0, names.Count)];
    }

    private static List<string> LoadNames(string resource)
    {
        var text = Resources.LoadText(resource)
                   ?? throw new InvalidOperationException("Name list not found: " + resource);
        return JsonSerializer.Deserialize<List<string>>(text)
               ?? throw new InvalidOperationException("Name list is empty: " + resource);
    }

    /// <summary>
    /// Whole days, hours, minutes and seconds of a remaining time, rounded to the millisecond.
    /// Negative and not-a-number times count as 0; times beyond the largest span are capped.
    /// </summary>
    private static (int days, int hours, int minutes, int seconds) SplitRemaining(double totalSeconds)
    {
        if (double.IsNaN(totalSeconds) || totalSeconds < 0)
            totalSeconds = 0;
        var ms = Math.Min(Math.Round(totalSeconds * 1000, MidpointRounding.AwayFromZero), TimeSpan.MaxValue.TotalMilliseconds - 1);
        var span = TimeSpan.FromMilliseconds((long)ms);
        return ((int)Math.Min(span.TotalDays, int.MaxValue), span.Hours, span.Minutes, span.Seconds);
    }
}
