using System.Collections.Concurrent;
using System.Diagnostics;
using Xunit.Abstractions;

namespace Gorsefall.Tests.Progression;

/// <summary>
/// The built game, run as a child process on the save drill, is killed with SIGKILL at seeded moments that the
/// lines it prints decide (never a timer); every following start must load a save at least as new as the last
/// one the killed process finished, whole (its three counters moved together), without a damaged file.
/// </summary>
public sealed class SaveKillTests(ITestOutputHelper output)
{
    public const int Batches = 4, Chains = 5, KillsPerChain = 5;

    // A child the test never kills stops on its own after this many frames, so a lost line cannot hang the test.
    private const int FrameLimit = 400;

    private static string GameDll => Path.Combine(AppContext.BaseDirectory, "Gorsefall.dll");

    private sealed class Child : IDisposable
    {
        private readonly Process _process;
        public readonly ConcurrentQueue<string> Errors = new();

        public Child(string dataDir)
        {
            var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var arg in new[] { GameDll, "--headless", "--scene", "SaveDrill", "--frames", FrameLimit.ToString(), "--data-dir", dataDir })
                start.ArgumentList.Add(arg);
            _process = Process.Start(start)!;
            _process.ErrorDataReceived += (_, e) =>
            {
                if (e.Data != null) Errors.Enqueue(e.Data);
            };
            _process.BeginErrorReadLine();
        }

        public string? ReadLine() => _process.StandardOutput.ReadLine();

        /// <summary>SIGKILL: no handler of the game runs.</summary>
        public void Kill()
        {
            _process.Kill(entireProcessTree: false);
            _process.WaitForExit();
        }

        public int Finish()
        {
            while (ReadLine() != null) { }
            _process.WaitForExit();
            return _process.ExitCode;
        }

        public void Dispose()
        {
            if (!_process.HasExited) Kill();
            _process.Dispose();
        }
    }

    private sealed record ChainReport(int Kills, int KilledWhileSaving, int LoadedPastLastSeen, int MidWrite);

    // Both save files a kill leaves must be whole: the main file and its backup are written through a temporary file.
    private static bool CheckFiles(int seed, string dataDir)
    {
        foreach (var name in new[] { CustomUtility.Savable.FileName, CustomUtility.Savable.BackupName })
        {
            var path = Path.Combine(dataDir, name);
            if (!File.Exists(path)) continue;
            try
            {
                using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(path));
                Assert.Equal(System.Text.Json.JsonValueKind.Object, doc.RootElement.ValueKind);
            }
            catch (System.Text.Json.JsonException e)
            {
                throw new Xunit.Sdk.XunitException($"seed {seed}: the kill left {name} torn ({new FileInfo(path).Length} bytes): {e.Message}");
            }
        }
        return Directory.GetFiles(dataDir, "*.tmp").Length > 0;
    }

    // One data folder: start, check what was loaded, let the drill save a seeded number of times, kill; repeat.
    private static ChainReport RunChain(int seed, string dataDir)
    {
        long lastCompleted = 0;
        int whileSaving = 0, pastSeen = 0, midWrite = 0;
        var random = new Random(seed);
        for (var kill = 0; kill <= KillsPerChain; kill++)
        {
            using var child = new Child(dataDir);
            var loaded = child.ReadLine() ?? throw new Xunit.Sdk.XunitException($"seed {seed}: the child printed nothing; {string.Join(" | ", child.Errors)}");
            var parts = loaded.Split(' ');
            Assert.Equal("loaded", parts[0]);
            var (gold, xp, attempts) = (long.Parse(parts[1]), long.Parse(parts[2]), long.Parse(parts[3]));
            Assert.True(gold >= lastCompleted, $"seed {seed}, start {kill}: loaded {gold}, but save {lastCompleted} had completed");
            Assert.True(gold == xp && xp == attempts, $"seed {seed}, start {kill}: the records come from different saves ({loaded})");
            if (gold > lastCompleted) pastSeen++;
            lastCompleted = gold;
            if (kill == KillsPerChain)
            {
                child.Kill();
                Assert.DoesNotContain(child.Errors, e => e.Contains("[Error]", StringComparison.Ordinal));
                break;
            }

            var target = gold + 1 + random.Next(6);
            var phase = random.Next(2) == 0 ? "saving" : "saved";
            if (phase == "saving") whileSaving++;
            var stop = phase + " " + target;
            while (true)
            {
                var line = child.ReadLine() ?? throw new Xunit.Sdk.XunitException($"seed {seed}: the child ended before \"{stop}\"; {string.Join(" | ", child.Errors)}");
                if (line.StartsWith("saved ", StringComparison.Ordinal)) lastCompleted = long.Parse(line[6..]);
                if (line == stop) break;
            }
            child.Kill();
            if (CheckFiles(seed, dataDir)) midWrite++;
            // The drill's own start must not have met a damaged file either.
            Assert.DoesNotContain(child.Errors, e => e.Contains("[Error]", StringComparison.Ordinal));
        }
        return new ChainReport(KillsPerChain, whileSaving, pastSeen, midWrite);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_game_killed_while_it_plays_and_saves_starts_from_its_last_completed_save(int batch)
    {
        Assert.True(File.Exists(GameDll), "the game is built beside the tests");
        var folders = Enumerable.Range(0, Chains)
            .Select(_ => Directory.CreateTempSubdirectory("gorsefall-kill-").FullName).ToArray();
        try
        {
            var reports = new ChainReport[Chains];
            Parallel.For(0, Chains, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(2, Environment.ProcessorCount / 2) },
                chain => reports[chain] = RunChain(batch * 100 + chain, folders[chain]));
            output.WriteLine($"kills: {reports.Sum(r => r.Kills)}, while saving: {reports.Sum(r => r.KilledWhileSaving)}, " +
                             $"starts that loaded a save finished after its last printed line: {reports.Sum(r => r.LoadedPastLastSeen)}, " +
                             $"kills that left a temporary file: {reports.Sum(r => r.MidWrite)}");
        }
        finally
        {
            foreach (var folder in folders)
            {
                try { Directory.Delete(folder, recursive: true); }
                catch (IOException) { }
            }
        }
    }
}
