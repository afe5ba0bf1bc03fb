using Gameplay;
using Gameplay.Champions;
using Gameplay.Heroes;
using Objective;
using Tutorial;

namespace Savables;

/// <summary>Connects the records to the battle model: hero files and champion lookups resolve to the card
/// catalogue's settings, and the model reads power, objectives, card versions and ownership through here.</summary>
public sealed class ModelBridge : IModelProgression
{
    private static UnitCatalogue? _catalogue;

    /// <summary>The card catalogue, loaded once per process.</summary>
    public static UnitCatalogue Catalogue => _catalogue ??= UnitCatalogue.Load();

    /// <summary>The hero id an open hero popup shows; the menus set it.</summary>
    public static Func<string?> MenuHeroSource { get; set; } = () => null;

    /// <summary>Installs the card catalogue behind the hero and champion records and this bridge for the model.</summary>
    public static void Install(UnitCatalogue? catalogue = null)
    {
        // Loaded before the model can call back: building card texts at load asks for hero card versions,
        // which must not start a second load.
        ModelProgression.Current = null;
        _catalogue = catalogue ?? _catalogue ?? UnitCatalogue.Load();
        UnitSettingCatalog.Resolver = name => Catalogue.GetUnitSetting(name);
        ChampionData.SettingLoader = path =>
            Catalogue.Champions.TryGetValue(path[(path.LastIndexOf('/') + 1)..], out var champion) ? champion : null;
        ChampionData.SettingLister = () => Catalogue.Champions.Select(e => (e.Key, (IChampionSetting)e.Value));
        ModelProgression.Current = new ModelBridge();
    }

    private static HeroData Heroes => SaveLoadManager.GetSavable<HeroData>()!;

    public double GetDamageMultiplier() => PowerManager.Instance?.GetDamageMultiplier() ?? 1;

    public void GainMergeProgress() => ObjectiveEventTracker.GainProgress(ObjectiveType.MergeCardsXTimes, 1);

    // A common card is not the hero's: null lets the model keep the definition it names.
    public UnitSetting? GetUpdatedUnitSetting(HeroType heroType, string id) =>
        Heroes.GetAvailableUnitsDict(heroType, Heroes.GetHeroLevel(HeroData.IdOf(heroType))).TryGetValue(id, out var setting)
            ? (UnitSetting)setting
            : null;

    public StatType GetHeroDefenseStat(string heroId) => Enum.Parse<StatType>(HeroData.GetHeroDefenseStat(heroId).ToString());

    public StatType GetSelectedHeroDefenseStat() => GetHeroDefenseStat(Heroes.GetSelectedHeroId());

    public bool IsMergeTutorialComplete() =>
        SaveLoadManager.GetSavable<TutorialData>()?.IsTutorialComplete(GameTutorialType.MergeTrigger) ?? false;

    public bool IsChampionOwned(string id) => SaveLoadManager.GetSavable<ChampionData>()?.IsOwned(id) ?? false;

    public bool IsChampionEquipped(string id) => SaveLoadManager.GetSavable<ChampionData>()?.IsChampionEquipped(id) ?? false;

    public HeroType? GetMenuHeroType() => MenuHeroSource() is { } id ? HeroData.GetHeroType(id) : null;

    public string? GetMenuHeroId() => MenuHeroSource();

    public HeroType GetSelectedHeroType() => Heroes.GetHeroType();
}
