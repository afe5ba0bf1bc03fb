using System.Diagnostics;
using Gameplay.Heroes;
using Gorsefall.Tests.Scenes;
using Microsoft.Diagnostics.Runtime;

namespace Gorsefall.Bench;

/// <summary>
/// Whole runs in the real battle scene, headless, with presses as a player would make them, one seed after another.
/// A watchdog prints the main thread's stack and stops the process when one frame runs over five seconds, naming
/// the seed, hero and stage so the run can be replayed with the same arguments ("SOAK_TRACE=1" traces the seeded
/// generator every ten frames, to find where two plays of one seed part).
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
            // Every hero meets every stage: the stage steps on once per round of heroes.
            int stage = 3 + seed / heroes.Length % 6;
            _playing = $"seed {seed} {hero} stage {stage}";
            var trace = Environment.GetEnvironmentVariable("SOAK_TRACE") == "1";
            var (done, errors, fingerprint, _) = HeadlessScenePlay.Play(seed, hero, stage, frame =>
            {
                if (trace && frame % 10 == 0) Console.WriteLine($"  f{frame} s{SeededRandom.State}");
                Interlocked.Exchange(ref _frameStarted, Stopwatch.GetTimestamp());
                _inFrame = true;
            }, () => _inFrame = false);
            if (done) ended++;
            if (print) Console.WriteLine($"{_playing}: {fingerprint}");
            else if (!done) Console.WriteLine($"{_playing}: no run end; {fingerprint[Math.Max(0, fingerprint.Length - 160)..]}");
            if (errors.Count > 0)
            {
                errored++;
                Console.WriteLine($"{_playing}: {errors[0].Split('\n')[0]}");
            }
        }
        Console.WriteLine($"{runs} runs in {clock.Elapsed.TotalSeconds:F0} s: {ended} reached the run end, {errored} with errors");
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
