/*
 * Follows an effect's number from its formula text to the value a card uses and the text it shows.
 * Tests build an effect, often through Heal, add parameters and level modifiers, place it on a
 * card with Put and read it through GetValue, GetRepeat or GetFinalDescription. A result depends
 * on the card's level, on Battle.IsPvp and on parameters that refer to each other as [0], [1] and
 * so on. The last tests cover resolve order, the separation of effects between cards, and setting
 * defaults.
 */
using CustomUtility;
using Gameplay;
using static Gameplay.StatCalculationType;

namespace Gorsefall.Tests.Battle.Model;

public class ValuePipelineTests : BattleFixture
{
    private static CustomEffect Heal(string value) => new() { type = CustomEffectType.Heal, value = value };

    /// <summary>
    /// The multiplying types ignore the value suffixes: 10 at level 2 gives 10 * 9 = 90, halved to
    /// 45 in a duel. Under None the suffixes up to index level + 1 apply in order, so level 0 gives
    /// 10 + 5 = 15 and level 1 gives (10 + 5) * 2 = 30.
    /// </summary>
    [Theory]
    [InlineData(LevelModifyType.MultiplyByPow3, 2, true, 45)]
    [InlineData(LevelModifyType.MultiplyByPow3, 2, false, 90)]
    [InlineData(LevelModifyType.MultiplyByPow2, 8, false, 2560)]
    [InlineData(LevelModifyType.MultiplyByLevelPlusOne, 3, false, 40)]
    [InlineData(LevelModifyType.None, 1, false, 30)]
    [InlineData(LevelModifyType.None, 0, false, 15)]
    public void ValueScalesWithLevelAndDuels(LevelModifyType type, int level, bool pvp, double expected)
    {
        var e = Heal("10");
        e.levelModifyType = type;
        e.pvpMultiplier = "0.5";
        e.levelModifiers[1] = new LevelModifiers { modifyValue = true, valueModifier = "+5" };
        e.levelModifiers[2] = new LevelModifiers { modifyValue = true, valueModifier = "*2" };
        Battle.IsPvp = pvp;
        var u = Put(Card("A", e), 0, 0, level);
        Assert.Equal(expected, e.GetValue(u));
    }

    [Theory]
    [InlineData(LevelModifyType.None)]
    [InlineData(LevelModifyType.MultiplyByPow3)]
    [InlineData(LevelModifyType.MultiplyByPow2)]
    [InlineData(LevelModifyType.MultiplyByLevelPlusOne)]
    public void RepeatedReadsFollowTheLevelTheDuelAndTheTexts(LevelModifyType type)
    {
        // One effect read again and again gives what a new effect with the same inputs gives at that moment.
        Effect Make(string value, string pvp)
        {
            var made = Heal(value);
            made.levelModifyType = type;
            made.pvpMultiplier = pvp;
            made.levelModifiers[1] = new LevelModifiers { modifyValue = true, valueModifier = "+5" };
            // Under None this suffix starts to count at level 2, so moving between levels 0 and 2
            // changes the result there too.
            made.levelModifiers[3] = new LevelModifiers { modifyValue = true, valueModifier = "*2" };
            return made;
        }
        var e = Make("10", "0.5");
        var u = Put(Card("A", e), 0, 0);
        (int Level, bool Pvp, string Value, string PvpMultiplier)[] steps =
        [
            (0, false, "10", "0.5"), (2, false, "10", "0.5"), (2, true, "10", "0.5"), (0, true, "10", "0.5"),
            (2, true, "7", "0.5"), (2, true, "7", "3"), (2, false, "7", "3"), (8, false, "7", "3"), (0, false, "10", "0.5"),
        ];
        foreach (var (level, pvp, value, pvpMultiplier) in steps)
        {
            u.SetLevel(level);
            Battle.IsPvp = pvp;
            e.value = value;
            e.pvpMultiplier = pvpMultiplier;
            Assert.Equal(Make(value, pvpMultiplier).GetValue(u), e.GetValue(u));
        }
    }

    [Fact]
    public void OneEffectReadForSeveralCardsAnswersEachCardsOwnParameters()
    {
        var e = Heal("[0]*10+[1]");
        e.extraParameters.Add(new CustomEffectParameter { type = EffectParameterType.Level });
        // The second parameter reads the first, so both equal the card's level and the value is
        // level * 10 + level: 11 at level 1 and 33 at level 3.
        e.extraParameters.Add(new CustomEffectParameter { type = EffectParameterType.Expression, stringValue = "[0]" });
        e.repeat = "[0]";
        var low = Put(Card("A", e), 0, 0, 1);
        var high = Put(Card("B", e), 1, 0, 3);
        // Alternates between the cards, so parameters kept from the previous card would give a
        // wrong answer at once.
        foreach (var (card, level) in new[] { (low, 1), (high, 3), (low, 1), (high, 3) })
        {
            Assert.Equal(level * 11, e.GetValue(card));
            Assert.Equal(level, e.GetRepeat(card));
        }
    }

    /// <summary>
    /// Fractions are cut off, not rounded, so 3.7 gives 3. Zero, negative, infinite and NaN results
    /// all end up as 1.
    /// </summary>
    [Theory]
    [InlineData("0", 1)]
    [InlineData("3.7", 3)]
    [InlineData("2.9", 2)]
    [InlineData("1/0", 1)]
    [InlineData("0/0", 1)]
    [InlineData("0-4", 1)]
    public void RepeatIsAtLeastOne(string formula, int repeat)
    {
        var e = Heal("1");
        e.repeat = formula;
        Assert.Equal(repeat, e.GetRepeat(Put(Card("A", e), 0, 0)));
    }

    /// <summary>
    /// A difference of 0.004 rounds to 0, and then Equals, Larger and Smaller all hold, because the
    /// last two include equality. A difference of 0.1 counts as larger only. NaN isn't equal to
    /// anything, so 0/0 yields 0.
    /// </summary>
    [Theory]
    [InlineData("1.004", "1", CompareType.Equals, 1)]
    [InlineData("1.004", "1", CompareType.Larger, 1)]
    [InlineData("1.004", "1", CompareType.Smaller, 1)]
    [InlineData("1.005", "1", CompareType.Equals, 1)]
    [InlineData("1.1", "1", CompareType.Smaller, 0)]
    [InlineData("1.1", "1", CompareType.Larger, 1)]
    [InlineData("0/0", "1", CompareType.Equals, 0)]
    public void CompareRoundsTheDifferenceToHundredths(string a, string b, CompareType compare, double expected)
    {
        var e = Heal("[0]");
        e.extraParameters.Add(new CustomEffectParameter { type = EffectParameterType.Compare, stringValue = a, stringValue2 = b, compareType = compare });
        Assert.Equal(expected, e.GetValue(Put(Card("A", e), 0, 0)));
    }

    [Fact]
    public void ParameterKindsReadTheBattleOrTheirDefaults()
    {
        var e = Heal("[0]+[1]*10+[2]*100");
        e.extraParameters.Add(new CustomEffectParameter { type = EffectParameterType.ChampionScaling });
        e.extraParameters.Add(new CustomEffectParameter { type = EffectParameterType.AttackChampionScaling });
        e.extraParameters.Add(new CustomEffectParameter { type = EffectParameterType.Level });
        var u = Put(Card("A", e), 0, 0, 2);
        // The weights 1, 10 and 100 keep the parameters apart in the sum: a champion scaling of
        // 1.5, an attack scaling of 4 and level 2.
        Assert.Equal(1.5 + 40 + 200, e.GetValue(u));
        // Without a battle the scalings fall back to 0 and 1. The level comes from the card and
        // stays 2.
        EffectBattle.Current = null;
        Assert.Equal(0 + 10 + 200, e.GetValue(u));
    }

    [Fact]
    public void ObsoleteParameterKindIsRejected()
    {
        var e = Heal("[0]");
        e.extraParameters.Add(new CustomEffectParameter { type = EffectParameterType.TotalManaSpentThisTurn_OBSOLETE });
        // The kind is rejected with an exception and not counted as 0, so a setting that still
        // uses it can't pass unnoticed.
        var ex = Assert.Throws<InvalidOperationException>(() => e.GetValue(Put(Card("A", e), 0, 0)));
        Assert.StartsWith("Unknown parameter type:", ex.Message);
    }

    // Parameter values are written back as text before level suffixes apply; negatives, huge numbers and
    // non-finite values must read back as the same value.
    [Theory]
    [InlineData("0-5", -5 * 2)]
    [InlineData("10^25", 2e25)]
    [InlineData("0.000001", 0.000002)]
    public void ParameterValuesSurviveTheirTextForm(string parameter, double expected)
    {
        var e = Heal("[0]");
        e.extraParameters.Add(new CustomEffectParameter { type = EffectParameterType.Expression, stringValue = parameter });
        e.levelModifiers[0] = new LevelModifiers { modifyParameters = true, parameterModifiers = { [0] = "*2" } };
        Assert.Equal(expected, e.GetValue(Put(Card("A", e), 0, 0)), 6);
    }

    [Fact]
    public void InfiniteParameterWithALevelSuffixStaysInfinite()
    {
        var e = Heal("[0]");
        e.extraParameters.Add(new CustomEffectParameter { type = EffectParameterType.Expression, stringValue = "1/0" });
        // At level 0 the suffix at index 1 already applies, so infinity really goes through its
        // text form before 1 is added.
        e.levelModifiers[1] = new LevelModifiers { modifyParameters = true, parameterModifiers = { [0] = "+1" } };
        Assert.True(double.IsPositiveInfinity(e.GetValue(Put(Card("A", e), 0, 0))));
    }

    [Fact]
    public void ParameterSuffixAppliesUnderMultiplyingLevelTypes()
    {
        var e = Heal("[0]");
        e.levelModifyType = LevelModifyType.MultiplyByPow3;
        e.extraParameters.Add(new CustomEffectParameter { type = EffectParameterType.Expression, stringValue = "2" });
        e.levelModifiers[1] = new LevelModifiers { modifyValue = true, valueModifier = "*100", modifyParameters = true, parameterModifiers = { [0] = "+1" } };
        // The parameter suffix still counts although the value suffix *100 is ignored: (2 + 1) * 9
        // = 27.
        Assert.Equal(27, e.GetValue(Put(Card("A", e), 0, 0, 2)));
    }

    [Fact]
    public void DescriptionPlaceholdersAndLines()
    {
        var e = Heal("1");
        e.extraParameters.Add(new CustomEffectParameter { type = EffectParameterType.Expression, stringValue = "10" });
        e.extraParameters.Add(new CustomEffectParameter { type = EffectParameterType.Expression, stringValue = "5.5" });
        e.hasDescriptionOverwrite = true;
        // The mark in [!0] makes the number follow the hero's damage, while [1] is shown as it is
        // with the fraction cut off, so 5.5 reads as 5.
        e.descriptionOverwrite = "Deal [!0] damage<newline>Heals [1]";
        e.hasDescriptionPrefix = true;
        e.descriptionPrefix = "<Keyword,Quick>";
        e.hasDescriptionSuffix = true;
        e.descriptionSuffix = "<Highlight,Once>";
        var u = Put(Card("A", e), 0, 0);
        Assert.Equal(CardTextStyle.Keyword("Quick") + "\nDeal 10 damage\nHeals 5\n<color=#" + CardTextStyle.Highlight + ">Once</color>",
            e.GetFinalDescription(u));
        // Shows that the text is worked out on each call: the same effect now gives 10 * 1.5 = 15.
        Hero.AddBuff(Buff(StatType.Damage, Multiplier, 0.5, "g"));
        Assert.Contains("Deal 15 damage", e.GetFinalDescription(u));
    }

    [Fact]
    public void ResolveGroupsByClassUnlessSet()
    {
        // Listed by rising default priority. The type flags below follow the same sequence, though
        // their values don't rise with it.
        Effect[] effects = [new CustomEffect(), new SummonEffect(), new BuffEffect(), new SacrificeEffect(), new HeroDefenseEffect(), new AttackEffect()];
        Assert.Equal([100, 200, 300, 350, 400, 500], effects.Select(e => e.ResolveGroupPriority));
        Assert.Equal([UnitTypeOf(16), UnitTypeOf(8), UnitTypeOf(2), UnitTypeOf(512), UnitTypeOf(4), UnitTypeOf(1)], effects.Select(e => e.GetUnitType()));
        // A priority set on the effect wins over the default of its class, here 50 over 500.
        effects[5].resolveGroupPriority = 50;
        Assert.Equal(50, effects[5].ResolveGroupPriority);
    }

    private static Gameplay.Units.UnitType UnitTypeOf(int v) => (Gameplay.Units.UnitType)v;

    [Fact]
    public void TwoCardsOfOneSettingShareNoEffect()
    {
        // Nested effects must be copied along with the outer ones. If they or the parameter lists
        // were shared, a change made through one card would show up on the other.
        var s = Card("A", new AttackEffect { onHitEffect = Heal("1") }, new SacrificeEffect { onSacrificeEffect = Heal("2") });
        var a = s.GetUnit();
        var b = s.GetUnit();
        Assert.NotSame(a.Effects[0], b.Effects[0]);
        Assert.NotSame(((AttackEffect)a.Effects[0]).onHitEffect, ((AttackEffect)b.Effects[0]).onHitEffect);
        // Changes one card only; the other must still read 0.
        a.Effects[1].SetInjectedValue(30);
        Assert.Equal(0, b.Effects[1]._injectedValue);
        Assert.NotSame(a.Effects[0].extraParameters, b.Effects[0].extraParameters);
    }

    /// <summary>
    /// An override of 0 means that none is set, so the tier decides and T3 gives 50. A tier without
    /// a weight of its own gives 0.
    /// </summary>
    [Theory]
    [InlineData(0, Tier.T3, 50)]
    [InlineData(7, Tier.T3, 7)]
    [InlineData(0, (Tier)9, 0)]
    public void DraftWeight(int weightOverride, Tier tier, int weight) =>
        Assert.Equal(weight, new UnitSetting { weightOverride = weightOverride, tier = tier }.GetDraftWeight());

    /// <summary>
    /// An unset repeat of 0 still makes a unit that acts once.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    public void SettingRepeatIsAtLeastOne(int repeat, int unitRepeat) =>
        Assert.Equal(unitRepeat, new UnitSetting { repeat = repeat }.GetUnit().Repeat);
}
