/*
 * Turns styled characters into glyph positions and underline strokes inside a rect. Layout runs
 * LayoutAt once at a fixed size, or repeatedly in a binary search for the largest whole size that
 * fits; Measure runs it only for the resulting width and height. LayoutAt works in passes that
 * depend on each other: it measures each character, breaks the characters into index ranges,
 * measures those lines, then places them by alignment. Character indexes stay those of the source
 * text throughout, so glyphs and underlines can be traced back to it.
 */
using Gorsefall.Engine.Graphics;

namespace Gorsefall.Engine.UI;

/// <summary>
/// The order is part of the layout maths: the value modulo 3 is the column and the value divided by
/// 3 is the row. Right is 5, so column 2, row 1.
/// </summary>
public enum TextAlignment { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>One positioned glyph; x and y are the glyph box's top-left, relative to the layout rect's top-left.</summary>
public readonly record struct PlacedGlyph(int Codepoint, int CharIndex, FontFace Face, float X, float Y, float Size,
    TextStyle Style, bool FakeBold, bool FakeItalic, float LineTop, float LineBottom);

/// <summary>An underline stroke under a run of glyphs.</summary>
public readonly record struct UnderlineSpan(float X0, float X1, float Y, float Thickness, Color? Color, int FirstChar, int LastChar, TextStyle Style);

public sealed class TextLayoutResult
{
    /// <summary>
    /// Spaces, tabs and newlines add no glyph, so a position in this list is not a character index;
    /// use CharIndex for that.
    /// </summary>
    public List<PlacedGlyph> Glyphs { get; } = new();
    public List<UnderlineSpan> Underlines { get; } = new();
    /// <summary>
    /// At least 1, as empty text still makes one line.
    /// </summary>
    public int LineCount { get; internal set; }
    /// <summary>Widest line and total height, in the same pixels as the input.</summary>
    public float Width { get; internal set; }
    public float Height { get; internal set; }
    /// <summary>The base size used (the best-fit result when best fit is on).</summary>
    public float FontSize { get; internal set; }
    public bool Fits { get; internal set; }
}

public struct TextLayoutSettings
{
    /// <summary>
    /// Ignored when BestFit is on; the size then comes from MinSize and MaxSize.
    /// </summary>
    public float FontSize = 36;
    public float Width = float.PositiveInfinity;
    public float Height = float.PositiveInfinity;
    public bool Wrap = true;
    public TextAlignment Alignment = TextAlignment.TopLeft;
    public float LineSpacing = 1.1f;
    /// <summary>
    /// In pixels at size 36 and scaled with the glyph: 2 adds 4 pixels at size 72.
    /// </summary>
    public float CharacterSpacing = 0;
    public bool BestFit = false;
    public float MinSize = 18;
    public float MaxSize = 72;

    /// <summary>
    /// The field defaults above apply only through this constructor; default(TextLayoutSettings)
    /// leaves every field zero or false, including the width and height.
    /// </summary>
    public TextLayoutSettings() { }
}

/// <summary>Places styled text in a rect: word wrap, alignment, best fit between a min and max size.</summary>
public static class TextLayout
{
    public static TextLayoutResult Layout(RichText text, FontFamily family, in TextLayoutSettings settings)
    {
        if (!settings.BestFit) return LayoutAt(text, family, settings, settings.FontSize);
        // Only whole sizes are tried, so the minimum rounds up and the maximum down: 18.5 to 40.7
        // searches 19 to 40. A maximum below the minimum collapses the range to the minimum.
        int lo = (int)MathF.Ceiling(Math.Max(1, settings.MinSize)), hi = (int)MathF.Floor(Math.Max(lo, settings.MaxSize));
        var best = LayoutAt(text, family, settings, lo);
        if (!best.Fits) return best; // even the smallest overflows; show it at the minimum
        while (lo < hi)
        {
            // Rounding up keeps the search moving: with lo 18 and hi 19, mid is 19, so either lo
            // rises or hi drops. Rounding down would give 18 again and loop forever whenever 18
            // fits.
            int mid = (lo + hi + 1) / 2;
            var r = LayoutAt(text, family, settings, mid);
            if (r.Fits) { lo = mid; best = r; }
            else hi = mid - 1;
        }
        return best;
    }

    /// <summary>The size a text needs with no width limit (its preferred width) or wrapped to a width.</summary>
    public static (float width, float height) Measure(RichText text, FontFamily family, float fontSize, float wrapWidth = float.PositiveInfinity, float lineSpacing = 1.1f)
    {
        // The height stays infinite, and wrapping is on only when a finite width is given.
        var s = new TextLayoutSettings { FontSize = fontSize, Width = wrapWidth, Wrap = !float.IsInfinity(wrapWidth), LineSpacing = lineSpacing };
        var r = LayoutAt(text, family, s, fontSize);
        return (r.Width, r.Height);
    }

    /// <summary>
    /// One character's measurements at the current base size, taken once so that line breaking,
    /// measuring and placing all use the same advances.
    /// </summary>
    struct Item
    {
        public int Index, Codepoint;
        public FontFace Face;
        public float Size, Advance, X;
        public bool FakeBold, FakeItalic;
    }

    static TextLayoutResult LayoutAt(RichText text, FontFamily family, in TextLayoutSettings s, float baseSize)
    {
        var result = new TextLayoutResult { FontSize = baseSize };
        var items = new Item[text.Length];
        for (int i = 0; i < text.Length; i++)
        {
            var st = text.Styles[i];
            var face = family.Face(st.Bold, st.Italic);
            var (fb, fi) = family.Synthetic(st.Bold, st.Italic);
            // Absolute sizes ignore baseSize, so best fit does not shrink them, while deltas and
            // percentages follow it. The floor catches large negative deltas: 36 with -50 becomes
            // 1, not -14.
            float size = Math.Max(1, st.ResolveSize(baseSize));
            int cp = text.Codepoints[i];
            int drawn = cp is '\n' or '\t' ? ' ' : Fonts.Resolve(face, cp);
            // A newline takes no width. A tab is measured as a space and then widened to four of
            // them, spacing included.
            float adv = cp == '\n' ? 0 : face.Glyph(drawn).Advance * size + s.CharacterSpacing * size / 36f;
            if (cp == '\t') adv *= 4;
            // Synthetic bold gets extra room in proportion to size: 2 pixels at size 50.
            if (fb) adv += size * 0.04f;
            items[i] = new Item { Index = i, Codepoint = drawn, Face = face, Size = size, Advance = adv, FakeBold = fb, FakeItalic = fi };
        }

        // Break into lines: (start, end) index ranges, end exclusive, trailing spaces trimmed from the width.
        var lines = new List<(int start, int end)>();
        bool wrap = s.Wrap && float.IsFinite(s.Width);
        int lineStart = 0;
        float x = 0;
        int lastBreak = -1; // index of the last space on this line
        for (int i = 0; i < items.Length; i++)
        {
            int cp = text.Codepoints[i];
            if (cp == '\n')
            {
                lines.Add((lineStart, i));
                lineStart = i + 1;
                x = 0;
                lastBreak = -1;
                continue;
            }
            bool space = cp is ' ' or '\t';
            // Spaces never trigger a break, so they may hang past the edge. The small tolerance
            // keeps rounding from wrapping text whose rect is exactly its measured width, and i >
            // lineStart leaves at least one character on a line, however narrow the rect.
            if (wrap && !space && x + items[i].Advance > s.Width + 0.01f && i > lineStart)
            {
                if (lastBreak >= lineStart)
                {
                    lines.Add((lineStart, lastBreak));
                    // The space at the break belongs to neither line, so the next one starts with
                    // the word itself.
                    lineStart = lastBreak + 1;
                }
                else
                {
                    lines.Add((lineStart, i)); // one word wider than the rect: break inside it
                    lineStart = i;
                }
                lastBreak = -1;
                x = 0;
                // Characters since the break have moved to the new line, so their widths are
                // summed again before character i is added.
                for (int k = lineStart; k < i; k++) x += items[k].Advance;
            }
            if (space) lastBreak = i;
            x += items[i].Advance;
        }
        // Runs even with nothing left: "a" followed by a newline gives a second, empty line.
        lines.Add((lineStart, items.Length));

        // Measure lines.
        var metrics = new (float width, float height, float baseline)[lines.Count];
        float totalH = 0, maxW = 0;
        for (int l = 0; l < lines.Count; l++)
        {
            var (a, b) = lines[l];
            int trimmed = b;
            while (trimmed > a && text.Codepoints[trimmed - 1] is ' ' or '\t') trimmed--;
            float w = 0, maxSize = 0, baseline = 0;
            for (int k = a; k < trimmed; k++) w += items[k].Advance;
            // Trailing spaces count towards height and baseline, though not towards width.
            for (int k = a; k < b; k++)
            {
                maxSize = Math.Max(maxSize, items[k].Size);
                baseline = Math.Max(baseline, items[k].Face.Baseline * items[k].Size);
            }
            if (maxSize == 0)
            {
                // An empty line keeps the height of the style it would have had.
                var st = a < text.Length ? text.Styles[a] : a > 0 ? text.Styles[a - 1] : default;
                maxSize = Math.Max(1, st.ResolveSize(baseSize));
                baseline = family.Regular.Baseline * maxSize;
            }
            float h = maxSize * family.Regular.LineHeight * s.LineSpacing;
            // Line spacing beyond the font's own height is split evenly above and below: at size
            // 40, LineHeight 1 and spacing 1.1, the line is 44 high and the baseline moves down 2.
            metrics[l] = (w, h, baseline + (h - maxSize * family.Regular.LineHeight) / 2);
            totalH += h;
            maxW = Math.Max(maxW, w);
        }

        result.LineCount = lines.Count;
        result.Width = maxW;
        result.Height = totalH;
        // With wrapping on, only height decides, because a long word is broken and costs extra
        // lines instead of width.
        result.Fits = totalH <= s.Height + 0.01f && (wrap || !float.IsFinite(s.Width) || maxW <= s.Width + 0.01f);

        int col = (int)s.Alignment % 3, row = (int)s.Alignment / 3;
        // An infinite rect is replaced by the text's own size, which keeps the alignment offsets
        // finite.
        float areaH = float.IsFinite(s.Height) ? s.Height : totalH;
        float areaW = float.IsFinite(s.Width) ? s.Width : maxW;
        // Text taller than the area gets a negative start when centred or at the bottom: 100 in
        // 60, centred, starts at -20 and overflows equally at both ends.
        float y = row switch { 0 => 0, 1 => (areaH - totalH) / 2, _ => areaH - totalH };
        for (int l = 0; l < lines.Count; l++)
        {
            var (a, b) = lines[l];
            var (w, h, baseline) = metrics[l];
            float lx = col switch { 0 => 0, 1 => (areaW - w) / 2, _ => areaW - w };
            float pen = lx;
            UnderlineSpan? open = null;
            for (int k = a; k < b; k++)
            {
                ref var it = ref items[k];
                var st = text.Styles[k];
                // Subtracting each glyph's own baseline height puts mixed sizes and faces on one
                // shared baseline.
                float top = y + baseline - it.Face.Baseline * it.Size;
                if (it.Codepoint != ' ')
                    result.Glyphs.Add(new PlacedGlyph(it.Codepoint, k, it.Face, pen, top, it.Size, st, it.FakeBold, it.FakeItalic, y, y + h));
                bool trailing = k >= b - 1 || IsTrailingSpace(text, k, b);
                // Spaces at the end of a line are not underlined, but those between words are, so
                // the stroke stays unbroken.
                if (st.Underline && !(trailing && text.Codepoints[k] == ' '))
                {
                    float uy = y + baseline + it.Size * 0.1f;
                    float thick = Math.Max(1.5f, it.Size * 0.07f);
                    // A run continues while its colours match, even if the size changes; it then
                    // takes the lowest position and greatest thickness. Sizes 20 and 40 share one
                    // stroke 2.8 thick, 4 below the baseline.
                    if (open is { } u && u.Color == st.UnderlineColor && u.Style.Color == st.Color)
                        open = u with { X1 = pen + it.Advance, Y = Math.Max(u.Y, uy), Thickness = Math.Max(u.Thickness, thick), LastChar = k };
                    else
                    {
                        if (open is { } done) result.Underlines.Add(done);
                        open = new UnderlineSpan(pen, pen + it.Advance, uy, thick, st.UnderlineColor, k, k, st);
                    }
                }
                else if (open is { } done)
                {
                    result.Underlines.Add(done);
                    open = null;
                }
                pen += it.Advance;
            }
            // Strokes do not cross lines; an underline that wraps starts a new span on the next
            // one.
            if (open is { } last) result.Underlines.Add(last);
            y += h;
        }
        return result;
    }

    static bool IsTrailingSpace(RichText text, int k, int end)
    {
        for (int j = k; j < end; j++)
            if (text.Codepoints[j] is not (' ' or '\t')) return false;
        return true;
    }
}
