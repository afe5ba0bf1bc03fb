/*
 * Lets a hero and its relics be tested without a run, against fakes that count or store the calls
 * they receive. HeroTestBase owns one FakeRelicBattle, and MakeHero ties a new hero to it as
 * player 0. A test then raises triggers through the battle and reads the effects from the fake
 * deck, grid and manager. The base class also redirects the static error sink and continue record,
 * which Dispose restores.
 */
using Gameplay;
using Savables;
using Gorsefall.Tests.Battle.Run.Fakes;

namespace Gorsefall.Tests.Battle.Run;

/// <summary>A relic battle whose notifications are plain lists the test raises.</summary>
internal sealed class FakeRelicBattle : IRelicBattle
{
    /// <summary>
    /// One combined delegate per player and trigger. An entry stays with a null value once its last
    /// handler is removed, so readers must allow for null as well as for a missing key.
    /// </summary>
    public readonly Dictionary<(int, RelicTriggerType), Action?> Handlers = [];
    public readonly Dictionary<int, Player> Players = [];
    public readonly FakeDeck Deck = new();
    public readonly FakeGrid Grid = new();
    public readonly FakeGameManager Manager = new() { OpponentMaxHp = 1000 };
    public List<double> DamageDealt => Manager.Hits;
    public readonly List<int> RelicGainedPopups = [];
    public readonly List<object> Toasts = [];

    IGameManager IRelicBattle.Manager => Manager;

    /// <summary>
    /// Returns false and stores nothing for the two triggers that this battle does not raise as
    /// notifications.
    /// </summary>
    public bool Subscribe(int playerIndex, RelicTriggerType trigger, Action handler)
    {
        if (trigger is RelicTriggerType.OnGained or RelicTriggerType.OnBeforeUnitAttacks_OBSOLETE) return false;
        Handlers.TryGetValue((playerIndex, trigger), out var h);
        // For a new key h is null, and null plus a handler is just that handler.
        Handlers[(playerIndex, trigger)] = h + handler;
        return true;
    }

    public void Unsubscribe(int playerIndex, RelicTriggerType trigger, Action handler)
    {
        if (Handlers.TryGetValue((playerIndex, trigger), out var h)) Handlers[(playerIndex, trigger)] = h - handler;
    }

    public void Raise(RelicTriggerType trigger, int playerIndex = 0)
    {
        if (Handlers.TryGetValue((playerIndex, trigger), out var h)) h?.Invoke();
    }

    /// <summary>
    /// Gives 0 for a key never used and for one whose handlers are all gone, so tests can check
    /// that a relic has unsubscribed.
    /// </summary>
    public int HandlerCount(RelicTriggerType trigger, int playerIndex = 0) =>
        Handlers.TryGetValue((playerIndex, trigger), out var h) ? h?.GetInvocationList().Length ?? 0 : 0;

    /// <summary>
    /// Throws for an index that has not been registered; MakeHero registers index 0 only.
    /// </summary>
    public Player GetPlayer(int playerIndex) => Players[playerIndex];
    public IRelicDeck GetDeck(int playerIndex) => Deck;
    public IRelicGrid GetGrid(int playerIndex) => Grid;
    public void OpenRelicGainedPopup(int relicCount) => RelicGainedPopups.Add(relicCount);
    public void CardToast(object card) => Toasts.Add(card);
}

internal sealed class FakeCard(string id, int level = 0)
{
    public string Id = id;
    public int Level = level;
    public override string ToString() => $"{Id}@{Level}";
}

internal sealed class FakeDeck : IRelicDeck
{
    public readonly List<FakeCard> Cards = [];
    public readonly List<StatBuff> DeckBuffs = [];
    public int Duplicates, Merges;

    public void DuplicateCard() => Duplicates++;
    public void Merge() => Merges++;

    /// <summary>
    /// The list of upgraded cards is only read here, so adding the returned card to it is left to
    /// the caller.
    /// </summary>
    public object? LevelUpRandomUnit(List<object> alreadyUpgraded)
    {
        // FakeCard does not override equality, so Contains compares instances: upgrading one of
        // two equal cards leaves the other eligible. A level 7 card can still rise to 8 and then
        // drops out. With no candidate the result is null and no random number is drawn.
        var candidates = Cards.Where(c => c.Level < 8 && !alreadyUpgraded.Contains(c) && c.Id != "Abomination").ToList();
        if (candidates.Count == 0) return null;
        var card = candidates[SeededRandom.Range(0, candidates.Count)];
        card.Level++;
        return card;
    }

    public void AddStatBuffToAllUnits(StatBuff buff) => DeckBuffs.Add(buff);
    public int GetUnitCount() => Cards.Count;
}

/// <summary>
/// Serves as both the relics' grid and the hero's board, so a test sees the calls from both sides
/// on one object.
/// </summary>
internal sealed class FakeGrid : IRelicGrid, IHeroBoard
{
    public readonly List<StatBuff> BoardBuffs = [];
    public readonly List<StatBuff> ChampionBuffs = [];
    public int Weapons;
    public int CardsDealtRaised, HpChangedRaised, SkipDraftRaised, CritRaised;

    public void AddStatBuffToAllUnits(StatBuff buff, bool withAnimation) => BoardBuffs.Add(buff);
    public void AddStatBuffToAllChampions(StatBuff buff, bool withAnimation) => ChampionBuffs.Add(buff);
    public int GetWeaponsOnField() => Weapons;

    public void Initialize(int playerIndex, bool canContinue) { }
    public Task RaiseAfterCardsDealt()
    {
        CardsDealtRaised++;
        // Already completed, so an awaiting hero carries on at once.
        return Task.CompletedTask;
    }
    public void RaisePlayerHpChanged() => HpChangedRaised++;
    public void RaiseSkipDraft() => SkipDraftRaised++;
    public void RaiseCrit() => CritRaised++;
    public double GetTotalBonusHpFromChampions() => 0;
}

/// <summary>Resets the run's global hooks each test touches, and builds heroes against fakes.</summary>
public abstract class HeroTestBase : IDisposable
{
    internal readonly FakeRelicBattle Battle = new();
    internal readonly FakeGrid Grid;
    protected readonly List<string> Errors = [];
    protected readonly ContinueData Record = new();

    protected HeroTestBase()
    {
        Grid = Battle.Grid;
        RunLog.ErrorSink = Errors.Add;
        ContinueRecord.Get = () => Record;
        // A fixed seed makes random picks, such as the card to level up, repeat from test to test.
        SeededRandom.Init(12345);
    }

    public virtual void Dispose()
    {
        RunLog.ErrorSink = Gorsefall.Engine.Storage.Log.Error;
        ContinueRecord.Reset();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// The battle and the player entry are set before Initialize, so relic code that it sets off
    /// can already find both. Without a catalogue the hero gets an empty one, so a test that needs
    /// relic definitions must pass them, for example from Passive.
    /// </summary>
    internal T MakeHero<T>(bool canContinue = false, IEnumerable<BaseRelic>? catalogue = null) where T : Player, new()
    {
        var hero = new T { RelicCatalogueOverride = catalogue ?? [] };
        hero.GetRelics().Battle = Battle;
        Battle.Players[0] = hero;
        hero.Initialize(0, Grid, canContinue, false);
        return hero;
    }

    /// <summary>
    /// The defaults give a flat, ungrouped buff that is not one-time.
    /// </summary>
    internal static StatBuff Buff(StatType type, double value, StatCalculationType calc = StatCalculationType.PreFlat,
        string? group = null, bool oneTime = false) =>
        new() { StatType = type, Value = value, CalculationType = calc, AdditiveGroupId = group, OneTime = oneTime };

    internal static BaseRelic Passive(RelicId id, double value, params double[] additional) =>
        new() { id = id, title = id.ToString(), icon = "x", description = "{0}", value = value, additionalValues = additional };
}
