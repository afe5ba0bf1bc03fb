/*
 * Loads the unit catalogue and, for each hero, searches the hero's own deck plus the common cards
 * for armour cards. The Warrior must have some, which also proves that the search can find them.
 */
using Gameplay;
using Gameplay.Heroes;

namespace Gorsefall.Tests.Content;

/// <summary>Armour only absorbs damage for the Warrior: no other hero may draft a card whose whole worth is armour.</summary>
public sealed class HeroCardRulesTests
{
    public static TheoryData<HeroType> Heroes => new(Enum.GetValues<HeroType>().Where(h => h != HeroType.count));

    /// <summary>
    /// A sacrifice can wrap another effect, itself perhaps a sacrifice, so the nesting is unrolled
    /// for the armour check.
    /// </summary>
    private static IEnumerable<Effect> Flatten(Effect effect)
    {
        yield return effect;
        if (effect is SacrificeEffect { onSacrificeEffect: { } inner })
            foreach (var e in Flatten(inner)) yield return e;
    }

    /// <summary>
    /// A card counts if armour is its cost, or if a direct or triggered effect grants it at any
    /// depth.
    /// </summary>
    private static bool UsesArmor(UnitSetting card) =>
        (card.hasStatCost && card.statCostType == StatType.Armor)
        || card.effects.Concat(card.triggeredEffects.Select(t => t.Effect)).SelectMany(Flatten)
            .Any(e => e is HeroDefenseEffect || e is BuffEffect { StatType: StatType.Armor });

    [Theory]
    [MemberData(nameof(Heroes))]
    public void Only_the_Warrior_drafts_armour_cards(HeroType hero)
    {
        var catalogue = UnitCatalogue.Load();
        var names = catalogue.Decks[hero].AllAssetNames().Concat(GameSettings.Instance.GetCommonUnitSettings());
        var armour = names.Select(catalogue.GetUnitSetting).Where(UsesArmor).Select(c => c.AssetName).Distinct().ToList();

        if (hero == HeroType.Warrior) Assert.NotEmpty(armour);
        else Assert.True(armour.Count == 0, $"{hero} drafts armour cards that do nothing for it: {string.Join(", ", armour)}");
    }
}
