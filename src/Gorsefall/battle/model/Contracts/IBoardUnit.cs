using CustomUtility;
using System.Numerics;

namespace Gameplay;

/// <summary>
/// What the board, the deck, the drafter and the heroes' rules ask of a card. The battle model's card implements
/// it; the members carry the card's own names.
/// </summary>
public interface IBoardUnit : IBuffable
{
    string ID { get; }

    bool IsChampion { get; }

    /// <summary>A one-time card: used up after acting.</summary>
    bool Consumable { get; }

    /// <summary>How many times the card's effects enter a group (at least 1).</summary>
    int Repeat { get; }

    bool EffectUsedThisTurn { get; }

    /// <summary>Some effect of the card has not resolved yet in this deal.</summary>
    bool HasRemainingEffectsThisTurn { get; }

    bool UniqueRandomFlag { get; set; }

    IUnitDefinition Definition { get; }

    IReadOnlyList<IBoardEffect> BoardEffects { get; }

    IReadOnlyList<BoardTriggeredEffect> BoardTriggeredEffects { get; }

    /// <summary>The cell the card was spawned on.</summary>
    Vector2Int Coord { get; }

    /// <summary>The effective level: stored level with BonusLevel of the card and its hero, at most 8.</summary>
    int GetLevel();

    int GetRawLevel();

    void SetLevel(int level);

    void LevelUp();

    /// <summary>3^stored level.</summary>
    double GetValue();

    int GetMergeCount();

    bool IsMerging();

    bool IsMergeBase { get; }

    bool CanMerge(IBoardUnit target);

    bool CanMergeWithJoker(IBoardUnit target);

    void SetAsMergeBase(List<IBoardUnit> contributors);

    /// <summary>
    /// Level + 1 and hands the contributors' buffs over. On the board the contributors fly in and are removed
    /// from the board without returning to the deck; in the deck they leave the deck at once.
    /// </summary>
    Task Merge(bool atDeck);

    bool IsCooldownReady();

    int GetRemainingCooldown();

    int GetRawCooldownCounter();

    void SetCooldownCounter(int counter);

    bool TrySpendCost();

    bool HasAttackEffect { get; }

    /// <summary>Shows the card on its cell: a card flies from <paramref name="spawnPos"/>, a champion is placed at once.</summary>
    Task Spawn(int playerIndex, Vector2Int coord, int sortingOrder, Vector2 spawnPos, Vector2 targetPos, bool canContinue);

    void Reset(bool updateEffectValue);

    Task Despawn(bool sendToDeck, int count);

    void UpdateVisualEffectValue();

    /// <summary>Shows or hides the card view's headshot ring (the Soldier's marked cell).</summary>
    void ToggleHeadshotGo(bool on);

    /// <summary>The card's zoom pulse; completes when it ends (at once without a view).</summary>
    Task ZoomEffect();

    /// <summary>Adds and applies the buff, then refreshes the card's shown level or value.</summary>
    void AddBuff(StatBuff buff, bool playAnimation);

    BuffableSaveData GetBuffableSaveData();

    /// <summary>Replaces the card's buffs and stats with copies of the saved ones.</summary>
    void LoadBuffableSaveData(BuffableSaveData data);
}

/// <summary>An effect held under a trigger name.</summary>
public readonly record struct BoardTriggeredEffect(string Trigger, IBoardEffect Effect);

/// <summary>What the board asks of a card effect.</summary>
public interface IBoardEffect
{
    /// <summary>The group the effect resolves in; lower groups resolve first.</summary>
    int ResolveGroupPriority { get; }

    /// <summary>Order inside a group, lowest first.</summary>
    int ResolvePriority { get; }

    bool IgnoreCooldown { get; }

    /// <summary>An attack effect (or a subclass).</summary>
    bool IsAttack { get; }

    /// <summary>Attack and buff effects read their repeat inside their own resolution.</summary>
    bool RepeatsItself { get; }

    int GetRepeat(IBoardUnit unit);

    Task Resolve(IBoardUnit unit);

    /// <summary>Waits the effect's delay.</summary>
    Task AfterResolve(IBoardUnit unit);
}

/// <summary>What the board, the deck and the drafter ask of a card definition.</summary>
public interface IUnitDefinition
{
    string GetId();

    int DealPriority { get; }

    /// <summary>Rows (0..4, each once) the card may be dealt into.</summary>
    IReadOnlyList<int> DealableRows { get; }

    int GetDraftWeight();

    /// <summary>A new card of this definition.</summary>
    IBoardUnit GetUnit();
}
