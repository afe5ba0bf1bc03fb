using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Storage;
using Gorsefall.Engine.Tasks;
using Gorsefall.Engine.Time;

namespace Gorsefall.Engine.Hosting;

/// <summary>
/// The frame loop. One host runs per process (<see cref="Current"/>); creating one resets the engine's
/// per-process state (clock, scenes, waits) and installs the main-loop synchronization context on the
/// creating thread, which becomes the main thread.
/// <para>
/// Engine systems that are not behaviours (tweens, UI input, layout, drawing) hook into the frame with
/// <see cref="AddSystem"/>; the registration is process-wide, so it outlives hosts (tests create many).
/// State such a system keeps per run is cleared on <see cref="EngineReset"/>.
/// </para>
/// </summary>
public sealed class GameHost : IDisposable
{
    private static readonly List<FrameSystem> Systems = [];
    private static long _nextSystemId;
    private static FrameSystem[]? _systemsSnapshot;

    private readonly SynchronizationContext? _previousContext;
    private volatile bool _quitRequested;
    private bool _disposed;
    private bool _focused = true;
    private int _targetFrameRate;

    public GameHost(GameOptions options, IBackend backend)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(backend);
        if (Current is not null) throw new InvalidOperationException("A game host is already running in this process.");

        Options = options;
        Backend = backend;
        Context = new MainLoopContext();
        _previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Context);
        Current = this;

        try
        {
            if (options.DataDir is not null) DataFolder.Override(options.DataDir);
            ResetEngineState();
            backend.Open(options);
        }
        catch
        {
            SynchronizationContext.SetSynchronizationContext(_previousContext);
            Current = null;
            throw;
        }
        Screen.Update(backend.ScreenSize, backend.RefreshRate);
        TargetFrameRate = Math.Max(60, backend.RefreshRate);
    }

    /// <summary>The running host, or null.</summary>
    public static GameHost? Current { get; private set; }

    /// <summary>
    /// Raised when a host starts (after the engine state was reset) and when it is disposed, so process-wide
    /// systems drop what they hold for a run.
    /// </summary>
    public static event Action? EngineReset;

    public GameOptions Options { get; }

    public IBackend Backend { get; }

    public MainLoopContext Context { get; }

    /// <summary>No window: drawing is skipped.</summary>
    public bool IsHeadless => !Backend.CanDraw;

    /// <summary>Exit code returned by <see cref="Run"/>.</summary>
    public int ExitCode { get; private set; }

    public bool IsQuitting => _quitRequested;

    /// <summary>Frame cap of the window backend; the game sets it from <see cref="Screen.RefreshRate"/>.</summary>
    public int TargetFrameRate
    {
        get => _targetFrameRate;
        set
        {
            _targetFrameRate = Math.Max(0, value);
            Backend.SetTargetFrameRate(_targetFrameRate);
        }
    }

    /// <summary>Raised once when the loop ends, before the backend closes (the moment to save).</summary>
    public event Action? Quitting;

    /// <summary>Raised with true when the window loses focus and false when it regains it.</summary>
    public event Action<bool>? PauseChanged;

    /// <summary>
    /// Registers a per-frame system: <paramref name="tick"/> runs at <paramref name="phase"/> every frame,
    /// lower <paramref name="order"/> first, equal orders in registration order. Dispose the result to remove it.
    /// </summary>
    public static IDisposable AddSystem(FramePhase phase, Action tick, int order = 0, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(tick);
        var system = new FrameSystem(phase, order, _nextSystemId++, tick, name ?? tick.Method.Name);
        Systems.Add(system);
        _systemsSnapshot = null;
        Systems.Sort(static (a, b) => a.Phase != b.Phase ? a.Phase.CompareTo(b.Phase)
            : a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Id.CompareTo(b.Id));
        return system;
    }

    /// <summary>Runs the loop until the game quits, the window closes or <see cref="GameOptions.Frames"/> ran.</summary>
    public int Run(string? startScene = null)
    {
        if (startScene is not null) SceneManager.LoadScene(startScene);
        while (!_quitRequested && !Backend.ShouldClose)
        {
            RunFrame();
            if (!_quitRequested && Options.Frames is { } frames && GameTime.FrameCount >= frames) Quit(0);
        }
        if (Options.Screenshot is { } path) SaveScreenshot(path);
        RaiseQuitting();
        return ExitCode;
    }

    /// <summary>Ends the loop after the current frame.</summary>
    public void Quit(int exitCode = 0)
    {
        ExitCode = exitCode;
        _quitRequested = true;
    }

    /// <summary>Runs one frame.</summary>
    public void RunFrame()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var delta = Backend.BeginFrame();
        GameTime.Advance(delta);
        Screen.Update(Backend.ScreenSize, Backend.RefreshRate);
        Input.Update(Backend.ReadInput());
        CheckFocus();

        RunSystems(FramePhase.Input);
        SceneManager.Tick();
        Lifecycle.RunStarts();
        RunSystems(FramePhase.BeforeUpdate);
        GameTask.Waits.Tick();
        Context.Pump();
        Lifecycle.RunUpdate();
        RunSystems(FramePhase.AfterUpdate);
        Lifecycle.RunLateUpdate();
        RunSystems(FramePhase.AfterLateUpdate);
        GameTask.Waits.TickEndOfFrame();
        Lifecycle.RunDelayedDestroys();
        Lifecycle.Compact();

        if (Options.DrawEveryFrame) DrawFrame();
    }

    /// <summary>Draws the current state and presents it (window backends only); false without a window.</summary>
    public bool DrawFrame()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!Backend.CanDraw) return false;
        Backend.BeginDraw();
        RunSystems(FramePhase.Draw);
        Backend.EndDraw();
        return true;
    }

    /// <summary>Draws the current state once more and saves it as a PNG (window backends only).</summary>
    public bool SaveScreenshot(string path)
    {
        if (!Backend.CanDraw)
        {
            Log.Warning($"No window: screenshot '{path}' not taken.");
            return false;
        }
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        Backend.BeginDraw();
        RunSystems(FramePhase.Draw);
        var ok = Backend.CaptureFrame(full);
        Backend.EndDraw();
        if (!ok) Log.Error($"Could not save screenshot '{full}'.");
        return ok;
    }

    private void CheckFocus()
    {
        var focused = Backend.HasFocus;
        if (focused == _focused) return;
        _focused = focused;
        try { PauseChanged?.Invoke(!focused); }
        catch (Exception e) { Log.Exception(e, "PauseChanged handler"); }
    }

    private void RaiseQuitting()
    {
        var handler = Quitting;
        Quitting = null;
        try { handler?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "Quitting handler"); }
        if (Preferences.HasUnsavedChanges) Preferences.Save();
    }

    private static void RunSystems(FramePhase phase)
    {
        // A snapshot: systems added during a phase run from the next frame.
        var systems = _systemsSnapshot ??= [.. Systems];
        foreach (var s in systems)
        {
            if (s.Phase != phase || s.Removed) continue;
            try { s.Tick(); }
            catch (Exception e) { Log.Exception(e, $"Frame system '{s.Name}' ({phase})"); }
        }
    }

    private static void ResetEngineState()
    {
        GameTask.Waits.Clear();
        SceneManager.Reset();
        Lifecycle.Reset();
        GameTime.Reset();
        Input.Reset();
        try { EngineReset?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "EngineReset handler"); }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        try
        {
            RaiseQuitting();
            ResetEngineState();
            Context.Clear();
            Backend.Dispose();
        }
        finally
        {
            if (SynchronizationContext.Current == Context) SynchronizationContext.SetSynchronizationContext(_previousContext);
            Current = null;
        }
    }

    private sealed class FrameSystem(FramePhase phase, int order, long id, Action tick, string name) : IDisposable
    {
        public FramePhase Phase { get; } = phase;
        public int Order { get; } = order;
        public long Id { get; } = id;
        public Action Tick { get; } = tick;
        public string Name { get; } = name;
        public bool Removed { get; private set; }

        public void Dispose()
        {
            Removed = true;
            Systems.Remove(this);
            _systemsSnapshot = null;
        }
    }
}
