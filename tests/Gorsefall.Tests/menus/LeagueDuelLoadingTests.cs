/*
 * Plays the way from the league table into a duel through the real loading scene, and checks that
 * the versus screen names the opponent while the scenes change. The loader first brings up the
 * menu, then a league is started and entered through its popup. StepUntil advances frames until a
 * condition holds, which keeps the test independent of how long a load takes.
 */
using CustomUtility;
using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Scenes;
using Gorsefall.Scenes;
using Loading;
using Savables;
using UI;
using UI.Meta;

namespace Gorsefall.Tests.Menus;

/// <summary>The duel started from the league table through the game's loader: the versus screen covers the load.</summary>
public sealed class LeagueDuelLoadingTests : IDisposable
{
    private readonly TestHost _host = new(new GameOptions { FixedDeltaTime = 1f / 60f, Seed = 3 });

    public void Dispose()
    {
        _host.Dispose();
        // The random source is static and outlives the host, so it is reset to keep this run from
        // affecting later tests.
        CustomUtility.GlobalRandom.Reset();
    }

    /// <summary>
    /// Checks before each step and once more at the end, so the condition must bear repeated calls.
    /// At 60 frames a second, 900 frames allow 15 seconds.
    /// </summary>
    private void StepUntil(Func<bool> done, int frames, string what)
    {
        for (var i = 0; i < frames && !done(); i++) _host.Step();
        Assert.True(done(), what);
    }

    [Fact]
    public void Entering_a_duel_shows_both_fighters_while_the_duel_scene_loads()
    {
        Program.RegisterScenes();
        AppServices.Ensure();
        Scenes.StagePlayer.ReachStage(3);
        SceneManager.LoadScene(LoadingSceneBuilder.SceneName);
        var loader = LoadingManager.Instance!;
        // Automatic loading is turned off so that the explicit call below is what starts the first
        // load.
        loader.loadOnAwake = false;
        loader.LoadFirstScene();
        StepUntil(() => SceneManager.IsLoaded(MetaSceneBuilder.SceneName) && loader.State == LoadingState.Idle, 900, "no menu");

        var league = SaveLoadManager.GetSavable<LeagueData>()!;
        Assert.True(league.StartLeague());
        var battle = (BattlePanel)MetaSceneBuilder.Last!.NavBar.CurrentPanel!;
        battle.OnClickLeague();
        _host.Step(30);
        PopupManager.Instance!.GetPopup<LeagueActivePopup>()!.OnClickEnter();

        var versus = loader.pvpLoadingPanel!.GetBehaviour<LeagueLoadingPanel>()!;
        string? shown = null;
        StepUntil(() =>
        {
            // The name is kept from the first frame the screen is visible, because the screen is
            // hidden again by the time the load ends. Requiring it below also fails a load that
            // never showed the screen.
            if (versus.Node.ActiveInHierarchy) shown ??= versus.opponentName!.Text;
            return shown != null && SceneManager.IsLoaded(PvpSceneBuilder.SceneName) && loader.State == LoadingState.Idle;
        }, 1200, "the duel did not load behind the versus screen");
        Assert.Equal(league.CurrentOpponentName, shown);
        Assert.False(versus.Node.ActiveInHierarchy);
        Assert.False(SceneManager.IsLoaded(MetaSceneBuilder.SceneName));
        Assert.Empty(_host.Errors);
    }
}
