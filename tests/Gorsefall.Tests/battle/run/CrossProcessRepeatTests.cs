using System.Diagnostics;

namespace Gorsefall.Tests.Battle.Run;

/// <summary>
/// A seeded run repeats in another process: two processes that differ in what a process may differ in (string hash
/// seeds, the time zone, which runs came before) play the same seeded runs and must print the same outcome lines.
/// </summary>
public sealed class CrossProcessRepeatTests
{
    // Both children run at once; each plays its list in a few seconds on a quiet machine.
    private static readonly TimeSpan Guard = TimeSpan.FromSeconds(75);

    private sealed record Played(int ExitCode, Dictionary<string, string> Lines, string Error);

    private static (Process Process, Task<string> Output, Task<string> Error) Start(string order, string timeZone)
    {
        var dotnet = Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet" ? Environment.ProcessPath! : "dotnet";
        var start = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { typeof(SeededRunsChild).Assembly.Location, SeededRunsChild.Flag, order })
            start.ArgumentList.Add(arg);
        start.Environment["TZ"] = timeZone;
        var process = Process.Start(start)!;
        return (process, process.StandardOutput.ReadToEndAsync(), process.StandardError.ReadToEndAsync());
    }

    private static Played Finish((Process Process, Task<string> Output, Task<string> Error) child)
    {
        using var process = child.Process;
        if (!process.WaitForExit(Guard))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("a child did not finish its runs in time");
        }
        process.WaitForExit();
        // Keyed by kind, hero, stage and seed: the first four words of a line.
        var lines = new Dictionary<string, string>();
        foreach (var line in child.Output.Result.Split('\n', StringSplitOptions.TrimEntries))
        {
            if (!line.StartsWith("harness ", StringComparison.Ordinal) && !line.StartsWith("scene ", StringComparison.Ordinal)) continue;
            var key = string.Join(" ", line.Split(' ').Take(4));
            lines.Add(key, line);
        }
        var done = child.Output.Result.Split('\n', StringSplitOptions.TrimEntries).Contains("done");
        return new Played(done ? process.ExitCode : -1, lines, child.Error.Result);
    }

    [Fact]
    public void Two_processes_play_the_same_seeded_runs_the_same_way()
    {
        var forward = Start("forward", "UTC");
        var reverse = Start("reverse", "Pacific/Kiritimati");
        var a = Finish(forward);
        var b = Finish(reverse);

        Assert.True(a.ExitCode == 0, "the first child failed: " + a.Error);
        Assert.True(b.ExitCode == 0, "the second child failed: " + b.Error);
        var expected = SeededRunOutcomes.HarnessRuns().Count() + SeededRunsChild.SceneRuns.Length;
        Assert.Equal(expected, a.Lines.Count);
        Assert.Equal(a.Lines.Keys.Order(), b.Lines.Keys.Order());
        var differing = a.Lines.Keys.Where(k => a.Lines[k] != b.Lines[k]).Select(k => a.Lines[k] + "  <>  " + b.Lines[k]).ToList();
        Assert.True(differing.Count == 0, $"{differing.Count} of {expected} runs differ:\n" + string.Join("\n", differing));
        // Every scene run reached its end popup (else the comparison would say little).
        Assert.All(a.Lines.Where(l => l.Key.StartsWith("scene ", StringComparison.Ordinal)), l => Assert.Contains(" True ", l.Value));
    }
}
