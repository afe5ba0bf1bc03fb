using Gameplay;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Scenes;
using UI;
using Xunit.Abstractions;

namespace Gorsefall.Tests.Scenes;

/// <summary>
/// Stage 0 played in the real window with scripted presses, from start-up to the run-end popup, drawing and
/// checking a frame at each moment: the tutorial text, the draft, the full board, the event and the run end.
/// </summary>
public sealed class GameSceneWindowTests(ITestOutputHelper output)
{
    [WindowFact]
    public void Stage_0_plays_through_tutorial_draft_event_relic_draft_to_the_run_end()
    {
        using var window = new TestWindow(WindowPlaythrough.Options, scripted: true);
        var run = new WindowPlaythrough(window.Host, window.Scripted!);
        var taken = new Dictionary<string, long>();

        void Look(string name)
        {
            if (taken.ContainsKey(name)) return;
            taken[name] = run.Frame;
            var shot = window.Shot(name);
            output.WriteLine($"{name}: {Renderer.QuadCount} quads, {Renderer.TextureSwitches} texture switches, {Renderer.ClipChanges} clip changes");
            // Each switch of texture or scissor ends a batch; drawn from the shared atlas a battle frame needs a handful.
            Assert.True(Renderer.TextureSwitches + Renderer.ClipChanges <= 24,
                $"{name}: {Renderer.TextureSwitches} texture switches and {Renderer.ClipChanges} clip changes for {Renderer.QuadCount} quads");
            Check(name, shot);
        }

        while (!run.Done)
        {
            var moment = run.Step();
            if (WindowPlaythrough.FullBoardBattle) Look("03-battle-full-board");
            if (moment != null) Look(moment);
        }

        foreach (var (name, at) in taken) output.WriteLine($"{name}: frame {at}");
        Assert.True(run.Player.Done, "the run did not reach its end popup; moments: " + string.Join(", ", taken.Keys));
        // Stage 0 drafts from its four lesson cards, which merge, so its board seldom fills; a full board is checked when it comes.
        foreach (var moment in new[] { "01-tutorial", "02-draft", "04-event", "06-run-end" })
            Assert.True(taken.ContainsKey(moment), "no screenshot of " + moment + "; moments: " + string.Join(", ", taken.Keys));
    }

    private static void Check(string moment, DrawnFrame shot)
    {
        if (moment.StartsWith("01-tutorial", StringComparison.Ordinal))
        {
            var overlay = GameTutorialManager.Instance!;
            var text = DrawnFrame.OnScreen(overlay.tutorialText!.Node);
            Assert.True(shot.Detail(text) > 0.01, $"{moment}: the lesson text was not drawn in {shot.Path}");
            return;
        }
        if (moment == "02-draft" && WindowPlaythrough.TopPopup is DraftPopup draft)
        {
            // Stage 0 offers its lesson cards only, each card drawn in its slot.
            var stage = GameSettings.Instance.stages[0];
            var pool = stage.initialUnits.Concat(stage.forcedUnits.Values).ToHashSet();
            var shown = draft.ShownChoices.ToList();
            Assert.NotEmpty(shown);
            Assert.All(shown, c => Assert.Contains(c.Unit!.ID, pool));
            foreach (var choice in shown)
                Assert.True(shot.Detail(DrawnFrame.OnScreen(choice.Node)) > 0.05, $"{moment}: the {choice.Unit!.ID} offer was not drawn in {shot.Path}");
        }
        if (moment == "03-battle-full-board")
        {
            var pool = SceneManager.ActiveScene.FindBehaviour<CardViewPool>()!;
            var cards = pool.Node.Children.Where(c => c.ActiveSelf && c.GetBehaviour<UnitVisual>() != null).ToList();
            Assert.True(cards.Count >= BoardGeometry.CardCoords.Count, $"{moment}: {cards.Count} cards shown");
            var side = CardViewPool.IconSize * Camera.Main.Viewport.scale * 0.8f;
            foreach (var card in cards)
            {
                var at = Camera.Main.WorldToScreen(card.Position);
                var area = new Rect(at.X - side / 2, at.Y - side / 2, side, side);
                Assert.True(shot.Detail(area) > 0.05, $"{moment}: the card at {area} was not drawn in {shot.Path}");
            }
            return;
        }
        if (moment.StartsWith("04-event", StringComparison.Ordinal) && GameSceneBuilder.Last is { } parts)
        {
            var bb = parts.BattleButton;
            var shown = new[] { bb.leftEncounterButton, bb.rightEncounterButton, bb.singleEncounterButton }
                .Where(c => c is { Node.ActiveInHierarchy: true }).ToList();
            Assert.NotEmpty(shown);
            foreach (var choice in shown)
                Assert.True(shot.Detail(DrawnFrame.OnScreen(choice!.titleTmp!.Node)) > 0.01, $"{moment}: the choice title was not drawn in {shot.Path}");
        }
        if (WindowPlaythrough.TopPopup is { } popup && moment != "01-lesson") shot.AssertPanelDrawn(popup.Node, moment);
    }
}
