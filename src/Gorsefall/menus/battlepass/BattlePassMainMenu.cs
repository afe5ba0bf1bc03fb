/*
 * Shows battle pass progress in the menu. It redraws when enabled and again whenever BalanceData
 * reports a change of battle pass XP.
 */
using CustomUtility;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;
using Meta;
using Savables;

namespace UI.Meta;

/// <summary>The battle pass badge of the menu: the level being filled and its XP bar.</summary>
public class BattlePassMainMenu : Behaviour
{
    public Image? slider;
    public Label? levelTmp, xpTmp;

    private BalanceData? _balance;

    protected override void OnEnable()
    {
        base.OnEnable();
        // The subscribed object is kept so that OnDisable detaches from the same instance.
        _balance = SaveLoadManager.GetSavable<BalanceData>();
        if (_balance != null) _balance.OnBalanceChanged += OnBalanceChanged;
        UpdateState();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (_balance != null) _balance.OnBalanceChanged -= OnBalanceChanged;
        _balance = null;
    }

    private void OnBalanceChanged(BalanceType type, double amount)
    {
        if (type == BalanceType.BattlePassXp) UpdateState();
    }

    public void UpdateState()
    {
        if (SaveLoadManager.GetSavable<BattlePassData>() is not { } data) return;
        var xp = data.GetCurrentXp();
        if (xpTmp != null) xpTmp.Text = string.Format("{0}/{1}", Language.FormatNumber(xp, 2, true), BattlePassData.XpPerLevel);
        if (slider != null) slider.FillAmount = (float)(xp / BattlePassData.XpPerLevel);
        // The current level is zero-based and the badge names the one after it: index 3 is row 4
        // on the track, so the badge shows 5.
        if (levelTmp != null) levelTmp.Text = (data.GetCurrentLevel() + 2).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
