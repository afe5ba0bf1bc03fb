/*
 * Plays an event as a walk over its steps. Initialize looks up the event and opens the view,
 * InitializeFirstStep enters step 0, and from then on each button press runs Choose, which calls
 * ChangeStep for the next step. Entering a step applies health, buff, currency and upgrade rewards
 * at once, while rewards that need a popup are queued in _rewardFunctions. OnEncounterComplete
 * plays that queue and then calls the completion callback, whose presence is what IsRunning
 * reports. Initialize must have found the event before any step is entered.
 */
using System.Globalization;
using CustomUtility;
using Meta;

namespace Gameplay;

/// <summary>
/// Runs one event encounter: shows its steps, applies their rewards, and ends with the deferred rewards
/// (popups) of the steps taken, all of them, in the order they were earned.
/// </summary>
public sealed class EventEncounterManager : IRunEvents
{
    public static EventEncounterManager? Instance { get; set; }

    public static readonly (StatType Stat, StatCalculationType Calc, double Value, string? Group)[] BuffPool =
    [
        (StatType.Damage, StatCalculationType.Multiplier, 0.1, "randomEventBuff"),
        (StatType.CritChance, StatCalculationType.PreFlat, 0.05, null),
        (StatType.CritDamage, StatCalculationType.Multiplier, 0.3, "randomEventBuff"),
        (StatType.MaxHp, StatCalculationType.Multiplier, 0.1, "randomEventBuff"),
        (StatType.BonusDamageToBoss, StatCalculationType.Multiplier, 0.15, "randomEventBuff"),
    ];

    /// <summary>
    /// The sign does not tell a debuff here: HealReduction is harmful at +0.1, so the RandomDebuff
    /// case passes the debuff flag to StatLine explicitly.
    /// </summary>
    public static readonly (StatType Stat, StatCalculationType Calc, double Value, string? Group)[] DebuffPool =
    [
        (StatType.Damage, StatCalculationType.Multiplier, -0.1, "randomEventBuff"),
        (StatType.CritChance, StatCalculationType.PreFlat, -0.05, null),
        (StatType.CritDamage, StatCalculationType.Multiplier, -0.3, "randomEventBuff"),
        (StatType.MaxHp, StatCalculationType.Multiplier, -0.1, "randomEventBuff"),
        (StatType.HealReduction, StatCalculationType.PreFlat, 0.1, "randomEventBuff"),
    ];

    /// <summary>The interface's green and red highlight colours as RRGGBBAA.</summary>
    public static string Green { get; set; } = "5BE36AFF";
    public static string Red { get; set; } = "FF4B4BFF";

    private readonly IEventEncounterHost _host;
    private readonly IEventEncounterView _view;
    /// <summary>
    /// Called at each Initialize rather than read once, so a configuration swapped between events
    /// is picked up.
    /// </summary>
    private readonly Func<EventEncounterConfig> _config;
    private Action? _onComplete;
    /// <summary>
    /// Popups still owed, in the order the steps earned them; filled by ApplyGeneric and emptied by
    /// OnEncounterComplete.
    /// </summary>
    private readonly List<Func<Task>> _rewardFunctions = [];
    private EventData? _eventData;

    public EventEncounterManager(IEventEncounterHost host, IEventEncounterView view, Func<EventEncounterConfig>? config = null)
    {
        _host = host;
        _view = view;
        _config = config ?? EventEncounterConfig.Get;
    }

    public EventData? Current => _eventData;
    public int PendingRewardCount => _rewardFunctions.Count;
    public bool IsRunning => _onComplete != null;

    public void Initialize(string eventId, Action onComplete)
    {
        _onComplete = onComplete;
        _rewardFunctions.Clear();
        if (!_config().TryGetEventData(eventId, out var data))
        {
            // The slot is played as a minion fight rather than ending the run.
            RunLog.Error($"Unknown event id \"{eventId}\"; playing a minion fight instead");
            _host.Encounters.ReplaceCurrentEncounter(EncounterType.Minion, "");
            // Cleared before the callback runs, so IsRunning is already false inside it.
            _onComplete = null;
            onComplete();
            return;
        }
        _eventData = data;
        _view.Open(_eventData.id, _eventData.title);
    }

    /// <summary>Called when the popup's opening reveal ends.</summary>
    public void InitializeFirstStep()
    {
        // Entering the step comes first because it fills the description and configures the
        // buttons; the layout is then set to match.
        ChangeStep(0);
        _view.SetLayout(_eventData!.steps[0].IsFinal() ? EventButtonLayout.Single : EventButtonLayout.Dual);
    }

    /// <summary>
    /// Rewards are applied before the buttons are updated, so each choice is enabled or disabled by
    /// the health left after this step's losses and heals. The local lists only gather what the
    /// description shows.
    /// </summary>
    public void ChangeStep(int step)
    {
        RunLog.Info(string.Format("Change Step {0}", step));
        var s = _eventData!.steps[step];
        var currency = new List<Reward>();
        var upgraded = new List<object>();
        var stats = new List<string>();
        var relics = new List<BaseRelic>();
        var hero = _host.Hero;
        if (s.rewards != null)
        {
            if (s.rewards.currencyRewards != null)
            {
                currency.AddRange(s.rewards.currencyRewards);
                // The host gets a list of its own, so changes it makes cannot alter the one shown
                // in the description.
                _host.AddEventRewards([.. s.rewards.currencyRewards]);
            }
            foreach (var g in s.rewards.genericRewards ?? [])
                ApplyGeneric(g, hero, upgraded, stats, relics);
            foreach (var buff in s.rewards.statBuffsRewards ?? [])
            {
                hero.AddBuff(buff);
                stats.Add(StatLine(buff, buff.IsDebuff()));
            }
        }
        if (s.IsFinal()) _view.SetLayout(EventButtonLayout.Single);
        else
        {
            UpdateButton(s, 0);
            UpdateButton(s, 1);
        }
        AddDescription(s.descriptionString, currency, upgraded, stats, relics);
    }

    private static string StatLine(StatBuff buff, bool debuff) =>
        Stat.GetStatName(buff.StatType) + ": <color=#" + (debuff ? Red : Green) + ">" + (debuff ? "" : "+")
        + buff.GetValueString(buff.Value) + "</color>";

    private void ApplyGeneric(EventGenericRewardData g, Player hero, List<object> upgraded, List<string> stats,
        List<BaseRelic> relics)
    {
        switch (g.type)
        {
            case EventGenericRewardType.RandomRelic:
                // Copied to a local so the deferred popup keeps the count read when the step was
                // entered.
                int count = g.intValue;
                _rewardFunctions.Add(() => _host.OpenRelicGainedPopup(count));
                break;
            case EventGenericRewardType.SpecificRelic:
                var id = (RelicId)g.intValue;
                // The price of the step is paid already: a relic the hero holds (or may not hold) gives way to another one.
                if (!hero.GetRelics().GetAvailableRelicIds().Contains(id))
                {
                    _rewardFunctions.Add(() => _host.OpenRelicGainedPopup(1));
                    break;
                }
                hero.GetRelics().AddRelic(id);
                if (hero.GetRelics().TryGetRelic(id, out var relic)) relics.Add(relic);
                break;
            case EventGenericRewardType.RelicDraft:
                _rewardFunctions.Add(_host.OpenRelicDraftPopup);
                break;
            case EventGenericRewardType.UpgradeCard:
                for (int i = 0; i < g.intValue; i++)
                {
                    // The cards upgraded so far are passed along so the host can take them into
                    // account; a null result means no card, and nothing is listed for that round.
                    var card = _host.LevelUpRandomUnit(upgraded);
                    if (card != null) upgraded.Add(card);
                }
                break;
            case EventGenericRewardType.LoseHp:
                // Below 1 the value is a fraction, from 1 up a flat amount: 0.25 shows "25% HP",
                // 30 shows "30 HP", and exactly 1 is a single point.
                if (g.doubleValue < 1)
                {
                    hero.LoseHpPercentage((float)g.doubleValue);
                    stats.Add(string.Format(CultureInfo.InvariantCulture, "Lost <color=#{0}>{1}% HP</color>", Red, Pct(g.doubleValue)));
                }
                else
                {
                    hero.LoseHp(g.doubleValue);
                    stats.Add(string.Format(CultureInfo.InvariantCulture, "Lost <color=#{0}>{1} HP</color>", Red, g.doubleValue));
                }
                break;
            case EventGenericRewardType.GainHp:
                if (g.doubleValue < 1)
                {
                    // The fraction is of maximum health, not of what is missing: 0.25 with a
                    // maximum of 80 asks for a heal of 20.
                    hero.Heal(hero.GetMaxHp() * (float)g.doubleValue);
                    stats.Add(string.Format(CultureInfo.InvariantCulture, "Restored <color=#{0}>{1}% HP</color>", Green, Pct(g.doubleValue)));
                }
                else
                {
                    hero.Heal(g.doubleValue);
                    stats.Add(string.Format(CultureInfo.InvariantCulture, "Restored <color=#{0}>{1} HP</color>", Green, g.doubleValue));
                }
                break;
            case EventGenericRewardType.Encounter:
                // Takes effect on entering the step, not through the deferred queue.
                _host.Encounters.ReplaceCurrentEncounter((EncounterType)g.intValue, "");
                break;
            case EventGenericRewardType.RandomBuff:
            {
                var b = Pick(BuffPool);
                hero.AddBuff(b);
                stats.Add(StatLine(b, false));
                break;
            }
            case EventGenericRewardType.RandomDebuff:
            {
                var b = Pick(DebuffPool);
                hero.AddBuff(b);
                stats.Add(StatLine(b, true));
                break;
            }
            case EventGenericRewardType.CardDraft:
                int level = g.intValue;
                _rewardFunctions.Add(() => _host.OpenDraftPopup(level));
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(g.type), g.type, null);
        }
    }

    /// <summary>
    /// Rounding to six decimals drops binary noise from the shown text: 0.07 * 100 gives
    /// 7.000000000000001, which becomes 7.
    /// </summary>
    private static double Pct(double v) => Math.Round(v * 100, 6);

    private static StatBuff Pick((StatType Stat, StatCalculationType Calc, double Value, string? Group)[] pool)
    {
        // A pool of one entry draws no random number, so it leaves the seeded sequence where it
        // was.
        var e = pool.Length == 1 ? pool[0] : pool[SeededRandom.Range(0, pool.Length)];
        return new StatBuff { StatType = e.Stat, CalculationType = e.Calc, Value = e.Value, AdditiveGroupId = e.Group };
    }

    /// <summary>The most health the steps a choice can reach may take; the choice is offered only above it.</summary>
    public double LargestPossibleDamage(EventButtonData b)
    {
        // Fractions are turned into points first so both kinds compare: with a maximum of 80, a
        // target step taking 0.25 gives 20 and a fail step taking 30 gives 30, so the result is
        // 30.
        double max = 0;
        foreach (int step in (int[])[b.targetStep, b.failTargetStep])
        {
            // The validator leaves failTargetStep unchecked when the chance is 0, so an index
            // outside the event, such as -1, can arrive here and is passed over.
            if (step < 0 || step >= _eventData!.steps.Length) continue;
            foreach (var g in _eventData.steps[step].rewards?.genericRewards ?? [])
            {
                if (g.type != EventGenericRewardType.LoseHp || g.doubleValue <= 0) continue;
                double d = g.doubleValue < 1 ? g.doubleValue * _host.Hero.GetMaxHp() : g.doubleValue;
                max = Math.Max(max, d);
            }
        }
        return max;
    }

    public void UpdateButton(EventStepData stepData, int index)
    {
        var b = stepData.buttons![index];
        // Strictly above, so the hero keeps some health: with a possible loss of 30, a hero at 30
        // cannot choose this and one at 31 can.
        bool enabled = _host.Hero.CurrentHealth > LargestPossibleDamage(b);
        Action? action = enabled ? () => Choose(b) : null;
        _view.SetButton(index, b.mainText, b.secondaryText, action, EventOutcomeAnalyzer.GetOutcomesForButton(_eventData!, b),
            b.chance > 0);
    }

    public void Choose(EventButtonData b)
    {
        // A certain choice returns before the roll and so does not advance the seeded sequence.
        if (b.chance <= 0)
        {
            ChangeStep(b.targetStep);
            return;
        }
        float r = SeededRandom.Range(0f, 1f);
        // With a chance of 0.3, a roll of 0.29 goes to targetStep and a roll of 0.3 goes to
        // failTargetStep.
        ChangeStep(r < b.chance ? b.targetStep : b.failTargetStep);
    }

    public void AddDescription(string text, List<Reward> rewards, List<object> units, List<string> stats, List<BaseRelic> relics)
    {
        // ChangeStep has applied the step's rewards by now, so a closed popup costs only the text,
        // not the rewards.
        if (!_view.IsOpen)
        {
            RunLog.Error("Popup is null");
            return;
        }
        _view.AddDescription(text, rewards, units, stats, relics);
    }

    /// <summary>The single continue control's action: the deferred rewards in order, then the encounter's end.</summary>
    public async Task OnEncounterComplete()
    {
        _view.Close();
        while (_rewardFunctions.Count > 0)
        {
            var reward = _rewardFunctions[0];
            // A true result ends the method at once: the completion callback is not called, and
            // this reward stays queued because it is removed only after its popup has finished.
            if (await CancellationTokens.AddCancellationToken(reward(), TaskContext.Game)) return;
            _rewardFunctions.RemoveAt(0);
        }
        _view.SetLayout(EventButtonLayout.Battle);
        var done = _onComplete;
        // Cleared before the call, so IsRunning is false inside the callback and a repeated call
        // finds nothing to invoke.
        _onComplete = null;
        done?.Invoke();
    }
}
