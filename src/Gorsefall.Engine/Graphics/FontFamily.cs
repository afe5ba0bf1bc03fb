namespace Gorsefall.Engine.Graphics;

/// <summary>The four cuts of one typeface; missing cuts fall back to the regular one drawn synthetically.</summary>
public sealed class FontFamily(FontFace regular, FontFace? bold = null, FontFace? italic = null, FontFace? boldItalic = null)
{
    public FontFace Regular { get; } = regular;
    public FontFace Bold { get; } = bold ?? regular;
    public FontFace Italic { get; } = italic ?? regular;
    public FontFace BoldItalic { get; } = boldItalic ?? bold ?? italic ?? regular;
    readonly bool _hasBold = bold != null, _hasItalic = italic != null, _hasBoldItalic = boldItalic != null;

    public FontFace Face(bool bold, bool italic) => (bold, italic) switch
    {
        (true, true) => BoldItalic,
        (true, false) => Bold,
        (false, true) => Italic,
        _ => Regular,
    };

    /// <summary>Whether a style must be faked (shear for italic, double draw for bold) on this family.</summary>
    public (bool fakeBold, bool fakeItalic) Synthetic(bool bold, bool italic) => (bold, italic) switch
    {
        (true, true) when _hasBoldItalic => (false, false),
        (true, true) => (!_hasBold, !_hasItalic || _hasBold),
        (true, false) => (!_hasBold, false),
        (false, true) => (false, !_hasItalic),
        _ => (false, false),
    };
}
