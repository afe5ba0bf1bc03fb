using Meta;

namespace Gameplay.Champions;

/// <summary>What the progression layer reads of a champion definition. The battle model's champion
/// card setting implements it; until then <see cref="ChampionDefinition"/> is read from the same files.</summary>
public interface IChampionSetting
{
    BalanceType BalanceType { get; }
    ChampionRarity Rarity { get; }
    string Title { get; }
    string GetId();
}
