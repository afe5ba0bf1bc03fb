using System.Globalization;
using System.Text;

/// <summary>
/// The product-analytics parameter texts in their fixed layout: each member written as
/// "\"name\" : \"value\"", members joined by "," with no other spaces. Values are escaped only as JSON
/// requires (quotation mark, backslash, control characters), so a name like "Gör" stays readable and a
/// quotation mark in it cannot break the text.
/// </summary>
public static class PayloadText
{
    public static string Member(string name, string? value) => Quote(name) + " : " + Quote(value ?? "");

    public static string Members(params (string Name, string? Value)[] members) =>
        string.Join(",", members.Select(m => Member(m.Name, m.Value)));

    public static string Object(params (string Name, string? Value)[] members) => "{" + Members(members) + "}";

    public static string Quote(string text)
    {
        var sb = new StringBuilder(text.Length + 2).Append('"');
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                        sb.Append(c).Append(text[++i]);
                    else if (c < 0x20 || char.IsSurrogate(c))
                        // A control character or a lone surrogate has no text of its own in UTF-8.
                        sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else
                        sb.Append(c);
                    break;
            }
        }
        return sb.Append('"').ToString();
    }
}
