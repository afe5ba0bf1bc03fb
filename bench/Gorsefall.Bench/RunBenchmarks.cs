using BenchmarkDotNet.Attributes;
using Gameplay.Heroes;
using Gorsefall.Tests.Battle.Run;

namespace Gorsefall.Bench;

/// <summary>One complete headless auto-battle run, from the first deal to the run-end popup.</summary>
[MemoryDiagnoser]
public class RunBenchmarks
{
    [Params(HeroType.Warrior, HeroType.Berserker)]
    public HeroType Hero;

    [Params(0, 4)]
    public int Stage;

    [Benchmark]
    public bool CompleteRun()
    {
        using var h = new HeroRunHarness(Hero, Stage, 12345).Begin();
        return h.PlayToEnd();
    }
}
