using Gorsefall.Engine.Hosting;
using System.Numerics;
using CustomUtility;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Tweening;
using Gorsefall.Engine.UI;
using ObserverSystem;

namespace UI;

/// <summary>
/// The popup stack of a scene: open popups in opening order (the last is the top), one dim layer kept directly
/// under the top popup by sibling order, closing top-down, and the open-popup count on the bus.
/// </summary>
public class PopupManager : Singleton<PopupManager>, Savables.IPopupQuery
{
    public Node? canvasRt;
    /// <summary>The dim layer: a full-screen image, a sibling of the popups, that catches presses.</summary>
    public Image? fader;
    /// <summary>Parent of every popup copy (and of <see cref="fader"/>).</summary>
    public Node? popupParent;

    private readonly List<CustomPopup> _popups = new();
    private Tween? _fadeTween;
    private bool _faded;

    /// <summary>The dim layer's full alpha.</summary>
    public const float FadedAlpha = 0.98f;

    public IReadOnlyList<CustomPopup> OpenPopups => _popups;
    public bool IsFaded => _faded;

    protected override void OnAwake()
    {
        if (fader != null) fader.Node.SetActive(false);
    }

    protected override void OnEnable()
    {
        UiBus.Subscribe<CustomPopup>(ObserverEvent.UI.OnPopupOpen, OnPopupOpen);
        // The records ask the scene's stack whether a popup is open (the power toast waits for none).
        Savables.ProgressionServices.Popups = this;
    }

    protected override void OnDisable()
    {
        UiBus.Unsubscribe<CustomPopup>(ObserverEvent.UI.OnPopupOpen, OnPopupOpen);
        if (ReferenceEquals(Savables.ProgressionServices.Popups, this)) Savables.ProgressionServices.Popups = null;
    }

    /// <summary>The back key closes the top popup as its close button would; a popup without one keeps the key.</summary>
    protected override void Update()
    {
        if (!Input.BackPressed || _popups.Count == 0) return;
        var top = _popups[^1];
        if (top.closeButton is { } close && close.Node.ActiveInHierarchy && Input.TakeBack()) top.Back();
    }

    // ----- opening -----

    /// <summary>Opens a fresh copy of a popup template under <see cref="popupParent"/>; the caller then calls its Initialize.</summary>
    public CustomPopup OpenPopup(Func<Node> popupTemplate)
    {
        var node = Node.Instantiate(popupTemplate, popupParent ?? Node);
        var popup = node.GetBehaviour<CustomPopup>()
                    ?? throw new InvalidOperationException($"Popup template root '{node.Name}' has no CustomPopup.");
        popup.Open();
        return popup;
    }

    public T OpenPopup<T>(Func<Node> popupTemplate) where T : CustomPopup =>
        OpenPopup(popupTemplate) as T
        ?? throw new InvalidOperationException($"The popup template does not build a {typeof(T).Name}.");

    /// <summary>Opens a template: a fresh copy, or with <paramref name="instantiate"/> false the kept popup itself.</summary>
    public CustomPopup OpenPopup(PopupTemplate template, bool instantiate = true)
    {
        if (instantiate) return OpenPopup(template.Build);
        var kept = template.Kept ?? throw new InvalidOperationException("This popup template has no kept popup to reopen.");
        kept.Open();
        return kept;
    }

    /// <summary>Reopens a kept popup (one with destroyOnClose false) without copying it.</summary>
    public CustomPopup OpenPopup(CustomPopup kept)
    {
        kept.Open();
        return kept;
    }

    internal void OnPopupOpen(CustomPopup popup)
    {
        if (_popups.Contains(popup)) _popups.Remove(popup);
        _popups.Add(popup);
        popup.Node.Destroyed -= popup.ForgetOnDestroy;
        popup.ForgetOnDestroy = () => OnPopupDestroyed(popup);
        popup.Node.Destroyed += popup.ForgetOnDestroy;
        OpenFade(popup);
        UiBus.Notify(ObserverEvent.UI.OnOpenPopupCountChanged, _popups.Count);
        if (popup.isFullScreen) UiBus.Notify(ObserverEvent.UI.OnFullscreenPopupOpen);
    }

    // An open popup destroyed with its parent (a scene unloading) must not count as open for ever.
    private void OnPopupDestroyed(CustomPopup popup)
    {
        if (!_popups.Remove(popup)) return;
        UiBus.Notify(ObserverEvent.UI.OnOpenPopupCountChanged, _popups.Count);
        if (popup.isFullScreen) UiBus.Notify(ObserverEvent.UI.OnFullscreenPopupClose);
        popup.IsOpen = false;
        if (fader == null || fader.Node.IsDestroyed) return;
        if (_popups.Count > 0) OpenFade(_popups[^1]);
        else
        {
            _fadeTween?.Kill();
            _faded = false;
            fader.Node.SetActive(false);
        }
    }

    // ----- queries -----

    /// <summary>The first open popup, bottom first, of exactly this type.</summary>
    public CustomPopup? GetPopup(Type t)
    {
        foreach (var p in _popups)
            if (p.GetType() == t) return p;
        return null;
    }

    /// <summary>The first open popup, bottom first, that is a <typeparamref name="T"/> or derives from it.</summary>
    public T? GetPopup<T>() where T : class
    {
        foreach (var p in _popups)
            if (p is T t) return t;
        return null;
    }

    public bool IsOpen<T>() where T : class => GetPopup<T>() != null;

    public bool AnyPopupOpen() => _popups.Count > 0;

    /// <summary>Any popup open in the scene's popup stack; false where no stack exists.</summary>
    public static bool AnyOpen => Instance?.AnyPopupOpen() ?? false;

    // ----- closing -----

    public void TryClosePopup(CustomPopup popup)
    {
        if (_popups.Contains(popup)) ClosePopup(popup);
    }

    public void CloseLastPopup()
    {
        if (_popups.Count > 0) ClosePopup(_popups[^1]);
    }

    /// <summary>Closes the top popup until none is open; each runs its own close step, so what it holds is handed back.</summary>
    public void CloseAllPopups()
    {
        var guard = _popups.Count * 2 + 4;
        while (_popups.Count > 0 && guard-- > 0)
        {
            var top = _popups[^1];
            top.Close();
            // A close override that holds the close back must not stall the loop.
            if (_popups.Count > 0 && ReferenceEquals(_popups[^1], top)) ClosePopup(top);
        }
    }

    public void ClosePopup(CustomPopup popup)
    {
        _popups.Remove(popup);
        UiBus.Notify(ObserverEvent.UI.OnOpenPopupCountChanged, _popups.Count);
        if (popup.isFullScreen) UiBus.Notify(ObserverEvent.UI.OnFullscreenPopupClose);
        if (!popup.IsOpen) return;
        popup.IsOpen = false;

        _fadeTween?.Kill(complete: true);
        _fadeTween = null;
        if (_popups.Count > 0) OpenFade(_popups[^1]);
        else if (fader != null)
        {
            var f = fader;
            _fadeTween = f.FadeTo(0, 0.2f).SetUpdate(true).SetLink(Node).OnComplete(() =>
            {
                _faded = false;
                if (!f.Node.IsDestroyed) f.Node.SetActive(false);
            });
        }

        popup.OpenCloseSequence?.Kill();
        var seq = Tweens.Sequence().SetUpdate(true).SetLink(popup.Node);
        if (popup.cg != null)
        {
            seq.Insert(0, popup.cg.FadeTo(0, 0.1f));
            seq.Insert(0, popup.cg.Node.ScaleTo(new Vector2(1.2f, 1.2f), 0.1f).SetEase(Ease.InBack));
        }
        else seq.AppendInterval(0.1f);
        seq.OnComplete(() =>
        {
            popup.Node.SetActive(false);
            if (popup.destroyOnClose)
            {
                var node = popup.Node;
                popup.PendingDestroy = Tweens.DelayedCall(0.1f, () => Node.Destroy(node), unscaled: true);
            }
            popup.OnClosed();
        });
        popup.OpenCloseSequence = seq;
    }

    /// <summary>A press on the dim layer closes the top popup when it allows it; the press never reaches what lies under.</summary>
    public void OnClickFader()
    {
        if (_popups.Count == 0) return;
        var top = _popups[^1];
        if (!top.isFullScreen && top.closeWhenClickedFader) top.Close();
    }

    // ----- dim layer -----

    private void OpenFade(CustomPopup popup)
    {
        if (fader == null) return;
        _fadeTween?.Kill(complete: true);
        _fadeTween = null;
        var i = popup.Node.GetSiblingIndex();
        fader.Node.SetSiblingIndex(i);
        popup.Node.SetSiblingIndex(i + 2);
        fader.Node.SetActive(true);
        if (!popup.fade || popup.isFullScreen)
        {
            _faded = false;
            fader.Color = new Color(0, 0, 0, 0);
            return;
        }
        if (_faded) return;
        fader.Color = fader.Color with { R = 0, G = 0, B = 0 };
        _fadeTween = fader.FadeTo(FadedAlpha, 0.2f).SetUpdate(true).SetLink(Node).OnComplete(() => _faded = true);
    }
}

/// <summary>The press target of the dim layer.</summary>
public class FaderPress : Behaviour, IPointerDownHandler
{
    public PopupManager? manager;

    public void OnPointerDown(PointerEventData e) => (manager ?? PopupManager.Instance)?.OnClickFader();
}
