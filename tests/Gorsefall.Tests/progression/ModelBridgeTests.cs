/*
 * Runs the game model against saved progression data, going through ModelProgression.Current as
 * the game would. The world calls ModelBridge.Install from its beforeLoad hook, so the bridge is
 * installed by the time a test body starts. The tests then change saved data through the world and
 * read the effect back through the model. xUnit builds a new instance per test, so no hero level
 * or champion carries over, and Dispose closes the world.
 */
using Gameplay;
using Gameplay.Heroes;
using Meta;
using Objective;
using Savables;

namespace Gorsefall.Tests.Progression;

public sealed class ModelBridgeTests : IDisposable
{
    private readonly ProgressionWorld _w = new(beforeLoad: _ => ModelBridge.Install());

    public void Dispose() => _w.Dispose();

    [Fact]
    public void Every_hero_builds_its_deck_from_the_card_catalogue_at_every_level()
    {
        var heroes = _w.Get<HeroData>();
        // The count member only marks the end of the enum and has no hero id, so it is left out.
        foreach (var type in Enum.GetValues<HeroType>().Where(t => t != HeroType.count))
        {
            var id = HeroData.IdOf(type);
            // Levels run from 0 up to and including the maximum.
            for (var level = 0; level <= heroes.GetHeroMaxLevel(id); level++)
            {
                var deck = heroes.GetInitialUnits(type, level);
                Assert.NotEmpty(deck);
                Assert.All(deck, card => Assert.IsAssignableFrom<UnitSetting>(card));
                var available = heroes.GetAvailableUnitsDict(type, level);
                Assert.All(available, e => Assert.Equal(e.Key, e.Value.GetId()));
            }
        }
    }

    [Fact]
    public void Upgrades_replace_the_card_the_model_asks_for()
    {
        var heroes = _w.Get<HeroData>();
        var model = ModelProgression.Current!;
        // Fetched before the level rises, so NotSame below proves that the lookup follows the
        // hero's current level.
        var basic = model.GetUpdatedUnitSetting(HeroType.Warrior, "Sword");
        heroes.GetHeroInfo("warrior").Level = 2;
        var upgraded = model.GetUpdatedUnitSetting(HeroType.Warrior, "Sword");
        Assert.NotNull(upgraded);
        Assert.Equal("Sword", upgraded.GetId());
        Assert.NotSame(basic, upgraded);
        Assert.Equal(StatType.Stealth, model.GetHeroDefenseStat("rogue"));
        Assert.Equal(HeroType.Warrior, model.GetSelectedHeroType());
    }

    [Fact]
    public void Champions_come_from_the_catalogue_and_merges_count_as_progress()
    {
        var champions = _w.Get<ChampionData>();
        Assert.Equal(22, champions.TotalCount());
        Assert.IsType<ChampionSetting>(champions.GetChampionSetting("ChampAttackEpic2"));
        _w.Give(BalanceType.ChampAttackEpic2, 1);
        Assert.True(ModelProgression.Current!.IsChampionOwned("ChampAttackEpic2"));
        var merges = 0;
        ObjectiveEventTracker.Subscribe(ObjectiveType.MergeCardsXTimes, (_, v) => merges += v);
        ModelProgression.Current.GainMergeProgress();
        Assert.Equal(1, merges);
        // Base power 1 plus 0.05 gives 1.05, so the result is about 1.875. The divisor is widened
        // from 1.2f because it differs from 1.2 by enough to fail at nine decimals.
        Assert.Equal(1.05 / (double)1.2f + 1, ModelProgression.Current.GetDamageMultiplier(), 9); // an owned epic adds 0.05
    }
}
