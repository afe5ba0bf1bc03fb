/*
 * Shows one card's attack, shield and cooldown numbers and pulses a badge when its number changes.
 * Initialize binds the unit and must come first, because UpdateState returns early until it has
 * run. UpdateState reads the unit's effects, writes the labels, shows or hides the badges and
 * records the values with a flag for each pulse. Update then compares those values with the ones
 * from the previous frame and calls Pulse where they differ, so texts change at once and pulses
 * start in the next Update.
 */
using CustomUtility;
using Gameplay;
using Gameplay.Units;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Tweening;
using Gorsefall.Engine.UI;

namespace UI;

/// <summary>A card's attack, shield and cooldown badges; a badge pulses when its shown value changes.</summary>
public class EffectValue : Behaviour
{
    public Node? mainRt;
    public Label? attackTmp, shieldTmp, cdTmp;
    public Node? attackRt, shieldRt, cdRt;
    private double _attackValue, _defenseValue, _cdValue;
    private double _previousAttackValue, _previousDefenseValue, _previousCdValue;
    private bool _playAttackAnimation, _playDefenseAnimation, _playCdAnimation;
    private Unit? _unit;
    private bool _initialized;

    public double AttackValue => _attackValue;
    public double DefenseValue => _defenseValue;
    public double CdValue => _cdValue;

    public void Initialize(Unit unit)
    {
        // Zeroed first so a reused widget does not carry the previous card's numbers; UpdateState
        // writes only the values whose badge it shows.
        _attackValue = _defenseValue = _cdValue = 0;
        _initialized = true;
        _unit = unit;
        UpdateState(false);
    }

    public void UpdateState(bool playAnimation)
    {
        if (!_initialized || _unit == null) return;
        var unit = _unit;
        var remaining = unit.GetRemainingCooldown();
        double attack = 0, shield = 0;
        int hits = 0;
        bool haveAttack = false, haveShield = false;
        foreach (var effect in unit.Effects)
        {
            // A zero-damage attack does not end the search, so effects dealing 0 and then 5 show 5
            // with the second effect's hit count. The first defense effect ends its search even at
            // zero.
            if (!haveAttack && effect is AttackEffect a)
            {
                attack = a.GetDamage(unit);
                hits = a.GetCount(unit);
                haveAttack = attack != 0;
            }
            if (!haveShield && effect is HeroDefenseEffect d)
            {
                shield = d.GetStatValue(unit);
                haveShield = true;
            }
        }
        if (attack > 0)
        {
            // The multiplier appears from two hits up: 12 damage with 3 hits adds "x3", a single
            // hit adds nothing.
            if (attackTmp != null)
                attackTmp.Text = Language.FormatNumber(attack, 2, true)
                                 + (hits > 1 ? UIReferences.GetColorString("x" + hits, ColorType.Multiple) : "");
            attackRt?.SetActive(true);
            _playAttackAnimation = playAnimation;
            _attackValue = attack;
        }
        else attackRt?.SetActive(false);
        if (shield > 0)
        {
            if (shieldTmp != null) shieldTmp.Text = Language.FormatNumber(shield, 2, true);
            shieldRt?.SetActive(true);
            _playDefenseAnimation = playAnimation;
            _defenseValue = shield;
        }
        else shieldRt?.SetActive(false);
        // Tests the card's full cooldown, not what remains, so a ready card keeps its badge and
        // reads 0.
        if (unit.Cooldown > 0)
        {
            if (cdTmp != null) cdTmp.Text = Math.Max(0, remaining).ToString(System.Globalization.CultureInfo.InvariantCulture);
            cdRt?.SetActive(true);
            _playCdAnimation = playAnimation;
            _cdValue = remaining;
        }
        else cdRt?.SetActive(false);
        // Runs last, once the texts and visible badges that affect the layout are settled.
        if (mainRt != null) LayoutRebuilder.ForceRebuildLayoutImmediate(mainRt);
    }

    protected override void Update()
    {
        // The flag stays set after a pulse; copying the values below is what stops a repeat. Going
        // from 5 to 7 pulses in one frame, and the next frame sees no difference.
        if (_playAttackAnimation && Math.Abs(_attackValue - _previousAttackValue) > 0.001) Pulse(attackRt);
        if (_playDefenseAnimation && Math.Abs(_defenseValue - _previousDefenseValue) > 0.001) Pulse(shieldRt);
        if (_playCdAnimation && Math.Abs(_cdValue - _previousCdValue) > 0.001) Pulse(cdRt);
        _previousAttackValue = _attackValue;
        _previousDefenseValue = _defenseValue;
        _previousCdValue = _cdValue;
    }

    private void Pulse(Node? badge)
    {
        if (badge == null) return;
        // Finishing the running pulse first lets the new one start from the resting scale, not
        // from a half-grown badge.
        Tweens.Kill(badge, complete: true);
        Tweens.Sequence().SetTarget(badge).SetLink(Node, LinkBehaviour.CompleteAndKillOnDisable)
            .Append(badge.ScaleTo(1.3f, 0.2f).SetEase(Ease.OutSine))
            .Append(badge.ScaleTo(1f, 0.2f).SetEase(Ease.InSine));
    }
}
