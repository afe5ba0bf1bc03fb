using Gameplay.Heroes;

namespace Gameplay;

/// <summary>
/// The card part of a hero definition (the progression layer reads the rest): the base cards with their starting copies, and per
/// level entry the cards it unlocks or upgrades (by asset name).
/// </summary>
public sealed class HeroDeckPlan
{
    public HeroType heroType;
    public List<DeckPlanUnit> units = new();
    public List<DeckPlanLevel> rewards = new();

    public IEnumerable<string> AllAssetNames() =>
        units.Select(u => u.unitSetting).Concat(rewards.SelectMany(r => r.unitUnlocks.Select(u => u.unitSetting)));

    /// <summary>Card id to asset name at a hero level: base cards, then each level's unlocks replacing or appending.</summary>
    public Dictionary<string, string> AvailableAt(int heroLevel, UnitCatalogue catalogue)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var u in units) map[catalogue.GetUnitSetting(u.unitSetting).GetId()] = u.unitSetting;
        for (var i = 0; i < Math.Min(heroLevel, rewards.Count); i++)
            foreach (var u in rewards[i].unitUnlocks) map[catalogue.GetUnitSetting(u.unitSetting).GetId()] = u.unitSetting;
        return map;
    }
}

public sealed class DeckPlanUnit
{
    public string unitSetting = "";
    public int initialCount;
}

public sealed class DeckPlanLevel
{
    public List<DeckPlanUnit> unitUnlocks = new();
}
