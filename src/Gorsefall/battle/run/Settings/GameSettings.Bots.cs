namespace Gameplay;

public sealed partial class GameSettings
{
    private static BotSettings? _botSettings;
    private static BotDraftCatalogue? _botDraftSettings;

    private static string ContentPath(string resource) => Path.Combine(AppContext.BaseDirectory, "content", resource + ".json");

    /// <summary>The league bot's champion rules in use; loaded from the content folder on first use.</summary>
    public static BotSettings BotSettings
    {
        get => _botSettings ??= global::BotSettings.LoadFile(ContentPath(global::BotSettings.ResourcePath));
        set => _botSettings = value;
    }

    /// <summary>The bot draft settings by hero type; loaded from the content folder on first use.</summary>
    public static BotDraftCatalogue BotDrafts
    {
        get => _botDraftSettings ??= BotDraftCatalogue.LoadFile(ContentPath(BotDraftCatalogue.ResourcePath));
        set => _botDraftSettings = value;
    }

    public BotDraftSettings GetRandomBotDraftSetting(Heroes.HeroType heroType) => BotDrafts.GetRandom(heroType);
}
