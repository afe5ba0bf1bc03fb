using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Tweening;

namespace UI;

public static partial class CustomTweens
{
    /// <summary>Plays sequences strictly one after another (the rewards popup's tiles, the battle's card toasts), unscaled.</summary>
    public sealed class TweenChain
    {
        private readonly Queue<Sequence> _sequenceQueue = new();
        private readonly Action? _onComplete;

        public TweenChain(Action? onComplete = null) => _onComplete = onComplete;

        public int Count => _sequenceQueue.Count;

        /// <summary>Queues the tween; it plays at once when nothing else is queued.</summary>
        public void AddAndPlay(Tween tween, Node linkGo)
        {
            var seq = Tweens.Sequence().Append(tween).SetUpdate(true).SetLink(linkGo).Pause();
            seq.OnComplete(Step);
            _sequenceQueue.Enqueue(seq);
            if (_sequenceQueue.Count == 1) seq.Play();
        }

        private void Step()
        {
            if (_sequenceQueue.Count > 0) _sequenceQueue.Dequeue();
            if (_sequenceQueue.Count > 0) _sequenceQueue.Peek().Play();
            else _onComplete?.Invoke();
        }

        public bool IsRunning() => _sequenceQueue.Count > 0;

        /// <summary>Finishes every queued sequence at once (their own callbacks run) and runs the completion once.</summary>
        public void Complete()
        {
            while (_sequenceQueue.Count > 0)
            {
                var seq = _sequenceQueue.Dequeue();
                seq.OnComplete(null);
                seq.Complete(withCallbacks: true);
            }
            _onComplete?.Invoke();
        }

        /// <summary>Stops every queued sequence where it is; the completion does not run.</summary>
        public void Kill()
        {
            foreach (var seq in _sequenceQueue) seq.Kill();
            _sequenceQueue.Clear();
        }
    }
}
