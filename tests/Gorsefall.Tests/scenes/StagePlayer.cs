using CustomUtility;
using System.Numerics;
using Gameplay;
using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;
using Gorsefall.Scenes;
using UI;

namespace Gorsefall.Tests.Scenes;

/// <summary>
/// Plays a run as a player would, one decision per call: continue tutorial texts, press lesson copies, pick
/// the first draft and relic offers, take an event's first open choice, decline a revive, press the battle
/// button, and stop at the run-end popup. Names the moments worth a screenshot.
/// </summary>
internal sealed class StagePlayer
{
    private object? _lastPopup;
    private long _openedAt, _nextAction;
    public readonly List<string> Log = [];

    public bool Done { get; private set; }

    /// <summary>The battle is fighting with every card cell filled.</summary>
    public static bool FullBoardBattle(GameSceneBuilder.Parts? parts) =>
        parts?.Run.Grid is { } grid && grid.GetUnits().Count >= BoardGeometry.CardCoords.Count &&
        parts.Run.Manager?.CurrentState is GameState.ResolvePlayerEffects or GameState.EnemyAction;

    /// <summary>What to do on this frame: a node to press (or none), and the moment to record (or none).</summary>
    /// <summary>
    /// Makes the saved player one who has reached <paramref name="stage"/>: the stages before it won and their
    /// lessons done. Call after the save records are loaded and before "GameScene" loads.
    /// </summary>
    public static void ReachStage(int stage)
    {
        var stages = Savables.SaveLoadManager.GetSavable<Savables.StageData>()!;
        while (stages.GetCurrentStage() < stage) stages.IncreaseStage();
        var lessons = Savables.SaveLoadManager.GetSavable<Savables.TutorialData>()!;
        foreach (var done in Enumerable.Range(0, stage).SelectMany(s => Savables.ProgressionServices.StageSettings.GetTutorials(s)).ToList())
            lessons.OnTutorialComplete(done);
    }

    private int _lessonTexts;
    private string? _lessonText;

    public (Node? Press, string? Moment) Decide(long frame)
    {
        var parts = GameSceneBuilder.Last;
        if (frame < _nextAction || parts == null || Done) return (null, null);
        // An ad in the window (a draft's ad card, an interstitial) is closed once its countdown has run.
        if ((CustomUtility.PlatformServices.Ads as Engine.Services.Ads.LocalAdNetwork)?.Player is { } ad)
            return ad.Remaining <= 0 ? (ad.CloseButton?.Node, null) : (null, null);
        var popups = PopupManager.Instance?.OpenPopups;
        var top = popups is { Count: > 0 } ? popups[^1] : null;
        if (!ReferenceEquals(top, _lastPopup))
        {
            _lastPopup = top;
            _openedAt = frame;
            if (top != null) Log.Add($"{frame}: {top.GetType().Name}");
        }
        var settled = frame - _openedAt > 45;
        (Node?, string?) Act(Node? node, string? moment)
        {
            if (node is { ActiveInHierarchy: true }) _nextAction = frame + 20;
            return (node is { ActiveInHierarchy: true } ? node : null, moment);
        }

        var overlay = GameTutorialManager.Instance;
        if (overlay?.tutorialButton is { Node.ActiveInHierarchy: true } tutorial)
        {
            // One name per lesson text: a press that has not landed yet is not a new lesson.
            if (overlay.tutorialText?.Text != _lessonText) _lessonTexts++;
            _lessonText = overlay.tutorialText?.Text;
            return Act(tutorial.Node, _lessonTexts == 1 ? "01-tutorial" : $"01-tutorial-{_lessonTexts}");
        }
        if (overlay?.content is { ActiveInHierarchy: true } lesson && lesson.GetBehaviourInChildren<CustomButton>() is { } copy
            && frame - _openedAt > 30)
            return Act(copy.Node, top is DraftPopup ? "02-draft" : "01-lesson");

        switch (top)
        {
            case GameOverPopup when settled:
                Done = true;
                return (null, "06-run-end");
            case DraftPopup draft when settled:
                // A player who does not want an advert takes the first card offered without one.
                return Act((draft.ShownChoices.FirstOrDefault(c => !c.HasAd) ?? draft.ShownChoices.FirstOrDefault())?.GetButton()?.Node, "02-draft");
            case RelicDraftPopup relic when settled:
                return Act(relic.choices.FirstOrDefault(c => c.Node.ActiveInHierarchy)?.button?.Node, "05-relic-draft");
            case RelicGainedPopup gained when settled:
                return Act(gained.Node.FindInDescendants("Continue"), "05-relic-gained");
            case RevivePopup revive when settled:
                return Act(revive.Node.FindInDescendants("NoThanks"), "05-revive");
            case EventEncounterPopup when frame - _openedAt > 150:
                var bb = parts.BattleButton;
                if (bb.Mode == BattleButtonMode.Dual)
                    return Act(bb.leftButton is { } l && !l.IsDisabled() ? bb.leftRt : bb.rightRt, "04-event");
                return bb.Mode == BattleButtonMode.Single && bb.singleRt is { ActiveInHierarchy: true } single && !bb.ModeChanging
                    ? Act(single, "04-event-continue") : (null, null);
            case null:
                break;
            default:
                return (null, null);
        }

        if (parts.BattleButton.IsMainButtonEnabled) return Act(parts.BattleButton.battleRt, null);
        return (null, null);
    }

    private string _progress = "";
    private long _progressAt;

    /// <summary>
    /// True once the battle has not moved on for <paramref name="frames"/> frames (its state, encounter, the health
    /// of either side and the popups shown all unchanged): a stalled run, as against a long one that still plays.
    /// </summary>
    public bool Stalled(long frame, long frames = 6_000)
    {
        var run = GameSceneBuilder.Last?.Run;
        var now = run?.Manager is { } m
            ? $"{m.CurrentState} {run.Encounters.CurrentEncounterIndex} {run.Hero?.CurrentHealth:R} {run.Enemies.enemy.CurrentHealth:R} {Log.Count}"
            : "";
        if (now != _progress)
        {
            _progress = now;
            _progressAt = frame;
        }
        return frame - _progressAt >= frames;
    }

    public static Vector2 ScreenPoint(Node node) => UISystem.ScreenCenter(node);

    /// <summary>Loads "GameScene" for a player who reached <paramref name="stage"/> and waits for its first turn.</summary>
    public static GameSceneBuilder.Parts StartBattle(TestHost host, int stage)
    {
        Program.RegisterScenes();
        AppServices.Ensure();
        ReachStage(stage);
        SceneManager.LoadScene(GameSceneBuilder.SceneName);
        Assert.True(host.RunUntil(() => GameSceneBuilder.Last?.Run.Manager is { } m && m.IsStartTurnState(), 2000), "the run never started");
        return GameSceneBuilder.Last!;
    }
}
