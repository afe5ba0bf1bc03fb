using System.Numerics;
using CustomUtility;
using Gorsefall.Engine.Animation;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Tasks;
using Gorsefall.Engine.Tweening;
using ObserverSystem;

namespace UI.Meta;

/// <summary>
/// Holds the pending flows (particles that carry held-back currency or a feature unlock into its counter or button)
/// and plays their particle sequences one at a time: the first attracted at once, the rest afterwards, last attracted first.
/// </summary>
public class FlowManager : Singleton<FlowManager>
{
    /// <summary>No flow flies more particles than this; a larger count is folded into fewer, bigger particles.</summary>
    public const int MaxParticles = 15;
    public const string ParticleSound = "FlowParticle", LandSound = "FlowComplete";

    public Node? cloneParent;
    public Node? startTransform;
    public ParticleBurst[] particleSystems = [];

    private readonly Stack<Sequence> _stack = new();
    private Sequence? _currentSequence;
    private Action? _onComplete;
    private readonly Dictionary<string, FlowData> _pendingFlows = new(StringComparer.Ordinal);

    public sealed record FlowData(Node? Rt, Sprite? Sprite, Vector2 Scale, Vector2 StartPos, int Count, long Amount);

    public bool IsFlowing => _currentSequence != null;
    public int StackedCount => _stack.Count;
    public bool IsPending(string id) => _pendingFlows.ContainsKey(id);

    /// <summary>Starts a batch: every counter and attractor attracts what it holds; <paramref name="onComplete"/> runs once, when the batch has flown.</summary>
    public void StartFlow(Action? onComplete) => RunBatch(onComplete).Forget();

    private async Task RunBatch(Action? onComplete)
    {
        _onComplete = onComplete;
        UiBus.Notify(ObserverEvent.Flow.OnFlow);
        // One frame lets subscribers that attract a frame late (a fading button) join the batch first.
        await GameTask.NextFrame();
        if (IsDestroyed) return;
        if (_currentSequence == null) RunCompletion();
    }

    // The completion belongs to one batch: cleared before it runs, so a later batch never runs it again.
    private void RunCompletion()
    {
        var completion = _onComplete;
        _onComplete = null;
        completion?.Invoke();
    }

    public void CreateFlow(string id, Node? rt, Sprite? sprite, Vector2 scale, Vector2 startPos, int count, long amount)
    {
        if (count > MaxParticles)
        {
            // Same total, carried by at most the cap.
            var total = (double)count * amount;
            count = MaxParticles;
            amount = (long)Math.Ceiling(total / count);
        }
        _pendingFlows[id] = new FlowData(rt, sprite, scale, startPos, Math.Max(0, count), amount);
    }

    public void AttractFlow(string id, Vector2 endPos, Action? onComplete)
    {
        if (!_pendingFlows.Remove(id, out var flow)) return;
        var parent = cloneParent ?? Node;
        var seq = Tweens.Sequence().SetUpdate(true).SetLink(Node, LinkBehaviour.CompleteAndKillOnDisable).Pause();
        void Land()
        {
            UiBus.PlaySound(LandSound);
            UiBus.Notify(ObserverEvent.Flow.OnComplete + id, flow.Amount);
            onComplete?.Invoke();
        }
        for (var i = 0; i < flow.Count; i++)
        {
            if (flow.Rt == null && flow.Sprite == null) break;
            var flight = flow.Sprite == null
                ? CustomTweens.Flow(flow.Rt!, flow.Scale, flow.StartPos, endPos, parent, Land)
                : CustomTweens.Flow(flow.Rt ?? parent, flow.Sprite, flow.Scale, flow.StartPos, endPos, parent, Land);
            seq.Insert(0, flight);
        }
        if (_currentSequence != null)
        {
            _stack.Push(seq);
            return;
        }
        foreach (var burst in particleSystems)
        {
            burst.Stop(true, true);
            burst.Play();
        }
        UiBus.PlaySound(ParticleSound);
        Play(seq);
    }

    private void Play(Sequence seq)
    {
        _currentSequence = seq;
        seq.OnComplete(Next);
        seq.Play();
    }

    private void Next()
    {
        if (_stack.Count > 0)
        {
            Play(_stack.Pop());
            return;
        }
        _currentSequence = null;
        RunCompletion();
    }

    public void CreateAndAttractFlow(Node rt, Vector2 startScale, Vector2 endPos, string id, int count, long amount, Action? action) =>
        CreateAndAttractFlow(rt, null, startScale, StartPosition, endPos, id, count, amount, action);

    public void CreateAndAttractFlow(Node rt, Sprite sprite, Vector2 startScale, Vector2 endPos, string id, int count, long amount, Action? action) =>
        CreateAndAttractFlow(rt, sprite, startScale, StartPosition, endPos, id, count, amount, action);

    public void CreateAndAttractFlow(Node rt, Vector2 startScale, Vector2 startPos, Vector2 endPos, string id, int count, long amount, Action? action) =>
        CreateAndAttractFlow(rt, null, startScale, startPos, endPos, id, count, amount, action);

    public void CreateAndAttractFlow(Node rt, Sprite? sprite, Vector2 scale, Vector2 startPos, Vector2 endPos, string id, int count, long amount, Action? onComplete)
    {
        CreateFlow(id, rt, sprite, scale, startPos, count, amount);
        AttractFlow(id, endPos, onComplete);
    }

    private Vector2 StartPosition => startTransform?.Position ?? Node.Position;
}
