using System.Diagnostics;
using System.Globalization;
using Gorsefall.Engine.Hosting;
using Gorsefall.Tests.Scenes;

namespace Gorsefall.Bench;

/// <summary>
/// Frame times of the full-board battle in the real window: plays the pinned stage 0 run with the scripted player
/// (the window test's run) and, on every frame where the board is full and the battle fights, times the update and
/// a full draw with its buffer swap. Needs a display (xvfb-run on a server).
/// <code>xvfb-run -a dotnet run -c Release --project bench/Gorsefall.Bench -- window-frames</code>
/// </summary>
internal static class WindowFrameReport
{
    public static void Run()
    {
        if (!RaylibBackend.DisplayAvailable)
        {
            Console.Error.WriteLine("No display: run under xvfb-run.");
            Environment.ExitCode = 2;
            return;
        }
        Gorsefall.Engine.Storage.Log.Filter = Gorsefall.Engine.Storage.LogLevel.Warning;
        var ms = new List<double>();
        var drawn = new List<double>();
        var collected = new List<bool>();
        using (var window = new TestWindow(WindowPlaythrough.Options, scripted: true))
        {
            var run = new WindowPlaythrough(window.Host, window.Scripted!);
            var watch = new Stopwatch();
            while (!run.Done)
            {
                var gcBefore = GC.CollectionCount(0);
                watch.Restart();
                run.Step();
                if (!WindowPlaythrough.FullBoardBattle) continue;
                window.Host.DrawFrame();
                watch.Stop();
                ms.Add(watch.Elapsed.TotalMilliseconds);
                drawn.Add(window.Scripted!.LastDrawMs);
                collected.Add(GC.CollectionCount(0) != gcBefore);
            }
            if (!run.Player.Done) Console.Error.WriteLine($"The run did not reach its end in {run.Frame} frames.");
        }
        Console.WriteLine(Describe(ms, collected, drawn));
    }

    /// <summary>Mean, p99 and max; how many of the slowest 1 % had a garbage collection, and their share spent drawing.</summary>
    private static string Describe(List<double> ms, List<bool> collected, List<double> drawn)
    {
        if (ms.Count == 0) return "frame times: no full-board battle frames";
        var sorted = ms.OrderBy(x => x).ToList();
        var p99 = sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(sorted.Count * 0.99) - 1)];
        var slow = Enumerable.Range(0, ms.Count).Where(i => ms[i] >= p99).ToList();
        return string.Create(CultureInfo.InvariantCulture,
            $"frame times over {ms.Count} full-board battle frames (update + draw): mean {ms.Average():F2} ms, p99 {p99:F2} ms, max {sorted[^1]:F2} ms; " +
            $"{collected.Count(c => c)} frames with a collection, {slow.Count(i => collected[i])} of the {slow.Count} slowest; " +
            $"drawing and the buffer swap take {drawn.Average() / ms.Average():P0} of a frame on average, {slow.Sum(i => drawn[i]) / slow.Sum(i => ms[i]):P0} of the slowest");
    }
}
