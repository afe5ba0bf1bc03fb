using Gorsefall.Engine.Hosting;

namespace Gorsefall.Engine.Tests.Hosting;

public sealed class GameOptionsTests
{
    [Fact]
    public void Every_option_is_read()
    {
        var o = GameOptions.Parse(["--headless", "--frames", "120", "--screenshot", "out/a.png", "--data-dir", "/tmp/g", "--seed", "-7", "--scene", "Showcase"]);
        Assert.Equal(new GameOptions { Headless = true, Frames = 120, Screenshot = "out/a.png", DataDir = "/tmp/g", Seed = -7, Scene = "Showcase" }, o);
    }

    [Fact]
    public void No_options_give_a_540_by_960_window_that_runs_until_closed()
    {
        var o = GameOptions.Parse([]);
        Assert.False(o.Headless);
        Assert.Null(o.Frames);
        Assert.Equal((540, 960), (o.Width, o.Height));
    }

    [Theory]
    [InlineData("--frames")]
    [InlineData("--frames", "ten")]
    [InlineData("--frames", "0")]
    [InlineData("--seed", "1.5")]
    [InlineData("--data-dir", "--headless")]
    [InlineData("--fullscreen")]
    public void A_bad_command_line_is_refused_naming_the_option(params string[] args)
    {
        var e = Assert.Throws<FormatException>(() => GameOptions.Parse(args));
        Assert.Contains(args[0], e.Message);
    }
}
