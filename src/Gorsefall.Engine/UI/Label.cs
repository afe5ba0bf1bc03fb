using System.Numerics;
using Gorsefall.Engine.Graphics;

namespace Gorsefall.Engine.UI;

/// <summary>
/// Text in the node's rect: rich-text tags, alignment, wrap, best fit between <see cref="MinSize"/> and
/// <see cref="MaxSize"/>, and a visible-character limit for type-on effects. Layout is cached until
/// the text, the settings or the rect size change.
/// </summary>
public class Label : Graphic
{
    string _text = "";
    RichText? _parsed;
    TextLayoutResult? _layout;
    (string, float, Vector2, bool, TextAlignment, bool, float, float, float, bool, bool, bool, float) _layoutKey;

    public Label() => RaycastTarget = false;

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (value == _text) return;
            _text = value;
            _parsed = null;
        }
    }

    public FontFamily Font { get; set; } = Fonts.Default;
    public float FontSize { get; set; } = 36;
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;
    public bool Wrap { get; set; } = true;
    public bool RichText { get; set; } = true;
    public bool Bold { get; set; }
    public bool Italic { get; set; }
    public float LineSpacing { get; set; } = 1.1f;
    public float CharacterSpacing { get; set; }
    /// <summary>Shrinks or grows the size to the largest that fits, within <see cref="MinSize"/>..<see cref="MaxSize"/>.</summary>
    public bool BestFit { get; set; }
    public float MinSize { get; set; } = 24;
    public float MaxSize { get; set; } = 72;
    /// <summary>Characters drawn, counted without tags; the rest keep their place but stay hidden.</summary>
    public int MaxVisibleCharacters { get; set; } = int.MaxValue;
    /// <summary>A copy of the text drawn behind it, offset, in this colour (the "underlay" look); null for none.</summary>
    public Color? Underlay { get; set; } = new Color(0, 0, 0, 0.45f);
    public Vector2 UnderlayOffset { get; set; } = new(0, 3);

    /// <summary>The parsed text: visible characters and their styles.</summary>
    public RichText Parsed
    {
        get
        {
            if (_parsed != null) return _parsed;
            var p = UI.RichText.Parse(_text, RichText);
            if (Bold || Italic)
                for (int i = 0; i < p.Styles.Length; i++)
                    p.Styles[i] = p.Styles[i] with { Bold = p.Styles[i].Bold || Bold, Italic = p.Styles[i].Italic || Italic };
            return _parsed = p;
        }
    }

    /// <summary>Visible characters in the text (tags not counted).</summary>
    public int CharacterCount => Parsed.Length;

    /// <summary>The layout for the current rect.</summary>
    public TextLayoutResult Layout
    {
        get
        {
            var size = Node.Size;
            var key = (_text, FontSize, size, Wrap, Alignment, BestFit, MinSize, MaxSize, LineSpacing, RichText, Bold, Italic, CharacterSpacing);
            if (_layout != null && key == _layoutKey && _parsed != null) return _layout;
            _layoutKey = key;
            var settings = new TextLayoutSettings
            {
                FontSize = FontSize, Width = size.X > 0 ? size.X : float.PositiveInfinity, Height = size.Y > 0 ? size.Y : float.PositiveInfinity,
                Wrap = Wrap, Alignment = Alignment, LineSpacing = LineSpacing, CharacterSpacing = CharacterSpacing,
                BestFit = BestFit, MinSize = MinSize, MaxSize = MaxSize,
            };
            return _layout = TextLayout.Layout(Parsed, Font, settings);
        }
    }

    (string, float, float, bool, float, bool, bool, bool) _prefKey;
    Vector2 _pref;

    /// <summary>The size the text wants: unwrapped width, and the height when wrapped to the current width.</summary>
    public Vector2 PreferredSize
    {
        get
        {
            float width = Node.Size.X;
            var key = (_text, FontSize, width, Wrap, LineSpacing, RichText, Bold, Italic);
            if (_parsed != null && key == _prefKey) return _pref;
            _prefKey = key;
            float w = TextLayout.Measure(Parsed, Font, FontSize, float.PositiveInfinity, LineSpacing).width;
            float h = TextLayout.Measure(Parsed, Font, FontSize, Wrap && width > 0 ? width : float.PositiveInfinity, LineSpacing).height;
            return _pref = new Vector2(w, h);
        }
    }

    public override void Draw(in DrawContext c)
    {
        var layout = Layout;
        if (layout.Glyphs.Count == 0 && layout.Underlines.Count == 0) return;
        if (Underlay is { } u && u.A > 0)
        {
            var shifted = Matrix3x2.CreateTranslation(UnderlayOffset) * c.ToScreen;
            Graphics.Draw.Text(layout, shifted, c.Rect, u, c.Alpha * Color.A, MaxVisibleCharacters, c.PixelScale, flat: true);
        }
        Graphics.Draw.Text(layout, c.ToScreen, c.Rect, Color, c.Alpha, MaxVisibleCharacters, c.PixelScale);
    }
}
