using System.Text.Json.Serialization;
using Gameplay.Champions;
using Gameplay.Units;
using Meta;

namespace Gameplay;

public enum ChampionAbilityType
{
    Attack = 0,
    Buff = 1,
    Passive = 2,
}

/// <summary>A champion's card definition: a card that holds a board corner for the whole battle.</summary>
public class ChampionSetting : UnitSetting, IChampionSetting
{
    public BalanceType balanceType;
    public ChampionRarity rarity;
    public ChampionAbilityType abilityType;
    /// <summary>The relic the champion brings into battle, by relic id; each card gets its own instance.</summary>
    public string? relic;
    public bool scalingAbility;
    /// <summary>The champion screens' text of the ability.</summary>
    public string description = "";

    [JsonIgnore] public BalanceType BalanceType => balanceType;
    [JsonIgnore] public ChampionRarity Rarity => rarity;
    [JsonIgnore] public string Title => title;

    /// <summary>The champion's id is its currency's member name.</summary>
    public override string GetId() => balanceType.ToString();

    /// <summary>A champion card without its relic: what menus show.</summary>
    public override Unit GetUnit()
    {
        var unit = base.GetUnit();
        unit.SetChampion();
        return unit;
    }

    /// <summary>A champion card for a battle, carrying its own instance of the relic it names, made by the battle's relic set.</summary>
    public Unit GetUnit(Func<string, IEffectRelic?> createRelic)
    {
        var unit = GetUnit();
        if (!string.IsNullOrEmpty(relic)) unit.Relic = createRelic(relic);
        return unit;
    }

    public int GetPriority() => (int)rarity * 100 + 50;

    public bool IsOwned() => ModelProgression.Current?.IsChampionOwned(GetId()) ?? false;

    public bool IsEquipped() => ModelProgression.Current?.IsChampionEquipped(GetId()) ?? false;
}
