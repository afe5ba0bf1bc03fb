/*
 * Extends the basic card row with texts and a rarity icon, all derived from the unit's level when
 * Initialize runs. Each widget is optional, so smaller rows can leave some out.
 */
using CustomUtility;
using Gameplay.Units;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;

namespace UI;

/// <summary>The card row with its level title, rarity and rules text.</summary>
public class UnitInfo : UnitInfoBase
{
    public Label? titleTmp, descTmp, rarityTmp;
    public Image? rarityIcon, descBg;
    public Sprite[] rarityIcons = [];

    public override void Initialize(Unit unit, bool showDot, Action? clickAction)
    {
        base.Initialize(unit, showDot, clickAction);
        var level = unit.GetLevel();
        var refs = UIReferences.Instance;
        var color = refs.GetRarityColor(level);
        // Levels past the last icon reuse it: with 3 icons, level 5 picks index 2.
        if (rarityIcon != null && rarityIcons.Length > 0) rarityIcon.Sprite = rarityIcons[Math.Min(level, rarityIcons.Length - 1)];
        // Levels count from zero, so level 0 reads "LVL 1".
        if (titleTmp != null) titleTmp.Text = string.Format("<color=#{0}>LVL {1}</color>  {2}", color.ToHexRgba(), level + 1, unit.Title);
        if (descTmp != null) descTmp.Text = unit.GetDescription();
        LayoutRebuilder.ForceRebuildLayoutImmediate(Node);
        if (rarityTmp != null) rarityTmp.Text = UIReferences.GetColorString(Language.GetRarityName(level), color);
    }
}
