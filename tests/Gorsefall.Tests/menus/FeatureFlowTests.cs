/*
 * Checks that an unlocked feature's icon reaches the button that stands for it, and that the batch
 * waits for the landing. Unlock marks the feature and creates a flow under its enum name, but does
 * not send it anywhere. StartFlow then lets the attractor with the same unlockableType pull the
 * icon in, and after the landing the feature no longer counts as unflowed. The tests differ in the
 * attractor's starting state: a plain tab, a locked button or a hidden entry.
 */
using System.Numerics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;
using Meta.Unlockables;
using Savables;
using UI.Meta;

namespace Gorsefall.Tests.Menus;

/// <summary>A newly unlocked feature's icon flying into its button: the tab's attractor, a locked button and a hidden one.</summary>
public sealed class FeatureFlowTests : IDisposable
{
    private readonly MenuHost _menu = new();

    public void Dispose() => _menu.Dispose();

    private static UnlockableData Unlockables => MenuHost.Record<UnlockableData>();
    private static FlowManager Flow => MenuHost.Parts.Flow;

    /// <summary>Unlocks the feature and creates its flow from the screen's centre, as the unlock popup does.</summary>
    private static void Unlock(UnlockableType type)
    {
        Unlockables.UnlockFeature(type);
        var icon = MenuHost.Parts.Gold.icon!.Node;
        // The flow id is the enum name, which an attractor must match exactly. One particle is
        // created, and it stays put until something attracts it.
        Flow.CreateFlow(type.ToString(), icon, null, Vector2.One, MenuHost.Parts.StartPoint.Position, 1, 0);
    }

    [Theory]
    [InlineData(NavBar.Talents, UnlockableType.Talent)]
    [InlineData(NavBar.Champions, UnlockableType.Champion)]
    public void An_unlocked_features_icon_flies_into_its_tab_and_the_batch_completes_after_it_lands(int tab, UnlockableType type)
    {
        var landed = new List<long>();
        // Joining an enum value to a string uses its name, so this key matches the id given in
        // Unlock.
        MenuHost.Bus.Subscribe<long>(ObserverSystem.ObserverEvent.Flow.OnComplete + type, landed.Add);
        Unlock(type);
        var done = 0;
        Flow.StartFlow(() => done++);
        // Two frames are enough for the tab to attract the icon but not for it to land, which
        // separates a waiting completion from an early one.
        _menu.Step(2);
        Assert.True(Flow.IsFlowing);
        Assert.Equal(0, done);
        _menu.Seconds(1.5f);
        Assert.False(Unlockables.IsUnflowed(type));
        Assert.Equal(1, done);
        Assert.Single(landed);
        Assert.Equal(type, MenuHost.Nav.navBarItems[tab].GetBehaviour<DefaultFlowAttractor>()!.unlockableType);
    }

    [Fact]
    public void A_locked_button_shows_its_lock_until_the_icon_lands()
    {
        var node = UiKit.Rect(MenuHost.Parts.PanelParent, "Locked", Vector2.Zero, new Vector2(100, 100), new Vector2(120, 120));
        // The node stays inactive while it is wired, so that on activation the attractor finds its
        // type and both children already set and can show the lock at once.
        node.SetActive(false);
        var button = node.AddBehaviour<LockedFlowAttractor>();
        button.unlockableType = UnlockableType.GloryRoad;
        button.lockedGo = new Node("Lock", node);
        button.unlockedGo = new Node("Open", node);
        node.SetActive(true);
        Assert.True(button.lockedGo.ActiveSelf);

        Unlock(UnlockableType.GloryRoad);
        // A batch may be started without a completion callback.
        Flow.StartFlow(null);
        _menu.Seconds(1.5f);
        Assert.False(button.lockedGo.ActiveSelf);
        Assert.True(button.unlockedGo.ActiveSelf);
        Assert.False(Unlockables.IsUnflowed(UnlockableType.GloryRoad));
    }

    [Fact]
    public void A_hidden_button_hears_the_flow_fades_in_a_frame_late_and_still_holds_the_batch_completion()
    {
        // The battle panel's quests entry: hidden until daily quests are unlocked.
        var node = MenuHost.Nav.CurrentPanel!.Node.FindInDescendants("QuestsEntry")!;
        var cg = node.GetBehaviour<CanvasGroup>()!;
        Assert.Equal(UnlockableType.DailyQuest, node.GetBehaviour<FadeFlowAttractor>()!.unlockableType);
        // The entry hides itself only once the menu has run a frame.
        _menu.Step();
        Assert.False(node.ActiveSelf);

        Unlock(UnlockableType.DailyQuest);
        var done = 0;
        Flow.StartFlow(() => done++);
        // The entry is inactive but must still hear the batch start. It turns active within the
        // StartFlow call, fully transparent, before any frame has passed.
        Assert.True(node.ActiveSelf);
        Assert.Equal(0f, cg.Alpha);
        // This attractor pulls its icon a frame late, so the batch must not complete as empty in
        // the meantime.
        _menu.Step(2);
        Assert.True(Flow.IsFlowing);
        Assert.Equal(0, done);
        _menu.Seconds(1.5f);
        Assert.Equal(1f, cg.Alpha);
        Assert.Equal(1, done);
        Assert.False(Unlockables.IsUnflowed(UnlockableType.DailyQuest));
    }
}
