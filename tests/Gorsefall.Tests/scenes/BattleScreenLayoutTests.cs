/*
 * Measures where the battle screen's controls end up and checks that they do not cover each other.
 * Most classes build the scene on a TestHost without drawing, step it until movement has ended,
 * and compare screen rectangles. The classes with WindowFact draw real frames and ask whether an
 * area holds enough detail to be a picture. GameSceneBuilder.Last is the shared way to the built
 * controls, and it is usable only once the scene has been stepped far enough for Run.Manager to
 * exist. Screen Y grows downwards throughout, so a smaller Y is higher up.
 */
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
    /// <summary>
    /// The fixed time step and the seed make the run repeatable, so a measured position does not
    /// depend on the machine's speed.
    /// </summary>
    private readonly TestHost _host = new(new GameOptions { FixedDeltaTime = 1f / 20f, Seed = 4 });

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_event_choices_clear_the_auto_toggle_and_the_deck_icon()
    {
        // The scenes must be registered before LoadScene can find one by name.
        Program.RegisterScenes();
        AppServices.Ensure();
        SceneManager.LoadScene(GameSceneBuilder.SceneName);
        // Loading needs several frames, so the scene is stepped until the manager exists; after
        // 2000 frames the test fails here instead of on a null below.
        Assert.True(_host.RunUntil(() => GameSceneBuilder.Last?.Run.Manager != null, 2000));
        _host.Step(5);
        var parts = GameSceneBuilder.Last!;
        var bb = parts.BattleButton;
        // Maps a node's own rectangle to the screen. Controls under different parents can only be
        // compared in these shared coordinates.
        Engine.Graphics.Rect Bounds(Node n) => Engine.UI.UISystem.ScreenBounds(n.Rect, Engine.UI.UISystem.NodeToScreen(n));
        var left = Bounds(bb.leftRt!);
        var right = Bounds(bb.rightRt!);
        var deck = Bounds(parts.Deck.GetRt());
        var auto = Bounds(bb.autoBattleButton!.Node);

        Assert.True(left.XMax <= right.X, $"the choices overlap: {left} and {right}");
        // A tenth of the icon's width may be covered, for a picture does not fill its box to the
        // edge. With an icon 100 wide at X 500, the choice may reach 510.
        Assert.True(right.XMax <= deck.X + deck.Width * 0.1f, $"the right choice {right} covers the deck icon {deck}");
        // The same allowance on the other side: the choice may start up to a tenth of the toggle's
        // width before the toggle ends.
        Assert.True(left.X >= auto.XMax - auto.Width * 0.1f, $"the left choice {left} covers the AUTO toggle {auto}");
    }
}

/// <summary>The stage 3 battle screen's controls: the lesson's copy of a control, lifted above the backdrop, and the icons.</summary>
public sealed class LessonCopyTests : IDisposable
{
    private readonly TestHost _host = new(new GameOptions { FixedDeltaTime = 1f / 20f, Seed = 7 });

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_settings_button_and_the_speed_control_show_different_icons()
    {
        StageThreeBattle.Start(_host, 5);
        var parts = GameSceneBuilder.Last!;
        var settings = parts.Hud.settingsButton!;
        Assert.True(settings.ActiveInHierarchy, "no settings button outside the tutorial stages");
        var icon = settings.Find("Glyph")!.GetBehaviour<Engine.UI.Image>()!.Sprite!;
        var gear = parts.Speed.speedRotator!.GetBehaviour<Engine.UI.Image>()!.Sprite!;
        // Compares the sprites' names, so two controls sharing one picture are found without
        // drawing anything.
        Assert.NotEqual(gear.Name, icon.Name);
    }

    [Fact]
    public void The_battle_lesson_copy_keeps_the_buttons_size_place_and_label()
    {
        StageThreeBattle.Start(_host, 5);
        var bb = GameSceneBuilder.Last!.BattleButton;
        var overlay = GameUi.GameTutorialManager.Instance!;
        Engine.Graphics.Rect Bounds(Node n) => Engine.UI.UISystem.ScreenBounds(n.Rect, Engine.UI.UISystem.NodeToScreen(n));
        // The button and its label are read before the lesson opens, so the copy is compared with
        // the untouched original.
        var body = Bounds(bb.battleRt!);
        var label = bb.battleTextTmp!.Text;

        ((Gameplay.ITutorialOverlay)overlay).ShowButtonLesson(Gameplay.TutorialButton.Battle, "Time to BATTLE!", 300, () => { });
        _host.Step(10);

        var copy = overlay.content!.GetBehaviourInChildren<GameUi.CustomButton>()!;
        var copied = Bounds(copy.Node);
        // Position and size may each differ by less than one pixel, which leaves room for rounding
        // but not for a shifted or rescaled copy.
        Assert.True(Math.Abs(copied.X - body.X) < 1 && Math.Abs(copied.Y - body.Y) < 1
                    && Math.Abs(copied.Width - body.Width) < 1 && Math.Abs(copied.Height - body.Height) < 1,
            $"the copy at {copied} is not the button at {body}");
        // The copy keeps its nodes' names, so the label is found by the name of the original's
        // label node.
        var copiedLabel = overlay.content.GetBehavioursInChildren<Engine.UI.Label>().FirstOrDefault(l => l.Node.Name == bb.battleTextTmp.Node.Name);
        Assert.True(copiedLabel is { Node.ActiveInHierarchy: true }, "the copy lost its label");
        Assert.Equal(label, copiedLabel!.Text);
        // The right text in a label of no width would still show nothing, so the width is checked
        // as well.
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
        // The stage is set before the scene loads, because the scene is built for the stage it
        // finds.
        StagePlayer.ReachStage(stage);
        SceneManager.LoadScene(GameSceneBuilder.SceneName);
        var player = new StagePlayer();
        GameUi.DraftPopup? draft = null;
        long frame = 0;
        // Plays the stage until a draft opens, pressing whatever StagePlayer chooses. The limit of
        // 20,000 frames ends a run in which none ever does, and the NotNull check below then
        // reports it.
        while (frame < 20_000 && (draft = GameUi.PopupManager.Instance?.OpenPopups.OfType<GameUi.DraftPopup>().FirstOrDefault()) == null)
        {
            _host.Step();
            frame++;
            var (press, _) = player.Decide(frame);
            // A click is counted as two extra frames, so the number given to the player moves on
            // with it.
            if (press != null) { _host.Click(StagePlayer.ScreenPoint(press)); frame += 2; }
        }
        Assert.NotNull(draft);
        // Gives the popup and the icon time to finish moving; measured earlier, they would be
        // caught halfway.
        _host.Step(60);
        Engine.Graphics.Rect Bounds(Node n) => Engine.UI.UISystem.ScreenBounds(n.Rect, Engine.UI.UISystem.NodeToScreen(n));
        var icon = Bounds(GameUi.GameUIManager.Instance!.deckIcon!.GetRt());
        // Without an offer the loop below would check nothing and pass.
        Assert.NotEmpty(draft!.ShownChoices);
        foreach (var choice in draft.ShownChoices)
        {
            var card = Bounds(choice.Node);
            var overlap = Engine.Graphics.Rect.Intersect(icon, card);
            // Two rectangles cover each other only if they overlap in both directions, so one
            // small side is enough to pass. An overlap of 1.5 by 40 is a touching edge; one of 3
            // by 40 fails.
            Assert.True(overlap.Width <= 2 || overlap.Height <= 2, $"the deck icon {icon} covers the offer {choice.Node.Name} at {card}");
        }
        // The bubble is there only in a stage with a lesson, so this part is skipped when it is
        // missing or hidden.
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

    /// <summary>
    /// Two tiles are the easy row. Seven use up the whole list of types below, so a larger count
    /// would get no more rewards than that.
    /// </summary>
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
        // Measured against the visible panel and not the popup's root node.
        var panel = Bounds(popup.Node.FindInDescendants("Panel")!);
        var tiles = popup.rewardsParent!.Children.Where(c => c.ActiveInHierarchy).ToList();
        // Checked before the positions, so a tile that was never made cannot slip through the
        // loop.
        Assert.Equal(count, tiles.Count);
        foreach (var tile in tiles)
        {
            var b = Bounds(tile);
            // Only left and right are checked, with half a pixel for rounding, since a row that is
            // too long runs out sideways.
            Assert.True(b.X >= panel.X - 0.5f && b.XMax <= panel.XMax + 0.5f, $"a reward tile at {b} runs past the panel {panel}");
        }
    }
}

/// <summary>
/// Draws the run-end popup in a real window, and lends its way into the first stage after the
/// lessons to the battle screen's window test.
/// </summary>
public sealed class RunEndRewardsWindowTests
{
    /// <summary>The first stage after the lessons, in the window, waiting for the player's first turn.</summary>
    internal static void StartFirstRealStage(TestWindow window)
    {
        Program.RegisterScenes();
        AppServices.Ensure();
        // Stages count from zero, so the number of tutorial stages is also the index of the first
        // stage after them.
        StagePlayer.ReachStage(StageData.TutorialStageCount);
        SceneManager.LoadScene(GameSceneBuilder.SceneName);
        // The pattern also covers the frames before a manager exists. The loop gives up after 4000
        // steps without an error, so a stage that never gets to the turn shows up in the caller's
        // checks.
        for (var i = 0; i < 4000 && !(GameSceneBuilder.Last?.Run.Manager is { } m && m.IsStartTurnState()); i++) window.Step();
    }

    [WindowFact]
    public void A_long_rewards_row_is_drawn_inside_the_run_end_panel()
    {
        using var window = new TestWindow(new GameOptions { Seed = 4 });
        StartFirstRealStage(window);
        Meta.BalanceType[] types = [Meta.BalanceType.Gold, Meta.BalanceType.HeroXp, Meta.BalanceType.Gem, Meta.BalanceType.BattlePassXp,
            Meta.BalanceType.SilverKey, Meta.BalanceType.GoldKey, Meta.BalanceType.DailyQuestXp];
        // Seven rewards make the longest row this test can build, and 120 gives each tile a
        // three-digit amount to fit.
        var popup = GameUi.GameUIManager.Instance!.OpenGameOverPopup(true, types.Select(t => new Meta.Reward(t, 120, false)).ToList())!;
        window.Step(90);
        var frame = window.Shot("run-end-rewards");
        frame.AssertPanelDrawn(popup.Node, "run end");
        // An area of one flat colour has hardly any detail, so the 0.05 limit separates a drawn
        // tile from one that exists only in the node tree.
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
        // Remembers the numbers already on the screen, so the one made by this hit can be told
        // apart from them.
        var before = hud.fctParent!.Children.Where(c => c.ActiveInHierarchy).ToHashSet();
        var body = SceneManager.ActiveScene.FindBehaviour<Gameplay.EnemyBodyView>()!;
        // Called directly on the view, so no turn has to be played and the number is known.
        body.ShowDamage(42, false, 1f);
        _host.Step(1);
        // Single fails on none as well as on two, so one hit must give exactly one number.
        var number = hud.fctParent.Children.Single(c => c.ActiveInHierarchy && !before.Contains(c));
        var bar = Bounds(plate.bar!.Node);
        var text = Bounds(number);
        // Y grows downwards, so a top edge at or past the bar's YMax means that the number starts
        // below it.
        Assert.True(text.Y >= bar.YMax, $"the number at {text} starts over the health bar at {bar}");
        // Risen to its highest, before it fades.
        _host.Step(14);
        text = Bounds(number);
        // At the top of its rise the number may touch the bar by up to two pixels.
        Assert.True(text.Y >= bar.YMax - 2, $"the number rises to {text}, over the health bar at {bar}");
    }
}

/// <summary>The AUTO toggle and the speed boost's time left against the rest of the battle screen.</summary>
public sealed class BattleHudPlacementTests : IDisposable
{
    private readonly TestHost _host = new(new GameOptions { FixedDeltaTime = 1f / 20f, Seed = 4 });

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Builds the battle scene and returns its controls once the manager exists and five more
    /// frames have settled the layout.
    /// </summary>
    private GameSceneBuilder.Parts Scene()
    {
        Program.RegisterScenes();
        AppServices.Ensure();
        SceneManager.LoadScene(GameSceneBuilder.SceneName);
        Assert.True(_host.RunUntil(() => GameSceneBuilder.Last?.Run.Manager != null, 2000));
        _host.Step(5);
        return GameSceneBuilder.Last!;
    }

    private static Engine.Graphics.Rect Bounds(Node n) => Engine.UI.UISystem.ScreenBounds(n.Rect, Engine.UI.UISystem.NodeToScreen(n));

    /// <summary>
    /// The rows are the ways back from a choice: straight to battle, through a single choice, or
    /// through a single and another double one. A move that adds to the last position instead of
    /// returning to a fixed one would drift on the longer ways.
    /// </summary>
    [Theory]
    [InlineData(GameUi.BattleButtonMode.Battle)]
    [InlineData(GameUi.BattleButtonMode.Single, GameUi.BattleButtonMode.Battle)]
    [InlineData(GameUi.BattleButtonMode.Single, GameUi.BattleButtonMode.Dual, GameUi.BattleButtonMode.Battle)]
    public void After_an_event_the_auto_toggle_is_back_where_it_was(params GameUi.BattleButtonMode[] after)
    {
        var bb = Scene().BattleButton;
        var toggle = bb.autoBattleButton!.Node;
        // The resting place is measured before the first change and is what the end is compared
        // with.
        var home = Bounds(toggle);
        bb.ChangeMode(GameUi.BattleButtonMode.Dual);
        _host.Step(40);
        // The toggle has to drop by more than half its height while the two choices are shown;
        // otherwise the way back would prove nothing.
        Assert.True(Bounds(toggle).Y > home.Y + home.Height / 2, "the toggle stays in sight over the choices");
        foreach (var mode in after)
        {
            bb.ChangeMode(mode);
            // Each mode gets time to finish its move, so the next one starts from rest.
            _host.Step(40);
        }
        var back = Bounds(toggle);
        Assert.True(Math.Abs(back.X - home.X) < 1 && Math.Abs(back.Y - home.Y) < 1, $"the toggle came back to {back}, not {home}");
    }

    [Fact]
    public void The_event_panel_stands_just_above_its_choices()
    {
        var bb = Scene().BattleButton;
        // Opened directly, without playing up to an encounter, since only the panel's place is
        // measured.
        var popup = GameUi.PopupManager.Instance!.OpenPopup<GameUi.EventEncounterPopup>(GameUi.EventTemplates.EventEncounterPopup);
        _host.Step(5);
        var panel = Bounds(popup.Node.FindInDescendants("Panel")!);
        var choices = Bounds(bb.leftRt!);
        // Together with the next check this leaves a narrow range: the panel may touch the choices
        // but not cover them, and the gap stays under a third of their height, so under 30 for
        // choices 90 high.
        Assert.True(panel.YMax <= choices.Y, $"the event panel {panel} covers the choices {choices}");
        // Not the board's row showing in a gap between them.
        Assert.True(choices.Y - panel.YMax < choices.Height / 3, $"the event panel {panel} ends far above the choices {choices}");
    }

    [Fact]
    public void A_bare_final_choice_shows_its_title_centred_and_no_empty_outcome_icon()
    {
        var bb = Scene().BattleButton;
        var single = bb.singleEncounterButton!;
        // An empty description and an empty outcome list make the bare form: the title moves to
        // the middle and the icon is hidden.
        single.Initialize("Continue", "", () => { }, [], false);
        _host.Step(1);
        Assert.False(single.noOutcomeImage!.Node.ActiveSelf, "the bare choice shows the no-outcome icon");
        var body = Bounds(single.Node);
        var title = Bounds(single.titleTmp!.Node);
        // Compares the middle lines of title and button, with less than two pixels between them.
        Assert.True(Math.Abs(title.Y + title.Height / 2 - (body.Y + body.Height / 2)) < 2, $"the title {title} is not centred in {body}");

        // The same button used for a choice that says what it does keeps its bands.
        single.Initialize("Walk on", "Nothing happens", () => { }, [], false);
        _host.Step(1);
        Assert.True(single.noOutcomeImage.Node.ActiveSelf);
        // Initialize runs again on the same button, so it must undo the bare form. The title then
        // starts in the top quarter: above Y 125 for a button at 100 that is 100 high.
        Assert.True(Bounds(single.titleTmp.Node).Y < body.Y + body.Height / 4, "the title did not go back to its top band");
    }

    [Fact]
    public void The_speed_boosts_time_left_is_not_under_the_encounter_strip()
    {
        var parts = Scene();
        var pill = parts.Speed.remainingTimeGo!;
        // Switched on by hand, so its place can be measured without a boost being bought.
        pill.SetActive(true);
        _host.Step(1);
        var shown = Bounds(pill);
        // The strip's parent is measured because the plate behind the strip reaches further than
        // the strip itself.
        var plate = Bounds(parts.Strip.Node.Parent!);
        var overlap = Engine.Graphics.Rect.Intersect(shown, plate);
        // One narrow side is enough to pass, so the two may share an edge of up to a pixel.
        Assert.True(overlap.Width <= 1 || overlap.Height <= 1, $"the time left at {shown} is under the encounter strip at {plate}");
        var speed = Bounds(parts.Speed.Node);
        overlap = Engine.Graphics.Rect.Intersect(shown, Bounds(parts.Speed.speedText!.Node));
        Assert.True(overlap.Width <= 1 || overlap.Height <= 1, $"the time left at {shown} covers the speed at {speed}");
        Assert.True(shown.X >= 0 && shown.Y >= 0, $"the time left at {shown} is off the screen");
    }
}

/// <summary>The battle screen after an event, with a timed speed boost and every relic's icon in the strip.</summary>
public sealed class BattleHudWindowTests
{
    /// <summary>
    /// Goes through the event modes once, then draws the relics in batches and checks the whole
    /// screen in each picture.
    /// </summary>
    [WindowFact]
    public void After_an_event_the_toggle_the_boosts_time_left_and_each_relic_icon_are_drawn()
    {
        using var window = new TestWindow(new GameOptions { Seed = 4 });
        RunEndRewardsWindowTests.StartFirstRealStage(window);
        var parts = GameSceneBuilder.Last!;
        // A boost of 30 minutes makes the time left appear the way it does in play, text included.
        SaveLoadManager.GetSavable<GameData>()!.OnSpeedPurchased(TimeSpan.FromMinutes(30));
        var bb = parts.BattleButton;
        // The modes follow the course of an event, double choice, single choice, battle, with 60
        // frames each so that the toggle has come to rest before the pictures.
        bb.ChangeMode(GameUi.BattleButtonMode.Dual);
        window.Step(60);
        bb.ChangeMode(GameUi.BattleButtonMode.Single);
        window.Step(60);
        bb.ChangeMode(GameUi.BattleButtonMode.Battle);
        window.Step(60);

        // A stage 0 enemy's hit: under 1, it must not read 0.
        var enemyBar = (GameSceneBuilder.Plates.Enemy.bar as GameUi.EnemyBar)!;
        // 0.875 must be shown rounded to one decimal, 0.9. The check below looks for it between
        // the brackets of the label's markup.
        enemyBar.UpdateAttackText(0.875, 1);
        var strip = parts.Hud.relicsParent!;
        var relics = Gameplay.RelicCatalogue.Load();
        // Ten relics to a picture, and the last batch takes the rest: 23 relics would give batches
        // of 10, 10 and 3.
        for (var batch = 0; batch * 10 < relics.Count; batch++)
        {
            // The strip is emptied and its scale set back to one, so a batch is not drawn at a
            // size left over from the one before. The step after it lets the old icons go before
            // new ones arrive.
            strip.containerRt!.DestroyChildren();
            strip.containerRt.LocalScale = System.Numerics.Vector2.One;
            window.Step(1);
            foreach (var relic in relics.Skip(batch * 10).Take(10)) strip.OnRelicAdded(relic);
            window.Step(30);
            var frame = window.Shot($"battle-after-event-{batch + 1}");
            var screen = DrawnFrame.OnScreen(parts.MainCanvas.Node);
            var toggle = DrawnFrame.OnScreen(bb.autoBattleButton!.Node);
            // Detail alone could be satisfied by a toggle partly cut off, so its lower edge must
            // also lie on the screen, within a pixel.
            Assert.True(toggle.YMax <= screen.YMax + 1, $"the AUTO toggle at {toggle} runs off the screen {screen}");
            Assert.True(frame.Detail(toggle) > 0.05, "the AUTO toggle was not drawn");
            var pill = parts.Speed.remainingTimeGo!;
            Assert.True(pill.ActiveInHierarchy, "the boost's time left is hidden");
            Assert.NotEqual("", parts.Speed.speedRemainingText!.Text);
            // Small, thin text fills little of its box, so the limit is lower here than for the
            // icons.
            Assert.True(frame.Detail(DrawnFrame.OnScreen(parts.Speed.speedRemainingText!.Node)) > 0.02, "the boost's time left was not drawn");
            Assert.Contains(">0.9<", enemyBar.attackTmp!.Text);
            Assert.True(frame.Detail(DrawnFrame.OnScreen(enemyBar.attackTmp.Node)) > 0.05, "the enemy's attack was not drawn");
            foreach (var visual in strip.containerRt.GetBehavioursInChildren<GameUi.RelicVisual>())
                Assert.True(frame.Detail(DrawnFrame.OnScreen(visual.Node)) > 0.05, $"a relic icon at {DrawnFrame.OnScreen(visual.Node)} was not drawn");
        }
    }
}
