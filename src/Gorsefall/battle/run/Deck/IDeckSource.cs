using Gameplay.Heroes;
using Savables;
using Gameplay.Units;

namespace Gameplay;

/// <summary>Where a side's deck takes its cards from: the hero's records, the game settings and the continue record.</summary>
public interface IDeckSource
{
    /// <summary>The hero's cards at its level (the opponent's level for seat 1).</summary>
    IEnumerable<IUnitDefinition> GetHeroUnits(HeroType heroType, int playerIndex);

    /// <summary>The cards every hero may draft.</summary>
    IEnumerable<IUnitDefinition> GetCommonUnits();

    /// <summary>A new run's starting cards: none on stage 0, else each hero card its initial count times.</summary>
    IEnumerable<IUnitDefinition> GetInitialUnits(HeroType heroType, int playerIndex);

    /// <summary>The continue record's deck.</summary>
    DeckSaveData? GetSave();
}
