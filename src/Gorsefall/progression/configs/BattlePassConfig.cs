/*
 * Supplies the default battle-pass rewards as pairs built when the config is created. The free
 * side is gems throughout, rising from 10 to 40, while the paid side mixes gems, keys and S-grade
 * champions.
 */
using Meta;

namespace RemoteSettings;

/// <summary>The battle-pass levels: entry n is (free reward, paid reward) of level n.</summary>
public class BattlePassConfig : RemoteConfig
{
    public List<(Reward freeReward, Reward paidReward)> Rewards =
    [
        (Gem(10), new Reward(BalanceType.ChampPassiveSGrade1, 1, false)),
        (Gem(10), Gem(50)),
        (Gem(15), new Reward(BalanceType.GoldKey, 1, false)),
        (Gem(15), Gem(50)),
        (Gem(20), new Reward(BalanceType.SilverKey, 2, false)),
        (Gem(20), Gem(100)),
        (Gem(25), new Reward(BalanceType.ChampPassiveSGrade1, 1, false)),
        (Gem(25), Gem(100)),
        (Gem(30), new Reward(BalanceType.SGradeKey, 1, false)),
        (Gem(30), Gem(100)),
        (Gem(35), new Reward(BalanceType.GoldKey, 3, false)),
        (Gem(35), Gem(200)),
        (Gem(40), new Reward(BalanceType.SGradeKey, 2, false)),
        (Gem(40), new Reward(BalanceType.ChampAttackSGrade1, 1, false)),
    ];

    /// <summary>
    /// Has to be static, because a field initializer cannot call an instance method.
    /// </summary>
    private static Reward Gem(double amount) => new(BalanceType.Gem, amount, false);
}
