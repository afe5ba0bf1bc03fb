/*
 * Turns the enemy's view calls into puppet clips, body tweens and notifications. SetBody creates
 * the child node and puppet once and rebuilds the puppet for later bodies; the movement methods
 * then tween that node around its resting place at x = 0. Until a body exists, the movement tasks
 * complete at once and TriggerAttack raises "Attack" itself, so an enemy turn awaiting them still
 * proceeds.
 */
using System.Numerics;
using Gorsefall.Engine.Animation;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Tweening;
using ObserverSystem;

namespace Gameplay;

/// <summary>
/// The enemy on the field, drawn: a puppet body that walks in, lunges, recoils and dies. The puppet's attack clip
/// raises "Attack" at a fixed point, which lands the hit. The enemy bar and floating texts belong to the battle
/// screen, which listens to the bar and text notifications.
/// </summary>
public sealed class EnemyBodyView : Behaviour, IEnemyView
{
    /// <summary>Where a new body appears, right of its resting place (world units).</summary>
    public float spawnOffsetX = 6f;

    private Node? _body;
    private Puppet? _puppet;
    private Sequence? _gotHitSeq;

    public event Action<string>? AnimationEvent;
    public event Action<double, double>? BarUpdated;
    public event Action<bool>? BarToggled;
    public event Action<double, int>? AttackUpdated;
    public event Action<double, bool, float>? DamageShown;
    public event Action? ExecutedShown;
    public event Action<string>? SoundRequested;

    public int State { get; private set; }
    public Puppet? Puppet => _puppet;

    public void SetBody(EnemyBodySetting body, bool elite)
    {
        // Node, puppet and event forwarding are set up only once; forwarding again for each body
        // would raise "Attack" several times per clip.
        if (_body == null)
        {
            _body = new Node("body", Node);
            _puppet = _body.AddBehaviour<Puppet>();
            _puppet.AnimationEvent += name => AnimationEvent?.Invoke(name);
        }
        EnemyPuppets.Build(_puppet!, body, elite);
        _body.LocalScale = Vector2.One;
        // Starts to the right of the resting place; WalkIn brings it to x = 0.
        _body.LocalPosition = new Vector2(spawnOffsetX, 0);
        _puppet!.SetAnimation(0, "idle", true);
    }

    public void SetState(int state)
    {
        State = state;
        // Other values, such as the 0 and 3 that Enemy sends, are only recorded and leave the
        // current clip running.
        switch (state)
        {
            case 1: _puppet?.SetAnimation(0, "idle", true); break;
            case 2: _puppet?.SetAnimation(0, "walk", true); break;
            case 9: _puppet?.SetAnimation(0, "die", false); break;
        }
    }

    public void TriggerAttack()
    {
        if (_puppet == null)
        {
            // With no clip to raise the event, it is raised here; otherwise Enemy.DoAction would
            // keep waiting for its hit.
            AnimationEvent?.Invoke("Attack");
            return;
        }
        _puppet.SetAnimation(0, "attack", false);
        _puppet.AddAnimation(0, "idle", true);
    }

    public void UpdateBar(double current, double max) => BarUpdated?.Invoke(current, max);
    public void UpdateAttack(double damage, int attackCount) => AttackUpdated?.Invoke(damage, attackCount);
    public void ToggleBar(bool on) => BarToggled?.Invoke(on);
    public void ShowDamage(double amount, bool crit, float scale) => DamageShown?.Invoke(amount, crit, scale);
    public void ShowExecuted() => ExecutedShown?.Invoke();
    public void PlaySound(string id)
    {
        SoundRequested?.Invoke(id);
        ObserverService.Instance?.Notify(ObserverEvent.Sound.OnPlaySound, id);
    }

    public void PlayGotHit(bool dead)
    {
        if (_body == null) return;
        // Ends a recoil still in progress, so quick hits do not leave two sequences moving the
        // body. The new one pushes it 0.25 to the right and returns it to 0, in 0.18 seconds
        // altogether.
        _gotHitSeq?.Kill(true);
        _gotHitSeq = Tweens.Sequence()
            .Append(_body.LocalMoveXTo(0.25f, 0.1f).SetEase(Ease.OutSine))
            .Append(_body.LocalMoveXTo(0f, 0.08f).SetEase(Ease.InSine))
            .SetLink(Node);
        _puppet?.SetAnimation(0, dead ? "die" : "behit", false);
        // Idle is queued only for a survivor, so nothing follows the death clip.
        if (!dead) _puppet?.AddAnimation(0, "idle", true);
    }

    public Task WalkIn(Action atHalf)
    {
        if (_body == null)
        {
            // The callback still has to run without a body, since Enemy shows its bar through it.
            atHalf();
            return Task.CompletedTask;
        }
        var seq = Tweens.Sequence()
            .Append(_body.LocalMoveXTo(0f, 1f))
            .InsertCallback(0.5f, atHalf)
            .SetLink(Node);
        return seq.AwaitCompletion();
    }

    /// <summary>
    /// Lunges left towards the hero, past the resting place to x = -2.5; MoveBackFromAttack returns
    /// the body to 0.
    /// </summary>
    public Task MoveForAttack() =>
        _body == null ? Task.CompletedTask : _body.LocalMoveXTo(-2.5f, 0.2f).SetLink(Node).AwaitCompletion();

    public Task MoveBackFromAttack() =>
        _body == null ? Task.CompletedTask : _body.LocalMoveXTo(0f, 0.2f).SetLink(Node).AwaitCompletion();

    public async Task Disappear()
    {
        if (_body == null) return;
        await _body.ScaleTo(0f, 0.2f).SetEase(Ease.InBack).SetLink(Node).AwaitCompletion();
        // The node is reused, so its full scale is restored after the shrink.
        _body.LocalScale = Vector2.One;
    }
}
