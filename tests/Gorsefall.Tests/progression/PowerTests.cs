/*
 * Checks how PowerManager adds up the player's power and what it tells the rest of the game about
 * it. GetTotalPower recomputes the sum from talents and champions, stores it and raises an event
 * when it has changed noticeably; the multipliers for player and enemies are derived from the
 * power. Toasts are a separate step, held back until they are switched on and Tick finds no popup
 * open. Tests that look at events first compute the power and then clear the log, so that only the
 * change under test shows up.
 */
using Gameplay.Champions;
using Meta;
using Savables;

namespace Gorsefall.Tests.Progression;

public sealed class PowerTests : IDisposable
{
    private readonly ProgressionWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Looked up on each use rather than kept in a field.
    /// </summary>
    private static PowerManager Power => PowerManager.Instance;

    [Fact]
    public void A_new_player_has_power_one()
    {
        Assert.Equal(1, Power.GetTotalPower(true));
        // Power 1 gives 1 / 1.2 + 1, about 1.833, so even a new player deals more than the base
        // damage.
        Assert.Equal(1 / (double)1.2f + 1, Power.GetDamageMultiplier(), 12);
        Assert.Equal(1, Power.GetEnemyDamageMultiplier());
        Assert.Equal(1, Power.GetEnemyHpMultiplier());
    }

    [Fact]
    public void Talents_and_champions_add_to_the_power()
    {
        _w.Give(BalanceType.ChampAttackEpic1, 5);   // owned at level 0: 0.05
        _w.Give(BalanceType.ChampBuffSGrade1, 1);   // owned: 0.2
        var champions = _w.Get<ChampionData>();
        // Equipping comes after the champion is given, and its 0.5 is added on top of the 0.05 for
        // owning it.
        champions.TryEquipChampion("ChampAttackEpic1"); // equipped epic: 0.5
        _w.Give(BalanceType.Gold, 50);
        _w.Get<TalentData>().TryBuyTalent(0);          // 0.1
        Assert.Equal(1 + 0.05 + 0.2 + 0.5 + 0.1, Power.GetTotalPower(true), 9);
        Assert.Equal(0.25, ProgressionChampionAp(champions, levels: 4), 9);
    }

    private static double ProgressionChampionAp(ChampionData champions, int levels) =>
        new RemoteSettings.Shop.ChampionConfig().GetOwnedAp(ChampionRarity.Rarity3, levels);

    [Theory]
    [InlineData(3, 1.5, 2.5, 3.5)]
    [InlineData(3, 5, 1, 3.5)]
    [InlineData(4, 1, 4.2, 4.5)]
    public void Enemy_multipliers_follow_the_stage_power(int stage, double power, double damage, double hp)
    {
        var stages = _w.Get<StageData>();
        while (stages.GetCurrentStage() < stage) stages.IncreaseStage();
        // At stage 3, raising the power from 1.5 to 5 lowers the enemy damage multiplier from 2.5
        // to 1, while the HP multiplier stays at 3.5.
        SetPower(power);
        Assert.Equal(damage, Power.GetEnemyDamageMultiplier(), 9);
        Assert.Equal(hp, Power.GetEnemyHpMultiplier(), 9);
    }

    /// <summary>
    /// Writes the private field directly, so a power can be set without earning it. The field is
    /// found by its name; if that changes, GetField returns null and the call fails.
    /// </summary>
    private static void SetPower(double value) =>
        typeof(PowerManager).GetField("_power", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .SetValue(Power, value);

    [Fact]
    public void A_tiny_change_is_stored_without_an_event()
    {
        Power.GetTotalPower(true);
        // The recomputed power is 1, a change of 0.0005, which is too small for an event but is
        // still written back.
        SetPower(1.0005);
        _w.ClearEvents();
        Assert.Equal(1, Power.GetTotalPower(false));
        Assert.Empty(_w.Events);
        Assert.Equal(1, Power.Power);
    }

    [Fact]
    public void A_change_while_toasts_are_off_is_toasted_once_they_are_on_and_no_popup_is_open()
    {
        var popups = new RecordingNavigation { Open = true };
        ProgressionServicesHelper.Use(popups);
        Power.GetTotalPower(true);
        _w.Give(BalanceType.Gold, 50);
        _w.ClearEvents();
        _w.Get<TalentData>().TryBuyTalent(0);
        // The change event is raised at once; only the toast waits.
        Assert.Contains("Meta_OnApChanged:1,1.1", _w.Events);
        Assert.DoesNotContain(_w.Events, e => e.StartsWith("UI_OnApToast", StringComparison.Ordinal));

        Power.ToggleToast(true);
        Power.Tick();
        Assert.DoesNotContain(_w.Events, e => e.StartsWith("UI_OnApToast", StringComparison.Ordinal));
        popups.Open = false;
        Power.Tick();
        // The toast shows power times 100. In double arithmetic 1.1 * 100 is 110.00000000000001,
        // and the event carries it unrounded.
        Assert.Contains("UI_OnApToast:100,110.00000000000001", _w.Events);
    }

    [Fact]
    public void During_a_duel_the_power_is_half_and_nothing_is_stored()
    {
        Power.GetTotalPower(true);
        ProgressionServices.IsPvpBattleRunning = () => true;
        _w.Give(BalanceType.ChampBuffSGrade1, 1);
        // Half of the stored 1. Counting the new champion's 0.2 would have given 0.6.
        Assert.Equal(0.5, Power.GetTotalPower(false));
        Assert.Equal(1, Power.Power);
    }
}
