/*
 * Plays a card's board animations and runs the rule steps that belong inside them: absorbing
 * merged cards, applying a buff to its targets, publishing events. When the card has no view, the
 * same callbacks run directly, so the rules still take effect without drawing. A merge records its
 * progress in a run object, which lets Reset or the next merge finish one that was cut short. The
 * champion part ties two abilities to battle and board events until UnsubscribeEvents detaches
 * them.
 */
using System.Numerics;
using CustomUtility;
using ObserverSystem;

namespace Gameplay.Units;

/// <summary>The card's animations and the rule steps that run inside them.</summary>
public partial class Unit
{
    public const string MergeTutorialText = "When three cards of the same type and rarity are placed adjacently, they <color=#{0}>MERGE</color>!";

    public Task SpawnAnimation(int count, Vector2 targetPos)
    {
        // Without a view there is no landing to wait for, so the spawn event goes out at once;
        // otherwise it waits for the view's callback.
        if (_visual == null)
        {
            PublishSpawned();
            return Task.CompletedTask;
        }
        // The callback uses this local because DeSpawnAnimation may clear _visual before the spawn
        // animation ends.
        var view = _visual;
        return view.SpawnAnimation(count, targetPos, () =>
        {
            view.SetSortingLayer("Base");
            PublishSpawned();
        });
    }

    public Task DeSpawnAnimation(bool sendToDeck, int count)
    {
        var view = _visual;
        // Cleared before the animation starts, so later calls on this card no longer touch a view
        // that is leaving.
        _visual = null;
        if (view == null) return Task.CompletedTask;
        var deckPos = EffectBattle.Current?.GetSpawnPos(PlayerIndex == 0) ?? Vector2.Zero;
        return view.DeSpawnAnimation(sendToDeck, count, deckPos);
    }

    /// <summary>
    /// The merge on the board: each contributor passes its permanent buffs on and leaves the board when it lands
    /// on this card; the level-up is published and the merge finished at the end.
    /// </summary>
    public async Task MergeAnimation()
    {
        // A merge that was interrupted on this card is completed first, so no contributor stays behind.
        CompletePendingMerge();
        // The run takes its own copy because FinishMerge empties _contributors in place, while a
        // late callback or CompletePendingMerge still needs the cards by index.
        var run = new MergeRun(_contributors != null ? new List<Unit>(_contributors) : []);
        _mergeRun = run;
        var tutorial = EffectBattle.Current?.Tutorial;
        var isTutorial = tutorial != null && tutorial.GetCurrentTutorial() == BattleTutorialStep.MergeTrigger;
        Task? gate = null;
        if (isTutorial)
        {
            // The gate completes when the tutorial's callback fires; TrySetResult lets that
            // callback run twice without throwing.
            var open = new TaskCompletionSource();
            gate = open.Task;
            tutorial!.ToggleInputBlock(true);
            tutorial.ShowTriggerTutorial(string.Format(MergeTutorialText, CardTextStyle.Highlight), () => open.TrySetResult());
        }
        _visual?.SetSortingLayer(isTutorial ? "Tutorial2" : "Base2");
        // Built in contributor order, so index i in the view list and in Absorb means the same
        // card; a card without a view leaves a null in its place.
        var views = new List<IUnitView?>(run.Contributors.Count);
        foreach (var c in run.Contributors)
        {
            c._visual?.SetSortingLayer(isTutorial ? "Tutorial1" : "Base1");
            views.Add(c._visual);
        }
        void Absorb(int i) => AbsorbContributor(run, i);
        var play = _visual == null
            ? RunInstantly(run.Contributors.Count, Absorb, gate)
            : _visual.MergeAnimation(views, Absorb, () => _visual?.UpdateLevel(), gate, isTutorial);
        // A true result means the game was cancelled. The run then stays in _mergeRun, so
        // CompletePendingMerge can still absorb the rest. Done is checked as well because that
        // method may have closed this run during the wait, and then neither the level-up event nor
        // FinishMerge may follow from here.
        if (await CancellationTokens.AddCancellationToken(play, TaskContext.Game) || run.Done) return;
        if (isTutorial && await CancellationTokens.AddCancellationToken(tutorial!.CloseTutorialCanvas(), TaskContext.Game)) return;
        // Closing the tutorial is another wait during which the run may have been completed
        // elsewhere.
        if (run.Done) return;
        run.Done = true;
        _mergeRun = null;
        if (isTutorial)
        {
            tutorial!.ToggleInputBlock(false);
            tutorial.IncreaseTutorialIndex();
        }
        Bus.Notify(Bus.Id(ObserverEvent.Gameplay.OnUnitLevelUp, ID, PlayerIndex));
        _visual?.SetSortingLayer("Base");
        FinishMerge();
    }

    /// <summary>
    /// Progress of one merge: which contributors have been absorbed, and whether the run is closed
    /// to further steps.
    /// </summary>
    private sealed class MergeRun(List<Unit> contributors)
    {
        public readonly List<Unit> Contributors = contributors;
        public readonly bool[] Absorbed = new bool[contributors.Count];
        public bool Done;
    }

    /// <summary>
    /// Set from the start of a board merge until it finishes or is completed early; a cancelled
    /// merge leaves it set.
    /// </summary>
    private MergeRun? _mergeRun;

    private void AbsorbContributor(MergeRun run, int i)
    {
        // Ignores a closed run, an index out of range and a contributor already taken, so a
        // landing reported twice cannot copy its buffs twice.
        if (run.Done || i < 0 || i >= run.Contributors.Count || run.Absorbed[i]) return;
        run.Absorbed[i] = true;
        var c = run.Contributors[i];
        ((IBuffable)c).CopyBuffsTo(this, false);
        // Removal goes by cell, so the contributor's _coord must still be the one it was dealt to.
        Hero?.Board.RemoveUnit(c._coord, false, 0);
        c._visual?.SetSortingLayer("Default");
    }

    /// <summary>
    /// Absorbs what an interrupted merge left behind: the base was levelled when the merge began, so its
    /// contributors must not stay on the board beside it.
    /// </summary>
    private void CompletePendingMerge()
    {
        var run = _mergeRun;
        if (run == null) return;
        _mergeRun = null;
        // Done is set after this loop because AbsorbContributor returns early on a closed run.
        // Contributors that already landed are skipped by their flag, so with three of which one
        // landed, the other two are absorbed here.
        for (var i = 0; i < run.Contributors.Count; i++) AbsorbContributor(run, i);
        run.Done = true;
    }

    private static async Task RunInstantly(int count, Action<int> step, Task? gate)
    {
        // With no gate, the steps all run before the method returns to its caller.
        if (gate != null) await gate;
        for (var i = 0; i < count; i++) step(i);
    }

    public async Task ApplyBuffEffect(List<Unit> targetUnits, Action<Unit>? callback)
    {
        const string text = "Buff cards <color=#{0}>ENHANCE</color> the abilities of other cards.";
        var tutorial = EffectBattle.Current?.Tutorial;
        var isTutorial = tutorial != null && tutorial.GetCurrentTutorial() == BattleTutorialStep.BuffUnitTrigger;
        Task? gate = null;
        if (isTutorial)
        {
            var open = new TaskCompletionSource();
            gate = open.Task;
            tutorial!.ToggleInputBlock(true);
            tutorial.ShowTriggerTutorial(string.Format(text, CardTextStyle.Highlight), () => open.TrySetResult());
        }
        _visual?.SetSortingLayer(isTutorial ? "Tutorial2" : "Effect");
        var views = new List<IUnitView?>(targetUnits.Count);
        foreach (var t in targetUnits)
        {
            if (isTutorial) t._visual?.SetSortingLayer("Tutorial1");
            views.Add(t._visual);
        }
        // Index i refers to targetUnits, so the caller must not reorder or shorten that list while
        // the effect plays.
        void Arrive(int i) => callback?.Invoke(targetUnits[i]);
        var run = _visual == null ? RunInstantly(targetUnits.Count, Arrive, gate) : _visual.ApplyBuffEffect(views, Arrive, gate, isTutorial);
        var cancelled = await CancellationTokens.AddCancellationToken(run, TaskContext.Game);
        if (!cancelled && isTutorial)
        {
            cancelled = await CancellationTokens.AddCancellationToken(tutorial!.CloseTutorialCanvas(), TaskContext.Game);
            if (!cancelled)
            {
                tutorial.ToggleInputBlock(false);
                tutorial.IncreaseTutorialIndex();
                foreach (var t in targetUnits) t._visual?.SetSortingLayer("Base");
            }
        }
        if (!cancelled) _visual?.SetSortingLayer("Base");
    }

    public async Task ConvertBuffEffect(Unit unit, Action? callback)
    {
        _visual?.SetSortingLayer("Effect");
        var target = unit._visual;
        // Without a view the callback runs immediately, so the conversion itself does not depend
        // on drawing.
        var run = _visual == null ? Instant(callback) : _visual.ConvertBuffEffect(target, () => callback?.Invoke());
        if (await CancellationTokens.AddCancellationToken(run, TaskContext.Game)) return;
        _visual?.SetSortingLayer("Base");
    }

    public async Task TransformEffect(Action? callback)
    {
        var run = _visual == null ? Instant(callback) : _visual.TransformEffect(callback);
        await CancellationTokens.AddCancellationToken(run, TaskContext.Game);
    }

    public async Task ZoomEffect()
    {
        if (_visual == null) return;
        await CancellationTokens.AddCancellationToken(_visual.ZoomEffect(), TaskContext.Game);
    }

    public void ToggleHeadshotGo(bool on) => _visual?.ToggleHeadshotGo(on);

    public void CantActivateAnimation() => _visual?.CantActivateAnimation();

    private static Task Instant(Action? callback)
    {
        callback?.Invoke();
        return Task.CompletedTask;
    }

    // --- champion abilities ---

    private IEffectBattle? _subscribedBattle;
    /// <summary>
    /// The subscribed objects are remembered because EffectBattle.Current may be another battle, or
    /// null, by the time the handlers are removed.
    /// </summary>
    private IEffectBoard? _subscribedBoard;

    private void OnChampionInitialize()
    {
        var battle = EffectBattle.Current;
        if (battle == null) return;
        // Initialize runs this at each deal, so the old handlers come off first; otherwise a
        // second deal would make them fire twice per event.
        UnsubscribeEvents();
        if (ID == ChampGamblerId)
        {
            _subscribedBattle = battle;
            battle.OnTurnStart += RandomizeDamage;
        }
        else if (ID == ChampRemainingHpId)
        {
            _subscribedBoard = battle.GetPlayer(PlayerIndex).Board;
            _subscribedBoard.OnPlayerHpChanged += OnPlayerHpChanged;
            _remainingHpDamageBuff = new StatBuff
            {
                StatType = StatType.Damage, CalculationType = StatCalculationType.Multiplier,
                AdditiveGroupId = "champion_remaining_hp_damage_buff", Value = 0,
            };
            // Added at 0, a group factor of 1 that changes nothing; the call below then sets the
            // value for the current health without waiting for a change.
            AddBuff(_remainingHpDamageBuff, true);
            OnPlayerHpChanged();
        }
    }

    private void RandomizeDamage()
    {
        var r = SeededRandom.Range(0, 100);
        // Below 48 nothing happens. From 48 to 97 the buff is 0.5, a damage factor of 1.5 if the
        // group holds nothing else; from 98 up it is 8.99, a factor of 9.99.
        if (r < 48) return;
        AddBuff(new StatBuff
        {
            StatType = StatType.Damage, CalculationType = StatCalculationType.Multiplier,
            AdditiveGroupId = "champion_gambler", Value = r < 98 ? 0.5 : (double)8.99f, OneTime = true,
        }, true);
    }

    private void OnPlayerHpChanged()
    {
        var hero = Hero;
        if (hero == null || _remainingHpDamageBuff == null) return;
        var f = hero.GetHpPercentage();
        // Tiers are tested from the lowest health up, bounds included: 0.1 gives 3 (damage x4),
        // 0.35 gives 0.5 (x1.5), 0.8 gives 0.2 (x1.2), and anything above gives 0.
        var target = f <= 0.1f ? 3 : f <= 0.4f ? 0.5 : f <= 0.8f ? (double)0.2f : 0;
        // Health moving within one tier, say from 0.75 to 0.45, leaves the value as it is, so the
        // stats are not rebuilt and the view is not refreshed.
        if (MathF.Abs((float)(target - _remainingHpDamageBuff.Value)) >= 0.01f)
        {
            UpdateStatBuffValue(_remainingHpDamageBuff, target);
            _visual?.UpdateEffectValue(true);
        }
    }

    /// <summary>Drops the champion ability subscriptions; the card's view calls it when it is disabled.</summary>
    public void UnsubscribeEvents()
    {
        // Clearing both references afterwards makes a repeated call do nothing.
        if (_subscribedBattle != null) _subscribedBattle.OnTurnStart -= RandomizeDamage;
        if (_subscribedBoard != null) _subscribedBoard.OnPlayerHpChanged -= OnPlayerHpChanged;
        _subscribedBattle = null;
        _subscribedBoard = null;
    }
}
