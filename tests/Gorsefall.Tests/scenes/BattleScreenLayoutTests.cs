using CustomUtility;
using Gameplay.Units;
using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Scenes;
using Gorsefall.Scenes;
using Savables;
using GameUi = UI;

namespace Gorsefall.Tests.Scenes;

/// <summary>Where the battle screen's controls sit against each other.</summary>
public sealed class GameSceneLayoutTests : IDisposable
{
    private readonly TestHost _host = new(new GameOptions { FixedDeltaTime = 1f / 20f, Seed = 4 });

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_event_choices_clear_the_auto_toggle_and_the_deck_icon()
    {
        Program.RegisterScenes();
        AppServices.Ensure();
        SceneManager.LoadScene(GameSceneBuilder.SceneName);
        Assert.True(_host.RunUntil(() => GameSceneBuilder.Last?.Run.Manager != null, 2000));
        _host.Step(5);
        var parts = GameSceneBuilder.Last!;
        var bb = parts.BattleButton;
        Engine.Graphics.Rect Bounds(Node n) => Engine.UI.UISystem.ScreenBounds(n.Rect, Engine.UI.UISystem.NodeToScreen(n));
        var left = Bounds(bb.leftRt!);
        var right = Bounds(bb.rightRt!);
        var deck = Bounds(parts.Deck.GetRt());
        var auto = Bounds(bb.autoBattleButton!.Node);

        Assert.True(left.XMax <= right.X, $"the choices overlap: {left} and {right}");
        Assert.True(right.XMax <= deck.X + deck.Width * 0.1f, $"the right choice {right} covers the deck icon {deck}");
        Assert.True(left.X >= auto.XMax - auto.Width * 0.1f, $"the left choice {left} covers the AUTO toggle {auto}");
    }
}

/// <summary>The lesson's copy of a control, lifted above the backdrop.</summary>
public sealed class LessonCopyTests : IDisposable
{
    private readonly TestHost _host = new(new GameOptions { FixedDeltaTime = 1f / 20f, Seed = 7 });

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_battle_lesson_copy_keeps_the_buttons_size_place_and_label()
    {
        StageThreeBattle.Start(_host, 5);
        var bb = GameSceneBuilder.Last!.BattleButton;
        var overlay = GameUi.GameTutorialManager.Instance!;
        Engine.Graphics.Rect Bounds(Node n) => Engine.UI.UISystem.ScreenBounds(n.Rect, Engine.UI.UISystem.NodeToScreen(n));
        var body = Bounds(bb.battleRt!);
        var label = bb.battleTextTmp!.Text;

        ((Gameplay.ITutorialOverlay)overlay).ShowButtonLesson(Gameplay.TutorialButton.Battle, "Time to BATTLE!", 300, () => { });
        _host.Step(10);

        var copy = overlay.content!.GetBehaviourInChildren<GameUi.CustomButton>()!;
        var copied = Bounds(copy.Node);
        Assert.True(Math.Abs(copied.X - body.X) < 1 && Math.Abs(copied.Y - body.Y) < 1
                    && Math.Abs(copied.Width - body.Width) < 1 && Math.Abs(copied.Height - body.Height) < 1,
            $"the copy at {copied} is not the button at {body}");
        var copiedLabel = overlay.content.GetBehavioursInChildren<Engine.UI.Label>().FirstOrDefault(l => l.Node.Name == bb.battleTextTmp.Node.Name);
        Assert.True(copiedLabel is { Node.ActiveInHierarchy: true }, "the copy lost its label");
        Assert.Equal(label, copiedLabel!.Text);
        Assert.True(Bounds(copiedLabel.Node).Width > 0);
    }
}

/// <summary>The deck icon while a draft is open.</summary>
public sealed class DraftDeckIconTests : IDisposable
{
    private readonly TestHost _host = new(new GameOptions { FixedDeltaTime = 1f / 20f, Seed = 4 });

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void The_parked_deck_icon_covers_no_offer(int stage)
    {
        Program.RegisterScenes();
        AppServices.Ensure();
        StagePlayer.ReachStage(stage);
        SceneManager.LoadScene(GameSceneBuilder.SceneName);
        var player = new StagePlayer();
        GameUi.DraftPopup? draft = null;
        long frame = 0;
        while (frame < 20_000 && (draft = GameUi.PopupManager.Instance?.OpenPopups.OfType<GameUi.DraftPopup>().FirstOrDefault()) == null)
        {
            _host.Step();
            frame++;
            var (press, _) = player.Decide(frame);
            if (press != null) { _host.Click(StagePlayer.ScreenPoint(press)); frame += 2; }
        }
        Assert.NotNull(draft);
        _host.Step(60);
        Engine.Graphics.Rect Bounds(Node n) => Engine.UI.UISystem.ScreenBounds(n.Rect, Engine.UI.UISystem.NodeToScreen(n));
        var icon = Bounds(GameUi.GameUIManager.Instance!.deckIcon!.GetRt());
        Assert.NotEmpty(draft!.ShownChoices);
        foreach (var choice in draft.ShownChoices)
        {
            var card = Bounds(choice.Node);
            var overlap = Engine.Graphics.Rect.Intersect(icon, card);
            Assert.True(overlap.Width <= 2 || overlap.Height <= 2, $"the deck icon {icon} covers the offer {choice.Node.Name} at {card}");
        }
        if (GameUi.GameTutorialManager.Instance?.tutorialTextGo is { ActiveInHierarchy: true } bubble)
        {
            var overlap = Engine.Graphics.Rect.Intersect(icon, Bounds(bubble));
            Assert.True(overlap.Width <= 2 || overlap.Height <= 2, "the lesson's bubble hides the deck icon");
        }
    }
}

/// <summary>The run-end popup's rewards row.</summary>
public sealed class RunEndRewardsTests : IDisposable
{
    private readonly TestHost _host = new(new GameOptions { FixedDeltaTime = 1f / 20f, Seed = 4 });

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(2)]
    [InlineData(7)]
    public void Every_reward_tile_stays_inside_the_panel(int count)
    {
        StageThreeBattle.Start(_host);
        Meta.BalanceType[] types = [Meta.BalanceType.Gold, Meta.BalanceType.HeroXp, Meta.BalanceType.Gem, Meta.BalanceType.BattlePassXp,
            Meta.BalanceType.SilverKey, Meta.BalanceType.GoldKey, Meta.BalanceType.DailyQuestXp];
        var rewards = types.Take(count).Select(t => new Meta.Reward(t, 50, false)).ToList();
        var popup = GameUi.GameUIManager.Instance!.OpenGameOverPopup(true, rewards)!;
        _host.Step(60);
        Engine.Graphics.Rect Bounds(Node n) => Engine.UI.UISystem.ScreenBounds(n.Rect, Engine.UI.UISystem.NodeToScreen(n));
        var panel = Bounds(popup.Node.FindInDescendants("Panel")!);
        var tiles = popup.rewardsParent!.Children.Where(c => c.ActiveInHierarchy).ToList();
        Assert.Equal(count, tiles.Count);
        foreach (var tile in tiles)
        {
            var b = Bounds(tile);
            Assert.True(b.X >= panel.X - 0.5f && b.XMax <= panel.XMax + 0.5f, $"a reward tile at {b} runs past the panel {panel}");
        }
    }
}

public sealed class RunEndRewardsWindowTests
{
    [WindowFact]
    public void A_long_rewards_row_is_drawn_inside_the_run_end_panel()
    {
        using var window = new TestWindow(new GameOptions { Seed = 4 });
        Program.RegisterScenes();
        AppServices.Ensure();
        StagePlayer.ReachStage(StageData.TutorialStageCount);
        SceneManager.LoadScene(GameSceneBuilder.SceneName);
        for (var i = 0; i < 4000 && !(GameSceneBuilder.Last?.Run.Manager is { } m && m.IsStartTurnState()); i++) window.Step();
        Meta.BalanceType[] types = [Meta.BalanceType.Gold, Meta.BalanceType.HeroXp, Meta.BalanceType.Gem, Meta.BalanceType.BattlePassXp,
            Meta.BalanceType.SilverKey, Meta.BalanceType.GoldKey, Meta.BalanceType.DailyQuestXp];
        var popup = GameUi.GameUIManager.Instance!.OpenGameOverPopup(true, types.Select(t => new Meta.Reward(t, 120, false)).ToList())!;
        window.Step(90);
        var frame = window.Shot("run-end-rewards");
        frame.AssertPanelDrawn(popup.Node, "run end");
        foreach (var tile in popup.rewardsParent!.Children.Where(c => c.ActiveInHierarchy))
            Assert.True(frame.Detail(DrawnFrame.OnScreen(tile)) > 0.05, $"the reward tile {tile.Name} was not drawn");
    }
}

/// <summary>Hit numbers against the fighters' plates.</summary>
public sealed class CombatTextPlacementTests : IDisposable
{
    private readonly TestHost _host = new(new GameOptions { FixedDeltaTime = 1f / 20f, Seed = 4 });

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_hit_number_on_the_enemy_starts_below_its_health_bar()
    {
        StageThreeBattle.Start(_host, 5);
        var hud = GameUi.GameUIManager.Instance!;
        var plate = GameSceneBuilder.Plates.Enemy;
        Engine.Graphics.Rect Bounds(Node n) => Engine.UI.UISystem.ScreenBounds(n.Rect, Engine.UI.UISystem.NodeToScreen(n));
        var before = hud.fctParent!.Children.Where(c => c.ActiveInHierarchy).ToHashSet();
        var body = SceneManager.ActiveScene.FindBehaviour<Gameplay.EnemyBodyView>()!;
        body.ShowDamage(42, false, 1f);
        _host.Step(1);
        var number = hud.fctParent.Children.Single(c => c.ActiveInHierarchy && !before.Contains(c));
        var bar = Bounds(plate.bar!.Node);
        var text = Bounds(number);
        Assert.True(text.Y >= bar.YMax, $"the number at {text} starts over the health bar at {bar}");
        // Risen to its highest, before it fades.
        _host.Step(14);
        text = Bounds(number);
        Assert.True(text.Y >= bar.YMax - 2, $"the number rises to {text}, over the health bar at {bar}");
    }
}
