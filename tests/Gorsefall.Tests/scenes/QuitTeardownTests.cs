/*
 * Stops the game after a chosen number of stepped frames and checks that the host collected no
 * errors. Each test builds a TestHost, loads a scene, steps it, disposes the host in a finally
 * block and then reads its error list. The three cover the start scene, a battle on a saving
 * stage, and a duel left for the menu shortly before the host is disposed.
 */
using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Scenes;

namespace Gorsefall.Tests.Scenes;

/// <summary>Closing the game at any moment (mid-load, mid-battle) ends every flow quietly: no error line after the save.</summary>
public sealed class QuitTeardownTests
{
    [Theory]
    [InlineData(40)]
    [InlineData(80)]
    [InlineData(85)]
    [InlineData(88)]
    [InlineData(89)]
    [InlineData(92)]
    [InlineData(120)]
    [InlineData(400)]
    [InlineData(1500)]
    public void Quitting_after_some_frames_logs_no_error(int frames)
    {
        // Held without a using statement because the error list is read after disposal, when
        // errors from the shutdown itself are in it too.
        var host = new TestHost(new GameOptions { FixedDeltaTime = 1f / 60f, Seed = 3 });
        try
        {
            Program.RegisterScenes();
            SceneManager.LoadScene(Program.StartScene);
            host.Step(frames);
        }
        finally
        {
            host.Dispose();
        }
        Assert.True(host.Errors.Count == 0, string.Join("\n", host.Errors));
    }

    // A stage that saves its run: the quit comes after the encounter's save, in the middle of a phase.
    [Theory]
    [InlineData(150)]
    [InlineData(700)]
    [InlineData(1300)]
    [InlineData(2600)]
    public void Quitting_mid_battle_on_a_saving_stage_logs_no_error(int frames)
    {
        var host = new TestHost(new GameOptions { FixedDeltaTime = 1f / 60f, Seed = 6 });
        try
        {
            Program.RegisterScenes();
            CustomUtility.AppServices.Ensure();
            StagePlayer.ReachStage(4);
            // No presses are sent in this test, so auto play has to carry the battle forward.
            Savables.SaveLoadManager.GetSavable<Savables.GameData>()!.SetAutoPlay(true);
            SceneManager.LoadScene(Gorsefall.Scenes.GameSceneBuilder.SceneName);
            host.Step(frames);
            // Proves the quit really comes after a save; without one the case would not test what
            // it claims.
            Assert.True(Savables.SaveLoadManager.GetSavable<Savables.ContinueData>()!.CanContinue());
        }
        finally
        {
            host.Dispose();
        }
        Assert.True(host.Errors.Count == 0, string.Join("\n", host.Errors));
    }

    // A duel whose scene is left mid-phase (the menu loaded over it, the game closed) stops its flows quietly too.
    [Theory]
    [InlineData(600)]
    [InlineData(900)]
    [InlineData(1500)]
    [InlineData(2400)]
    public void Leaving_a_duel_mid_phase_logs_no_error(int frames)
    {
        var host = new TestHost(new GameOptions { FixedDeltaTime = 1f / 60f, Seed = 3 });
        try
        {
            Program.RegisterScenes();
            CustomUtility.AppServices.Ensure();
            DuelPlayer.JoinLeague();
            SceneManager.LoadScene(Gorsefall.Scenes.PvpSceneBuilder.SceneName);
            var player = new DuelPlayer();
            for (long frame = 0; frame < frames && !player.Done; frame++)
            {
                host.Step();
                if (player.Decide(frame) is not { } press) continue;
                host.Click(DuelPlayer.ScreenPoint(press));
                // With the loop's own increment a press moves the count on by three: one at frame
                // 10 is followed by a decision at 13.
                frame += 2;
            }
            // A finished duel has no phase left to interrupt, so the case would pass without
            // testing anything.
            Assert.False(player.Done, "the duel ended before it was left");
            SceneManager.LoadScene(Gorsefall.Scenes.MetaSceneBuilder.SceneName);
            // Gives the scene change, and whatever the duel left running, a few frames to log an
            // error.
            host.Step(5);
        }
        finally
        {
            host.Dispose();
        }
        Assert.True(host.Errors.Count == 0, string.Join("\n", host.Errors));
    }
}
