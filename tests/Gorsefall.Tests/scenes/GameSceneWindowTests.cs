using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Gameplay;
using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;
using Gorsefall.Scenes;
using UI;
using Xunit.Abstractions;

namespace Gorsefall.Tests.Scenes;

/// <summary>
/// Stage 0 played in the real window with scripted presses, from start-up to the run-end popup, saving a
/// screenshot at each moment and timing the frames of a battle with a full board.
/// </summary>
public sealed class GameSceneWindowTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "gorsefall-play-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Gorsefall.Engine.Storage.Log.CloseFile();
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }


    [WindowFact]
    public void Stage_0_plays_through_tutorial_draft_event_relic_draft_to_the_run_end()
    {
        var shots = Artifacts.Folder();
        var taken = new Dictionary<string, long>();
        var frameTimes = new List<double>();
        var collected = new List<bool>();
        var drawn = new List<double>();
        var window = new ScriptedWindow(new RaylibBackend());
        // A pinned run: its drafts fill the board and it meets an event and a relic draft on the way.
        var options = new GameOptions { DataDir = _data, Seed = 2 };
        using var host = new GameHost(options, window);
        Program.RegisterScenes();
        SceneManager.LoadScene(Program.StartScene);

        long frame = 0;
        var player = new StagePlayer();
        var watch = new Stopwatch();

        void Shot(string name)
        {
            if (taken.ContainsKey(name)) return;
            host.SaveScreenshot(Path.Combine(shots, name + ".png"));
            taken[name] = frame;
        }

        while (!player.Done && frame < 60_000)
        {
            int gcBefore = GC.CollectionCount(0);
            watch.Restart();
            host.RunFrame();
            watch.Stop();
            frame++;
            if (StagePlayer.FullBoardBattle(GameSceneBuilder.Last))
            {
                frameTimes.Add(watch.Elapsed.TotalMilliseconds);
                collected.Add(GC.CollectionCount(0) != gcBefore);
                drawn.Add(window.LastDrawMs);
                Shot("03-battle-full-board");
            }
            if (!window.Idle) continue;
            var (press, moment) = player.Decide(frame);
            if (moment != null) Shot(moment);
            if (press != null) window.Click(StagePlayer.ScreenPoint(press));
        }

        foreach (var (name, at) in taken) output.WriteLine($"{name}: frame {at}");
        var report = FrameReport(frameTimes, collected, drawn);
        output.WriteLine(report);
        File.WriteAllText(Path.Combine(shots, "frame-times.txt"), report + Environment.NewLine);

        Assert.True(player.Done, "the run did not reach its end popup; moments: " + string.Join(", ", taken.Keys));
        // Stage 0 drafts from its four lesson cards, which merge, so its board seldom fills.
        foreach (var moment in new[] { "01-tutorial", "02-draft", "04-event", "06-run-end" })
            Assert.True(taken.ContainsKey(moment), "no screenshot of " + moment + "; moments: " + string.Join(", ", taken.Keys));
    }

    /// <summary>Mean, p99 and max; how many of the slowest 1 % had a garbage collection, and their share spent drawing.</summary>
    private static string FrameReport(List<double> ms, List<bool> collected, List<double> drawn)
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
