using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Time;
using Meta;
using Savables;

namespace UI;

public enum NotificationType
{
    Talent = 0,
    Hero = 1,
    Champions = 2,
    Shop = 3,
}

/// <summary>A notification dot that checks its condition at most twice a second of real time (also while paused).</summary>
public class NotificationChecker : Behaviour
{
    public NotificationType notificationType;
    public Node? notificationGo;
    private float _timePassed;

    /// <summary>How many checks ran; the dot's cost is what it checks.</summary>
    public int CheckCount { get; private set; }

    protected override void Update()
    {
        _timePassed += GameTime.UnscaledDeltaTime;
        if (_timePassed < 0.5f) return;
        _timePassed = 0;
        CheckCount++;
        notificationGo?.SetActive(Check(notificationType));
    }

    public static bool Check(NotificationType type) => type switch
    {
        NotificationType.Talent => SaveLoadManager.GetSavable<TalentData>()?.CanBuyAnyTalent() ?? false,
        NotificationType.Hero => SaveLoadManager.GetSavable<HeroData>()?.CanAnyHeroLevelUp() ?? false,
        NotificationType.Champions => SaveLoadManager.GetSavable<ChampionData>()?.HasAnyNotification() ?? false,
        NotificationType.Shop => HasAnyKey(),
        _ => false,
    };

    // The shop's dot: at least one silver, gold or S-grade key is held.
    private static bool HasAnyKey()
    {
        var balance = SaveLoadManager.GetSavable<BalanceData>();
        if (balance == null) return false;
        return balance.GetBalance(BalanceType.SilverKey) >= 1 || balance.GetBalance(BalanceType.GoldKey) >= 1
                                                               || balance.GetBalance(BalanceType.SGradeKey) >= 1;
    }
}
