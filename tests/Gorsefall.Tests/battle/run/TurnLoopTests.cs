/*
 * Plays battles through GameManager inside a RunHarness, whose fakes take the place of the
 * enemies, hero, screen, platform and progress and record what is done to them. The clock is
 * turned by hand: a battle moves on as Play, RunUntil or Step advance h.Time, so a test can stop
 * at an exact phase and look. A typical test shapes the fakes, calls Begin, plays until a
 * condition holds and compares the records, above all h.Journal, which lists phases and other
 * events in the order they happened. Encounters, stage and auto-play go into the harness
 * constructor, before Begin starts the run.
 */
using Gameplay;
using Savables;
using Gorsefall.Tests.Battle.Run.Fakes;

namespace Gorsefall.Tests.Battle.Run;

public class TurnLoopTests
{
    /// <summary>
    /// The journal also holds entries that are not phases, such as "RelicGained 2" or "GameOver
    /// False". Phases keeps what is listed here, so a phase missing from this list drops out of the
    /// order checks without failing them.
    /// </summary>
    private static readonly string[] PhaseEntries =
        ["InitializeEncounter", "EnemySpawn", "CombatStart", "StartTurn", "EnemyAction", "ReturnToDeck", "Draft", "RelicDraft", "TurnEnd", "RevivePopup", "Welcome"];

    private static string Phases(RunHarness h) => string.Join(" ", h.Journal.Where(PhaseEntries.Contains));

    /// <summary>
    /// The part that a one-turn fight repeats for every enemy; what comes before and after it
    /// depends on the encounter.
    /// </summary>
    private const string Turn = "StartTurn EnemyAction ReturnToDeck";

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_run_plays_every_phase_in_order_to_victory(bool auto)
    {
        // Every enemy dies to the first hit, so each fight lasts one turn.
        using var h = new RunHarness(autoPlay: auto);
        h.Enemies.HitsToKill = 1;
        h.Begin();

        Assert.True(h.Play(() => h.Manager.GameOver));
        // GameOver is set before the popup opens, as a delay lies between them, so the clock has
        // to run on before the popup can be checked.
        h.Time.RunUntil(() => h.Screen.GameOverPopups.Count > 0, 600);

        var expected = string.Join(" ",
            "InitializeEncounter EnemySpawn CombatStart", Turn, "Draft TurnEnd", // first enemy of a two-enemy encounter
            "EnemySpawn CombatStart", Turn, "Draft TurnEnd", // its last enemy: heal, then a card draft
            "InitializeEncounter EnemySpawn CombatStart", Turn, "RelicDraft TurnEnd", // an elite ends with a relic draft
            "InitializeEncounter EnemySpawn CombatStart", Turn, "TurnEnd"); // the final encounter skips the draft
        Assert.Equal(expected, Phases(h));
        Assert.Equal("Standby Battle Deploying Battling Selecting Standby", string.Join(" ", h.Screen.Texts.Take(6)));
        Assert.Equal([(true, 2)], h.Screen.GameOverPopups);
        // Four kills are 2 + 1 + 1 over the three encounters. The heal comes once per encounter,
        // not once per enemy, which makes it three.
        Assert.Equal(4, h.Progress.Kills);
        Assert.Equal(3, h.Hero.Calls.Count(c => c == "Heal 20"));
        Assert.Contains("IncreaseStage", h.Progress.Calls);
        Assert.Equal([(0, 100, 0)], h.Platform.LevelEnds);
        // The finished run keeps one pause held, so the count rests at 1 and not at 0.
        Assert.Equal(1, h.Manager.PauseCount);
        Assert.Empty(h.Platform.Errors);
        Assert.Empty(h.GridServices.Errors);
    }

    [Fact]
    public void In_manual_mode_the_turn_waits_for_the_battle_button()
    {
        using var h = new RunHarness().Begin();
        h.Time.RunUntil(() => h.Manager.CurrentState == GameState.StartTurn);

        // Ten times the frames of a short wait would prove little by themselves; what matters is
        // that time passes here without a click and the phase stays put.
        for (var i = 0; i < 600; i++) h.Time.Step();

        Assert.Equal(GameState.StartTurn, h.Manager.CurrentState);
        Assert.True(h.Screen.ButtonActive);
        // The click changes the phase within the call: no step of the clock lies between it and
        // the checks below.
        h.Manager.OnClickBattle();
        Assert.Equal(GameState.UnitSpawn, h.Manager.CurrentState);
        Assert.False(h.Screen.ButtonActive);
    }

    [Fact]
    public void The_battle_button_outside_StartTurn_and_a_request_for_the_current_phase_do_nothing()
    {
        using var h = new RunHarness().Begin();
        Assert.Equal(GameState.EnemySpawn, h.Manager.CurrentState);

        h.Manager.OnClickBattle();
        // If asking for the running phase started it again, a second enemy would be spawned and
        // CombatStart would appear twice in the journal.
        h.Manager.ChangeState(GameState.EnemySpawn);

        Assert.Equal(GameState.EnemySpawn, h.Manager.CurrentState);
        Assert.Equal(1, h.Enemies.Spawned);
        h.Time.RunUntil(() => h.Manager.CurrentState == GameState.StartTurn);
        Assert.Single(h.Journal, "CombatStart");
    }

    [Theory]
    [InlineData(GameState.UnitSpawn)]
    [InlineData(GameState.ResolvePlayerEffects)]
    [InlineData(GameState.EnemyAction)]
    [InlineData(GameState.Draft)]
    public void Quitting_mid_flow_ends_it_quietly_without_a_further_phase(GameState quitIn)
    {
        using var h = new RunHarness(autoPlay: true).Begin();
        Assert.True(h.Play(() => h.Manager.CurrentState == quitIn));
        var journal = h.Journal.Count;

        // Cancelling the clock ends the waits of the running flow, and the quit is then reported
        // on top. The steps that follow give any leftover flow the chance to show itself: the
        // phase must not change, no wait may stay pending, and the cancellation must not be logged
        // as an error.
        h.Time.Cancel();
        h.Manager.OnGameOver(false, true);
        for (var i = 0; i < 600; i++) h.Time.Step();

        Assert.Equal(quitIn, h.Manager.CurrentState);
        // In the Draft row the state can already be Draft before its journal entry is written, so
        // a late "Draft" is no sign of a further phase and is left out.
        Assert.Equal(["GameOver False"], h.Journal.Skip(journal).Where(e => e != "Draft"));
        Assert.Equal([(2, 0, 0)], h.Platform.LevelEnds);
        Assert.Equal(0, h.Time.PendingCount);
        Assert.Empty(h.Platform.Errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_quit_popup_during_the_run_end_delay_grants_nothing_twice(bool win)
    {
        using var h = new RunHarness(encounters: [new FakeEnemyEncounter(5, 1)]);
        if (!win)
        {
            // For the loss the enemy outlasts every hit, and its 1000 damage is far beyond the
            // hero's 100 health.
            h.Enemies.HitsToKill = 1000;
            h.Enemies.DamagePerTurn = 1000;
        }
        h.Begin();
        Assert.True(h.Play(() => h.Manager.GameOver));
        Assert.Empty(h.Screen.GameOverPopups); // still in the delay

        // The quit falls between the end of the run and its popup. Cancelling here must not
        // swallow the popup that is still due.
        h.Time.Cancel();
        h.Manager.OnGameOver(false, true);
        for (var i = 0; i < 120; i++) h.Time.Step();

        // The first result stands. The second OnGameOver passes a loss, yet the won run still
        // shows a win, and the level end, the two grants, the stage increase, the used continue
        // and the pause are not repeated.
        Assert.Equal([(win, 2)], h.Screen.GameOverPopups);
        Assert.Single(h.Platform.LevelEnds);
        Assert.Equal(2, h.Progress.Granted.Count);
        Assert.Equal(win ? 1 : 0, h.Progress.Calls.Count(c => c == "IncreaseStage"));
        Assert.Equal(1, h.Continue.Consumed);
        Assert.Equal(1, h.Manager.PauseCount);
    }

    [Fact]
    public void A_hero_that_falls_in_the_turn_its_last_enemy_dies_loses_the_run()
    {
        using var h = new RunHarness(encounters: [new FakeEnemyEncounter(5, 1), new FakeEnemyEncounter(6, 1)]).Begin();
        // The enemy strikes even after dying, so the kill and the hero's fall land in the same
        // turn. The fall has to take precedence: no heal, no draft, and the encounter index stays
        // at 0 although a second encounter is waiting.
        h.Enemies.StrikeWhenDead = true;
        h.Enemies.DamagePerTurn = 1000;

        Assert.True(h.Play(() => h.Manager.GameOver));
        h.Time.RunUntil(() => h.Screen.GameOverPopups.Count > 0, 600);

        Assert.True(h.Enemies.IsEnemyDead());
        Assert.Equal([(false, 2)], h.Screen.GameOverPopups);
        Assert.DoesNotContain("Heal 20", h.Hero.Calls);
        Assert.DoesNotContain("Draft", h.Journal);
        Assert.Equal(0, h.Encounters.CurrentEncounterIndex);
        Assert.Equal(["ReviveMusic"], h.Platform.Music);
    }

    [Theory]
    [InlineData(3, true, "RevivePopup")]
    [InlineData(1, true, "GameOver")] // never on a tutorial stage
    [InlineData(3, false, "GameOver")] // no advert ready
    public void A_fallen_hero_is_offered_a_revive_only_when_allowed(int stage, bool adReady, string expected)
    {
        using var h = new RunHarness(stage: stage);
        h.Platform.RewardedReady = adReady;
        h.Enemies.HitsToKill = 1000;
        h.Enemies.DamagePerTurn = 1000;
        h.Begin();

        // Play stops at whichever comes first, so each row sees one outcome: the popup with the
        // run still open, or the end of the run with no popup shown.
        Assert.True(h.Play(() => h.Journal.Contains("RevivePopup") || h.Manager.GameOver));

        Assert.Equal(expected == "RevivePopup", h.Journal.Contains("RevivePopup"));
        Assert.Equal(expected == "GameOver", h.Manager.GameOver);
    }

    [Fact]
    public void A_rewarded_revive_restores_the_hero_once_and_a_second_fall_ends_the_run()
    {
        using var h = new RunHarness();
        h.Platform.RewardedReady = true;
        h.Screen.ReviveChoice = true;
        h.Enemies.HitsToKill = 1000;
        // At 60 a turn the hero goes from 100 to 40 and falls on the second strike. The revive to
        // full health buys the same again, so the second fall is reached by the same path, this
        // time with the advert revive used up.
        h.Enemies.DamagePerTurn = 60;
        h.Begin();

        Assert.True(h.Play(() => h.Manager.GameOver));

        Assert.Single(h.Journal, "RevivePopup");
        Assert.True(h.Screen.RevivePopup!.Closed);
        Assert.Contains("Revive 1", h.Hero.Calls);
        Assert.Equal(1, h.Enemies.DamageResets);
        Assert.True(h.Manager.RevivedWithRewarded);
        // The battle's music comes back with the hero; the second fall ends the run under the revive music.
        Assert.Equal(["ReviveMusic", "GameMusic", "ReviveMusic"], h.Platform.Music);
        // The level end is reported some time after GameOver is set, so the clock runs on until it
        // arrives.
        h.Time.RunUntil(() => h.Platform.LevelEnds.Count > 0);
        Assert.Equal(1, h.Platform.LevelEnds[0].Revives);
    }

    [Fact]
    public void A_free_revive_brings_the_hero_back_at_a_quarter_health()
    {
        using var h = new RunHarness();
        h.Continue.CanContinue = true;
        // The one free revive comes from the saved game and is spent here, which takes ReviveCount
        // from 1 to 0.
        h.Continue.SavedGameData = new GameSaveData { ReviveCount = 1 };
        h.Enemies.HitsToKill = 1000;
        h.Enemies.DamagePerTurn = 100;
        h.Begin();

        // Stopping at the revive itself matters: the enemy deals 100 a turn, and its next strike
        // would spoil the check for 25 health, a quarter of 100.
        Assert.True(h.Play(() => h.Hero.Calls.Contains("Revive 0.25")));

        Assert.Equal(0, h.Manager.ReviveCount);
        Assert.False(h.Manager.GameOver);
        Assert.Equal(25, h.Hero.Health);
    }

    [Fact]
    public void Stage_zero_opens_with_the_welcome_text_and_a_card_draft()
    {
        using var h = new RunHarness(stage: 0, autoPlay: true).Begin();

        Assert.True(h.Play(() => h.Journal.Contains("StartTurn")));

        // There is no CombatStart on this path: the welcome text and its draft lead through
        // TurnEnd straight to the first turn.
        Assert.Equal("InitializeEncounter EnemySpawn Welcome Draft TurnEnd StartTurn", Phases(h));
        // The harness asked for auto-play, and stage zero has switched it off.
        Assert.False(h.Progress.AutoPlay);
        Assert.Equal(0, h.Continue.Saves);
    }

    [Fact]
    public void An_event_encounter_hands_over_to_the_event_and_the_run_goes_on()
    {
        using var h = new RunHarness(encounters: [new FakeEventEncounter(1, "shrine"), new FakeEnemyEncounter(2, 1)]).Begin();

        Assert.Equal("Event shrine", h.Journal[0]);
        Assert.True(h.Play(() => h.Manager.GameOver));

        // The event counts as an encounter like the fight after it, so the index ends at 2, one
        // past the last entry of the list.
        Assert.Equal(2, h.Encounters.CurrentEncounterIndex);
        Assert.Equal(2, h.Continue.Saves);
        Assert.Equal(2, h.Platform.Interstitials);
    }

    [Fact]
    public void An_elite_with_the_looters_sack_gives_the_relic_gift_instead_of_the_relic_draft()
    {
        using var h = new RunHarness(encounters: [new FakeEnemyEncounter(1, 1, elite: true), new FakeEnemyEncounter(2, 1)]);
        // The value 2.7 grants two relics, not three: the fraction is dropped rather than rounded.
        h.Hero.AddRelic(RelicId.LootersSack, 2.7);
        h.Begin();

        Assert.True(h.Play(() => h.Manager.GameOver));

        Assert.Contains("RelicGained 2", h.Journal);
        Assert.DoesNotContain("RelicDraft", h.Journal);
        // The first phase after the gift must be TurnEnd, which also rules out a card draft
        // slipping in as a replacement for the relic draft.
        var gift = h.Journal.IndexOf("RelicGained 2");
        Assert.Equal("TurnEnd", h.Journal.Skip(gift + 1).First(PhaseEntries.Contains));
    }

    [Fact]
    public void The_pre_attack_relics_act_once_per_turn_with_a_pause_between_them()
    {
        using var h = new RunHarness(encounters: [new FakeEnemyEncounter(1, 1)]);
        h.Hero.AddRelic(RelicId.PrismaticPrism, 0.1);
        h.Hero.AddRelic(RelicId.SnipersLens, 0.9);
        h.Hero.AddRelic(RelicId.WindwalkersSandals, 0.05);
        h.Begin();
        var times = new List<float>();
        h.Manager.OnReturnToDeck += () => times.Add(h.Time.Now);

        Assert.True(h.Play(() => h.Hero.Calls.Contains("MoveToEnemy")));

        var buffs = h.Hero.Calls.Where(c => c.StartsWith("Buff")).ToList();
        Assert.Equal(2, buffs.Count);
        Assert.StartsWith("Buff prismatic_prism", buffs[0]);
        Assert.StartsWith("Buff windwalkers_sandals", buffs[1]);
        // The lens does not write a "Buff" call, so the two recorded times belong to the first and
        // third relic and lie two pauses apart: 2 x 0.3 = 0.6 s, with some room for whole frames.
        Assert.InRange(h.Hero.BuffTimes[1] - h.Hero.BuffTimes[0], 0.59f, 0.62f); // the lens acted between them, 0.3 s apart each
        Assert.Equal(1, h.Hero.Procs[RelicId.SnipersLens]);
        // The lens favours low y: a unit at y 0 gets the full 0.9, at y 1 it gets 0.6, at y 2 it
        // gets 0.3, and from y 3 on nothing.
        foreach (var unit in h.Grid.GetUnits().Cast<FakeUnit>())
            Assert.Equal(0.9 * Math.Max(0, 3 - unit.Coord.y) / 3.0, unit.DamageBuff("snipers_lens"), 9);
        Assert.Equal(h.Grid.GetUniqueCardsOnField() * 0.1, h.Hero.DamageMultipliers["prismatic_prism"], 9);

        Assert.True(h.Play(() => h.Journal.Contains("ReturnToDeck")));
        // Checked again once the turn's attacks are over, since a relic tied to each attack rather
        // than to the turn would have acted more often by now.
        Assert.Equal(1, h.Hero.Procs[RelicId.PrismaticPrism]);
    }

    [Fact]
    public void An_unexpected_error_in_a_phase_is_logged_and_ends_only_that_flow()
    {
        using var h = new RunHarness(autoPlay: true).Begin();
        h.Enemies.FailAction = true;

        Assert.True(h.Play(() => h.Platform.Errors.Count > 0));
        // The extra frames show that the broken phase is neither retried nor followed by another:
        // the state stays at EnemyAction, there is still one error, and the run is not ended.
        for (var i = 0; i < 300; i++) h.Time.Step();

        Assert.Equal(GameState.EnemyAction, h.Manager.CurrentState);
        var error = Assert.Single(h.Platform.Errors);
        Assert.StartsWith("Unhandled exception in phase EnemyAction", error);
        Assert.Contains("the enemy broke", error);
        Assert.False(h.Manager.GameOver);
    }

    [Fact]
    public void A_later_attack_group_only_moves_the_hero_and_after_the_kill_still_waits_for_the_move_back()
    {
        // The default cards are replaced by two attacks in different resolve groups, 500 and 600,
        // so that one turn has to work through two attack groups in a row.
        using var h = new RunHarness(encounters: [new FakeEnemyEncounter(1, 1)], configure: h =>
        {
            FakeDefinition Attack(string id, int group) => new()
            {
                Id = id, Time = h.Time,
                Effects = () => [new FakeEffect { Name = id, ResolveGroupPriority = group, IsAttack = true, RepeatsItself = true, Damage = 1, Time = h.Time }],
            };
            h.Cards.HeroUnits.Clear();
            h.Cards.HeroUnits.AddRange([Attack("Axe", 500), Attack("Bow", 600)]);
            h.Cards.InitialUnits.Clear();
            h.Cards.InitialUnits.AddRange([h.Cards.HeroUnits[0], h.Cards.HeroUnits[1]]);
        });
        h.Hero.AddRelic(RelicId.PrismaticPrism, 0.1);
        // The first hit of group 500 kills the enemy, so group 600 resolves with nobody left to
        // walk up to.
        h.Enemies.HitsToKill = 1;
        h.Begin();

        Assert.True(h.Play(() => h.Journal.Contains("ReturnToDeck")));

        Assert.Equal(1, h.Hero.Procs[RelicId.PrismaticPrism]);
        Assert.Single(h.Hero.Calls, "MoveToEnemy"); // the enemy died in the first group
        // Moving back is not skipped with the approach: it happens for both groups, hence two
        // calls against a single "MoveToEnemy".
        Assert.Equal(2, h.Hero.Calls.Count(c => c == "MoveBack"));
    }

    [Fact]
    public void The_pause_is_counted_and_the_last_release_restores_the_game_speed()
    {
        using var h = new RunHarness().Begin();
        h.Time.TimeScale = 2;

        h.Manager.PauseGame();
        h.Manager.PauseGame();
        // One release against two pauses leaves the count at 1, so time must still stand.
        h.Manager.UnpauseGame();
        Assert.Equal(0, h.Time.TimeScale);
        h.Manager.UnpauseGame();
        // The scale comes back from the speed service, not from the 2 that was running before;
        // that value is merely kept in LastTimeScale.
        Assert.Equal(h.Speed.Scale, h.Time.TimeScale);
        Assert.Equal(2, h.Manager.LastTimeScale);

        // A release without a pause is reported, and the count still goes down, from 0 to -1.
        h.Manager.UnpauseGame();
        Assert.Equal(["pause count negative. something wrong!"], h.Platform.Errors);
        Assert.Equal(-1, h.Manager.PauseCount);
    }

    [Fact]
    public void A_paused_battle_does_not_move_on()
    {
        using var h = new RunHarness(autoPlay: true).Begin();
        h.Manager.PauseGame();
        // The same number of frames that gets the battle to UnitSpawn after the release must leave
        // it where it is during the pause.
        for (var i = 0; i < 600; i++) h.Time.Step();
        Assert.Equal(GameState.EnemySpawn, h.Manager.CurrentState);

        h.Manager.UnpauseGame();
        Assert.True(h.Play(() => h.Manager.CurrentState == GameState.UnitSpawn, 600));
    }

    [Fact]
    public void The_turn_count_counts_turns_of_the_current_fight_only()
    {
        using var h = new RunHarness(encounters: [new FakeEnemyEncounter(1, 2)]);
        // Twelve hits per enemy are meant to stretch a fight over several turns; without a second
        // turn the maximum below would stay at 0.
        h.Enemies.HitsToKill = 12;
        h.Begin();
        var counts = new List<int>();
        h.Manager.OnTurnStart += () => counts.Add(h.Manager.GetTurnCount());

        Assert.True(h.Play(() => h.Manager.GameOver));

        Assert.Equal(0, counts[0]);
        // The first count is skipped because it is 0 anyway; another 0 later on can come from the
        // second enemy's fight.
        Assert.Contains(0, counts.Skip(1)); // the second enemy starts from 0 again
        Assert.True(counts.Max() >= 1);
    }

    [Fact]
    public void Async_turn_events_skip_a_throwing_handler_and_wait_for_the_rest()
    {
        using var h = new RunHarness().Begin();
        var ran = new List<string>();
        // The throwing handler is subscribed first, so the slow one runs only if the failure is
        // caught per handler.
        h.Manager.OnAfterCardsDealt += () => throw new InvalidOperationException("boom");
        h.Manager.OnAfterCardsDealt += async () =>
        {
            await h.Time.Delay(0.5f);
            ran.Add("slow");
        };

        var wait = h.Manager.InvokeCardsDealtAsync();
        // The slow handler waits 0.5 s on the harness clock, which has not been stepped since, so
        // the returned task has to be open here.
        Assert.False(wait.IsCompleted);
        h.Time.RunUntil(() => wait.IsCompleted, 60);

        Assert.Equal(["slow"], ran);
        Assert.Equal(["Error invoking subscriber: boom"], h.Platform.Errors);
    }

    [Fact]
    public void The_manager_is_the_active_battle_manager_until_the_scene_unloads()
    {
        var h = new RunHarness().Begin();
        Assert.Same(h.Manager, GameManager.Instance);
        // The index given to GetPlayer makes no difference here: 0 and 1 lead to the same hero.
        Assert.Same(h.Manager.GetPlayer(0), h.Manager.GetPlayer(1));
        Assert.True(h.Manager.InvokeCardsDealtAsync().IsCompleted); // no subscriber: completes at once

        h.Manager.OnReset();
        Assert.Null(GameManager.Instance);
    }

    /// <summary>
    /// With 25 encounters the progress is index / 24. The curve gives 0, 0.5 and 1 for the indexes
    /// 0, 12 and 24, so the result is 1 + 26 x 0.5 = 14 in the middle and 1 + 26 = 27 at the end.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 1.0)] // one encounter: no progress to scale with, and no division by zero
    [InlineData(25, 0, 1.0)]
    [InlineData(25, 12, 14.0)]
    [InlineData(25, 24, 27.0)]
    public void Attack_champion_scaling_follows_an_in_out_sine(int count, int index, double expected)
    {
        var list = Enumerable.Range(0, count).Select(i => (IRunEncounter)new FakeEnemyEncounter((uint)i + 1, 1)).ToList();
        using var h = new RunHarness(encounters: list);
        h.Encounters.SetIndex(index);

        Assert.Equal(expected, h.Manager.GetAttackChampionScaling(), 9);
        // The plain champion scaling is linear over the same range: 0, 1.5 and 3.
        Assert.Equal(3.0 * index / 24, h.Manager.GetChampionScaling(), 9);
    }

    [Theory]
    [InlineData(0.125f, 12)]
    [InlineData(0.375f, 38)]
    [InlineData(0.4f, 40)]
    public void A_loss_reports_its_progress_rounded_half_to_even(float progress, int reported)
    {
        // The list length is chosen so that the progress falls on a whole encounter: 1 of 8, 3 of
        // 8 and 2 of 5. The first two give 12.5 and 37.5 percent, ties that go to the even
        // neighbours 12 and 38.
        var count = progress == 0.4f ? 5 : 8;
        var list = Enumerable.Range(0, count).Select(i => (IRunEncounter)new FakeEnemyEncounter((uint)i + 1, 1)).ToList();
        using var h = new RunHarness(encounters: list).Begin();
        h.Encounters.SetIndex((int)Math.Round(progress * count));

        h.Manager.OnGameOver(false, false);

        Assert.Equal(reported, h.Platform.LevelEnds[0].Progress);
        Assert.Contains($"BestProgress {300 + h.Encounters.CurrentEncounterIndex}", h.Progress.Calls);
        // Gold follows the unrounded progress: the first row grants 12.5 while 12 is reported.
        Assert.Equal([$"Gold {progress * 100}", "BattlePassXp 50"], h.Progress.Granted);
    }
}
