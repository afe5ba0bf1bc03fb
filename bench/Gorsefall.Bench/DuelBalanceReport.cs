using System.Diagnostics;
using System.Globalization;
using Gameplay.Heroes;
using Gorsefall.Tests.Battle.Run;

namespace Gorsefall.Bench;

/// <summary>
/// The duel's balance: a player of each league tier (the records of one who got there) auto-plays duels with the
/// bot's draft rules against bots drawn for that tier. Prints the player's win rate per tier and hero.
/// Run: dotnet run -c Release --project bench/Gorsefall.Bench -- balance duel [duels per hero and tier]
/// </summary>
public static class DuelBalanceReport
{
    public static void Run(string[] args)
    {
        var duels = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 20;
        var heroes = Enum.GetValues<HeroType>().Where(h => h != HeroType.count).ToArray();
        Gorsefall.Engine.Storage.Log.Filter = Gorsefall.Engine.Storage.LogLevel.Warning;
        var clock = Stopwatch.StartNew();
        int total = 0, hung = 0, errored = 0;
        Console.WriteLine($"{"tier",-6}{"all",8}" + string.Concat(heroes.Select(h => $"{h,11}")) + $"{"turns",8}");
        for (var tier = 0; tier < BotSettings.TierCount; tier++)
        {
            int tierWins = 0, tierTurns = 0;
            var cells = "";
            foreach (var hero in heroes)
            {
                var wins = 0;
                for (var i = 0; i < duels; i++)
                {
                    var seed = 5000 + tier * 1009 + (int)hero * 101 + i;
                    var opponent = heroes[new Random(seed).Next(heroes.Length)];
                    using var h = new DuelHarness(hero, opponent, tier, seed).Begin();
                    total++;
                    if (!h.PlayToEnd()) hung++;
                    if (h.Errors.Count > 0) errored++;
                    if (h.Screen.Result == true) wins++;
                    tierTurns += h.Manager.GetTurnCount();
                }
                tierWins += wins;
                cells += $"{100.0 * wins / duels,10:F0}%";
            }
            var n = duels * heroes.Length;
            Console.WriteLine($"{tier,-6}{100.0 * tierWins / n,7:F0}%" + cells + $"{(double)tierTurns / n,8:F1}");
        }
        Console.WriteLine($"player win rate against the tier's bots; {total} duels in {clock.Elapsed.TotalSeconds:F1} s, {hung} hung, {errored} with errors");
    }
}
