namespace Gameplay;

/// <summary>
/// The enemy's body and bar. The body raises <see cref="AnimationEvent"/> with "Attack" at a fixed point of its
/// attack clip once <see cref="TriggerAttack"/> was called; the hit lands then, so a turn cannot hang.
/// </summary>
public interface IEnemyView
{
    event Action<string>? AnimationEvent;
    void SetBody(EnemyBodySetting body, bool elite);
    void SetState(int state);
    void TriggerAttack();
    void UpdateBar(double current, double max);
    /// <summary>The attack the enemy will deal next, and how many hits it makes.</summary>
    void UpdateAttack(double damage, int attackCount);
    void ToggleBar(bool on);
    void ShowDamage(double amount, bool crit, float scale);
    void ShowExecuted();
    void PlayGotHit(bool dead);
    void PlaySound(string id);
    Task WalkIn(Action atHalf);
    Task MoveForAttack();
    Task MoveBackFromAttack();
    Task Disappear();
}

/// <summary>A body without drawing: the attack event follows the trigger at once.</summary>
public sealed class NullEnemyView : IEnemyView
{
    public event Action<string>? AnimationEvent;
    public int State { get; private set; }
    public void SetBody(EnemyBodySetting body, bool elite) { }
    public void SetState(int state) => State = state;
    public void TriggerAttack() => AnimationEvent?.Invoke("Attack");
    public void UpdateBar(double current, double max) { }
    public void UpdateAttack(double damage, int attackCount) { }
    public void ToggleBar(bool on) { }
    public void ShowDamage(double amount, bool crit, float scale) { }
    public void ShowExecuted() { }
    public void PlayGotHit(bool dead) { }
    public void PlaySound(string id) { }
    public Task WalkIn(Action atHalf)
    {
        atHalf();
        return Task.CompletedTask;
    }
    public Task MoveForAttack() => Task.CompletedTask;
    public Task MoveBackFromAttack() => Task.CompletedTask;
    public Task Disappear() => Task.CompletedTask;
}
