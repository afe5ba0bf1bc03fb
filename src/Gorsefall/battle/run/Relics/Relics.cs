/*
 * Tracks which relics a hero can still be offered and which it owns. Initialize fills the pool
 * from the catalogue, then grants the starting and saved relics; later gains also end in
 * AddRelics, which moves the id from available to owned before the relic acts. The owned
 * dictionary serves lookups and _ownedOrder keeps the gain order for saving, so the two must
 * change together. Battle has to be set before relics are gained, because a relic receives it only
 * at that moment.
 */
using Gameplay.Heroes;
using Savables;

namespace Gameplay;

/// <summary>One hero's relics: the catalogue, the ids still offered, and the relics owned in this run.</summary>
public sealed class Relics
{
    private readonly List<RelicId> _availableRelicIds = [];
    private readonly Dictionary<RelicId, BaseRelic> _relicDict = [];
    private readonly Dictionary<RelicId, BaseRelic> _ownedRelicDict = [];
    private readonly List<RelicId> _ownedOrder = [];
    private int _playerIndex;

    public event Action<BaseRelic>? OnRelicAdded;

    /// <summary>The battle the set's relics act in; each relic gets it as it is gained.</summary>
    public IRelicBattle? Battle { get; set; }

    public void Initialize(int playerIndex, bool canContinue, HeroType heroType) =>
        Initialize(playerIndex, canContinue, heroType, RelicCatalogue.Assets, ContinueRecord.Get());

    public void Initialize(int playerIndex, bool canContinue, HeroType heroType, IEnumerable<BaseRelic> catalogue,
        ContinueData? continueData)
    {
        _playerIndex = playerIndex;
        foreach (var asset in catalogue)
        {
            _availableRelicIds.Add(asset.id);
            _relicDict[asset.id] = asset;
        }
        if (continueData == null) return;
        // Starting relics count as new gains, so OnGained effects apply. Saved ones pass true
        // below, which keeps those effects from being applied a second time.
        foreach (var id in continueData.GetStartingRelics().ToList()) GiveById(id, false);
        if (canContinue && continueData.RelicsSaveData != null)
            foreach (var id in continueData.RelicsSaveData.OwnedRelics.ToList()) GiveById(id, true);
    }

    private void GiveById(RelicId id, bool isContinue)
    {
        if (_relicDict.TryGetValue(id, out var asset)) AddRelic(asset.Clone(), isContinue);
        else RunLog.Error($"Relic {id} does not exist ");
    }

    public List<BaseRelic?> GetRandomRelics(int count)
    {
        // Drawing from a copy keeps one batch free of repeats while the offered ids stay available
        // until one is really added. With 2 ids left and a count of 3, the result is two different
        // relics and a null.
        var ids = new List<RelicId>(_availableRelicIds);
        var result = new List<BaseRelic?>(count);
        for (int i = 0; i < count; i++)
        {
            if (ids.Count == 0)
            {
                result.Add(null);
                continue;
            }
            int index = SeededRandom.Range(0, ids.Count);
            result.Add(_relicDict[ids[index]].Clone());
            ids.RemoveAt(index);
        }
        return result;
    }

    /// <summary>
    /// A copy, so the caller may remove relics while looping over it; GetAvailableRelicIds returns
    /// the live list instead.
    /// </summary>
    public List<RelicId> GetOwnedRelicIds() => new(_ownedOrder);

    public IReadOnlyList<RelicId> GetAvailableRelicIds() => _availableRelicIds;

    public bool TryGetRelic(RelicId id, out BaseRelic relic) => _ownedRelicDict.TryGetValue(id, out relic!);

    public void AddRelic(BaseRelic relic, bool isContinue) => AddRelics([relic], isContinue);

    public void AddRelic(RelicId relicId)
    {
        if (!_availableRelicIds.Contains(relicId) || !_relicDict.TryGetValue(relicId, out var asset))
        {
            RunLog.Error($"Trying to add an unavailable relic {relicId}");
            return;
        }
        AddRelic(asset.Clone(), false);
    }

    public void AddRelics(IEnumerable<BaseRelic> relics, bool isContinue)
    {
        var added = new List<BaseRelic>();
        foreach (var relic in relics)
        {
            if (_ownedRelicDict.TryGetValue(relic.id, out var owned))
            {
                RunLog.Error("Trying to add an owned relic " + owned.title);
                continue;
            }
            _ownedRelicDict[relic.id] = relic;
            _ownedOrder.Add(relic.id);
            _availableRelicIds.Remove(relic.id);
            added.Add(relic);
        }
        // The second pass starts once the whole batch is recorded. If A and B are added together,
        // A's effect already finds B through TryGetRelic.
        foreach (var relic in added)
        {
            // Must come before OnGained, where TriggerRelic takes this battle to subscribe to.
            relic.RunBattle = Battle;
            relic.OnGained(_playerIndex, isContinue);
            OnRelicAdded?.Invoke(relic);
        }
    }

    /// <summary>
    /// The id does not go back to the available list, so a removed relic is not offered again.
    /// </summary>
    public void RemoveRelic(BaseRelic relic)
    {
        _ownedRelicDict.Remove(relic.id);
        _ownedOrder.Remove(relic.id);
        relic.OnRemoved();
        relic.Destroy();
        RunLog.Info($"Removed relic: {relic.id}");
    }

    public RelicsSaveData GetSaveData() => new() { OwnedRelics = [.. _ownedOrder] };
}
