/*
 * Keeps the health, damage and turn count of the one reused enemy and plays its actions through an
 * IEnemyView. EnemyManager calls Initialize for each spawn, then MoveToInitialPos, and later
 * DoAction. DoAction stores the hit as a pending action, and the view's "Attack" event runs it, so
 * damage lands in step with the animation. The count of completed turns picks the multiplier used
 * by both the displayed and the dealt damage.
 */
using CustomUtility;

namespace Gameplay;

/// <summary>The enemy on the field, re-initialised for each spawned enemy of the encounter.</summary>
public sealed class Enemy : UI.Character
{
    private double[] _turnDamageMultipliers = [1];
    private IEnemyView _view = new NullEnemyView();
    private double _damage;
    private int _turn;
    /// <summary>
    /// The pending hit: set just before the attack is triggered, cleared when it lands or the wait
    /// is cancelled.
    /// </summary>
    private Action? _onAttackAction;
    private double _baseHp;
    private int _attackCount = 1;

    public EnemyBodySetting? Visual { get; private set; }
    public EnemyType Type { get; private set; }
    public double Damage => _damage;
    public int Turn => _turn;

    /// <summary>The enemy's hero target and the stage's damage factor, set by the enemy manager.</summary>
    internal Func<Player?> Target { get; set; } = () => null;
    internal Func<double> DamageMultiplier { get; set; } = () => 1;
    /// <summary>The battle's clock, set by the enemy manager; none: no pause before the walk back.</summary>
    internal IBattleTime? Time { get; set; }

    public IEnemyView View
    {
        get => _view;
        set
        {
            // Only the old view is unhooked here. Initialize hooks up the new one, so set the view
            // before that call.
            _view.AnimationEvent -= OnAnimationEvent;
            _view = value;
        }
    }

    public void Initialize(double baseHp, double hpMult, double damage, int attackCount, EnemyBodySetting visual,
        EnemyType type, double[] turnDamageMultipliers)
    {
        Visual = visual;
        _turnDamageMultipliers = turnDamageMultipliers;
        Type = type;
        _turn = 0;
        // Removing first leaves a single subscription when the same view serves several spawns.
        _view.AnimationEvent -= OnAnimationEvent;
        _view.AnimationEvent += OnAnimationEvent;
        _view.SetState(0);
        // Kept without hpMult: TakeDamage sizes its damage text against this unscaled health.
        _baseHp = baseHp;
        _damage = damage;
        _attackCount = attackCount;
        BaseMaxHealth = CurrentHealth = baseHp * hpMult;
        _view.UpdateBar(CurrentHealth, BaseMaxHealth);
        _view.SetBody(visual, type == EnemyType.Elite);
        ShowNextAttack();
    }

    /// <summary>What the next hit deals before its random spread: the figure the enemy bar shows.</summary>
    public double NextAttackDamage => _damage * TurnMultiplier * DamageMultiplier();

    private void ShowNextAttack() => _view.UpdateAttack(NextAttackDamage, _attackCount);

    protected override void OnDisable() => _view.AnimationEvent -= OnAnimationEvent;

    private void OnAnimationEvent(string name)
    {
        if (name != "Attack") return;
        // Cleared before it runs, so a repeated "Attack" event cannot land the same hit twice.
        var action = _onAttackAction;
        _onAttackAction = null;
        action?.Invoke();
    }

    public async Task MoveToInitialPos(Action onArrived)
    {
        _view.SetState(2);
        await _view.WalkIn(() => _view.ToggleBar(true));
        onArrived();
        _view.SetState(1);
    }

    public void TakeDamage(double amount, bool withAnimation, bool crit)
    {
        CurrentHealth -= amount;
        _view.UpdateBar(CurrentHealth, BaseMaxHealth);
        if (!withAnimation) return;
        // Hits up to 20% of base health keep scale 1, and growth stops at 2.5 from 100% on. With
        // base 100, a hit of 60 gives a = 0.4 and scale 1.75.
        float a = (float)(amount / _baseHp) - 0.2f;
        float scale = a < 0 ? 1 : 1 + 1.5f * Math.Min(a, 0.8f) / 0.8f;
        _view.ShowDamage(amount, crit, scale);
        PlayGotHitAnimation();
    }

    public void Execute()
    {
        // Must come first, as PlayGotHitAnimation reads the health to choose the death branch.
        CurrentHealth = 0;
        _view.UpdateBar(0, BaseMaxHealth);
        _view.ShowExecuted();
        PlayGotHitAnimation();
    }

    public void PlayGotHitAnimation()
    {
        bool dead = CurrentHealth <= 0;
        _view.PlayGotHit(dead);
        if (!dead) return;
        _view.PlaySound("EnemyDeath");
        _view.SetState(9);
    }

    public bool IsDead() => CurrentHealth <= 0;

    public void ResetDamage()
    {
        // Restarts the multiplier steps only; a halved _damage stays halved until the next
        // Initialize.
        _turn = 0;
        ShowNextAttack();
    }

    public void HalveDamage()
    {
        _damage *= 0.5;
        ShowNextAttack();
    }

    public void ToggleUI(bool on) => _view.ToggleBar(on);

    /// <summary>
    /// The last entry repeats once the turns run past the array: [0.25, 0.5, 1.0] gives 1.0 from
    /// the third turn on. The array needs at least one entry.
    /// </summary>
    public double TurnMultiplier => _turnDamageMultipliers[Math.Min(_turn, _turnDamageMultipliers.Length - 1)];

    public async Task DoAction()
    {
        _view.SetState(3);
        if (await CancellationTokens.AddCancellationToken(_view.MoveForAttack(), TaskContext.Game)) return;
        var landed = new TaskCompletionSource();
        // Stored before TriggerAttack because a view may raise "Attack" inside that call, as
        // NullEnemyView does.
        _onAttackAction = () =>
        {
            Hit();
            landed.TrySetResult();
        };
        _view.TriggerAttack();
        if (await CancellationTokens.AddCancellationToken(landed.Task, TaskContext.Game))
        {
            // Drops the hit, so a late animation event cannot damage the hero after the turn was
            // abandoned.
            _onAttackAction = null;
            return;
        }
        if (await CancellationTokens.AddCancellationToken(ReturnFromAttack(), TaskContext.Game)) return;
        // Reached only after the walk back, so an interrupted turn does not advance the
        // multiplier.
        _turn++;
        ShowNextAttack();
    }

    private async Task ReturnFromAttack()
    {
        if (Time != null) await Time.Delay(0.1f);
        _view.SetState(1);
        await _view.MoveBackFromAttack();
    }

    private void Hit()
    {
        // Drawn before the hero check, so the seeded sequence advances even with no target. With
        // _damage 100, turn multiplier 0.5 and stage factor 1, the hit is 40 to 60.
        float spread = SeededRandom.Range(0.8f, 1.2f);
        double damage = _damage * spread * TurnMultiplier * DamageMultiplier();
        var hero = Target();
        if (hero == null) return;
        var info = hero.TakeDamage(damage, false);
        hero.PlayTakeDamageSequence(info);
    }
}
