using CustomUtility;
using Gameplay.Heroes;
using Savables;
using Gameplay.Units;

namespace Gameplay;

/// <summary>
/// One side's cards that are not on the board, the card definitions the side may draft or create, and the run's
/// draft bookkeeping.
/// </summary>
public sealed class Deck : IEffectDeck
{
    public static readonly string[] SpellIds = ["Echo", "Parchment", "Enchant"];
    public const string AbominationId = "Abomination";

    private readonly List<IBoardUnit> _units = new();
    private IBoardUnit? _mergingUnit;
    private readonly SlotMap<string, IUnitDefinition> _availableUnits = new();
    private readonly IRunRandom _random;
    private readonly Action<int>? _showCount;
    private readonly IDeckSource? _source;
    private int _playerIndex;
    private HeroType _heroType;

    /// <param name="random">The shared seeded generator.</param>
    /// <param name="showCount">Shows the card count (the battle screen's deck icon); null when nothing shows it.</param>
    /// <param name="source">Where the hero's set-up takes the cards from.</param>
    public Deck(IRunRandom random, Action<int>? showCount = null, IDeckSource? source = null)
    {
        _random = random;
        _showCount = showCount;
        _source = source;
    }

    public HeroType HeroType => _heroType;

    /// <summary>Sum of 3^level over every card ever drafted into this deck.</summary>
    public double CurrentDraftValue { get; private set; }

    /// <summary>ID of the last drafted spell card; null before the first.</summary>
    public string? LastSelectedSpellId { get; private set; }

    public int PlayerIndex => _playerIndex;

    /// <summary>The hero's set-up: the cards come from the deck's source.</summary>
    public void Initialize(bool canContinue, HeroType heroType, int playerIndex)
    {
        var source = _source ?? throw new InvalidOperationException("The deck was made without a card source.");
        _heroType = heroType;
        Initialize(playerIndex, source.GetHeroUnits(heroType, playerIndex), source.GetCommonUnits(),
            canContinue ? [] : source.GetInitialUnits(heroType, playerIndex), canContinue ? source.GetSave() : null);
    }

    /// <summary>
    /// Sets the deck up: the available definitions are the hero's cards at its level followed by the common cards. A new run starts with
    /// <paramref name="initialUnits"/>; a continued run restores <paramref name="save"/>.
    /// </summary>
    public void Initialize(int playerIndex, IEnumerable<IUnitDefinition> heroUnits, IEnumerable<IUnitDefinition> commonUnits,
        IEnumerable<IUnitDefinition> initialUnits, DeckSaveData? save)
    {
        _playerIndex = playerIndex;
        _availableUnits.Clear();
        foreach (var setting in heroUnits) _availableUnits[setting.GetId()] = setting;
        // The settings refuse a common card with a hero card's id; should one slip through, the hero's card (and
        // its level upgrades) wins over the common one.
        foreach (var setting in commonUnits) _availableUnits.TryAdd(setting.GetId(), setting);
        if (save != null) LoadSave(save);
        else
            foreach (var setting in initialUnits) AddUnit(setting.GetUnit(), false);
    }

    private void LoadSave(DeckSaveData save)
    {
        foreach (var card in save.UnitSaveData)
        {
            // A card id that is no longer available is dropped without a message.
            if (!_availableUnits.TryGetValue(card.Id, out var setting)) continue;
            var unit = setting.GetUnit();
            if (card.BuffableSaveData != null) unit.LoadBuffableSaveData(card.BuffableSaveData);
            unit.SetLevel(card.Level);
            unit.SetCooldownCounter(card.CooldownCounter);
            _units.Add(unit);
        }
        CurrentDraftValue = save.CurrentDraftValue;
        LastSelectedSpellId = save.LastSelectedSpellId;
        ShowCount();
    }

    public DeckSaveData GetSaveData()
    {
        var data = new DeckSaveData
        {
            CurrentDraftValue = CurrentDraftValue,
            CurrentDefenseDraftValue = 0,
            LastSelectedSpellId = LastSelectedSpellId,
        };
        data.UnitSaveData.Capacity = _units.Count;
        foreach (var unit in _units)
            data.UnitSaveData.Add(new UnitSaveData(unit.GetBuffableSaveData())
            {
                Id = unit.ID,
                Level = unit.GetRawLevel(),
                CooldownCounter = unit.GetRawCooldownCounter(),
            });
        return data;
    }

    // ----- adding and removing -----

    public void AddUnit(IBoardUnit unit, bool drafted)
    {
        if (drafted)
        {
            if (Array.IndexOf(SpellIds, unit.ID) >= 0) LastSelectedSpellId = unit.ID;
            CurrentDraftValue += unit.GetValue();
        }
        _units.Add(unit);
        ShowCount();
    }

    public void RemoveUnit(IBoardUnit unit)
    {
        ListUtility.RemoveFirstByReference(_units, unit);
        ShowCount();
    }

    /// <summary>The first card with that id, taken out of the deck; null when none.</summary>
    public IBoardUnit? GetUnit(string id)
    {
        var index = _units.FindIndex(u => u.ID == id);
        if (index < 0) return null;
        var unit = _units[index];
        _units.RemoveAt(index);
        ShowCount();
        return unit;
    }

    /// <summary>A seeded random card taken out of the deck; null (and nothing drawn) when the deck is empty.</summary>
    public IBoardUnit? GetRandomUnit()
    {
        if (_units.Count == 0) return null;
        var unit = _units[_random.Range(0, _units.Count)];
        _units.Remove(unit);
        ShowCount();
        return unit;
    }

    /// <summary>A new card of an available definition (the id must be available); not added to the deck.</summary>
    public IBoardUnit GetNewUnit(string id) => _availableUnits[id].GetUnit();

    Unit IEffectDeck.GetNewUnit(string id) => (Unit)GetNewUnit(id);

    void IEffectDeck.RemoveUnit(Unit unit) => RemoveUnit(unit);

    // ----- queries -----

    public IReadOnlyList<IBoardUnit> GetUnits() => _units;

    public int GetUnitCount() => _units.Count;

    /// <summary>The drafter's pool: the available definitions in map order.</summary>
    public List<IUnitDefinition> GetAvailableUnits() => new(_availableUnits.Values);

    public bool IsAvailable(string id) => _availableUnits.ContainsKey(id);

    public Dictionary<int, int> GetUnitLevelCounts(IBoardUnit unitToCheck)
    {
        var counts = new Dictionary<int, int>();
        foreach (var unit in _units)
        {
            if (unit.ID != unitToCheck.ID) continue;
            var level = unit.GetRawLevel();
            counts[level] = counts.GetValueOrDefault(level) + 1;
        }
        return counts;
    }

    public string? GetLastSelectedSpellId() => LastSelectedSpellId;

    // ----- changes made by relics and events -----

    /// <summary>Levels a seeded random card below level 8 (never an Abomination); null when none qualifies.</summary>
    public IBoardUnit? LevelUpRandomUnit(List<IBoardUnit>? alreadyUpgradedUnits)
    {
        var candidates = _units.Where(u => u.GetRawLevel() < 8 && u.ID != AbominationId
                                           && (alreadyUpgradedUnits == null || !alreadyUpgradedUnits.Contains(u))).ToList();
        if (candidates.Count == 0) return null;
        var unit = candidates[_random.Range(0, candidates.Count)];
        unit.LevelUp();
        return unit;
    }

    /// <summary>Adds a copy of a seeded random card (never an Abomination) with its buffs and level.</summary>
    public void DuplicateCard()
    {
        var candidates = _units.Where(u => u.Definition.GetId() != AbominationId).ToList();
        if (candidates.Count == 0) return;
        var source = candidates[_random.Range(0, candidates.Count)];
        var copy = source.Definition.GetUnit();
        source.CopyBuffsTo(copy, false);
        copy.SetLevel(source.GetRawLevel());
        AddUnit(copy, false);
    }

    /// <summary>The same buff object on every deck card.</summary>
    public void AddStatBuffToAllUnits(StatBuff statBuff)
    {
        foreach (var unit in _units) unit.AddBuff(statBuff, false);
    }

    /// <summary>Merges at most one group inside the deck, at once and without animation.</summary>
    public void Merge()
    {
        _mergingUnit = null;
        SetMerges();
        _mergingUnit?.Merge(true);
    }

    private void SetMerges()
    {
        foreach (var card in _units)
        {
            if (card.IsMerging()) continue;
            var collected = new List<IBoardUnit>();
            foreach (var other in _units)
            {
                if (ReferenceEquals(other, card) || !card.CanMerge(other)) continue;
                collected.Add(other);
                if (collected.Count + 1 != card.GetMergeCount()) continue;
                card.SetAsMergeBase(collected);
                _mergingUnit = card;
                return;
            }
        }
    }

    private void ShowCount() => _showCount?.Invoke(_units.Count);
}
