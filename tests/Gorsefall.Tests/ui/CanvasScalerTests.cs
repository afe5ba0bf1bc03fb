using System.Numerics;
using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;
using ObserverSystem;
using UI;

namespace Gorsefall.Tests.Interface;

/// <summary>The popup canvas follows the aspect rule and fills the window; a canvas without the rule stays letterboxed.</summary>
public sealed class CanvasScalerTests
{
    [Theory]
    [InlineData(540, 960, 0.5f, 1080, 1920)]
    [InlineData(1080, 1920, 1f, 1080, 1920)]
    [InlineData(1280, 720, 0.375f, 3413.33f, 1920)]
    [InlineData(1080, 2400, 1f, 1080, 2400)]
    public void The_popup_canvas_matches_the_screen_and_a_plain_canvas_keeps_the_letterbox(int width, int height, float scale, float canvasWidth, float canvasHeight)
    {
        using var host = new TestHost(new GameOptions { Width = width, Height = height });
        new Node("Bus").AddBehaviour<ObserverService>();
        var plain = new Node("Screen").AddBehaviour<Canvas>();
        var popups = UIRoot.Build().PopupCanvas.GetBehaviour<Canvas>()!;
        host.Step();

        Assert.Equal(scale, popups.Scale, 3);
        Assert.Equal(canvasWidth, popups.Node.SizeDelta.X, 0);
        Assert.Equal(canvasHeight, popups.Node.SizeDelta.Y, 0);
        // It covers the whole window, so the dim layer behind a popup does too.
        Assert.Equal(new Vector2(width, height), popups.ScreenRect.Size);
        Assert.Equal(new Vector2(1080, 1920), plain.Node.SizeDelta);
        Assert.Equal(Math.Min(width / 1080f, height / 1920f), plain.Scale, 3);
    }
}
