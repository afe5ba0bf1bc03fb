using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Scenes;
using Gorsefall.Scenes;
using RColor = Raylib_cs.Color;

namespace Gorsefall.Tests.Scenes;

/// <summary>A Soldier's board in the real window, saved as artifacts/soldier-lanes.png.</summary>
public sealed class SoldierBoardWindowTests
{
    [WindowFact]
    public void The_soldier_board_draws_its_lanes_and_the_headshot_mark()
    {
        using var window = new TestWindow(new GameOptions { Seed = 4 });
        Program.RegisterScenes();
        var (soldier, board) = SoldierBoardSceneTests.PlayToHeadshot(() => { window.Step(); return true; });
        // A few frames more so the overlay has gone and the mark is drawn on its own.
        window.Step(5);
        var shot = window.Shot("soldier-lanes");

        var refs = UI.UIReferences.Instance;
        foreach (var (cell, lane) in new[] { ("Lane20", 0), ("Lane02", 1), ("Lane34", 2) })
        {
            var colour = refs.GetSoldierLaneColor(lane);
            Assert.True(EdgeShare(shot, board.Find(cell)!, c => Leans(c, colour)) > 0.25, $"the lane border of {cell} was not drawn in {shot.Path}");
        }
        var (x, y) = soldier.HeadshotCell;
        Assert.True(EdgeShare(shot, board.Find($"Headshot{x}{y}")!, c => c.R > 170 && c.G < 90 && c.B < 90) > 0.1, $"the headshot mark was not drawn in {shot.Path}");
    }

    // The lane colours are see-through over the dark cells: the drawn pixel leans to the colour's strongest channel.
    private static bool Leans(RColor c, Engine.Graphics.Color expected)
    {
        int[] drawn = [c.R, c.G, c.B], lane = [expected.R8, expected.G8, expected.B8];
        int strongest = Array.IndexOf(lane, lane.Max());
        return Enumerable.Range(0, 3).All(i => i == strongest || drawn[strongest] > drawn[i] + 25);
    }

    /// <summary>The share of pixels that pass along the node's drawn edge (a band just inside its rectangle).</summary>
    private static double EdgeShare(DrawnFrame shot, Node node, Func<RColor, bool> test)
    {
        // A board node stands in the world: its size is in canvas pixels, a hundredth of a world unit each.
        var camera = Engine.Graphics.Camera.Main;
        var half = node.SizeDelta / 2 / camera.PixelsPerUnit;
        var a = camera.WorldToScreen(node.Position - half);
        var b = camera.WorldToScreen(node.Position + half);
        var min = System.Numerics.Vector2.Min(a, b);
        var max = System.Numerics.Vector2.Max(a, b);
        var inset = Math.Max(1, (max.X - min.X) * 0.02f);
        int hits = 0, total = 0;
        // The middle half of the top and left edges, clear of the rounded corners.
        for (var t = 0.25f; t <= 0.75f; t += 0.01f)
        {
            foreach (var (px, py) in new[] { (min.X + (max.X - min.X) * t, min.Y + inset), (min.X + inset, min.Y + (max.Y - min.Y) * t) })
            {
                if (px < 0 || py < 0 || px >= shot.Width || py >= shot.Height) continue;
                total++;
                if (test(shot.At((int)px, (int)py))) hits++;
            }
        }
        return total == 0 ? 0 : hits / (double)total;
    }
}
