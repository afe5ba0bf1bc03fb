namespace UI;

/// <summary>What the battle button reads of the run and the saved game data.</summary>
public interface IBattleButtonRun
{
    bool AutoPlay { get; }
    void SetAutoPlay(bool on);

    /// <summary>The run waits for the player to start the turn.</summary>
    bool IsStartTurnState { get; }

    bool IsBattleTutorialComplete { get; }
    bool IsAutoBattleTutorialComplete { get; }

    /// <summary>The current battle tutorial step is the auto-battle lesson.</summary>
    bool IsAutoBattleStep { get; }

    int StageIndex { get; }
    int TutorialIndex { get; }
}
