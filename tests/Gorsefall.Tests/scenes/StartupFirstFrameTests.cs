using System.Numerics;
using System.Text.Json.Nodes;
using CustomUtility;
using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Storage;
using Gorsefall.Scenes;
using Gorsefall.Tests.Foundation;

namespace Gorsefall.Tests.Scenes;

/// <summary>
/// The window's start through the game's own entry point: the first drawn frame is the start scene's, shown
/// before the content is checked or loaded; broken content then still ends in the error scene and exit code 3.
/// </summary>
public sealed class StartupFirstFrameTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "gorsefall-first-frame-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Log.CloseFile();
        DataFolder.Override(null);
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }

    [WindowTheory]
    [InlineData(false, 0, "LoadingScene")]
    [InlineData(true, StartupCheck.ContentErrorExitCode, "StartupError")]
    public void The_first_frame_comes_before_the_check_and_broken_content_still_stops_the_start(bool broken, int exitCode, string lastScene)
    {
        using var content = new ContentCopy();
        if (broken)
        {
            content.Edit("GameSettings.json", text =>
            {
                var doc = JsonNode.Parse(text)!.AsObject();
                doc["startingHps"] = new JsonArray();
                return doc.ToJsonString();
            });
        }
        Directory.CreateDirectory(_data);
        Recording? window = null;
        var errors = new StringWriter();
        var previous = Console.Error;
        Console.SetError(errors);
        int code;
        try
        {
            code = Program.Start(["--frames", "4", "--data-dir", _data], _ => window = new Recording(new RaylibBackend()));
        }
        finally
        {
            Console.SetError(previous);
        }

        Assert.Equal(exitCode, code);
        var frames = window!.Frames;
        Assert.Equal(4, frames.Count);
        // Nothing of the content was checked or loaded for the first frame.
        Assert.Equal(("LoadingScene", true, false), frames[0]);
        Assert.All(frames.Skip(1), f => Assert.False(f.CheckWaiting));
        Assert.Equal(lastScene, frames[^1].Scene);
        Assert.Equal(!broken, frames[^1].Services);
        var problemLines = errors.ToString().Split('\n').Count(l => l.StartsWith("Content error: GameSettings.json: startingHps", StringComparison.Ordinal));
        Assert.Equal(broken ? 1 : 0, problemLines);
    }

    /// <summary>The real window, noting at each drawn frame what was on screen.</summary>
    private sealed class Recording(RaylibBackend inner) : IBackend
    {
        public List<(string Scene, bool CheckWaiting, bool Services)> Frames { get; } = [];

        public bool CanDraw => inner.CanDraw;
        public bool ShouldClose => inner.ShouldClose;
        public Vector2 ScreenSize => inner.ScreenSize;
        public int RefreshRate => inner.RefreshRate;
        public bool HasFocus => inner.HasFocus;
        public void Open(GameOptions options) => inner.Open(options);
        public void SetTargetFrameRate(int fps) => inner.SetTargetFrameRate(fps);
        public float BeginFrame() => inner.BeginFrame();
        public InputState ReadInput() => inner.ReadInput();
        public void BeginDraw() => inner.BeginDraw();

        public void EndDraw()
        {
            Frames.Add((SceneManager.ActiveScene.Name, StartupCheck.IsDeferred, AppServices.Ready));
            inner.EndDraw();
        }

        public bool CaptureFrame(string path) => inner.CaptureFrame(path);
        public void Dispose() => inner.Dispose();
    }
}
