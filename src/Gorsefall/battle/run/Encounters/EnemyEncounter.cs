/*
 * Runs the numbers of one fight, whose type fixes the enemy template and count at construction.
 * OnEnemyDead lowers the remaining count, and GetHpMultiplier works out the kills from it, so
 * health rises as the fight goes on. Base health and starting attack depend on the slot index and
 * read the environment's multipliers at each call.
 */
namespace Gameplay;

/// <summary>A fight against 3 minions, 2 elites or the stage boss, one after another.</summary>
public sealed class EnemyEncounter : Encounter, IEnemyEncounter
{
    public bool IsElite => Type == EncounterType.Elite;

    public EnemyBodySetting ObjTemplate { get; }
    public int TotalEnemyCount { get; }
    public int RemainingEnemyCount { get; private set; }

    private readonly IEncounterEnvironment _env;

    public EnemyEncounter(IEncounterEnvironment env, EncounterType type, int encounterIndex, uint seed) : base(type, encounterIndex, seed)
    {
        _env = env;
        // Event and MiniBossDeprecated have no enemy template and throw here.
        ObjTemplate = type switch
        {
            EncounterType.Minion or EncounterType.Elite => env.GetRandomEnemyObject(),
            EncounterType.Boss => env.FinalBossObj,
            _ => throw new ArgumentOutOfRangeException(nameof(type), type, null),
        };
        TotalEnemyCount = RemainingEnemyCount = EnemyCountOf(type);
    }

    public static int EnemyCountOf(EncounterType type) => type switch
    {
        EncounterType.Minion => 3,
        EncounterType.Elite => 2,
        EncounterType.Boss => 1,
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, null),
    };

    /// <summary>
    /// Call once per death, since the next health multiplier depends on this count.
    /// </summary>
    public void OnEnemyDead() => RemainingEnemyCount--;

    public double GetHpMultiplier() =>
        HpMultiplier(Type, TotalEnemyCount - RemainingEnemyCount, _env.BossHpMultiplier);

    /// <summary>Each enemy already killed adds half again; elites and the boss are tougher.</summary>
    public static double HpMultiplier(EncounterType type, int killed, float bossHpMultiplier)
    {
        // Three minions get 1, 1.5 and 2; two elites get 1.75 and 2.625.
        double m = 1 + 0.5 * killed;
        return type switch
        {
            EncounterType.Elite => m * 1.75,
            EncounterType.Boss => m * (bossHpMultiplier * 3f),
            _ => m,
        };
    }

    public double GetBaseHp()
    {
        var env = _env;
        // Leaves out the kill and type multiplier, which GetHpMultiplier gives separately.
        return env.GetStartingHp(Index, env.CurrentStage, Type) * env.GlobalHpMultiplier
            * env.PowerEnemyHpMultiplier * env.StageHpMultiplier;
    }

    public double GetStartingAtk()
    {
        var env = _env;
        double a = Type == EncounterType.Boss ? env.BossDamageMultiplier * 3 : 1;
        // The growth is 7 at slot 0, 8 at slot 6 and 10 at slot 12: only the power doubles, not
        // the added 6.
        return a * env.GlobalDamageMultiplier * AttackGrowth(Index);
    }

    /// <summary>The attack growth with the slot index, in single precision as the balance tables assume.</summary>
    public static float AttackGrowth(int index) => MathF.Pow(2f, index / 6f) + 6f;
}
