using System.Diagnostics;
using CustomUtility;
using Gameplay.Heroes;
using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Scenes;
using Gorsefall.Scenes;
using Gorsefall.Tests.Scenes;
using Microsoft.Diagnostics.Runtime;
using Savables;

namespace Gorsefall.Bench;

/// <summary>
/// Whole runs in the real battle scene, headless, with presses as a player would make them, one seed after another.
/// A watchdog prints the main thread's stack and stops the process when one frame runs over five seconds, naming
/// the seed, hero and stage so the run can be replayed with the same arguments.
/// Run: dotnet run -c Release --project bench/Gorsefall.Bench -- scene-soak [runs] [first seed] [print]
/// </summary>
public static class SceneSoak
{
    private static long _frameStarted;
    private static volatile bool _inFrame;
    private static string _playing = "";

    public static void Run(string[] args)
    {
        int runs = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 200;
        int first = args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 1;
        // "print" writes each run's end state, to compare two processes playing the same seeds.
        bool print = args.Contains("print");
        var heroes = Enum.GetValues<HeroType>().Where(h => h != HeroType.count).ToArray();
        Gorsefall.Engine.Storage.Log.Filter = Gorsefall.Engine.Storage.LogLevel.Warning;
        var mainThread = Environment.CurrentManagedThreadId;
        new Thread(() => Watch(mainThread)) { IsBackground = true, Name = "frame watchdog" }.Start();
        var clock = Stopwatch.StartNew();
        int ended = 0, errored = 0;
        for (int seed = first; seed < first + runs; seed++)
        {
            var hero = heroes[seed % heroes.Length];
            int stage = 3 + seed % 6;
            _playing = $"seed {seed} {hero} stage {stage}";
            var (done, errors, fingerprint) = Play(seed, hero, stage);
            if (done) ended++;
            if (print) Console.WriteLine($"{_playing}: {fingerprint}");
            if (errors.Count > 0)
            {
                errored++;
                Console.WriteLine($"{_playing}: {errors[0].Split('\n')[0]}");
            }
        }
        Console.WriteLine($"{runs} runs in {clock.Elapsed.TotalSeconds:F0} s: {ended} reached the run end, {errored} with errors");
    }

    private static (bool Done, List<string> Errors, string Fingerprint) Play(int seed, HeroType hero, int stage)
    {
        using var host = new TestHost(new GameOptions { FixedDeltaTime = 1f / 20f, Seed = seed });
        Program.RegisterScenes();
        AppServices.Ensure();
        StagePlayer.ReachStage(stage);
        var heroes = SaveLoadManager.GetSavable<HeroData>()!;
        var id = HeroData.IdOf(hero);
        if (!heroes.IsHeroBought(id)) heroes.OnHeroBought(id, false);
        heroes.TrySelectHero(id, true);
        SaveLoadManager.GetSavable<GameData>()!.SetAutoPlay(true);
        SceneManager.LoadScene(GameSceneBuilder.SceneName);
        var player = new StagePlayer();
        var trace = Environment.GetEnvironmentVariable("SOAK_TRACE") == "1";
        int lastIndex = -1;
        for (long frame = 0; frame < 120_000 && !player.Done; frame++)
        {
            if (trace && frame % 10 == 0) Console.WriteLine($"  f{frame} s{SeededRandom.State}");
            if (trace && GameSceneBuilder.Last?.Run is { Hero: { } th } tr && tr.Encounters.CurrentEncounterIndex != lastIndex)
            {
                lastIndex = tr.Encounters.CurrentEncounterIndex;
                Console.WriteLine($"  frame {frame} encounter {lastIndex} hp {th.CurrentHealth:R} deck {string.Join(",", tr.Deck.GetUnits().Select(u => u.ID + ":" + u.GetRawLevel()))} relics {string.Join(",", th.GetRelics().GetOwnedRelicIds())}");
            }
            Interlocked.Exchange(ref _frameStarted, Stopwatch.GetTimestamp());
            _inFrame = true;
            host.Step();
            _inFrame = false;
            var (press, _) = player.Decide(frame);
            if (press != null)
            {
                host.Click(StagePlayer.ScreenPoint(press));
                frame += 2;
            }
        }
        var run = GameSceneBuilder.Last?.Run;
        var fingerprint = run?.Hero is { } h
            ? $"encounter {run.Encounters.CurrentEncounterIndex} hp {h.CurrentHealth:R} deck {string.Join(",", run.Deck.GetUnits().Select(u => u.ID + ":" + u.GetRawLevel()))} relics {string.Join(",", h.GetRelics().GetOwnedRelicIds())}"
            : "no run";
        return (player.Done, [.. host.Errors], fingerprint);
    }

    private static void Watch(int mainThread)
    {
        while (true)
        {
            Thread.Sleep(500);
            if (!_inFrame) continue;
            var seconds = Stopwatch.GetElapsedTime(Interlocked.Read(ref _frameStarted)).TotalSeconds;
            if (seconds < 5) continue;
            Console.WriteLine($"A frame of {_playing} has run for {seconds:F1} s; the main thread's stack:");
            try
            {
                using var target = DataTarget.CreateSnapshotAndAttach(Environment.ProcessId);
                using var runtime = target.ClrVersions[0].CreateRuntime();
                foreach (var thread in runtime.Threads.Where(t => t.ManagedThreadId == mainThread))
                    foreach (var frame in thread.EnumerateStackTrace().Take(80))
                        Console.WriteLine("  " + frame);
            }
            catch (Exception e)
            {
                Console.WriteLine("  (no stack: " + e.Message + ")");
            }
            Environment.Exit(3);
        }
    }
}
