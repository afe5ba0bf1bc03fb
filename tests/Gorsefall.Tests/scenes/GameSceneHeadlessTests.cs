using GameUi = UI;
using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Scenes;
using Gorsefall.Scenes;
using Xunit.Abstractions;

namespace Gorsefall.Tests.Scenes;

/// <summary>The whole start-up and a stage 0 run, headless, with presses as a player would make them.</summary>
public sealed class GameSceneHeadlessTests(ITestOutputHelper output) : IDisposable
{
    private TestHost? _host;

    public void Dispose() => _host?.Dispose();

    // Seed 1 meets an event that grants a relic through the relic-gained popup.
    [Theory]
    [InlineData(4)]
    [InlineData(1)]
    public void A_new_player_starts_in_the_battle_and_plays_stage_0_to_its_end_popup(int seed)
    {
        var host = _host = new TestHost(new GameOptions { FixedDeltaTime = 1f / 20f, Seed = seed });
        Program.RegisterScenes();
        SceneManager.LoadScene(Program.StartScene);
        var player = new StagePlayer();
        var moments = new HashSet<string>();
        long frame = 0;
        while (!player.Done && frame < 40_000)
        {
            host.Step();
            frame++;
            var (press, moment) = player.Decide(frame);
            if (moment != null) moments.Add(moment);
            if (press != null)
            {
                host.Click(StagePlayer.ScreenPoint(press));
                frame += 2;
            }
        }
        foreach (var line in player.Log) output.WriteLine(line);
        output.WriteLine("moments: " + string.Join(", ", moments));
        foreach (var e in host.Errors) output.WriteLine("error: " + e);

        Assert.True(player.Done, "no run-end popup; moments: " + string.Join(", ", moments));
        Assert.Contains("02-draft", moments);
        Assert.Contains("04-event", moments);
        Assert.Empty(host.Errors);
    }
}
