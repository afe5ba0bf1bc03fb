/*
 * Holds a colour as four floats and converts it to and from bytes, hex text and Raylib's colour.
 * The arithmetic leaves channels unclamped, so they may stray outside 0..1 until ToByte clamps
 * them on the way out. Text comes in through TryParse, which tries the name table and then
 * TryParseHex; FromHex uses the same hex parser but throws on failure.
 */
using System.Globalization;

namespace Gorsefall.Engine.Graphics;

/// <summary>A straight-alpha RGBA colour with float channels in 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public Color WithAlpha(float a) => this with { A = a };

    public static Color Lerp(Color a, Color b, float t)
    {
        // With t held to 0..1 the result stays between a and b; LerpUnclamped is the one that can
        // go past them.
        t = Math.Clamp(t, 0f, 1f);
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    /// <summary>Lerp without clamping t, for eases that overshoot.</summary>
    public static Color LerpUnclamped(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    /// <summary>
    /// Alpha is scaled along with the colour, so halving a colour also halves its opacity;
    /// WithAlpha can put the old alpha back.
    /// </summary>
    public static Color operator *(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);

    /// <summary>Lightens towards white (k &gt; 0) or darkens towards black (k &lt; 0), keeping alpha.</summary>
    public Color Shade(float k) => k >= 0
        ? new(R + (1 - R) * k, G + (1 - G) * k, B + (1 - B) * k, A)
        : new(R * (1 + k), G * (1 + k), B * (1 + k), A);

    /// <summary>
    /// Rounding rather than truncating lets a byte survive FromBytes and back. A half goes to the
    /// even neighbour: 0.5 gives 127.5, then 128.
    /// </summary>
    static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    public byte R8 => ToByte(R);
    public byte G8 => ToByte(G);
    public byte B8 => ToByte(B);
    public byte A8 => ToByte(A);

    /// <summary>Eight upper-case hex digits, red, green, blue, alpha; channels clamped and rounded.</summary>
    public string ToHexRgba() => $"{R8:X2}{G8:X2}{B8:X2}{A8:X2}";

    /// <summary>Parses "#RGB", "#RGBA", "#RRGGBB" or "#RRGGBBAA" (the '#' is optional).</summary>
    public static bool TryParseHex(ReadOnlySpan<char> s, out Color color)
    {
        // A failed parse leaves transparent black in the out value.
        color = default;
        if (s.Length > 0 && s[0] == '#') s = s[1..];
        if (s.Length is not (3 or 4 or 6 or 8)) return false;
        foreach (var c in s)
            if (!char.IsAsciiHexDigit(c)) return false;
        if (s.Length <= 4)
        {
            // Short forms double each digit, so "F80" becomes "FF8800". The widened text has 6 or
            // 8 digits, so the call below recurses only once.
            Span<char> wide = stackalloc char[s.Length * 2];
            for (int i = 0; i < s.Length; i++) wide[2 * i] = wide[2 * i + 1] = s[i];
            return TryParseHex(wide, out color);
        }
        color = FromBytes(P(s, 0), P(s, 2), P(s, 4), s.Length == 8 ? P(s, 6) : (byte)255);
        return true;
    }

    /// <summary>
    /// Needs two hex digits at i, which TryParseHex has checked; byte.Parse would throw otherwise.
    /// </summary>
    static byte P(ReadOnlySpan<char> s, int i) => byte.Parse(s.Slice(i, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);

    public static Color FromHex(string hex) =>
        TryParseHex(hex, out var c) ? c : throw new FormatException($"Not a hex colour: '{hex}'");

    /// <summary>
    /// Static fields initialise in textual order, so this table must stay below White, Black and
    /// Clear, or it would store their default values. Names need not match the fields above:
    /// "yellow" is pure FFFF00, while Yellow has green 0.92.
    /// </summary>
    static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = White, ["black"] = Black, ["red"] = FromHex("#FF0000"), ["green"] = FromHex("#00FF00"),
        ["blue"] = FromHex("#0000FF"), ["yellow"] = FromHex("#FFFF00"), ["orange"] = FromHex("#FF8000"),
        ["purple"] = FromHex("#A020F0"), ["grey"] = FromHex("#808080"), ["gray"] = FromHex("#808080"),
        ["cyan"] = FromHex("#00FFFF"), ["magenta"] = FromHex("#FF00FF"), ["lightblue"] = FromHex("#ADD8E6"),
        ["clear"] = Clear,
    };

    /// <summary>A named colour ("red", "green", ...) or a hex code.</summary>
    public static bool TryParse(string s, out Color color)
    {
        // Spaces go before quotes, so spaces inside the quotes remain and make the parse fail.
        s = s.Trim().Trim('"', '\'');
        if (Named.TryGetValue(s, out color)) return true;
        return TryParseHex(s, out color);
    }

    public override string ToString() => "#" + ToHexRgba();

    internal Raylib_cs.Color ToRaylib() => new(R8, G8, B8, A8);
}
