using Gameplay;
using Meta;
using Savables;

namespace UI;

/// <summary>The continue popup's settlement over the player's records: the continue record, the stage and battle-pass rewards, analytics.</summary>
public sealed class SavedRunSettlement(Action loadGameScene) : IContinueSettlement
{
    private readonly RunProgress _progress = new();

    /// <summary>A saved run is there to continue.</summary>
    public static bool HasSavedRun => ContinueRecord.Get()?.CanContinue() == true;

    private static ContinueData? Saved => ContinueRecord.Get();

    public (int Index, int Count) SavedEncounters
    {
        get
        {
            var e = Saved?.EncountersSaveData;
            return e == null ? (0, 0) : (e.CurrentEncounterIndex, e.Encounters.Length);
        }
    }

    public int CurrentStage => _progress.CurrentStage;

    public bool RevivedWithRewarded => Saved?.GameSaveData?.RevivedWithRewarded ?? false;

    public List<Reward> GetStageRewards(float progress) => _progress.GetStageRewards(progress);

    public IEnumerable<Reward> SavedEventRewards => Saved?.GameSaveData?.EventRewards ?? [];

    public Reward GetBattlePassGameOverReward(float progress) => _progress.GetBattlePassGameOverReward(progress);

    public void ReportQuit(int progressPercent, int revivedWithAd) =>
        EventManager.OnLevelEnd(EventManager.EndCondition.quit, progressPercent, revivedWithAd);

    public void Gain(Reward reward) => reward.Gain(true, false);

    public void ConsumeSave() => Saved?.ConsumeSave();

    public void LoadGameScene()
    {
        // The run-end's "Time Passed" then shows the time played since the resume rather than nothing.
        SaveLoadManager.GetSavable<StageData>()?.OnLevelResumed();
        loadGameScene();
    }
}
