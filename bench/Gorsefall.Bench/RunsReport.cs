using System.Diagnostics;
using Gameplay.Heroes;
using Gorsefall.Tests.Battle.Run;

namespace Gorsefall.Bench;

/// <summary>
/// Warm, complete 25-encounter headless runs: the first of a fixed list of heroes, stages and seeds whose run gets to
/// its 25th encounter, played again and again, timing each and counting the bytes it allocates.
/// The runs are timed twice: after a short warm-up, while the tiered JIT still compiles, and once it has settled
/// (the last line).
/// <code>dotnet run -c Release --project bench/Gorsefall.Bench -- runs [timed runs] [--allocations] | runs --outcomes</code>
/// </summary>
internal static class RunsReport
{
    private const int Encounters = 25;

    // Warm means the tiered JIT has settled: runs go on until this many in a row compiled no method (tier-up
    // rejits included), at most MaxWarmRuns in all. MinWarmRuns is the short warm-up the first figure follows.
    private const int SettledRuns = 5;
    private const int MinWarmRuns = 15;
    private const int MaxWarmRuns = 400;

    // Engine frames the last run took.
    private static long _frames;

    private static readonly (HeroType Hero, int Stage, int Seed)[] Candidates =
    [
        .. from seed in new[] { 12345, 1, 2, 3, 4, 5, 6, 7, 8, 9 }
           from stage in new[] { 4, 5, 6 }
           from hero in new[] { HeroType.Warrior, HeroType.Wizard }
           select (hero, stage, seed),
    ];

    public static void Run(string[] args)
    {
        Gorsefall.Engine.Storage.Log.Filter = Gorsefall.Engine.Storage.LogLevel.Warning;
        if (args.Length > 1 && args[1] == "--outcomes")
        {
            Outcomes();
            return;
        }
        int timed = args.Length > 1 && int.TryParse(args[1], out var n) && n > 0 ? n : 30;
        (HeroType Hero, int Stage, int Seed)? pick = null;
        foreach (var c in Candidates)
        {
            if (Reached(c.Hero, c.Stage, c.Seed) < Encounters) continue;
            pick = c;
            break;
        }
        if (pick is not { } run)
        {
            Console.Error.WriteLine("No candidate run reaches encounter 25.");
            Environment.ExitCode = 1;
            return;
        }
        // First the figure after a fixed, short warm-up (the JIT still tiers methods up), then the settled one.
        for (int i = 0; i < MinWarmRuns; i++) Reached(run.Hero, run.Stage, run.Seed);
        var (earlyMs, earlyBytes, _) = Time(run, timed);
        Console.WriteLine($"after {MinWarmRuns} warm runs (JIT still tiering up): median {Medians.F(Medians.Median(earlyMs), 1)} ms, " +
                          $"{Medians.Median(earlyBytes):F0} bytes");
        int warm = MinWarmRuns + timed, quiet = 0;
        var jitted = System.Runtime.JitInfo.GetCompiledMethodCount();
        while (warm < MaxWarmRuns && quiet < SettledRuns)
        {
            Reached(run.Hero, run.Stage, run.Seed);
            warm++;
            // Tier-up compiles on a background thread after a call-counting delay: give it the time a run takes.
            Thread.Sleep(20);
            var now = System.Runtime.JitInfo.GetCompiledMethodCount();
            quiet = now == jitted ? quiet + 1 : 0;
            jitted = now;
        }
        Console.WriteLine($"warm after {warm} runs ({(quiet >= SettledRuns ? "JIT settled" : "JIT still compiling")})");
        if (args.Contains("--allocations"))
        {
            using var sampler = new AllocationSampler();
            sampler.Start();
            for (int i = 0; i < 10; i++) Reached(run.Hero, run.Stage, run.Seed);
            sampler.Stop();
            foreach (var (type, sampled) in sampler.Top(25)) Console.WriteLine($"{sampled / 10 / 1024,8} KB a run  {type}");
        }
        int[] gcBefore = [GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2)];
        var (ms, bytes, cpuMs) = Time(run, timed);
        var gcs = string.Join("/", Enumerable.Range(0, 3).Select(g => GC.CollectionCount(g) - gcBefore[g]));
        Console.WriteLine($"{run.Hero} stage {run.Stage} seed {run.Seed}: {timed} warm runs to encounter {Encounters}; " +
                          $"min {Medians.F(ms.Min())} ms, median {Medians.F(Medians.Median(ms))} ms, max {Medians.F(ms.Max())} ms; " +
                          $"{_frames} engine frames a run, {Medians.F(Medians.Median(ms) * 1000 / Math.Max(1, _frames), 1)} µs a frame; " +
                          $"main-thread CPU median {Medians.F(Medians.Median(cpuMs))} ms; collections gen 0/1/2 over the {timed} runs: {gcs}");
        Console.WriteLine($"run ms: {Medians.F(Medians.Median(ms), 1)}, run bytes: {Medians.Median(bytes):F0}");
    }

    /// <summary>Times runs one by one: each one's wall and main-thread CPU milliseconds and allocated bytes.</summary>
    private static (List<double> Ms, List<double> Bytes, List<double> CpuMs) Time((HeroType Hero, int Stage, int Seed) run, int count)
    {
        var ms = new List<double>();
        var bytes = new List<double>();
        var cpu = new List<double>();
        var watch = new Stopwatch();
        for (int i = 0; i < count; i++)
        {
            var before = GC.GetTotalAllocatedBytes(precise: true);
            var cpuBefore = SaveReport.ThreadCpuMs();
            watch.Restart();
            var reached = Reached(run.Hero, run.Stage, run.Seed);
            watch.Stop();
            cpu.Add(SaveReport.ThreadCpuMs() - cpuBefore);
            bytes.Add(GC.GetTotalAllocatedBytes(precise: true) - before);
            ms.Add(watch.Elapsed.TotalMilliseconds);
            if (reached < Encounters) throw new InvalidOperationException($"the pinned run reached encounter {reached} this time");
        }
        return (ms, bytes, cpu);
    }

    /// <summary>
    /// One line per seeded run of every hero on a few stages, exact to the bits of its doubles and the journal of
    /// its screen: two builds that play the same runs print the same lines.
    /// </summary>
    private static void Outcomes()
    {
        foreach (var (hero, stage, seed) in SeededRunOutcomes.HarnessRuns())
            Console.WriteLine(SeededRunOutcomes.HarnessLine(hero, stage, seed));
    }

    /// <summary>Plays the run to its end; the encounter it got to, counted from 1.</summary>
    private static int Reached(HeroType hero, int stage, int seed)
    {
        using var h = new RealRunHarness(hero, stage, seed).Begin();
        if (!h.PlayToEnd()) return 0;
        _frames = Gorsefall.Engine.Time.GameTime.FrameCount;
        return h.Run.Encounters.MaxEncounterCount() < Encounters ? 0 : h.Run.Encounters.CurrentEncounterIndex + 1;
    }
}
