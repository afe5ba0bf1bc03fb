using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Tweening;
using ObserverSystem;

namespace UI.Meta;

/// <summary>
/// Covers the screen and holds one input block while a store purchase runs; after 10 s of real time it offers a
/// close control in case the store never answers.
/// </summary>
public class ProcessingPopup : Behaviour, IProcessingPopup
{
    public const float CloseDelay = 10f;

    public Node? closeText, closeButton;

    private bool _active;
    private Tween? _tween;

    public bool IsActive => _active;

    public void Toggle(bool active)
    {
        if (active == _active) return;
        _active = active;
        UiBus.Notify(ObserverEvent.Input.OnToggleBlock, active);
        if (active)
        {
            Node.SetActive(true);
            closeText?.SetActive(false);
            closeButton?.SetActive(false);
            _tween?.Kill();
            _tween = Tweens.DelayedCall(CloseDelay, () =>
            {
                closeText?.SetActive(true);
                closeButton?.SetActive(true);
            }, unscaled: true).SetLink(Node, LinkBehaviour.KillOnDisable);
            return;
        }
        Node.SetActive(false);
        _tween?.Kill();
        _tween = null;
    }

    /// <summary>The close control: it must work through the block the overlay itself holds.</summary>
    public void OnClose() => Toggle(false);
}
