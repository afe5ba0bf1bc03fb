using System.Numerics;

namespace Gorsefall.Engine.Hosting;

/// <summary>The window's drawable size in pixels, as of the start of the current frame.</summary>
public static class Screen
{
    public static int Width { get; private set; } = GameOptions.DefaultWidth;

    public static int Height { get; private set; } = GameOptions.DefaultHeight;

    public static Vector2 Size => new(Width, Height);

    /// <summary>The monitor's refresh rate in Hz (60 when unknown or headless).</summary>
    public static int RefreshRate { get; private set; } = 60;

    internal static void Update(Vector2 size, int refreshRate)
    {
        Width = Math.Max(1, (int)size.X);
        Height = Math.Max(1, (int)size.Y);
        RefreshRate = refreshRate > 0 ? refreshRate : 60;
    }
}
