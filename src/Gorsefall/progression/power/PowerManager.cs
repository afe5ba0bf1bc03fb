/*
 * Turns saved talents and champions into one cached power number, which the damage and enemy
 * multipliers read. GetTotalPower is the only place that refreshes the cache, so the multipliers
 * reflect its last call, not the latest save data. A second number remembers the power last shown
 * to the player; the toast reports the step between the two. The toast appears either directly
 * from GetTotalPower or, when queued, from the per-frame Tick.
 */
using CustomUtility;
using Gameplay;
using ObserverSystem;
using RemoteSettings.Shop;
using Savables;

/// <summary>Sums the progression into the player's power, keeps the last value for the battle formulas,
/// and announces changes with the AP toast.</summary>
public class PowerManager : Singleton<PowerManager>
{
    public const double PowerDamageScaling = 1;
    public const double PowerVisualMultiplier = 100;
    private const double DamageDivisor = 1.2f;

    private double _power;
    private double _lastShownAp;
    private bool _toastQueued;
    private bool _showToast;

    public double Power => _power;

    public double GetTotalPower(bool noToast)
    {
        // Returns before the cache is touched, so a PvP battle leaves the stored power and the
        // toast state as they were.
        if (ProgressionServices.IsPvpBattleRunning()) return 0.5;
        var p = ComputePower();
        // Sent before the cache is updated: a listener reading Power still gets the old value and
        // must take the new one from the arguments.
        if (Math.Abs(p - _power) > 0.001) Bus.Notify(ObserverEvent.Meta.OnApChanged, _power, p);
        _power = p;
        if (Math.Abs(_lastShownAp - p) < 0.001) return p;
        if (noToast)
        {
            // Marks the value as already shown, so no later toast announces this change.
            _lastShownAp = p;
            return p;
        }
        // A toast already queued is left to Tick, which waits for popups to close.
        if (!_toastQueued && _showToast) ShowToast();
        return p;
    }

    /// <summary>1 + the Power talents + the equipped champions' AP + the owned champions' bonus.</summary>
    public static double ComputePower()
    {
        var talents = SaveLoadManager.GetSavable<TalentData>();
        var champions = SaveLoadManager.GetSavable<ChampionData>();
        var p = (talents?.GetTalentValue(TalentType.Power) ?? 0) + 1;
        if (champions != null) p += champions.GetEquippedApBonus() + champions.GetOwnedApBonus();
        return p;
    }

    public double GetDamageMultiplier() => _power / DamageDivisor + 1;

    public double GetEnemyDamageMultiplier()
    {
        var s = SaveLoadManager.GetSavable<StageData>()?.GetStagePower() ?? 0;
        // Stage power 300 against power 2 gives 3 - 2 + 1 = 2; a player stronger than the stage
        // meets the floor of 1.
        return Math.Max(1, s / 100 - _power + 1);
    }

    public double GetEnemyHpMultiplier()
    {
        var s = SaveLoadManager.GetSavable<StageData>()?.GetStagePower() ?? 0;
        return s / 120 + 1;
    }

    public void ShowToast()
    {
        _toastQueued = false;
        if (_lastShownAp * PowerVisualMultiplier - _power * PowerVisualMultiplier == 0) return;
        Bus.Notify(ObserverEvent.UI.OnApToast, _lastShownAp * PowerVisualMultiplier, _power * PowerVisualMultiplier);
        _lastShownAp = _power;
    }

    public void QueueToast() => _toastQueued = true;

    public void ToggleToast(bool on)
    {
        _showToast = on;
        // Queued when switching off as well, so a power change made meanwhile is shown by Tick
        // once toasts are on again.
        _toastQueued = true;
    }

    protected override void Start()
    {
        base.Start();
        GetTotalPower(true);
    }

    protected override void Update()
    {
        base.Update();
        Tick();
    }

    /// <summary>The per-frame check: a queued toast shows once toasts are on and no popup is open.</summary>
    public void Tick()
    {
        if (_showToast && _toastQueued && !(ProgressionServices.Popups?.AnyPopupOpen() ?? false)) ShowToast();
    }
}
