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
    public void The_bar_label_and_spinner_follow_the_unscaled_clock_also_while_the_game_is_paused()
    {
        SceneManager.LoadScene(LoadingSceneBuilder.SceneName);
        var screen = SceneManager.ActiveScene.FindBehaviour<LoadingScreen>()!;
        GameTime.TimeScale = 0;

        _host.Step(60);

        Assert.Equal(0.5f, screen.Progress, 3);
        Assert.Equal(0.5f, screen.Bar!.FillAmount, 3);
        Assert.Equal("Loading... 50%", screen.Percent!.Text);
        Assert.NotEqual(0f, screen.Spinner!.LocalRotation);

        _host.Step(120);
        Assert.Equal(1f, screen.Bar.FillAmount);
    }
}
