/*
 * Checks the league duel at two levels. Three theories call the static rules of GameManagerPvp
 * directly, and the rest build a DuelHarness, start it with Begin and step engine frames by hand
 * until the screen holds a result or a predicate turns true. Hooks that must catch the first turn
 * are set between construction and Begin. Each harness is held in a using, because it replaces
 * process-wide state such as the random source and cancellation tokens, which Dispose puts back or
 * renews.
 */
using CustomUtility;
using Gameplay;
using Gameplay.Heroes;
using Savables;

namespace Gorsefall.Tests.Battle.Run;

public sealed class DuelTests
{
    /// <summary>
    /// Readiness is settled before priority: in the fifth row the bot acts with priority 5 against
    /// 1, because the user is not ready.
    /// </summary>
    [Theory]
    // user ready, user prio, bot ready, bot prio -> acting side (-1: neither)
    [InlineData(true, 2, true, 1, 1)]
    [InlineData(true, 1, true, 1, 0)]
    [InlineData(true, 1, true, 2, 0)]
    [InlineData(true, 5, false, 1, 0)]
    [InlineData(false, 1, true, 5, 1)]
    [InlineData(false, 1, false, 1, -1)]
    public void The_lower_priority_acts_first_and_the_user_wins_ties(bool p1Ready, int p1Prio, bool p2Ready, int p2Prio, int side)
    {
        Assert.Equal(side, GameManagerPvp.ChooseActingSide(p1Ready, p1Prio, p2Ready, p2Prio));
    }

    /// <summary>
    /// With both heroes down the one with more health left wins, so -5 beats -20. An exact tie is a
    /// loss for the user, the reverse of the tie rule for the acting side.
    /// </summary>
    [Theory]
    // user dead, bot dead, user hp, bot hp -> win, loss, or go on (null)
    [InlineData(true, true, 0, 0, false)]
    [InlineData(true, true, -5, -20, true)]
    [InlineData(true, true, -20, -5, false)]
    [InlineData(true, false, 0, 50, false)]
    [InlineData(false, true, 50, 0, true)]
    [InlineData(false, false, 50, 50, null)]
    public void The_death_check_decides_only_when_a_hero_is_down(bool p1Dead, bool p2Dead, double p1Hp, double p2Hp, bool? win)
    {
        Assert.Equal(win, GameManagerPvp.DeathCheck(p1Dead, p2Dead, p1Hp, p2Hp));
    }

    /// <summary>
    /// The rows fit two straight lines that stop at turn 30: turns / 20 for the scaling (15 gives
    /// 0.75) and 1 + 8 * turns / 30 for attacks (15 gives 5). Turn 45 yields the same values as
    /// turn 30.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(15, 0.75, 5)]
    [InlineData(30, 1.5, 9)]
    [InlineData(45, 1.5, 9)]
    public void Champion_scaling_grows_over_thirty_turns(int turns, double scaling, double attackScaling)
    {
        Assert.Equal(scaling, GameManagerPvp.ChampionScalingAt(turns), 6);
        Assert.Equal(attackScaling, GameManagerPvp.AttackChampionScalingAt(turns), 6);
    }

    [Fact]
    public void Any_seat_but_the_first_is_the_bot_and_no_one_is_executed()
    {
        using var h = new DuelHarness(HeroType.Warrior, HeroType.Rogue, 0, 5).Begin();
        Assert.Same(h.Duel.Seats[1].Hero, h.Manager.GetPlayer(5));
        Assert.Same(h.Duel.Seats[0].Hero, h.Manager.GetPlayer(0));
        Assert.False(h.Manager.TryExecuteOpponent(0));
        Assert.Contains("CANNOT EXECUTE IN PVP", h.Errors);
        // BaseMaxHealth already includes the health that champions on the grid add, so that bonus
        // is taken off before comparing with the bot's own 3000.
        Assert.Equal(3000, h.Duel.Seats[1].Hero.BaseMaxHealth - h.Duel.Seats[1].Grid.GetTotalBonusHpFromChampions(), 6);
    }

    public static TheoryData<HeroType, int> HeroesAndTiers()
    {
        var data = new TheoryData<HeroType, int>();
        // HeroType.count serves as the exclusive end of the enum, so a hero added before it joins
        // the matrix without a change here.
        for (var hero = HeroType.Warrior; hero < HeroType.count; hero++)
            for (var tier = 0; tier < BotSettings.TierCount; tier++)
                data.Add(hero, tier);
        return data;
    }

    [Theory]
    [MemberData(nameof(HeroesAndTiers))]
    public void A_duel_plays_to_its_result_for_every_hero_and_tier(HeroType hero, int tier)
    {
        // The opponent moves on by one hero per tier and wraps at HeroType.count. The seed is
        // fixed per row, for example 119 for hero 1 in tier 2, so a failing row can be replayed
        // alone.
        var opponent = (HeroType)(((int)hero + tier + 1) % (int)HeroType.count);
        using var h = new DuelHarness(hero, opponent, tier, 100 + 17 * (int)hero + tier);
        var bot = h.Duel.Seats[1];
        // Set before Begin so that the first draft is counted too; the screen calls it each time
        // the popup opens.
        h.Screen.BotDraftCount = () => bot.Drafter.DraftCount;
        h.Begin();

        Assert.True(h.PlayToEnd(), $"no result after {h.Manager.GetTurnCount()} turns in {h.Manager.CurrentState}");

        Assert.Empty(h.Errors);
        var (user, enemy) = (h.Duel.Seats[0].Hero, bot.Hero);
        Assert.True(user.IsDead() || enemy.IsDead());
        // Recomputes the outcome from the final health values, so the popup must agree with the
        // rule tested above.
        Assert.Equal(h.Screen.Result, GameManagerPvp.DeathCheck(user.IsDead(), enemy.IsDead(), user.CurrentHealth, enemy.CurrentHealth));
        // The bot drafts before the user's popup opens, every turn.
        Assert.Equal(Enumerable.Range(1, h.Screen.Drafts), h.Screen.BotDraftsAtUserDraft);
        Assert.Equal(h.Screen.Drafts, h.Manager.GetTurnCount());
    }

    [Fact]
    public void Two_hundred_random_duels_end_without_an_error_or_a_hang()
    {
        // The fixed seed makes the draws repeatable. They are taken in the order hero, opponent,
        // tier, seed, so reordering them changes the duels played.
        var draw = new Random(2026);
        var failures = new List<string>();
        for (var i = 0; i < 200; i++)
        {
            var (hero, opponent) = ((HeroType)draw.Next(6), (HeroType)draw.Next(6));
            var (tier, seed) = (draw.Next(BotSettings.TierCount), draw.Next());
            // Disposed at the end of each pass, before the next harness installs its own global
            // state.
            using var h = new DuelHarness(hero, opponent, tier, seed).Begin();
            // Failures are collected rather than asserted here, so one run names all failing duels
            // with the values needed to rebuild them.
            if (!h.PlayToEnd()) failures.Add($"{hero} vs {opponent} tier {tier} seed {seed}: no result in {h.Manager.CurrentState}");
            else if (h.Errors.Count > 0) failures.Add($"{hero} vs {opponent} tier {tier} seed {seed}: {h.Errors[0]}");
        }
        Assert.Empty(failures);
    }

    [Fact]
    public void A_quit_during_the_draft_opens_the_loss_at_once_and_no_further_turn_runs()
    {
        using var h = new DuelHarness(HeroType.Necro, HeroType.Soldier, 1, 21).Begin();
        // Without the hold the screen would pick a card 0.2 seconds later and close the popup, and
        // the quit would no longer fall inside the draft.
        h.Screen.HoldDraft = true;
        Assert.True(h.StepUntil(() => h.Screen.IsDraftPopupOpen));
        var turns = h.Manager.GetTurnCount();
        var deck = h.Duel.Seats[0].Deck.GetUnitCount();

        CancellationTokens.CancellationTokenSources[TaskContext.Game].Cancel();
        h.Manager.OnGameOver(false, true);

        // No frame has run since OnGameOver, so the result must have been set synchronously; a
        // null result fails this assert as well.
        Assert.False(h.Screen.Result);
        // 400 frames of 0.05 seconds give any leftover turn logic 20 seconds of engine time to
        // show itself.
        for (var i = 0; i < 400; i++) h.Host.Step();
        Assert.Equal(turns, h.Manager.GetTurnCount());
        Assert.Equal(GameState.Draft, h.Manager.CurrentState);
        Assert.Equal(deck, h.Duel.Seats[0].Deck.GetUnitCount());
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void A_throwing_start_subscriber_is_logged_and_the_duel_goes_on()
    {
        using var h = new DuelHarness(HeroType.Wizard, HeroType.Berserker, 0, 8);
        // Subscribed before Begin, since the event belongs to the start of the encounter.
        h.Manager.OnEncounterStartAsync += () => throw new InvalidOperationException("boom");
        h.Begin();
        Assert.True(h.StepUntil(() => h.Manager.GetTurnCount() >= 1));
        Assert.Equal(["Error invoking subscriber: boom"], h.Errors);
    }
}
