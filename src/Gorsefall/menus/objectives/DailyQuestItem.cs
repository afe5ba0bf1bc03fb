using CustomUtility;
using Gorsefall.Engine.UI;
using Meta;
using ObserverSystem;

namespace UI.Meta;

/// <summary>A daily quest row; its claim flies daily XP particles from the reward icon to the popup's counter.</summary>
public class DailyQuestItem : ObjectiveItem
{
    public const string FlowId = "battle_pass_xp";

    public Image? rewardImage;
    public Label? rewardAmountTmp;

    public override void UpdateState()
    {
        base.UpdateState();
        if (Data != null && rewardAmountTmp != null) rewardAmountTmp.Text = Language.FormatNumber(Data.GetReward().amount, 2, true);
    }

    /// <summary>Half a particle per XP point (the flow itself carries at most its cap).</summary>
    public static int ParticleCount(double amount) => (int)(amount * 0.5);

    public override void Claim()
    {
        if (Data == null) return;
        var amount = Data.GetReward().amount;
        if (!Data.TryCollectReward(false)) return;
        if (FlowManager.Instance is { } flow && rewardImage != null)
            flow.CreateFlow(FlowId, rewardImage.Node, rewardImage.Sprite, System.Numerics.Vector2.One, rewardImage.Node.Position, ParticleCount(amount), 0);
        UiBus.Notify<ObjectiveItem>(ObserverEvent.Objective.OnClaimed, this);
        UpdateState();
    }

    public void OpenRewardInfoPopup()
    {
        if (UIManager.Instance?.currencyInfoPopup is not { } template || PopupManager.Instance is not { } popups) return;
        popups.OpenPopup<CurrencyInfoPopup>(template).Initialize(BalanceType.BattlePassXp);
    }
}
