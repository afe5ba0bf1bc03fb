/*
 * Builds the card's movement, fade and scale animations as tween sequences on its node, which the
 * battle awaits as tasks. Most methods share one path: compose a sequence, link it to the node,
 * optionally hold it at a gate, then pass it to Completion, which turns its end into a task. Game
 * effects enter as callbacks placed inside the sequence, so their timing follows the picture.
 * Where an icon or target view is missing, intervals stand in for the motion and the callbacks
 * still run. AttackAnimation leaves the card at its target, so ReturnFromAttack has to follow it.
 */
using System.Numerics;
using Gameplay.Units;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Tweening;
using Gorsefall.Engine.UI;

namespace Gameplay;

/// <summary>
/// The card's tweened animations. Every task completes when its sequence completes; a killed sequence runs none of
/// its remaining callbacks and ends its task as cancelled.
/// </summary>
public partial class UnitVisual
{
    /// <summary>
    /// The running sequence of each kind that replaces its predecessor: a new call kills the stored
    /// one first, which cancels the task of the earlier caller. The other animations here are not
    /// stored, so a second call does not stop the first.
    /// </summary>
    private Sequence? _spawnSequence;
    private Sequence? _deSpawnSequence;
    private Sequence? _mergeSequence;

    /// <summary>Easing of the attack lunge and of the move back; the game settings may replace them.</summary>
    public static Func<float, float> AttackStartCurve { get; set; } = t => Easing.Evaluate(Ease.InBack, t);
    public static Func<float, float> AttackEndCurve { get; set; } = t => Easing.Evaluate(Ease.OutQuad, t);

    /// <summary>Returns a view to its pool; without a pool the view is destroyed.</summary>
    public static Action<UnitVisual>? ReleaseToPool { get; set; }

    /// <summary>
    /// Completes with the sequence, after its completion step; a killed sequence (its view disabled or destroyed, or a
    /// newer animation of the same kind) ends the task as cancelled, so the waiting rule stops quietly instead of hanging.
    /// </summary>
    private static Task Completion(Sequence seq, Action? onComplete = null)
    {
        if (onComplete != null) seq.OnComplete(onComplete);
        // The continuation runs however the wait ended and decides by IsComplete alone. Unwrap
        // then exposes the inner task, so the caller sees completed or cancelled instead of a
        // finished task that holds another.
        return seq.AwaitCompletion().ContinueWith(
            _ => seq.IsComplete ? Task.CompletedTask : Task.FromCanceled(new CancellationToken(true)),
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default).Unwrap();
    }

    private static void Sound(string id) => Bus.PlaySound(id);

    public Task SpawnAnimation(int count, Vector2 targetPos, Action onArrived)
    {
        _spawnSequence?.Kill();
        // Cards dealt together start 0.05 s apart: with count 3 the card waits 0.15 s, then moves
        // for 0.4 s and reports its arrival at 0.55 s.
        var stagger = count * 0.05f;
        var seq = Tweens.Sequence()
            .AppendInterval(stagger)
            .Append(Node.MoveTo(targetPos, 0.4f))
            .Join(Node.ScaleTo(1f, 0.2f))
            .InsertCallback(stagger, () => Sound("Card/MovementStart"))
            .SetLink(Node);
        _spawnSequence = seq;
        return Completion(seq, onArrived);
    }

    /// <summary>
    /// Only the flight to the deck uses count and deckPos; the fade ignores both. Release is the
    /// completion step, so the view goes back to the pool after its last frame of motion, and not
    /// when the sequence is killed.
    /// </summary>
    public Task DeSpawnAnimation(bool sendToDeck, int count, Vector2 deckPos)
    {
        _deSpawnSequence?.Kill();
        var seq = sendToDeck ? SendToDeckAnimation(count, deckPos) : FadeOutAnimation();
        _deSpawnSequence = seq;
        return Completion(seq, Release);
    }

    private void Release()
    {
        if (ReleaseToPool != null) ReleaseToPool(this);
        else Node.Destroy(Node);
    }

    /// <summary>
    /// Without a canvas group Alpha reads 1 and ignores writes, so nothing fades, but the sequence
    /// still lasts 0.5 s and the despawn keeps its length.
    /// </summary>
    public Sequence FadeOutAnimation() => Tweens.Sequence()
        .Append(Tweens.To(() => Alpha, a => Alpha = a, 0f, 0.5f))
        .SetLink(Node);

    public Sequence SendToDeckAnimation(int count, Vector2 deckPos)
    {
        var p = Node.Position;
        // A cosmetic bend of the path: not a seeded draw.
        var m = 0.2f + Random.Shared.NextSingle() * 0.2f;
        // The middle point is shifted sideways by less than 0.4 and vertically by at most 0.1.
        // From (0, 0) to (4, 2) it lies near (2, 1), so cards leaving together take slightly
        // different curves.
        var dx = (Random.Shared.NextSingle() * 2 - 1) * m;
        var dy = (Random.Shared.NextSingle() * 2 - 1) * 0.1f;
        Vector2[] path = [p, new((p.X + deckPos.X) / 2 + dx, (p.Y + deckPos.Y) / 2 + dy), deckPos];
        var stagger = count * 0.05f;
        return Tweens.Sequence()
            .AppendInterval(stagger)
            .Append(Node.PathTo(path, 0.5f, 10).SetEase(Ease.InBack))
            .Join(Node.ScaleTo(0f, 0.5f).SetEase(Ease.InBack))
            .InsertCallback(stagger + 0.3f, () => Sound("Card/MovementStart"))
            .SetLink(Node);
    }

    /// <summary>
    /// Contributors fly in from 0 to 0.25 s while the card swells from 0.2 to 0.35 s; showLevel
    /// runs at that peak, and the card is back at scale 1 by 0.45 s.
    /// </summary>
    public Task MergeAnimation(IReadOnlyList<IUnitView?> contributors, Action<int> onContributorArrived, Action showLevel,
        Task? startGate, bool tutorial)
    {
        _mergeSequence?.Kill();
        var target = Node.Position;
        var seq = Tweens.Sequence();
        for (var i = 0; i < contributors.Count; i++)
        {
            // The callbacks run after the loop has ended, when a captured i would equal the count;
            // the copy keeps each one's own index.
            var index = i;
            if (contributors[i] is UnitVisual view)
                seq.Insert(0, view.Node.MoveTo(target, 0.25f).OnComplete(() => onContributorArrived(index)));
            else
                seq.InsertCallback(0.25f, () => onContributorArrived(index));
        }
        seq.Insert(0.2f, Node.ScaleTo(1.35f, 0.15f).SetEase(Ease.OutBack))
            .AppendCallback(showLevel)
            .Append(Node.ScaleTo(1f, 0.1f).SetEase(Ease.InOutSine))
            .InsertCallback(0.15f, () => Sound("Card/Merge"))
            .SetLink(Node);
        _mergeSequence = seq;
        Gate(seq, startGate);
        return Completion(seq);
    }

    /// <summary>Holds a sequence paused until the gate opens (the player continues a tutorial step).</summary>
    private static void Gate(Sequence seq, Task? gate)
    {
        // An absent or already open gate leaves the sequence running. Otherwise it resumes however
        // the gate task ends, cancelled or failed included.
        if (gate == null || gate.IsCompleted) return;
        seq.Pause();
        gate.ContinueWith(_ => seq.Play(), TaskContinuationOptions.ExecuteSynchronously);
    }

    /// <summary>A copy of the card's icon under the icon's own parent, at the icon's place.</summary>
    private Node? IconCopy()
    {
        var icon = Icon;
        if (icon == null) return null;
        var copy = new Node("IconCopy", icon.Node.Parent);
        copy.Position = icon.Node.Position;
        copy.Size = icon.Node.Size;
        copy.LocalScale = icon.Node.LocalScale;
        var image = copy.AddBehaviour<Image>();
        image.Sprite = icon.Sprite;
        image.Color = icon.Color;
        copy.AddBehaviour<CanvasGroup>();
        return copy;
    }

    /// <summary>
    /// Every target gets its own sub-sequence inserted at 0, so all flights run side by side. Each
    /// lands at 0.35 s, where onArrived applies the buff, then the copy grows and fades for 0.15 s
    /// while the target swells and settles. Target positions are read here, before the gate opens.
    /// </summary>
    public Task ApplyBuffEffect(IReadOnlyList<IUnitView?> targets, Action<int> onArrived, Task? startGate, bool tutorial)
    {
        var main = Tweens.Sequence();
        for (var i = 0; i < targets.Count; i++)
        {
            var index = i;
            var target = targets[i] as UnitVisual;
            var copy = IconCopy();
            var sub = Tweens.Sequence();
            if (copy != null && target != null)
                sub.Append(copy.MoveTo(target.Node.Position, 0.35f).SetEase(Ease.OutSine));
            else
                sub.AppendInterval(0.35f);
            sub.AppendCallback(() => onArrived(index));
            var group = copy?.GetBehaviour<CanvasGroup>();
            if (group != null) sub.Append(Tweens.To(() => group.Alpha, a => group.Alpha = a, 0f, 0.15f));
            else sub.AppendInterval(0.15f);
            if (copy != null) sub.Join(copy.ScaleTo(1.5f, 0.15f));
            if (target != null)
            {
                sub.Join(target.Node.ScaleTo(1.25f, 0.15f).SetEase(Ease.OutQuad))
                    .Append(target.Node.ScaleTo(1f, 0.075f).SetEase(Ease.InQuad));
            }
            sub.InsertCallback(0.1f, () => Sound("Card/MovementStart"))
                .InsertCallback(0.4f, () => Sound("Card/Buff"))
                .AppendCallback(() =>
                {
                    if (copy != null) Node.Destroy(copy);
                });
            main.Insert(0, sub);
        }
        main.SetLink(Node);
        Gate(main, startGate);
        return Completion(main);
    }

    public Task ConvertBuffEffect(IUnitView? other, Action onSwap)
    {
        var copy = IconCopy();
        var target = other as UnitVisual;
        var seq = Tweens.Sequence();
        if (copy != null && target != null) seq.Append(copy.MoveTo(target.Node.Position, 0.35f).SetEase(Ease.OutSine));
        else seq.AppendInterval(0.35f);
        seq.AppendCallback(() =>
        {
            if (copy != null) Node.Destroy(copy);
            onSwap();
        });
        // Pulse is called while the sequence is being built, so it finishes any running pulse and
        // reads the target's resting scale now, although its motion starts only after the swap at
        // 0.35 s.
        if (target != null) seq.Append(target.Pulse());
        seq.SetLink(Node);
        return Completion(seq);
    }

    public Task TransformEffect(Action? onSwap)
    {
        var seq = Tweens.Sequence()
            .Append(Node.ScaleTo(1.3f, 0.3f))
            .Append(Tweens.To(() => Alpha, a => Alpha = a, 0f, 0.1f))
            .AppendCallback(() =>
            {
                onSwap?.Invoke();
                Alpha = 1;
            })
            .Append(Node.ScaleTo(1f, 0.15f))
            .SetLink(Node);
        return Completion(seq);
    }

    public Task ZoomEffect()
    {
        var seq = Tweens.Sequence()
            .Append(Node.ScaleTo(1.3f, 0.3f))
            .Append(Node.ScaleTo(1f, 0.15f))
            .SetLink(Node);
        return Completion(seq);
    }

    public void CantActivateAnimation()
    {
        Tweens.Sequence()
            .Append(Node.ScaleTo(1.2f, 0.1f))
            .Append(Node.ShakeRotation(0.5f, 5f, 20, 50f, true))
            .Join(Node.ScaleTo(1f, 0.2f))
            .SetLink(Node, LinkBehaviour.KillOnDisable);
    }

    /// <summary>
    /// Each hit calls beforeHit, moves, then calls landHit on contact. The first lunge takes 0.3 s
    /// and each later hit takes countDuration: three hits at 0.2 s last 0.7 s.
    /// </summary>
    public Task AttackAnimation(Vector2 target, Vector2 direction, float countDuration, int hits, Action<int> beforeHit,
        Func<int, bool> landHit)
    {
        var seq = Tweens.Sequence();
        for (var i = 0; i < hits; i++)
        {
            var index = i;
            seq.AppendCallback(() => beforeHit(index));
            if (i == 0)
            {
                seq.Append(Node.MoveTo(target, 0.3f).SetEase(AttackStartCurve));
            }
            else
            {
                // The pull-back goes 5.5 times direction away from the target: with target (3, 8)
                // and direction (0, 1) the card backs off to (3, 2.5) before striking again.
                seq.Append(Node.MoveTo(target - direction * 5.5f, countDuration / 2))
                    .Append(Node.MoveTo(target, countDuration / 2));
            }
            seq.AppendCallback(() =>
            {
                // The opponent fell: the remaining hits never land.
                if (!landHit(index)) seq.Complete(withCallbacks: false);
            });
        }
        seq.SetLink(Node, LinkBehaviour.KillOnDisable);
        return Completion(seq);
    }

    public void ReturnFromAttack(Vector2 start)
    {
        // The layer drops to Base only on arrival, so the card keeps its attack sorting all the
        // way back.
        Node.MoveTo(start, 0.3f).SetEase(AttackEndCurve).OnComplete(() => SetSortingLayer("Base")).SetLink(Node);
    }

    public Task DefenseFlight(Vector2 defensePos, Action onArrived, Func<Task> heroAnimation)
    {
        var copy = IconCopy();
        // The copy stays hidden while the card swells and appears at 0.25 s, just as it takes off.
        copy?.SetActive(false);
        var seq = Tweens.Sequence()
            .Append(Node.ScaleTo(1.25f, 0.25f).SetEase(Ease.OutSine))
            .AppendCallback(() => copy?.SetActive(true));
        if (copy != null)
        {
            seq.Append(copy.MoveTo(defensePos, 0.5f).SetEase(Ease.OutSine))
                .Join(copy.ScaleTo(0.3f, 0.5f).SetEase(Ease.OutSine))
                .Join(Node.ScaleTo(1f, 0.1f).SetEase(Ease.InSine));
        }
        else
        {
            // 0.1 s plus 0.4 s matches the 0.5 s flight, so onArrived comes at 0.75 s with or
            // without an icon.
            seq.Append(Node.ScaleTo(1f, 0.1f).SetEase(Ease.InSine)).AppendInterval(0.4f);
        }
        seq.AppendCallback(() =>
            {
                onArrived();
                if (copy != null) Node.Destroy(copy);
            })
            .InsertCallback(0.1f, () => Sound("Card/MovementStart"))
            .SetLink(Node);
        // The continuation sets no condition on how the flight ended, so the hero animation also
        // starts after a cancelled one; the caller's task ends with the hero animation's.
        return Completion(seq).ContinueWith(_ => heroAnimation(), TaskContinuationOptions.ExecuteSynchronously).Unwrap();
    }

    public Task Timeline(int count, float interval, Action<int> step, Task? startGate)
    {
        var seq = Tweens.Sequence();
        for (var i = 0; i < count; i++)
        {
            var index = i;
            // An interval follows the last step too: three steps 0.2 s apart run at 0, 0.2 and 0.4
            // s, and the task completes at 0.6 s.
            seq.AppendCallback(() => step(index)).AppendInterval(interval);
        }
        seq.SetLink(Node);
        Gate(seq, startGate);
        return Completion(seq);
    }
}
