namespace UI.Meta;

/// <summary>An achievement row: the base row with the current step's reward tile.</summary>
public class AchievementItem : ObjectiveItem
{
    public RewardItem? rewardItem;

    public override void UpdateState()
    {
        base.UpdateState();
        if (Data != null) rewardItem?.Initialize(Data.GetReward());
    }
}
