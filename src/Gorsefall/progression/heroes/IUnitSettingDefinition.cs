namespace Gameplay.Heroes;

/// <summary>A card definition as the hero records see it: something with a card id. The battle model's
/// card settings implement it; hero files name card assets of the card catalogue.</summary>
public interface IUnitSettingDefinition
{
    string GetId();
}

/// <summary>Turns a card asset name from a hero file into its card definition. The battle model installs
/// its catalogue in <see cref="Resolver"/>; until then a named stand-in answers with the card id.</summary>
public static class UnitSettingCatalog
{
    public static Func<string, IUnitSettingDefinition> Resolver { get; set; } = name => new UnitSettingReference(name);

    public static IUnitSettingDefinition Resolve(string assetName) => Resolver(assetName);

    /// <summary>Card asset names are the card id, then "+" per upgrade ("Sword", "Sword+", "Sword++").</summary>
    public static string CardIdOf(string assetName)
    {
        var plus = assetName.IndexOf('+');
        return plus < 0 ? assetName : assetName[..plus];
    }
}

/// <summary>A card named by its asset; its id follows the asset naming rule.</summary>
public sealed record UnitSettingReference(string AssetName) : IUnitSettingDefinition
{
    public string GetId() => UnitSettingCatalog.CardIdOf(AssetName);
}
