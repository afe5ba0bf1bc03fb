/*
 * Compares two screenshots of a real window, one with a hero figure and one without, to prove the
 * figure paints only within its frame. The test loads the menu for a prepared player, and Open
 * navigates to the requested card or popup and returns the node holding the figure. That node's
 * parent supplies the allowed rectangle. Pixels that differ between the shots belong to the
 * figure, and those beyond the rectangle are counted and bounded for the failure message.
 */
using CustomUtility;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Scenes;
using Gorsefall.Scenes;
using Gorsefall.Tests.Scenes;
using UI;
using UI.Meta;
using Xunit.Abstractions;

namespace Gorsefall.Tests.Menus;

/// <summary>
/// A hero figure stands inside the picture frame that shows it: drawn with and without the figure, the frame
/// differs only inside the frame (the figure's head or plume never pokes over the frame's edge, a title or a badge).
/// </summary>
public sealed class HeroFigureWindowTests(ITestOutputHelper output)
{
    /// <summary>
    /// Each value selects a route in Open, so a new one needs a branch there as well as an
    /// InlineData row.
    /// </summary>
    public enum Frame { HeroCard, HeroPopup, HeroBuyPopup, LeagueCooldownPopup }

    [WindowTheory]
    [InlineData(Frame.HeroCard)]
    [InlineData(Frame.HeroPopup)]
    [InlineData(Frame.HeroBuyPopup)]
    [InlineData(Frame.LeagueCooldownPopup)]
    public void The_figure_draws_nothing_outside_its_frame(Frame frame)
    {
        using var window = new TestWindow(new GameOptions { Seed = 2 });
        // Scenes and services are set up before the player is shaped, and the player before the
        // menu loads, so the menu is built from the prepared records.
        Program.RegisterScenes();
        AppServices.Ensure();
        MenuPlayer.Seasoned();
        SceneManager.LoadScene(MetaSceneBuilder.SceneName);
        window.Step(40);
        var nav = MetaSceneBuilder.Last!.NavBar;
        var visual = Open(frame, nav, window);
        var figure = visual.Find("Figure")!;
        var stage = visual.Parent!;

        var name = "hero-figure-" + frame.ToString().ToLowerInvariant();
        var with = window.Shot(name);
        // Hiding the figure is the only change made between the shots, and no step is taken here,
        // so that animation elsewhere does not count as a difference.
        figure.SetActive(false);
        var without = window.Shot(name + "-bare");
        var inside = DrawnFrame.OnScreen(stage);
        int differing = 0, changed = 0;
        Rect spill = default;
        for (var y = 0; y < with.Height; y++)
        for (var x = 0; x < with.Width; x++)
        {
            var a = with.At(x, y);
            var b = without.At(x, y);
            if (a.R == b.R && a.G == b.G && a.B == b.B) continue;
            changed++;
            // One pixel of slack on each side absorbs edge rounding.
            if (x >= inside.X - 1 && x <= inside.XMax + 1 && y >= inside.Y - 1 && y <= inside.YMax + 1) continue;
            // The first stray pixel starts a 1 x 1 box and later ones stretch it. Strays at (10,
            // 5) and (12, 7) give a box from (10, 5) to (13, 8), its far edges lying one past the
            // last pixel.
            spill = differing++ == 0 ? new Rect(x, y, 1, 1) : Rect.FromMinMax(
                new System.Numerics.Vector2(Math.Min(spill.X, x), Math.Min(spill.Y, y)),
                new System.Numerics.Vector2(Math.Max(spill.XMax, x + 1), Math.Max(spill.YMax, y + 1)));
        }
        output.WriteLine($"{name}: the figure changes {changed} px, {differing} of them outside {inside}");
        // Without this check the test would pass when no figure was drawn at all, since the two
        // shots would then be equal.
        Assert.True(changed > 500, $"{name}: no figure drawn in {inside}");
        Assert.True(differing == 0, $"{name}: the figure draws {differing} px outside its frame {inside}, over {spill}");
    }

    /// <summary>
    /// Returns the node whose "Figure" child is tested. The long steps after each click give panels
    /// and popups time to come to rest before the screenshots.
    /// </summary>
    private static Node Open(Frame frame, NavBar nav, TestWindow window)
    {
        if (frame == Frame.LeagueCooldownPopup)
        {
            var battle = (BattlePanel)nav.CurrentPanel!;
            var cooldown = (LeagueCooldownPopup)PopupManager.Instance!.OpenPopup(battle.leagueCooldownPopup!, true);
            window.Step(40);
            return cooldown.skeletonGraphicParent!;
        }
        nav.ChangePanel(NavBar.Heroes);
        window.Step(30);
        var heroes = (HeroPanel)nav.CurrentPanel!;
        var card = heroes.GetSelectedHeroCard()!;
        if (frame == Frame.HeroCard) return card.visualParent!;
        if (frame == Frame.HeroPopup)
        {
            card.OnClick();
            window.Step(40);
            return PopupManager.Instance!.GetPopup<HeroPopup>()!.visualParent!;
        }
        // Any card but the selected one serves here, because the prepared player owns a single
        // hero and the buy popup is meant for one not yet owned.
        var locked = heroes.Cards.Values.First(c => c != card);
        locked.OnClick();
        window.Step(30);
        PopupManager.Instance!.GetPopup<HeroPopup>()!.OpenBuyPopup();
        window.Step(40);
        return PopupManager.Instance.GetPopup<HeroBuyPopup>()!.visualParent!;
    }
}
