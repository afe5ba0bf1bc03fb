using Gameplay;
using Gameplay.Units;
using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;
using Gorsefall.Scenes;

namespace Gorsefall.Tests.Scenes;

/// <summary>A card lifted for a lesson draws above the tutorial overlay, still under the scene fade, and lets taps through.</summary>
public sealed class GameSceneLayerTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "gorsefall-layers-" + Guid.NewGuid().ToString("N"));
    private readonly TestHost _host;

    public GameSceneLayerTests() => _host = new TestHost(new GameOptions { FixedDeltaTime = 1f / 20f, Seed = 4, DataDir = _data });

    public void Dispose()
    {
        _host.Dispose();
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }

    [Fact]
    public void Lesson_cards_sort_between_the_overlay_and_the_loading_fade_and_go_back_to_the_board()
    {
        Program.RegisterScenes();
        // The builder's last parts may be an earlier test's battle: wait for this host's own.
        var earlier = GameSceneBuilder.Last;
        SceneManager.LoadScene(Program.StartScene);
        // Played as a player would (the welcome lesson first) until the first cards are on the board.
        var player = new StagePlayer();
        bool Dealt() => GameSceneBuilder.Last != earlier && GameSceneBuilder.Last?.Run.Grid?.GetUnits().Count > 0;
        for (long frame = 0; frame < 4000 && !Dealt(); frame++)
        {
            _host.Step();
            if (player.Decide(frame).Press is { } press) _host.Click(StagePlayer.ScreenPoint(press));
        }
        Assert.True(Dealt(), "no card was dealt");
        var card = (Unit)GameSceneBuilder.Last!.Run.Grid!.GetUnits()[0];
        var view = Assert.IsType<UnitVisual>(card.GetVisual());

        var layers = Canvas.SortingLayers;
        int popups = layers.IndexOf(GameSceneBuilder.PopupLayer), lifted = layers.IndexOf(UnitVisual.LiftedCanvasLayer);
        int loading = layers.IndexOf(StartupWiring.OverlayLayer);
        Assert.True(popups >= 0 && lifted > popups && loading > lifted, "layers bottom first: " + string.Join(", ", layers));

        foreach (var (layer, canvasLayer) in new[] { ("Tutorial2", UnitVisual.LiftedCanvasLayer), ("Base", "Default"),
                     ("Tutorial", UnitVisual.LiftedCanvasLayer), ("Effect", "Default") })
        {
            view.SetSortingLayer(layer);
            Assert.Equal(canvasLayer, view.canvas!.SortingLayer);
            // A lifted card lets the lesson's tap through.
            Assert.Equal(canvasLayer != UnitVisual.LiftedCanvasLayer, view.cg!.BlocksRaycasts);
        }
        view.SetSortingLayer("Tutorial1");
        int inLesson = view.canvas!.SortOrder;
        view.SetSortingLayer("Tutorial");
        Assert.Equal(inLesson, view.canvas.SortOrder);
    }
}
