using System.Numerics;
using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Scenes;
using Gorsefall.Scenes;
using Raylib_cs;

namespace Gorsefall.Tests.Scenes;

/// <summary>A Soldier's board in the real window, saved as artifacts/soldier-lanes.png.</summary>
public sealed class SoldierBoardWindowTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "gorsefall-soldier-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Engine.Storage.Log.CloseFile();
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }

    [WindowFact]
    public void The_soldier_board_draws_its_lanes_and_the_headshot_mark()
    {
        var window = new ScriptedWindow(new RaylibBackend());
        using var host = new GameHost(new GameOptions { DataDir = _data, Seed = 4 }, window);
        Program.RegisterScenes();
        var (soldier, board) = SoldierBoardSceneTests.PlayToHeadshot(() => { host.RunFrame(); return true; });
        // A few frames more so the overlay has gone and the mark is drawn on its own.
        for (int i = 0; i < 5; i++) host.RunFrame();
        var shot = Path.Combine(Artifacts.Folder(), "soldier-lanes.png");
        Assert.True(host.SaveScreenshot(shot));

        var image = Raylib.LoadImage(shot);
        try
        {
            var refs = UI.UIReferences.Instance;
            foreach (var (cell, lane) in new[] { ("Lane20", 0), ("Lane02", 1), ("Lane34", 2) })
            {
                var colour = refs.GetSoldierLaneColor(lane);
                Assert.True(EdgeShare(image, board.Find(cell)!, c => Near(c, colour)) > 0.25, $"the lane border of {cell} was not drawn");
            }
            var (x, y) = soldier.HeadshotCell;
            Assert.True(EdgeShare(image, board.Find($"Headshot{x}{y}")!, c => c.R > 170 && c.G < 90 && c.B < 90) > 0.1, "the headshot mark was not drawn");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    // The lane colours are see-through over the dark cells: the drawn pixel leans to the colour's strongest channel.
    private static bool Near(Raylib_cs.Color c, Engine.Graphics.Color expected)
    {
        int[] drawn = [c.R, c.G, c.B], lane = [expected.R8, expected.G8, expected.B8];
        int strongest = Array.IndexOf(lane, lane.Max());
        return Enumerable.Range(0, 3).All(i => i == strongest || drawn[strongest] > drawn[i] + 25);
    }

    /// <summary>The share of pixels that pass along the node's drawn edge (a band just inside its rectangle).</summary>
    private static double EdgeShare(Raylib_cs.Image image, Node node, Func<Raylib_cs.Color, bool> test)
    {
        // A board node stands in the world: its size is in canvas pixels, a hundredth of a world unit each.
        var camera = Engine.Graphics.Camera.Main;
        var half = node.SizeDelta / 2 / camera.PixelsPerUnit;
        var a = camera.WorldToScreen(node.Position - half);
        var b = camera.WorldToScreen(node.Position + half);
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        int hits = 0, total = 0;
        var inset = Math.Max(1, (max.X - min.X) * 0.02f);
        // The middle half of the top and left edges, clear of the rounded corners.
        for (var t = 0.25f; t <= 0.75f; t += 0.01f)
        {
            foreach (var p in new[] { new Vector2(min.X + (max.X - min.X) * t, min.Y + inset), new Vector2(min.X + inset, min.Y + (max.Y - min.Y) * t) })
            {
                if (p.X < 0 || p.Y < 0 || p.X >= image.Width || p.Y >= image.Height) continue;
                total++;
                if (test(Raylib.GetImageColor(image, (int)p.X, (int)p.Y))) hits++;
            }
        }
        return total == 0 ? 0 : hits / (double)total;
    }
}
