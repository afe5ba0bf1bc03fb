/*
 * Plays child tweens and callbacks along one timeline. The building methods place items in a list
 * sorted by start time, take ownership of each tween through Adopt and keep Duration long enough.
 * RenderLoop turns eased progress into a target time and moves _cursor there: RenderForward stops
 * at each event on the way, while RenderBackward goes straight to the target. StartLoop and
 * RewindState re-arm the callbacks before another pass.
 */
namespace Gorsefall.Engine.Tweening;

/// <summary>
/// A timeline of tweens and callbacks. Steps are appended one after another, joined to the last step's start,
/// inserted at a time or prepended. Callbacks run once per loop, in time order, when the playhead reaches them;
/// within one frame every event runs in time order, so a long frame or a Complete keeps the choreography's order.
/// The whole sequence can be eased (Linear by default) and given its own time scale.
/// </summary>
public sealed class Sequence : Tween
{
    sealed class Item
    {
        public float Start;
        public Tween? Tween;
        public Action? Callback;
        /// <summary>
        /// Limits a callback to one run per pass; going back past its start clears it.
        /// </summary>
        public bool Fired;
        public float End => Tween == null ? Start : Start + Tween.TimelineSpan;
    }

    /// <summary>
    /// Sorted by Start; RenderForward stops scanning at the first item that is too late, so an
    /// unsorted insert would hide events.
    /// </summary>
    readonly List<Item> _items = new();
    float _cursor;
    /// <summary>
    /// Start of the tween added last. Callbacks leave it alone, so Join after AppendCallback still
    /// lines up with that tween.
    /// </summary>
    float _lastStart;

    internal Sequence() : base(Ease.Linear) { }

    public int Count => _items.Count;

    // ---- building ----

    public Sequence Append(Tween tween) => AddTween(Duration, tween);

    /// <summary>Starts the tween together with the step added last.</summary>
    public Sequence Join(Tween tween) => AddTween(_lastStart, tween);

    public Sequence Insert(float atTime, Tween tween) => AddTween(Math.Max(0f, atTime), tween);

    public Sequence Prepend(Tween tween)
    {
        Adopt(tween);
        // Makes room before the insert: a span of 2 put before a timeline of 3 moves each existing
        // start by 2 and gives a Duration of 5.
        Shift(tween.TimelineSpan);
        _items.Insert(0, new Item { Start = 0f, Tween = tween });
        _lastStart = 0f;
        Recalculate();
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        // The gap has no item, only a longer Duration, which is where the next Append starts.
        Duration += Math.Max(0f, seconds);
        return this;
    }

    public Sequence PrependInterval(float seconds)
    {
        Shift(Math.Max(0f, seconds));
        Recalculate();
        return this;
    }

    public Sequence AppendCallback(Action callback) => AddCallback(Duration, callback);

    public Sequence InsertCallback(float atTime, Action callback) => AddCallback(Math.Max(0f, atTime), callback);

    public Sequence PrependCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        // Shifts nothing; index 0 puts it ahead of other items at time 0, so the callback
        // prepended last runs first.
        _items.Insert(0, new Item { Start = 0f, Callback = callback });
        return this;
    }

    Sequence AddTween(float start, Tween tween)
    {
        Adopt(tween);
        InsertSorted(new Item { Start = start, Tween = tween });
        _lastStart = start;
        Duration = Math.Max(Duration, start + tween.TimelineSpan);
        return this;
    }

    Sequence AddCallback(float at, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        InsertSorted(new Item { Start = at, Callback = callback });
        Duration = Math.Max(Duration, at);
        return this;
    }

    void Adopt(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (tween == this) throw new InvalidOperationException("A sequence cannot contain itself.");
        if (tween.Parent != null) throw new InvalidOperationException("The tween is already nested in a sequence.");
        // Walks up the ancestors, because adopting one of them would close a loop in the tree. The
        // checks all come before Parent is set, so a refused tween is left unchanged.
        for (var p = Parent; p != null; p = p.Parent)
            if (p == tween) throw new InvalidOperationException("A sequence cannot contain one of its parents.");
        tween.Parent = this;
        tween.Manager?.MarkDirty();
    }

    void InsertSorted(Item item)
    {
        // Stops behind items with an equal start, so ties run in the order they were added.
        int i = _items.Count;
        while (i > 0 && _items[i - 1].Start > item.Start) i--;
        _items.Insert(i, item);
    }

    void Shift(float by)
    {
        if (by <= 0f) return;
        foreach (var it in _items) it.Start += by;
        _lastStart += by;
        Duration += by;
    }

    void Recalculate()
    {
        // Starts from the current Duration and so never shortens it, which keeps trailing
        // intervals. Startup calls this again to cover children whose span grew after they were
        // added.
        float d = Duration;
        foreach (var it in _items) d = Math.Max(d, it.End);
        Duration = d;
    }

    // ---- nesting ----

    private protected override void EndChildren()
    {
        foreach (var it in _items) it.Tween?.CancelWithParent();
    }

    private protected override void AbandonChildren()
    {
        foreach (var it in _items) it.Tween?.Abandon();
    }

    internal override void ApplyNestedLinks()
    {
        foreach (var it in _items)
        {
            var t = it.Tween;
            if (t is not { Alive: true }) continue;
            if (t.Link != null && t.Link.Apply(t)) continue;
            t.ApplyNestedLinks();
        }
    }

    // ---- rendering ----

    private protected override void Startup() => Recalculate();

    private protected override void StartLoop()
    {
        foreach (var it in _items) it.Fired = false;
        // A Yoyo loop goes on from where the last one stopped, so children and cursor stay put.
        // Other loops rewind from last to first, giving the earliest step the final say on a value
        // several children share.
        if (LoopType != LoopType.Yoyo)
        {
            for (int i = _items.Count - 1; i >= 0; i--) _items[i].Tween?.Rewind();
            _cursor = 0f;
        }
    }

    private protected override void RewindState()
    {
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            _items[i].Tween?.Rewind();
            _items[i].Fired = false;
        }
        _cursor = 0f;
    }

    private protected override bool RenderLoop(float local, bool callbacks, int version)
    {
        // Direction follows the cursor, not the loop, since an ease may turn back midway. Equality
        // counts as forward, so a callback at time 0 runs when target and cursor are both 0.
        float target = EasedProgress(local) * Duration;
        return target >= _cursor ? RenderForward(target, callbacks, version) : RenderBackward(target, version);
    }

    bool RenderForward(float target, bool callbacks, int version)
    {
        var items = _items;
        float cur = _cursor;
        while (true)
        {
            // The next event (a callback, or a nested tween starting or ending) bounds this step.
            float next = target;
            // Finds the nearest event after cur. With a tween over 0..2, a callback at 1 and a
            // tween over 2..3, going from 0 to 2.5 stops at 1, 2 and 2.5.
            for (int i = 0; i < items.Count; i++)
            {
                var it = items[i];
                if (it.Start >= next) break;
                if (it.Tween == null)
                {
                    if (!it.Fired && it.Start > cur) next = it.Start;
                    continue;
                }
                if (it.Start > cur) { next = it.Start; continue; }
                float begin = it.Start + it.Tween.Delay, end = it.End;
                if (begin > cur && begin < next) next = begin;
                if (end > cur && end < next) next = end;
            }

            for (int i = 0; i < items.Count; i++)
            {
                var it = items[i];
                if (it.Start > next) break;
                if (it.Tween == null)
                {
                    if (it.Fired) continue;
                    // Set before the call, so a render started from within the callback does not
                    // find it pending. With callbacks off it is still marked, and so skipped for
                    // this pass.
                    it.Fired = true;
                    if (callbacks)
                    {
                        Invoke(it.Callback!);
                        if (!StillCurrent(version)) return false;
                    }
                    continue;
                }
                var t = it.Tween;
                if (!t.Alive) continue;
                float raw = next - it.Start, childLocal = Math.Min(raw, t.TimelineSpan);
                // A child already in place is skipped, but one not yet started must still be sent
                // to position 0 to start.
                if (!(t.Started && t.TimelinePosition == childLocal))
                {
                    t.GotoTimeline(childLocal, callbacks);
                    if (!StillCurrent(version)) return false;
                }
                // Applies only when the ease overshoots the whole timeline: with Duration 2, a
                // child at 1 with span 1 and delay 0.25, a target of 2.2 passes 1.2 - 0.25 = 0.95.
                if (raw > childLocal && next > Duration) t.Extrapolate(raw - t.Delay);
            }

            _cursor = next;
            if (next >= target) return true;
            cur = next;
        }
    }

    bool RenderBackward(float target, int version)
    {
        // An ease such as InBack can go negative; the timeline holds at 0 then.
        if (target < 0f) target = 0f;
        // Last to first, so where steps share a value the earlier one, still in progress at the
        // target, writes after the later one has gone back to its start.
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            var it = _items[i];
            if (it.Tween == null)
            {
                // Only re-armed, not run: a callback at 2 stays fired for target 2 and becomes
                // pending for 1.9.
                if (it.Start > target) it.Fired = false;
                continue;
            }
            var t = it.Tween;
            if (!t.Alive || !t.Started) continue;
            float raw = target - it.Start, childLocal = Math.Clamp(raw, 0f, t.TimelineSpan);
            if (t.TimelinePosition != childLocal)
            {
                t.GotoTimeline(childLocal, false);
                if (!StillCurrent(version)) return false;
            }
            if (raw > childLocal && target > Duration) t.Extrapolate(raw - t.Delay);
        }
        _cursor = target;
        return true;
    }
}
