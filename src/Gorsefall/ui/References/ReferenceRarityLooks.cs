using Gameplay.Champions;

namespace UI;

/// <summary>The chest texts' rarity names and colours, from the champion and interface reference tables.</summary>
public sealed class ReferenceRarityLooks : Savables.IRarityLooks
{
    public string GetRarityName(ChampionRarity rarity) => ChampionReferences.GetRarityName(rarity);

    public string GetRarityHex(ChampionRarity rarity, bool withAlpha)
    {
        var hex = ChampionReferences.Instance.GetRarityColor(rarity).ToHexRgba();
        return withAlpha ? hex : hex[..6];
    }

    public string GetMultipleHex() => UIReferences.Instance.MultipleColor.ToHexRgba();
}
