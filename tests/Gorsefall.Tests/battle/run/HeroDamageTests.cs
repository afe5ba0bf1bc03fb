/*
 * Pins down how a hero takes damage, heals, changes maximum health, spends stats and runs queued
 * effects. Heroes and buffs come from the helpers of HeroTestBase, and a fresh hero here has 300
 * health, which the expected numbers rely on. Most tests call TakeDamage and then compare the
 * returned DamageInfo with the hero's own state and with the OnGotHit10Times event. Warrior is
 * used where armour matters and Wizard where a hit should reach health directly.
 */
using Gameplay;

namespace Gorsefall.Tests.Battle.Run;

public sealed class HeroDamageTests : HeroTestBase
{
    [Fact]
    public void A_hit_fully_absorbed_by_armour_is_not_counted_and_rolls_no_dodge()
    {
        // With a value of 1.0 the cloak dodges any hit that gets as far as the dodge roll, so
        // Dodged staying false shows that no roll was made. Five hits of 5 use up 25 of the 50
        // armour.
        var cloak = Passive(RelicId.CloakOfSmoke, 1.0);
        var w = MakeHero<Warrior>(catalogue: [cloak]);
        w.GetRelics().AddRelic(RelicId.CloakOfSmoke);
        w.AddBuff(Buff(StatType.Armor, 50));
        int fifth = 0;
        w.OnGotHit10Times += () => fifth++;
        for (int i = 0; i < 5; i++)
        {
            var info = w.TakeDamage(5, false);
            Assert.Equal((5.0, 0.0, false), (info.Absorbed, info.Damage, info.Dodged));
        }
        Assert.Equal(0, fifth);
        Assert.Equal(300, w.CurrentHealth);
        Assert.Equal(25, w.GetStat(StatType.Armor));
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(-4.0)]
    public void True_damage_of_zero_or_less_changes_nothing_and_counts_no_hit(double damage)
    {
        var p = MakeHero<Wizard>();
        int fifth = 0;
        // The event is raised on the fifth counted hit, so five calls without it prove that none
        // was counted.
        p.OnGotHit10Times += () => fifth++;
        for (int i = 0; i < 5; i++)
        {
            var info = p.TakeDamage(damage, true);
            Assert.Equal((0.0, 0.0, false), (info.Absorbed, info.Damage, info.Dodged));
        }
        Assert.Equal(0, fifth);
        Assert.Equal(300, p.CurrentHealth);
    }

    /// <summary>
    /// Armour is spent before the dodge is decided. The first hit of 30 uses up the 10 armour, the
    /// other 20 are dodged, and the armour is not given back. Dodged hits still count, so five of
    /// them raise the event once.
    /// </summary>
    [Fact]
    public void A_dodged_hit_counts_loses_no_health_and_keeps_its_armour_consumption()
    {
        var w = MakeHero<Warrior>(catalogue: [Passive(RelicId.CloakOfSmoke, 1.0)]);
        w.GetRelics().AddRelic(RelicId.CloakOfSmoke);
        int procs = 0;
        w.GetRelics().TryGetRelic(RelicId.CloakOfSmoke, out var cloak);
        cloak.OnProcced += () => procs++;
        w.AddBuff(Buff(StatType.Armor, 10));
        int fifth = 0;
        w.OnGotHit10Times += () => fifth++;
        // Keeps only the last hit's result; the counters cover the whole series.
        DamageInfo info = null!;
        for (int i = 0; i < 5; i++) info = w.TakeDamage(30, false);
        Assert.True(info.Dodged);
        Assert.Equal(0, info.Damage);
        Assert.Equal(1, fifth);
        Assert.Equal(5, procs);
        Assert.Equal(0, w.GetStat(StatType.Armor));
        Assert.Equal(300, w.CurrentHealth);
    }

    /// <summary>
    /// The cap is a fraction of maximum health: 0.1 of 300 is 30. The first row fixes the order:
    /// 100 is halved to 50 and then capped to 30, whereas capping first would give 15.
    /// </summary>
    [Theory]
    [InlineData(0.5, 0.1, 100, 30)]
    [InlineData(0.5, 0.0, 100, 50)]
    [InlineData(0.0, 0.1, 100, 30)]
    [InlineData(0.0, 0.0, 100, 100)]
    public void Reduction_then_cap_shape_a_hit(double reduction, double cap, double hit, double expected)
    {
        var p = MakeHero<Wizard>();
        if (reduction > 0) p.AddBuff(Buff(StatType.DamageReduction, reduction));
        if (cap > 0) p.AddBuff(Buff(StatType.DamageTakenMaxLimit, cap));
        var info = p.TakeDamage(hit, false);
        Assert.Equal(expected, info.Damage, 9);
        Assert.Equal(300 - expected, p.CurrentHealth, 9);
    }

    [Fact]
    public void Every_fifth_counted_hit_raises_the_notification_and_health_may_go_below_zero()
    {
        var p = MakeHero<Wizard>();
        int fifth = 0;
        p.OnGotHit10Times += () => fifth++;
        for (int i = 0; i < 4; i++) p.TakeDamage(10, false);
        Assert.Equal(0, fifth);
        p.TakeDamage(10, false);
        Assert.Equal(1, fifth);
        // Health goes from 250 to -250, as it is not clamped at zero, yet the health fraction
        // still reads 0. The count carries on from the first five hits, so this series raises the
        // event a second time.
        for (int i = 0; i < 5; i++) p.TakeDamage(100, true);
        Assert.Equal(2, fifth);
        Assert.True(p.CurrentHealth < 0);
        Assert.True(p.IsDead());
        Assert.Equal(0f, p.GetHpPercentage());
    }

    [Fact]
    public void An_injury_is_announced_at_the_next_turn_start_only()
    {
        var p = MakeHero<Wizard>();
        int injured = 0;
        p.OnInjured += () => injured++;
        // Three turn starts separate the cases: no injury yet, one injury to announce, and nothing
        // new since. A total of 1 shows that the pending injury is cleared once announced.
        p.OnTurnStart();
        p.TakeDamage(10, false);
        p.OnTurnStart();
        p.OnTurnStart();
        Assert.Equal(1, injured);
    }

    /// <summary>
    /// The heal is multiplied by one minus the reduction, so 50 at 0.5 gives 25. A reduction of 1.5
    /// would make the heal negative; it counts as no heal and takes no health.
    /// </summary>
    [Theory]
    [InlineData(0.0, 50, 150)]
    [InlineData(0.5, 50, 125)]
    [InlineData(1.0, 50, 100)]
    [InlineData(1.5, 50, 100)]
    public void Heal_reduction_shrinks_heals(double reduction, double heal, double expected)
    {
        var p = MakeHero<Wizard>();
        p.SetHp(100);
        if (reduction > 0) p.AddBuff(Buff(StatType.HealReduction, reduction));
        p.Heal(heal);
        Assert.Equal(expected, p.CurrentHealth, 9);
    }

    [Fact]
    public void Raising_max_hp_keeps_the_health_fraction_and_lowering_it_clamps_only_above_the_new_maximum()
    {
        var p = MakeHero<Wizard>();
        p.SetHp(150);
        // With a group id, a multiplier of 0.5 adds to one, giving 300 * 1.5 = 450. The later
        // buffs have no group and multiply directly: 450 * 0.7 = 315 and 315 * 0.4 = 126. Health
        // keeps its half on the way up, 150 to 225, and on the way down changes only when it
        // exceeds the new maximum.
        p.AddBuff(Buff(StatType.MaxHp, 0.5, StatCalculationType.Multiplier, "x"));
        Assert.Equal(450, p.GetMaxHp(), 9);
        Assert.Equal(225, p.CurrentHealth, 3);
        p.AddBuff(Buff(StatType.MaxHp, 0.7, StatCalculationType.Multiplier));
        Assert.Equal(315, p.GetMaxHp(), 6);
        Assert.Equal(225, p.CurrentHealth, 3);
        p.AddBuff(Buff(StatType.MaxHp, 0.4, StatCalculationType.Multiplier));
        Assert.Equal(126, p.GetMaxHp(), 6);
        Assert.Equal(126, p.CurrentHealth, 6);
    }

    /// <summary>
    /// A cost of zero still needs a positive amount held, so the first row fails and the second
    /// succeeds without spending. A cost above what is held fails and leaves the stat as it was.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0.0, false)]
    [InlineData(3.0, 0.0, true)]
    [InlineData(3.0, 2.0, true)]
    [InlineData(3.0, 5.0, false)]
    public void TrySpendStat_spends_only_what_is_there(double held, double cost, bool expected)
    {
        var p = MakeHero<Wizard>();
        if (held > 0) p.AddBuff(Buff(StatType.Energy, held));
        Assert.Equal(expected, p.TrySpendStat(StatType.Energy, cost, false));
        double after = cost > 0 && expected ? held - cost : held;
        Assert.Equal(after, p.GetStat(StatType.Energy), 9);
    }

    [Fact]
    public void Berserkers_bandana_gives_crit_at_or_below_its_threshold_and_takes_it_back_above()
    {
        // The first value is the crit chance granted and the second the health fraction. At 150 of
        // 300 health the hero is exactly on the threshold, which counts; healing to 200 removes
        // the bonus.
        var p = MakeHero<Wizard>(catalogue: [Passive(RelicId.BerserkersBandana, 0.2, 0.5)]);
        p.GetRelics().AddRelic(RelicId.BerserkersBandana);
        p.SetHp(150);
        Assert.Equal(0.2, p.GetStat(StatType.CritChance), 9);
        p.SetHp(100);
        Assert.Equal(0.2, p.GetStat(StatType.CritChance), 9);
        p.Heal(100);
        Assert.Equal(0, p.GetStat(StatType.CritChance), 9);
    }

    [Fact]
    public async Task Hero_effects_run_before_the_group_of_their_priority_and_the_rest_at_the_end()
    {
        var p = MakeHero<Wizard>();
        var ran = new List<int>();
        // The effects are added out of order so that the sorting is tested as well. ExecuteEffects
        // takes a bound: 100 and 500 both leave the effect at 501 waiting, and the call without an
        // argument drains the queue.
        p.AddEffect(501, () => { ran.Add(501); return Task.CompletedTask; });
        p.AddEffect(2, () => { ran.Add(2); return Task.CompletedTask; });
        p.AddEffect(3, () => { ran.Add(3); return Task.CompletedTask; });
        p.AddAndSortEffects();
        await p.ExecuteEffects(100);
        Assert.Equal([2, 3], ran);
        await p.ExecuteEffects(500);
        Assert.Equal([2, 3], ran);
        await p.ExecuteEffects();
        Assert.Equal([2, 3, 501], ran);
        Assert.Equal(0, p.QueuedEffectCount);
    }
}
