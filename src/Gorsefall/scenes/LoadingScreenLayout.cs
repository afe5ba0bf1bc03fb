using System.Numerics;
using Gorsefall.Engine.Graphics;

namespace Gorsefall.Scenes;

/// <summary>Where the loading screen puts its parts, as fractions of the window, so any window size looks the same.</summary>
public static class LoadingScreenLayout
{
    public const string Title = "GORSEFALL";
    public const string Tagline = "Deal. Merge. Conquer.";

    /// <summary>The band the title is centred in.</summary>
    public static Rect TitleBand(Vector2 screen) => new(0, screen.Y * 0.26f, screen.X, screen.Y * 0.12f);

    public static float TitleSize(Vector2 screen) => MathF.Min(screen.X * 0.13f, screen.Y * 0.08f);

    public static Vector2 SpinnerCentre(Vector2 screen) => new(screen.X * 0.5f, screen.Y * 0.6f);

    public static float SpinnerRadius(Vector2 screen) => MathF.Min(screen.X, screen.Y) * 0.07f;

    /// <summary>The whole bar, its track included.</summary>
    public static Rect Bar(Vector2 screen)
    {
        var width = screen.X * 0.72f;
        var height = MathF.Max(14f, screen.Y * 0.026f);
        return new Rect((screen.X - width) / 2, screen.Y * 0.76f, width, height);
    }
}
