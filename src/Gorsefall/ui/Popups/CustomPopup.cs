using System.Numerics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Tweening;
using Gorsefall.Engine.UI;
using ObserverSystem;

namespace UI;

/// <summary>
/// Base of every popup: owns the open and close animations (on the unscaled clock, so they play in a paused
/// battle) and the optional loading overlay. Open popups through <see cref="PopupManager.OpenPopup(Func{Node})"/>,
/// then call the popup's own Initialize.
/// </summary>
public class CustomPopup : Behaviour
{
    public bool fade = true;
    public bool closeWhenClickedFader = true;
    public bool destroyOnClose = true;
    public bool isFullScreen;
    public bool hasLoading;
    public CanvasGroup? loadingBg;
    public Node? loadingIcon;
    /// <summary>The popup's content: its alpha and its node's scale are animated.</summary>
    public CanvasGroup? cg;
    /// <summary>The frame's close button, which the back key presses; null for a popup that must be answered.</summary>
    public CustomButton? closeButton;

    private Tween? _loadingTween, _loadingFadeTween;
    internal Tween? PendingDestroy;
    internal Action ForgetOnDestroy = () => { };

    public Sequence? OpenCloseSequence { get; internal set; }
    public bool IsOpen { get; internal set; }
    public bool OpenSequenceDone { get; protected set; }

    public bool GetIsOpen() => IsOpen;

    public virtual void Open()
    {
        if (IsOpen) return;
        PlayOpenSound();
        Node.SetAsLastSibling();
        IsOpen = true;
        if (hasLoading) OpenLoading();
        // Opened again before a delayed destroy ran: it stays.
        PendingDestroy?.Kill();
        PendingDestroy = null;
        Node.SetActive(true);
        var manager = PopupManager.Instance;
        if (ObserverService.Instance != null) ObserverService.Instance.Notify<CustomPopup>(ObserverEvent.UI.OnPopupOpen, this);
        else manager?.OnPopupOpen(this);

        OpenSequenceDone = false;
        OpenCloseSequence?.Kill();
        var seq = Tweens.Sequence().SetUpdate(true).SetLink(Node);
        seq.OnComplete(() =>
        {
            OpenSequenceDone = true;
            OnOpenSequenceComplete();
        });
        if (cg != null)
        {
            cg.Node.LocalScale = new Vector2(1.05f, 1.05f);
            seq.Insert(0, cg.FadeTo(1, 0.05f));
            seq.Insert(0, cg.Node.ScaleTo(1f, 0.35f).SetEase(Ease.OutExpo));
        }
        else seq.AppendInterval(0.35f);
        OpenCloseSequence = seq;
    }

    /// <summary>Asks the manager to close this popup; overrides add their own step after it.</summary>
    public virtual void Close() => PopupManager.Instance?.TryClosePopup(this);

    /// <summary>The back key on this popup, the top one: its close button is pressed. False when it has none that takes a click.</summary>
    public virtual bool Back() => closeButton?.Press() ?? false;

    public virtual void OnOpenSequenceComplete() { }

    /// <summary>Runs once the close animation has finished and the popup is inactive.</summary>
    public virtual void OnClosed() { }

    public virtual void PlayOpenSound() { }

    public void OpenLoading()
    {
        if (loadingBg == null) return;
        _loadingFadeTween?.Kill(complete: true);
        _loadingTween?.Kill();
        loadingBg.Alpha = 1;
        loadingBg.Node.SetActive(true);
        if (loadingIcon == null) return;
        loadingIcon.LocalRotation = 0;
        // -20 degrees every 0.1 s, for ever: 200 degrees a second, clockwise.
        _loadingTween = loadingIcon.RotateTo(20, 0.1f).SetRelative().SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Incremental).SetUpdate(true).SetLink(Node);
    }

    public void StopLoading()
    {
        if (!hasLoading || loadingBg == null) return;
        _loadingTween?.Kill();
        _loadingFadeTween?.Kill(complete: true);
        var bg = loadingBg;
        _loadingFadeTween = bg.FadeTo(0, 0.25f).SetLink(Node).OnComplete(() => bg.Node.SetActive(false));
    }
}
