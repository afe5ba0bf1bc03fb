/*
 * Resolves lists of sprite keys and hex colours once, when the table loads, and then answers
 * lookups from the resolved arrays. The numeric value of a rarity is the index, so the entries of
 * each list must follow the order of those values.
 */
using Gameplay.Champions;
using Gorsefall.Engine.Graphics;

namespace UI;

/// <summary>Champion looks by rarity: card, icon, info and in-battle backgrounds and the rarity colours.</summary>
public sealed class ChampionReferences : ReferenceTable<ChampionReferences>
{
    public string[] cardBgs = [];
    public string[] cardIconBgs = [];
    public string[] championInfoBg = [];
    public string[] infoRarityBg = [];
    public string[] ingameBg = [];
    public string[] rarityColors = [];

    private Sprite[] _cardBgs = [], _iconBgs = [], _infoBgs = [], _infoRarityBgs = [], _ingameBgs = [];
    private Color[] _colors = [];

    /// <summary>
    /// Runs before Instance hands the table out. An empty list or an unknown entry throws here,
    /// naming the field, so the getters can count on at least one element.
    /// </summary>
    protected override void OnLoaded()
    {
        _cardBgs = ParseSprites(cardBgs, nameof(cardBgs));
        _iconBgs = ParseSprites(cardIconBgs, nameof(cardIconBgs));
        _infoBgs = ParseSprites(championInfoBg, nameof(championInfoBg));
        _infoRarityBgs = ParseSprites(infoRarityBg, nameof(infoRarityBg));
        _ingameBgs = ParseSprites(ingameBg, nameof(ingameBg));
        _colors = ParseColors(rarityColors, nameof(rarityColors));
    }

    /// <summary>
    /// Each getter clamps to its own list: with four entries, a rarity of value 5 gives the entry
    /// at index 3. A shorter list thus repeats its last look for higher rarities.
    /// </summary>
    public Sprite GetCardBg(ChampionRarity rarity) => Clamped(_cardBgs, (int)rarity);
    public Sprite GetIconBg(ChampionRarity rarity) => Clamped(_iconBgs, (int)rarity);
    public Sprite GetChampionInfoBg(ChampionRarity rarity) => Clamped(_infoBgs, (int)rarity);
    public Sprite GetInfoRarityBg(ChampionRarity rarity) => Clamped(_infoRarityBgs, (int)rarity);
    public Sprite GetIngameBg(ChampionRarity rarity) => Clamped(_ingameBgs, (int)rarity);
    public Color GetRarityColor(ChampionRarity rarity) => Clamped(_colors, (int)rarity);

    /// <summary>
    /// Static and independent of the arrays, so asking for a name does not load the table.
    /// </summary>
    public static string GetRarityName(ChampionRarity rarity) => Names.GetRarityName(rarity);

    private static readonly Savables.PlainRarityLooks Names = new();
}
