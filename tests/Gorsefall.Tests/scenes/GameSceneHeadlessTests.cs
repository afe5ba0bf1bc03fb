using GameUi = UI;
using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Scenes;
using Gorsefall.Scenes;
using Xunit.Abstractions;

namespace Gorsefall.Tests.Scenes;

/// <summary>The whole start-up and a stage 0 run, headless, with presses as a player would make them.</summary>
public sealed class GameSceneHeadlessTests(ITestOutputHelper output) : IDisposable
{
    private readonly TestHost _host = new(new GameOptions { FixedDeltaTime = 1f / 20f, Seed = Seed });

    private const int Seed = 4;

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_new_player_starts_in_the_battle_and_plays_stage_0_to_its_end_popup()
    {
        Program.RegisterScenes();
        SceneManager.LoadScene(Program.StartScene);
        var player = new StagePlayer();
        var moments = new HashSet<string>();
        long frame = 0;
        while (!player.Done && frame < 40_000)
        {
            _host.Step();
            frame++;
            var (press, moment) = player.Decide(frame);
            if (moment != null) moments.Add(moment);
            if (press != null)
            {
                _host.Click(StagePlayer.ScreenPoint(press));
                frame += 2;
            }
        }
        foreach (var line in player.Log) output.WriteLine(line);
        output.WriteLine("moments: " + string.Join(", ", moments));
        foreach (var e in _host.Errors) output.WriteLine("error: " + e);

        Assert.True(player.Done, "no run-end popup; moments: " + string.Join(", ", moments));
        Assert.Contains("02-draft", moments);
        Assert.Contains("04-event", moments);
        Assert.Empty(_host.Errors);
    }
}
