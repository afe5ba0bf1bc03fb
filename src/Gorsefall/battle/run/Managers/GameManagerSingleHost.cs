using CustomUtility;

namespace Gameplay;

/// <summary>
/// The battle scene's singleton behind the single-player run manager: wakes it, starts the run with the scene,
/// hands it the loading screen's completion and clears it when the scene unloads.
/// </summary>
public sealed class GameManagerSingleHost : Singleton<GameManagerSingleHost>
{
    /// <summary>Set by the scene builder before the scene starts.</summary>
    public RunDependencies? Dependencies;

    /// <summary>
    /// The composed run, set by the scene builder instead of <see cref="Dependencies"/>: its manager (already
    /// joined to the run's events, continue record and onboarding) is the one hosted, and its game speed ticks here.
    /// </summary>
    public RunComposition? Run;

    public GameManagerSingle? Manager { get; private set; }

    private LoadingCompleteHook _loadingComplete;

    protected override void OnAwake()
    {
        base.OnAwake();
        EnsureManager();
    }

    protected override void Start()
    {
        // A builder that sets the dependencies after adding the behaviour is served here.
        if (EnsureManager() is not { } manager) return;
        manager.Start();
        _loadingComplete.Subscribe(OnLoadingComplete);
    }

    protected override void OnDisable() => _loadingComplete.Unsubscribe();

    private void OnLoadingComplete() => Manager?.OnLoadingComplete();

    protected override void OnReset()
    {
        base.OnReset();
        Manager?.OnReset();
    }

    // The composed run's hooks end with the scene that hosts it.
    protected override void OnDestroy() => Run?.Dispose();

    protected override void Update() => Run?.Speed?.Update();

    private GameManagerSingle? EnsureManager()
    {
        if (Manager != null) return Manager;
        if (Run?.Manager is { } composed)
        {
            Manager = composed;
            Manager.OnAwake();
            Run.Speed?.Start();
            return Manager;
        }
        if (Dependencies == null) return null;
        Manager = new GameManagerSingle(Dependencies);
        Manager.OnAwake();
        return Manager;
    }
}
