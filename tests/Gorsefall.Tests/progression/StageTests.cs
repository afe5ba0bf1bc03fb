/*
 * Tests the stage record: progress along the glory road and its claims, end-of-run rewards,
 * difficulty by stage, and the counting of attempts and run time. Stages are reached by winning
 * them one after another, and time moves only when a test advances the world's clock. A point on
 * the road is a stage and a wave, which the record also keeps as one index, stage * 100 + wave.
 * Tests of odd roads swap in their own stage settings.
 */
using Meta;
using RemoteSettings;
using Savables;

namespace Gorsefall.Tests.Progression;

public sealed class StageTests : IDisposable
{
    private readonly ProgressionWorld _w = new();

    public void Dispose() => _w.Dispose();

    private StageData Stages => _w.Get<StageData>();

    private void GoToStage(int stage)
    {
        while (Stages.GetCurrentStage() < stage) Stages.IncreaseStage();
    }

    [Fact]
    public void A_new_record_shows_the_first_two_glory_road_points_unclaimable()
    {
        Assert.True(Stages.IsTutorialStage());
        // The window holds three points: the last one passed, the next, and the one after. With
        // nothing claimed, the last is the road's start at wave 0, and the first stage has points
        // at waves 7 and 13.
        var (last, next, after) = Stages.GetProgressRewardWindow();
        Assert.Equal(new StageData.ProgressRewardInfo(0, 0, false, true), last);
        Assert.Equal(new StageData.ProgressRewardInfo(0, 7, false, false), next);
        Assert.Equal(new StageData.ProgressRewardInfo(0, 13, false, false), after);
    }

    [Fact]
    public void Winning_a_stage_makes_its_points_claimable_and_a_skipped_point_is_gone()
    {
        Stages.IncreaseStage();
        Assert.Equal(1, Stages.GetCurrentStage());
        Assert.Equal(100, Stages.bestProgressIndex);
        Assert.True(Stages.GetProgressRewardWindow().next.IsClaimable);

        // Winning stage 0 set the best index to 100, so wave 13 (index 13) is within reach.
        // Claiming it moves past wave 7, which can then no longer be claimed; stage 1 wave 7 is
        // index 107, above 100, and is refused.
        Assert.True(Stages.TryClaimProgressReward(0, 13));
        Assert.Equal(100, _w.Wallet.GetBalance(BalanceType.Gold));
        Assert.Equal(1, _w.Wallet.GetBalance(BalanceType.GoldKey));
        Assert.Contains("Reward_OnRewardGained:Gold 100", _w.Events);
        Assert.False(Stages.TryClaimProgressReward(0, 7));
        Assert.False(Stages.TryClaimProgressReward(1, 7));
        var window = Stages.GetProgressRewardWindow();
        Assert.Equal(new StageData.ProgressRewardInfo(0, 13, true, true), window.last);
        Assert.Equal(new StageData.ProgressRewardInfo(1, 7, false, false), window.next);
    }

    [Theory]
    [InlineData(150, 2, 9, 209)]
    [InlineData(300, 2, 9, 300)]
    public void Best_progress_only_rises(int best, int stage, int wave, int expected)
    {
        // Stage 2 wave 9 is 2 * 100 + 9 = 209: it replaces 150 but not 300.
        Stages.bestProgressIndex = best;
        Stages.TryIncreaseBestProgress(stage, wave);
        Assert.Equal(expected, Stages.bestProgressIndex);
    }

    [Theory]
    [InlineData(0, 0.5f, 50.0, null)]
    [InlineData(1, 0.5f, null, 200.0)]
    [InlineData(2, 0.5f, 800 * 0.5 / 3, 50.0)]
    [InlineData(5, 0.5f, 850.0, 100.0)]
    public void End_of_run_rewards_follow_the_stage(int stage, float progress, double? gold, double? xp)
    {
        GoToStage(stage);
        var rewards = Stages.GetRewards(progress);
        if (gold is { } g) Assert.Equal(g, rewards.Single(r => r.balanceType == BalanceType.Gold).amount, 3);
        if (xp is { } x) Assert.Equal(x, rewards.Single(r => r.balanceType == BalanceType.HeroXp).amount, 3);
        // A null expectation means the reward must be absent, so the count also catches an extra
        // or unexpected entry. Stage 1 at half progress, for example, gives hero XP only.
        Assert.Equal((gold == null ? 0 : 1) + (xp == null ? 0 : 1), rewards.Count);
    }

    [Theory]
    [InlineData(0, 2f)]
    [InlineData(2, 2f)]
    [InlineData(3, 8f)]
    [InlineData(4, 16f)]
    [InlineData(12, 243f)]
    [InlineData(22, 972f)]
    public void Enemy_health_multiplier_by_stage(int stage, float expected)
    {
        GoToStage(stage);
        Assert.Equal(expected, Stages.GetHpMultiplier(), 2);
    }

    [Theory]
    [InlineData(2, 0)]
    [InlineData(3, 300)]
    [InlineData(4, 420)]
    public void Difficulty_power_by_stage(int stage, double power) =>
        Assert.Equal(power, new StageConfig().GetDifficultySetting(stage).Power);

    [Fact]
    public void A_configured_difficulty_replaces_the_formula_for_that_stage_only()
    {
        var config = new StageConfig();
        // The key is the stage number. Stage 2 would otherwise have power 0, and stage 3 still
        // gets its 300 from the formula.
        config.DifficultySettings[2] = new StageDifficultySettings { Power = 77 };
        Assert.Equal(77, config.GetDifficultySetting(2).Power);
        Assert.Equal(300, config.GetDifficultySetting(3).Power);
    }

    /// <summary>
    /// The positive cases lie on 1 + 0.9 * (stage - 1): stage 5 gives 1 + 3.6 = 4.6. Stage -1 gives
    /// 0, not the negative number that line would reach.
    /// </summary>
    [Theory]
    [InlineData(-1, 0f)]
    [InlineData(1, 1.0f)]
    [InlineData(5, 4.6f)]
    [InlineData(9, 8.2f)]
    public void Power_reduction_of_a_stage(int stage, float reduction) =>
        Assert.Equal(reduction, StageData.GetApReduction(stage), 4);

    [Fact]
    public void A_stage_without_rewards_is_skipped_and_a_road_without_points_ends()
    {
        ProgressionServices.StageSettings = new SkippingStages();
        // Stage 1 has no points here, so the search from the end of stage 0 goes on to stage 2.
        // When no stage has points, it must end and return the point it was given.
        Assert.Equal(new StageData.ProgressRewardInfo(2, 7, false, false), Stages.GetNextPoint(0, 13));
        ProgressionServices.StageSettings = new SkippingStages { None = true };
        Assert.Equal(new StageData.ProgressRewardInfo(0, 13, false, false), Stages.GetNextPoint(0, 13));
    }

    [Fact]
    public void Starting_a_run_counts_attempts_and_time()
    {
        var plays = new List<int>();
        Objective.ObjectiveEventTracker.Subscribe(Objective.ObjectiveType.PlayXTimes, (_, v) => plays.Add(v));
        Stages.OnLevelStart();
        Stages.OnLevelStart();
        _w.Clock.Advance(TimeSpan.FromSeconds(42.9));
        Assert.Equal(2, Stages.GetAttempt());
        Assert.Equal(2, Stages.GetCumulativeAttempts());
        Assert.Equal(42, Stages.GetLevelSeconds());
        // Each start reports 1 to the objective, not the running total, although the attempt
        // counters reach 2. The 42.9 seconds are cut to 42, not rounded.
        Assert.Equal([1, 1], plays);
    }

    /// <summary>A saved run continued after a restart counts its time from the continue; one started in this process keeps its start.</summary>
    [Theory]
    [InlineData(false, 42)]
    [InlineData(true, 52)]
    public void A_continued_run_counts_its_time_from_the_continue(bool startedHere, int seconds)
    {
        if (startedHere)
        {
            // The run started here already has 10 seconds, so 10 + 42.5 is cut to 52; without a
            // start, counting begins at the continue and gives 42. Continuing is not a new attempt
            // in either case.
            Stages.OnLevelStart();
            _w.Clock.Advance(TimeSpan.FromSeconds(10));
        }
        var attempts = Stages.GetAttempt();
        new UI.SavedRunSettlement(() => { }).LoadGameScene();
        _w.Clock.Advance(TimeSpan.FromSeconds(42.5));
        Assert.Equal(seconds, Stages.GetLevelSeconds());
        Assert.Equal(attempts, Stages.GetAttempt());
    }

    [Fact]
    public void Claim_all_takes_every_reached_point()
    {
        GoToStage(2);
        Stages.ClaimAllAvailableProgressRewards();
        // At stage 2 the best index is 200, so the last point within reach is stage 1 wave 13,
        // index 113; stage 2 wave 7 would be 207.
        Assert.Equal(113, Stages.lastCollectedProgressRewardIndex);
        Assert.Equal(2, _w.Wallet.GetBalance(BalanceType.SilverKey));
    }

    [Fact]
    public void The_game_settings_give_the_same_glory_road_and_name_every_stage_boss()
    {
        var settings = new GameSettingsStages();
        var standard = new StandardStageSettings();
        for (var stage = 0; stage < 20; stage++)
        {
            Assert.False(string.IsNullOrWhiteSpace(settings.GetFinalBossName(stage)));
            var mine = settings.GetProgressRewards(stage);
            // Rewards are compared by their text, point by point, so equal content is enough and
            // they need not be the same objects.
            foreach (var (wave, rewards) in mine)
                Assert.Equal(standard.GetProgressRewards(stage)[wave].Select(r => r.ToString()), rewards.Select(r => r.ToString()));
        }
        Assert.All(Enumerable.Range(0, 3).SelectMany(settings.GetTutorials), t => Assert.True(Enum.IsDefined(t)));
    }

    /// <summary>
    /// Stage settings with gaps: stage 1 has no points, or no stage has any when None is set; other
    /// stages use the standard ones.
    /// </summary>
    private sealed class SkippingStages : IStageSettingsSource
    {
        public bool None { get; init; }
        private readonly StandardStageSettings _standard = new();

        public IReadOnlyDictionary<int, List<Reward>> GetProgressRewards(int stage) =>
            None || stage == 1 ? new Dictionary<int, List<Reward>>() : _standard.GetProgressRewards(stage);

        public IEnumerable<Tutorial.GameTutorialType> GetTutorials(int stage) => [];
        public string GetFinalBossName(int stage) => "Boss";
    }
}
