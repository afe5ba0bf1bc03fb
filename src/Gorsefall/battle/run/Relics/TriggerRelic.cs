/*
 * Runs the life of a triggered relic. OnGained either subscribes OnTriggered to the battle or, for
 * the OnGained trigger, applies the effect at once; OnRemoved undoes the subscription. OnTriggered
 * checks the limits and calls the subclass's ApplyEffect, and OnReset lifts the once-per-turn
 * limit at turn end.
 */
using System.Text.Json.Serialization;

namespace Gameplay;

/// <summary>
/// A relic that listens to a battle notification from its gain until its removal, and applies its effect
/// subject to a chance, a once-per-turn limit and optional removal after the first application.
/// </summary>
public abstract class TriggerRelic : BaseRelic
{
    public bool removeOnTrigger;
    public bool triggerOnce;
    public RelicTriggerType triggerType;
    public int triggerChance = 100;

    [JsonIgnore] internal bool _triggered;
    private bool _subscribed;
    private IRelicBattle? _battle;

    /// <summary>
    /// Falls back to RunBattle for calls made before OnGained has stored the battle.
    /// </summary>
    protected IRelicBattle Battle => _battle ?? RunBattle
        ?? throw new InvalidOperationException("A relic acted outside a battle.");

    protected Player Hero => Battle.GetPlayer(PlayerIndex);

    protected override void ResetCloneState()
    {
        _triggered = false;
        _subscribed = false;
        _battle = null;
    }

    public override void OnGained(int playerIndex, bool isContinue)
    {
        base.OnGained(playerIndex, isContinue);
        _battle = RunBattle;
        if (triggerType != RelicTriggerType.OnGained)
        {
            if (_battle == null || _subscribed) return;
            _battle.Manager.OnTurnEnd += OnReset;
            _battle.Subscribe(PlayerIndex, triggerType, OnTriggered);
            _subscribed = true;
        }
        else if (!isContinue)
        {
            // Skipped for a relic restored from a save, as its gain already happened.
            ApplyEffect();
        }
    }

    public override void OnRemoved()
    {
        if (!_subscribed || _battle == null) return;
        _battle.Manager.OnTurnEnd -= OnReset;
        // Uses the stored battle, so the handlers leave the same object they joined even if
        // RunBattle has changed.
        _battle.Unsubscribe(PlayerIndex, triggerType, OnTriggered);
        _subscribed = false;
    }

    public void OnTriggered()
    {
        if (triggerOnce && _triggered) return;
        // A chance of 100 makes no draw and leaves the seeded sequence untouched.
        if (triggerChance < 100)
        {
            int r = SeededRandom.Range(0, 100);
            if (r > triggerChance) return;
        }
        // Set after the roll, so a failed roll does not use up the turn, and before the effect, so
        // a triggerOnce relic cannot set itself off again.
        _triggered = true;
        RunLog.Info("Triggered " + Name);
        ApplyEffect();
        if (removeOnTrigger && _battle != null)
            Hero.GetRelics().RemoveRelic(this);
    }

    public void OnReset() => _triggered = false;

    public int GetTriggerChance() => triggerChance;
}
