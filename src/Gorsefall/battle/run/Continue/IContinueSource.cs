using Gameplay;

namespace Savables;

/// <summary>The running battle's parts as the continue record snapshots them; the run manager provides it.</summary>
public interface IContinueSource
{
    GameSaveData GetGameSaveData();
    EncountersSaveData GetEncountersSaveData();
    PlayerSaveData GetPlayerSaveData();
    DeckSaveData GetDeckSaveData();
    /// <summary>Null when no battle manager is active.</summary>
    RelicsSaveData? GetRelicsSaveData();
    ChampionsSaveData GetChampionsSaveData();
    DraftSaveData GetDraftSaveData();
}
