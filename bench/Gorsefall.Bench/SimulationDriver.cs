/*
 * Plays auto-battle runs back to back for one balancing harness, chosen by the first word after
 * the command name. Run turns the arguments into a SimulationSettings, prepares a save in one
 * ProgressionWorld, then builds a RealRunHarness per run on that shared world, so progress in the
 * save carries from run to run. Each run passes through OnGameStart, PlayToEnd and the harness's
 * own TryContinueOnGameOver, whose false answer ends the loop. The totals and the CSV copy come
 * last, while the world is still open.
 */
using System.Globalization;
using Gameplay;
using Gameplay.Heroes;
using Gorsefall.Tests.Battle.Run;
using Gorsefall.Tests.Progression;

namespace Gorsefall.Bench;

/// <summary>
/// Drives the balancing harnesses on a save of their own (a fresh temporary data folder, never the player's): plays
/// auto-battle runs one after another, calling the harness's start and game-over hooks, until it says stop.
/// Run: dotnet run -c Release --project bench/Gorsefall.Bench -- simulate champions [repeats] [first preset] [last preset]
///      dotnet run -c Release --project bench/Gorsefall.Bench -- simulate progress [max attempts] [max stage] [--out DIR]
/// The progression harness's CSV is copied to DIR (artifacts/simulation by default).
/// </summary>
public static class SimulationDriver
{
    public static void Run(string[] args)
    {
        // Skips the command name and stops at the first "--" argument, so positional[0] is the
        // kind and a number written after --out is not read as a setting.
        var positional = args.Skip(1).TakeWhile(a => !a.StartsWith("--", StringComparison.Ordinal)).ToList();
        var outAt = Array.IndexOf(args, "--out");
        // An --out that comes last, with no folder after it, falls back to artifacts/simulation.
        var outDir = outAt >= 0 && outAt + 1 < args.Length ? args[outAt + 1] : Path.Combine("artifacts", "simulation");
        // The fallback covers only a missing argument; text that is no number makes int.Parse
        // throw. For "simulate champions 5", Arg(1, 3) gives 5 and Arg(2, 0) gives 0.
        int Arg(int i, int fallback) => positional.Count > i ? int.Parse(positional[i], CultureInfo.InvariantCulture) : fallback;
        var kind = positional.FirstOrDefault();
        var settings = kind switch
        {
            "champions" => new SimulationSettings
            {
                simulationType = SimulationType.ChampionTest,
                championsSimulationSettings = new ChampionsSimulationSettings
                {
                    repeatPerPreset = Arg(1, 3), presetStartIndex = Arg(2, 0), presetEndIndex = Arg(3, 999),
                },
            },
            "progress" => new SimulationSettings
            {
                simulationType = SimulationType.FullProgressionTest,
                progressSimulationSettings = new ProgressSimulationSettings { saveFileName = "progress", maxAttempt = Arg(1, 60), maxStage = Arg(2, 8) },
            },
            _ => null,
        };
        // An unknown or missing kind ends here, before any save is created.
        if (settings == null)
        {
            Console.Error.WriteLine("usage: simulate champions [repeats] [first preset] [last preset] | simulate progress [max attempts] [max stage] [--out DIR]");
            return;
        }

        Gorsefall.Engine.Storage.Log.Filter = Gorsefall.Engine.Storage.LogLevel.Error;
        Gorsefall.Engine.Storage.Log.WriteToConsole = false;
        using var world = new ProgressionWorld();
        Console.WriteLine($"simulation save: {world.DataDir}");
        RealRunHarness.PrepareRecords(world, HeroType.Warrior, 0, veteran: false);
        settings.OnFirstLoad();
        var runs = 0;
        // The loop has no bound of its own: seeds count up from 1 until the harness declines
        // another run.
        for (var seed = 1; ; seed++)
        {
            // Read again from the save each round, so a run is played at whatever stage the save
            // has reached by then.
            var stage = world.Get<Savables.StageData>().GetCurrentStage();
            using var h = new RealRunHarness(HeroType.Warrior, stage, seed, veteran: false, world: world).Begin();
            var turns = 0;
            h.Manager.OnTurnEnd += () => turns++;
            // Comes after Begin, because the hook is given the hero of the started run, and before
            // any turn is played.
            settings.OnGameStart(h.Run.Hero);
            var ended = h.PlayToEnd();
            runs++;
            bool more;
            if (settings.simulationType == SimulationType.ChampionTest)
            {
                var champions = settings.championsSimulationSettings;
                champions.cumulativeTurnCount += turns;
                // Printed before TryContinueOnGameOver is asked, so the indexes are those of the
                // run just played. The repeat count starts at zero, hence the 1 added for the
                // reader.
                Console.WriteLine($"preset {champions.currentPresetIndex} [{string.Join(",", champions.ChampionPresets[champions.currentPresetIndex])}] " +
                                  $"try {champions.currentRepeatCount + 1}: {(h.Won ? "won" : "lost")} after {turns} turns{(ended ? "" : " (no end)")}");
                more = champions.TryContinueOnGameOver();
                if (more) champions.LoadPreset();
            }
            else
            {
                Console.WriteLine($"stage {stage} attempt: {(h.Won ? "WIN" : "LOSE")} at encounter {h.Run.Encounters.CurrentEncounterIndex}{(ended ? "" : " (no end)")}");
                more = settings.progressSimulationSettings.TryContinueOnGameOver(h.Won, h.Run.Encounters, stage);
            }
            if (!more) break;
        }
        Console.WriteLine($"{runs} runs");
        if (settings.simulationType == SimulationType.ChampionTest) Console.WriteLine(settings.championsSimulationSettings.Summary);
        // The harness's file is looked for in the world's data folder, and must be copied out
        // before the method returns and disposes the world.
        var csv = Path.Combine(world.DataDir, settings.progressSimulationSettings.saveFileName + ".csv");
        if (settings.simulationType == SimulationType.FullProgressionTest && File.Exists(csv))
        {
            Directory.CreateDirectory(outDir);
            var target = Path.Combine(outDir, Path.GetFileName(csv));
            File.Copy(csv, target, overwrite: true);
            Console.WriteLine($"CSV: {Path.GetFullPath(target)}");
        }
    }
}
