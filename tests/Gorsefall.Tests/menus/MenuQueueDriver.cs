using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;
using Loading;
using UI;
using UI.Meta;

namespace Gorsefall.Tests.Menus;

/// <summary>Answers what the menu's entry queue shows, as a player would, until it has run dry or the menu is left.</summary>
internal static class MenuQueueDriver
{
    /// <summary>The queue's entries answered in turn (popups closed, tutorial copies pressed); returns what was shown, by name.</summary>
    public static List<string> Settle(TestHost host, int maxFrames = 20_000)
    {
        var seen = new List<string>();
        var frames = 0;
        while (frames++ < maxFrames)
        {
            if (LoadingManager.Instance is { State: not LoadingState.Idle }) return seen;
            var queue = MenuQueueManager.Instance;
            var popups = PopupManager.Instance;
            var tutorial = MetaTutorialManager.Instance;
            if (queue == null || popups == null) return seen;
            if (!queue.IsBusy && !popups.AnyPopupOpen() && !(tutorial?.IsRunning ?? false)) return seen;
            if (tutorial is { IsRunning: true, CurrentButton: { } button } && button.Node.ActiveInHierarchy)
            {
                host.StepSeconds(0.4f);
                if (!ReferenceEquals(tutorial.CurrentButton, button)) continue;
                seen.Add($"{tutorial.CurrentType} step {tutorial.CurrentStepIndex - 1}: {tutorial.LastClone?.Name}");
                Press(host, button.Node);
                host.Step(10);
                continue;
            }
            var top = popups.OpenPopups.Count > 0 ? popups.OpenPopups[^1] : null;
            if (top is { OpenSequenceDone: true } && !(tutorial?.IsRunning ?? false) || top is RewardsPopup { OpenSequenceDone: true })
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
