/*
 * Fills a card picture from a Unit. Initialize sets the markers and glyph, has UpdateState choose
 * the level background, then starts or hides the EffectValue badges and gives champions their
 * rarity background. Later changes go through UpdateState for the background and UpdateEffectValue
 * for the numbers.
 */
using Gameplay;
using Gameplay.Units;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;

namespace UI;

/// <summary>The small picture of a card: its glyph on the level background (a champion keeps its rarity background),
/// the "+" marker, the champion shadow and the attack, shield and cooldown badges.</summary>
public class UnitIcon : Behaviour, IUnitIcon
{
    public Image? icon, bg;
    public EffectValue? effectValue;
    public Node? shadowObj, plusGo;
    private Unit? _unit;
    private bool _inBattlefield;

    public Image? Icon => icon;
    public Unit? Unit => _unit;

    public Image? GetIcon() => icon;

    public void Initialize(Unit unit, bool showDot, bool inGrid)
    {
        shadowObj?.SetActive(unit.IsChampion);
        // Unit and grid flag must be stored before UpdateState below, which reads both.
        _unit = unit;
        _inBattlefield = inGrid;
        plusGo?.SetActive(unit.Title.Contains('+'));
        if (icon != null)
        {
            icon.Sprite = UIReferences.Instance.GetIcon(unit.Icon);
            icon.PreserveAspect = true;
        }
        UpdateState();
        if (effectValue != null)
        {
            if (showDot)
            {
                effectValue.Node.SetActive(true);
                effectValue.Initialize(unit);
            }
            else effectValue.Node.SetActive(false);
        }
        // UpdateState skips champions, so this is the one place that sets their background; a
        // level change leaves it alone.
        if (unit.IsChampion && bg != null && unit.Setting is ChampionSetting champion)
            bg.Sprite = ChampionReferences.Instance.GetIngameBg(champion.rarity);
    }

    public void UpdateState()
    {
        if (_unit == null || _unit.IsChampion || bg == null) return;
        bg.Sprite = UIReferences.Instance.GetUnitBg(_unit.GetLevel(), _inBattlefield, _unit.Consumable);
    }

    public void UpdateEffectValue(bool playAnimation) => effectValue?.UpdateState(playAnimation);
}
