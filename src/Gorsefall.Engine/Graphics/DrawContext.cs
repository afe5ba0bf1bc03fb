using System.Numerics;
using Gorsefall.Engine.Scenes;

namespace Gorsefall.Engine.Graphics;

/// <summary>What a graphic needs to draw itself: its rect, the matrix from that rect's space to window pixels, and the inherited alpha.</summary>
public readonly record struct DrawContext(Matrix3x2 ToScreen, Rect Rect, float Alpha, float PixelScale);
