using CustomUtility;

namespace Gameplay;

// The duel's turn loop: every phase change starts one asynchronous flow that ends by requesting the next phase.
// Every wait is bound to the Game context: a quit ends the pending flow at its next wait, without a further phase.
public sealed partial class GameManagerPvp
{
    /// <summary>Which side acts next: the lower priority first, the user on a tie; -1 when neither has a group ready.</summary>
    public static int ChooseActingSide(bool player1Ready, int player1Prio, bool player2Ready, int player2Prio)
    {
        if (player1Ready && (!player2Ready || player1Prio <= player2Prio)) return 0;
        if (player2Ready) return 1;
        return -1;
    }

    /// <summary>The result of the death check: a win or a loss, or null while both stand. Both down: the higher health wins.</summary>
    public static bool? DeathCheck(bool player1Dead, bool player2Dead, double player1Hp, double player2Hp) =>
        (player1Dead, player2Dead) switch
        {
            (true, true) => player1Hp > player2Hp,
            (true, false) => false,
            (false, true) => true,
            _ => null,
        };

    public void ChangeState(GameState nextState)
    {
        if (nextState == _currentState || GameOver) return;
        _d.Platform.LogDebug($"Changed state to: {nextState}");
        _currentState = nextState;
        var flow = AfterStateChange(nextState);
        if (flow.IsCompleted) ObserveFlow(flow, nextState);
        else flow.ContinueWith(t => ObserveFlow(t, nextState), TaskContinuationOptions.ExecuteSynchronously);
    }

    private void ObserveFlow(Task flow, GameState state)
    {
        if (!flow.IsFaulted) return;
        var error = flow.Exception!.InnerException;
        if (error is OperationCanceledException) return;
        _d.Platform.LogError($"Unhandled exception in duel phase {state}: {error}");
    }

    private Task<bool> Wait(Task task) => CancellationTokens.AddCancellationToken(task, _d.Time.Token);

    private Task<bool> Delay(float seconds) => Wait(_d.Time.Delay(seconds));

    private Task AfterStateChange(GameState state) => state switch
    {
        GameState.StartTurn => StartTurnFlow(),
        GameState.UnitSpawn => UnitSpawnFlow(),
        GameState.ResolvePlayerEffects => ResolveFlow(),
        GameState.ReturnToDeck => ReturnToDeckFlow(),
        GameState.Draft => DraftFlow(),
        GameState.TurnEnd => TurnEndFlow(),
        _ => throw new ArgumentOutOfRangeException(nameof(state), state, "A duel has no such phase"),
    };

    private async Task StartTurnFlow()
    {
        OnTurnStart?.Invoke();
        if (_firstRound)
        {
            if (await Wait(InvokeAllAndWait(OnEncounterStartAsync))) return;
            _firstRound = false;
        }
        ChangeState(GameState.UnitSpawn);
    }

    private async Task UnitSpawnFlow()
    {
        if (await Wait(Task.WhenAll(player1Grid.DealUnits(), player2Grid.DealUnits()))) return;
        // The next phase's first wait notices a quit.
        await InvokeCardsDealtAsync();
        ChangeState(GameState.ResolvePlayerEffects);
    }

    private async Task ResolveFlow()
    {
        if (await Wait(Task.WhenAll(player1Grid.MergeAllAvailable(), player2Grid.MergeAllAvailable()))) return;
        foreach (var (grid, hero) in new[] { (player1Grid, player1), (player2Grid, player2) })
        {
            grid.ResetResolveInfo();
            // Rebuilt as in the single run, so cards that wait for a trigger fire in a duel too.
            grid.PrepareTriggerEffectDictionary();
            ((IPlayer)hero).AddAndSortEffects();
            grid.TryPrepareNextEffectGroup();
        }

        while (true)
        {
            var side = ChooseActingSide(player1Grid.HasAvailableEffects(), player1Grid.Prio, player2Grid.HasAvailableEffects(), player2Grid.Prio);
            if (side < 0) break;
            var hero = (IPlayer)(side == 0 ? player1 : player2);
            var grid = side == 0 ? player1Grid : player2Grid;

            // The hero's own effects at this priority run to the end, also through a quit.
            await hero.ExecuteEffects(grid.Prio);
            var attackGroup = grid.IsAttackGroup();
            if (attackGroup) _ = hero.MoveToEnemy();
            if (await Wait(grid.ResolveCurrentEffectGroup())) return;
            if (attackGroup)
            {
                if (await Delay(0.2f)) return;
                if (await Wait(hero.MoveBack())) return;
                if (await Delay(0.2f)) return;
            }
            if (await Wait(grid.MergeAllAvailable())) return;
            grid.TryPrepareNextEffectGroup();
        }

        var result = DeathCheck(player1.IsDead(), player2.IsDead(), player1.CurrentHealth, player2.CurrentHealth);
        if (result is { } win) OnGameOver(win, false);
        else ChangeState(GameState.ReturnToDeck);
    }

    private async Task ReturnToDeckFlow()
    {
        OnReturnToDeck?.Invoke();
        if (await Wait(Task.WhenAll(player1Grid.ReturnUnitsToDeck(), player2Grid.ReturnUnitsToDeck()))) return;
        ((IPlayer)player1).ResetValues(true);
        ((IPlayer)player2).ResetValues(true);
        ChangeState(GameState.Draft);
    }

    private async Task DraftFlow()
    {
        BotDraft();
        _d.Screen.OpenDraftPopup(-1);
        if (await Wait(_d.Time.WaitUntil(() => !_d.Screen.IsDraftPopupOpen))) return;
        ChangeState(GameState.TurnEnd);
    }

    /// <summary>The bot is offered three cards and takes the best-scoring one, or skips.</summary>
    private void BotDraft()
    {
        var bot = (IPlayer)player2;
        var offer = bot.Drafter.GetDraftedUnits(3).Cast<IBoardUnit?>().ToList();
        var pick = _opponentBotDraftSettings.PickDraftedActive(offer, bot);
        if (pick != null) bot.Deck.AddUnit(pick, true);
        else player2.OnDraftSkipped();
    }

    private Task TurnEndFlow()
    {
        OnTurnEnd?.Invoke();
        _turnCount++;
        ChangeState(GameState.StartTurn);
        return Task.CompletedTask;
    }
}
