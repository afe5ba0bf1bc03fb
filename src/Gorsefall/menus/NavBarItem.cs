/*
 * Handles one navigation button: a click passes its index and panel template to NavBar, which
 * calls Toggle back on the old and new items. NavBar must call Initialize first, since the index
 * and the resting pose are set there. Becoming active is animated, while becoming inactive snaps
 * at once.
 */
using System.Numerics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Tweening;
using Gorsefall.Engine.UI;

namespace UI.Meta;

/// <summary>One item of the navigation bar: its icon lifts and grows while its panel is shown.</summary>
public class NavBarItem : Behaviour
{
    public const float ActivePosY = 75, DefaultPosY = 0, ActiveScale = 1;

    public Node? rt;
    public Image? icon;
    public Func<Node>? panelTemplate;
    public float deActiveScale = 0.85f;

    private int _index;
    private Sequence? _sequence;
    private bool _active;

    public bool IsActive => _active;
    public int Index => _index;

    // Canvas y runs down: the lifted icon sits above its rest line.
    private static Vector2 Lifted => new(0, -ActivePosY);

    public void Initialize(int index)
    {
        _index = index;
        if (icon == null) return;
        // The starting item is posed as active straight away, so NavBar's first Toggle(true) finds
        // no change and plays no animation.
        if (index != NavBar.StartingIndex)
        {
            icon.Node.AnchoredPosition = new Vector2(0, DefaultPosY);
            icon.Node.LocalScale = new Vector2(deActiveScale, deActiveScale);
            return;
        }
        icon.Node.AnchoredPosition = Lifted;
        icon.Node.LocalScale = new Vector2(ActiveScale, ActiveScale);
        _active = true;
    }

    public void OnClick() => NavBar.Instance?.ChangePanel(_index, panelTemplate);

    public void Toggle(bool active)
    {
        if (active == _active) return;
        _active = active;
        // A lift still running would overwrite the resting pose set below.
        _sequence?.Kill();
        if (icon == null) return;
        var n = icon.Node;
        if (active)
        {
            // Lift and overshoot to 1.15 run together for 0.1 s, then the scale settles to 1 by
            // 0.2 s.
            _sequence = Tweens.Sequence().SetUpdate(true).SetLink(n)
                .Append(n.AnchorMoveYTo(Lifted.Y, 0.1f))
                .Join(n.ScaleTo(1.15f, 0.1f).SetEase(Ease.OutBack))
                .Append(n.ScaleTo(ActiveScale, 0.1f).SetEase(Ease.InOutSine));
            return;
        }
        n.AnchoredPosition = new Vector2(0, DefaultPosY);
        n.LocalScale = new Vector2(deActiveScale, deActiveScale);
    }
}
