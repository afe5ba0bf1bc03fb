namespace Gorsefall.Engine.Graphics;

/// <summary>One glyph's metrics in ems (multiply by the font size in pixels).</summary>
public readonly record struct GlyphMetrics(float Advance, float OffsetX, float OffsetY, float Width, float Height);
