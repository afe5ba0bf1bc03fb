using CustomUtility;
using Gameplay;
using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Scenes;
using Gorsefall.Scenes;
using ObserverSystem;
using Savables;
using GameUi = UI;

namespace Gorsefall.Tests.Scenes;

/// <summary>
/// A saved run is offered on entering the menu, before anything else the menu shows: continue resumes it in the
/// battle, abandon settles it and the menu goes on.
/// </summary>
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
        var record = SaveLoadManager.GetSavable<ContinueData>()!;
        Assert.True(record.CanContinue());
        record.EncountersSaveData!.CurrentEncounterIndex = SavedIndex;
    }

    private static GameUi.ContinuePopup? OpenContinue() =>
        GameUi.PopupManager.Instance?.OpenPopups.OfType<GameUi.ContinuePopup>().FirstOrDefault();

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(false, true)]
    public void The_saved_run_is_offered_first_in_the_menu_and_continued_or_abandoned(bool continueIt, bool throughLoader)
    {
        SaveARun();
        // Through start-up the loader announces the end of the menu's load; alone, the menu gets that announcement here.
        if (throughLoader) SceneManager.LoadScene(Program.StartScene);
        else
        {
            SceneManager.LoadScene(MetaSceneBuilder.SceneName);
            _host.Step(2);
            ObserverService.Instance!.Notify(ObserverEvent.UI.OnLoadingComplete);
        }
        GameUi.ContinuePopup? popup = null;
        Assert.True(_host.RunUntil(() => (popup = OpenContinue()) != null, 2000), "the menu offered no continue");
        _host.Step(40);
        // Nothing else of the menu's queue shows beside it.
        Assert.Single(GameUi.PopupManager.Instance!.OpenPopups);
        Assert.Equal(0, MetaSceneBuilder.Last!.Queue.Count);

        _host.Click(StagePlayer.ScreenPoint(popup!.Node.Find(continueIt ? "Content/Panel/Continue" : "Content/Panel/Abandon")!));
        if (continueIt)
        {
            Assert.True(_host.RunUntil(() => SceneManager.IsLoaded(GameSceneBuilder.SceneName)
                && GameSceneBuilder.Last?.Run.Manager is { CurrentState: not Gameplay.GameState.None }, 2000), "the run never resumed");
            _host.Step(60);
            Assert.Equal(SavedIndex, GameSceneBuilder.Last!.Run.Encounters.CurrentEncounterIndex);
            Assert.Empty(_levelEnds);
            // The resumed battle asks nothing again.
            Assert.Null(OpenContinue());
        }
        else
        {
            // The menu goes on with its own entries once the offer is gone; the save is given up.
            Assert.True(_host.RunUntil(() => OpenContinue() == null && GameUi.PopupManager.Instance!.AnyPopupOpen(), 2000),
                "the menu showed nothing after the offer");
            Assert.False(SaveLoadManager.GetSavable<ContinueData>()!.CanContinue());
            Assert.Contains("quit", Assert.Single(_levelEnds));
            Assert.False(SceneManager.IsLoaded(GameSceneBuilder.SceneName));
        }
        Assert.Empty(_host.Errors);
    }
}
