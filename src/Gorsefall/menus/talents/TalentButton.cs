using CustomUtility;
using System.Globalization;
using Gameplay;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;
using Savables;

namespace UI.Meta;

/// <summary>One talent of the current group: level, what it gives and its gold price; a check once maxed.</summary>
public class TalentButton : Behaviour
{
    public Label? titleTmp, costTmp, infoTmp, nameTmp;
    public Image? bg, icon;
    public Sprite? normalBg, completedBg;
    public Node? checkObj;
    /// <summary>The price plate around <see cref="costTmp"/>, hidden with it.</summary>
    public Node? costGo;
    public int index;
    public CustomButton? button;
    public Node? rt;

    private static TalentData Talents => SaveLoadManager.GetSavable<TalentData>()!;

    public void Initialize()
    {
        if (index == 2 && !Talents.HasExtraTalent()) return;
        var complete = Talents.IsTalentComplete(index);
        var level = Talents.GetTalentLevel(index);
        var cost = Talents.GetCost(index);
        if (titleTmp != null) titleTmp.Text = complete ? "MAX" : string.Format(CultureInfo.InvariantCulture, "Lv.{0}", level + 1);
        if (bg != null) bg.Sprite = complete ? completedBg : normalBg;
        if (Talents.GetTalent(index) is { } talent)
        {
            if (icon != null) icon.Sprite = TalentReferences.Instance.GetIcon(talent.type);
            if (nameTmp != null) nameTmp.Text = TalentReferences.Instance.GetTitle(talent.type);
            var setting = TalentSettings.Instance.Get(talent.type);
            if (infoTmp != null) infoTmp.Text = setting?.Format(talent.value) ?? "";
        }
        (costGo ?? costTmp?.Node)?.SetActive(!complete);
        if (costTmp != null && !complete) costTmp.Text = Language.FormatNumber(cost, 2, true);
        checkObj?.SetActive(complete);
    }

    public void OnClick()
    {
        // The power toast of this purchase waits for the bar to fill.
        PowerManager.Instance?.ToggleToast(false);
        var bought = !Talents.IsTalentComplete(index) && Talents.TryBuyTalent(index);
        // A refused press leaves no bar tween to turn the toasts back on.
        if (!bought) PowerManager.Instance?.ToggleToast(true);
    }

    /// <summary>A copy of this button under <paramref name="parent"/>, at this button's place on screen.</summary>
    public TalentButton Clone(Node parent)
    {
        var copy = Node.Instantiate(Node, parent, true);
        var clone = copy.GetBehaviour<TalentButton>()!;
        clone.Initialize();
        copy.Position = Node.Position;
        return clone;
    }
}
