using Gameplay;
using Gameplay.Heroes;
using Gameplay.Units;
using Savables;

namespace UI.Meta;

/// <summary>The card definitions the menus list: the game's common cards and a hero's cards, as units to draw.</summary>
public static class MenuCards
{
    public static IEnumerable<UnitSetting> Common()
    {
        var catalogue = ModelBridge.Catalogue;
        foreach (var name in GameSettings.Instance.GetCommonUnitSettings())
            yield return catalogue.Units.TryGetValue(name, out var byName) ? byName : catalogue.Units.Values.First(u => u.GetId() == name);
    }

    public static UnitSetting Resolve(IUnitSettingDefinition definition) =>
        definition as UnitSetting ?? ModelBridge.Catalogue.Units.Values.First(u => u.GetId() == definition.GetId());

    public static Unit UnitOf(IUnitSettingDefinition definition) => Resolve(definition).GetUnit();
}
