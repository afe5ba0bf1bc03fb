/*
 * Decides which menu tutorials may start and records those that are done. GetAvailableTutorials
 * combines the saved set with IsConditionMet, which asks the other savables about unlocks,
 * balances and free slots. OnTutorialComplete stores the result and passes the matching step
 * number to TutorialEventData.
 */
using System.Text.Json.Serialization;
using CustomUtility;
using Meta;
using Meta.Unlockables;
using Tutorial;

namespace Savables;

/// <summary>The menu tutorials already done, and when each may start.</summary>
public class MetaTutorialData : Savable
{
    [JsonInclude] private HashSet<MetaTutorialType> _completedTutorials = new();

    public bool IsTutorialComplete(MetaTutorialType type) => _completedTutorials.Contains(type);

    public bool IsConditionMet(MetaTutorialType type)
    {
        var unlocks = SaveLoadManager.GetSavable<UnlockableData>()!;
        switch (type)
        {
            case MetaTutorialType.Talent:
                return unlocks.IsFeatureUnlocked(UnlockableType.Talent) && SaveLoadManager.GetSavable<TalentData>()!.CanBuyAnyTalent();
            case MetaTutorialType.Shop:
                return unlocks.IsFeatureUnlocked(UnlockableType.Shop) && SaveLoadManager.GetSavable<BalanceData>()!.GetBalance(BalanceType.SilverKey) > 0;
            case MetaTutorialType.Champion:
                var champions = SaveLoadManager.GetSavable<ChampionData>()!;
                return unlocks.IsFeatureUnlocked(UnlockableType.Champion) && champions.HasFreeSlot() && champions.HasUnequippedChampion();
            case MetaTutorialType.Heroes:
                return unlocks.IsFeatureUnlocked(UnlockableType.Heroes) && SaveLoadManager.GetSavable<HeroData>()!.CanLevelUp(null);
            default:
                // ForcePlay ends here too, so GetAvailableTutorials never lists it; CheckForcePlay
                // decides that one.
                return false;
        }
    }

    public List<MetaTutorialType> GetAvailableTutorials()
    {
        var list = new List<MetaTutorialType>();
        // Walks the enum by number, so the values from Talent to ForcePlay must stay without gaps.
        for (var type = MetaTutorialType.Talent; type <= MetaTutorialType.ForcePlay; type++)
            if (!IsTutorialComplete(type) && IsConditionMet(type)) list.Add(type);
        return list;
    }

    /// <summary>
    /// True on the first three stages (0 to 2) when no other menu tutorial is available and no
    /// feature is waiting to be unlocked.
    /// </summary>
    public bool CheckForcePlay()
    {
        var stage = SaveLoadManager.GetSavable<StageData>()!.GetCurrentStage();
        return stage <= 2 && GetAvailableTutorials().Count == 0
               && SaveLoadManager.GetSavable<UnlockableData>()!.GetUnlockableFeatures().Count == 0;
    }

    public void OnTutorialComplete(MetaTutorialType type)
    {
        // Add returns false for a tutorial already stored, so a repeated call neither saves nor
        // asks for its step again.
        if (!_completedTutorials.Add(type)) return;
        SetDirty();
        var events = SaveLoadManager.GetSavable<TutorialEventData>();
        switch (type)
        {
            case MetaTutorialType.Talent: events?.CompleteStep(4); break;
            case MetaTutorialType.Shop: events?.CompleteStep(10); break;
            case MetaTutorialType.Champion: events?.CompleteStep(11); break;
            case MetaTutorialType.Heroes: events?.CompleteStep(7); break;
            case MetaTutorialType.ForcePlay: break;
            default: throw new ArgumentOutOfRangeException("tutorialType", type, null);
        }
    }
}
