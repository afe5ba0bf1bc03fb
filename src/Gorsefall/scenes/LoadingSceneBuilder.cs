using CustomUtility;
using System.Numerics;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;

namespace Gorsefall.Scenes;

/// <summary>The start scene: for now a title, a spinner and a progress bar while the game comes up.</summary>
public static class LoadingSceneBuilder
{
    public const string SceneName = "LoadingScene";
    public const string Title = "GORSEFALL";
    public const string Tagline = "Deal. Merge. Conquer.";

    private const int TitleSize = 132, TaglineSize = 44, PercentSize = 38;

    private static readonly Vector2 TopCentre = new(0.5f, 0);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static void Register() => SceneManager.Register(SceneName, Build);

    /// <summary>
    /// Starts the first frame's work that needs no window on worker threads, to run while the window opens: the
    /// UI fonts and this screen's glyphs at the size a window of <paramref name="windowSize"/> shows them.
    /// </summary>
    public static void PrepareFirstFrame(Vector2 windowSize) => Fonts.Preload(() =>
    {
        var scale = new CanvasScaler().Compute(windowSize).scale;
        return [(true, false, TitleSize * scale), (false, false, TaglineSize * scale), (false, false, PercentSize * scale)];
    });

    public static void Build(Scene scene)
    {
        Camera.Main.Background = Palette.Night;
        var canvas = new Node("Canvas");
        canvas.AddBehaviour<Canvas>();
        var screen = canvas.AddBehaviour<LoadingScreen>();

        var background = UiKit.Fill(canvas, "Background").AddBehaviour<Image>();
        background.Sprite = Sprites.Gradient(Palette.BackdropLight, Palette.Night);
        background.RaycastTarget = false;
        var glow = UiKit.Rect(canvas, "Glow", TopCentre, new Vector2(0, 640), new Vector2(1200, 1200), Centre).AddBehaviour<Image>();
        glow.Sprite = Sprites.Shadow(200, 200);
        glow.Color = Palette.Ember.WithAlpha(0.14f);
        glow.RaycastTarget = false;

        var title = UiKit.Text(canvas, "Title", $"<gradient=Gold>{Title}</gradient>", TopCentre, new Vector2(0, 540), new Vector2(1040, 200), TitleSize);
        title.Bold = true;
        title.CharacterSpacing = 4;
        title.Wrap = false;
        UiKit.Text(canvas, "Tagline", Tagline, TopCentre, new Vector2(0, 730), new Vector2(900, 70), TaglineSize, Palette.Parchment.WithAlpha(0.85f));

        var spinner = UiKit.Rect(canvas, "Spinner", TopCentre, new Vector2(0, 1150), new Vector2(150, 150), Centre);
        var track = spinner.AddBehaviour<Image>();
        track.Sprite = Sprites.Ring(16);
        track.Color = Palette.Panel.WithAlpha(0.7f);
        var arc = UiKit.Fill(spinner, "Arc").AddBehaviour<Image>();
        arc.Sprite = Sprites.Ring(16);
        arc.Color = Palette.Gold;
        arc.Type = ImageType.Filled;
        arc.FillMethod = FillMethod.Radial360;
        arc.FillAmount = 0.3f;

        screen.Bar = UiKit.Bar(canvas, "Progress", TopCentre, new Vector2(0, 1460), new Vector2(780, 52), Palette.Gold, 0);
        screen.Percent = UiKit.Text(canvas, "Percent", "", TopCentre, new Vector2(0, 1540), new Vector2(600, 60), PercentSize, Palette.Parchment.WithAlpha(0.8f));
        screen.Title = title;
        screen.Spinner = arc.Node;
        if (StartupCheck.IsDeferred)
        {
            var gate = canvas.AddBehaviour<StartupGate>();
            gate.Bar = screen.Bar;
            gate.VersusPanel = VersusPanel;
        }
        else StartupWiring.Attach(canvas, screen.Bar, VersusPanel);
    }

    /// <summary>The versus screen a duel loads behind, built with the loader (after the first frame when the check waits).</summary>
    private static Node VersusPanel() => UI.Meta.LeagueScreenTemplates.VersusPanel(StartupWiring.OverlayLayer).Node;
}
