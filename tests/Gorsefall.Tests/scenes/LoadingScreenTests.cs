/*
 * Drives the loading screen headless with the game's time scale at zero and no load running. The
 * test writes the loader's fill by hand and checks that the bar and label follow it, which works
 * because loader and screen share one bar object.
 */
using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Time;
using Gorsefall.Scenes;

namespace Gorsefall.Tests.Scenes;

public sealed class LoadingScreenTests : IDisposable
{
    private readonly TestHost _host = new();

    public LoadingScreenTests() => LoadingSceneBuilder.Register();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_bar_and_label_show_what_the_loader_set_and_the_spinner_turns_while_the_game_is_paused()
    {
        SceneManager.LoadScene(LoadingSceneBuilder.SceneName);
        var screen = SceneManager.ActiveScene.FindBehaviour<LoadingScreen>()!;
        var loader = Loading.LoadingManager.Instance!;
        // Set before the first step, so no load of its own moves the fill the test is about to
        // watch.
        loader.loadOnAwake = false;
        GameTime.TimeScale = 0;

        Assert.Same(screen.Bar, loader.loadingFill);
        _host.Step(120);
        // No timer of its own: nothing was loaded, so nothing is filled.
        Assert.Equal(0f, screen.Bar!.FillAmount);
        Assert.Equal("Loading... 0%", screen.Percent!.Text);
        Assert.NotEqual(0f, screen.Spinner!.LocalRotation);

        loader.loadingFill!.FillAmount = 0.75f;
        _host.Step(120);
        Assert.Equal(0.75f, screen.Bar.FillAmount);
        Assert.Equal("Loading... 75%", screen.Percent.Text);
    }
}
