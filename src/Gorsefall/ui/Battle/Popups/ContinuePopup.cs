using Meta;

namespace UI;

/// <summary>The saved run as the continue popup settles it: its place, its rewards, and giving it up.</summary>
public interface IContinueSettlement
{
    /// <summary>The saved run's encounter index and the number of its encounters.</summary>
    (int Index, int Count) SavedEncounters { get; }

    int CurrentStage { get; }

    bool RevivedWithRewarded { get; }

    List<Reward> GetStageRewards(float progress);

    /// <summary>The saved event rewards; empty when none were saved.</summary>
    IEnumerable<Reward> SavedEventRewards { get; }

    Reward GetBattlePassGameOverReward(float progress);

    /// <summary>Reports "level_finish" with the end condition "quit".</summary>
    void ReportQuit(int progressPercent, int revivedWithAd);

    /// <summary>Grants a reward with the reward popup.</summary>
    void Gain(Reward reward);

    /// <summary>Drops the saved run: it can no longer be continued.</summary>
    void ConsumeSave();

    /// <summary>Loads "GameScene" behind the loading screen, where the run resumes.</summary>
    void LoadGameScene();
}

/// <summary>
/// Offers a saved run at the menu's start. Continue loads the battle and leaves the save in place; only the player's
/// own Abandon gives the run up, settling it as a quit with its rewards, once. Any other close (back, a scene
/// change closing every popup) keeps the saved run, so no run is lost by accident.
/// </summary>
public class ContinuePopup : CustomPopup
{
    public IContinueSettlement? settlement;

    private bool _continuing;
    private bool _abandoning;
    private bool _settled;

    public bool Settled => _settled;

    /// <summary>True once the popup has closed, by whatever way.</summary>
    public bool Closed { get; private set; }

    public void OnContinue()
    {
        if (_continuing || !IsOpen) return;
        _continuing = true;
        // The scene change removes the popup; it is not closed, so nothing is given up.
        settlement?.LoadGameScene();
    }

    public void OnAbandon()
    {
        if (_continuing || _abandoning || !IsOpen) return;
        _abandoning = true;
        Close();
    }

    public override void OnClosed()
    {
        base.OnClosed();
        Closed = true;
        if (!_abandoning || _continuing || _settled || settlement == null) return;
        _settled = true;
        var s = settlement;
        var (index, count) = s.SavedEncounters;
        var progress = count <= 0 ? 0f : Math.Clamp((float)index / count, 0f, 1f);
        var rewards = new List<Reward>(s.GetStageRewards(progress));
        rewards.AddRange(s.SavedEventRewards);
        s.ReportQuit((int)Math.Round(progress * 100, MidpointRounding.ToEven), s.RevivedWithRewarded ? 1 : 0);
        if (s.CurrentStage > 2) rewards.Add(s.GetBattlePassGameOverReward(progress));
        foreach (var reward in rewards) s.Gain(reward);
        s.ConsumeSave();
    }
}
