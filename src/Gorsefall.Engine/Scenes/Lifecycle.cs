using Gorsefall.Engine.Storage;
using Gorsefall.Engine.Time;

namespace Gorsefall.Engine.Scenes;

/// <summary>
/// Drives behaviour callbacks: deferred wakes while a builder or template runs, the start queue,
/// the per-frame update lists and delayed destroys. An exception in a callback is logged and the
/// pass goes on.
/// </summary>
internal static class Lifecycle
{
    private static int _buildDepth;
    private static long _nextOrder;
    private static List<Behaviour> _pendingAwake = [];
    private static readonly List<Behaviour> PendingStart = [];
    private static readonly List<Behaviour> Updaters = [];
    private static readonly List<Behaviour> LateUpdaters = [];
    private static readonly List<(Node Node, double Due)> DelayedDestroys = [];
    private static bool _dirty;

    public static bool IsBuilding => _buildDepth > 0;

    public static int UpdaterCount => Updaters.Count;

    public static long NextOrder() => _nextOrder++;

    /// <summary>Holds wakes until the matching <see cref="EndBuild"/>, so builders can set fields first.</summary>
    public static void BeginBuild() => _buildDepth++;

    public static void EndBuild()
    {
        if (--_buildDepth > 0) return;
        _buildDepth = 0;
        while (_pendingAwake.Count > 0)
        {
            // A wake may build more nodes; those queue in a fresh list and wake in their own pass.
            var batch = _pendingAwake;
            _pendingAwake = [];
            foreach (var b in batch)
            {
                b.AwakeQueued = false;
                if (!b.Destroyed && !b.Awoken && b.Node.ActiveInHierarchy) Wake(b);
            }
        }
    }

    /// <summary>A new behaviour, or one whose node just became active: wake now, or after the build.</summary>
    public static void RequestWake(Behaviour b)
    {
        if (b.Awoken || b.Destroyed) return;
        if (_buildDepth > 0)
        {
            if (!b.AwakeQueued)
            {
                b.AwakeQueued = true;
                _pendingAwake.Add(b);
            }
            return;
        }
        if (b.Node.ActiveInHierarchy) Wake(b);
    }

    private static void Wake(Behaviour b)
    {
        b.Awoken = true;
        var (update, late) = Behaviour.FrameCallbacks(b.GetType());
        if (update) Updaters.Add(b);
        if (late) LateUpdaters.Add(b);
        Invoke(b, static x => x.Awake(), "Awake");
        if (!b.Destroyed && b.Enabled && b.Node.ActiveInHierarchy) Enable(b);
    }

    public static void Enable(Behaviour b)
    {
        if (b.EnableCalled || b.Destroyed) return;
        b.EnableCalled = true;
        Invoke(b, static x => x.OnEnable(), "OnEnable");
        if (!b.Started && !b.StartQueued)
        {
            b.StartQueued = true;
            PendingStart.Add(b);
        }
    }

    public static void Disable(Behaviour b)
    {
        if (!b.EnableCalled) return;
        b.EnableCalled = false;
        Invoke(b, static x => x.OnDisable(), "OnDisable");
    }

    public static void Destroy(Behaviour b)
    {
        if (b.Destroyed) return;
        if (b.EnableCalled) Disable(b);
        b.Destroyed = true;
        _dirty = true;
        if (b.Awoken) Invoke(b, static x => x.OnDestroy(), "OnDestroy");
    }

    /// <summary>Runs <c>Start</c> for every enabled behaviour that has not started, in wake order.</summary>
    public static void RunStarts()
    {
        if (PendingStart.Count == 0) return;
        var count = PendingStart.Count;
        for (var i = 0; i < count; i++)
        {
            var b = PendingStart[i];
            if (b.Destroyed || b.Started)
            {
                b.StartQueued = false;
                continue;
            }
            if (!b.IsActiveAndEnabled) continue;
            b.Started = true;
            b.StartQueued = false;
            Invoke(b, static x => x.Start(), "Start");
        }
        PendingStart.RemoveAll(static b => !b.StartQueued);
    }

    public static void RunUpdate() => RunList(Updaters, static b => b.Update(), "Update");

    public static void RunLateUpdate() => RunList(LateUpdaters, static b => b.LateUpdate(), "LateUpdate");

    private static void RunList(List<Behaviour> list, Action<Behaviour> call, string what)
    {
        // Behaviours woken during the pass join at the end and run from the next frame.
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var b = list[i];
            if (!b.Started || !b.IsActiveAndEnabled) continue;
            Invoke(b, call, what);
        }
    }

    public static void ScheduleDestroy(Node node, float delay) =>
        DelayedDestroys.Add((node, GameTime.TimeAsDouble + delay));

    public static void RunDelayedDestroys()
    {
        if (DelayedDestroys.Count == 0) return;
        var now = GameTime.TimeAsDouble;
        // Compacted in place, in order: a pending destroy is checked every frame, so nothing is built unless due.
        List<Node>? due = null;
        var kept = 0;
        for (var i = 0; i < DelayedDestroys.Count; i++)
        {
            var entry = DelayedDestroys[i];
            if (entry.Node.IsDestroyed) continue;
            if (entry.Due > now)
            {
                DelayedDestroys[kept++] = entry;
                continue;
            }
            (due ??= []).Add(entry.Node);
        }
        DelayedDestroys.RemoveRange(kept, DelayedDestroys.Count - kept);
        if (due == null) return;
        foreach (var node in due) Node.Destroy(node);
    }

    /// <summary>Drops destroyed behaviours from the frame lists.</summary>
    public static void Compact()
    {
        if (!_dirty) return;
        _dirty = false;
        Updaters.RemoveAll(static b => b.Destroyed);
        LateUpdaters.RemoveAll(static b => b.Destroyed);
        PendingStart.RemoveAll(static b => b.Destroyed);
    }

    public static void Reset()
    {
        _buildDepth = 0;
        _pendingAwake = [];
        PendingStart.Clear();
        Updaters.Clear();
        LateUpdaters.Clear();
        DelayedDestroys.Clear();
        _dirty = false;
    }

    private static void Invoke(Behaviour b, Action<Behaviour> call, string what)
    {
        try
        {
            call(b);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{b.GetType().Name}.{what} on '{b.Node.Name}'");
        }
    }
}
