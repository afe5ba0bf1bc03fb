using Gorsefall.Engine.Scenes;
using Gorsefall.Tests.Scenes;
using Xunit.Abstractions;

namespace Gorsefall.Tests.Menus;

/// <summary>Saves a drawn menu frame and checks that each named node's area shows detail (not one flat colour).</summary>
internal static class MenuShots
{
    public static void Shot(TestWindow window, ITestOutputHelper output, List<string> failures, string name, params Node?[] mustShow)
    {
        var frame = window.Shot(name);
        foreach (var node in mustShow)
        {
            if (node == null || !node.ActiveInHierarchy)
            {
                failures.Add($"{name}: {node?.Name ?? "a node"} is not shown");
                continue;
            }
            var detail = frame.Detail(DrawnFrame.OnScreen(node));
            output.WriteLine($"{name}: {node.Name} detail {detail:P0}");
            if (detail < 0.02) failures.Add($"{name}: {node.Name} looks blank (detail {detail:P1})");
        }
    }
}
