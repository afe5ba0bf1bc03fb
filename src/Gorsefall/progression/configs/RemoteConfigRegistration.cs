using RemoteSettings;
using RemoteSettings.Objective;
using RemoteSettings.Patrol;
using RemoteSettings.Shop;

public partial class RemoteConfigManager
{
    /// <summary>The eleven configuration classes in their fixed registration order.</summary>
    static partial void AddDefaultConfigs()
    {
        AddConfig<AdConfig>();
        AddConfig<ShopConfig>();
        AddConfig<IAPConfig>();
        AddConfig<ChampionConfig>();
        AddConfig<BattlePassConfig>();
        AddConfig<DailyQuestConfig>();
        AddConfig<AchievementConfig>();
        AddConfig<DailyLoginConfig>();
        AddConfig<PatrolConfig>();
        AddConfig<StageConfig>();
        AddEventEncounterConfig();
    }

    // The battle run owns the event encounter configuration; it joins the registry once it is a configuration class.
    private static void AddEventEncounterConfig()
    {
        var type = typeof(RemoteConfigManager).Assembly.GetType("Gameplay.EventEncounterConfig");
        if (type == null || !typeof(RemoteConfig).IsAssignableFrom(type)) return;
        typeof(RemoteConfigManager).GetMethod(nameof(AddConfig))!.MakeGenericMethod(type).Invoke(null, null);
    }
}
