/*
 * Holds an event as a graph: buttons name their target by index into the event's steps array, and
 * each step carries the rewards paid on entering it. EventEncounterValidator checks the data at
 * load, EventEncounterManager plays it, and EventOutcomeAnalyzer reads it to pick button icons.
 */
using Meta;

namespace Gameplay;

/// <summary>One event encounter: a short story of steps joined by two choices.</summary>
public sealed class EventData
{
    public string id = "";
    public string title = "";
    public EventTag eventTag;
    public int weight;
    public EventStepData[] steps = [];
}

public sealed class EventStepData
{
    public string descriptionString = "";
    public EventRewardData? rewards;
    public EventButtonData[]? buttons;

    /// <summary>A step with an empty choice list ends the event.</summary>
    public bool IsFinal() => buttons is { Length: 0 };
}

public sealed class EventButtonData
{
    public string mainText = "";
    public string secondaryText = "";
    public int targetStep;
    /// <summary>
    /// At 0 or below the jump to targetStep is certain; at 0.3 a roll under 0.3 goes there and the
    /// rest go to failTargetStep.
    /// </summary>
    public float chance;
    public int failTargetStep;
}

public sealed class EventRewardData
{
    public EventGenericRewardData[]? genericRewards;
    public Reward[]? currencyRewards;
    public StatBuff[]? statBuffsRewards;
}

public sealed class EventGenericRewardData
{
    public EventGenericRewardType type;
    public int intValue;
    /// <summary>
    /// Read for LoseHp and GainHp: below 1 it is a fraction, from 1 up a flat amount.
    /// </summary>
    public double doubleValue;
}

public enum EventGenericRewardType
{
    RandomRelic = 0,
    SpecificRelic = 1,
    RelicDraft = 2,
    UpgradeCard = 3,
    LoseHp = 4,
    GainHp = 5,
    Encounter = 6,
    RandomBuff = 7,
    RandomDebuff = 8,
    CardDraft = 9,
}

public enum EventOutcomeType
{
    Relic = 0,
    UpgradeCard = 1,
    LoseHp = 2,
    GainHp = 3,
    Encounter = 4,
    Buff = 5,
    Debuff = 6,
    CardDraft = 7,
}
