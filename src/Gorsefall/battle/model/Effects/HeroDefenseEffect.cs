using System.Globalization;
using CustomUtility;
using Gameplay.Units;

namespace Gameplay;

/// <summary>Gives the hero a permanent buff of its defence stat, flown into its defence counter (group 400).</summary>
public class HeroDefenseEffect : Effect
{
    public override UnitType GetUnitType() => UnitType.PlayerStat;

    /// <summary>The hero's defence stat in battle; in menus the stat of the hero shown, else of the selected hero.</summary>
    public static StatType GetDefenseStat(int playerIndex)
    {
        var hero = EffectBattle.Current?.GetPlayer(playerIndex);
        if (hero != null) return hero.DefenseStatType;
        var progression = ModelProgression.Current;
        if (progression == null) return StatType.Armor;
        var shown = progression.GetMenuHeroId();
        return shown != null ? progression.GetHeroDefenseStat(shown) : progression.GetSelectedHeroDefenseStat();
    }

    /// <summary>The value through the card's own buffs of the defence stat only, not the hero's.</summary>
    public double GetStatValue(Unit unit) => unit.GetStat(GetValue(unit), GetDefenseStat(unit.PlayerIndex));

    public override async Task Resolve(Unit unit)
    {
        if (await CancellationTokens.AddCancellationToken(base.Resolve(unit), TaskContext.Game)) return;
        var hero = EffectBattle.Current?.GetPlayer(unit.PlayerIndex);
        if (hero == null) return;
        var stat = GetDefenseStat(unit.PlayerIndex);
        var a = GetStatValue(unit);
        if (a <= 0) return;

        void Arrive()
        {
            Bus.PlaySound("Card/Buff");
            hero.AddBuff(new StatBuff { StatType = stat, CalculationType = StatCalculationType.PreFlat, Value = a, OneTime = false });
        }

        hero.SetHpBarSortingLayer("Effect");
        var view = unit.GetVisual();
        Task play;
        if (view == null)
        {
            Arrive();
            play = hero.DoDefenseAnimation();
        }
        else
        {
            play = view.DefenseFlight(hero.GetDefensePos(), Arrive, hero.DoDefenseAnimation);
        }
        if (await CancellationTokens.AddCancellationToken(play, TaskContext.Game)) return;
        hero.SetHpBarSortingLayer("Default");
        unit.EffectUsedThisTurn = true;
    }

    public override string GetDescription(Unit unit) =>
        string.Format(CultureInfo.InvariantCulture, "{0} <color=#{1}>+{2}</color>", GetDefenseStat(unit.PlayerIndex),
            CardTextStyle.Highlight, Language.FormatNumber(GetStatValue(unit), 2, true));
}
