using System.Numerics;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;
using Gorsefall.Scenes;
using Raylib_cs;

namespace Gorsefall.Tests.Scenes;

public sealed class LoadingSceneWindowTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "gorsefall-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }


    private static Rect OnScreen(Node node) => UISystem.ScreenBounds(node.Rect, UISystem.NodeToScreen(node));

    [WindowFact]
    public void The_loading_scene_draws_its_title_and_progress_bar_in_the_window()
    {
        var shot = Path.Combine(Artifacts.Folder(), "loading.png");
        if (File.Exists(shot)) File.Delete(shot);
        var options = new GameOptions { Frames = 40, Screenshot = shot, DataDir = _data };

        int code;
        Vector2 size;
        Rect title, fill;
        float progress;
        using (var host = new GameHost(options, new RaylibBackend()))
        {
            Program.RegisterScenes();
            code = host.Run(Program.StartScene);
            size = Screen.Size;
            var screen = SceneManager.ActiveScene.FindBehaviour<LoadingScreen>()!;
            title = OnScreen(screen.Title!.Node);
            fill = OnScreen(screen.Bar!.Node);
            progress = screen.Progress;
        }

        Assert.Equal(0, code);
        Assert.True(File.Exists(shot), $"no screenshot at {shot}");
        Assert.InRange(progress, 0.05f, 0.9f);
        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal(((int)size.X, (int)size.Y), (image.Width, image.Height));
            Assert.True(Share(image, title, IsGold) > 0.05, "the title was not drawn");
            // The bar is gold up to its progress and still the dark track near its end.
            var start = new Rect(fill.X + fill.Width * 0.02f, fill.Y + fill.Height * 0.3f, fill.Width * 0.03f, fill.Height * 0.4f);
            var end = new Rect(fill.X + fill.Width * 0.94f, fill.Y + fill.Height * 0.3f, fill.Width * 0.03f, fill.Height * 0.4f);
            Assert.True(Share(image, start, IsGold) > 0.9, "the bar's fill was not drawn");
            Assert.True(Share(image, end, IsGold) < 0.1, "the bar shows more than its progress");
            Assert.True(Share(image, new Rect(0, 0, size.X, size.Y * 0.2f), c => c.R + c.G + c.B > 30) > 0.5, "the background is blank");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static bool IsGold(Raylib_cs.Color c) => c.R > 180 && c.G > 120 && c.R - c.B > 80;

    private static double Share(Raylib_cs.Image image, Rect area, Func<Raylib_cs.Color, bool> test)
    {
        int hits = 0, total = 0;
        for (var y = Math.Max(0, (int)area.Y); y < Math.Min(image.Height, (int)area.YMax); y++)
        for (var x = Math.Max(0, (int)area.X); x < Math.Min(image.Width, (int)area.XMax); x++)
        {
            total++;
            if (test(Raylib.GetImageColor(image, x, y))) hits++;
        }
        return total == 0 ? 0 : hits / (double)total;
    }
}
