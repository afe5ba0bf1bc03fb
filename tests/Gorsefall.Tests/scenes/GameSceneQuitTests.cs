/*
 * Plays a seeded battle up to the start of a turn, then leaves it through the same clicks a player
 * would make. Press waits for a control, lets it settle and clicks it, while Find looks it up by
 * path among the open popups. The level-end log has to exist before the battle starts, because it
 * collects only lines written while it is subscribed. The closing checks read that log, the run's
 * manager and the cancellation token taken before the quit.
 */
using CustomUtility;
using Gameplay;
using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Scenes;
using Savables;
using Gorsefall.Scenes;
using GameUi = UI;

namespace Gorsefall.Tests.Scenes;

/// <summary>Leaving a battle as a player would: the settings button, its leave control, the quit popup's confirm.</summary>
public sealed class GameSceneQuitTests : IDisposable
{
    private readonly TestHost _host = new(new GameOptions { FixedDeltaTime = 1f / 20f, Seed = 4 });
    private readonly LevelEndLog _levelEndLog = new();
    private List<string> _levelEnds => _levelEndLog.Lines;

    public void Dispose()
    {
        _levelEndLog.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// Waits up to 400 frames for the control, then steps 15 more, which is 0.75 s at 1/20 s a
    /// frame, before reading its screen point. The lookup repeats each frame because a popup may
    /// open some time after the press that asks for it.
    /// </summary>
    private void Press(string name)
    {
        Node? target = null;
        Assert.True(_host.RunUntil(() => (target = Find(name)) != null, 400), "no active control " + name);
        _host.Step(15);
        _host.Click(StagePlayer.ScreenPoint(target!));
        _host.Step(2);
    }

    /// <summary>
    /// The first path segment names a popup, and the last open one of that name is taken; the rest
    /// is a path below it. "QuitPopup/Content/Panel/Quit" looks for "Content/Panel/Quit" under
    /// QuitPopup. An inactive control gives null, so Press keeps waiting for it.
    /// </summary>
    private static Node? Find(string path)
    {
        var first = path.Split('/')[0];
        var popup = GameUi.PopupManager.Instance?.OpenPopups.LastOrDefault(p => p.Node.Name == first);
        return popup == null ? null : path == first ? popup.Node : popup.Node.Find(path[(first.Length + 1)..]) is { ActiveInHierarchy: true } n ? n : null;
    }

    [Fact]
    public void Confirming_the_quit_from_the_settings_ends_the_run_once_and_cancels_its_flows()
    {
        Program.RegisterScenes();
        AppServices.Ensure();
        // Past the tutorial stages, where the battle screen shows its settings button.
        var stages = SaveLoadManager.GetSavable<StageData>()!;
        while (stages.GetCurrentStage() < StageData.TutorialStageCount) stages.IncreaseStage();
        SceneManager.LoadScene(GameSceneBuilder.SceneName);
        Assert.True(_host.RunUntil(() => GameSceneBuilder.Last?.Run.Manager is { } m && m.IsStartTurnState(), 2000), "the run never started");
        var manager = GameSceneBuilder.Last!.Run.Manager!;
        // Taken while the run is alive, so the later check looks at this run's own token whatever
        // the table holds after the quit.
        var gameToken = CancellationTokens.CancellationTokenSources[TaskContext.Game].Token;

        _host.Click(StagePlayer.ScreenPoint(GameSceneBuilder.Last.Hud.settingsButton!));
        Press("SettingsPopupIngame/Content/Panel/Body/Quit");
        Press("QuitPopup/Content/Panel/Quit");
        // A second confirm (a double tap) must not end the run again.
        Find("QuitPopup")?.GetBehaviour<GameUi.QuitPopup>()?.OnQuit();
        _host.Step(120);

        Assert.True(gameToken.IsCancellationRequested);
        Assert.True(manager.GameOver);
        Assert.Single(_levelEnds);
        Assert.Contains("quit", _levelEnds[0]);
        Assert.Single(GameUi.PopupManager.Instance!.OpenPopups.OfType<GameUi.GameOverPopup>());
        Assert.Empty(_host.Errors);
    }
}
