using Meta;

namespace Gameplay;

/// <summary>The run manager's bookkeeping inside the continue record.</summary>
public sealed class GameSaveData
{
    public int ReviveCount;
    public bool RevivedWithRewarded;

    /// <summary>Rewards won in event encounters, still to be granted at game over.</summary>
    public List<Reward> EventRewards = new();
}
