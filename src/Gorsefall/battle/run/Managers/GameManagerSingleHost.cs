using CustomUtility;
using ObserverSystem;

namespace Gameplay;

/// <summary>
/// The battle scene's singleton behind the single-player run manager: wakes it, starts the run with the scene,
/// hands it the loading screen's completion and clears it when the scene unloads.
/// </summary>
public sealed class GameManagerSingleHost : Singleton<GameManagerSingleHost>
{
    /// <summary>Set by the scene builder before the scene starts.</summary>
    public RunDependencies? Dependencies;

    public GameManagerSingle? Manager { get; private set; }

    private bool _subscribed;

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
        if (ObserverService.Instance is { } bus)
        {
            bus.Subscribe(ObserverEvent.UI.OnLoadingComplete, OnLoadingComplete);
            _subscribed = true;
        }
    }

    protected override void OnDisable()
    {
        if (!_subscribed) return;
        ObserverService.Instance?.Unsubscribe(ObserverEvent.UI.OnLoadingComplete, OnLoadingComplete);
        _subscribed = false;
    }

    protected override void OnReset()
    {
        base.OnReset();
        Manager?.OnReset();
    }

    private void OnLoadingComplete() => Manager?.OnLoadingComplete();

    private GameManagerSingle? EnsureManager()
    {
        if (Manager != null || Dependencies == null) return Manager;
        Manager = new GameManagerSingle(Dependencies);
        Manager.OnAwake();
        return Manager;
    }
}
