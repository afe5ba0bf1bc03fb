using System.Text.Json.Serialization;
using Meta;

namespace Meta.Unlockables;

[JsonConverter(typeof(JsonStringEnumConverter<UnlockableType>))]
public enum UnlockableType
{
    HeroRogueObsolete = 0,
    HeroWizardObsolete = 1,
    Talent = 2,
    Shop = 3,
    Champion = 4,
    Heroes = 5,
    GloryRoad = 6,
    DailyQuest = 7,
    Achievement = 8,
    DailyLogin = 9,
    Patrol = 10,
    HeroBerserkerObsolete = 11,
    HeroNecroObsolete = 12,
    HeroSoldierObsolete = 13,
}

/// <summary>A feature unlock definition, one file per feature in "Unlockables".</summary>
public class UnlockableSetting
{
    public UnlockableType unlockableType;
    public Reward[]? rewards;
    /// <summary>Attempts needed; negative = not used.</summary>
    public int attempt = -1;
    /// <summary>Stage number counted from 1; negative = not used.</summary>
    public int stage = -1;
    public int priority;
    /// <summary>Name of the icon recipe.</summary>
    public string icon = "";
}
