using Gameplay;
using Gorsefall.Engine.Scenes;
using ObserverSystem;
using UI;

namespace Gorsefall.Scenes;

/// <summary>
/// Holds the run back while a saved run waits for the player's choice: the continue popup resumes it in this scene,
/// or gives it up (settled as a quit) so a fresh run starts. The run reads the saved record when it starts, so it
/// must not start before the choice.
/// </summary>
public sealed class ContinueGate : Behaviour
{
    public Node? HeldRun;

    private ContinuePopup? _popup;
    private bool _continued, _released, _loaded, _deliverLoad;
    private bool _subscribed;

    /// <summary>Holds <paramref name="run"/> (inactive until the choice) and offers the saved run once the scene starts.</summary>
    public static ContinueGate Hold(Node parent, Node run)
    {
        run.SetActive(false);
        var gate = new Node("ContinueGate", parent).AddBehaviour<ContinueGate>();
        gate.HeldRun = run;
        return gate;
    }

    protected override void Start()
    {
        if (ObserverService.Instance is { } bus)
        {
            bus.Subscribe(ObserverEvent.UI.OnLoadingComplete, OnLoadingComplete);
            _subscribed = true;
        }
        _popup = PopupManager.Instance?.OpenPopup(PopupTemplate.Of<ContinuePopup>(RunEndTemplates.ContinuePopup)) as ContinuePopup;
        if (_popup == null)
        {
            Release();
            return;
        }
        _popup.settlement = new SavedRunSettlement(OnContinue);
    }

    private void OnLoadingComplete() => _loaded = true;

    // In this scene continuing needs no scene change: the popup goes away without giving the run up, and the run starts.
    private void OnContinue()
    {
        _continued = true;
        _popup?.Close();
        Release();
    }

    protected override void Update()
    {
        if (_deliverLoad && HeldRun?.GetBehaviour<GameManagerSingleHost>()?.Manager is { } manager)
        {
            // The load ended while the run was held, so the run missed the announcement; it gets it now, after its start.
            _deliverLoad = false;
            manager.OnLoadingComplete();
            return;
        }
        // Abandoned (the save is consumed, a fresh run starts) or closed without a choice (the save is kept and the
        // run resumes it): either way the run may start now.
        if (!_released && !_continued && _popup is { Closed: true }) Release();
    }

    private void Release()
    {
        if (_released) return;
        _released = true;
        Unsubscribe();
        _deliverLoad = _loaded;
        HeldRun?.SetActive(true);
    }

    protected override void OnDestroy() => Unsubscribe();

    private void Unsubscribe()
    {
        if (!_subscribed) return;
        _subscribed = false;
        ObserverService.Instance?.Unsubscribe(ObserverEvent.UI.OnLoadingComplete, OnLoadingComplete);
    }
}
