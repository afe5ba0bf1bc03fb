using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;
using UI;
using UI.Meta;

namespace Gorsefall.Tests.Menus;

/// <summary>Answers what the menu's entry queue shows, as a player would, until it has run dry.</summary>
internal static class MenuQueueDriver
{
    /// <summary>The queue's entries answered in turn; returns what was shown, by name.</summary>
    public static List<string> Settle(TestHost host, int maxFrames = 20_000)
    {
        var seen = new List<string>();
        var frames = 0;
        while (frames++ < maxFrames)
        {
            var queue = MenuQueueManager.Instance;
            var popups = PopupManager.Instance;
            if (queue == null || popups == null) return seen;
            if (!queue.IsBusy && !popups.AnyPopupOpen() && !(MetaTutorialManager.Instance?.IsRunning ?? false)) return seen;
            var top = popups.OpenPopups.Count > 0 ? popups.OpenPopups[^1] : null;
            if (top is { OpenSequenceDone: true })
            {
                seen.Add(top.GetType().Name);
                if (top is UnlockablePopup unlock) Press(host, unlock.Node.FindInDescendants("Claim")!);
                else top.Close();
                host.Step(30);
                continue;
            }
            host.Step();
        }
        throw new Xunit.Sdk.XunitException("the menu's queue never settled: " + string.Join(", ", seen));
    }

    private static void Press(TestHost host, Node node)
    {
        host.Click(UISystem.ScreenCenter(node));
        host.Step(2);
    }
}
