/*
 * Runs tweens on live widgets and checks the values they leave behind. The fixture supplies the
 * canvas and a host whose steps advance the tweens, so a test starts its tweens, steps past their
 * durations and then reads the widgets. One test covers fades, colour, slider and typed text
 * together, the other a scroll view.
 */
using System.Numerics;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Tests.UI;
using Gorsefall.Engine.Tweening;
using Gorsefall.Engine.UI;

namespace Gorsefall.Engine.Tests.Tweening;

public sealed class WidgetTweenTests : UiFixture
{
    [Fact]
    public void Fades_colours_sliders_and_typed_text_reach_their_ends()
    {
        var panel = Box(CanvasNode, "panel", 540, 960, 600, 400);
        var group = panel.AddBehaviour<CanvasGroup>();
        var image = Box(panel, "image", 0, 0, 100, 100).AddBehaviour<Image>();
        var label = Box(panel, "label", 0, 0, 500, 100).AddBehaviour<Label>();
        // The tags do not count as characters: what is left is "Ten chars!", 10 characters, the
        // final count checked below.
        label.Text = "<color=#FF0000>Ten</color> chars!";
        var slider = Box(panel, "slider", 0, 0, 400, 40).AddBehaviour<Slider>();
        var seen = new List<int>();

        group.Alpha = 0f;
        group.FadeTo(1f, 0.2f);
        image.ColorTo(new Color(0.2f, 0.4f, 0.6f, 0.5f), 0.2f);
        label.FadeTo(0.25f, 0.2f);
        slider.ValueTo(0.75f, 0.2f);
        // Linear typing over 0.5 s shows a character about every 0.05 s, so the recorded counts
        // pass through 5 and never fall.
        label.TypeText(0.5f).SetEase(Ease.Linear).OnUpdate(() => seen.Add(label.MaxVisibleCharacters));
        Host.StepSeconds(0.6f);

        Assert.Equal(1f, group.Alpha);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), image.Color);
        Assert.Equal(0.25f, label.Alpha);
        Assert.Equal(0.75f, slider.Value);
        Assert.Equal(10, label.MaxVisibleCharacters);
        Assert.Equal(seen.OrderBy(x => x), seen);
        Assert.Contains(5, seen);
    }

    [Fact]
    public void A_scroll_tween_lands_on_the_bottom_of_the_list()
    {
        var viewport = Box(CanvasNode, "viewport", 540, 960, 800, 600);
        viewport.AddBehaviour<Image>();
        viewport.AddBehaviour<Mask>();
        var view = viewport.AddBehaviour<ScrollView>();
        // The content is 2000 high in a 600 viewport, so there is something to scroll; normalized
        // position 0 is the bottom.
        view.Content = new Node("content", viewport)
            { AnchorMin = Vector2.Zero, AnchorMax = new Vector2(1, 0), Pivot = new Vector2(0.5f, 0), SizeDelta = new Vector2(0, 2000) };
        Host.Step();
        view.VerticalScrollTo(0f, 0.2f).SetEase(Ease.OutQuad);
        Host.StepSeconds(0.3f);
        Assert.Equal(0f, view.VerticalNormalizedPosition, 3);
    }
}
