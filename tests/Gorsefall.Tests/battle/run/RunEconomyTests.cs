/*
 * Plays a whole run through the real harness for two heroes, then checks that battle-pass
 * experience, the kill achievement and the kill quest moved with it.
 */
using Gameplay.Heroes;
using Meta;
using Objective;
using Savables;

namespace Gorsefall.Tests.Battle.Run;

public sealed class RunEconomyTests
{
    [Theory]
    [InlineData(HeroType.Warrior, 3, 21)]
    [InlineData(HeroType.Rogue, 6, 22)]
    public void A_finished_run_fills_the_battle_pass_and_counts_for_achievements_and_quests(HeroType hero, int stage, int seed)
    {
        using var h = new RealRunHarness(hero, stage, seed).Begin();
        var pass = h.World.Get<BattlePassData>();
        // Read before playing, because experience earned by the run can raise the pass level and
        // so change the reward.
        var expected = pass.GetGameOverReward(1).amount;
        var kills = h.World.Get<AchievementData>().ObjectiveDataDict[ObjectiveType.KillXEnemies];
        var quests = h.World.Get<DailyQuestData>().ObjectiveDataDict;
        Assert.True(h.PlayToEnd());
        var xp = h.World.Wallet.GetBalance(BalanceType.BattlePassXp);
        Assert.True(xp > 0, "no battle-pass experience for the run");
        // A won run counts in full, rated at the level the pass had when it started.
        if (h.Manager.GameOver && h.World.Get<StageData>().GetCurrentStage() > stage) Assert.Equal(expected, xp, 5);
        Assert.True(kills.GetProgress() > 0, "kills did not reach the achievement");
        // The kill quest may be missing from the daily set, so it is compared only when present.
        if (quests.TryGetValue(ObjectiveType.KillXEnemies, out var quest)) Assert.Equal(kills.GetProgress(), quest.GetProgress());
    }
}
