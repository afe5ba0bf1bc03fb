using System.Numerics;
using System.Text.Json.Nodes;
using CustomUtility;
using Gorsefall.Engine.Graphics;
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
        // The first frame is drawn straight to the window: kept in a texture, that texture's first use costs a
        // software renderer a good part of a start; kept in the window's own back buffer (a software renderer under
        // X, as here), the buffer takes the window's size at the first swap. The frames after it are kept.
        Assert.Equal([false, true, true, true], window.Kept);
        Assert.False(window.InWindow[0]);
        Assert.All(window.InWindow.Skip(1), w => Assert.Equal(window.InWindow[1], w));
        Assert.Equal(lastScene, frames[^1].Scene);
        Assert.Equal(!broken, frames[^1].Services);
        var problemLines = errors.ToString().Split('\n').Count(l => l.StartsWith("Content error: GameSettings.json: startingHps", StringComparison.Ordinal));
        Assert.Equal(broken ? 1 : 0, problemLines);
    }

    [WindowFact]
    public void The_glyphs_made_while_the_window_opens_are_the_ones_the_first_frame_draws_and_draw_the_same()
    {
        Directory.CreateDirectory(_data);
        var folder = Artifacts.Folder();
        string prepared = Path.Combine(folder, "first-frame-prepared-fonts.png"), inFrame = Path.Combine(folder, "first-frame-fonts-made-in-frame.png");

        // A family not loaded yet is loaded, with the start screen's glyphs, while the window opens.
        Fonts.Reload();
        Assert.Equal(0, Program.Start(["--frames", "1", "--data-dir", _data, "--screenshot", prepared], _ => new RaylibBackend()));
        var family = Fonts.Default;
        var faces = new[] { family.Regular, family.Bold, family.Italic, family.BoldItalic };
        Assert.All(faces, f => Assert.Equal(0, f.SheetsWaiting));
        Assert.True(family.Bold.AtlasBuilds > 0 && family.Regular.AtlasBuilds > 0, "the start screen drew no text");

        // With the family already loaded nothing is made ahead: the frame makes its glyphs as it draws them.
        Assert.Equal(0, Program.Start(["--frames", "1", "--data-dir", _data, "--screenshot", inFrame], _ => new RaylibBackend()));
        Assert.All(faces, f => Assert.Equal(0, f.SheetsWaiting));

        var a = DrawnFrame.Load(prepared);
        var b = DrawnFrame.Load(inFrame);
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        int differing = 0;
        for (var y = 0; y < a.Height; y++)
            for (var x = 0; x < a.Width; x++)
                if (!a.At(x, y).Equals(b.At(x, y))) differing++;
        Assert.Equal(0, differing);
        Assert.True(a.Detail(a.Whole) > 0.01, "the start screen drew nothing");
    }

    /// <summary>The real window, noting at each drawn frame what was on screen.</summary>
    private sealed class Recording(RaylibBackend inner) : IBackend
    {
        public List<(string Scene, bool CheckWaiting, bool Services)> Frames { get; } = [];
        public List<bool> Kept { get; } = [];
        public List<bool> InWindow { get; } = [];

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
            Kept.Add(Renderer.FrameKept);
            InWindow.Add(Renderer.FrameKeptInWindow);
            inner.EndDraw();
        }

        public bool CaptureFrame(string path) => inner.CaptureFrame(path);
        public void Dispose() => inner.Dispose();
    }
}
