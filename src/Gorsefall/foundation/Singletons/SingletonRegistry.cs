using Gorsefall.Engine.Hosting;

namespace CustomUtility;

/// <summary>
/// The reset actions of every singleton that woke since the last scene change. The scene loader runs
/// them after unloading a scene, so the next scene wakes fresh instances instead of reaching stale ones.
/// </summary>
public static class SingletonRegistry
{
    public static readonly List<Action> Resets = new();

    // A new engine run (a new host) starts with no singletons registered.
    static SingletonRegistry() => GameHost.EngineReset += Resets.Clear;

    /// <summary>Lists the action once: the same method bound to the same object is already there.</summary>
    public static void Register(Action resetAction)
    {
        if (!Resets.Contains(resetAction))
            Resets.Add(resetAction);
    }

    /// <summary>
    /// Runs every action in registration order, then empties the list. A throwing action stops the pass
    /// and leaves the list as it was, so the failure reaches the caller with nothing half-cleared.
    /// </summary>
    public static void ResetAll()
    {
        foreach (var reset in Resets.ToArray())
            reset();
        Resets.Clear();
    }
}
