using Gameplay.Heroes;

namespace Gameplay;

/// <summary>Start-up of the battle model: loads the card catalogue and plugs it and the progression bridge in.</summary>
public static class BattleModel
{
    public static UnitCatalogue? Catalogue { get; private set; }

    /// <summary>Loads and validates the catalogue; hero files then name their cards through it.</summary>
    public static UnitCatalogue Install(string? contentRoot = null)
    {
        var catalogue = UnitCatalogue.Load(contentRoot);
        Catalogue = catalogue;
        UnitSettingCatalog.Resolver = catalogue.GetUnitSetting;
        ModelProgression.Current = new ProgressionBridge();
        return catalogue;
    }
}
