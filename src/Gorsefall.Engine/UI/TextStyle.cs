using Gorsefall.Engine.Graphics;

namespace Gorsefall.Engine.UI;

/// <summary>How a size tag changes the label's size.</summary>
public enum SizeKind : byte { Inherit, Absolute, Delta, Percent }

/// <summary>The look of one run of characters, as set by rich-text tags.</summary>
public readonly record struct TextStyle(
    Color? Color = null,
    bool Bold = false,
    bool Italic = false,
    bool Underline = false,
    Color? UnderlineColor = null,
    SizeKind SizeKind = SizeKind.Inherit,
    float SizeValue = 0,
    string? Gradient = null)
{
    public float ResolveSize(float baseSize) => SizeKind switch
    {
        SizeKind.Absolute => SizeValue,
        SizeKind.Delta => baseSize + SizeValue,
        SizeKind.Percent => baseSize * SizeValue / 100f,
        _ => baseSize,
    };
}
