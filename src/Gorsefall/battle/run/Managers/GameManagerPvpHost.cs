using CustomUtility;

namespace Gameplay;

/// <summary>
/// The duel scene's singleton behind the duel manager: wakes it, sets both heroes up with the scene, hands it the
/// loading screen's completion and clears it when the scene unloads.
/// </summary>
public sealed class GameManagerPvpHost : Singleton<GameManagerPvpHost>
{
    /// <summary>The composed duel, set by the scene builder before the scene starts.</summary>
    public DuelComposition? Duel;

    public GameManagerPvp? Manager => Duel?.Manager;

    private bool _started;
    private LoadingCompleteHook _loadingComplete;


    protected override void Start()
    {
        if (Manager is not { } manager || _started) return;
        _started = true;
        manager.OnAwake();
        manager.Start();
        _loadingComplete.Subscribe(OnLoadingComplete);
    }

    protected override void OnDisable() => _loadingComplete.Unsubscribe();

    private void OnLoadingComplete() => Manager?.OnLoadingComplete();

    protected override void OnReset()
    {
        base.OnReset();
        Duel?.Dispose();
    }

    // A scene left without the loader (a developer start) destroys the host without a registry reset.
    protected override void OnDestroy() => Duel?.Dispose();
}
