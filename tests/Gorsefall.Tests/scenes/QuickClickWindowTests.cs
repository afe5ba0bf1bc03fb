using System.Numerics;
using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;

namespace Gorsefall.Tests.Scenes;

/// <summary>Clicks as a touchpad tap makes them: press and release between two polls of the window.</summary>
public sealed class QuickClickWindowTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "gorsefall-click-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }

    [WindowFact]
    public void A_press_and_release_inside_one_frame_clicks_the_button_once()
    {
        // Stepped clock; every frame drawn, as the window polls its input when a frame is presented.
        using var host = new GameHost(TestWindow.Stepped(new GameOptions(), _data) with { DrawEveryFrame = true }, new RaylibBackend());
        using var x = new XTestInput();
        Assert.True(x.Available, "no X display for the test's input");
        var clicks = 0;
        Button? button = null;
        SceneManager.Register("QuickClick", _ =>
        {
            var canvas = new Node("Screen");
            canvas.AddBehaviour<Canvas>();
            button = UiKit.Button(canvas, "Tap", "TAP", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 300), onClick: () => clicks++);
        });
        SceneManager.LoadScene("QuickClick");
        for (var i = 0; i < 5; i++) host.RunFrame();
        var centre = UISystem.ScreenBounds(button!.Node.Rect, UISystem.NodeToScreen(button.Node)).Center;

        x.MoveTo(centre);
        for (var i = 0; i < 3; i++) host.RunFrame();
        var seen = new List<bool>();
        x.TapLeftButton();
        for (var i = 0; i < 6; i++)
        {
            host.RunFrame();
            seen.Add(Input.PointerHeld);
        }

        Assert.True(seen.Contains(true), "the press was never seen");
        Assert.Equal(1, clicks);
        // A second tap is a second click, not a held button.
        x.TapLeftButton();
        for (var i = 0; i < 6; i++) host.RunFrame();
        Assert.Equal(2, clicks);
    }
}
