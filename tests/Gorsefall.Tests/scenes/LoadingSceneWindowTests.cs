using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Hosting;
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

    private static string ArtifactsFolder()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Gorsefall.slnx"))) dir = dir.Parent;
        return Path.Combine(dir?.FullName ?? Directory.GetCurrentDirectory(), "artifacts");
    }

    [WindowFact]
    public void The_loading_scene_draws_its_title_and_progress_bar_in_the_window()
    {
        var shot = Path.Combine(ArtifactsFolder(), "loading.png");
        if (File.Exists(shot)) File.Delete(shot);
        var options = new GameOptions { Frames = 40, Screenshot = shot, DataDir = _data };

        int code;
        System.Numerics.Vector2 size;
        using (var host = new GameHost(options, new RaylibBackend()))
        {
            Program.RegisterScenes();
            code = host.Run(Program.StartScene);
            size = Screen.Size;
        }

        Assert.Equal(0, code);
        Assert.True(File.Exists(shot), $"no screenshot at {shot}");
        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal(((int)size.X, (int)size.Y), (image.Width, image.Height));
            // The gold title letters fill a fair part of their band.
            var title = LoadingScreenLayout.TitleBand(size);
            Assert.True(Share(image, title, IsGold) > 0.05, "the title was not drawn");
            // The bar's filled start is gold, its far end still the dark track.
            var bar = LoadingScreenLayout.Bar(size);
            var start = new Rect(bar.X + bar.Height, bar.Y + bar.Height * 0.6f, bar.Width * 0.05f, bar.Height * 0.3f);
            var end = new Rect(bar.XMax - bar.Height * 2, bar.Y + bar.Height * 0.6f, bar.Height, bar.Height * 0.3f);
            Assert.True(Share(image, start, IsGold) > 0.9, "the bar's fill was not drawn");
            Assert.True(Share(image, end, IsGold) < 0.1, "the bar is full after a fraction of its fill time");
            // And the rest of the frame is not blank.
            Assert.True(Share(image, new Rect(0, 0, size.X, size.Y * 0.2f), c => c.R + c.G + c.B > 30) > 0.5, "the background is blank");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static bool IsGold(Raylib_cs.Color c) => c.R > 200 && c.G > 150 && c.B < 130;

    private static double Share(Image image, Rect area, Func<Raylib_cs.Color, bool> test)
    {
        int hits = 0, total = 0;
        for (var y = (int)area.Y; y < (int)area.YMax; y++)
        for (var x = (int)area.X; x < (int)area.XMax; x++)
        {
            total++;
            if (test(Raylib.GetImageColor(image, x, y))) hits++;
        }
        return total == 0 ? 0 : hits / (double)total;
    }
}
