using Gorsefall.Engine.Storage;

namespace Gorsefall.Engine.Tasks;

/// <summary>
/// The synchronization context of the frame loop: <c>await</c> continuations posted to it run on the
/// main thread, once per frame, first in first out. A continuation posted while the queue is pumped
/// runs at the next pump, so an endless chain of yields cannot stall a frame.
/// </summary>
public sealed class MainLoopContext : SynchronizationContext
{
    private readonly Lock _sync = new();
    private Queue<(SendOrPostCallback Callback, object? State)> _queue = new();
    private Queue<(SendOrPostCallback Callback, object? State)> _spare = new();
    private List<(SendOrPostCallback Callback, object? State)>? _window;

    public MainLoopContext() => MainThreadId = Environment.CurrentManagedThreadId;

    public int MainThreadId { get; private set; }

    public bool IsMainThread => Environment.CurrentManagedThreadId == MainThreadId;

    public int PendingCount
    {
        get { lock (_sync) return _queue.Count; }
    }

    public override void Post(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        lock (_sync)
        {
            if (_window is not null && IsMainThread) _window.Add((d, state));
            else _queue.Enqueue((d, state));
        }
    }

    /// <summary>
    /// Runs <paramref name="action"/> (a cancel, typically) so that continuations it posts to this context
    /// from the main thread run before this returns, in the order posted, instead of at the next frame.
    /// An awaiter resumes inline only when it captured the current context; this also covers awaiters that
    /// captured this context while another one (a test framework's) is current. Continuations that the
    /// resumed code posts in turn run at the next frame as usual.
    /// </summary>
    public void RunWithInlineContinuations(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (!IsMainThread || _window is not null)
        {
            action();
            return;
        }
        var window = new List<(SendOrPostCallback Callback, object? State)>();
        lock (_sync) _window = window;
        try
        {
            action();
        }
        finally
        {
            lock (_sync) _window = null;
        }
        foreach (var (callback, state) in window)
        {
            try { callback(state); }
            catch (Exception e) { Log.Exception(e, "Unhandled exception in a main-loop continuation"); }
        }
    }

    public override void Send(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        if (IsMainThread)
        {
            d(state);
            return;
        }
        using var done = new ManualResetEventSlim();
        Exception? error = null;
        Post(_ =>
        {
            try { d(state); }
            catch (Exception e) { error = e; }
            finally { done.Set(); }
        }, null);
        done.Wait();
        if (error is not null) throw new AggregateException(error);
    }

    // Awaiters compare contexts by reference to decide whether to resume inline.
    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs the continuations queued before this call; errors are logged, not thrown.</summary>
    public int Pump()
    {
        Queue<(SendOrPostCallback Callback, object? State)> batch;
        lock (_sync)
        {
            if (_queue.Count == 0) return 0;
            batch = _queue;
            _queue = _spare;
            _spare = batch;
        }
        var count = batch.Count;
        while (batch.Count > 0)
        {
            var (callback, state) = batch.Dequeue();
            try { callback(state); }
            catch (Exception e) { Log.Exception(e, "Unhandled exception in a main-loop continuation"); }
        }
        return count;
    }

    internal void Clear()
    {
        lock (_sync) _queue.Clear();
    }

    internal void BindToCurrentThread() => MainThreadId = Environment.CurrentManagedThreadId;
}
