using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Storage;
using Gorsefall.Engine.UI;
using Gorsefall.Scenes;
using Raylib_cs;

namespace Gorsefall.Tests.Scenes;

/// <summary>The game draws its text with the typefaces it ships, whatever the system has installed.</summary>
public sealed class ShippedFontWindowTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "gorsefall-font-" + Guid.NewGuid().ToString("N"));
    private readonly IReadOnlyList<string> _system = Fonts.SystemFolders;

    public ShippedFontWindowTests()
    {
        Fonts.SystemFolders = [];
        Fonts.Reload();
    }

    public void Dispose()
    {
        Fonts.SystemFolders = _system;
        Fonts.Reload();
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }

    [WindowFact]
    public void With_no_system_font_folders_the_game_starts_and_draws_its_labels()
    {
        var shot = Path.Combine(Artifacts.Folder(), "shipped-font-loading.png");
        if (File.Exists(shot)) File.Delete(shot);
        var window = new ScriptedWindow(new RaylibBackend());
        Rect title, percent;
        FontFace face;
        using (var host = new GameHost(new GameOptions { DataDir = _data }, window))
        {
            Program.RegisterScenes();
            SceneManager.LoadScene(Program.StartScene);
            for (var i = 0; i < 20; i++) host.RunFrame();
            var screen = SceneManager.ActiveScene.FindBehaviour<LoadingScreen>()!;
            title = UISystem.ScreenBounds(screen.Title!.Node.Rect, UISystem.NodeToScreen(screen.Title.Node));
            percent = UISystem.ScreenBounds(screen.Percent!.Node.Rect, UISystem.NodeToScreen(screen.Percent.Node));
            face = screen.Title.Font.Regular;
            Assert.True(host.SaveScreenshot(shot));
        }

        Assert.False(face.IsBuiltin, "the labels fell back to the built-in font");
        Assert.StartsWith(Path.Combine(Resources.Root, Fonts.ContentFolder), face.SourcePath);
        var image = Raylib.LoadImage(shot);
        try
        {
            // Glyphs leave both ink and gaps in a label's box; an atlas gone wrong draws blocks or nothing.
            foreach (var (what, box) in new[] { ("title", title), ("percent", percent) })
            {
                var ink = Share(image, box, c => c.R + c.G + c.B > 300);
                Assert.True(ink is > 0.01 and < 0.7, $"the {what} label's ink covers {ink:P0} of its box");
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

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
