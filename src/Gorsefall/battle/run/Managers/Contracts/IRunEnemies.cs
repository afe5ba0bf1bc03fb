using System.Numerics;

namespace Gameplay;

/// <summary>What the single run asks of the enemy manager.</summary>
public interface IRunEnemies
{
    void InitializeEncounter(IEnemyEncounter encounter);

    /// <summary>Spawns the encounter's next enemy; completes when its entrance sequence has finished.</summary>
    Task SpawnEnemy();

    /// <summary>The enemy's turn against the hero.</summary>
    Task DoAction();

    bool IsEnemyDead();

    void DamageEnemy(double damage, bool withAnimation, bool crit);

    bool TryExecuteEnemy();

    double GetEnemyMaxHp();

    float GetEnemyHpPercentage();

    Vector2 GetEnemyPos();

    /// <summary>Restarts the enemy's damage ramp (after a revive).</summary>
    void ResetEnemyDamage();
}
