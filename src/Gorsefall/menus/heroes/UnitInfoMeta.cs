using Gorsefall.Engine.Scenes;
using Gameplay.Units;

namespace UI.Meta;

/// <summary>A card tile in menu lists: the card's icon, a lock when it is not available yet; a press shows the card's details.</summary>
public class UnitInfoMeta : Behaviour
{
    public UnitIcon? unitIcon;
    public CustomButton? button;
    public Node? lockedGo;

    private Unit? _unit;

    public Unit? Unit => _unit;

    public virtual void Initialize(Unit unit, bool locked, Action? clickAction)
    {
        _unit = unit;
        lockedGo?.SetActive(locked);
        unitIcon?.Initialize(unit, false, false);
        if (clickAction != null) button?.onClick.AddListener(clickAction);
    }

    public void OpenInfoPopup()
    {
        if (_unit != null) UIManager.Instance?.OpenUnitInfoPopup(_unit, false, null);
    }
}
