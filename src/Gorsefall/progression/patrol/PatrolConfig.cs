using Meta;

namespace RemoteSettings.Patrol;

public class PatrolConfig : RemoteConfig
{
    /// <summary>The income of a full 24 hours; gold is further scaled by 50 x the stage index.</summary>
    public List<Reward> Rewards =
    [
        new(BalanceType.Gem, 50, false),
        new(BalanceType.HeroXp, 400, false),
        new(BalanceType.Gold, 12, false),
        new(BalanceType.SilverKey, 2, false),
    ];
}
