using System.Diagnostics;
using System.Runtime.InteropServices;
using CustomUtility;
using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Storage;
using Gorsefall.Scenes;
using Savables;
using GameUi = UI;

namespace Gorsefall.Tests.Scenes;

/// <summary>A game process stopped from outside keeps what it reached: killed at an encounter, or ended by a signal.</summary>
public sealed class KilledGameResumeTests : IDisposable
{
    // A stage 3 run with this seed reaches its fifth encounter (index 4) in a few thousand frames.
    private const int Seed = 4;
    private const int FifthEncounter = 4;
    // A guard against a child that never gets there; the test never waits on it otherwise.
    private static readonly TimeSpan Guard = TimeSpan.FromSeconds(75);

    private readonly string _data = Path.Combine(Path.GetTempPath(), "gorsefall-kill-" + Guid.NewGuid().ToString("N"));

    public KilledGameResumeTests()
    {
        // The saved player has finished the lesson stages, so its runs keep a snapshot at every encounter.
        Directory.CreateDirectory(_data);
        using var host = new TestHost();
        Program.RegisterScenes();
        LoadRecordsAfresh();
        StagePlayer.ReachStage(StageData.TutorialStageCount);
        SaveLoadManager.SaveAllDirty();
        foreach (var file in Directory.GetFiles(host.DataPath))
            if (Path.GetFileName(file) != Log.FileName) File.Copy(file, Path.Combine(_data, Path.GetFileName(file)));
    }

    private readonly string _appVersion = ProgressionServices.AppVersion;

    public void Dispose()
    {
        ProgressionServices.AppVersion = _appVersion;
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    [DllImport("libc", SetLastError = true)]
    private static extern IntPtr signal(int signum, IntPtr handler);

    /// <summary>
    /// A shell that starts the test run in the background ignores Ctrl-C for it, and an ignored signal stays ignored
    /// across exec, so the child game would never see it. The child is meant to start as a player's game does.
    /// </summary>
    private static void LetChildrenHearCtrlC()
    {
        const int sigInt = 2;
        var ignored = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        if (ignored != null && (Convert.ToUInt64(ignored[7..].Trim(), 16) & (1UL << (sigInt - 1))) != 0)
            signal(sigInt, IntPtr.Zero); // the default action
    }

    private sealed class Child(Process process) : IDisposable
    {
        public Process Process { get; } = process;

        /// <summary>The next line of the child's report that starts with <paramref name="prefix"/>.</summary>
        public string WaitFor(string prefix)
        {
            var read = Process.StandardOutput.ReadLineAsync();
            var other = new Queue<string>();
            while (read.Wait(Guard))
            {
                var line = read.Result ?? throw new InvalidOperationException($"the game ended (code {ExitCode()}) before '{prefix}'");
                if (line.StartsWith(prefix, StringComparison.Ordinal)) return line;
                other.Enqueue(line);
                if (other.Count > 12) other.Dequeue();
                read = Process.StandardOutput.ReadLineAsync();
            }
            throw new TimeoutException($"the game did not report '{prefix}'; its last lines: " + string.Join(" | ", other));
        }

        private string ExitCode() => Process.WaitForExit(5000) ? Process.ExitCode.ToString() : "still running";

        public void Dispose()
        {
            if (!Process.HasExited) Process.Kill(entireProcessTree: true);
            Process.Dispose();
        }
    }

    private Child StartGame(int encounter)
    {
        var dotnet = Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet" ? Environment.ProcessPath! : "dotnet";
        var start = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { typeof(ChildGame).Assembly.Location, ChildGame.Flag, encounter.ToString(),
                     "--headless", "--data-dir", _data, "--seed", Seed.ToString() })
            start.ArgumentList.Add(arg);
        LetChildrenHearCtrlC();
        var process = Process.Start(start)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        return new Child(process);
    }

    /// <summary>A test host over a copy of what the stopped game left in its data folder.</summary>
    private TestHost OpenLeftData()
    {
        var host = new TestHost(new GameOptions { FixedDeltaTime = 1f / 20f, Seed = Seed });
        foreach (var file in Directory.GetFiles(_data))
            if (Path.GetFileName(file) is not (Log.FileName or InstanceLock.FileName))
                File.Copy(file, Path.Combine(host.DataPath, Path.GetFileName(file)), overwrite: true);
        Program.RegisterScenes();
        LoadRecordsAfresh();
        return host;
    }

    /// <summary>The services and records of this host, read from its data folder, whatever an earlier test left.</summary>
    private void LoadRecordsAfresh()
    {
        // The version the child game ran as, or its run would be dropped as one from another version.
        ProgressionServices.AppVersion = typeof(ProgressionServices).Assembly.GetName().Version?.ToString() ?? "0";
        SaveLoadManager.Savables.Clear();
        SingletonRegistry.ResetAll();
        AppServices.Ensure();
    }

    [Fact]
    public void A_game_killed_at_its_fifth_encounter_offers_that_encounter_and_deck_on_the_next_start()
    {
        string saved;
        using (var child = StartGame(FifthEncounter))
        {
            saved = child.WaitFor("saved ");
            child.Process.Kill(); // SIGKILL: no handler runs, nothing is flushed
            Assert.True(child.Process.WaitForExit(Guard));
        }
        var deck = saved[(saved.IndexOf(" deck ", StringComparison.Ordinal) + 6)..];

        using var host = OpenLeftData();
        var record = SaveLoadManager.GetSavable<ContinueData>()!;
        Assert.True(record.CanContinue(), $"no run to continue after the kill ({saved}); save file {new FileInfo(Savable.MainPath).Length} bytes, " +
            $"stage {SaveLoadManager.GetSavable<StageData>()!.GetCurrentStage()}, child left {string.Join(", ", Directory.GetFiles(_data).Select(Path.GetFileName))}");
        Assert.Equal(FifthEncounter, record.EncountersSaveData!.CurrentEncounterIndex);
        Assert.Equal(deck, string.Join(",", record.DeckSaveData!.UnitSaveData.Select(u => $"{u.Id}:{u.Level}")));

        // The menu offers the saved run as it opens.
        SceneManager.LoadScene(MetaSceneBuilder.SceneName);
        host.Step(2);
        ObserverSystem.ObserverService.Instance!.Notify(ObserverSystem.ObserverEvent.UI.OnLoadingComplete);
        GameUi.ContinuePopup? popup = null;
        Assert.True(host.RunUntil(() => (popup = GameUi.PopupManager.Instance?.OpenPopups.OfType<GameUi.ContinuePopup>().FirstOrDefault()) != null, 2000),
            "the next start offered no continue");
        host.Step(40);
        host.Click(StagePlayer.ScreenPoint(popup!.Node.Find("Content/Panel/Continue")!));
        Assert.True(host.RunUntil(() => SceneManager.IsLoaded(GameSceneBuilder.SceneName)
            && GameSceneBuilder.Last?.Run.Manager is { CurrentState: not Gameplay.GameState.None }, 2000));
        var run = GameSceneBuilder.Last!.Run;
        Assert.Equal(FifthEncounter, run.Encounters.CurrentEncounterIndex);
        Assert.Equal(deck, string.Join(",", run.Deck.GetSaveData().UnitSaveData.Select(u => $"{u.Id}:{u.Level}")));
    }

    [Theory]
    [InlineData(15, "SIGTERM")]
    [InlineData(2, "SIGINT (Ctrl-C)")]
    public void A_signal_ends_the_game_as_a_clean_quit_that_saves(int signal, string name)
    {
        using (var child = StartGame(0))
        {
            child.WaitFor("dirty");
            Assert.Equal(0, kill(child.Process.Id, signal));
            Assert.True(child.Process.WaitForExit(Guard), $"the game did not end on {name}");
            Assert.Equal(0, child.Process.ExitCode);
        }

        using var host = OpenLeftData();
        Assert.Equal(ChildGame.ChangedVolume, SaveLoadManager.GetSavable<SettingsData>()!.MusicVolume);
    }
}
