/*
 * Answers the card text code's requests for colours and markup by delegating to UIReferences. It
 * holds no state, so installing a new instance again loses nothing.
 */
using Gameplay;

namespace UI;

/// <summary>Card texts in the reference table's colours and markup; the interface installs it when it builds.</summary>
public sealed class ReferenceCardTextStyle : ICardTextStyle
{
    /// <summary>
    /// Fetched on each use instead of being stored, so after the table is unloaded the next text
    /// uses the reloaded one.
    /// </summary>
    private static UIReferences R => UIReferences.Instance;

    public string Highlight => R.TextHighlightColor.ToHexRgba();
    public string HighlightGreen => R.TextHighlightColorGreen.ToHexRgba();
    public string HighlightRed => R.TextHighlightColorRed.ToHexRgba();
    public string Keyword(string text) => UIReferences.GetColorString(text, ColorType.Keyword);
    public string Multiple(string text) => UIReferences.GetColorString(text, ColorType.Multiple);
    public string RarityColor(int rarity) => R.GetRarityColor(rarity).ToHexRgba();
    public string ColorParsed(string text) => UIReferences.GetColorParsedString(text);

    public static void Install() => CardTextStyle.Instance = new ReferenceCardTextStyle();
}
