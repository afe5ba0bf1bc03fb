using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;
using Gorsefall.Scenes;

namespace Gorsefall.Tests.Scenes;

public sealed class ShowcaseWindowTests
{

    [WindowFact]
    public void The_showcase_draws_its_widgets_text_puppets_and_list()
    {
        var folder = Artifacts.Folder();
        var first = Path.Combine(folder, "showcase.png");
        var second = Path.Combine(folder, "showcase-scrolled.png");
        foreach (var f in new[] { first, second }) if (File.Exists(f)) File.Delete(f);

        using var window = new TestWindow();
        var host = window.Host;
        Program.RegisterScenes();
        SceneManager.LoadScene(ShowcaseSceneBuilder.SceneName);
        for (int i = 0; i < 75; i++) host.RunFrame();
        Assert.True(host.SaveScreenshot(first));
        // Scroll the deck a little and let the fight go on.
        var list = SceneManager.ActiveScene.FindBehaviour<ScrollView>()!;
        list.VerticalNormalizedPosition = 0.55f;
        for (int i = 0; i < 36; i++) host.RunFrame();
        Assert.True(host.SaveScreenshot(second));
        // Shop opens the reward popup over a dim layer.
        var popupShot = Path.Combine(folder, "showcase-popup.png");
        // The real window takes no scripted pointer, so the test presses the button's click list directly.
        var shop = SceneManager.ActiveScene.FindRoot("Canvas")!.GetBehavioursInChildren<Button>().First(b => b.Node.Name == "Shop");
        shop.OnClick.Invoke();
        for (int i = 0; i < 20; i++) host.RunFrame();
        Assert.True(host.SaveScreenshot(popupShot));
        DrawnFrame.Load(popupShot).AssertPanelDrawn(SceneManager.ActiveScene.FindRoot("Canvas")!.FindInDescendants("Popup")!, "the reward popup");
        var size = Screen.Size;
        var canvas = Canvas.Top!;

        var image = DrawnFrame.Load(first);
        Assert.Equal(((int)size.X, (int)size.Y), (image.Width, image.Height));
        Rect Area(float x, float y, float w, float h) => new(canvas.Offset.X + x * canvas.Scale, canvas.Offset.Y + y * canvas.Scale, w * canvas.Scale, h * canvas.Scale);
        // The gilded title and the gold Fight button.
        Assert.True(image.Share(Area(40, 30, 420, 90), IsGold) > 0.04, "the title was not drawn");
        Assert.True(image.Share(Area(60, 960, 250, 60), IsGold) > 0.3, "the Fight button was not drawn");
        // Body text is light on the dark panel.
        Assert.True(image.Share(Area(40, 1250, 960, 90), IsLight) > 0.01, "the rich text was not drawn");
        // The deck rows are clipped by the list: nothing of them spills below its viewport.
        Assert.True(image.Share(Area(20, 1900, 1040, 18), c => c.R + c.G + c.B > 200 && c.B > 80) < 0.02, "the list was not clipped");
        // Scrolled, the list shows other rows than before.
        var scrolled = DrawnFrame.Load(second);
        var listArea = Area(20, 1500, 1040, 380);
        Assert.True(scrolled.Detail(listArea) > 0.02, "the scrolled list is blank");
    }

    [WindowFact]
    public void A_wide_window_letterboxes_the_canvas_and_keeps_its_layout()
    {
        var shot = Path.Combine(Artifacts.Folder(), "showcase-wide.png");
        if (File.Exists(shot)) File.Delete(shot);
        using var window = new TestWindow(new GameOptions { Width = 1000, Height = 700 });
        var host = window.Host;
        Program.RegisterScenes();
        SceneManager.LoadScene(ShowcaseSceneBuilder.SceneName);
        for (int i = 0; i < 30; i++) host.RunFrame();
        Assert.True(host.SaveScreenshot(shot));
        var canvas = Canvas.Top!;
        var size = Screen.Size;
        Assert.Equal(size.Y / 1920f, canvas.Scale, 3);
        var image = DrawnFrame.Load(shot);
        // Bars either side in the letterbox colour; the canvas between them drawn.
        var bar = new Rect(0, 0, canvas.Offset.X - 2, size.Y);
        Assert.True(image.Share(bar, c => Math.Abs(c.R - Palette.Night.R8) < 6 && Math.Abs(c.B - Palette.Night.B8) < 6) > 0.95, "no letterbox bars");
        var fight = UISystem.ScreenCenter(SceneManager.ActiveScene.FindBehaviour<Button>()!.Node);
        Assert.True(image.Share(new Rect(fight.X - 20, fight.Y - 8, 40, 16), IsGold) > 0.3, "the layout did not scale with the window");
    }

    private static bool IsGold(Raylib_cs.Color c) => c.R > 190 && c.G > 130 && c.B < 140;
    private static bool IsLight(Raylib_cs.Color c) => c.R > 200 && c.G > 190 && c.B > 170;
}
