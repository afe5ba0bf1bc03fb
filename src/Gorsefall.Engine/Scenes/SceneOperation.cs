namespace Gorsefall.Engine.Scenes;

/// <summary>
/// A scene load or unload in progress. A load reports <see cref="Progress"/> up to 0.9 while it waits for
/// <see cref="AllowSceneActivation"/>; activation builds the scene, and <see cref="Progress"/> becomes 1.
/// </summary>
public sealed class SceneOperation
{
    private readonly TaskCompletionSource _done = new();

    internal SceneOperation(string sceneName, bool isLoad, bool additive)
    {
        SceneName = sceneName;
        IsLoad = isLoad;
        Additive = additive;
    }

    public string SceneName { get; }

    public bool IsLoad { get; }

    public bool Additive { get; }

    /// <summary>0..1; a held load stays at 0.9.</summary>
    public float Progress { get; internal set; }

    /// <summary>When false, a load stops at 0.9 until it is set true.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    public bool IsDone { get; private set; }

    /// <summary>The loaded (or unloaded) scene, once known.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>Completes when the operation is done.</summary>
    public Task Completion => _done.Task;

    public event Action<SceneOperation>? Completed;

    public System.Runtime.CompilerServices.TaskAwaiter GetAwaiter() => _done.Task.GetAwaiter();

    internal bool Started { get; set; }

    internal void Finish()
    {
        if (IsDone) return;
        Progress = 1f;
        IsDone = true;
        _done.TrySetResult();
        SafeEvent.Raise(Completed, this, $"Completed handler of '{SceneName}'");
    }
}
