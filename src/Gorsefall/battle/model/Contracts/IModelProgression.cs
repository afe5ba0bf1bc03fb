using Gameplay.Heroes;

namespace Gameplay;

/// <summary>
/// The progression records the battle model reads: the power multiplier, objective progress, hero card
/// versions, defence stats, the merge tutorial record and champion ownership. The progression layer installs
/// its implementation in <see cref="ModelProgression.Current"/> at start-up.
/// </summary>
public interface IModelProgression
{
    double GetDamageMultiplier();
    void GainMergeProgress();
    /// <summary>The card definition of that id as the hero's current level upgrades it; null when the hero has no
    /// card of that id (a common card), so the caller keeps the definition it names.</summary>
    UnitSetting? GetUpdatedUnitSetting(HeroType heroType, string id);
    StatType GetHeroDefenseStat(string heroId);
    StatType GetSelectedHeroDefenseStat();
    bool IsMergeTutorialComplete();
    bool IsChampionOwned(string id);
    bool IsChampionEquipped(string id);
    /// <summary>The hero shown in an open hero popup, when one is open (menus showing card texts).</summary>
    HeroType? GetMenuHeroType();
    string? GetMenuHeroId();
    /// <summary>The selected hero, used for card texts in menus without a hero popup.</summary>
    HeroType GetSelectedHeroType();
}

public static class ModelProgression
{
    // Stays static: card texts are asked for in menus as well as in battles, where no run exists to pass it.
    public static IModelProgression? Current { get; set; }
}
