using System.Numerics;
using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Scenes;

namespace Gorsefall.Engine.Graphics;

/// <summary>
/// The world camera: world units are y up, 100 reference pixels to the unit, the camera's position at
/// the centre of the reference canvas, which is letterboxed into the window like the UI.
/// </summary>
public sealed class Camera
{
    public static Camera Main { get; set; } = new();

    public Vector2 Position { get; set; }
    public float PixelsPerUnit { get; set; } = 100;
    public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);
    public Color Background { get; set; } = Palette.Backdrop;

    /// <summary>Reference-canvas pixels per window pixel, and the letterbox offset.</summary>
    public (float scale, Vector2 offset) Viewport
    {
        get
        {
            var screen = Screen.Size;
            float s = Math.Min(screen.X / ReferenceResolution.X, screen.Y / ReferenceResolution.Y);
            return (s, (screen - ReferenceResolution * s) / 2);
        }
    }

    /// <summary>World units to reference-canvas pixels (y down).</summary>
    public Vector2 WorldToCanvas(Vector2 world) =>
        ReferenceResolution / 2 + new Vector2(world.X - Position.X, Position.Y - world.Y) * PixelsPerUnit;

    public Vector2 CanvasToWorld(Vector2 canvas)
    {
        var d = (canvas - ReferenceResolution / 2) / PixelsPerUnit;
        return new Vector2(Position.X + d.X, Position.Y - d.Y);
    }

    public Matrix3x2 WorldToScreenMatrix
    {
        get
        {
            var (s, o) = Viewport;
            return Matrix3x2.CreateTranslation(-Position)
                   * Matrix3x2.CreateScale(PixelsPerUnit, -PixelsPerUnit)
                   * Matrix3x2.CreateTranslation(ReferenceResolution / 2)
                   * Matrix3x2.CreateScale(s) * Matrix3x2.CreateTranslation(o);
        }
    }

    public Vector2 WorldToScreen(Vector2 world) => Vector2.Transform(world, WorldToScreenMatrix);

    public Vector2 ScreenToWorld(Vector2 screen)
    {
        Matrix3x2.Invert(WorldToScreenMatrix, out var inv);
        return Vector2.Transform(screen, inv);
    }

    /// <summary>
    /// The matrix for drawing a world node: drawing space is reference pixels, y down, centred on the node,
    /// so a puppet or sprite looks the same in the world as on a canvas.
    /// </summary>
    public Matrix3x2 NodeDrawMatrix(Node node) =>
        Matrix3x2.CreateScale(1f / PixelsPerUnit, -1f / PixelsPerUnit) * node.LocalToWorld * WorldToScreenMatrix;
}
