using System.Numerics;
using Gorsefall.Engine.Storage;
using ObserverSystem;
using Savables;

namespace Gameplay;

/// <summary>
/// A side's board in a running battle: the battle clock, the run's random sources, the battle screen, the equipped
/// (or the duel opponent's) champions from the card catalogue, and the trigger id on the event bus.
/// </summary>
public sealed class RunGridServices : IGridServices
{
    private readonly ISpawnPoints _screen;
    private readonly UnitCatalogue _catalogue;
    private readonly Func<ChampionsSaveData?> _savedChampions;
    private readonly Func<int, IReadOnlyList<string?>> _championIds;
    private readonly Func<string, IEffectRelic?> _championRelic;

    /// <param name="savedChampions">The continue record's champions; read only when continuing.</param>
    /// <param name="championIds">The champion line-up by seat; the player's records by default.</param>
    /// <param name="championRelic">A champion's own relic by relic id; one outside any battle by default.</param>
    public RunGridServices(IBattleTime time, IRunRandom random, ISpawnPoints screen, UnitCatalogue catalogue,
        IRunOnboarding? tutorialSpawns = null, Func<ChampionsSaveData?>? savedChampions = null, Func<int, IReadOnlyList<string?>>? championIds = null,
        Func<string, IEffectRelic?>? championRelic = null)
    {
        _championRelic = championRelic ?? (id => RunComposition.CreateChampionRelic(id, null));
        Time = time;
        Random = random;
        TutorialSpawns = tutorialSpawns;
        _screen = screen;
        _catalogue = catalogue;
        _savedChampions = savedChampions ?? (() => null);
        _championIds = championIds ?? RecordedChampionIds;
    }

    public IBattleTime Time { get; }

    public IRunRandom Random { get; }

    public IRunOnboarding? TutorialSpawns { get; }

    public Vector2 GetSpawnPos(bool mainPlayer) => _screen.GetSpawnPos(mainPlayer);

    public IReadOnlyList<string?> GetChampionIds(int playerIndex) => _championIds(playerIndex);

    public IBoardUnit CreateChampion(string id, int slot, bool canContinue)
    {
        var unit = FindChampion(id).GetUnit(_championRelic);
        if (canContinue && _savedChampions()?.ChampionSaveData is { } saved && slot < saved.Length
            && saved[slot]?.BuffableSaveData is { } buffs)
            unit.LoadBuffableSaveData(buffs);
        return unit;
    }

    public double GetChampionBonusHp(int playerIndex, string championId)
    {
        var level = playerIndex == 0
            ? SaveLoadManager.GetSavable<ChampionData>()?.GetChampionLevel(championId) ?? 0
            : SaveLoadManager.GetSavable<LeagueData>()?.CurrentOpponentChampions.levels?.GetValueOrDefault(championId) ?? 0;
        return ChampionData.GetPvpMaxHpBonus(FindChampion(championId).rarity, level);
    }

    public void SubscribeTrigger(int playerIndex, Action<string> handler) =>
        ObserverService.Instance?.Subscribe(ObserverEvent.Gameplay.OnTriggerEffect(playerIndex), handler);

    public void UnsubscribeTrigger(int playerIndex, Action<string> handler) =>
        ObserverService.Instance?.Unsubscribe(ObserverEvent.Gameplay.OnTriggerEffect(playerIndex), handler);

    public void LogError(string message) => Log.Error(message);

    private ChampionSetting FindChampion(string id) =>
        _catalogue.Champions.Values.FirstOrDefault(c => c.GetId() == id)
        ?? throw new InvalidOperationException("No champion found with id " + id);

    private static IReadOnlyList<string?> RecordedChampionIds(int playerIndex)
    {
        if (playerIndex == 0) return SaveLoadManager.GetSavable<ChampionData>()?.EquippedChampionIds ?? [];
        return SaveLoadManager.GetSavable<LeagueData>()?.CurrentOpponentChampions.ids ?? [];
    }
}
