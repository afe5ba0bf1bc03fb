namespace Gameplay;

/// <summary>
/// What the run, the board, the deck and the drafter ask of a side's hero. The hero in battle implements it;
/// the names follow the hero's own.
/// </summary>
public interface IPlayer
{
    int Index { get; }

    /// <summary>The side's board, deck and drafter, as the run built them.</summary>
    Grid Grid { get; }

    Deck Deck { get; }

    Drafter Drafter { get; }

    /// <summary>Sets the hero up for its side; restores hero, deck, relics, draft state and champions when continuing.</summary>
    void Initialize(int playerIndex, IHeroBoard? playerGrid, bool canContinue, bool isPvp);

    Relics GetRelics();

    bool IsDead();

    double GetStat(StatType type);

    void AddBuff(StatBuff buff);

    void Heal(double amount);

    /// <summary>Resets the per-turn values; <paramref name="ongoingEncounter"/> false once the encounter is over.</summary>
    void ResetValues(bool ongoingEncounter);

    /// <summary>Collects and sorts the hero's own effects for this effect phase.</summary>
    void AddAndSortEffects();

    /// <summary>Runs the hero's effects up to the board's current group priority.</summary>
    Task ExecuteEffects(int nextPrio);

    /// <summary>Runs every remaining effect of the hero.</summary>
    Task ExecuteEffects();

    /// <summary>The lunge towards the enemy; the turn loop does not wait for it.</summary>
    Task MoveToEnemy();

    /// <summary>Completes when the hero is back in place.</summary>
    Task MoveBack();

    /// <summary>Revives with that fraction of the maximum health (1 = full).</summary>
    void Revive(float healPercentage);

    void OnDamageDealt(double damage, bool isCrit);

    void PlayDeathAnimation();
}
