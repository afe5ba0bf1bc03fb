/*
 * Plays whole battles through simulated clicks and checks that they reach the run-end popup with
 * no host errors. One test enters through the start scene as a new player, the other advances the
 * stage first and loads the battle directly. Both hand their host to Play, where StagePlayer picks
 * the node to press on each frame and names the moments it meets, which the tests then check.
 */
using GameUi = UI;
using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Scenes;
using Gorsefall.Scenes;
using CustomUtility;
using Savables;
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
        var (player, moments) = Play(host);

        Assert.Contains("02-draft", moments);
        Assert.Contains("04-event", moments);
    }

    // Stage 1 teaches one-time, cooldown and summon cards; stage 2 the speed control and champions.
    [Theory]
    [InlineData(1, 3)]
    [InlineData(2, 5)]
    public void A_player_on_a_later_tutorial_stage_meets_its_lessons_and_plays_to_the_end_popup(int stage, int seed)
    {
        var host = _host = new TestHost(new GameOptions { FixedDeltaTime = 1f / 20f, Seed = seed });
        Program.RegisterScenes();
        // The battle is loaded here without the start scene, so the services are set up by hand
        // before the stage is advanced.
        AppServices.Ensure();
        StagePlayer.ReachStage(stage);
        SceneManager.LoadScene(GameSceneBuilder.SceneName);
        var (_, moments) = Play(host);

        Assert.Contains(moments, m => m.StartsWith("01-", StringComparison.Ordinal));
        if (stage == 2) Assert.Contains("01-lesson", moments);
    }

    /// <summary>
    /// Steps the host and asks the player for a decision until it is done or the count reaches
    /// 40,000. A moment can come with or without a press, so the two are handled separately.
    /// </summary>
    private (StagePlayer Player, HashSet<string> Moments) Play(TestHost host)
    {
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
                // A click adds two to the count: after a press at frame 10 the next decision is
                // made at frame 13.
                frame += 2;
            }
        }
        // The log, moments and errors are written before the assertions, so a failed run still
        // shows how far it got.
        foreach (var line in player.Log) output.WriteLine(line);
        output.WriteLine("moments: " + string.Join(", ", moments));
        foreach (var e in host.Errors) output.WriteLine("error: " + e);

        Assert.True(player.Done, "no run-end popup; moments: " + string.Join(", ", moments));
        Assert.Empty(host.Errors);
        return (player, moments);
    }
}
