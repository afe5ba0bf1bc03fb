using System.Numerics;
using System.Text.Json.Serialization;
using Meta;

namespace Gameplay.Heroes;

/// <summary>A hero definition, one file per hero in "Heroes".</summary>
public class HeroSetting
{
    public HeroType heroType;
    public string title = "";
    public string description = "";
    public HeroUnitSetting[] units = [];
    /// <summary>Name of the hero's battle template (a factory the battle run registers).</summary>
    public string battleTemplate = "";
    /// <summary>Name of the hero's animated menu picture.</summary>
    public string skeletonGraphic = "";
    public List<HeroLevelRewards> rewards = new();
    public Vector2 uiPanelOffset;
    public Vector2 uiCardOffset;
    public Vector2 uiEventOffset;

    [JsonIgnore] public string ID => heroType.ToString().ToLowerInvariant();

    public int GetMaxLevel() => rewards.Count;
}

public class HeroLevelRewards
{
    public List<HeroUnitSetting> unitUnlocks = new();
    public List<Reward>? rewards;
}

public class HeroUnitSetting
{
    /// <summary>The card asset name in the card catalogue.</summary>
    public string unitSetting = "";
    public int initialCount;

    public IUnitSettingDefinition GetSetting() => UnitSettingCatalog.Resolve(unitSetting);
}
