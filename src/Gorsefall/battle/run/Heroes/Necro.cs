/*
 * Creates the hero's own card during Initialize, restores its progress from the saved deck when
 * continuing, and hands it to the side's deck. Without a NecroDeck set beforehand, no card is made
 * and Abomination stays null.
 */
using Gameplay.Heroes;

namespace Gameplay;

/// <summary>Carries its Abomination card, which no draft or deck restore brings.</summary>
public sealed class Necro : Player
{
    public const string AbominationId = "Abomination";

    public INecroDeck? NecroDeck { get; set; }

    public override HeroType HeroType => HeroType.Necro;

    public IBoardUnit? Abomination { get; private set; }

    public override void Initialize(int playerIndex, IHeroBoard? playerGrid, bool canContinue, bool isPvp)
    {
        base.Initialize(playerIndex, playerGrid, canContinue, isPvp);
        if (NecroDeck == null) return;
        var unit = NecroDeck.CreateAbomination();
        if (canContinue && ContinueSource()?.DeckSaveData is { } deck)
        {
            foreach (var saved in deck.UnitSaveData)
            {
                // Matches by card id; with no match the card keeps its fresh state.
                if (saved.Id != unit.ID) continue;
                if (saved.BuffableSaveData is BuffableSaveData buffs) unit.LoadBuffableSaveData(buffs);
                // Saved numbers are forced into range, so a level of 12 loads as 8 and a negative
                // cooldown as 0.
                unit.SetLevel(Math.Clamp(saved.Level, 0, 8));
                unit.SetCooldownCounter(Math.Max(0, saved.CooldownCounter));
            }
        }
        NecroDeck.AddUnit(unit, false);
        Abomination = unit;
    }
}
