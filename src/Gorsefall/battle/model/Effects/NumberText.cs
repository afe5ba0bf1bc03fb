using System.Globalization;

namespace Gameplay;

/// <summary>Number texts of the value pipeline.</summary>
public static class NumberText
{
    /// <summary>
    /// A value as formula text the parser reads back: plain invariant decimals, negatives as (0-x), and the
    /// non-finite values as the divisions that produce them, so no card value can stop an evaluation.
    /// </summary>
    public static string Formula(double v)
    {
        if (double.IsNaN(v)) return "(0/0)";
        if (double.IsPositiveInfinity(v)) return "(1/0)";
        if (double.IsNegativeInfinity(v)) return "(0-1/0)";
        // Negative zero is zero: its "-0" text is no formula.
        if (v == 0) return "0";
        if (v < 0) return "(0-" + Plain(-v) + ")";
        return Plain(v);
    }

    /// <summary>Plain invariant decimal text without exponent, exact to the double's shortest round-trip digits.</summary>
    public static string Plain(double v)
    {
        var r = v.ToString("R", CultureInfo.InvariantCulture);
        if (!r.Contains('E')) return r;
        return decimal.TryParse(r, NumberStyles.Float, CultureInfo.InvariantCulture, out var d)
            ? d.ToString(CultureInfo.InvariantCulture)
            : v.ToString("0.####################################################################", CultureInfo.InvariantCulture);
    }

    /// <summary>The general number format ("{0}").</summary>
    public static string General(double v) => v.ToString(CultureInfo.InvariantCulture);
}
