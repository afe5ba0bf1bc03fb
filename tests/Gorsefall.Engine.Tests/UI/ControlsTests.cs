/*
 * Drives sliders, text inputs, the canvas scaler and the camera through the UI fixture and checks
 * the state they end in. Positions are in canvas units on a 1080 x 1920 reference canvas, with
 * boxes placed by their centres. Pointer helpers simulate clicks and drags, while injected text
 * and screen size changes need a host step before their effect is read.
 */
using System.Numerics;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;

namespace Gorsefall.Engine.Tests.UI;

public sealed class ControlsTests : UiFixture
{
    [Fact]
    public void SliderFollowsThePointerAndClamps()
    {
        // The slider spans x 140 to 940, so a click at 340 gives (340 - 140) / 800 = 0.25 and a
        // fill 200 wide. The drag ends at 1000, beyond the right edge, and clamps to 1.
        var n = Box(CanvasNode, "slider", 540, 500, 800, 60);
        n.AddBehaviour<Gorsefall.Engine.UI.Image>();
        var fill = new Node("fill", n);
        var s = n.AddBehaviour<Slider>();
        s.FillRect = fill;
        var seen = new List<float>();
        s.OnValueChanged.AddListener(seen.Add);
        Click(340, 500);
        Assert.Equal(0.25f, s.Value, 2);
        Assert.Equal(200, fill.Size.X, 1);
        Drag(new Vector2(340, 500), new Vector2(1000, 500));
        Assert.Equal(1f, s.Value, 3);
        s.Value = 7;
        Assert.Equal(1f, s.Value);
        s.WholeNumbers = true;
        s.MaxValue = 10;
        s.Value = 3.6f;
        Assert.Equal(4f, s.Value);
        // The silent setter adds nothing to the list, so the last value heard is still the 4
        // rounded from 3.6.
        s.SetValueWithoutNotify(2);
        Assert.Equal(4f, seen[^1]);
    }

    [Fact]
    public void TextInputTypesWhileFocusedAndSubmits()
    {
        var n = Box(CanvasNode, "input", 540, 500, 600, 100);
        var input = n.AddBehaviour<TextInput>();
        var text = new Node("text", n) { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One };
        input.TextLabel = text.AddBehaviour<Label>();
        // With rich text off the label shows typed tags such as "<b>" literally.
        input.TextLabel.RichText = false;
        var submitted = new List<string>();
        input.OnSubmit.AddListener(submitted.Add);

        // Nothing has focus yet, so this text must be dropped and not held back for the field once
        // it is clicked.
        UISystem.InjectText("ignored");
        Host.Step();
        Assert.Equal("", input.Text);

        Click(540, 500);
        Assert.True(input.IsFocused);
        UISystem.InjectText("Hero<b>");
        Host.Step();
        // Backspace removes one character, the closing bracket, leaving "Hero<b".
        UISystem.InjectText("", backspace: true);
        Host.Step();
        Assert.Equal("Hero<b", input.Text);
        UISystem.InjectText("", submit: true);
        Host.Step();
        Assert.Equal(["Hero<b"], submitted);
        Assert.False(input.IsFocused);
    }

    [Fact]
    public void TextInputKeepsToItsLimitAndLeavesOnAPressElsewhere()
    {
        var n = Box(CanvasNode, "input", 540, 500, 600, 100);
        var input = n.AddBehaviour<TextInput>();
        input.CharacterLimit = 4;
        // The limit applies to assignment from code as well as to typing, and keeps the first four
        // characters.
        input.Text = "abcdefgh";
        Assert.Equal("abcd", input.Text);
        Click(540, 500);
        Assert.True(input.IsFocused);
        // The field covers x 240 to 840 and y 450 to 550, so this press lands well outside it and
        // takes the focus away.
        Click(100, 1800);
        Assert.False(input.IsFocused);
    }

    /// <summary>
    /// Scale is the smaller of w / 1080 and h / 1920, and the offset is half of what is left over.
    /// For 1080 x 960 that is min(1, 0.5) = 0.5, a canvas 540 pixels wide and bars of (1080 - 540)
    /// / 2 = 270.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.5f, 0, 0)]
    [InlineData(1080, 960, 0.5f, 270, 0)]     // wider window: bars left and right
    [InlineData(540, 1200, 0.5f, 0, 120)]     // taller window: bars top and bottom
    [InlineData(1080, 1920, 1f, 0, 0)]
    public void LetterboxKeepsTheReferenceCanvasCentred(int w, int h, float scale, float ox, float oy)
    {
        Host.Backend.ScreenSize = new Vector2(w, h);
        Host.Step();
        Assert.Equal(new Vector2(1080, 1920), CanvasNode.Size);
        Assert.Equal(scale, Canvas.Scale, 4);
        Assert.Equal(new Vector2(ox, oy), Canvas.Offset);
    }

    [Fact]
    public void WithoutLetterboxTheCanvasWidensToTheWindow()
    {
        var scaler = CanvasNode.GetBehaviour<CanvasScaler>()!;
        scaler.Letterbox = false;
        // Matching width gives scale 1080 / 1080 = 1, so the canvas takes the full 2400 height;
        // matching height below fixes it at 1920 instead.
        scaler.MatchWidthOrHeight = 0;
        Host.Backend.ScreenSize = new Vector2(1080, 2400);
        Host.Step();
        Assert.Equal(new Vector2(1080, 2400), CanvasNode.Size);
        scaler.MatchWidthOrHeight = 1;
        Host.Step();
        Assert.Equal(1920, CanvasNode.Size.Y, 2);
    }

    [Fact]
    public void WorldAndScreenConvertBothWays()
    {
        var cam = Camera.Main;
        // One world unit is 100 canvas units from the centre (540, 960): 540 + 225 = 765. World y
        // points up and canvas y down, so y = 1 lands at 860.
        Assert.Equal(new Vector2(765, 960), cam.WorldToCanvas(new Vector2(2.25f, 0)));
        Assert.Equal(new Vector2(540, 860), cam.WorldToCanvas(new Vector2(0, 1)));
        var screen = cam.WorldToScreen(new Vector2(-2.25f, 1.62f));
        var back = cam.ScreenToWorld(screen);
        Assert.Equal(-2.25f, back.X, 4);
        Assert.Equal(1.62f, back.Y, 4);
    }
}
