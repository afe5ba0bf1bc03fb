/*
 * Pins down how GameOptions.Parse turns an argument array into a GameOptions value: a full command
 * line, the names of the ad outcomes, the defaults, and the lines it refuses with a
 * FormatException. Parse is called directly, so no host is started.
 */
using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Services.Ads;

namespace Gorsefall.Engine.Tests.Hosting;

public sealed class GameOptionsTests
{
    [Fact]
    public void Every_option_is_read()
    {
        // The seed shows that a value may begin with a dash, although "--headless" is refused
        // below as the value of --data-dir.
        var o = GameOptions.Parse(["--headless", "--frames", "120", "--screenshot", "out/a.png", "--data-dir", "/tmp/g", "--seed", "-7", "--scene", "Showcase"]);
        // Compares the whole value, so an option missing from the expected object must still hold
        // its default.
        Assert.Equal(new GameOptions { Headless = true, Frames = 120, Screenshot = "out/a.png", DataDir = "/tmp/g", Seed = -7, Scene = "Showcase" }, o);
    }

    [Theory]
    [InlineData("watched", ScriptedAdOutcome.Watched)]
    [InlineData("cancelled", ScriptedAdOutcome.Cancelled)]
    [InlineData("fails-to-display", ScriptedAdOutcome.FailsToDisplay)]
    [InlineData("not-available", ScriptedAdOutcome.NotAvailable)]
    [InlineData("never-loads", ScriptedAdOutcome.NeverLoads)]
    public void The_ads_option_names_the_scripted_outcome(string name, ScriptedAdOutcome outcome)
    {
        Assert.Equal(outcome, GameOptions.Parse(["--headless", "--ads", name]).AdOutcome);
        Assert.Null(GameOptions.Parse(["--headless"]).AdOutcome);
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
    [InlineData("--ads", "maybe")]
    [InlineData("--ads")]
    public void A_bad_command_line_is_refused_naming_the_option(params string[] args)
    {
        // In each row args[0] is the option at fault, even where a second argument is the bad
        // part, so the message must name it.
        var e = Assert.Throws<FormatException>(() => GameOptions.Parse(args));
        Assert.Contains(args[0], e.Message);
    }
}
