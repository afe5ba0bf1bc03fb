/*
 * Drives a single battle through its phases: a button press leads from StartTurn to UnitSpawn,
 * ResolvePlayerEffects, EnemyAction and ReturnToDeck, then through a draft, or directly, to
 * TurnEnd. From there a living enemy leads back to StartTurn, a dead one to EnemySpawn or to the
 * end of the encounter. A fallen hero leaves this path in EnemyActionFlow, for a revive or game
 * over. ChangeState is the only entry to a phase here, and the flows share the turn count, the
 * revive state and the last encounter index.
 */
using CustomUtility;

namespace Gameplay;

// The turn loop: every phase change starts one asynchronous flow that performs the phase's steps and ends by
// requesting the next phase. Every wait is bound to the Game context: a quit ends the pending flow at its next
// wait, silently and without a further phase change.
public sealed partial class GameManagerSingle
{
    /// <summary>
    /// Healing after an encounter's last enemy falls; Grandma's Tea Set adds its value on top, so a
    /// value of 5 gives 25.
    /// </summary>
    public const int DefaultHeal = 20;

    /// <summary>Sets the phase and starts its flow; a request for the current phase is ignored.</summary>
    public void ChangeState(GameState nextState)
    {
        if (_ended || nextState == _currentState) return;
        // Set before the flow starts, because a flow can run synchronously into its own
        // ChangeState, which must compare against this phase.
        _currentState = nextState;
        var flow = AfterStateChange(nextState);
        // A flow that is already complete is checked at once; otherwise the check runs when it
        // finishes. Nobody awaits the flow, so this is where its failure gets reported.
        if (flow.IsCompleted) ObserveFlow(flow, nextState);
        else flow.ContinueWith(t => ObserveFlow(t, nextState), TaskContinuationOptions.ExecuteSynchronously);
    }

    /// <summary>The battle button's press: only in <see cref="GameState.StartTurn"/>.</summary>
    public void OnClickBattle()
    {
        // The first press moves the phase on, so a second press finds UnitSpawn or later and does
        // nothing.
        if (_ended || _currentState != GameState.StartTurn) return;
        ChangeState(GameState.UnitSpawn);
        _d.Screen.DeactivateBattleButton();
    }

    /// <summary>
    /// Ending does not interrupt a pending wait; a flow that resumes afterwards runs on until its
    /// ChangeState, which this flag turns into a no-op.
    /// </summary>
    private bool _ended;

    /// <summary>The run's scene has gone: no phase starts again and a flow still running ends quietly.</summary>
    public void End() => _ended = true;

    private void ObserveFlow(Task flow, GameState state)
    {
        if (!flow.IsFaulted || _ended) return;
        var error = flow.Exception!.InnerException;
        // An async flow that throws this exception counts as cancelled, not faulted, and has left
        // above; this line covers a fault that carries it.
        if (error is OperationCanceledException) return;
        _d.Platform.LogError($"Unhandled exception in phase {state}: {error}");
    }

    /// <summary>
    /// Yields true when the token was cancelled, so a caller must return at once on true and go on
    /// only on false.
    /// </summary>
    private Task<bool> Wait(Task task) => CancellationTokens.AddCancellationToken(task, _d.Time.Token);

    private Task<bool> Delay(float seconds) => Wait(_d.Time.Delay(seconds));

    private Task<bool> WaitUntil(Func<bool> predicate) => Wait(_d.Time.WaitUntil(predicate));

    private void BattleText(string text) => _d.Screen.UpdateBattleText(text, 78, true);

    /// <summary>
    /// None starts nothing, so the loop rests there. An unlisted value throws before a task exists,
    /// so the exception reaches ChangeState's caller instead of ObserveFlow.
    /// </summary>
    private Task AfterStateChange(GameState state) => state switch
    {
        GameState.StartTurn => StartTurnFlow(),
        GameState.UnitSpawn => UnitSpawnFlow(),
        GameState.ResolvePlayerEffects => ResolvePlayerEffectsFlow(),
        GameState.EnemyAction => EnemyActionFlow(),
        GameState.ReturnToDeck => ReturnToDeckFlow(),
        GameState.Draft => DraftFlow(),
        GameState.RelicDraft => RelicDraftFlow(),
        GameState.TurnEnd => TurnEndFlow(),
        GameState.RevivePopup => RevivePopupFlow(),
        GameState.EnemySpawn => EnemySpawnFlow(),
        GameState.None => Task.CompletedTask,
        _ => throw new ArgumentOutOfRangeException(nameof(state), state, "Unhandled battle phase"),
    };

    private async Task StartTurnFlow()
    {
        _d.Screen.UpdateBattleText("Battle", 100, false);
        OnTurnStart?.Invoke();
        var index = _d.Encounters.CurrentEncounterIndex;
        // Encounter start runs once per encounter index: later turns and further enemies of the
        // same encounter skip it. The index is stored only after the wait, so an interrupted start
        // is not recorded as done.
        if (_lastEncounterIndex != index)
        {
            if (await Wait(InvokeEncounterStartAsync())) return;
            _lastEncounterIndex = index;
        }
        if (await Wait(_d.Onboarding.TryShowChampionTutorial())) return;
        // The flow ends here without requesting a phase; OnClickBattle continues the loop.
        _d.Screen.ActivateBattleButton();
        _d.Onboarding.TryShowBattleTutorial();
        _d.Onboarding.TryShowAutoTutorial();
    }

    private async Task UnitSpawnFlow()
    {
        BattleText("Deploying");
        if (await Wait(playerGrid.DealUnits())) return;
        if (await Wait(InvokeCardsDealtAsync())) return;
        // The next phase is requested by the callback, so this flow may finish before the
        // tutorials do.
        _d.Onboarding.AfterSpawnTutorials(() => ChangeState(GameState.ResolvePlayerEffects));
    }

    private async Task ResolvePlayerEffectsFlow()
    {
        BattleText("Battling");
        if (await Wait(playerGrid.MergeAllAvailable())) return;
        playerGrid.ResetResolveInfo();
        playerGrid.PrepareTriggerEffectDictionary();
        Player.AddAndSortEffects();
        var attacked = false;

        while (true)
        {
            // With no group left, the closing ExecuteEffects call runs without a priority, and
            // then the enemy acts.
            if (!playerGrid.TryPrepareNextEffectGroup())
            {
                if (await Wait(Player.ExecuteEffects())) return;
                ChangeState(GameState.EnemyAction);
                return;
            }
            // The hero's effects for this priority come before the board group of the same
            // priority.
            if (await Wait(Player.ExecuteEffects(playerGrid.Prio))) return;

            var attackGroup = playerGrid.IsAttackGroup();
            // Against a dead opponent the group still resolves, but without the lunge and without
            // using up the pre-attack relics.
            if (attackGroup && !IsOpponentDead(0))
            {
                if (!attacked)
                {
                    attacked = true;
                    if (await ApplyPreAttackRelics()) return;
                }
                // Not awaited, so the lunge overlaps the group's resolution.
                _ = Player.MoveToEnemy();
            }
            if (await Wait(playerGrid.ResolveCurrentEffectGroup())) return;
            // PostAttackSequence returns no quit flag, so the outer Wait supplies it.
            if (attackGroup && await Wait(PostAttackSequence())) return;
            // Merging finishes before the next pass picks a group.
            if (await Wait(playerGrid.MergeAllAvailable())) return;
        }
    }

    /// <summary>The relics that act once before the turn's first attack; true when the battle was quit.</summary>
    private async Task<bool> ApplyPreAttackRelics()
    {
        var hero = Player;
        var relics = hero.GetRelics();
        if (relics.TryGetRelic(RelicId.PrismaticPrism, out var prism))
        {
            prism.Proc();
            // The bonus grows with the number of unique cards: a value of 0.1 with 4 of them gives
            // 0.4.
            hero.AddBuff(DamageMultiplier("prismatic_prism", prism.value * playerGrid.GetUniqueCardsOnField()));
            if (await Delay(0.3f)) return true;
        }
        if (relics.TryGetRelic(RelicId.SnipersLens, out var lens))
        {
            lens.Proc();
            // The bonus falls by a third per row and stops at zero: a value of 0.3 gives 0.3 at y
            // 0, 0.2 at y 1, 0.1 at y 2 and nothing from y 3 on.
            foreach (var unit in playerGrid.GetUnits())
                unit.AddBuff(DamageMultiplier("snipers_lens", lens.value * Math.Max(0, 3 - unit.Coord.y) / 3.0), true);
            if (await Delay(0.3f)) return true;
        }
        if (relics.TryGetRelic(RelicId.WindwalkersSandals, out var sandals))
        {
            sandals.Proc();
            // Scales with empty tiles, counted when the first attack is about to start.
            hero.AddBuff(DamageMultiplier("windwalkers_sandals", sandals.value * playerGrid.GetEmptyTileCount));
            if (await Delay(0.3f)) return true;
        }
        return false;
    }

    private static StatBuff DamageMultiplier(string group, double value) => new()
    {
        StatType = StatType.Damage,
        CalculationType = StatCalculationType.Multiplier,
        Value = value,
        AdditiveGroupId = group,
        OneTime = true,
    };

    /// <summary>0.2 s, the hero's move back, 0.2 s.</summary>
    public async Task PostAttackSequence()
    {
        if (await Delay(0.2f)) return;
        if (await Wait(Player.MoveBack())) return;
        await Delay(0.2f);
    }

    private async Task EnemyActionFlow()
    {
        if (await Wait(_d.Enemies.DoAction())) return;

        // One rule for a fall: the hero's death decides the turn, also when the enemy died in the same turn, so a
        // dead hero never heals, drafts or moves on to the next encounter.
        if (Player.IsDead())
        {
            // A stored revive is spent before the rewarded popup is considered, and the turn then
            // continues as if the hero had survived.
            if (_reviveCount >= 1)
            {
                _reviveCount--;
                Player.Revive(0.25f);
                _d.Enemies.ResetEnemyDamage();
                ChangeState(GameState.ReturnToDeck);
                return;
            }
            // The offer needs a non-tutorial stage, an available rewarded placement and no earlier
            // rewarded revive; otherwise the run is lost.
            if (!_d.Progress.IsTutorialStage && _d.Platform.CanShowRewarded("revive") && !_revivedWithRewarded)
            {
                ChangeState(GameState.RevivePopup);
                return;
            }
            _d.Platform.ChangeMusic("ReviveMusic");
            OnGameOver(false, false);
            return;
        }
        ChangeState(GameState.ReturnToDeck);
    }

    private async Task ReturnToDeckFlow()
    {
        OnReturnToDeck?.Invoke();
        if (await Wait(playerGrid.ReturnUnitsToDeck())) return;

        var next = GameState.Draft;
        // Null for any other kind of encounter, which then fails the pattern below and gets no
        // heal or relic.
        var encounter = _d.Encounters.GetCurrentEncounter() as IEnemyEncounter;
        var enemyDead = IsOpponentDead(0);
        // The enemy just killed is still counted, because OnEnemyDead runs later in TurnEndFlow; 1
        // therefore means the last one.
        if (enemyDead && encounter is { RemainingEnemyCount: 1 })
        {
            var heal = (double)DefaultHeal;
            if (Player.GetRelics().TryGetRelic(RelicId.GrandmasTeaSet, out var tea))
            {
                tea.Proc();
                heal += tea.value;
            }
            Player.Heal(heal);
            if (await Delay(1f)) return;

            // The final encounter skips every draft. An elite leads to relics, and any other
            // encounter keeps the normal draft.
            if (_d.Encounters.IsFinalEncounter())
            {
                next = GameState.TurnEnd;
            }
            else if (encounter.IsElite)
            {
                if (Player.GetRelics().TryGetRelic(RelicId.LootersSack, out var sack))
                {
                    // The sack replaces the relic draft; the cast drops any fraction of its value.
                    _d.Screen.OpenRelicGainedPopup((int)sack.value);
                    if (await WaitUntil(() => !_d.Screen.IsRelicGainedPopupOpen)) return;
                    next = GameState.TurnEnd;
                }
                else
                {
                    next = GameState.RelicDraft;
                }
            }
            Player.ResetValues(false);
            _d.Onboarding.CheckTutorialEvents();
        }
        else if (enemyDead)
        {
            Player.ResetValues(true);
            _d.Onboarding.CheckTutorialEvents();
        }
        else
        {
            Player.ResetValues(true);
        }
        ChangeState(next);
    }

    private async Task DraftFlow()
    {
        BattleText("Selecting");
        _d.Screen.OpenDraftPopup(-1);
        // The popup has to be opened first, since the condition already holds while it is closed.
        if (await WaitUntil(() => !_d.Screen.IsDraftPopupOpen)) return;
        ChangeState(GameState.TurnEnd);
    }

    private async Task RelicDraftFlow()
    {
        BattleText("Selecting");
        _d.Screen.OpenRelicDraftPopup();
        if (await WaitUntil(() => !_d.Screen.IsRelicDraftPopupOpen)) return;
        // Covers a gained-relic popup left open by the draft; with none open the wait has nothing
        // to hold it.
        if (await WaitUntil(() => !_d.Screen.IsRelicGainedPopupOpen)) return;
        ChangeState(GameState.TurnEnd);
    }

    /// <summary>
    /// Not async, so an exception here surfaces in the flow that requested TurnEnd.
    /// </summary>
    private Task TurnEndFlow()
    {
        BattleText("Standby");
        OnTurnEnd?.Invoke();
        _turnCount++;
        if (!IsOpponentDead(0))
        {
            ChangeState(GameState.StartTurn);
            return Task.CompletedTask;
        }

        OnCombatEnd?.Invoke();
        // Reset after OnCombatEnd, so its handlers still see the count including the turn just
        // finished.
        _turnCount = 0;
        _d.Progress.ReportEnemyKilled();
        if (_d.Encounters.GetCurrentEncounter() is IEnemyEncounter encounter)
        {
            // Must come before the count is read: zero remaining completes the encounter, anything
            // else spawns the next enemy.
            encounter.OnEnemyDead();
            if (encounter.RemainingEnemyCount != 0) ChangeState(GameState.EnemySpawn);
            else OnEncounterComplete();
        }
        else
        {
            OnEncounterComplete();
        }
        return Task.CompletedTask;
    }

    private async Task RevivePopupFlow()
    {
        _d.Platform.ChangeMusic("ReviveMusic");
        var popup = _d.Screen.OpenRevivePopup();
        if (await WaitUntil(() => !popup.IsPending)) return;
        // Remembered so that EnemyActionFlow does not offer a second rewarded revive.
        _revivedWithRewarded = popup.Revived;
        popup.Close();
        if (popup.Revived)
        {
            _d.Platform.ChangeMusic("GameMusic");
            Player.Revive(1);
            _d.Enemies.ResetEnemyDamage();
            ChangeState(GameState.ReturnToDeck);
        }
        else
        {
            OnGameOver(false, false);
        }
    }

    private async Task EnemySpawnFlow()
    {
        if (await Wait(_d.Enemies.SpawnEnemy())) return;
        // Raised once the enemy is spawned and before the new turn's OnTurnStart.
        OnCombatStart?.Invoke();
        ChangeState(GameState.StartTurn);
    }
}
