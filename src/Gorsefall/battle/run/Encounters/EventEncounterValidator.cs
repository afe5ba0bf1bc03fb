/*
 * Walks the events from entry to step to button and reward, and throws a ContentException at the
 * first broken rule, so one run reports one problem. The path in the message grows on the way
 * down. EventEncounterConfig's constructor calls Validate before it indexes the list; duplicate
 * ids are caught there, not here. The manager relies on these rules when it indexes steps and
 * buttons.
 */
namespace Gameplay;

/// <summary>Checks event definitions at load, so a broken story fails with the file and field instead of mid-run.</summary>
public static class EventEncounterValidator
{
    public static void Validate(EventData[] events, string file)
    {
        for (int i = 0; i < events.Length; i++)
        {
            var e = events[i];
            string at = $"[{i}]";
            if (e == null) throw new ContentException(file, at, "empty entry");
            if (string.IsNullOrWhiteSpace(e.id)) throw new ContentException(file, at + ".id", "missing id");
            // Once the id is known to be present, the path carries it: "[2]" becomes "[2:well]"
            // for an event with the id "well".
            at = $"[{i}:{e.id}]";
            if (string.IsNullOrWhiteSpace(e.title)) throw new ContentException(file, at + ".title", "missing title");
            if (e.weight < 0) throw new ContentException(file, at + ".weight", "must not be negative");
            if (e.steps == null || e.steps.Length == 0) throw new ContentException(file, at + ".steps", "an event needs a first step");
            for (int s = 0; s < e.steps.Length; s++)
                ValidateStep(e.steps[s], e.steps.Length, file, $"{at}.steps[{s}]");
        }
    }

    /// <summary>
    /// stepCount is the number of steps in the whole event, needed to check where the buttons lead.
    /// </summary>
    private static void ValidateStep(EventStepData step, int stepCount, string file, string at)
    {
        if (step == null) throw new ContentException(file, at, "empty step");
        if (string.IsNullOrWhiteSpace(step.descriptionString))
            throw new ContentException(file, at + ".descriptionString", "missing text");
        // Null and empty differ: IsFinal is true only for an empty list, so a step with null would
        // be treated as having choices to show.
        if (step.buttons == null)
            throw new ContentException(file, at + ".buttons", "missing: a final step holds an empty list");
        if (step.buttons.Length == 1)
            throw new ContentException(file, at + ".buttons", "a step offers two choices or none");
        for (int b = 0; b < step.buttons.Length; b++)
        {
            var button = step.buttons[b];
            string bt = $"{at}.buttons[{b}]";
            if (string.IsNullOrWhiteSpace(button.mainText)) throw new ContentException(file, bt + ".mainText", "missing text");
            // In an event of 3 steps the targets 0 to 2 pass. A step may point back to an earlier
            // one or to itself.
            if (button.targetStep < 0 || button.targetStep >= stepCount)
                throw new ContentException(file, bt + ".targetStep", $"{button.targetStep} is not a step of the event");
            // Checked only for a chanced choice, because Choose never goes to the fail step when
            // the chance is 0 or below.
            if (button.chance > 0 && (button.failTargetStep < 0 || button.failTargetStep >= stepCount))
                throw new ContentException(file, bt + ".failTargetStep", $"{button.failTargetStep} is not a step of the event");
            if (button.chance > 1) throw new ContentException(file, bt + ".chance", "a chance is at most 1");
        }
        if (step.rewards == null) return;
        var g = step.rewards.genericRewards ?? [];
        for (int r = 0; r < g.Length; r++)
            ValidateGeneric(g[r], file, $"{at}.rewards.genericRewards[{r}]");
        var c = step.rewards.currencyRewards ?? [];
        // An absent list is fine, but each entry in it must exist and pay something.
        for (int r = 0; r < c.Length; r++)
            if (c[r] == null || c[r].amount <= 0)
                throw new ContentException(file, $"{at}.rewards.currencyRewards[{r}].amount", "must be above 0");
        var sb = step.rewards.statBuffsRewards ?? [];
        // Only a value of exactly 0 is refused; negative values pass.
        for (int r = 0; r < sb.Length; r++)
            if (sb[r] == null || sb[r].StatType == StatType.None || sb[r].Value == 0)
                throw new ContentException(file, $"{at}.rewards.statBuffsRewards[{r}]", "needs a stat and a value");
    }

    /// <summary>
    /// Each case checks the field that ApplyGeneric reads for that type; the other number is
    /// ignored.
    /// </summary>
    private static void ValidateGeneric(EventGenericRewardData g, string file, string at)
    {
        switch (g.type)
        {
            case EventGenericRewardType.RandomRelic or EventGenericRewardType.UpgradeCard:
                if (g.intValue < 1) throw new ContentException(file, at + ".intValue", "needs a count of at least 1");
                break;
            case EventGenericRewardType.SpecificRelic:
                // A cast to an enum accepts any integer, so IsDefined does the real check; NONE is
                // ruled out separately.
                if (!Enum.IsDefined((RelicId)g.intValue) || g.intValue == (int)RelicId.NONE)
                    throw new ContentException(file, at + ".intValue", $"{g.intValue} is not a relic id");
                break;
            case EventGenericRewardType.LoseHp or EventGenericRewardType.GainHp:
                // Zero and negatives are refused for both directions, so a loss is written as a
                // positive number under LoseHp, never as a negative GainHp.
                if (g.doubleValue <= 0) throw new ContentException(file, at + ".doubleValue", "must be above 0");
                break;
            case EventGenericRewardType.Encounter:
                // Other encounter types are refused, Event among them, so an event cannot lead
                // straight into another event by this reward.
                if (g.intValue is not ((int)EncounterType.Minion or (int)EncounterType.Elite or (int)EncounterType.Boss))
                    throw new ContentException(file, at + ".intValue", "an encounter reward names Minion (0), Elite (1) or Boss (3)");
                break;
            case EventGenericRewardType.CardDraft:
                if (g.intValue < -1 || g.intValue > 8) throw new ContentException(file, at + ".intValue", "a draft level is -1..8");
                break;
            case EventGenericRewardType.RelicDraft or EventGenericRewardType.RandomBuff or EventGenericRewardType.RandomDebuff:
                break;
            default:
                throw new ContentException(file, at + ".type", $"unknown reward type {(int)g.type}");
        }
    }
}
