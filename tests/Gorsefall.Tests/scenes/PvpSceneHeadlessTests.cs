/*
 * Plays a whole league duel headless for each seed, then compares the result popup with the duel's
 * manager and the saved league. DuelPlayer decides the presses and keeps the draft count and the
 * result; the test steps the host and clicks for it. The player must have joined the league before
 * the scene loads. The last part presses continue and waits for the duel scene to give way to the
 * next one.
 */
using Gameplay;
using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Scenes;
using Gorsefall.Scenes;
using CustomUtility;
using Savables;
using UI;

namespace Gorsefall.Tests.Scenes;

/// <summary>A league duel in its scene, headless, with draft presses as a player would make them.</summary>
public sealed class PvpSceneHeadlessTests : IDisposable
{
    private TestHost? _host;

    public void Dispose()
    {
        _host?.Dispose();
        GlobalRandom.Reset();
    }

    [Theory]
    [InlineData(3)]
    [InlineData(8)]
    public void A_duel_plays_to_its_result_which_moves_the_player_in_the_league(int seed)
    {
        var host = _host = new TestHost(new GameOptions { FixedDeltaTime = 1f / 20f, Seed = seed });
        Program.RegisterScenes();
        AppServices.Ensure();
        // Pinned before the league is joined, so draws made from here on repeat for a given seed.
        // The pin outlives the host, so Dispose resets it.
        GlobalRandom.Pin(seed);
        DuelPlayer.JoinLeague();
        SceneManager.LoadScene(PvpSceneBuilder.SceneName);

        var player = new DuelPlayer();
        // A press moves the counter by three in all, two here and one from the loop: a press at
        // frame 100 is followed by a decision at 103. The limit of 40,000 ends a duel that never
        // finishes.
        for (long frame = 0; !player.Done && frame < 40_000; frame++)
        {
            host.Step();
            if (player.Decide(frame) is { } press)
            {
                host.Click(DuelPlayer.ScreenPoint(press));
                frame += 2;
            }
        }

        Assert.True(player.Done, "no duel result popup");
        Assert.Empty(host.Errors);
        var manager = PvpSceneBuilder.Last!.Run.Manager;
        var popup = player.Result!;
        Assert.Equal(manager.Won, popup.Win);
        Assert.Equal(popup.Win ? "Victory" : "Defeat", popup.resultTmp!.Text);
        Assert.True(player.Drafts >= 1);
        Assert.Equal(player.Drafts, manager.GetTurnCount());
        var league = SaveLoadManager.GetSavable<LeagueData>()!;
        Assert.Equal(popup.Win ? 1 : 0, league.Self.WinCount);
        Assert.Equal(LeagueData.PlayerCountPerLeague, popup.PlayerItems.Count);
        var selfRow = popup.PlayerItems.Single(r => r.Info!.isSelf);
        // The index counts from zero and the shown position from one, so index 0 reads "1".
        Assert.Equal((league.Self.index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), selfRow.positionTmp!.Text);
        // The expected scene depends on what is registered: the menu if it is there, otherwise the
        // battle scene.
        var next = SceneManager.IsRegistered(LeagueEndgamePopup.MenuScene) ? LeagueEndgamePopup.MenuScene : GameSceneBuilder.SceneName;
        Assert.Equal(next, popup.continueScene);

        host.Click(DuelPlayer.ScreenPoint(popup.Node.FindInDescendants("ContinueButton")!));
        for (var i = 0; i < 200 && !SceneManager.IsLoaded(next); i++) host.Step();
        Assert.True(SceneManager.IsLoaded(next));
        Assert.False(SceneManager.IsLoaded(PvpSceneBuilder.SceneName));
        Assert.Null(GameManagerPvp.Instance);
    }
}
