namespace Gameplay;

/// <summary>The drafter's counters inside the continue record.</summary>
public sealed class DraftSaveData
{
    public int NextDraftWithRewarded;
    public int DraftCount;
}
