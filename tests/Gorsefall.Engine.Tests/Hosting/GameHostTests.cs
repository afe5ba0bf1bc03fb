/*
 * Checks the frame loop: the order of phases, how a run ends, focus changes, scripted input and
 * the rule of one live host. Most tests drive a TestHost frame by frame with Step, while those
 * about Run build a GameHost on a HeadlessBackend. Systems and Recorder behaviours append to a
 * shared journal, whose order is then compared. The current host, the systems, the frame count and
 * the data folder are reached through static members, so each test has to undo what it sets up.
 */
using System.Numerics;
using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Tests.Scenes;

namespace Gorsefall.Engine.Tests.Hosting;

public sealed class GameHostTests : IDisposable
{
    private readonly List<string> _journal = [];
    private readonly List<IDisposable> _systems = [];
    private TestHost? _host;

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each starts with an empty
    /// journal, and Recorder.Default has to be pointed at it before any node is added.
    /// </summary>
    public GameHostTests() => Recorder.Default = _journal;

    public void Dispose()
    {
        // Systems are registered through a static method, so their handles are disposed here to
        // keep them out of later tests. The host stays null in tests that build a GameHost
        // themselves.
        foreach (var s in _systems) s.Dispose();
        _host?.Dispose();
    }

    private void System(FramePhase phase, string name, int order = 0) =>
        _systems.Add(GameHost.AddSystem(phase, () => _journal.Add(name), order));

    [Fact]
    public void Frame_systems_run_at_their_phase_around_the_behaviour_passes_in_order()
    {
        _host = new TestHost();
        // Registered out of phase order on purpose, so the journal can only match if the phase
        // decides. Within Input, order -1 runs before the default 0 although it was added later.
        System(FramePhase.AfterLateUpdate, "layout");
        System(FramePhase.AfterUpdate, "tweens");
        System(FramePhase.Input, "ui input");
        System(FramePhase.BeforeUpdate, "before");
        System(FramePhase.Input, "early input", order: -1);
        System(FramePhase.Draw, "draw");
        new Node("B").AddBehaviour<Recorder>();
        // Drops whatever was logged while the node was being added, leaving only the entries of
        // the one step.
        _journal.Clear();

        _host.Step();

        // Headless: the draw phase does not run.
        Assert.Equal(["early input", "ui input", "B.Start", "before", "B.Update", "tweens", "B.LateUpdate", "layout"], _journal);
    }

    [Fact]
    public void A_removed_system_stops_and_a_throwing_system_is_logged_without_stopping_the_frame()
    {
        _host = new TestHost();
        var removed = GameHost.AddSystem(FramePhase.BeforeUpdate, () => _journal.Add("removed"));
        // The name is given so that the logged error can be traced to this system; the check below
        // looks for both it and the exception's message.
        _systems.Add(GameHost.AddSystem(FramePhase.BeforeUpdate, () => throw new InvalidOperationException("system fault"), name: "Faulty"));
        System(FramePhase.AfterUpdate, "after");
        removed.Dispose();

        _host.Step();

        Assert.Equal(["after"], _journal);
        Assert.Contains(_host.Errors, e => e.Contains("Faulty") && e.Contains("system fault"));
    }

    [Fact]
    public void Run_with_a_frame_count_runs_that_many_frames_loads_the_start_scene_and_exits_0()
    {
        SceneManager.Register("Boot", _ => new Node("BootRoot").AddBehaviour<Recorder>());
        var quitting = 0;
        using var host = new GameHost(new GameOptions { Headless = true, Frames = 120 }, new HeadlessBackend());
        host.Quitting += () => quitting++;

        var code = host.Run("Boot");

        Assert.Equal(0, code);
        Assert.Equal(120, Gorsefall.Engine.Time.GameTime.FrameCount);
        // One update per frame, 120 in all, means the start scene is already live in the first
        // frame.
        Assert.Equal(120, _journal.Count(e => e == "BootRoot.Update"));
        Assert.Equal(1, quitting);
    }

    [Theory]
    [InlineData(2L, 3, 2L)]   // the game quits first, with its own code
    [InlineData(5L, 3, 5L)]   // a quit in the last frame keeps its code
    [InlineData(9L, 0, 5L)]   // the frame limit ends the run first
    public void The_run_ends_at_the_first_quit_or_the_frame_limit(long quitAtFrame, int expectedCode, long expectedFrames)
    {
        using var host = new GameHost(new GameOptions { Headless = true, Frames = 5 }, new HeadlessBackend());
        _systems.Add(GameHost.AddSystem(FramePhase.AfterUpdate, () =>
        {
            // FrameCount already includes the running frame by AfterUpdate: with a limit of 5 it
            // reads 5 during the last frame, so that quit still sets code 3. With quitAtFrame 9
            // the condition is never met and the run ends with 0.
            if (Gorsefall.Engine.Time.GameTime.FrameCount == quitAtFrame) host.Quit(3);
        }));

        Assert.Equal(expectedCode, host.Run());
        Assert.Equal(expectedFrames, Gorsefall.Engine.Time.GameTime.FrameCount);
    }

    [Fact]
    public void Losing_and_regaining_focus_is_reported_once_each_as_pause_and_resume()
    {
        _host = new TestHost();
        var seen = new List<bool>();
        _host.Host.PauseChanged += seen.Add;

        // Three frames without focus must give a single true, and two with it a single false: the
        // change is reported, not the state.
        _host.Backend.HasFocus = false;
        _host.Step(3);
        _host.Backend.HasFocus = true;
        _host.Step(2);

        Assert.Equal([true, false], seen);
    }

    [Fact]
    public void Only_one_host_runs_at_a_time()
    {
        _host = new TestHost();
        // The second constructor must throw without replacing the current host.
        Assert.Throws<InvalidOperationException>(() => new GameHost(new GameOptions(), new HeadlessBackend()));
        Assert.Same(_host.Host, GameHost.Current);
    }

    [Fact]
    public void A_scripted_click_presses_for_one_frame_and_releases_on_the_next()
    {
        _host = new TestHost();
        var seen = new List<(bool Pressed, bool Held, bool Released, Vector2 At)>();
        _systems.Add(GameHost.AddSystem(FramePhase.Input,
            () => seen.Add((Input.PointerPressed, Input.PointerHeld, Input.PointerReleased, Input.PointerPosition))));

        // Click runs two frames itself, the press and the release; the Step after it adds the
        // third entry, where all three flags are down again.
        _host.Click(new Vector2(270, 480));
        _host.Step();

        Assert.Equal([(true, true, false, new Vector2(270, 480)), (false, false, true, new Vector2(270, 480)), (false, false, false, new Vector2(270, 480))], seen);
    }

    [Fact]
    public void A_test_host_stops_a_host_left_running_by_an_earlier_test()
    {
        var forgotten = new TestHost();
        _host = new TestHost();
        Assert.Same(_host.Host, GameHost.Current);
        Assert.Throws<ObjectDisposedException>(() => forgotten.Host.RunFrame());
        Assert.Equal(Path.GetFullPath(_host.DataPath), Gorsefall.Engine.Storage.DataFolder.Path);
        // Disposing the stopped host late must not clear the current host or the data folder,
        // which now belong to the newer one.
        forgotten.Dispose();
        Assert.Same(_host.Host, GameHost.Current);
        Assert.Equal(Path.GetFullPath(_host.DataPath), Gorsefall.Engine.Storage.DataFolder.Path);
    }

    [Fact]
    public void A_test_host_gets_a_fresh_data_folder_and_removes_it()
    {
        _host = new TestHost();
        var path = _host.DataPath;
        Assert.Equal(Path.GetFullPath(path), Gorsefall.Engine.Storage.DataFolder.Path);
        // A file is left inside so that the folder is not empty when the host has to remove it.
        File.WriteAllText(Path.Combine(path, "x.txt"), "x");
        // The class's own Dispose disposes this host again afterwards, so a second call has to be
        // harmless.
        _host.Dispose();
        Assert.False(Directory.Exists(path));
    }
}
