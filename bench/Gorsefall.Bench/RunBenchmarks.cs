using BenchmarkDotNet.Attributes;
using Gameplay.Heroes;
using Gorsefall.Tests.Battle.Run;

namespace Gorsefall.Bench;

/// <summary>
/// One complete headless auto-battle run with the authored content, from the first deal to the run-end popup,
/// on the engine's main loop with the player's records (the records' set-up is part of each run).
/// </summary>
[MemoryDiagnoser]
public class RunBenchmarks
{
    [Params(HeroType.Warrior, HeroType.Wizard)]
    public HeroType Hero;

    [Params(0, 4)]
    public int Stage;

    [GlobalSetup]
    public void Quiet() => Gorsefall.Engine.Storage.Log.Filter = Gorsefall.Engine.Storage.LogLevel.Warning;

    [Benchmark]
    public bool CompleteRun()
    {
        using var h = new RealRunHarness(Hero, Stage, 12345).Begin();
        return h.PlayToEnd();
    }
}
