namespace Gameplay;

/// <summary>The run manager's bookkeeping inside the continue record.</summary>
public sealed class GameSaveData
{
    public int ReviveCount;
    public bool RevivedWithRewarded;

    /// <summary>The manager's own list, not a copy: rewards won after the snapshot reach the record too.</summary>
    public List<IRunReward> EventRewards = new();
}
