using Gameplay.Heroes;
using Savables;

namespace Gameplay;

/// <summary>
/// A side's cards from the player's records: the hero's cards at its level (the duel opponent's level for seat 1),
/// the game settings' common cards, the starting cards (none on the first stage) and the continue record's deck.
/// </summary>
public sealed class RecordsDeckSource(UnitCatalogue catalogue, GameSettings settings) : IDeckSource
{
    public IEnumerable<IUnitDefinition> GetHeroUnits(HeroType heroType, int playerIndex) =>
        Heroes.GetAvailableUnitsDict(heroType, Level(playerIndex)).Values.Select(Resolve).ToList();

    public IEnumerable<IUnitDefinition> GetCommonUnits() => settings.commonUnitSettings.Select(FindById).ToList();

    public IEnumerable<IUnitDefinition> GetInitialUnits(HeroType heroType, int playerIndex)
    {
        if ((SaveLoadManager.GetSavable<StageData>()?.GetCurrentStage() ?? 0) == 0) return [];
        return Heroes.GetInitialUnits(heroType, Level(playerIndex)).Select(Resolve).ToList();
    }

    public DeckSaveData? GetSave() => SaveLoadManager.GetSavable<ContinueData>()?.DeckSaveData;

    private static HeroData Heroes =>
        SaveLoadManager.GetSavable<HeroData>() ?? throw new InvalidOperationException("The hero record is not loaded.");

    private static int Level(int playerIndex) => playerIndex == 1
        ? SaveLoadManager.GetSavable<LeagueData>()?.CurrentOpponentHeroLevel ?? 0
        : SaveLoadManager.GetSavable<HeroData>()?.GetSelectedHeroLevel() ?? 0;

    private IUnitDefinition Resolve(IUnitSettingDefinition definition) => definition as IUnitDefinition ?? FindById(definition.GetId());

    private IUnitDefinition FindById(string id) =>
        catalogue.Units.TryGetValue(id, out var byName) && byName.GetId() == id
            ? byName
            : catalogue.Units.Values.FirstOrDefault(u => u.GetId() == id) ?? throw new InvalidOperationException("No card found with id " + id);
}
