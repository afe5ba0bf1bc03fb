using Gorsefall.Tests.Scenes;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;
using Meta.Unlockables;
using ObserverSystem;
using Savables;
using Tutorial;
using UI.Meta;

namespace Gorsefall.Tests.Menus;

/// <summary>
/// The menu tutorial's hand touches each control from beside it: only its tip reaches over the edge, it stays in the
/// window, and it lies over none of the other texts and controls of the popup (or the lesson's copy) around the control.
/// </summary>
public sealed class MenuTutorialHandTests : IDisposable
{
    private MenuHost? _menu;

    public void Dispose() => _menu?.Dispose();

    private static MetaTutorialManager Tutorial => MenuHost.Parts.Tutorial;

    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    /// <summary>The texts and controls shown in the popup holding <paramref name="control"/> (else in the lesson's copy), but for the control's own.</summary>
    private static List<(string, Rect)> ShownBeside(Node control, Node button, Node? copy)
    {
        var holder = control;
        while (holder != null && holder.GetBehaviour<UI.CustomPopup>() == null) holder = holder.Parent;
        holder ??= copy;
        var shown = new List<(string, Rect)>();
        if (holder == null) return shown;
        var pending = new Stack<Node>([holder]);
        while (pending.TryPop(out var node))
        {
            if (!node.ActiveInHierarchy || node == control || node == button) continue;
            if (node.GetBehaviour<UI.CustomButton>() != null || node.GetBehaviour<Label>() is { Text.Length: > 0 })
                shown.Add((node.Name, DrawnFrame.OnScreen(node)));
            foreach (var child in node.Children) pending.Push(child);
        }
        return shown;
    }

    [Theory]
    [InlineData(MetaTutorialType.Talent, 2)]
    [InlineData(MetaTutorialType.Heroes, 4)]
    [InlineData(MetaTutorialType.Champion, 3)]
    [InlineData(MetaTutorialType.Shop, 2)]
    public void At_every_step_the_hand_sits_next_to_the_control_without_covering_it_inside_the_window(MetaTutorialType type, int steps)
    {
        _menu = new MenuHost(() => MenuTutorialTests.OnlyDue(type));
        // With ads the silver chest shows its ad control beside the key the shop lesson points at.
        if (type == MetaTutorialType.Shop) MenuProgress.StartAds();
        _menu.Step(5);
        MenuHost.Bus.Notify(ObserverEvent.UI.OnLoadingComplete);
        _menu.Step();
        Assert.True(_menu.Host.RunUntil(() => Tutorial.IsRunning, 60));
        var hand = Tutorial.tutorialHand!.Node;
        var checkedSteps = 0;
        while (checkedSteps < steps)
        {
            Assert.True(_menu.Host.RunUntil(() => Tutorial.LastClone != null && Tutorial.CurrentButton != null, 600),
                $"no copy to press at step {Tutorial.CurrentStepIndex} of {type}");
            var target = Tutorial.CurrentButton!.Node;
            var window = DrawnFrame.OnScreen(Tutorial.content!);
            var scale = window.Width / Tutorial.content!.Size.X;
            // Two points of the nod: its start and its far end.
            foreach (var wait in new[] { 0.4f, 0.45f })
            {
                _menu.Seconds(wait);
                var h = DrawnFrame.OnScreen(hand);
                var t = DrawnFrame.OnScreen(target);
                var name = $"{type} step {Tutorial.CurrentStepIndex} ({target.Name})";
                Assert.True(h.X >= window.X && h.XMax <= window.XMax && h.Y >= window.Y && h.YMax <= window.YMax,
                    $"{name}: the hand {h} leaves the window {window}");
                Assert.False(h.Contains(t.Center), $"{name}: the hand {h} covers the middle of the control {t}");
                // Only the tip may reach over the control's edge, never over its caption.
                var inside = Rect.Intersect(h, t);
                Assert.True(!Overlap(h, t) || Math.Min(inside.Width, inside.Height) <= 20 * scale,
                    $"{name}: the hand reaches {Math.Min(inside.Width, inside.Height) / scale} px into the control {t}");
                var gap = new[] { h.X - t.XMax, t.X - h.XMax, h.Y - t.YMax, t.Y - h.YMax }.Max();
                Assert.True(gap <= 40 * scale, $"{name}: the hand is {gap / scale} px from the control");
                foreach (var (other, box) in ShownBeside(Tutorial.CloneSource ?? target, target, Tutorial.LastClone))
                    Assert.False(Overlap(h, box), $"{name}: the hand {h} lies over '{other}' {box} beside the control");
            }
            _menu.Tap(target);
            _menu.Seconds(0.3f);
            checkedSteps++;
        }
    }
}
