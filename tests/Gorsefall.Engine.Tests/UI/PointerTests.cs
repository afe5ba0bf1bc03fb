/*
 * Sends simulated pointer input through the UI system and checks which node receives it, and also
 * checks the draw order of world graphics. Click and Drag take canvas positions, while the direct
 * host calls need ToScreen first and a host step to deliver the input. Buttons append their names
 * to a log, so a test reads off both who fired and in what order. Small probe behaviours do the
 * same for events a button does not report.
 */
using System.Numerics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;

namespace Gorsefall.Engine.Tests.UI;

public sealed class PointerTests : UiFixture
{
    [Fact]
    public void TheTopMostTargetGetsTheClick()
    {
        var log = new List<string>();
        MakeButton(CanvasNode, "under", 500, 500, 300, 300, log);
        // Both buttons cover (550, 550): under spans 350 to 650 and over 400 to 700. The later
        // sibling is on top until it is moved to first place.
        var (over, _, _) = MakeButton(CanvasNode, "over", 550, 550, 300, 300, log);
        Click(550, 550);
        Assert.Equal(["over"], log);

        over.SetAsFirstSibling();
        Click(550, 550);
        Assert.Equal(["over", "under"], log);
    }

    [Fact]
    public void AClickOnAChildGraphicBubblesToTheButtonAbove()
    {
        var (node, _, log) = MakeButton(CanvasNode, "button", 500, 500, 300, 120);
        // The icon sits at the centre of the 300 x 120 button, so the click hits its image first.
        // It has no click handler, and the event climbs to the parent.
        var icon = Box(node, "icon", 150, 60, 60, 60);
        icon.AddBehaviour<Gorsefall.Engine.UI.Image>();
        Click(500, 500);
        Assert.Equal(["button"], log);
    }

    [Fact]
    public void ADragPastTheThresholdIsNotAClick()
    {
        var (_, _, log) = MakeButton(CanvasNode, "b", 500, 500, 400, 400);
        Drag(new Vector2(450, 500), new Vector2(450 + UISystem.DragThreshold + 10, 500));
        Assert.Empty(log);
        // Ending 4 units short of the threshold still counts as a click, so small finger movement
        // does not cancel a press.
        Drag(new Vector2(450, 500), new Vector2(450 + UISystem.DragThreshold - 4, 500));
        Assert.Equal(["b"], log);
    }

    [Fact]
    public void ReleasingOffTheButtonIsNotAClick()
    {
        // The button spans 150 to 250 both ways: the move to 205 stays on it, and 700 is clear of
        // it.
        var (_, _, log) = MakeButton(CanvasNode, "b", 200, 200, 100, 100);
        Host.PointerDown(ToScreen(new(200, 200)));
        Host.Step();
        Host.PointerMove(ToScreen(new(205, 205)));
        Host.Step();
        // Jump outside in one frame, then release there.
        Host.PointerMove(ToScreen(new(700, 700)));
        Host.PointerUp();
        Host.Step();
        Assert.Empty(log);
    }

    [Theory]
    [InlineData(true, false, "under")]   // does not block raycasts: the press reaches the button beneath
    [InlineData(false, true, "")]        // blocks but not interactable: nothing fires
    [InlineData(true, true, "over")]
    public void CanvasGroupGatesInput(bool interactable, bool blocks, string expected)
    {
        var log = new List<string>();
        MakeButton(CanvasNode, "under", 500, 500, 300, 300, log);
        // The group is added after the first button and covers the whole canvas, so "over" lies on
        // top of "under" and the group's flags alone decide who gets the click.
        var group = Box(CanvasNode, "group", 540, 960, 1080, 1920);
        var cg = group.AddBehaviour<CanvasGroup>();
        cg.Interactable = interactable;
        cg.BlocksRaycasts = blocks;
        MakeButton(group, "over", 500, 500, 300, 300, log);
        Click(500, 500);
        Assert.Equal(expected, string.Join(",", log));
    }

    [Fact]
    public void NestedGroupsMultiplyAlphaAndAnyNonInteractableGroupStopsControls()
    {
        var outer = Box(CanvasNode, "outer", 0, 0, 10, 10);
        var oc = outer.AddBehaviour<CanvasGroup>();
        oc.Alpha = 0.5f;
        var inner = Box(outer, "inner", 0, 0, 10, 10);
        inner.AddBehaviour<CanvasGroup>().Alpha = 0.4f;
        var leaf = Box(inner, "leaf", 0, 0, 10, 10);
        // Alphas multiply up the tree: 0.5 x 0.4 = 0.2. The leaf has no group of its own and takes
        // everything from its ancestors.
        Assert.Equal(0.2f, CanvasGroup.EffectiveAlpha(leaf), 4);
        oc.Interactable = false;
        Assert.False(CanvasGroup.IsInteractable(leaf));
        // Ignoring parents cuts the walk at inner, so outer's 0.5 and its non-interactable flag no
        // longer count and inner's own values stand alone.
        inner.GetBehaviour<CanvasGroup>()!.IgnoreParentGroups = true;
        Assert.True(CanvasGroup.IsInteractable(leaf));
        Assert.Equal(0.4f, CanvasGroup.EffectiveAlpha(leaf), 4);
    }

    [Fact]
    public void AnInactiveOrNonTargetGraphicDoesNotCatchThePointer()
    {
        var log = new List<string>();
        MakeButton(CanvasNode, "under", 500, 500, 300, 300, log);
        var (over, _, _) = MakeButton(CanvasNode, "over", 500, 500, 300, 300, log);
        over.GetBehaviour<Gorsefall.Engine.UI.Image>()!.RaycastTarget = false;
        Click(500, 500);
        // Turned back on before the node is deactivated, so the second click tests inactivity by
        // itself.
        over.GetBehaviour<Gorsefall.Engine.UI.Image>()!.RaycastTarget = true;
        over.SetActive(false);
        Click(500, 500);
        Assert.Equal(["under", "under"], log);
    }

    [Fact]
    public void AMaskHidesItsChildrenFromThePointerOutsideIt()
    {
        var mask = Box(CanvasNode, "mask", 500, 500, 200, 200);
        mask.AddBehaviour<Mask>();
        // The button is centred in the mask but wider: it spans x 100 to 900 while the mask shows
        // 400 to 600.
        var (_, _, log) = MakeButton(mask, "wide", 100, 100, 800, 200);
        Click(500, 500);
        Click(800, 500); // inside the button, outside the mask
        Assert.Equal(["wide"], log);
    }

    [Fact]
    public void PointerDownAndUpReachTheirHandlersWithTheDragFlag()
    {
        var n = Box(CanvasNode, "probe", 500, 500, 400, 400);
        n.AddBehaviour<Gorsefall.Engine.UI.Image>();
        var probe = n.AddBehaviour<Probe>();
        Drag(new Vector2(400, 500), new Vector2(600, 500));
        // Distinct folds repeated "drag" entries, whose number depends on how many moves the drag
        // makes. The up event comes before the end event and still reports Dragging as true.
        Assert.Equal(["down", "begin", "drag", "up:True", "end"], probe.Log.Distinct());
    }

    [Fact]
    public void PointerWentDownIsSeenForOneFrame()
    {
        Host.PointerDown(ToScreen(new(10, 10)));
        Host.Step();
        Assert.True(UISystem.PointerWentDown);
        // A second step with the pointer still held must clear the flag: it marks the press, not
        // the held state.
        Host.Step();
        Assert.False(UISystem.PointerWentDown);
    }

    /// <summary>
    /// Logs the pointer events in arrival order; the up entry also carries the Dragging flag.
    /// </summary>
    sealed class Probe : Behaviour, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> Log = new();
        public void OnPointerDown(PointerEventData e) => Log.Add("down");
        public void OnPointerUp(PointerEventData e) => Log.Add("up:" + e.Dragging);
        public void OnBeginDrag(PointerEventData e) => Log.Add("begin");
        public void OnDrag(PointerEventData e) => Log.Add("drag");
        public void OnEndDrag(PointerEventData e) => Log.Add("end");
    }
}

public sealed class HoverTests : UiFixture
{
    sealed class HoverProbe : Behaviour, IPointerEnterHandler, IPointerExitHandler
    {
        public readonly List<string> Log = new();
        public void OnPointerEnter(PointerEventData e) => Log.Add("enter:" + Node.Name);
        public void OnPointerExit(PointerEventData e) => Log.Add("exit:" + Node.Name);
    }

    [Fact]
    public void EnterAndExitFollowThePointerAcrossTargets()
    {
        var a = Box(CanvasNode, "a", 200, 200, 100, 100);
        a.AddBehaviour<Gorsefall.Engine.UI.Image>();
        var pa = a.AddBehaviour<HoverProbe>();
        var b = Box(CanvasNode, "b", 600, 200, 100, 100);
        b.AddBehaviour<Gorsefall.Engine.UI.Image>();
        var pb = b.AddBehaviour<HoverProbe>();
        // The first two points are both inside a, so the second must not log another enter. The
        // third moves straight to b, and the last is over neither.
        foreach (var p in new[] { new System.Numerics.Vector2(200, 200), new(210, 210), new(600, 200), new(900, 900) })
        {
            Host.PointerMove(ToScreen(p));
            Host.Step();
        }
        Assert.Equal(["enter:a", "exit:a"], pa.Log);
        Assert.Equal(["enter:b", "exit:b"], pb.Log);
    }
}

public sealed class WorldOrderTests : UiFixture
{
    sealed class OrderProbe : Graphic
    {
        /// <summary>
        /// Shared by the probes so that one list holds the order across nodes. Being static, it
        /// outlives a test and must be cleared before each frame that is checked.
        /// </summary>
        public static readonly List<string> Drawn = new();
        public override void Draw(in Gorsefall.Engine.Graphics.DrawContext context) => Drawn.Add(Node.Name);
    }

    [Fact]
    public void WorldGraphicsDrawBySortingOrderThenTreeOrder()
    {
        OrderProbe.Drawn.Clear();
        var hero = new Node("hero").AddBehaviour<OrderProbe>();
        new Node("enemy").AddBehaviour<OrderProbe>();
        // Created last but drawn first, because sorting order -1 outranks tree order; hero and
        // enemy tie at 0 and keep their creation order.
        new Node("board").AddBehaviour<OrderProbe>().SortingOrder = -1;
        UISystem.DrawFrame();
        Assert.Equal(["board", "hero", "enemy"], OrderProbe.Drawn);
        OrderProbe.Drawn.Clear();
        hero.SortingOrder = 2;
        UISystem.DrawFrame();
        Assert.Equal(["board", "enemy", "hero"], OrderProbe.Drawn);
    }
}

public sealed class AlphaHitTests : UiFixture
{
    [Theory]
    [InlineData(0f, true)]      // the whole rect catches the pointer by default
    [InlineData(0.5f, false)]   // with a threshold, a round button's clear corner does not
    public void ACornerOfARoundButtonHitsOnlyWithoutAThreshold(float threshold, bool hit)
    {
        var (node, _, log) = MakeButton(CanvasNode, "round", 500, 500, 200, 200);
        var img = node.GetBehaviour<Gorsefall.Engine.UI.Image>()!;
        img.Sprite = Gorsefall.Engine.Graphics.Sprites.Circle();
        img.AlphaHitThreshold = threshold;
        // The button spans 400 to 600. This point is 90 from the centre on both axes, about 127
        // away, so it is outside a circle of radius 100 yet inside the rect.
        Click(410, 410);
        Assert.Equal(hit, log.Count == 1);
        Click(500, 500);
        // The centre is opaque and hits either way, adding one click to whatever the corner gave.
        Assert.Equal(hit ? 2 : 1, log.Count);
    }
}
