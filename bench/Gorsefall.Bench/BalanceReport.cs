using System.Diagnostics;
using Gameplay.Heroes;
using Gorsefall.Tests.Battle.Run;

namespace Gorsefall.Bench;

/// <summary>
/// The balancing harness: whole auto-battle runs with the authored content over many seeds, each stage played by
/// a player who won the earlier stages once and spent the rewards. Prints the win rate and the mean encounter
/// reached per hero and stage.
/// Run: dotnet run -c Release --project bench/Gorsefall.Bench -- balance [runs per cell] [stages, comma separated]
/// </summary>
public static class BalanceReport
{
    public static void Run(string[] args)
    {
        int runs = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 30;
        int[] stages = args.Length > 2
            ? args[2].Split(',').Select(s => int.Parse(s, System.Globalization.CultureInfo.InvariantCulture)).ToArray()
            : [0, 1, 2, 3, 4, 5, 7];
        var heroes = Enum.GetValues<HeroType>().Where(h => h != HeroType.count).ToArray();
        Gorsefall.Engine.Storage.Log.Filter = Gorsefall.Engine.Storage.LogLevel.Warning;
        var clock = Stopwatch.StartNew();
        int total = 0, hung = 0, errored = 0;
        var errors = new HashSet<string>();
        var deaths = new Dictionary<string, int>();
        Console.WriteLine($"{"stage",-6}" + string.Concat(heroes.Select(h => $"{h,16}")));
        foreach (var stage in stages)
        {
            var line = $"{stage,-6}";
            foreach (var hero in heroes)
            {
                int wins = 0;
                double reached = 0;
                for (int i = 0; i < runs; i++)
                {
                    using var h = new RealRunHarness(hero, stage, 1000 + i * 7919).Begin();
                    total++;
                    if (!h.PlayToEnd()) hung++;
                    if (h.Errors.Count > 0) errored++;
                    foreach (var e in h.Errors) errors.Add($"{hero} {stage}: {e.Split('\n')[0]}");
                    if (h.Won) wins++;
                    else if (h.Run.Encounters.CurrentEncounter is { } fatal)
                    {
                        var key = $"{hero} {stage} {fatal.Type}";
                        deaths[key] = deaths.GetValueOrDefault(key) + 1;
                    }
                    reached += h.Won ? 1 : h.Run.Encounters.CurrentEncounterIndex / (double)Math.Max(1, h.Run.Encounters.MaxEncounterCount());
                }
                line += $"{100.0 * wins / runs,8:F0}% ({100 * reached / runs,3:F0}%)";
            }
            Console.WriteLine(line);
        }
        Console.WriteLine($"win rate (mean progress reached); {total} runs in {clock.Elapsed.TotalSeconds:F1} s, {hung} hung, {errored} with errors");
        Console.WriteLine("losses by the encounter type that ended the run: "
            + string.Join(", ", deaths.OrderBy(d => d.Key, StringComparer.Ordinal).Select(d => $"{d.Key} {d.Value}")));
        foreach (var e in errors.Take(20)) Console.WriteLine("  " + e);
    }
}
