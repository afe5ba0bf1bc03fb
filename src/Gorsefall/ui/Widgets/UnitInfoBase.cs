using Gameplay.Units;
using Gorsefall.Engine.UI;

namespace UI;

/// <summary>A card row: its icon and a click. Also a recycling-list row that fills itself from <see cref="UnitSource"/>.</summary>
public class UnitInfoBase : PooledScrollRectItem
{
    public UnitIcon? unitIcon;
    public CustomButton? button;
    public CanvasGroup? cg;
    protected Unit? _unit;

    /// <summary>Where an indexed row takes its card from (the deck popup's list).</summary>
    public Func<int, Unit>? UnitSource;

    public Unit? Unit => _unit;

    public virtual void Initialize(Unit unit, bool showDot, Action? clickAction)
    {
        _unit = unit;
        unitIcon?.Initialize(unit, showDot, false);
        if (clickAction != null) button?.AddOnClick(clickAction);
    }

    public override void Initialize(int index)
    {
        base.Initialize(index);
        if (UnitSource != null) Initialize(UnitSource(index), false, null);
    }

    public void OpenInfoPopup()
    {
        if (_unit != null) UIManager.Instance?.OpenUnitInfoPopup(_unit, false, null);
    }

    public CanvasGroup? GetCg() => cg;
}
