using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Storage;

namespace Gorsefall.Tests.Scenes;

/// <summary>
/// The real window for a test: a temporary data folder, the clock stepped by the fixed 1/60 s per update and
/// frames drawn only when the test looks at them (<see cref="Shot"/>), so a busy machine makes the test slower,
/// never different.
/// </summary>
internal sealed class TestWindow : IDisposable
{
    public TestWindow(GameOptions? options = null, bool scripted = false)
    {
        DataPath = Path.Combine(Path.GetTempPath(), "gorsefall-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataPath);
        var raylib = new RaylibBackend();
        Scripted = scripted ? new ScriptedWindow(raylib) : null;
        Host = new GameHost(Stepped(options ?? new GameOptions(), DataPath), (IBackend?)Scripted ?? raylib);
    }

    /// <summary>The options every window test runs with: a stepped clock and drawing on request.</summary>
    public static GameOptions Stepped(GameOptions options, string dataDir) =>
        options with { DataDir = dataDir, SteppedClock = true, DrawEveryFrame = false, FixedDeltaTime = 1f / 60f };

    public GameHost Host { get; }

    /// <summary>The scripted pointer, when the window was made with one.</summary>
    public ScriptedWindow? Scripted { get; }

    public string DataPath { get; }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Host.RunFrame();
    }

    /// <summary>Draws the current frame, saves it as artifacts/<paramref name="name"/>.png and opens it for sampling.</summary>
    public DrawnFrame Shot(string name)
    {
        var path = Path.Combine(Artifacts.Folder(), name + ".png");
        if (File.Exists(path)) File.Delete(path);
        Assert.True(Host.SaveScreenshot(path), "no screenshot " + name);
        return DrawnFrame.Load(path);
    }

    public void Dispose()
    {
        try { Host.Dispose(); }
        finally
        {
            Log.CloseFile();
            DataFolder.Override(null);
            try { Directory.Delete(DataPath, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
