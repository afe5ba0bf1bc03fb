/*
 * Keeps a hero's rage, stance and hurt, and turns rage into a damage multiplier. Initialize
 * restores the saved values and creates the one buff that GainRage and Revive later update in
 * place. The effects registered in AddEffects then move rage by the stance, recover hurt while
 * calm and add hurt at full rage. Hurt is never taken from CurrentHealth; death, health percentage
 * and the health bar subtract it when they are asked.
 */
using Gameplay.Heroes;
using ObserverSystem;
using Savables;

namespace Gameplay;

/// <summary>
/// Swings between raging (+1) and calm (-1). Rage (0-100) adds up to +100% damage; at full rage every turn deals
/// growing hurt, a health loss shown apart that calm turns recover.
/// </summary>
public sealed class Berserker : Player, IEffectBerserker
{
    double IEffectBerserker.Rage => _rage;
    int IEffectBerserker.Stance => _stance;

    public const string RageDmgGroup = "rageDmgBuff";
    public const string StanceChangedPayload = "StanceChanged";

    /// <summary>Publishes a trigger-effect payload on a side's id of the event bus.</summary>
    public static Action<string, string> PublishTrigger { get; set; } = (id, payload) => ObserverService.Instance?.Notify(id, payload);

    private double _rage;
    /// <summary>
    /// Stays at or above zero: Hurt ignores non-positive values and RecoverHurt stops at 0.
    /// </summary>
    private double _hurt;
    /// <summary>
    /// The instance held by the hero's buff list; null until Initialize has run, hence the null
    /// checks before each update.
    /// </summary>
    private StatBuff? _rageDamage;
    /// <summary>
    /// Only ever 1 or -1 in play, since ChangeStance negates it, so it doubles as the sign of the
    /// rage change.
    /// </summary>
    private int _stance = 1;
    private int _enragedTurnCount;

    public override HeroType HeroType => HeroType.Berserker;

    public double GetRage() => _rage;
    public int GetStance() => _stance;
    public double HurtAmount => _hurt;
    public int EnragedTurnCount => _enragedTurnCount;

    public static string OnTriggerEffect(int playerIndex) => ObserverEvent.Gameplay.OnTriggerEffect(playerIndex);

    public override void Initialize(int playerIndex, IHeroBoard? playerGrid, bool canContinue, bool isPvp)
    {
        base.Initialize(playerIndex, playerGrid, canContinue, isPvp);
        if (canContinue && ContinueSource()?.PlayerSaveData is BerserkerSaveData saved)
        {
            _stance = saved.Stance;
            _rage = saved.Rage;
            _hurt = saved.Hurt;
            _enragedTurnCount = saved.EnragedTurnCount;
        }
        View.ShowRage(_rage);
        View.ShowStance(_stance);
        // Clears the rage group before adding the new buff, so the bonus is not counted twice and
        // _rageDamage refers to the buff that counts.
        RemoveBuff(RageDmgGroup);
        _rageDamage = new StatBuff
        {
            StatType = StatType.Damage,
            CalculationType = StatCalculationType.Multiplier,
            AdditiveGroupId = RageDmgGroup,
            Value = Math.Max(0, (float)_rage / 100f),
        };
        AddBuff(_rageDamage);
        OnHealthChanged();
    }

    public void GainRage(double value)
    {
        if (value == 0) return;
        // At 98 rage a gain of 5 stops at 100 and the buff becomes 1.0; at 3 rage a change of -5
        // stops at 0.
        _rage = Math.Clamp(_rage + value, 0, 100);
        View.ShowRage(_rage);
        if (_rageDamage != null) UpdateStatBuffValue(_rageDamage, Math.Max(0, _rage / 100));
    }

    public void ChangeStance()
    {
        _stance = -_stance;
        PublishTrigger(OnTriggerEffect(Index), StanceChangedPayload);
        View.ShowStance(_stance);
    }

    public void RecoverHurt(double value)
    {
        if (value <= 0 || _hurt == 0) return;
        _hurt = Math.Max(0, _hurt - value);
        OnHealthChanged();
    }

    public void Hurt(double value)
    {
        if (value <= 0) return;
        _hurt += value;
        OnHealthChanged();
    }

    public override void AddEffects()
    {
        // The stance is read when the effect runs, not when it is added, so a stance change in
        // between counts: +5 rage while raging, -5 while calm.
        AddEffect(2, () => { GainRage(_stance * 5); return Task.CompletedTask; });
        AddEffect(3, () => { if (_stance == -1) RecoverHurt(5); return Task.CompletedTask; });
        AddEffect(501, () => { TakeRageDamage(); return Task.CompletedTask; });
    }

    /// <summary>
    /// Successive turns at full rage add 5, 10, 15, 20 and then 25 hurt, where the cap holds. One
    /// run of this effect below 100 rage restarts the series at 5.
    /// </summary>
    private void TakeRageDamage()
    {
        if (_rage < 100)
        {
            _enragedTurnCount = 0;
            return;
        }
        int n = _enragedTurnCount;
        _enragedTurnCount = n + 1;
        _hurt += Math.Min(5 * n + 5, 25);
        OnHealthChanged();
    }

    /// <summary>
    /// With 80 health, 30 hurt and a base maximum of 100 this gives 0.5; the floor at zero keeps
    /// hurt above the remaining health from giving a negative share.
    /// </summary>
    public override float GetHpPercentage() => (float)(Math.Max(0, CurrentHealth - _hurt) / BaseMaxHealth);

    public override bool IsDead() => CurrentHealth - _hurt <= 0;

    public override void OnHealthChanged()
    {
        _grid?.RaisePlayerHpChanged();
        View.UpdateHealthBar(CurrentHealth, BaseMaxHealth, _hurt);
    }

    /// <summary>
    /// Hurt is cleared before the base revive because IsDead still subtracts it: 50 restored health
    /// under 60 hurt would count as dead. Halving leaves rage at 50 at most, so the next rage
    /// damage effect resets the enraged count unless rage climbs back to 100 first.
    /// </summary>
    public override void Revive(float healPercentage)
    {
        _hurt = 0;
        _rage /= 2;
        View.ShowRage(_rage);
        View.ShowStance(_stance);
        if (_rageDamage != null) UpdateStatBuffValue(_rageDamage, Math.Max(0, _rage / 100));
        base.Revive(healPercentage);
    }

    /// <summary>
    /// Copies the base values into the type that Initialize tests for; a value added to the base
    /// save data must be copied here as well or it is lost on continue.
    /// </summary>
    public override PlayerSaveData GetSaveData()
    {
        var b = base.GetSaveData();
        return new BerserkerSaveData
        {
            CurrentHealth = b.CurrentHealth,
            BuffableSaveData = b.BuffableSaveData,
            Stance = _stance,
            Rage = _rage,
            Hurt = _hurt,
            EnragedTurnCount = _enragedTurnCount,
        };
    }
}
