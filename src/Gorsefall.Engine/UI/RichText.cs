using System.Globalization;
using System.Text;
using Gorsefall.Engine.Graphics;

namespace Gorsefall.Engine.UI;

/// <summary>A text split into codepoints, each with the style its tags gave it.</summary>
public sealed class RichText
{
    public int[] Codepoints { get; }
    public TextStyle[] Styles { get; }

    RichText(int[] codepoints, TextStyle[] styles)
    {
        Codepoints = codepoints;
        Styles = styles;
    }

    public int Length => Codepoints.Length;

    /// <summary>The visible characters without tags.</summary>
    public string PlainText
    {
        get
        {
            var sb = new StringBuilder(Codepoints.Length);
            foreach (var cp in Codepoints)
            {
                // A lone surrogate of the source text is kept as the character it was.
                if (cp is >= 0xD800 and <= 0xDFFF) sb.Append((char)cp);
                else sb.Append(char.ConvertFromUtf32(cp));
            }
            return sb.ToString();
        }
    }

    enum Tag { Color, Underline, Italic, Bold, Size, Gradient }

    const string NoParseOpen = "<noparse>", NoParseClose = "</noparse>";

    /// <summary>The largest size a size tag sets, in pixels (absolute or as a change) and in percent.</summary>
    public const float MaxSizePixels = 512, MaxSizePercent = 1000;

    /// <summary>Escapes text (a player's name, anything typed) so none of it reads as a tag: each '&lt;' becomes a literal one.</summary>
    public static string NoParse(string? text) =>
        string.IsNullOrEmpty(text) ? "" : text.Replace("<", NoParseOpen + "<" + NoParseClose, StringComparison.Ordinal);

    /// <summary>
    /// Parses &lt;color=#RRGGBBAA|name&gt;, &lt;u&gt;, &lt;u color=..&gt;, &lt;i&gt;, &lt;b&gt;, &lt;size=N|+N|-N|N%&gt;,
    /// &lt;gradient=Preset&gt;, &lt;br&gt; and their closing tags; &lt;noparse&gt;..&lt;/noparse&gt; is taken literally. Anything that is not a well-formed known tag,
    /// including a closing tag with nothing open, stays in the text as typed.
    /// </summary>
    public static RichText Parse(string? text, bool richText = true)
    {
        text ??= "";
        var cps = new List<int>(text.Length);
        var styles = new List<TextStyle>(text.Length);
        var colors = new Stack<Color>();
        var underlines = new Stack<Color?>();
        var sizes = new Stack<(SizeKind, float)>();
        var gradients = new Stack<string>();
        int italic = 0, bold = 0;
        var style = new TextStyle();

        void Restyle() => style = new TextStyle(
            colors.Count > 0 ? colors.Peek() : null, bold > 0, italic > 0, underlines.Count > 0,
            underlines.Count > 0 ? underlines.Peek() : null,
            sizes.Count > 0 ? sizes.Peek().Item1 : SizeKind.Inherit, sizes.Count > 0 ? sizes.Peek().Item2 : 0,
            gradients.Count > 0 ? gradients.Peek() : null);

        void Emit(int from, int to)
        {
            for (int k = from; k < to; k++)
            {
                int cp = text[k];
                if (char.IsHighSurrogate(text[k]) && k + 1 < to && char.IsLowSurrogate(text[k + 1]))
                    cp = char.ConvertToUtf32(text[k], text[++k]);
                if (cp == '\r') continue;
                cps.Add(cp);
                styles.Add(style);
            }
        }

        int i = 0;
        // The next '>' at or after a position, found once and reused: a long run of '<' stays linear.
        int gtCache = -2;
        while (i < text.Length)
        {
            int lt = richText ? text.IndexOf('<', i) : -1;
            if (lt < 0) { Emit(i, text.Length); break; }
            Emit(i, lt);
            if (string.CompareOrdinal(text, lt, NoParseOpen, 0, NoParseOpen.Length) == 0)
            {
                // Everything up to the closing tag (or the end) is plain text: how typed text stays as typed.
                int start = lt + NoParseOpen.Length;
                int close = text.IndexOf(NoParseClose, start, StringComparison.Ordinal);
                int stop = close < 0 ? text.Length : close;
                Emit(start, stop);
                i = close < 0 ? text.Length : close + NoParseClose.Length;
                continue;
            }
            if (gtCache != -1 && gtCache <= lt) gtCache = text.IndexOf('>', lt + 1);
            int gt = gtCache;
            int nextLt = gt < 0 ? -1 : text.IndexOf('<', lt + 1, gt - lt - 1);
            if (gt < 0 || nextLt >= 0)
            {
                // No close, or another '<' first: this '<' is a plain character.
                Emit(lt, lt + 1);
                i = lt + 1;
                continue;
            }
            if (TryApply(text.AsSpan(lt + 1, gt - lt - 1)))
            {
                Restyle();
                i = gt + 1;
            }
            else
            {
                Emit(lt, lt + 1);
                i = lt + 1;
            }
        }
        return new RichText([.. cps], [.. styles]);

        bool TryApply(ReadOnlySpan<char> body)
        {
            // Tags start right after '<' ("< b >" is text, as in prose like "a < b > c").
            if (body.Length == 0 || char.IsWhiteSpace(body[0])) return false;
            bool closing = body[0] == '/';
            if (closing) body = body[1..];
            if (body.Length == 0 || !char.IsAsciiLetter(body[0])) return false;
            body = body.TrimEnd();
            var (name, value, attrs) = Split(body);
            if (closing)
            {
                if (value != null || attrs.Length > 0) return false;
                switch (name)
                {
                    case "color" when colors.Count > 0: colors.Pop(); return true;
                    case "u" when underlines.Count > 0: underlines.Pop(); return true;
                    case "i" when italic > 0: italic--; return true;
                    case "b" when bold > 0: bold--; return true;
                    case "size" when sizes.Count > 0: sizes.Pop(); return true;
                    case "gradient" when gradients.Count > 0: gradients.Pop(); return true;
                    default: return false;
                }
            }
            switch (name)
            {
                case "color" when value != null && attrs.Length == 0 && Color.TryParse(value, out var c):
                    colors.Push(c);
                    return true;
                case "u" when value == null:
                    Color? uc = null;
                    if (attrs.Length > 0)
                    {
                        var (an, av, _) = Split(attrs);
                        if (an != "color" || av == null || !Color.TryParse(av, out var parsed)) return false;
                        uc = parsed;
                    }
                    underlines.Push(uc);
                    return true;
                case "i" when value == null && attrs.Length == 0: italic++; return true;
                case "b" when value == null && attrs.Length == 0: bold++; return true;
                case "br" when value == null && attrs.Length == 0:
                    cps.Add('\n');
                    styles.Add(style);
                    return true;
                case "size" when value != null && attrs.Length == 0 && TryParseSize(value, out var size):
                    sizes.Push(size);
                    return true;
                case "gradient" when value != null && attrs.Length == 0 && TextGradients.TryGet(value, out _):
                    gradients.Push(value);
                    return true;
                default:
                    return false;
            }
        }
    }

    /// <summary>Splits "name=value rest" or "name rest" into its parts; the name is lower-cased.</summary>
    static (string name, string? value, string attrs) Split(ReadOnlySpan<char> body)
    {
        int end = 0;
        while (end < body.Length && body[end] != '=' && !char.IsWhiteSpace(body[end])) end++;
        string name = body[..end].ToString().ToLowerInvariant();
        var rest = body[end..].TrimStart();
        string? value = null;
        if (rest.Length > 0 && rest[0] == '=')
        {
            rest = rest[1..].TrimStart();
            int vEnd;
            if (rest.Length > 0 && rest[0] is '"' or '\'')
            {
                vEnd = rest[1..].IndexOf(rest[0]);
                if (vEnd < 0) return (name, "", "!"); // unterminated quote: malformed
                value = rest.Slice(1, vEnd).ToString();
                rest = rest[(vEnd + 2)..];
            }
            else
            {
                vEnd = 0;
                while (vEnd < rest.Length && !char.IsWhiteSpace(rest[vEnd])) vEnd++;
                value = rest[..vEnd].ToString();
                rest = rest[vEnd..];
            }
            if (value.Length == 0) return (name, "", "!");
        }
        return (name, value, rest.Trim().ToString());
    }

    static bool TryParseSize(string value, out (SizeKind, float) size)
    {
        size = default;
        var v = value.Trim();
        var kind = SizeKind.Absolute;
        if (v.EndsWith('%')) { kind = SizeKind.Percent; v = v[..^1]; }
        else if (v.StartsWith('+') || v.StartsWith('-')) kind = SizeKind.Delta;
        if (v.EndsWith("px", StringComparison.OrdinalIgnoreCase)) v = v[..^2];
        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) || !float.IsFinite(n)) return false;
        if (kind != SizeKind.Delta && n <= 0) return false;
        // A size no layout can hold (1e38) is held to the largest one a screen shows.
        n = kind == SizeKind.Percent ? Math.Min(n, MaxSizePercent) : Math.Clamp(n, -MaxSizePixels, MaxSizePixels);
        size = (kind, n);
        return true;
    }
}
