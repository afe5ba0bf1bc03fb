using Meta;
using Tutorial;

namespace Savables;

/// <summary>What the records read of the battle run's stage settings asset. The run's game settings
/// implement it; the default serves stages with the standard glory-road points and no tutorials.</summary>
public interface IStageSettingsSource
{
    /// <summary>Glory-road points of a stage: encounter count reached -> rewards; empty when the stage has none.</summary>
    IReadOnlyDictionary<int, List<Reward>> GetProgressRewards(int stage);

    /// <summary>The in-battle tutorial steps the stage lists.</summary>
    IEnumerable<GameTutorialType> GetTutorials(int stage);

    string GetFinalBossName(int stage);
}

/// <summary>The popup stack as the progression layer sees it.</summary>
public interface IPopupQuery
{
    bool AnyPopupOpen();
    void CloseAllPopups();
}

/// <summary>The menu's navigation bar and shop panel, driven by an objective's go-now button.</summary>
public interface IMenuNavigation
{
    /// <summary>0 shop, 1 heroes, 2 battle, 3 champions, 4 talents.</summary>
    void ChangePanel(int index);

    /// <summary>Scrolls the open shop panel to its chest section, when the shop is open.</summary>
    void SnapShopToChests();
}

public class StandardStageSettings : IStageSettingsSource
{
    public IReadOnlyDictionary<int, List<Reward>> GetProgressRewards(int stage) => new Dictionary<int, List<Reward>>
    {
        [7] = [new Reward(BalanceType.Gold, 50 * (stage + 1), false), new Reward(BalanceType.SilverKey, 1, false)],
        [13] = [new Reward(BalanceType.Gold, 100 * (stage + 1), false), new Reward(BalanceType.GoldKey, 1, false)],
    };

    public IEnumerable<GameTutorialType> GetTutorials(int stage) => [];

    public string GetFinalBossName(int stage) => "";
}

/// <summary>The names and text colours of the champion rarities as the chest texts show them.</summary>
public interface IRarityLooks
{
    string GetRarityName(Gameplay.Champions.ChampionRarity rarity);

    /// <summary>The rarity colour as hex digits: RRGGBB, or RRGGBBAA with <paramref name="withAlpha"/>.</summary>
    string GetRarityHex(Gameplay.Champions.ChampionRarity rarity, bool withAlpha);

    /// <summary>The text colour of counts ("Multiple") as RRGGBBAA.</summary>
    string GetMultipleHex();
}

/// <summary>The neighbouring subsystems' services; each registers its implementation when it starts.</summary>
public static class ProgressionServices
{
    public static IStageSettingsSource StageSettings { get; set; } = new StandardStageSettings();

    /// <summary>True while a PvP duel manager exists.</summary>
    public static Func<bool> IsPvpBattleRunning { get; set; } = () => false;

    public static IPopupQuery? Popups { get; set; }

    public static IMenuNavigation? Navigation { get; set; }

    /// <summary>The interface's reference tables register theirs; chest texts read it.</summary>
    public static IRarityLooks RarityLooks { get; set; } = new PlainRarityLooks();

    /// <summary>The battle screen's notification (message, negative) while it exists; purchase messages go there,
    /// else to the toast.</summary>
    public static Action<string, bool>? BattleNotification { get; set; }

    /// <summary>The running app's version text, compared with the saved one at start.</summary>
    public static string AppVersion { get; set; } = typeof(ProgressionServices).Assembly.GetName().Version?.ToString() ?? "0";

    public static void Reset()
    {
        StageSettings = new StandardStageSettings();
        IsPvpBattleRunning = () => false;
        Popups = null;
        Navigation = null;
        RarityLooks = new PlainRarityLooks();
        BattleNotification = null;
    }
}

/// <summary>Rarity texts before the interface's reference tables are loaded: the names, in plain white.</summary>
public sealed class PlainRarityLooks : IRarityLooks
{
    public string GetRarityName(Gameplay.Champions.ChampionRarity rarity) => rarity switch
    {
        Gameplay.Champions.ChampionRarity.Rarity1 => "Common",
        Gameplay.Champions.ChampionRarity.Rarity2 => "Rare",
        Gameplay.Champions.ChampionRarity.Rarity3 => "Epic",
        Gameplay.Champions.ChampionRarity.Rarity4 => "S-Grade",
        _ => throw new ArgumentOutOfRangeException(nameof(rarity), rarity, "Unknown champion rarity"),
    };

    public string GetRarityHex(Gameplay.Champions.ChampionRarity rarity, bool withAlpha) => withAlpha ? "FFFFFFFF" : "FFFFFF";

    public string GetMultipleHex() => "FFFFFFFF";
}
