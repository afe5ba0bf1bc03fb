using System.Numerics;

namespace Gorsefall.Engine.Hosting;

/// <summary>What a backend read of the pointer and keys in one frame. Positions are window pixels, y down.</summary>
public readonly record struct InputState(Vector2 PointerPosition, bool PointerDown, float Wheel = 0f, bool BackPressed = false);
