using System.Text.RegularExpressions;

namespace CustomUtility;

/// <summary>
/// The editor markup of card, relic and event texts: a tag "&lt;key,text&gt;" whose key is a word
/// ("Keyword", "Highlight") or a whole number (a card level). The interface and the battle model expand it
/// through this one parser, so a text reads the same wherever it is shown.
/// </summary>
public static partial class TextMarkup
{
    /// <summary>
    /// Replaces each tag with what <paramref name="style"/> makes of its key (trimmed) and text; null leaves
    /// the tag as it stands. A tag may follow a '&lt;' or another tag; replaced text is not scanned again.
    /// </summary>
    public static string Expand(string? text, Func<string, string, string?> style)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        return Tag().Replace(text, m => style(m.Groups[1].Value, m.Groups[2].Value) ?? m.Value);
    }

    [GeneratedRegex(@"<\s*([A-Za-z]+|[+-]?\d+)\s*,([^<>]*)>", RegexOptions.CultureInvariant)]
    private static partial Regex Tag();
}
