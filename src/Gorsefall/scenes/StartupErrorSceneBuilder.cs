/*
 * Fills the scene that StartupGate switches to when the start-up check has found broken content.
 * Register stores Build with SceneManager under SceneName, the name by which the gate loads it.
 * Build reads StartupCheck.ContentProblems a single time, so the list must be complete before the
 * scene loads, and Text turns it into the block of lines on screen.
 */
using System.Numerics;
using CustomUtility;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;

namespace Gorsefall.Scenes;

/// <summary>The screen a start stopped by broken content shows: what is wrong, file and field, until the window closes.</summary>
public static class StartupErrorSceneBuilder
{
    public const string SceneName = "StartupError";
    public const string Heading = "The game cannot start: its content is broken";
    public const int ShownProblems = 12;

    private static readonly Vector2 TopCentre = new(0.5f, 0);

    public static void Register() => SceneManager.Register(SceneName, Build);

    public static void Build(Scene scene)
    {
        Camera.Main.Background = Palette.Night;
        var canvas = new Node("Canvas");
        canvas.AddBehaviour<Canvas>();
        var title = UiKit.Text(canvas, "Heading", Heading, TopCentre, new Vector2(0, 120), new Vector2(980, 160), UiKit.HeadingSize, Palette.Gold);
        title.Bold = true;
        UiKit.Text(canvas, "Problems", Text(StartupCheck.ContentProblems), TopCentre, new Vector2(0, 300), new Vector2(980, 1440),
            UiKit.SmallSize, Palette.Parchment, TextAlignment.TopLeft).RichText = false;
        UiKit.Text(canvas, "Close", "Close the window to quit. The same lines are in the log.", TopCentre, new Vector2(0, 1800),
            new Vector2(980, 80), UiKit.SmallSize, Palette.Parchment.WithAlpha(0.7f));
    }

    public static string Text(IReadOnlyList<string> problems)
    {
        var shown = problems.Take(ShownProblems).Select(p => "• " + p);
        // With 15 problems the first 12 are listed and a last line says "… and 3 more". Exactly 12
        // give no extra line, and an empty list gives an empty string.
        var more = problems.Count > ShownProblems ? [$"… and {problems.Count - ShownProblems} more"] : Array.Empty<string>();
        return string.Join("\n", shown.Concat(more));
    }
}
