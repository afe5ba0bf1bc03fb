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
        lock (_sync) _queue.Enqueue((d, state));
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
