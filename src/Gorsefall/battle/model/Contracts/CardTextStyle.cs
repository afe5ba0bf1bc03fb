using System.Text.RegularExpressions;

namespace Gameplay;

/// <summary>
/// Access point of the card text styles. The default palette matches the game's reference table; the interface
/// layer replaces <see cref="Instance"/> with its own reference-backed style when it loads.
/// </summary>
public static partial class CardTextStyle
{
    public static ICardTextStyle Instance { get; set; } = new DefaultCardTextStyle();

    public static string Highlight => Instance.Highlight;
    public static string HighlightGreen => Instance.HighlightGreen;
    public static string HighlightRed => Instance.HighlightRed;
    public static string Keyword(string text) => Instance.Keyword(text);
    public static string Multiple(string text) => Instance.Multiple(text);
    public static string RarityColor(int rarity) => Instance.RarityColor(rarity);
    public static string ColorParsed(string text) => Instance.ColorParsed(text);

    /// <summary>The pattern that finds keywords in a card text built with the current style.</summary>
    public static Regex KeywordPattern() => new(Regex.Escape(Keyword("\u0001")).Replace("\u0001", "(.*?)"));
}

/// <summary>The built-in palette: warm gold highlights, green gains, red costs, level colours grey to red.</summary>
public sealed partial class DefaultCardTextStyle : ICardTextStyle
{
    private static readonly string[] LevelColors =
        ["C9C2B8FF", "6FCF6AFF", "4FA3F0FF", "B36AF0FF", "F0A53CFF", "F05A4FFF", "F04FB8FF", "4FF0E1FF", "FFE15AFF"];

    public string Highlight => "FFC94AFF";
    public string HighlightGreen => "7CE07AFF";
    public string HighlightRed => "F0584AFF";
    public string KeywordColor => "7FD4FFFF";
    public string MultipleColor => "FF9B4AFF";
    public string DialogColor => "E8DCC0FF";

    public string Keyword(string text) => "<color=#" + KeywordColor + "><u>" + text + "</u></color>";
    public string Multiple(string text) => "<color=#" + MultipleColor + ">" + text + "</color>";
    public string RarityColor(int rarity) => LevelColors[Math.Clamp(rarity, 0, LevelColors.Length - 1)];

    public string ColorParsed(string text) => CustomUtility.TextMarkup.Expand(text, (style, inner) =>
    {
        if (int.TryParse(style, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var rarity))
            return "<color=#" + RarityColor(rarity) + ">" + inner + "</color>";
        return style switch
        {
            "Highlight" => "<color=#" + Highlight + ">" + inner + "</color>",
            "Positive" => "<color=#" + HighlightGreen + ">" + inner + "</color>",
            "Negative" => "<color=#" + HighlightRed + ">" + inner + "</color>",
            "Keyword" or "Keywordish" => Keyword(inner),
            "Multiple" => Multiple(inner),
            "Dialog" => "<color=#" + DialogColor + "><i>" + inner + "</i></color>",
            _ => null,
        };
    });
}
