using CustomUtility;

namespace UI;

/// <summary>
/// Hit, heal and attack amounts as the battle shows them. A number written with no decimals would read 0 for a hit
/// under 1 (stage 0 enemies hit for fractions), so such a hit shows one decimal, rounded up: never 0 for a real hit.
/// </summary>
public static class CombatNumber
{
    public static string Format(double value)
    {
        var size = Math.Abs(value);
        if (size > 0 && size < 1)
        {
            var tenths = Math.Ceiling(size * 10 - 1e-9) / 10;
            var text = tenths >= 1 ? "1" : tenths.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture);
            return value < 0 ? "-" + text : text;
        }
        return Language.FormatNumber(value, 2, true);
    }
}
