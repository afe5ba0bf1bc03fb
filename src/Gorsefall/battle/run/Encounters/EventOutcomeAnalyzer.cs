/*
 * Collects the outcome kinds a button can lead to by reading the rewards of its target step and,
 * for a chanced button, its fail step. It looks one step ahead only and does not follow the
 * buttons of those steps. All methods add to one set, so a kind found twice appears once.
 */
namespace Gameplay;

/// <summary>Which kinds of outcome a choice can lead to, for the choice button's icons.</summary>
public static class EventOutcomeAnalyzer
{
    public static HashSet<EventOutcomeType> GetOutcomesForButton(EventData eventData, EventButtonData buttonData)
    {
        var set = new HashSet<EventOutcomeType>();
        AnalyzeStep(eventData, buttonData.targetStep, set);
        if (buttonData.chance > 0) AnalyzeStep(eventData, buttonData.failTargetStep, set);
        return set;
    }

    public static void AnalyzeStep(EventData eventData, int stepIndex, HashSet<EventOutcomeType> set)
    {
        // An index outside the event adds nothing instead of throwing.
        if (stepIndex < 0 || stepIndex >= eventData.steps.Length) return;
        var rewards = eventData.steps[stepIndex].rewards;
        if (rewards != null) AnalyzeRewards(rewards, set);
    }

    /// <summary>
    /// Currency rewards add no outcome, so a step that pays only currency leaves the set as it was.
    /// </summary>
    public static void AnalyzeRewards(EventRewardData rewards, HashSet<EventOutcomeType> set)
    {
        foreach (var g in rewards.genericRewards ?? [])
            if (MapRewardToOutcome(g.type) is { } o) set.Add(o);
        foreach (var b in rewards.statBuffsRewards ?? [])
            set.Add(b.IsDebuff() ? EventOutcomeType.Debuff : EventOutcomeType.Buff);
    }

    /// <summary>
    /// Null stands for a type with no icon, and AnalyzeRewards skips it.
    /// </summary>
    public static EventOutcomeType? MapRewardToOutcome(EventGenericRewardType type) => type switch
    {
        EventGenericRewardType.RandomRelic or EventGenericRewardType.SpecificRelic or EventGenericRewardType.RelicDraft
            => EventOutcomeType.Relic,
        EventGenericRewardType.UpgradeCard => EventOutcomeType.UpgradeCard,
        EventGenericRewardType.LoseHp => EventOutcomeType.LoseHp,
        EventGenericRewardType.GainHp => EventOutcomeType.GainHp,
        EventGenericRewardType.Encounter => EventOutcomeType.Encounter,
        EventGenericRewardType.RandomBuff => EventOutcomeType.Buff,
        EventGenericRewardType.RandomDebuff => EventOutcomeType.Debuff,
        EventGenericRewardType.CardDraft => EventOutcomeType.CardDraft,
        _ => null,
    };
}
