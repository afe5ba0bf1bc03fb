using Gameplay;

namespace Savables;

/// <summary>The continue record as the single-player run manager uses it.</summary>
public sealed class RunContinue(Func<ContinueData?> record) : IRunContinue
{
    /// <summary>The running battle's parts, set once they exist.</summary>
    public IContinueSource? Source { get; set; }

    private ContinueData Record => record() ?? throw new InvalidOperationException("The continue record is not loaded.");

    public bool CanContinue => record()?.CanContinue() ?? false;
    public GameSaveData? SavedGameData => record()?.GameSaveData;

    public void SaveGameState()
    {
        if (Source == null) return;
        Record.SaveGameState(Source);
        SaveLoadManager.SavePoint();
    }

    /// <summary>The run has ended: its rewards and the settled record reach the disk.</summary>
    public void ConsumeSave()
    {
        Record.ConsumeSave();
        SaveLoadManager.SavePoint();
    }

    public void AddStartingRelic(RelicId id)
    {
        Record.AddStartingRelic(id);
        SaveLoadManager.SavePoint();
    }
}

/// <summary>What a snapshot of the single-player run reads: the manager, the hero and its side, the encounter list.</summary>
public sealed class RunContinueSource(GameManagerSingle manager, Player hero, EncounterManager encounters) : IContinueSource
{
    public GameSaveData GetGameSaveData() => manager.GetGameSaveData();
    public EncountersSaveData GetEncountersSaveData() => encounters.GetSaveData();
    public PlayerSaveData GetPlayerSaveData() => hero.GetSaveData();
    public DeckSaveData GetDeckSaveData() => ((IPlayer)hero).Deck.GetSaveData();
    public RelicsSaveData? GetRelicsSaveData() => GameManager.Instance == null ? null : hero.GetRelics().GetSaveData();

    public ChampionsSaveData GetChampionsSaveData() => ((IPlayer)hero).Grid.GetChampionsSaveData();
    public DraftSaveData GetDraftSaveData() => ((IPlayer)hero).Drafter.GetSaveData();
}
