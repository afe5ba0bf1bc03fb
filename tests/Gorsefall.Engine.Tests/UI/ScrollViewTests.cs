/*
 * Drives a ScrollView the way a player would and reads back where its content ends up. The
 * constructor builds a masked viewport on the fixture's canvas, hangs taller content inside it and
 * steps the host once, and xUnit repeats that for every test. The tests then drag, flick, turn the
 * wheel or set the normalised position, step some frames so movement can play out, and check the
 * content's AnchoredPosition.Y. That value is 0 at the top and falls to -1400 at the bottom, while
 * VerticalNormalizedPosition runs from 1 down to 0.
 */
using System.Numerics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;

namespace Gorsefall.Engine.Tests.UI;

public sealed class ScrollViewTests : UiFixture
{
    readonly ScrollView _view;
    readonly Node _content;
    readonly List<Vector2> _changes = new();

    public ScrollViewTests()
    {
        // A 600-high viewport over 2000 px of content pinned to its top.
        var viewport = Box(CanvasNode, "viewport", 540, 960, 800, 600);
        viewport.AddBehaviour<Gorsefall.Engine.UI.Image>();
        viewport.AddBehaviour<Mask>();
        _view = viewport.AddBehaviour<ScrollView>();
        // Anchors stretch across the viewport's top edge and the pivot is the content's own top,
        // so Y is 0 at rest. Travel is 600 - 2000 = -1400. A different size here changes the
        // expected numbers in the tests below.
        _content = new Node("content", viewport) { AnchorMin = Vector2.Zero, AnchorMax = new Vector2(1, 0), Pivot = new Vector2(0.5f, 0), SizeDelta = new Vector2(0, 2000) };
        _view.Content = _content;
        // Attached before the first step, so a report raised during set-up would also land in
        // _changes and break the single-change test.
        _view.OnValueChanged.AddListener(_changes.Add);
        Host.Step();
    }

    [Fact]
    public void StartsAtTheTop()
    {
        Assert.Equal(1, _view.VerticalNormalizedPosition, 3);
        Assert.Equal(0, _content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void ClampedStopsAtTheEdges()
    {
        _view.Movement = ScrollView.MovementType.Clamped;
        Drag(new Vector2(540, 800), new Vector2(540, 1200)); // pull down past the top
        Host.Step(30);
        Assert.Equal(0, _content.AnchoredPosition.Y, 3);
        // Four drags of 500 px ask for 2000 px of travel, more than the 1400 there is, so the last
        // ones must run into the bottom edge.
        for (int i = 0; i < 4; i++) Drag(new Vector2(540, 1200), new Vector2(540, 700));
        Host.Step(120);
        Assert.Equal(-1400, _content.AnchoredPosition.Y, 1);
        Assert.Equal(0, _view.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void ElasticSpringsBackAfterOverscroll()
    {
        _view.Movement = ScrollView.MovementType.Elastic;
        Host.PointerDown(ToScreen(new(540, 800)));
        Host.Step();
        // The pointer ends 300 px below its start. The content must follow, but by less than that,
        // so both bounds are checked while the pointer is still down.
        for (int i = 1; i <= 10; i++) { Host.PointerMove(ToScreen(new(540, 800 + 30 * i))); Host.Step(); }
        Assert.True(_content.AnchoredPosition.Y > 0, "overscroll while held");
        Assert.True(_content.AnchoredPosition.Y < 300, "rubber band resists");
        Host.PointerUp();
        Host.Step(90);
        Assert.Equal(0, _content.AnchoredPosition.Y, 0);
    }

    [Fact]
    public void InertiaCarriesOnAfterAFlickAndStopMovementHalts()
    {
        // 300 px in 5 frames is 60 px a frame, which leaves speed in the content at release.
        // Scrolling down makes Y more negative, so carrying on means a smaller Y.
        Drag(new Vector2(540, 1100), new Vector2(540, 800), 5);
        float afterRelease = _content.AnchoredPosition.Y;
        Host.Step(3);
        Assert.True(_content.AnchoredPosition.Y < afterRelease - 1);
        _view.StopMovement();
        float stopped = _content.AnchoredPosition.Y;
        Host.Step(5);
        Assert.Equal(stopped, _content.AnchoredPosition.Y, 3);
    }

    [Theory]
    [InlineData(0f, -1400f)]
    [InlineData(0.5f, -700f)]
    [InlineData(1f, 0f)]
    [InlineData(2f, 0f)]
    [InlineData(-1f, -1400f)]
    public void NormalisedPositionIsSettableAndClamped(float v, float expectedY)
    {
        // Y is -1400 * (1 - v) with v held to 0..1: 0.5 gives -700, 2 acts as 1 and -1 acts as 0.
        _view.VerticalNormalizedPosition = v;
        Assert.Equal(expectedY, _content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void ValueChangedReportsTheNewPositionOncePerMove()
    {
        _view.VerticalNormalizedPosition = 0.5f;
        // Two frames, so a report repeated on the second one would make Assert.Single fail.
        Host.Step(2);
        var change = Assert.Single(_changes);
        Assert.Equal(0.5f, change.Y, 3);
    }

    [Fact]
    public void TheWheelScrollsAndStaysInBounds()
    {
        // The viewport's centre, so the pointer is over the list when the wheel turns.
        Host.PointerMove(ToScreen(new(540, 960)));
        Host.Backend.Scroll(-2);
        Host.Step();
        Assert.Equal(-2 * _view.ScrollSensitivity, _content.AnchoredPosition.Y, 2);
        Host.Backend.Scroll(100);
        Host.Step();
        Assert.Equal(0, _content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void AButtonInsideTheListIsClickedOnlyWithoutADrag()
    {
        // The viewport's top left corner is at (140, 660) on the canvas, so a row at (400, 100) in
        // the content is centred on (540, 760), where the click lands. The drag starts on the same
        // spot but moves 160 px, and must add no second entry.
        var (_, _, log) = MakeButton(_content, "row", 400, 100, 700, 150);
        Click(540, 760);
        Drag(new Vector2(540, 760), new Vector2(540, 600));
        Assert.Equal(["row"], log);
    }
}
