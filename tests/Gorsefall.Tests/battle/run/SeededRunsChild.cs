using Gameplay.Heroes;

namespace Gorsefall.Tests.Battle.Run;

/// <summary>
/// A process that plays a fixed list of seeded runs and prints one outcome line each ("harness ..." for the shared
/// headless run, "scene ..." for the real battle scene), then "done". With "reverse" it plays the list the other
/// way round, so a run that depends on what an earlier run of the process left behind shows up as a different line.
/// <para>Started as <c>dotnet Gorsefall.Tests.dll --child-seeded-runs [forward|reverse]</c>.</para>
/// </summary>
internal static class SeededRunsChild
{
    public const string Flag = "--child-seeded-runs";

    /// <summary>Real-scene runs: seed 7 meets an ambush, whose fight takes a fresh seed of its own.</summary>
    public static readonly (HeroType Hero, int Stage, int Seed)[] SceneRuns =
        [(HeroType.Rogue, 4, 7), (HeroType.Wizard, 5, 2), (HeroType.Soldier, 3, 4)];

    public static int Main(string[] args)
    {
        Gorsefall.Engine.Storage.Log.Filter = Gorsefall.Engine.Storage.LogLevel.Warning;
        var plays = new List<Func<string>>();
        foreach (var (hero, stage, seed) in SeededRunOutcomes.HarnessRuns())
            plays.Add(() => "harness " + SeededRunOutcomes.HarnessLine(hero, stage, seed));
        foreach (var (hero, stage, seed) in SceneRuns)
            plays.Add(() => "scene " + SeededRunOutcomes.SceneLine(hero, stage, seed));
        if (args.Length > 1 && args[1] == "reverse") plays.Reverse();
        foreach (var play in plays)
        {
            Console.Out.WriteLine(play());
            Console.Out.Flush();
        }
        Console.Out.WriteLine("done");
        return 0;
    }
}
