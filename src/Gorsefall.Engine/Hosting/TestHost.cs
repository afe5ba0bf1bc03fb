using System.Numerics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Storage;

namespace Gorsefall.Engine.Hosting;

/// <summary>
/// Boots the engine headless for a test: a temporary data folder, a stepped clock (1/60 s per frame by
/// default), scripted pointer input and the logged errors at hand. Create it in the test class's
/// constructor (or a using block) and dispose it at the end.
/// <para>
/// Write such tests as synchronous methods and let frames run with <see cref="Step"/>, <see cref="RunUntil"/>
/// or <see cref="Await(Task, int)"/>: continuations run only when a frame pumps them, so an <c>async</c>
/// test that awaits an unfinished game task without stepping waits forever.
/// </para>
/// </summary>
public sealed class TestHost : IDisposable
{
    private readonly List<string> _errors = [];
    private bool _disposed;

    public TestHost(GameOptions? options = null, string? startScene = null)
    {
        DataPath = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "gorsefall-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataPath);
        options = (options ?? new GameOptions()) with { Headless = true, DataDir = DataPath };
        Backend = new HeadlessBackend(options.FixedDeltaTime);
        if (GameHost.Current is { } stale)
        {
            // A test that forgot to dispose its host must not fail every test after it.
            Log.Warning("A previous game host was still running; it is stopped now. Dispose TestHost at the end of each test.");
            stale.Dispose();
        }
        Log.Written += OnLog;
        Host = new GameHost(options, Backend);
        if (startScene is not null) SceneManager.LoadScene(startScene);
    }

    public GameHost Host { get; }

    public HeadlessBackend Backend { get; }

    /// <summary>The temporary data folder; deleted on dispose.</summary>
    public string DataPath { get; }

    /// <summary>Every error logged since the host started.</summary>
    public IReadOnlyList<string> Errors => _errors;

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Host.RunFrame();
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of real (unscaled) time passed.</summary>
    public void StepSeconds(float seconds)
    {
        var frames = (int)MathF.Ceiling(seconds / Backend.FixedDeltaTime - 1e-4f);
        Step(Math.Max(1, frames));
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds (checked before each frame); false when <paramref name="maxFrames"/> ran out.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Host.RunFrame();
        }
        return condition();
    }

    /// <summary>Steps until <paramref name="task"/> ends and passes on its outcome.</summary>
    public void Await(Task task, int maxFrames = 10_000)
    {
        if (!RunUntil(() => task.IsCompleted, maxFrames))
            throw new TimeoutException($"Task did not complete within {maxFrames} frames.");
        task.GetAwaiter().GetResult();
    }

    public T Await<T>(Task<T> task, int maxFrames = 10_000)
    {
        Await((Task)task, maxFrames);
        return task.Result;
    }

    // ----- pointer scripting (window pixels) -----

    public void PointerMove(Vector2 position) => Backend.PointerPosition = position;

    /// <summary>Presses the pointer at <paramref name="position"/>; seen from the next frame.</summary>
    public void PointerDown(Vector2 position)
    {
        Backend.PointerPosition = position;
        Backend.PointerDown = true;
    }

    public void PointerUp() => Backend.PointerDown = false;

    /// <summary>Presses for one frame and releases on the next.</summary>
    public void Click(Vector2 position)
    {
        PointerDown(position);
        Step();
        PointerUp();
        Step();
    }

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> over <paramref name="frames"/> frames and releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 10)
    {
        frames = Math.Max(1, frames);
        PointerDown(from);
        Step();
        for (var i = 1; i <= frames; i++)
        {
            PointerMove(Vector2.Lerp(from, to, i / (float)frames));
            Step();
        }
        PointerUp();
        Step();
    }

    private void OnLog(LogLevel level, string message)
    {
        if (level >= LogLevel.Error) _errors.Add(message);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        var wasCurrent = GameHost.Current == Host;
        try
        {
            Host.Dispose();
        }
        finally
        {
            Log.Written -= OnLog;
            if (wasCurrent)
            {
                Log.CloseFile();
                DataFolder.Override(null);
            }
            try { Directory.Delete(DataPath, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
