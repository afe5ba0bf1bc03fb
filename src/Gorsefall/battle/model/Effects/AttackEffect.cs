/*
 * Turns a card's formulas and stats into a series of hits on the opposing side, and into the card
 * text that announces them. Resolve fixes the hit count and base damage, rolls crits for the whole
 * series, then lands the hits through two local callbacks. With a view, its animation drives those
 * callbacks; without one, a plain loop runs them in the same order. The battle comes from
 * EffectBattle.Current and the rolls from SeededRandom, so the number and order of draws affect
 * later results. GetDescription uses the same count, damage and crit methods, but leaves out the
 * boss bonus added in Resolve.
 */
using System.Globalization;
using System.Numerics;
using CustomUtility;
using Gameplay.Units;

namespace Gameplay;

/// <summary>Damages the opponent with a series of hits, each rolling its own crits. Resolves last (group 500).</summary>
public class AttackEffect : Effect
{
    public double baseCritChance;
    /// <summary>
    /// Extra damage per crit level as a share of the hit: with 1 and no stat changes, one crit
    /// doubles it.
    /// </summary>
    public double baseCritDamage = 1;
    public bool fixedDamage;
    public bool fixedAttackCount;
    public Effect? onHitEffect;
    public Effect? onAttackCompleteEffect;

    public override bool RepeatsItself => true;
    public override UnitType GetUnitType() => UnitType.Attack;

    /// <summary>
    /// The base copy is memberwise, so without these lines both cards would share the nested
    /// effects, including the values and card-bound resolver they hold.
    /// </summary>
    public override Effect Clone()
    {
        var copy = (AttackEffect)base.Clone();
        copy.onHitEffect = onHitEffect?.Clone();
        copy.onAttackCompleteEffect = onAttackCompleteEffect?.Clone();
        return copy;
    }

    public bool IsFixedDamage() => fixedDamage;

    /// <summary>
    /// The stat is read from a base of 0, so it gives only the extra hits, truncated; a non-finite
    /// result adds none. Repeat 2 with extra 1.9 gives 3 hits, and with extra -5 gives 0. The sum
    /// is made in double, so it is clamped to the int range before the cast.
    /// </summary>
    public int GetCount(Unit unit)
    {
        var count = GetRepeat(unit);
        if (fixedAttackCount) return count;
        var extra = unit.GetTotalStat(0, StatType.AttackCount);
        return (int)Math.Max(0, Math.Min(int.MaxValue, count + (double.IsFinite(extra) ? Math.Truncate(extra) : 0)));
    }

    /// <summary>
    /// Fixed damage is the bare formula value: it skips both the Damage stat and the power
    /// multiplier.
    /// </summary>
    public double GetDamage(Unit unit) => fixedDamage ? GetValue(unit) : GetDamage(unit, GetValue(unit));

    /// <summary>The damage pipeline: the Damage stat of card and hero on the base, times the power multiplier.</summary>
    public static double GetDamage(Unit unit, double baseDamage) =>
        unit.GetTotalStat(baseDamage, StatType.Damage) * DamageMultiplier();

    /// <summary>
    /// Same as GetDamage but without the power multiplier, for callers that need the figure before
    /// that scaling.
    /// </summary>
    public double GetUnscaledDamage(Unit unit) =>
        fixedDamage ? GetValue(unit) : unit.GetTotalStat(GetValue(unit), StatType.Damage);

    public double GetCritChance(Unit unit) => unit.GetTotalStat(baseCritChance, StatType.CritChance);

    public override async Task Resolve(Unit unit)
    {
        if (await CancellationTokens.AddCancellationToken(base.Resolve(unit), TaskContext.Game)) return;
        var battle = EffectBattle.Current;
        if (battle == null) return;
        var hero = battle.GetPlayer(unit.PlayerIndex);
        // Outside duels a dead opponent ends the attack here, before any random draw or event.
        // Duels go on, and LandHit follows the same rule between hits.
        if (!battle.IsPvp && battle.IsOpponentDead(unit.PlayerIndex)) return;
        var hits = GetCount(unit);
        if (hits == 0) return;
        var b = GetDamage(unit);
        // The boss bonus takes the already scaled damage as its base, so it works on top of the
        // Damage stat and the multiplier.
        if (!fixedDamage && battle.Enemies is { IsBossLike: true }) b = unit.GetTotalStat(b, StatType.BonusDamageToBoss);
        if (b == 0) return;

        hero.Board.RaiseAttackResolveStart(unit);
        var target = battle.GetOpponentPos(unit.PlayerIndex);
        var view = unit.GetVisual();
        view?.SetSortingLayer("Base1");
        var start = hero.Board.GetCellPosFromCoord(unit.GetCoord());
        // Normalizing a zero vector would give NaN, so a card already at its target gets no
        // direction.
        var d = Vector2.Distance(start, target) <= 0.00001f ? Vector2.Zero : Vector2.Normalize(target - start);
        // Later hits share about one second, at most 0.2 s each: 11 hits take 0.1 s apiece. A
        // single hit divides by zero in float, which gives infinity, and the minimum makes that
        // 0.2.
        var countDuration = MathF.Min(1f / (hits - 1), 0.2f);

        // Every roll is made before any hit lands: one seeded draw per hit, in hit order.
        var damage = new double[hits];
        var crits = new int[hits];
        for (var i = 0; i < hits; i++)
        {
            var c = GetCritChance(unit);
            // The whole part of the chance is certain crits and the fraction is the chance of one
            // more. At 1.3, k starts at 1 and becomes 2 when the roll is below 0.3; with b 10 and
            // crit damage 1 the hit then deals 30.
            var k = (int)Math.Truncate(c);
            var r = SeededRandom.Range(0f, 1f);
            if (c - k > r) k++;
            crits[i] = k;
            damage[i] = b + b * k * unit.GetTotalStat(baseCritDamage, StatType.CritDamage);
        }

        void BeforeHit(int i) => hero.PlayAttackAnimation(i == 0 ? 0.3f : countDuration);

        bool LandHit(int i)
        {
            Bus.PlaySound("HitSound");
            battle.DamageOpponent(unit.PlayerIndex, damage[i], true, crits[i] > 0, unit.IsChampion);
            onHitEffect?.Resolve(unit);
            hero.OnAttackHit();
            var relic = hero.GetRelic(RelicKind.RustyGuillotineBlade);
            // The relic needs an opponent at or below its threshold but still above zero, so a
            // kill by the hit itself does not count, and it procs only when the execution
            // succeeds.
            if (relic != null && relic.Value >= battle.GetOpponentHpPercentage(unit.PlayerIndex)
                && battle.GetOpponentHpPercentage(unit.PlayerIndex) > 0 && battle.TryExecuteOpponent(unit.PlayerIndex))
                relic.Proc();
            // False stops the series, so no hits are spent on a dead opponent outside duels.
            return battle.IsPvp || !battle.IsOpponentDead(unit.PlayerIndex);
        }

        Task play;
        if (view == null)
        {
            for (var i = 0; i < hits; i++)
            {
                BeforeHit(i);
                if (!LandHit(i)) break;
            }
            play = Task.CompletedTask;
        }
        else
        {
            play = view.AttackAnimation(target, d, countDuration, hits, BeforeHit, LandHit);
        }
        // A cancelled attack stops here: the complete effect does not run and the card is not
        // marked as used.
        if (await CancellationTokens.AddCancellationToken(play, TaskContext.Game)) return;
        view?.ReturnFromAttack(start);
        onAttackCompleteEffect?.Resolve(unit);
        unit.EffectUsedThisTurn = true;
    }

    public override string GetDescription(Unit unit)
    {
        var hl = CardTextStyle.Highlight;
        var text = "ATK <color=#" + hl + ">" + Language.FormatNumber(GetDamage(unit), 2, true) + "</color>";
        var count = GetCount(unit);
        if (count > 1) text += CardTextStyle.Multiple(string.Format(CultureInfo.InvariantCulture, "x{0}", count));
        var crit = GetCritChance(unit);
        // The percentage is truncated, so a chance of 0.255 reads 25%, and a chance of zero or
        // less is left out.
        if (crit > 0)
            text += string.Format(CultureInfo.InvariantCulture, " | CRT <color=#{0}>{1}%</color>", hl, (int)Math.Truncate(crit * 100));
        return text;
    }
}
