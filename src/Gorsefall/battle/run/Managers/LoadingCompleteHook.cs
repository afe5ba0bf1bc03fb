using ObserverSystem;

namespace Gameplay;

/// <summary>
/// A battle host's subscription to the loader's completion, kept so the host drops exactly its own. A value type,
/// so a copied host does not share its original's subscription.
/// </summary>
internal struct LoadingCompleteHook
{
    private Action? _handler;

    public void Subscribe(Action handler)
    {
        if (ObserverService.Instance is not { } bus) return;
        bus.Subscribe(ObserverEvent.UI.OnLoadingComplete, handler);
        _handler = handler;
    }

    public void Unsubscribe()
    {
        if (_handler == null) return;
        ObserverService.Instance?.Unsubscribe(ObserverEvent.UI.OnLoadingComplete, _handler);
        _handler = null;
    }
}
