using System.Diagnostics.CodeAnalysis;

namespace Gameplay;

/// <summary>
/// What the run, the board, the deck and the drafter ask of a side's hero. The hero in battle implements it.
/// </summary>
public interface IPlayer
{
    int PlayerIndex { get; }

    Grid Grid { get; }

    Deck Deck { get; }

    Drafter Drafter { get; }

    bool IsDead { get; }

    /// <summary>The hero's PersistChance stat (0..1): chance that a used-up one-time card returns to the deck.</summary>
    double PersistChance { get; }

    /// <summary>Sets the hero up for its side; restores hero, deck, relics, draft state and champions when continuing.</summary>
    void Initialize(int index, Grid grid, bool canContinue, bool isBot);

    /// <summary>Looks an owned relic up by its id name (the relic id enum's name, e.g. "PrismaticPrism").</summary>
    bool TryGetRelic(string relicId, [MaybeNullWhen(false)] out IRunRelic relic);

    /// <summary>The ids of every owned relic, in the relic set's order.</summary>
    IReadOnlyList<string> GetOwnedRelicIds();

    void Heal(double amount);

    /// <summary>Resets the per-turn values; <paramref name="continueFight"/> false once the encounter is over.</summary>
    void ResetValues(bool continueFight);

    /// <summary>Collects and sorts the hero's own effects for this effect phase.</summary>
    void AddAndSortEffects();

    /// <summary>Runs the hero's effects up to <paramref name="priority"/>, or all remaining ones when null.</summary>
    Task ExecuteEffects(int? priority);

    /// <summary>Starts the lunge towards the enemy (not awaited by the turn loop).</summary>
    void MoveToEnemy();

    /// <summary>Completes when the hero is back in place.</summary>
    Task MoveBack();

    /// <summary>Revives with the given fraction of the maximum health (1 = full).</summary>
    void Revive(double healthFraction);

    void OnDamageDealt(double damage, bool crit);

    void PlayDeathAnimation();

    /// <summary>A one-time Damage Multiplier buff under <paramref name="additiveGroup"/> (dropped when the turn's values reset).</summary>
    void AddOneTimeDamageMultiplier(string additiveGroup, double value);
}

/// <summary>An owned relic as the run sees it.</summary>
public interface IRunRelic
{
    double Value { get; }

    /// <summary>Flashes the relic's strip icon: it acted.</summary>
    void Proc();
}
