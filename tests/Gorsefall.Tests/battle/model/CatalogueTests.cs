/*
 * Checks the shipped card catalogue as a whole, then the loader's handling of broken card files.
 * The catalogue is loaded once and shared, while units are built fresh from its settings in each
 * test. Card texts and values depend on the battle and progression held in two static slots, so
 * tests that read them set EffectBattle.Current first, and the constructor and Dispose clear both
 * slots around each test. The loader tests write a tiny catalogue to a temporary folder and
 * inspect the exception that loading it raises.
 */
using Gameplay;
using Gameplay.Heroes;
using Gameplay.Units;

namespace Gorsefall.Tests.Battle.Model;

public class CatalogueTests : IDisposable
{
    /// <summary>
    /// Static because xUnit creates a new instance of the class for each test. Lazy also remembers
    /// an exception from its factory, so if the shipped files don't load, each test that reads
    /// Value fails with that same error.
    /// </summary>
    private static readonly Lazy<UnitCatalogue> Shipped = new(() => UnitCatalogue.Load());

    /// <summary>The cards every hero shares, as the game settings list them.</summary>
    private static readonly Lazy<List<string>> Common = new(() =>
    {
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(UnitCatalogue.DefaultRoot, "GameSettings.json")));
        // ToList copies the strings out before the using declaration disposes the document; a lazy
        // query would read it too late.
        return doc.RootElement.GetProperty("commonUnitSettings").EnumerateArray().Select(e => e.GetString()!).ToList();
    });

    public CatalogueTests()
    {
        EffectBattle.Current = null;
        ModelProgression.Current = null;
    }

    public void Dispose()
    {
        EffectBattle.Current = null;
        ModelProgression.Current = null;
    }

    [Fact]
    public void EveryCardOfEveryHeroBuildsAndReadsAtEveryLevel()
    {
        var catalogue = Shipped.Value;
        Assert.Equal(6, catalogue.Decks.Count);
        foreach (var (heroType, plan) in catalogue.Decks)
        {
            Assert.True(plan.rewards.Count >= 9, heroType + " needs at least nine level entries");
            Assert.All(plan.rewards, r => Assert.NotEmpty(r.unitUnlocks));
            // The upper bound is included because level 0 comes before the first reward: nine
            // entries give ten hero levels, 0 to 9.
            for (var heroLevel = 0; heroLevel <= plan.rewards.Count; heroLevel++)
            {
                var available = plan.AvailableAt(heroLevel, catalogue);
                // Shared cards join the hero's own under their card id. TryAdd returns false when
                // that id is already taken, which catches a card listed both as common and as the
                // hero's.
                foreach (var common in Common.Value)
                    Assert.True(available.TryAdd(catalogue.GetUnitSetting(common).GetId(), common), $"{common} is also a card of {heroType}");
                // Only FakeBerserker implements IEffectBerserker, with rage, stance and hurt, so
                // that hero needs its own fake.
                var hero = heroType == HeroType.Berserker ? new FakeBerserker() : new FakeHero(heroType);
                var progression = new FakeProgression();
                // Progression and deck get the same id-to-setting pairs, since a card may look up
                // another card through either. FakeDeck.GetNewUnit throws on an id that is absent.
                foreach (var (id, asset) in available) progression.Versions[(heroType, id)] = catalogue.GetUnitSetting(asset);
                foreach (var (id, asset) in available) hero.Deck.Settings[id] = catalogue.GetUnitSetting(asset);
                ModelProgression.Current = progression;
                EffectBattle.Current = new FakeBattle(hero);
                // Abomination is not among the Necro's available cards, so it is added to the list
                // of cards read, but not to the progression or the deck.
                foreach (var asset in available.Values.Concat(heroType == HeroType.Necro ? ["Abomination"] : []))
                {
                    var setting = catalogue.GetUnitSetting(asset);
                    for (var level = 0; level <= 8; level++)
                    {
                        // A fresh unit for each level keeps state from one level out of the next.
                        // The board is then cleared, so the card stands alone in the centre cell
                        // with no neighbours to change its numbers.
                        var unit = setting.GetUnit();
                        unit.SetLevel(level);
                        hero.Board.Units.Clear();
                        hero.Board.Place(unit, 2, 2);
                        var text = unit.GetDescription();
                        Assert.False(string.IsNullOrWhiteSpace(text), $"{heroType} {asset} level {level}");
                        foreach (var e in unit.Effects)
                        {
                            // Reading the value also proves that the formula can be evaluated at
                            // this level; a repeat count below 1 would mean an effect that does
                            // nothing.
                            var v = e.GetValue(unit);
                            Assert.False(double.IsNaN(v), $"{heroType} {asset} level {level}");
                            Assert.True(e.GetRepeat(unit) >= 1);
                        }
                    }
                }
            }
        }
    }

    [Fact]
    public void ChampionsCoverEveryChampionIdAndRarity()
    {
        var champions = Shipped.Value.Champions;
        Assert.Equal(22, champions.Count);
        // Enum names that start with Champ must match the catalogue's keys exactly, so a champion
        // missing on either side fails. Both sides are sorted because only membership matters.
        var ids = Enum.GetNames<Meta.BalanceType>().Where(n => n.StartsWith("Champ", StringComparison.Ordinal));
        Assert.Equal(ids.Order(), champions.Keys.Order());
        Assert.Equal(4, champions.Values.Select(c => c.rarity).Distinct().Count());
        EffectBattle.Current = new FakeBattle();
        foreach (var champion in champions.Values)
        {
            var unit = champion.GetUnit();
            Assert.True(unit.IsChampion);
            Assert.Equal(champion.GetId(), unit.ID);
            Assert.NotEmpty(unit.GetDescription());
        }
    }

    [Fact]
    public void EveryEffectKindIsUsedByACard()
    {
        var effects = Shipped.Value.Units.Values.SelectMany(s => UnitCatalogue.AllEffects(s).Select(e => e.Effect)).ToList();
        // Reflection finds each concrete Effect subclass in the assembly, so a newly added kind
        // fails here until a shipped card uses it. The types are compared exactly: an instance of
        // a derived kind does not count for its base. The loop after it asks the same of each
        // CustomEffectType value.
        foreach (var type in typeof(Effect).Assembly.GetTypes().Where(t => t.IsSubclassOf(typeof(Effect)) && !t.IsAbstract))
            Assert.Contains(effects, e => e.GetType() == type);
        foreach (var custom in Enum.GetValues<CustomEffectType>())
            Assert.Contains(effects, e => e is CustomEffect c && c.type == custom);
        var summons = effects.OfType<SummonEffect>().Select(s => s.summonSettings.GetType()).Distinct().Count();
        Assert.Equal(5, summons);
        var ids = Shipped.Value.Units.Values.Select(s => s.GetId()).ToHashSet();
        // These ids must exist as card ids, taken from GetId, not merely as asset names.
        foreach (var id in new[] { "Sword", "Mace", "Skeleton", "Lich", "Parchment", "Echo", "Enchant", "Explosion", "Abomination",
                     "Javelin", "Wand", "Whetstone", "WeaponPolish", "Belt", "Anvil", "Airdrop" })
            Assert.Contains(id, ids);
    }

    [Fact]
    public void CardsOfOneSettingShareNoEffectObject()
    {
        foreach (var setting in Shipped.Value.Units.Values)
        {
            var a = setting.GetUnit();
            var b = setting.GetUnit();
            var ea = UnitCatalogue.AllEffects(a.Setting).Select(e => e.Effect).ToList();
            var eb = UnitCatalogue.AllEffects(b.Setting).Select(e => e.Effect).ToList();
            // Zip stops at the shorter list, so the counts must match before the pairs below mean
            // anything.
            Assert.Equal(ea.Count, eb.Count);
            // Compares by reference, so two effects with equal contents pass but one object shared
            // by both units fails.
            Assert.Empty(ea.Intersect(eb, ReferenceEqualityComparer.Instance));
            // The parameter lists must be separate too. Two nulls would also fail, since NotSame
            // treats them as the same reference.
            Assert.All(ea.Zip(eb), p => Assert.NotSame(p.First.extraParameters, p.Second.extraParameters));
            Assert.NotSame(setting.effects, a.Effects);
        }
    }

    [Fact]
    public void KeywordsComeFromTheCardText()
    {
        var smithy = Shipped.Value.GetUnitSetting("Smithy");
        // Keywords are lower case and in a fixed order; a card without any has an empty list, not
        // null.
        Assert.Equal(["sword", "mace"], smithy.keywords);
        Assert.Empty(Shipped.Value.GetUnitSetting("Sword").keywords);
    }

    [Fact]
    public void RepresentativeCardTexts()
    {
        var c = Shipped.Value;
        // Colours are taken from CardTextStyle, so a new palette doesn't break these checks, while
        // wording, numbers and spacing are pinned exactly. In the Grave+ text, for example, the
        // space sits inside the colour tag, before the 2.
        var h = CardTextStyle.Highlight;
        EffectBattle.Current = new FakeBattle();
        var sword = c.GetUnitSetting("Sword").GetUnit();
        sword.SetLevel(2);
        Assert.Equal($"ATK <color=#{h}>54</color>", sword.GetDescription());
        var explosion = c.GetUnitSetting("Explosion").GetUnit();
        explosion.SetLevel(1);
        Assert.Equal($"Armor <color=#{h}>-15</color>\nATK <color=#{h}>60</color>", explosion.GetDescription());
        var grave = c.GetUnitSetting("Grave+").GetUnit();
        Assert.Equal($"Summon<color=#{h}> 2</color> <color=#{CardTextStyle.RarityColor(0)}>Skeleton</color>", grave.GetDescription());
        var polish = c.GetUnitSetting("WeaponPolish").GetUnit();
        Assert.EndsWith($"\n<color=#{CardTextStyle.HighlightRed}>Consumable</color>", polish.GetDescription());
        Assert.StartsWith($"Neighbors DMG <color=#{h}>+20%</color>", polish.GetDescription());
    }

    // --- the loader's own checks ---

    public static TheoryData<string, string, string> BrokenCards => new()
    {
        { "value", """{"id":"X","effects":[{"$type":"AttackEffect","value":"2+"}]}""", "effects[0].value" },
        { "missing parameter", """{"id":"X","effects":[{"$type":"AttackEffect","value":"[1]"}]}""", "parameter [1] does not exist" },
        { "self reference", """{"id":"X","effects":[{"$type":"AttackEffect","value":"[0]","extraParameters":[{"type":"Expression","stringValue":"[0]+1"}]}]}""", "refers to itself" },
        { "cycle", """{"id":"X","effects":[{"$type":"AttackEffect","value":"[0]","extraParameters":[{"type":"Expression","stringValue":"[1]"},{"type":"Expression","stringValue":"[0]"}]}]}""", "refers to itself" },
        { "text placeholder", """{"id":"X","effects":[{"$type":"AttackEffect","value":"1","hasDescriptionSuffix":true,"descriptionSuffix":"[!3]"}]}""", "descriptionSuffix" },
        { "empty random", """{"id":"X","effects":[{"$type":"SummonEffect","value":"1","summonSettings":{"$type":"UnitSummonSettingRandom","unitSettings":[]}}]}""", "the summon list is empty" },
        { "hero based", """{"id":"X","effects":[{"$type":"SummonEffect","value":"1","summonSettings":{"$type":"UnitSummonSettingHeroBased","unitSettings":{"Warrior":"Y"}}}]}""", "no card for hero Rogue" },
        { "unknown reference", """{"id":"X","effects":[{"$type":"SummonEffect","value":"1","summonSettings":{"$type":"UnitSummonSettingSingle","unitSetting":"Nope"}}]}""", "no card asset named 'Nope'" },
        { "custom without text", """{"id":"X","effects":[{"$type":"CustomEffect","type":"Dart"}]}""", "descriptionOverwrite" },
        { "unknown effect", """{"id":"X","effects":[{"$type":"LaserEffect"}]}""", "X.json" },
        { "level suffix", """{"id":"X","effects":[{"$type":"AttackEffect","value":"1","levelModifiers":{"2":{"modifyValue":true,"valueModifier":"**2"}}}]}""", "levelModifiers[2].valueModifier" },
    };

    /// <summary>
    /// Runs once for each row of BrokenCards: a label, the card's JSON and a piece of the message
    /// it must cause. In the cycle row, parameter 0 reads [1] and parameter 1 reads [0], so neither
    /// can be evaluated, and the loader has to report that instead of recursing.
    /// </summary>
    [Theory, MemberData(nameof(BrokenCards))]
    public void LoaderNamesTheCardAndField(string name, string json, string expected)
    {
        var root = Directory.CreateTempSubdirectory("gorsefall-catalogue-");
        try
        {
            Directory.CreateDirectory(Path.Combine(root.FullName, "Units", "Test"));
            File.WriteAllText(Path.Combine(root.FullName, "Units", "Test", "X.json"), json);
            // A valid second card gives the hero-based row something to point at: its Warrior
            // entry resolves to Y, so the error left to report is the missing Rogue entry.
            File.WriteAllText(Path.Combine(root.FullName, "Units", "Test", "Y.json"), """{"id":"Y","effects":[{"$type":"AttackEffect","value":"1"}]}""");
            var e = Assert.Throws<CatalogueException>(() => UnitCatalogue.Load(root.FullName));
            // The message must open with the faulty file's name, and the check below looks for the
            // field or cause. The row's label is put into the failure text to tell the rows apart.
            Assert.StartsWith("X.json: ", e.Message);
            Assert.True(e.Message.Contains(expected, StringComparison.Ordinal), name + ": " + e.Message);
        }
        finally
        {
            // Deletes the folder and its files even when an assertion above has thrown.
            root.Delete(true);
        }
    }

    [Fact]
    public void ReferencesResolveToTheOneLoadedInstance()
    {
        var c = Shipped.Value;
        var belt = (SummonEffect)c.GetUnitSetting("Belt").effects[0];
        // A summon must point at the catalogue's own Sword object; an equal copy would fail. The
        // casts also fail the test if the card's first effect changes kind.
        Assert.Same(c.GetUnitSetting("Sword"), ((UnitSummonSettingSingle)belt.summonSettings).unitSetting);
        var altar = (SacrificeEffect)c.GetUnitSetting("BoneAltar").effects[0];
        Assert.Same(c.GetUnitSetting("Skeleton"), altar.unitToSacrifice);
    }
}
