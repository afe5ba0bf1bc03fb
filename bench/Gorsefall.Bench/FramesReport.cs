using System.Diagnostics;
using Gorsefall.Engine.Hosting;
using Gorsefall.Tests.Scenes;
using Gorsefall.Engine.Scenes;
using Loading;
using Raylib_cs;

namespace Gorsefall.Bench;

/// <summary>
/// A battle frame against a bare frame, side by side in one process and one window: first bare frames (clear, five
/// rectangles, swap), then a stage 4 run of a seasoned player played by the scripted player, timing update + draw + swap on the
/// frames where the board is full and the battle fights, then the same board with the deck popup open. Each is timed
/// once the JIT has settled on it, so the figures are those of a game a little while into play.
/// <code>xvfb-run -a dotnet run -c Release --project bench/Gorsefall.Bench -- frames [--msaa on|off] [--shot FILE.png] [--popup-shot FILE.png] [--board-frames N] [--warm-frames N] [--bake-ab]</code>
/// <c>--bake-ab</c> draws the fighters' parts layered (a 9-slice over the outline's) every other full-board frame and
/// prints those frames' figures beside the baked ones: an A/B in one process, through the same load.
/// </summary>
internal static class FramesReport
{
    private const int BareFrames = 400;
    private const int DefaultBoardFrames = 300;
    private const int PopupFrames = 200;
    private const int Stage = 4;
    private const int FrameLimit = 60_000;
    // Drawn frames with no method compiled that count as settled, and the most warm-up frames before timing anyway.
    private const int QuietFrames = 120;
    private const int MaxWarmFrames = 4000;

    public static void Run(string[] args)
    {
        if (!RaylibBackend.DisplayAvailable)
        {
            Console.Error.WriteLine("No display: run under xvfb-run.");
            Environment.ExitCode = 2;
            return;
        }
        Gorsefall.Engine.Storage.Log.Filter = Gorsefall.Engine.Storage.LogLevel.Warning;
        var bare = new List<double>();
        var board = new List<double>();
        var update = new List<double>();
        var popup = new List<double>();
        string boardBatches = "", popupBatches = "", boardWarmth = "", popupWarmth = "";
        int boardTargets = 0, popupTargets = 0;
        var msaa = Option(args, "--msaa") is { } m ? m == "on" : new GameOptions().Msaa;
        var shot = Option(args, "--shot");
        var popupShot = Option(args, "--popup-shot");
        // More board frames make a profile of the run mostly the timed draw.
        var boardFrames = Option(args, "--board-frames") is { } n ? int.Parse(n) : DefaultBoardFrames;
        long timedFrom = 0, timedTo = 0;
        // A fixed number of warm-up frames times the same frames of the same game in every run, so two builds compare
        // like for like (as settled as the JIT is by then).
        int? warmFrames = Option(args, "--warm-frames") is { } wf ? int.Parse(wf) : null;
        var drawBytes = new List<double>();
        var boardDamage = new List<double>();
        var boardSent = new List<double>();
        var boardRects = new List<double>();
        var popupDamage = new List<double>();
        var boardSplit = new DrawSplit();
        bool bakeAb = args.Contains("--bake-ab");
        var layered = new List<double>();
        var layeredSent = new List<double>();
        var layeredSplit = new DrawSplit();
        var popupSplit = new DrawSplit();
        using (var window = new TestWindow(WindowPlaythrough.Options with { Msaa = msaa }, scripted: true))
        {
            var watch = new Stopwatch();
            var size = window.Host.Backend.ScreenSize;
            for (int i = 0; i < BareFrames + 50; i++)
            {
                watch.Restart();
                BareFrame((int)size.X, (int)size.Y, i);
                watch.Stop();
                if (i >= 50) bare.Add(watch.Elapsed.TotalMilliseconds);
            }

            Program.RegisterScenes();
            SceneManager.LoadScene(Program.StartScene);
            window.Step();
            // A player past the lesson stages, whose drafts fill the board.
            StagePlayer.ReachStage(Stage);
            var player = new StagePlayer();
            // The timed frames start once the JIT has settled on the full-board draw, as it has a little while into play.
            var boardWarm = warmFrames is { } fixedWarm ? new JitSettle(int.MaxValue, fixedWarm) : new JitSettle(QuietFrames, MaxWarmFrames);
            long frame = 0;
            while (!player.Done && frame < FrameLimit && board.Count < boardFrames)
            {
                watch.Restart();
                window.Host.RunFrame();
                frame++;
                if (LoadingManager.Instance is { IsFirstLoadCompleted: true, State: LoadingState.Idle } loader
                    && loader.CurrentScene != LoadingManager.GameScene)
                    loader.LoadScene(LoadingManager.GameScene, true, null, null);
                if (window.Scripted!.Idle && player.Decide(frame).Press is { } press) window.Scripted.Click(StagePlayer.ScreenPoint(press));
                var updated = watch.Elapsed.TotalMilliseconds;
                if (!WindowPlaythrough.FullBoardBattle || WindowPlaythrough.TopPopup != null) continue;
                if (boardWarm.Warming())
                {
                    window.Host.DrawFrame();
                    continue;
                }
                if (board.Count == 0) timedFrom = Stopwatch.GetTimestamp();
                if (bakeAb)
                {
                    watch.Stop();
                    bool bake = (board.Count + layered.Count) % 2 == 0;
                    foreach (var root in SceneManager.ActiveScene.RootNodes)
                        foreach (var puppet in root.GetBehavioursInChildren<Gorsefall.Engine.Animation.Puppet>()) puppet.BakeParts = bake;
                    watch.Start();
                    if (!bake)
                    {
                        layeredSplit.Draw(window.Host);
                        watch.Stop();
                        layered.Add(watch.Elapsed.TotalMilliseconds);
                        layeredSent.Add(Gorsefall.Engine.Graphics.Renderer.QuadsSent);
                        continue;
                    }
                }
                var allocated = GC.GetAllocatedBytesForCurrentThread();
                boardSplit.Draw(window.Host);
                drawBytes.Add(GC.GetAllocatedBytesForCurrentThread() - allocated);
                watch.Stop();
                board.Add(watch.Elapsed.TotalMilliseconds);
                boardDamage.Add(Gorsefall.Engine.Graphics.Renderer.DamageShare);
                boardSent.Add(Gorsefall.Engine.Graphics.Renderer.QuadsSent);
                boardRects.Add(Gorsefall.Engine.Graphics.Renderer.DamageRects);
                update.Add(updated);
                boardBatches = Batches();
                boardTargets += Gorsefall.Engine.Graphics.Renderer.LayerPaints;
                if (shot != null && board.Count == 1) window.Host.SaveScreenshot(shot);
            }
            timedTo = Stopwatch.GetTimestamp();
            boardWarmth = boardWarm.ToString();
            if (board.Count < boardFrames) Console.Error.WriteLine($"Only {board.Count} full-board battle frames in {frame} frames: {string.Join(", ", player.Log.TakeLast(5))}");
            else
            {
                GameSceneBuilderDeck()?.Invoke();
                var popupWarm = new JitSettle(QuietFrames, MaxWarmFrames);
                while (popupWarm.Warming())
                {
                    window.Host.RunFrame();
                    window.Host.DrawFrame();
                }
                popupWarmth = popupWarm.ToString();
                for (int i = 0; i < PopupFrames; i++)
                {
                    watch.Restart();
                    window.Host.RunFrame();
                    popupSplit.Draw(window.Host);
                    watch.Stop();
                    if (WindowPlaythrough.TopPopup is UI.DeckPopup)
                    {
                        popup.Add(watch.Elapsed.TotalMilliseconds);
                        popupDamage.Add(Gorsefall.Engine.Graphics.Renderer.DamageShare);
                        popupBatches = Batches();
                        popupTargets += Gorsefall.Engine.Graphics.Renderer.LayerPaints;
                        if (popupShot != null && popup.Count == 1) window.Host.SaveScreenshot(popupShot);
                    }
                }
                if (popup.Count == 0) Console.Error.WriteLine("The deck popup did not open.");
            }
        }
        double b = Medians.Median(bare), f = Medians.Median(board), p = Medians.Median(popup);
        Console.WriteLine($"msaa {(msaa ? "on" : "off")}");
        Console.WriteLine($"timed after {boardWarmth} on the full board, {popupWarmth} with the popup");
        Console.WriteLine($"bare frame: median {Medians.F(b)} ms over {bare.Count} frames");
        Console.WriteLine($"full board: median {Medians.F(f)} ms over {board.Count} frames (update median {Medians.F(Medians.Median(update))} ms, p99 {Medians.F(Medians.Percentile(update, 0.99))} ms)");
        Console.WriteLine($"full board, deck popup open: median {Medians.F(p)} ms over {popup.Count} frames, {Medians.F(p / b)}x bare");
        Console.WriteLine($"last full-board frame: {boardBatches}; last popup frame: {popupBatches}");
        Console.WriteLine($"full board draw: {boardSplit}; deck popup draw: {popupSplit}");
        Console.WriteLine($"window share redrawn: full board median {Medians.F(100 * Medians.Median(boardDamage))} % (mean {Medians.F(100 * Mean(boardDamage))} %), deck popup median {Medians.F(100 * Medians.Median(popupDamage))} % (mean {Medians.F(100 * Mean(popupDamage))} %)");
        Console.WriteLine($"full-board quads sent: median {Medians.Median(boardSent):F0} a frame (mean {Mean(boardSent):F0}), in a median {Medians.Median(boardRects):F0} rects (mean {Mean(boardRects):F1})");
        if (bakeAb)
            Console.WriteLine($"fighters layered on alternate frames: full board median {Medians.F(Medians.Median(layered))} ms over {layered.Count} frames, " +
                              $"quads sent median {Medians.Median(layeredSent):F0} (mean {Mean(layeredSent):F0}); draw: {layeredSplit}");
        Console.WriteLine($"full-board draw allocates: median {Medians.Median(drawBytes):F0} B a frame");
        Console.WriteLine($"cached layers painted: {boardTargets} times over the full-board frames, {popupTargets} over the popup frames");
        // On Linux the stopwatch reads the monotonic clock, which a profiler can stamp its samples with.
        Console.Error.WriteLine($"timed full-board frames: monotonic {timedFrom / (double)Stopwatch.Frequency:F6} to {timedTo / (double)Stopwatch.Frequency:F6} s");
        Console.WriteLine($"frame ratio: {Medians.F(f / b)}");
    }

    /// <summary>What the last drawn frame sent: quads, and the texture and scissor changes that end their batches.</summary>
    private static string Batches() =>
        $"{Gorsefall.Engine.Graphics.Renderer.QuadCount} quads drawn, {Gorsefall.Engine.Graphics.Renderer.QuadsSent} sent, {Gorsefall.Engine.Graphics.Renderer.TextureSwitches} texture switches, {Gorsefall.Engine.Graphics.Renderer.ClipChanges} clip changes, {Gorsefall.Engine.Graphics.Renderer.StateChanges} target and blend changes, {Gorsefall.Engine.Graphics.Renderer.CulledQuads} quads hidden";

    private static double Mean(List<double> values) => values.Count == 0 ? 0 : values.Average();

    private static string? Option(string[] args, string name) =>
        Array.IndexOf(args, name) is var i and >= 0 && i + 1 < args.Length ? args[i + 1] : null;

    /// <summary>The press of the battle's deck icon, which opens the deck popup.</summary>
    private static Action? GameSceneBuilderDeck() =>
        Gorsefall.Scenes.GameSceneBuilder.Last?.Deck.button is { } button ? () => button.onClick.Invoke() : null;

    /// <summary>Clear, five rectangles, swap: the cheapest frame this window can show.</summary>
    private static void BareFrame(int width, int height, int i)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(RaylibBackend.ClearColor);
        for (int r = 0; r < 5; r++)
            Raylib.DrawRectangle((r * 97 + i) % Math.Max(1, width - 100), r * height / 5, 100, 60, new Color(200, 60 + r * 30, 90, 255));
        Raylib.EndDrawing();
    }
}
