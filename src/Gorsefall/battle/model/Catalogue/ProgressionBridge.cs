using Gameplay.Heroes;
using Objective;
using Savables;
using Tutorial;

namespace Gameplay;

/// <summary>
/// The battle model's view of the progression records, read through the save orchestration on every call
/// (records are never cached here, so a level-up or a new champion shows at once).
/// </summary>
public sealed class ProgressionBridge : IModelProgression
{
    /// <summary>The hero shown by an open hero popup of the menus, when one is open; the menus install it.</summary>
    public static Func<string?>? MenuHeroId { get; set; }

    public double GetDamageMultiplier() => PowerManager.Instance?.GetDamageMultiplier() ?? 1;

    public void GainMergeProgress() => ObjectiveEventTracker.GainProgress(ObjectiveType.MergeCardsXTimes, 1);

    public UnitSetting? GetUpdatedUnitSetting(HeroType heroType, string id)
    {
        var heroes = SaveLoadManager.GetSavable<HeroData>();
        if (heroes == null) return null;
        var level = heroes.GetHeroLevel(HeroData.IdOf(heroType));
        // Common cards are not the hero's: their definition is the one the summon names.
        return heroes.GetAvailableUnitsDict(heroType, level).TryGetValue(id, out var setting) ? setting as UnitSetting : null;
    }

    public StatType GetHeroDefenseStat(string heroId) => ToStat(HeroData.GetHeroDefenseStat(heroId));

    public StatType GetSelectedHeroDefenseStat() =>
        SaveLoadManager.GetSavable<HeroData>() is { } heroes ? ToStat(heroes.GetSelectedHeroDefenseStat()) : StatType.Armor;

    private static StatType ToStat(HeroDefenseStat stat) => Enum.Parse<StatType>(stat.ToString());

    public bool IsMergeTutorialComplete() =>
        SaveLoadManager.GetSavable<TutorialData>()?.IsTutorialComplete(GameTutorialType.MergeTrigger) ?? true;

    public bool IsChampionOwned(string id) => SaveLoadManager.GetSavable<ChampionData>()?.IsOwned(id) ?? false;

    public bool IsChampionEquipped(string id) => SaveLoadManager.GetSavable<ChampionData>()?.IsChampionEquipped(id) ?? false;

    public HeroType? GetMenuHeroType() => GetMenuHeroId() is { } id ? HeroData.GetHeroType(id) : null;

    public string? GetMenuHeroId() => MenuHeroId?.Invoke();

    public HeroType GetSelectedHeroType() => SaveLoadManager.GetSavable<HeroData>()?.GetHeroType() ?? HeroType.Warrior;
}
