using CustomUtility;
using Gameplay;
using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Scenes;
using Gorsefall.Scenes;
using Savables;
using GameUi = UI;

namespace Gorsefall.Tests.Scenes;

/// <summary>A battle started over a saved run offers it first: continue resumes it, abandon settles it and starts afresh.</summary>
public sealed class GameSceneContinueTests : IDisposable
{
    private readonly TestHost _host = new(new GameOptions { FixedDeltaTime = 1f / 20f, Seed = 4 });
    private readonly LevelEndLog _levelEndLog = new();
    private List<string> _levelEnds => _levelEndLog.Lines;

    public void Dispose()
    {
        _levelEndLog.Dispose();
        _host.Dispose();
    }

    private const int SavedIndex = 2;

    /// <summary>A stage 3 run saves itself at its first encounter; the save is then moved on, so a resume shows.</summary>
    private void SaveARun()
    {
        Program.RegisterScenes();
        AppServices.Ensure();
        var stages = SaveLoadManager.GetSavable<StageData>()!;
        while (stages.GetCurrentStage() < StageData.TutorialStageCount) stages.IncreaseStage();
        SceneManager.LoadScene(GameSceneBuilder.SceneName);
        Assert.True(_host.RunUntil(() => GameSceneBuilder.Last?.Run.Manager is { } m && m.IsStartTurnState(), 2000), "the run never started");
        Assert.Null(GameUi.PopupManager.Instance!.OpenPopups.OfType<GameUi.ContinuePopup>().FirstOrDefault());
        var record = SaveLoadManager.GetSavable<ContinueData>()!;
        Assert.True(record.CanContinue());
        record.EncountersSaveData!.CurrentEncounterIndex = SavedIndex;
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(false, true)]
    public void The_saved_run_is_continued_or_abandoned_before_the_run_starts(bool continueIt, bool throughLoader)
    {
        SaveARun();
        // Through the loader, the end of the load is announced while the run is still held. Start-up lands a player
        // past stage 0 in the menu, whose play control starts the battle.
        if (throughLoader)
        {
            SceneManager.LoadScene(Program.StartScene);
            Assert.True(_host.RunUntil(() => Loading.LoadingManager.Instance is { State: Loading.LoadingState.Idle, IsFirstLoadCompleted: true }
                && MetaSceneBuilder.Last?.NavBar.CurrentPanel is UI.Meta.BattlePanel, 2000), "start-up never reached the menu");
            ((UI.Meta.BattlePanel)MetaSceneBuilder.Last!.NavBar.CurrentPanel!).OnPlayPressed();
        }
        else SceneManager.LoadScene(GameSceneBuilder.SceneName);
        GameUi.ContinuePopup? popup = null;
        Assert.True(_host.RunUntil(() => (popup = GameUi.PopupManager.Instance?.OpenPopups.OfType<GameUi.ContinuePopup>().FirstOrDefault()) != null, 2000));
        _host.Step(throughLoader ? 200 : 40);
        // The run waits for the choice.
        Assert.Null(GameSceneBuilder.Last!.Run.Manager);

        _host.Click(StagePlayer.ScreenPoint(popup!.Node.Find(continueIt ? "Content/Panel/Continue" : "Content/Panel/Abandon")!));
        Assert.True(_host.RunUntil(() => GameSceneBuilder.Last.Run.Manager is { CurrentState: not Gameplay.GameState.None }, 2000),
            "the run never started after the choice");
        _host.Step(60);

        Assert.Empty(GameUi.PopupManager.Instance!.OpenPopups.OfType<GameUi.ContinuePopup>());
        Assert.Equal(continueIt ? SavedIndex : 0, GameSceneBuilder.Last.Run.Encounters.CurrentEncounterIndex);
        if (continueIt) Assert.Empty(_levelEnds);
        else Assert.Contains("quit", Assert.Single(_levelEnds));
        Assert.Empty(_host.Errors);
    }
}
