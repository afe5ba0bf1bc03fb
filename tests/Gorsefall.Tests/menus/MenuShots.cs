using Gorsefall.Engine.Scenes;
using Gorsefall.Tests.Scenes;
using Xunit.Abstractions;

namespace Gorsefall.Tests.Menus;

/// <summary>Saves a drawn menu frame and checks that each named node's area shows detail (not one flat colour).</summary>
internal static class MenuShots
{
    public static void Shot(TestWindow window, ITestOutputHelper output, List<string> failures, string name, params Node?[] mustShow) =>
        Check(window.Shot(name), output, failures, name, mustShow);

    /// <summary>Checks that each named node's area of a drawn frame shows detail.</summary>
    public static void Check(DrawnFrame frame, ITestOutputHelper output, List<string> failures, string name, params Node?[] mustShow)
    {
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
