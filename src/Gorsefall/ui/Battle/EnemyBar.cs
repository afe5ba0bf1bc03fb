using CustomUtility;
using Gorsefall.Engine.UI;
using Gorsefall.Engine.Scenes;

namespace UI;

/// <summary>The enemy's health bar with the attack it will deal.</summary>
public sealed class EnemyBar : AnimatedBar
{
    public Label? attackTmp;

    public void UpdateAttackText(double damage, int attackCount)
    {
        if (attackTmp == null) return;
        // A light red: pure red is hard to read on the dark pill.
        attackTmp.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "<color=#FF7A7A>{0}</color>x{1}",
            CombatNumber.Format(damage), attackCount);
        LayoutRebuilder.ForceRebuildLayoutImmediate(attackTmp.Node);
    }
}
