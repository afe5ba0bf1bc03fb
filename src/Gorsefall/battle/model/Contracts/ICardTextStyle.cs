namespace Gameplay;

/// <summary>Text styles of card texts: the interface's reference colours and markup, plugged in by the interface layer.</summary>
public interface ICardTextStyle
{
    /// <summary>Highlight colour as eight hex digits RRGGBBAA.</summary>
    string Highlight { get; }
    string HighlightGreen { get; }
    string HighlightRed { get; }
    /// <summary>The text underlined in the keyword colour.</summary>
    string Keyword(string text);
    /// <summary>The text in the colour of repeat counts (the "Multiple" style).</summary>
    string Multiple(string text);
    /// <summary>The colour of a card level (a rarity index; past the end the last colour), as RRGGBBAA.</summary>
    string RarityColor(int rarity);
    /// <summary>Expands editor markup such as "&lt;Keyword,Stealth&gt;" and "&lt;Highlight,2%&gt;" into tags.</summary>
    string ColorParsed(string text);
}
