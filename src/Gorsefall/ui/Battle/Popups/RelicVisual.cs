using System.Numerics;
using Gameplay;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Tweening;
using Gorsefall.Engine.UI;

namespace UI;

/// <summary>One relic icon: in the battle's relic strip and in event descriptions. It bounces whenever its relic acts.</summary>
public class RelicVisual : Behaviour
{
    public Image? icon;
    private BaseRelic? _relic;
    private Sequence? _seq;
    private Action? _onClick;
    private float _restY;
    private bool _haveRest;

    public BaseRelic? Relic => _relic;
    public Sequence? Bounce => _seq;

    public void Initialize(BaseRelic relic, Action? onClickAction)
    {
        if (_relic != null) _relic.OnProcced -= OnProcced;
        _relic = relic;
        if (icon != null)
        {
            icon.Sprite = PopupLook.RelicIcon(relic.icon);
            icon.Color = PopupLook.RelicTint(relic.icon);
            icon.PreserveAspect = true;
            icon.SetNativeSize();
            icon.Node.Size /= 1.2f;
            Node.Size = icon.Node.Size;
        }
        _onClick = onClickAction;
        relic.OnProcced += OnProcced;
    }

    /// <summary>Up 50 px and back with a bounce while swelling to 1.1; a second proc restarts it from the settled place.</summary>
    public void OnProcced()
    {
        if (Node.IsDestroyed) return;
        _seq?.Kill(complete: true);
        var target = icon?.Node ?? Node;
        if (!_haveRest)
        {
            _restY = target.AnchoredPosition.Y;
            _haveRest = true;
        }
        var y0 = target.AnchoredPosition.Y;
        // Canvas y grows downwards: "up" is a smaller y.
        _seq = Tweens.Sequence().SetLink(Node, LinkBehaviour.KillOnDisable)
            .Append(target.AnchorMoveYTo(y0 - 50, 0.2f).SetEase(Ease.OutQuad))
            .Append(target.AnchorMoveYTo(y0, 0.4f).SetEase(Ease.OutBounce))
            .Insert(0, target.ScaleTo(1.1f, 0.2f).SetLoops(2, LoopType.Yoyo));
    }

    public void OnClick() => _onClick?.Invoke();

    protected override void OnDestroy()
    {
        if (_relic != null) _relic.OnProcced -= OnProcced;
    }
}
