/*
 * Checks how an attack effect turns its settings, buffs and random draws into hits on the enemy. A
 * test puts a card carrying the effect on the fake board, awaits Resolve, and reads the hits from
 * Battle, the counters from Hero and the used flag from the unit. The base fixture supplies those
 * fakes and pins the generator. Tests that predict crits reseed it themselves through Draws.
 */
using Gameplay;
using static Gameplay.StatCalculationType;

namespace Gorsefall.Tests.Battle.Model;

public class AttackEffectTests : BattleFixture
{
    /// <summary>The float draws the attack will make, taken from the same seed.</summary>
    private static float[] Draws(uint seed, int n)
    {
        // Seeds, reads the draws ahead, then seeds again to rewind. Nothing else may draw between
        // this call and the attack, or the prediction shifts.
        SeededRandom.Init(seed);
        var d = new float[n];
        for (var i = 0; i < n; i++) d[i] = SeededRandom.Range(0f, 1f);
        SeededRandom.Init(seed);
        return d;
    }

    [Theory]
    [InlineData(1.3, 1.0)]
    [InlineData(0.5, 0.5)]
    [InlineData(0.0, 1.0)]
    public async Task EachHitRollsItsOwnCrits(double critChance, double critDamage)
    {
        var attack = new AttackEffect { value = "10", repeat = "4", baseCritChance = critChance, baseCritDamage = critDamage, fixedDamage = true };
        var u = Put(Card("Sword", attack), 2, 2);
        // Four draws for the four hits, and a fifth to check afterwards that the attack took no
        // more and no fewer.
        var draws = Draws(99, 5);
        await attack.Resolve(u);
        Assert.Equal(4, Battle.Hits.Count);
        for (var i = 0; i < 4; i++)
        {
            // The whole part of the chance is guaranteed crits, and the fraction is the chance of
            // one more. At 1.3 a draw of 0.2 gives k = 2 and 10 + 10 * 2 * 1.0 = 30 damage, while
            // a draw of 0.4 gives k = 1 and 20.
            var k = (int)critChance + (critChance - (int)critChance > draws[i] ? 1 : 0);
            Assert.Equal(10 + 10 * k * critDamage, Battle.Hits[i].Damage, 9);
            Assert.Equal(k > 0, Battle.Hits[i].Crit);
        }
        // One draw per hit, even at 0 % crit.
        Assert.Equal(draws[4], SeededRandom.Range(0f, 1f));
        Assert.True(u.EffectUsedThisTurn);
        Assert.Equal(4, Hero.AttackHits);
        Assert.Equal([0.3f, 0.2f, 0.2f, 0.2f], Hero.AttackAnimations);
    }

    [Fact]
    public async Task DamagePipelineAppliesStatsPowerAndBossBonus()
    {
        ModelProgression.Current = new FakeProgression { DamageMultiplier = 2 };
        var attack = Attack("10");
        var u = Put(Card("Sword", attack), 0, 0);
        // Shares group "g" with the hero's buff below, so the two add up before multiplying: 10 *
        // (1 + 0.5 + 0.5) = 20, where separate factors would give 22.5.
        u.AddBuff(Buff(StatType.Damage, Multiplier, 0.5, "g"), false);
        Hero.AddBuff(Buff(StatType.Damage, Multiplier, 0.5, "g"));
        Hero.AddBuff(Buff(StatType.BonusDamageToBoss, Multiplier, 1.5));
        Battle.Boss = true;
        // The unscaled 20 times the progression's 2. The boss bonus is not part of this figure; it
        // raises the actual hit to 60.
        Assert.Equal(40, attack.GetDamage(u));
        Assert.Equal(20, attack.GetUnscaledDamage(u));
        await attack.Resolve(u);
        Assert.Equal(60, Battle.Hits.Single().Damage);

        // Fixed damage ignores the buffs, the progression and the boss bonus, all still in force
        // here, so the hit stays at 10.
        var fixedAttack = new AttackEffect { value = "10", fixedDamage = true };
        var f = Put(Card("Dagger", fixedAttack), 1, 0);
        await fixedAttack.Resolve(f);
        Assert.Equal(10, Battle.Hits[1].Damage);
    }

    [Fact]
    public async Task HitsStopWhenTheEnemyDiesExceptInDuels()
    {
        var attack = new AttackEffect { value = "300", repeat = "4", fixedDamage = true };
        var u = Put(Card("Axe", attack), 0, 0);
        // 300 a hit brings 500 down to 200 and then kills, so the last two of the four hits are
        // not made.
        Battle.EnemyHp = 500;
        await attack.Resolve(u);
        Assert.Equal(2, Battle.Hits.Count);
        Assert.True(u.EffectUsedThisTurn);

        // In a duel the same attack makes all four hits, although the second already uses up the
        // enemy's 500.
        Battle.IsPvp = true;
        Battle.EnemyHp = 500;
        Battle.Hits.Clear();
        await attack.Resolve(u);
        Assert.Equal(4, Battle.Hits.Count);
    }

    [Fact]
    public async Task NothingHappensAgainstADeadEnemyOrWithZeroDamage()
    {
        var zero = Attack("0");
        var u = Put(Card("Stick", zero), 0, 0);
        await zero.Resolve(u);
        Assert.Empty(Battle.Hits);
        Assert.False(u.EffectUsedThisTurn);
        // An attack that would deal nothing is not listed as still to come this turn either.
        Assert.DoesNotContain(zero, u.RemainingEffectsThisTurn);

        var attack = Attack("10");
        var v = Put(Card("Sword", attack), 1, 0);
        Battle.EnemyHp = 0;
        await attack.Resolve(v);
        Assert.Empty(Battle.Hits);
        Assert.False(v.EffectUsedThisTurn);
    }

    [Fact]
    public async Task AttackCountStatAddsHitsUnlessFixed()
    {
        var attack = new AttackEffect { value = "1", repeat = "2", fixedDamage = true };
        var u = Put(Card("Bow", attack), 0, 0);
        // 2 + 1.7 = 3.7 is cut down to 3 hits, not rounded to 4. With fixedAttackCount set, the
        // stat is ignored.
        Hero.AddBuff(Buff(StatType.AttackCount, PreFlat, 1.7));
        Assert.Equal(3, attack.GetCount(u));
        attack.fixedAttackCount = true;
        Assert.Equal(2, attack.GetCount(u));
        // With 11 hits the second animation value drops to 0.1, against 0.2 for the four-hit
        // attack above.
        attack.repeat = "11";
        await attack.Resolve(u);
        Assert.Equal(0.1f, Hero.AttackAnimations[1]);
    }

    [Fact]
    public async Task GuillotineExecutesLowEnemiesAndOnHitEffectsRun()
    {
        Hero.Relics[RelicKind.RustyGuillotineBlade] = new FakeRelic(0.3);
        var attack = new AttackEffect { value = "750", fixedDamage = true, repeat = "2", onHitEffect = new CustomEffect { type = CustomEffectType.Dart } };
        var u = Put(Card("Axe", attack), 0, 0);
        await attack.Resolve(u);
        // One of the two hits is made: the relic then finishes the weakened enemy, so there is
        // nothing left for the second. The on-hit effect still runs once for the hit that landed.
        Assert.Single(Battle.Hits);
        Assert.Equal(0, Battle.EnemyHp);
        Assert.Equal(1, Hero.Relics[RelicKind.RustyGuillotineBlade].Procs);
        Assert.Equal(1, Battle.DamageHalved);
    }

    [Fact]
    public void DescriptionShowsDamageHitsAndCrit()
    {
        // Shows the rounding: 1234 is shortened to 1.2K, and 25.5 % is cut to 25 %, not raised to
        // 26 %.
        var attack = new AttackEffect { value = "1234", repeat = "3", baseCritChance = 0.255, fixedDamage = true };
        var u = Put(Card("Sword", attack), 0, 0);
        var h = CardTextStyle.Highlight;
        Assert.Equal($"ATK <color=#{h}>1.2K</color>" + CardTextStyle.Multiple("x3") + $" | CRT <color=#{h}>25%</color>",
            attack.GetDescription(u));
    }
}
