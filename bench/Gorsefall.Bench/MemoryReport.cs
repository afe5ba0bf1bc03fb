using System.Diagnostics;
using CustomUtility;
using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Scenes;
using Gorsefall.Scenes;
using Gorsefall.Tests.Scenes;
using Gorsefall.Engine.Graphics;
using Loading;

namespace Gorsefall.Bench;

/// <summary>
/// Resident memory, each part in a process of its own: the window (open with bare frames, then a stage 4 run of a
/// seasoned player played by the scripted player, sampled over the frames where the board is full and the battle
/// fights), and whole headless runs of the real battle scene one after another in one process, each in a game of
/// its own as the scene soak plays them (resident memory and the live heap every 50 runs). Resident memory is the process's
/// (VmRSS; the peak is VmHWM). The window part needs a display (xvfb-run on a server).
/// <code>xvfb-run -a dotnet run -c Release --project bench/Gorsefall.Bench -- memory [runs]</code>
/// </summary>
internal static class MemoryReport
{
    private const int Stage = 4;
    /// <summary>Full-board frames sampled: glyph atlases and layers keep filling the texture atlas for several hundred.</summary>
    private const int BoardFrames = 1500;
    /// <summary>The full-board frame the figure used to be taken at, still printed for comparison.</summary>
    private const int EarlyBoardFrame = 120;
    private const int FrameLimit = 60_000;
    private const int Every = 50;

    public static void Run(string[] args)
    {
        int runs = args.Length > 1 && int.TryParse(args[1], out var n) && n > 0 ? n : 400;
        if (RaylibBackend.DisplayAvailable) Child("memory-window");
        else Console.WriteLine("No display: the window part is left out (run under xvfb-run).");
        Child("memory-runs", runs.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    private static void Child(params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Gorsefall.Bench.dll"));
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        p.WaitForExit();
        if (p.ExitCode != 0) Environment.ExitCode = p.ExitCode;
    }

    /// <summary>The window: open, then the full board.</summary>
    public static void Window()
    {
        Gorsefall.Engine.Storage.Log.Filter = Gorsefall.Engine.Storage.LogLevel.Warning;
        var before = Resident.Read();
        using var window = new TestWindow(WindowPlaythrough.Options, scripted: true);
        for (int i = 0; i < 30; i++) window.Host.DrawFrame();
        var open = Resident.Read();
        Program.RegisterScenes();
        SceneManager.LoadScene(Program.StartScene);
        window.Step();
        StagePlayer.ReachStage(Stage);
        var player = new StagePlayer();
        var board = new List<Resident>();
        var gcs = new GcCounts();
        int[] atlasBuilds = [];
        int atlasRows = 0, atlasPages = 0, atlasResets = AtlasUsage.Generation;
        for (long frame = 0; !player.Done && frame < FrameLimit && board.Count < BoardFrames; frame++)
        {
            window.Host.RunFrame();
            (atlasRows, atlasPages) = (Math.Max(atlasRows, AtlasUsage.RowsInUse), Math.Max(atlasPages, AtlasUsage.Pages));
            if (LoadingManager.Instance is { IsFirstLoadCompleted: true, State: LoadingState.Idle } loader
                && loader.CurrentScene != LoadingManager.GameScene)
                loader.LoadScene(LoadingManager.GameScene, true, null, null);
            if (window.Scripted!.Idle && player.Decide(frame).Press is { } press) window.Scripted.Click(StagePlayer.ScreenPoint(press));
            if (!WindowPlaythrough.FullBoardBattle || WindowPlaythrough.TopPopup != null) continue;
            if (board.Count == 0)
            {
                gcs.Start();
                atlasBuilds = [.. Faces().Select(f => f.AtlasBuilds)];
            }
            window.Host.DrawFrame();
            board.Add(Resident.Read());
            if (board.Count % 300 == 0) Console.WriteLine($"full board frame {board.Count}: {board[^1]}");
        }
        Console.WriteLine($"process before the window: {before}");
        Console.WriteLine($"window open, bare frames drawn: {open}");
        if (board.Count == 0)
        {
            Console.Error.WriteLine("No full-board battle frame: " + string.Join(", ", player.Log.TakeLast(5)));
            Environment.ExitCode = 1;
            return;
        }
        var last = board[^1];
        gcs.Stop();
        Console.WriteLine($"full board ({board.Count} frames): first {board[0]}, at frame {EarlyBoardFrame} {board[Math.Min(EarlyBoardFrame, board.Count) - 1]}, last {last}");
        ResidentMappings.Print();
        Console.WriteLine($"collections over the full-board frames: {gcs.Describe(board.Count)}");
        var faces = Faces();
        Console.WriteLine("glyph atlases built over the full-board frames, by face: "
                          + string.Join(", ", faces.Select((f, i) => $"{f.Name} {f.AtlasBuilds - atlasBuilds.ElementAtOrDefault(i)}"))
                          + $"; glyph sheets rasterized ahead and not yet taken: {faces.Sum(f => f.SheetsWaiting)}");
        Console.WriteLine($"texture atlas: {AtlasUsage.Pages} page(s) of {AtlasUsage.PageWidth} x {AtlasUsage.PageHeight}, {AtlasUsage.RowsInUse} rows in use at the last frame, "
                          + $"at most {atlasPages} page(s) and {atlasRows} rows over the run, dropped and refilled {AtlasUsage.Generation - atlasResets} time(s)");
        Console.WriteLine($"full board resident MB: {last.RssMb:F0}");
    }

    private static Gorsefall.Engine.Graphics.FontFace[] Faces()
    {
        var family = Gorsefall.Engine.Graphics.Fonts.Default;
        return [.. new[] { family.Regular, family.Bold, family.Italic, family.BoldItalic }.Distinct()];
    }

    /// <summary>Whole runs of the real battle scene one after another in one process, as the scene soak plays them.</summary>
    public static void Runs(string[] args)
    {
        int runs = args.Length > 1 && int.TryParse(args[1], out var n) && n > 0 ? n : 400;
        Gorsefall.Engine.Storage.Log.Filter = Gorsefall.Engine.Storage.LogLevel.Warning;
        var heroes = Enum.GetValues<Gameplay.Heroes.HeroType>().Where(h => h != Gameplay.Heroes.HeroType.count).ToArray();
        var samples = new List<(int Run, Resident Memory, long Heap)>();
        int ended = 0, errored = 0;
        var clock = Stopwatch.StartNew();
        for (int run = 1; run <= runs; run++)
        {
            var outcome = HeadlessScenePlay.Play(run, heroes[run % heroes.Length], 3 + run % 6);
            if (outcome.Done) ended++;
            if (outcome.Errors.Count > 0) errored++;
            if (run % Every != 0 && run != 1) continue;
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            samples.Add((run, Resident.Read(), GC.GetTotalMemory(false)));
            Console.WriteLine($"after run {run,3}: {samples[^1].Memory}, live heap {samples[^1].Heap / 1e6:F1} MB");
        }
        Console.WriteLine($"{runs} runs in {clock.Elapsed.TotalSeconds:F0} s, {ended} reached the run end, {errored} with errors");
        if (samples.Count < 3) return;
        // Growth from the first sample past the warm-up to the last.
        var (from, to) = (samples[1], samples[^1]);
        Console.WriteLine($"runs {from.Run} to {to.Run}: resident {to.Memory.RssMb - from.Memory.RssMb:+0.0;-0.0} MB, live heap {(to.Heap - from.Heap) / 1e6:+0.0;-0.0} MB");
        Console.WriteLine($"runs resident MB: {to.Memory.RssMb:F0}, growth MB: {to.Memory.RssMb - from.Memory.RssMb:F1}");
    }

    /// <summary>Collections by generation between two points, with the time between them and the GC's pause time.</summary>
    private sealed class GcCounts
    {
        private readonly int[] _from = new int[3], _counts = new int[3];
        private readonly Stopwatch _clock = new();
        private TimeSpan _pausedFrom, _paused;

        public void Start()
        {
            for (int g = 0; g < 3; g++) _from[g] = GC.CollectionCount(g);
            _pausedFrom = GC.GetTotalPauseDuration();
            _clock.Restart();
        }

        public void Stop()
        {
            _clock.Stop();
            for (int g = 0; g < 3; g++) _counts[g] = GC.CollectionCount(g) - _from[g];
            _paused = GC.GetTotalPauseDuration() - _pausedFrom;
        }

        // A gen1 collection counts in gen0's figure too (it collects gen0 as well), and a gen2 in both.
        public string Describe(int frames)
        {
            double seconds = Math.Max(1e-9, _clock.Elapsed.TotalSeconds);
            return $"gen0 {_counts[0]} ({_counts[0] / seconds:F1}/s, {_counts[0] * 1000.0 / frames:F1} per 1000 frames), gen1 {_counts[1]}, gen2 {_counts[2]}, "
                   + $"paused {_paused.TotalMilliseconds:F1} ms in {seconds:F1} s ({_paused.TotalMilliseconds / Math.Max(1, _counts[0]):F2} ms a collection)";
        }
    }

    /// <summary>The process's resident memory now and at its peak, from /proc/self/status.</summary>
    private readonly record struct Resident(double RssMb, double PeakMb, double HeapMb, double CommittedMb)
    {
        public static Resident Read()
        {
            double rss = 0, peak = 0;
            if (File.Exists("/proc/self/status"))
            {
                foreach (var line in File.ReadLines("/proc/self/status"))
                {
                    if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) rss = Kb(line) / 1024;
                    else if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) peak = Kb(line) / 1024;
                }
            }
            else rss = peak = Environment.WorkingSet / 1048576.0;
            var gc = GC.GetGCMemoryInfo();
            return new Resident(rss, peak, gc.HeapSizeBytes / 1048576.0, gc.TotalCommittedBytes / 1048576.0);
        }

        private static double Kb(string line) => double.Parse(line.Split(':')[1].Trim().Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);

        public override string ToString() => $"resident {RssMb:F0} MB (peak {PeakMb:F0} MB), managed heap {HeapMb:F0} MB ({CommittedMb:F0} MB committed)";
    }
}
