using Objective;

namespace Gameplay;

/// <summary>
/// Owns the enemy on the field: spawns each enemy of the current encounter, routes the hero's damage into it,
/// counts its hits within a hero turn, executes it, lets it act and removes it when dead.
/// </summary>
public sealed class EnemyManager : IRunEnemies
{
    /// <summary>A boss (or the old mini-boss): cards that spare bosses read it.</summary>
    public bool IsBossLike => enemy.Type >= EnemyType.MiniBoss;

    /// <summary>Where the enemy stands in the battle world (the hero's lunge target).</summary>
    public static readonly System.Numerics.Vector2 EnemyPosition = new(2.25f, 0.67f);

    void IRunEnemies.InitializeEncounter(IEnemyEncounter encounter) =>
        InitializeEncounter(encounter as EnemyEncounter ?? throw new ArgumentException("Not an enemy encounter of this run", nameof(encounter)));

    public System.Numerics.Vector2 GetEnemyPos() => EnemyPosition;

    public static EnemyManager? Instance { get; set; }

    private EnemyEncounter? _currentEncounter;
    private int _gotHitCount;

    public Enemy enemy { get; } = new();

    /// <summary>The battle's clock of the enemy's waits.</summary>
    public IBattleTime? Time
    {
        get => enemy.Time;
        set => enemy.Time = value;
    }

    /// <summary>The side-0 hero the enemy fights.</summary>
    public Func<Player?> Hero { get; set; } = () => null;
    /// <summary>Stage power against player power: a factor of every enemy hit.</summary>
    public Func<double> EnemyDamageMultiplier { get; set; } = () => PowerManager.Instance?.GetEnemyDamageMultiplier() ?? 1;
    /// <summary>Objective progress of critical hits.</summary>
    public Action? OnCriticalHit { get; set; } = () => ObjectiveEventTracker.GainProgress(ObjectiveType.HitXCriticalHits, 1);
    /// <summary>The elite outline's switch.</summary>
    public Action<bool>? SetOutline { get; set; }

    public event Action? OnGotHit10Times;
    public event Action? OnEnemyDeath;

    public EnemyManager()
    {
        enemy.Target = () => Hero();
        enemy.DamageMultiplier = () => EnemyDamageMultiplier();
    }

    public int GotHitCount => _gotHitCount;

    public void InitializeEncounter(EnemyEncounter encounter)
    {
        _currentEncounter = encounter;
        _gotHitCount = 0;
    }

    public Task SpawnEnemy()
    {
        var e = _currentEncounter ?? throw new InvalidOperationException("No enemy encounter to spawn from.");
        double[] multipliers = e.Index == 0 ? [0.25] : [0.25, 0.5, 1.0];
        var type = (EnemyType)(int)e.Type;
        enemy.Initialize(e.GetBaseHp(), e.GetHpMultiplier(), e.GetStartingAtk(), 1, e.ObjTemplate, type, multipliers);
        SetOutline?.Invoke(type == EnemyType.Elite);
        return enemy.MoveToInitialPos(OnArrived);
    }

    /// <summary>Arrival rules of minions and elites: the hero's finger of death, or the shattered crown on an elite.</summary>
    private void OnArrived()
    {
        if (enemy.Type >= EnemyType.MiniBoss) return;
        var hero = Hero();
        if (hero == null) return;
        var relics = hero.GetRelics();
        if (relics.TryGetRelic(RelicId.FingerOfDeath, out var finger) && hero.GetStat(StatType.FingerOfDeath) > 0)
        {
            hero.TrySpendStat(StatType.FingerOfDeath, 1, false);
            enemy.TakeDamage(enemy.GetMaxHp() - 1, true, false);
            finger.Proc();
        }
        else if (enemy.Type == EnemyType.Elite && relics.TryGetRelic(RelicId.ShatteredCrown, out var crown))
        {
            enemy.TakeDamage(crown.GetValue() * enemy.GetMaxHp(), true, false);
            crown.Proc();
        }
    }

    public void DamageEnemy(double damage, bool withAnimation, bool crit)
    {
        if (crit) OnCriticalHit?.Invoke();
        _gotHitCount++;
        if (_gotHitCount >= 5)
        {
            _gotHitCount = 0;
            OnGotHit10Times?.Invoke();
        }
        double h = enemy.CurrentHealth;
        enemy.TakeDamage(damage, withAnimation, crit);
        if (h > 0 && enemy.CurrentHealth <= 0) OnEnemyDeath?.Invoke();
    }

    public bool TryExecuteEnemy()
    {
        if (enemy.Type == EnemyType.Boss) return false;
        enemy.Execute();
        OnEnemyDeath?.Invoke();
        return true;
    }

    public async Task DoAction()
    {
        _gotHitCount = 0;
        if (!enemy.IsDead())
        {
            await enemy.DoAction();
            return;
        }
        enemy.ToggleUI(false);
        enemy.View.PlaySound("EnemyDisappear");
        await enemy.View.Disappear();
    }

    public bool IsEnemyDead() => enemy.IsDead();
    public EnemyType EnemyType => enemy.Type;
    public double GetEnemyMaxHp() => enemy.GetMaxHp();
    public float GetEnemyHpPercentage() => (float)(enemy.CurrentHealth / enemy.GetMaxHp());
    public void ResetEnemyDamage() => enemy.ResetDamage();
    public void HalveEnemyDamage() => enemy.HalveDamage();
}
