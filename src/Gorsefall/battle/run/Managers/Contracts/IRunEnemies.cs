using System.Numerics;

namespace Gameplay;

/// <summary>What the single run asks of the enemy manager: the enemy side card effects see, and the turn loop's part.</summary>
public interface IRunEnemies : IEffectEnemies
{
    void InitializeEncounter(IEnemyEncounter encounter);

    /// <summary>Spawns the encounter's next enemy; completes when its entrance sequence has finished.</summary>
    Task SpawnEnemy();

    /// <summary>The enemy's turn against the hero.</summary>
    Task DoAction();

    bool IsEnemyDead();

    void DamageEnemy(double damage, bool withAnimation, bool crit);

    bool TryExecuteEnemy();

    float GetEnemyHpPercentage();

    Vector2 GetEnemyPos();

    /// <summary>Restarts the enemy's damage ramp (after a revive).</summary>
    void ResetEnemyDamage();
}
