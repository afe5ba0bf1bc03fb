/*
 * Opens the feature-unlocked popup for several features and compares the rectangles its parts take
 * up on screen. One test uses features that give rewards, the other features that give none. In
 * both, Initialize must follow the opening, and a second of frames must pass before anything is
 * measured. Y grows downwards, so YMax is a bottom edge.
 */
using Gorsefall.Tests.Scenes;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;
using Meta.Unlockables;
using UI;
using UI.Meta;

namespace Gorsefall.Tests.Menus;

/// <summary>The "New Feature Unlocked" popup shows its name, its reward tiles and the claim button one under another.</summary>
public sealed class UnlockablePopupLayoutTests : IDisposable
{
    private readonly MenuHost _menu = new(() => MenuPlayer.Seasoned());

    public void Dispose() => _menu.Dispose();

    [Theory]
    [InlineData(UnlockableType.Talent)]
    [InlineData(UnlockableType.Heroes)]
    [InlineData(UnlockableType.Shop)]
    [InlineData(UnlockableType.DailyQuest)]
    public void Each_reward_tile_shows_whole_between_the_feature_name_and_the_claim_button(UnlockableType type)
    {
        var popup = PopupManager.Instance!.OpenPopup<UnlockablePopup>(QueueTemplates.UnlockablePopup);
        popup.Initialize(type, null);
        _menu.Seconds(1f);

        var tiles = popup.rewardItemParent!.Children.ToList();
        // Without this check an empty tile row would pass, since the loop below would have nothing
        // to test.
        Assert.NotEmpty(tiles);
        var claim = DrawnFrame.OnScreen(popup.Node.FindInDescendants("Claim")!);
        var info = DrawnFrame.OnScreen(popup.infoTmp!.Node);
        var panel = DrawnFrame.OnScreen(popup.Node.FindInDescendants("Panel")!);
        foreach (var tile in tiles)
        {
            var box = DrawnFrame.OnScreen(tile);
            var amount = DrawnFrame.OnScreen(tile.FindInDescendants("Amount")!);
            // The amount label is measured on its own because it can reach below its tile. The
            // comparison is strict, so touching the button also fails.
            Assert.True(box.YMax < claim.Y && amount.YMax < claim.Y, $"the {type} tile runs under the claim button");
            Assert.True(box.Y > info.YMax, $"the {type} tile runs over the feature's name");
            Assert.True(box.X >= panel.X && box.XMax <= panel.XMax, $"the {type} tile leaves the panel");
        }
        Assert.True(claim.YMax <= panel.YMax, "the claim button leaves the panel");
    }

    /// <summary>A feature without rewards: the claim button follows the name with a normal gap, no empty tile row between.</summary>
    [Theory]
    [InlineData(UnlockableType.Champion)]
    [InlineData(UnlockableType.GloryRoad)]
    [InlineData(UnlockableType.DailyLogin)]
    [InlineData(UnlockableType.Patrol)]
    public void A_feature_without_rewards_shows_the_claim_button_under_its_name(UnlockableType type)
    {
        var popup = PopupManager.Instance!.OpenPopup<UnlockablePopup>(QueueTemplates.UnlockablePopup);
        popup.Initialize(type, null);
        _menu.Seconds(1f);

        Assert.Empty(popup.rewardItemParent!.Children);
        var claim = DrawnFrame.OnScreen(popup.Node.FindInDescendants("Claim")!);
        var info = DrawnFrame.OnScreen(popup.infoTmp!.Node);
        var panel = DrawnFrame.OnScreen(popup.Node.FindInDescendants("Panel")!);
        // Converts pixels to units in which the panel is 900 wide: drawn 450 pixels wide, the
        // scale is 0.5 and a gap of 20 pixels counts as 40.
        var scale = panel.Width / 900f;
        var gap = claim.Y - info.YMax;
        // The lower limit catches a button pressed against the name, the upper one a space left
        // for tiles that are not there.
        Assert.InRange(gap / scale, 20, 80);
        Assert.InRange((panel.YMax - claim.YMax) / scale, 20, 80);
    }
}
