/*
 * Plays automated ten-turn runs from chosen seeds and compares their board snapshots: equal seeds
 * must repeat a run, different seeds must change it. PlayTenTurns builds the encounters and the
 * harness and returns the boards that the tests compare. With shared set, it draws on process-wide
 * random sources, which Dispose puts back after each test.
 */
using CustomUtility;
using Gameplay;
using Gorsefall.Tests.Battle.Run.Fakes;

namespace Gorsefall.Tests.Battle.Run;

public sealed class ReproducibilityTests : IDisposable
{
    public void Dispose()
    {
        SeededRandom.State = 0;
        GlobalRandom.Reset();
    }

    private static List<string> PlayTenTurns(uint firstSeed, int shuffleSeed, bool shared = false)
    {
        // Each encounter gets its own seed, 7919 apart: 1234 gives 1234, 9153, 17072 and so on.
        // Only the second is elite.
        var encounters = Enumerable.Range(0, 6)
            .Select(i => (IRunEncounter)new FakeEnemyEncounter(firstSeed + (uint)i * 7919, 2, elite: i == 1)).ToList();
        IRunRandom? random = null;
        if (shared)
        {
            // The game's own sources: the shared seeded generator, and the shuffles' generators pinned in order.
            var made = 0;
            // The counter restarts on each call, so shuffle seed 99 hands out 99000, 99001, ... in
            // the same order every run.
            GlobalRandom.NewGenerator = () => new Random(shuffleSeed * 1000 + made++);
            random = SharedRunRandom.Instance;
        }
        using var h = new RunHarness(encounters: encounters, autoPlay: true, shuffleSeed: shuffleSeed, random: random);
        h.Enemies.HitsToKill = 9;
        h.Enemies.DamagePerTurn = 3;
        h.Begin();

        Assert.True(h.Play(() => h.TurnsEnded >= 10));

        // Ten boards plus the final snapshot make the 11 entries counted below.
        var boards = h.BoardsAtReturn.Take(10).ToList();
        boards.Add(h.Snapshot());
        return boards;
    }

    [Fact]
    public void The_same_seeds_and_choices_give_the_same_board_after_ten_turns()
    {
        var first = PlayTenTurns(1234, 99);
        var second = PlayTenTurns(1234, 99);

        Assert.Equal(11, first.Count);
        Assert.Equal(first, second);
    }

    [Fact]
    public void The_games_own_random_sources_repeat_too()
    {
        var first = PlayTenTurns(1234, 99, shared: true);
        var second = PlayTenTurns(1234, 99, shared: true);

        Assert.Equal(first, second);
        Assert.NotEqual(first, PlayTenTurns(4321, 99, shared: true));
    }

    [Theory]
    [InlineData(4321u, 99)] // other encounter seeds: other draft levels and cards
    [InlineData(1234u, 98)] // another deal shuffle
    public void Other_seeds_give_another_run(uint seed, int shuffleSeed) =>
        Assert.NotEqual(PlayTenTurns(1234, 99), PlayTenTurns(seed, shuffleSeed));
}
