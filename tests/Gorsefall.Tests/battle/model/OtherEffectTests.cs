/*
 * Checks what card effects do on a fake board: transforms, mirror copies, rage and stance changes,
 * hero defence, sacrifices and summons. A test typically builds an effect, puts a card holding it
 * on the board, awaits Resolve, then reads the board, the hero's stats and the card's
 * EffectUsedThisTurn flag, which stays false when the effect found nothing to do. Deck settings,
 * relics and the static progression have to be in place before the effect is resolved or
 * described. Tests that pin a random outcome seed SeededRandom, make the expected draws
 * themselves, then seed again so the effect meets the same numbers.
 */
using CustomUtility;
using Gameplay;
using Gameplay.Heroes;
using Gameplay.Units;
using static Gameplay.StatCalculationType;

namespace Gorsefall.Tests.Battle.Model;

public class CustomEffectTests : BattleFixture
{
    public CustomEffectTests() : base(new FakeBerserker()) { }

    /// <summary>
    /// The cast holds because the constructor hands the fixture a FakeBerserker; a different hero
    /// there would make this throw.
    /// </summary>
    private FakeBerserker Berserker => (FakeBerserker)Hero;

    /// <summary>
    /// The sources are level 2, so only the upgraded lich row gains a level (2 + 1 = 3). The
    /// upgraded mace row keeps level 2 and gets an extra buff instead.
    /// </summary>
    [Theory]
    [InlineData(CustomEffectType.SwordToMace, "Sword", "Mace", false, 2)]
    [InlineData(CustomEffectType.SwordToMaceUpgraded, "Sword", "Mace", true, 2)]
    [InlineData(CustomEffectType.SkeletonToLich, "Skeleton", "Lich", false, 2)]
    [InlineData(CustomEffectType.SkeletonToLichUpgraded, "Skeleton", "Lich", false, 3)]
    public async Task TransformTurnsOneCardKeepingBuffsAndLevel(CustomEffectType type, string from, string to, bool maceBuff, int level)
    {
        Hero.Deck.Settings[to] = Card(to, Attack("20"));
        // Unit i stands at x = i, so a drawn index can be compared directly with the coordinate of
        // the transformed card.
        var sources = Enumerable.Range(0, 3).Select(i => Put(Card(from, Attack("10")), i, 0, level: 2)).ToList();
        foreach (var s in sources) s.AddBuff(Buff(StatType.Damage, PreFlat, 1, oneTime: true), false);
        var effect = new CustomEffect { type = type };
        var caster = Put(Card("Caster", effect), 4, 4);
        // The same seed is set twice: the first run tells the test which index comes up, the
        // second lets Resolve draw it again. This works only while the effect's first draw is a
        // Range over the three candidates in placement order.
        SeededRandom.Init(11);
        var pick = SeededRandom.Range(0, 3);
        SeededRandom.Init(11);
        await effect.Resolve(caster);
        var made = Assert.Single(Board.GetUnitsWithId(to));
        Assert.Equal(2, Board.GetUnitsWithId(from).Count);
        Assert.Equal(new Vector2Int(pick, 0), made.GetCoord());
        Assert.Equal(level, made.GetRawLevel());
        // The one-time buff from the source must sit at index 0, so carried buffs come before the
        // one the upgraded mace adds.
        Assert.True(made.Buffs[0].OneTime && made.Buffs[0].StatType == StatType.Damage);
        // The added mace buff is recognised by group, value and permanence together, so the
        // carried one-time Damage buff cannot be mistaken for it.
        Assert.Equal(maceBuff, made.Buffs.Any(b => b.AdditiveGroupId == CustomEffect.SwordToMaceGroup && b.Value == 0.5 && !b.OneTime));
        Assert.True(caster.EffectUsedThisTurn);
    }

    /// <summary>
    /// With no Skeleton on the board the transform must return quietly: no exception, and the card
    /// is not marked as used.
    /// </summary>
    [Fact]
    public async Task TransformWithoutItsCardDoesNothing()
    {
        var effect = new CustomEffect { type = CustomEffectType.SkeletonToLich };
        var u = Put(Card("Grave", effect), 0, 0);
        await effect.Resolve(u);
        Assert.False(u.EffectUsedThisTurn);
    }

    /// <summary>
    /// The upgraded ritual would take a level 8 skeleton to 9; the result has to stop at 8.
    /// </summary>
    [Fact]
    public async Task UpgradedLichStaysAtLevelEight()
    {
        Hero.Deck.Settings["Lich"] = Card("Lich", Attack("5"));
        Put(Card("Skeleton", Attack("1")), 1, 1, level: 8);
        var effect = new CustomEffect { type = CustomEffectType.SkeletonToLichUpgraded };
        var u = Put(Card("Ritual", effect), 0, 0);
        await effect.Resolve(u);
        Assert.Equal(8, Board.GetUnitsWithId("Lich").Single().GetRawLevel());
    }

    /// <summary>
    /// The bonus is rounded by itself, halves going to the even number, and then added to level 3:
    /// 1.5 becomes 2 and gives 5, 2.5 also becomes 2 and gives 5, 0.5 becomes 0 and gives 3.
    /// Rounding the sum instead would turn 4.5 into 4 and fail the first row.
    /// </summary>
    [Theory]
    [InlineData("1.5", 5)]
    [InlineData("2.5", 5)]
    [InlineData("0.5", 3)]
    public async Task MagicMirrorCopiesARandomCardHigher(string bonus, int level)
    {
        var effect = new CustomEffect { type = CustomEffectType.MagicMirror, value = bonus };
        var mirror = Put(Card("Mirror", effect), 0, 0);
        // The sword is the only other card, so the random choice has one possible result and no
        // seed is needed.
        var original = Put(Card("Sword", Attack("10")), 1, 1, level: 3);
        await effect.Resolve(mirror);
        // The copy takes the mirror's own cell, while the original must stay where it was as a
        // separate object.
        Board.TryGetUnit(new Vector2Int(0, 0), out var copy);
        Assert.Equal("Sword", copy.ID);
        Assert.Equal(level, copy.GetRawLevel());
        Assert.NotSame(original, copy);
        Assert.Same(original, Board.Units[new Vector2Int(1, 1)]);
        Assert.True(mirror.EffectUsedThisTurn);
    }

    /// <summary>
    /// A mirror may not choose itself, so being alone counts as having no target: it logs a line
    /// and stays unused.
    /// </summary>
    [Fact]
    public async Task MagicMirrorAloneLogsAndStaysUnused()
    {
        var effect = new CustomEffect { type = CustomEffectType.MagicMirror, value = "1" };
        var mirror = Put(Card("Mirror", effect), 0, 0);
        var lines = new List<string>();
        void Sink(Gorsefall.Engine.Storage.LogLevel level, string line) => lines.Add(line);
        // Written is a static event, so the sink is detached after the resolve to keep later tests
        // from writing into this list.
        Gorsefall.Engine.Storage.Log.Written += Sink;
        await effect.Resolve(mirror);
        Gorsefall.Engine.Storage.Log.Written -= Sink;
        Assert.Contains("Magic Mirror: No unit to transform!", lines);
        Assert.False(mirror.EffectUsedThisTurn);
    }

    /// <summary>
    /// Stance 1 is the enraged one here: the conditional change flips 1 to -1 but leaves -1 alone
    /// and unused. LoseRage 30 ends at 0, not -30, and still counts as used.
    /// </summary>
    [Theory]
    [InlineData(CustomEffectType.Rage, 1, 30, 1, true)]
    [InlineData(CustomEffectType.LoseRage, 1, 0, 1, true)]
    [InlineData(CustomEffectType.ChangeBerserkerStance, 1, 0, -1, true)]
    [InlineData(CustomEffectType.ChangeBerserkerStanceIfEnraged, 1, 0, -1, true)]
    [InlineData(CustomEffectType.ChangeBerserkerStanceIfEnraged, -1, 0, -1, false)]
    public async Task BerserkerRageAndStance(CustomEffectType type, int stance, double rage, int stanceAfter, bool used)
    {
        // ChangeStance toggles, so it is called only when the row asks for a stance other than the
        // one the hero starts in.
        if (stance != Berserker.Stance) Berserker.ChangeStance();
        var effect = new CustomEffect { type = type, value = "30" };
        var u = Put(Card("Fury", effect), 0, 0);
        await effect.Resolve(u);
        Assert.Equal(rage, Berserker.Rage);
        Assert.Equal(stanceAfter, Berserker.Stance);
        Assert.Equal(used, u.EffectUsedThisTurn);
    }

    /// <summary>
    /// Three independent effects share one card: 20 Hurt less 15 leaves 5, the dart raises the
    /// battle's DamageHalved count to 1, and spending combo points empties the Energy stat that
    /// held 40.
    /// </summary>
    [Fact]
    public async Task RecoverHurtDartAndComboPoints()
    {
        Berserker.Hurt = 20;
        Hero.AddBuff(Buff(StatType.Energy, PreFlat, 40));
        CustomEffect[] effects =
        [
            new() { type = CustomEffectType.RecoverHurt, value = "15" },
            new() { type = CustomEffectType.Dart },
            new() { type = CustomEffectType.SpendAllComboPoints },
        ];
        var u = Put(Card("Kit", effects), 0, 0);
        foreach (var e in effects) await e.Resolve(u);
        Assert.Equal(5, Berserker.Hurt);
        Assert.Equal(1, Battle.DamageHalved);
        Assert.Equal(0, Hero.B.GetStatValue(StatType.Energy));
    }

    /// <summary>
    /// LoseRage is given 5 but prints -5, so the sign comes from the effect type and not from the
    /// value. Dart has no text here, and asking for one must throw.
    /// </summary>
    [Fact]
    public void ClassTexts()
    {
        var h = CardTextStyle.Highlight;
        var u = Card("X").GetUnit();
        Assert.Equal($"Heal <color=#{h}>7.5</color>", new CustomEffect { type = CustomEffectType.Heal, value = "7.5" }.GetDescription(u));
        Assert.Equal(CardTextStyle.Keyword("Rage") + $" <color=#{h}>-5</color>", new CustomEffect { type = CustomEffectType.LoseRage, value = "5" }.GetDescription(u));
        Assert.Equal("If " + CardTextStyle.Keyword("Enraged") + "->" + CardTextStyle.Keyword("Shift"),
            new CustomEffect { type = CustomEffectType.ChangeBerserkerStanceIfEnraged }.GetDescription(u));
        Assert.Throws<ArgumentOutOfRangeException>(() => new CustomEffect { type = CustomEffectType.Dart }.GetDescription(u));
    }
}

/// <summary>
/// The hero is fixed by the base constructor, so a case without the berserker needs its own class.
/// A rage effect on such a hero must do nothing instead of failing on a cast.
/// </summary>
public class RageOnOtherHeroesTests : BattleFixture
{
    [Fact]
    public async Task RageOnAWarriorDoesNothing()
    {
        var effect = new CustomEffect { type = CustomEffectType.Rage, value = "10" };
        var u = Put(Card("Fury", effect), 0, 0);
        await effect.Resolve(u);
        Assert.False(u.EffectUsedThisTurn);
    }
}

public class HeroDefenseEffectTests : BattleFixture
{
    /// <summary>
    /// An amount that yields no defence leaves Armor at 0 and the card unused. The "0-3" row also
    /// guards against Armor ending below zero.
    /// </summary>
    [Theory]
    [InlineData("0", 0, false)]
    [InlineData("0-3", 0, false)]
    [InlineData("5", 5, true)]
    public async Task DefenceGivesPermanentArmor(string value, double armor, bool used)
    {
        var effect = new HeroDefenseEffect { value = value };
        var u = Put(Card("Shield", effect), 0, 0);
        await effect.Resolve(u);
        Assert.Equal(armor, Hero.B.GetStatValue(StatType.Armor));
        Assert.Equal(used, u.EffectUsedThisTurn);
        // Assert.All passes on an empty list, so this line has force only in the row that really
        // adds a buff.
        Assert.All(Hero.Buffs, b => Assert.False(b.OneTime));
    }

    /// <summary>
    /// The effect's 5 plus the card's own 3 gives 8. The hero's 100 must stay out, or the card's
    /// text would promise armor the hero already has.
    /// </summary>
    [Fact]
    public void OnlyTheCardsOwnArmorBuffsCount()
    {
        var effect = new HeroDefenseEffect { value = "5" };
        var u = Put(Card("Shield", effect), 0, 0);
        Hero.AddBuff(Buff(StatType.Armor, PreFlat, 100));
        u.AddBuff(Buff(StatType.Armor, PreFlat, 3), false);
        Assert.Equal(8, effect.GetStatValue(u));
        Assert.Equal($"Armor <color=#{CardTextStyle.Highlight}>+8</color>", effect.GetDescription(u));
    }

    [Theory]
    [InlineData("rogue", "Stealth")]
    [InlineData(null, "Armor")]
    public void MenusNameTheShownHerosDefence(string? heroId, string stat)
    {
        // Without a running battle the hero comes from the progression's MenuHeroId, and with no
        // id the text falls back to Armor. Both statics are set before the description is asked
        // for.
        EffectBattle.Current = null;
        ModelProgression.Current = new FakeProgression { MenuHeroId = heroId };
        var effect = new HeroDefenseEffect { value = "5" };
        Assert.StartsWith(stat + " ", effect.GetDescription(Card("Shield", effect).GetUnit()));
    }
}

public class SacrificeEffectTests : BattleFixture
{
    /// <summary>
    /// The effect under test and the cards put on the board share this definition, so the sacrifice
    /// can match them.
    /// </summary>
    private readonly UnitSetting _bone = Card("Bone", Attack("7"));

    /// <summary>
    /// Builds a sacrifice whose follow-up grants the player permanent Armor equal to the injected
    /// value, because "[0]" is replaced by the InjectedValue parameter. The Armor stat then shows
    /// exactly what the sacrifice passed on and how many times.
    /// </summary>
    private SacrificeEffect Sacrifice(bool all, ValueToParseOnSacrifice kind, string followRepeat = "1") => new()
    {
        unitToSacrifice = _bone, sacrificeAll = all, valueToParseOnSacrifice = kind,
        onSacrificeEffect = new BuffEffect
        {
            _statType = StatType.Armor, _targetType = BuffTargetType.Player, _permanent = true, value = "[0]", repeat = "1",
            extraParameters = { new CustomEffectParameter { type = EffectParameterType.InjectedValue } },
            resolveGroupPriority = -1, hasDescriptionOverwrite = false,
        }.Also(e => e.repeat = followRepeat),
    };

    /// <summary>
    /// The injected amount is ten per bone found, not per bone removed: with three bones and
    /// sacrificeAll off, one leaves the board yet 30 arrives; with two bones and sacrificeAll on,
    /// both leave and 20 arrives. The parameter healed is compared with Armor.
    /// </summary>
    [Theory]
    [InlineData(false, 3, 1, 30)]
    [InlineData(true, 2, 2, 20)]
    public async Task SacrificeAmountCountsTheCardsFound(bool all, int bones, int removed, double healed)
    {
        for (var i = 0; i < bones; i++) Put(_bone, i, 0);
        var effect = Sacrifice(all, ValueToParseOnSacrifice.SacrificeAmount);
        var altar = Put(Card("Altar", effect), 4, 4);
        await effect.Resolve(altar);
        Assert.Equal(removed, Board.Removed.Count);
        Assert.Equal(healed, Hero.B.GetStatValue(StatType.Armor));
        Assert.True(altar.EffectUsedThisTurn);
    }

    [Fact]
    public async Task FollowUpRepeatsAndReadsSacrificedDamage()
    {
        var bone = Put(_bone, 0, 0);
        // This hero bonus shows that the sacrificed card's damage is read together with the hero's
        // stats, not just from its printed 7.
        Hero.AddBuff(Buff(StatType.Damage, PreFlat, 3));
        var effect = Sacrifice(true, ValueToParseOnSacrifice.SacrificedUnitDamage, followRepeat: "2");
        var altar = Put(Card("Altar", effect), 4, 4);
        await effect.Resolve(altar);
        // Resolved twice by the sacrifice, and each buff resolve repeats twice itself: 4 x (7 + 3).
        Assert.Equal(40, Hero.B.GetStatValue(StatType.Armor));
        // Repeating applies to the follow-up alone; the bone itself is removed once.
        Assert.Same(bone, Board.Removed.Single());
    }

    /// <summary>
    /// Two ways to end with the board unchanged: no bone to take, which returns quietly, and an
    /// undefined value kind, which throws. The value must therefore be worked out before a card is
    /// removed, or the exception would cost the player a bone.
    /// </summary>
    [Fact]
    public async Task NothingToSacrificeOrAnUnreadableValueKeepsTheCards()
    {
        var effect = Sacrifice(true, ValueToParseOnSacrifice.SacrificeAmount);
        var altar = Put(Card("Altar", effect), 4, 4);
        await effect.Resolve(altar);
        Assert.False(altar.EffectUsedThisTurn);

        Put(_bone, 0, 0);
        effect.valueToParseOnSacrifice = (ValueToParseOnSacrifice)9;
        await Assert.ThrowsAsync<ArgumentOutOfRangeException>(() => effect.Resolve(altar));
        Assert.Empty(Board.Removed);
        Assert.Single(Board.GetUnitsWithId("Bone"));
    }

    [Fact]
    public void DescriptionNamesTheSacrifice()
    {
        var effect = Sacrifice(true, ValueToParseOnSacrifice.SacrificeAmount);
        effect.onSacrificeEffect.hasDescriptionOverwrite = true;
        effect.onSacrificeEffect.descriptionOverwrite = "Armor [0]";
        // Nothing is resolved in this test, so the value that replaces "[0]" has to be injected by
        // hand.
        effect.onSacrificeEffect.SetInjectedValue(20);
        Assert.Equal($"Sacrifice all <color=#{CardTextStyle.Highlight}>Bones</color>\nArmor 20", effect.GetDescription(Card("Altar").GetUnit()));
    }
}

public class SummonEffectTests : BattleFixture
{
    private readonly UnitSetting _skeleton = Card("Skeleton", Attack("3"));

    private SummonEffect Summon(UnitSummonSetting setting, string value = "2") => new() { value = value, summonSettings = setting };

    private UnitSummonSettingSingle Single(int rarity = 0) => new() { unitSetting = _skeleton, rarityModifier = rarity };

    /// <summary>
    /// The summoned level is the caster's level plus the modifier, held to 8: 3 - 1 = 2, while 7 +
    /// 3 = 10 becomes 8.
    /// </summary>
    [Theory]
    [InlineData(3, -1, 2)]
    [InlineData(7, 3, 8)]
    public async Task SummonsAtTheCardsLevelPlusModifier(int level, int modifier, int summonedLevel)
    {
        Hero.Deck.Settings["Skeleton"] = _skeleton;
        var effect = Summon(Single(modifier));
        var u = Put(Card("Grave", effect), 2, 2, level);
        await effect.Resolve(u);
        var made = Board.GetUnitsWithId("Skeleton");
        Assert.Equal(2, made.Count);
        Assert.All(made, s => Assert.Equal(summonedLevel, s.GetRawLevel()));
        Assert.True(u.EffectUsedThisTurn);
        // Both skeletons come from one summon on the board, so the counter reads 1 and not 2.
        Assert.Equal(1, Board.Summons);
    }

    [Fact]
    public async Task FillCoversEveryFreeCellAndFullBoardDoesNothing()
    {
        Hero.Deck.Settings["Skeleton"] = _skeleton;
        // Rocks fill rows 0 to 3 of a board five cells wide, leaving the five cells of row 4 free.
        // Fill must count those and disregard the value "1".
        for (var i = 0; i < 20; i++) Put(Card("Rock"), i % 5, i / 5);
        var effect = Summon(new UnitSummonSettingFill { unitSetting = _skeleton }, "1");
        var u = Board.Units[new Vector2Int(0, 0)];
        // The effect is attached to a rock already in place, since putting a new caster down would
        // use up a free cell.
        u.Effects.Add(effect);
        Assert.Equal(5, effect.GetSummonCount(u));
        await effect.Resolve(u);
        Assert.Equal(5, Board.GetUnitsWithId("Skeleton").Count);
        // The first resolve used the flag; clearing it lets the second, on the full board, show
        // that it does not set it again.
        u.EffectUsedThisTurn = false;
        await effect.Resolve(u);
        Assert.False(u.EffectUsedThisTurn);
    }

    /// <summary>
    /// The count is 1, plus one if the relic chance 0.3 beats a float roll, plus one if 25 beats a
    /// roll below 100. Rolls of 0.2 and 40 give 2. The order is fixed, because swapping the draws
    /// would change results for a given seed.
    /// </summary>
    [Fact]
    public void CountDrawsRelicThenExtraChanceEveryTime()
    {
        Hero.Relics[RelicKind.MirrorOfEchoes] = new FakeRelic(0.3);
        Hero.AddBuff(Buff(StatType.ExtraSummonChance, PreFlat, 0.25));
        var effect = Summon(Single(), "1");
        var u = Put(Card("Grave", effect), 0, 0);
        for (uint seed = 1; seed < 30; seed++)
        {
            SeededRandom.Init(seed);
            var relicDraw = SeededRandom.Range(0f, 1f);
            var extraDraw = SeededRandom.Range(0, 100);
            // This third draw is a probe: if GetSummonCount makes more or fewer than two draws,
            // the next number no longer matches.
            var next = SeededRandom.Range(0, 100);
            SeededRandom.Init(seed);
            var expected = 1 + (0.3 > relicDraw ? 1 : 0) + (25 > extraDraw ? 1 : 0);
            Assert.Equal(expected, effect.GetSummonCount(u));
            Assert.Equal(next, SeededRandom.Range(0, 100));
        }
    }

    // The relic procs only when its chance is strictly above the float roll: a chance equal to the roll gives nothing.
    [Fact]
    public void MirrorOfEchoesProcsOnlyAboveItsRoll()
    {
        var effect = Summon(Single(), "1");
        var u = Put(Card("Grave", effect), 0, 0);
        for (uint seed = 1; seed < 20; seed++)
        {
            SeededRandom.Init(seed);
            var roll = SeededRandom.Range(0f, 1f);
            // The float roll widens to double exactly, so the first entry is a true tie. The step
            // of 1e-6 is larger than the spacing of floats below 1, so it still separates the
            // values if they are compared as floats.
            foreach (var (chance, extra) in new[] { ((double)roll, 0), (roll + 1e-6, 1), (roll - 1e-6, 0) })
            {
                Hero.Relics[RelicKind.MirrorOfEchoes] = new FakeRelic(chance);
                // Seeding again for each chance brings back the same roll.
                SeededRandom.Init(seed);
                Assert.Equal(1 + extra, effect.GetSummonCount(u));
            }
        }
    }

    /// <summary>
    /// A last spell found in the book's list is returned without touching the random stream; with
    /// none, one draw picks by index.
    /// </summary>
    [Fact]
    public void SpellbookPrefersTheLastDraftedSpell()
    {
        var echo = Card("Echo");
        var parchment = Card("Parchment");
        var book = new UnitSummonSettingSpellbook { unitSettings = [echo, parchment] };
        var u = Put(Card("Spellbook", Summon(book)), 0, 0);
        SeededRandom.Init(5);
        var first = SeededRandom.Range(0, 2);
        // Taken right after the first draw, this value later proves that the random path consumed
        // exactly one number.
        var second = SeededRandom.Range(0, 1000);
        SeededRandom.Init(5);
        Hero.Deck.LastSpell = "Echo";
        Assert.Same(echo, book.GetUnitSetting(u));
        // No draw was made: the next draw is still the first of the seed.
        Assert.Equal(first, SeededRandom.Range(0, 2));
        SeededRandom.Init(5);
        Hero.Deck.LastSpell = null;
        Assert.Same(first == 0 ? echo : parchment, book.GetUnitSetting(u));
        Assert.Equal(second, SeededRandom.Range(0, 1000));
    }

    /// <summary>
    /// The setting is chosen in two steps: the owner's hero type selects the entry, then the
    /// progression may replace it with that hero's version. Random descriptions go through the same
    /// replacement, which is why "Skeleton+" appears, and join titles with a slash in list order. A
    /// hero type without an entry throws.
    /// </summary>
    [Fact]
    public void HeroBasedPicksTheOwnersHeroAndRandomListsTitles()
    {
        var progression = new FakeProgression();
        var upgraded = Card("Skeleton");
        upgraded.title = "Skeleton+";
        progression.Versions[(HeroType.Warrior, "Skeleton")] = upgraded;
        progression.Versions[(HeroType.Warrior, "Lich")] = Card("Lich");
        ModelProgression.Current = progression;
        var heroBased = new UnitSummonSettingHeroBased { unitSettings = { [HeroType.Warrior] = _skeleton } };
        var u = Put(Card("Grave", Summon(heroBased)), 0, 0);
        Assert.Same(upgraded, heroBased.GetUnitSetting(u));
        var random = new UnitSummonSettingRandom { unitSettings = [_skeleton, Card("Lich")] };
        Assert.Equal("Skeleton+/Lich", random.GetDescription(u));
        Assert.Throws<KeyNotFoundException>(() => new UnitSummonSettingHeroBased().GetUnitSetting(u));
        // A common card has no hero version: the summon keeps the definition it names.
        var whetstone = Card("Whetstone");
        Assert.Same(whetstone, new UnitSummonSettingSingle { unitSetting = whetstone }.GetUnitSetting(u));
    }

    /// <summary>
    /// A count of 1 is left out of the text, and a larger one is shown highlighted. In the expected
    /// strings {0} is the highlight colour and {1} the rarity colour. Fill says Mass Summon and
    /// shows no number, even with value "2".
    /// </summary>
    [Theory]
    [InlineData("1", "Summon <color=#{1}>Skeleton</color>")]
    [InlineData("2", "Summon<color=#{0}> 2</color> <color=#{1}>Skeleton</color>")]
    public void DescriptionShowsCountAboveOne(string value, string expected)
    {
        var effect = Summon(Single(), value);
        var u = Put(Card("Grave", effect), 0, 0);
        Assert.Equal(string.Format(expected, CardTextStyle.Highlight, CardTextStyle.RarityColor(0)), effect.GetDescription(u));
        var fill = Summon(new UnitSummonSettingFill { unitSetting = _skeleton });
        Assert.Equal(CardTextStyle.Keyword("Mass Summon") + $" <color=#{CardTextStyle.RarityColor(0)}>Skeleton</color>", fill.GetDescription(u));
    }

    /// <summary>
    /// While the merge tutorial is incomplete, a sword summon ends with a single sword in the
    /// corner opposite the caster, although the effect's value is "2", and it pauses for the
    /// lesson.
    /// </summary>
    [Fact]
    public async Task OnboardingPlacesSwordsApartAndWaitsForTheSummonLesson()
    {
        var sword = Card(Unit.SwordId, Attack("3"));
        Hero.Deck.Settings[Unit.SwordId] = sword;
        var progression = new FakeProgression { MergeTutorialComplete = false };
        progression.Versions[(HeroType.Warrior, Unit.SwordId)] = sword;
        ModelProgression.Current = progression;
        var tutorial = new FakeTutorial(BattleTutorialStep.SummonUnitTrigger);
        Battle.Tutorial = tutorial;
        var effect = Summon(new UnitSummonSettingSingle { unitSetting = sword });
        var u = Put(Card("Forge", effect), 0, 0);
        // The task is kept and not awaited yet, because it cannot finish until Continue is called;
        // awaiting it here would hang the test.
        var resolve = effect.Resolve(u);
        Assert.False(resolve.IsCompleted);
        Assert.Equal(1, tutorial.Block);
        Assert.Contains(">CREATE</color>", tutorial.Text);
        tutorial.Continue();
        await resolve;
        // The block taken during the lesson has to be released again, and the tutorial moves on
        // exactly one step.
        Assert.Equal(0, tutorial.Block);
        Assert.Equal(1, tutorial.Advanced);
        Assert.Same(Board.Units[new Vector2Int(4, 4)], Board.GetUnitsWithId(Unit.SwordId).Single());
    }
}

internal static class EffectTestExtensions
{
    /// <summary>
    /// Runs the action and returns the same object, which allows a change in the middle of an
    /// expression. With a struct the action would only alter a copy.
    /// </summary>
    public static T Also<T>(this T value, Action<T> change)
    {
        change(value);
        return value;
    }
}
