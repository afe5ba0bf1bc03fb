using Savables;

namespace Gameplay;

/// <summary>How a talent button shows one talent type: a format text whose "{0}" takes the shown value.</summary>
public class TalentSetting
{
    public TalentType type;
    public string description = "";
    public double multiplier = 1;
    /// <summary>Name of the icon recipe.</summary>
    public string sprite = "";

    public string GetDescription() => description;
    public double GetMultiplier() => multiplier;
    public string GetSprite() => sprite;

    /// <summary>The button text for a display value.</summary>
    public string Format(double value) => string.Format(System.Globalization.CultureInfo.InvariantCulture, description, multiplier * value);
}

/// <summary>The authored talent display settings ("TalentSettings"), one per talent type.</summary>
public class TalentSettings
{
    public List<TalentSetting> settings = new();

    private static TalentSettings? _instance;

    public static TalentSettings Instance => _instance ??= ContentLoader.Load<TalentSettings>("TalentSettings") ?? new TalentSettings();

    public TalentSetting? Get(TalentType type) => settings.Find(s => s.type == type);

    public static void Reload() => _instance = null;
}
