/*
 * Drives RunProgress against a temporary progression world and reads the results back from the
 * wallet and the saved records, so each test shows that the calls write through to the stored
 * data.
 */
using Gameplay;
using Gorsefall.Tests.Progression;
using Meta;
using Savables;

namespace Gorsefall.Tests.Battle.Run;

public sealed class RunProgressTests : IDisposable
{
    private readonly ProgressionWorld _world = new();
    private readonly RunProgress _progress = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_won_run_on_the_records_grants_its_rewards_and_moves_the_stage_on()
    {
        Assert.Equal(0, _progress.CurrentStage);
        Assert.True(_progress.IsTutorialStage);

        var rewards = _progress.GetStageRewards(1);
        foreach (var reward in rewards) _progress.Gain(reward);
        // Progress is recorded for stage 0 while that is still the current stage; IncreaseStage
        // follows.
        _progress.TryIncreaseBestProgress(0, 25);
        _progress.IncreaseStage();

        Assert.Equal(50, _world.Wallet.GetBalance(BalanceType.Gold));
        Assert.Equal(1, _progress.CurrentStage);
        Assert.True(_world.Get<StageData>().bestProgressIndex >= 100);
    }

    /// <summary>
    /// A full reward is 100, scaled by progress and divided by the level's divisor: 100 * 0.5 / 1 =
    /// 50, 100 * 0.5 / 2 = 25, 100 * 1 / 4 = 25.
    /// </summary>
    [Theory]
    [InlineData(0, 0.5f, 50)]
    [InlineData(250, 0.5f, 25)] // level 2: divisor 2
    [InlineData(5000, 1f, 25)] // the divisor stops at 4
    public void The_battle_pass_reward_shrinks_with_the_pass_level(double xp, float progress, double amount)
    {
        if (xp > 0) _world.Give(BalanceType.BattlePassXp, xp);

        var reward = _progress.GetBattlePassGameOverReward(progress);

        Assert.Equal(BalanceType.BattlePassXp, reward.balanceType);
        Assert.Equal(amount, reward.amount);
    }

    [Fact]
    public void The_auto_play_flag_is_the_saved_one()
    {
        _progress.SetAutoPlay(true);
        Assert.True(_progress.AutoPlay);
        Assert.True(_world.Get<GameData>().IsAutoPlay());
    }
}
