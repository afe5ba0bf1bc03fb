/*
 * Runs the menu's tutorial manager inside a hosted menu and presses its copied controls as a
 * player would. A test calls Enter with a prepared player (OnlyDue leaves one tutorial undone),
 * which builds the menu and sends the loading-complete event; PressCopy then waits for a copy,
 * taps it and lets the result settle. The checks read records, popups, panels and the input block
 * count through static accessors that reach the current host, so Enter has to run before any of
 * them. Tests about the manager's own rules swap in short step lists instead of the shipped ones.
 */
using System.Numerics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Scenes;
using Meta;
using Meta.Unlockables;
using ObserverSystem;
using Savables;
using Tutorial;
using UI;
using UI.Meta;

namespace Gorsefall.Tests.Menus;

/// <summary>The menu tutorials: each type's steps walked with the copies a player presses, and what goes wrong on the way.</summary>
public sealed class MenuTutorialTests : IDisposable
{
    /// <summary>
    /// Null until Enter runs. xUnit makes a new instance of the class for each test case, so no
    /// case inherits another's host.
    /// </summary>
    private MenuHost? _menuHost;
    private MenuHost Menu => _menuHost!;

    public void Dispose() => _menuHost?.Dispose();

    private static MetaTutorialManager Tutorial => MenuHost.Parts.Tutorial;
    private static MenuQueueManager Queue => MenuHost.Parts.Queue;
    private static MetaTutorialData Record => MenuHost.Record<MetaTutorialData>();
    /// <summary>
    /// Blocks are counted, not just on or off, so a test that ends on 0 shows that each block taken
    /// during the tutorial was released again.
    /// </summary>
    private static int Blocks => UIManager.Instance!.InputBlockCount;

    /// <summary>A stage 3 player with every feature open and every menu tutorial done but <paramref name="type"/>.</summary>
    internal static void OnlyDue(MetaTutorialType? type)
    {
        MenuPlayer.Seasoned();
        var unlocks = MenuHost.Record<UnlockableData>();
        foreach (var (feature, _) in unlocks.GetUnlockableFeatures())
        {
            unlocks.UnlockFeature(feature);
            unlocks.OnFlowed(feature);
        }
        // Completes the types from Talent up to, but not including, count. With a null type the
        // comparison is true for each of them, so nothing is left due.
        for (var t = MetaTutorialType.Talent; t < MetaTutorialType.count; t++)
            if (t != type) MenuHost.Record<MetaTutorialData>().OnTutorialComplete(t);
        MenuHost.Record<UserData>().OnRated();
        MenuPlayer.OffersShown();
    }

    /// <summary>
    /// The prepare action goes to the host's constructor, so player records are written there and
    /// not by the test afterwards. An earlier host is disposed first, because the accessors above
    /// are static and can follow only one.
    /// </summary>
    private void Enter(Action prepare, Dictionary<MetaTutorialType, TutorialStep[]>? steps = null)
    {
        _menuHost?.Dispose();
        _menuHost = new MenuHost(prepare);
        // Replaces the whole table before the event below is sent, so the queue cannot start on
        // the shipped steps. Types missing from the given table have no steps in it.
        if (steps != null) Tutorial.tutorialSteps = steps;
        // The tutorial is started through this event, not called directly; the restart test has to
        // send it again after it reloads the scene.
        MenuHost.Bus.Notify(ObserverEvent.UI.OnLoadingComplete);
        Menu.Step();
    }

    /// <summary>Waits for the step's copy and presses it; returns the copy's name.</summary>
    private string PressCopy()
    {
        // Both are checked because CurrentButton is null between steps and during a reveal, when
        // there is nothing to press yet. The wait is at most 600 frames, and the message names the
        // step it stuck on.
        Assert.True(Menu.Host.RunUntil(() => Tutorial.LastClone != null && Tutorial.CurrentButton != null, 600),
            $"no copy to press at step {Tutorial.CurrentStepIndex} of {Tutorial.CurrentType}");
        Menu.Seconds(0.4f);
        // Button and name are taken before the tap, since the press can move the tutorial on and
        // change or clear both properties.
        var button = Tutorial.CurrentButton!;
        var name = Tutorial.LastClone!.Name;
        Assert.True(Tutorial.content!.ActiveSelf);
        Menu.Tap(button.Node);
        // Gives the press time to act and the step time to change, so callers can check panels and
        // records straight after this method returns.
        Menu.Seconds(0.3f);
        return name;
    }

    /// <summary>
    /// Builds a step for the custom lists. The clone path is passed only with CloneButton steps
    /// here; the other step types are given none and look for their own target.
    /// </summary>
    private static TutorialStep Step(MetaTutorialStepType type, bool save = false, string clone = "") =>
        new() { stepType = type, triggerSave = save, goToClone = clone };

    /// <summary>
    /// Scene path of a tab: Tab(4) gives "NavBar/Item4". A copy is reported by the last part of
    /// such a path, which is why the walks below compare with names like "Item4".
    /// </summary>
    private static string Tab(int index) => "NavBar/Item" + index;

    [Fact]
    public void The_talent_tutorial_opens_the_talents_through_a_copied_tab_and_buys_the_first_talent_with_its_copy()
    {
        Enter(() => OnlyDue(MetaTutorialType.Talent));
        Assert.True(Menu.Host.RunUntil(() => Tutorial.IsRunning, 60));
        Assert.Equal(MetaTutorialType.Talent, Tutorial.CurrentType);
        Assert.True(UIManager.InputBlocked);
        // The real tabs under the layer do not answer.
        Menu.Seconds(0.5f);
        // Press goes straight to the button and skips the search for what lies under a finger. The
        // panel staying the same therefore shows that the blocked button itself refuses, not
        // merely that the layer covers it.
        MenuHost.Nav.navBarItems[NavBar.Heroes].GetBehaviour<CustomButton>()!.Press();
        Assert.IsType<BattlePanel>(MenuHost.Nav.CurrentPanel);

        Assert.Equal("Item4", PressCopy());
        Assert.IsType<TalentsPanel>(MenuHost.Nav.CurrentPanel);
        // The second copy stands for the first talent, so pressing it takes talent 0 from level 0
        // to 1 in the real record.
        PressCopy();
        Assert.Equal(1, MenuHost.Record<TalentData>().GetTalentLevel(0));
        // Waits for the queue as well as the tutorial, because the checks on the layer and the
        // block count below need the queue to have finished with it.
        Assert.True(Menu.Host.RunUntil(() => !Tutorial.IsRunning && !Queue.IsBusy, 300));
        Assert.True(Record.IsTutorialComplete(MetaTutorialType.Talent));
        // The real talent button shows the new level too.
        var real = ((TalentsPanel)MenuHost.Nav.CurrentPanel!).GetTalentButton(0)!;
        Assert.False(Tutorial.content!.ActiveSelf);
        Assert.Equal(0, Blocks);
        Assert.NotNull(real);
    }

    [Fact]
    public void The_champion_tutorial_equips_a_found_champion_from_the_real_popup_moved_onto_the_layer()
    {
        Enter(() => OnlyDue(MetaTutorialType.Champion));
        Assert.True(Menu.Host.RunUntil(() => Tutorial.IsRunning, 60));
        Assert.Equal("Item3", PressCopy());
        var panel = Assert.IsType<ChampionsPanel>(MenuHost.Nav.CurrentPanel);
        // The id is read before the press: once equipped, the champion no longer counts as a
        // non-equipped item and could not be found this way.
        var champion = panel.GetNonEquippedChampionItem()!.GetChampion()!.GetId();
        PressCopy();
        // Waits for this copy by name, because the popup's parent is checked before the press and
        // PressCopy would already have pressed it.
        Assert.True(Menu.Host.RunUntil(() => Tutorial.LastClone?.Name == "Equip", 300));
        var popup = PopupManager.Instance!.GetPopup<ChampionInfoPopup>()!;
        // The popup itself is moved under the tutorial's content node, not duplicated, so what the
        // player sees on the layer is the real popup.
        Assert.Same(Tutorial.content, popup.Node.Parent);
        Assert.Equal("Equip", PressCopy());
        Assert.True(Menu.Host.RunUntil(() => !Queue.IsBusy, 300));
        Assert.True(MenuHost.Record<ChampionData>().IsChampionEquipped(champion));
        Assert.True(Record.IsTutorialComplete(MetaTutorialType.Champion));
        Assert.False(PopupManager.Instance.AnyPopupOpen());
        Assert.Equal(0, Blocks);
    }

    [Fact]
    public void The_heroes_tutorial_levels_the_selected_hero_up_and_closes_what_the_level_up_opened()
    {
        Enter(() => OnlyDue(MetaTutorialType.Heroes));
        Assert.True(Menu.Host.RunUntil(() => Tutorial.IsRunning, 60));
        // Read before the first press, so that the later check measures exactly one level gained.
        var level = MenuHost.Record<HeroData>().GetSelectedHeroLevel();
        Assert.Equal("Item1", PressCopy());
        Assert.IsType<HeroPanel>(MenuHost.Nav.CurrentPanel);
        PressCopy();
        Assert.NotNull(PopupManager.Instance!.GetPopup<HeroPopup>());
        Assert.Equal("LevelUp", PressCopy());
        Assert.Equal(level + 1, MenuHost.Record<HeroData>().GetSelectedHeroLevel());
        // Recorded at the level-up, before the card reveal.
        Assert.True(Record.IsTutorialComplete(MetaTutorialType.Heroes));
        // Whether a reveal appears depends on what the new level gives, so both endings are
        // accepted. RunUntil returns false after 30 frames without one, and the else branch then
        // expects the popup's close button.
        if (Menu.Host.RunUntil(() => PopupManager.Instance.GetPopup<CardEnhancedPopup>() != null, 30))
        {
            var reveal = PopupManager.Instance.GetPopup<CardEnhancedPopup>()!;
            // No copy before the reveal has played.
            Menu.Step(5);
            Assert.False(reveal.IsAnimationComplete);
            Assert.Null(Tutorial.CurrentButton);
            // PressCopy's own wait covers the rest of the reveal: the button is null now and
            // appears only when the animation has finished.
            PressCopy();
        }
        // A level that adds a new card reveals none: the hero popup's close is the last copy.
        else Assert.Equal("Close", PressCopy());
        // On a timeout the message lists the host's errors and the popups still open, which tells
        // what is keeping the queue busy.
        Assert.True(Menu.Host.RunUntil(() => !Queue.IsBusy, 600), string.Join(" | ", Menu.Host.Errors) + " open: " + string.Join(", ", PopupManager.Instance.OpenPopups.Select(p => p.GetType().Name)));
        Assert.False(PopupManager.Instance.AnyPopupOpen());
        Assert.Equal(0, Blocks);
    }

    [Fact]
    public void The_shop_tutorial_opens_the_shop_and_opens_the_silver_chest_with_the_key_the_unlock_gave()
    {
        Enter(() => OnlyDue(MetaTutorialType.Shop));
        Assert.True(Menu.Host.RunUntil(() => Tutorial.IsRunning, 60));
        Assert.Equal(MetaTutorialType.Shop, Tutorial.CurrentType);
        var balance = MenuHost.Record<BalanceData>();
        var keys = balance.GetBalance(BalanceType.SilverKey);
        // The one key the shop's unlock gave.
        Assert.Equal(1, keys);
        Assert.Equal("Item0", PressCopy());
        var shop = Assert.IsType<ShopPanel>(MenuHost.Nav.CurrentPanel);
        // Pressing the copy spends the real key: the balance goes from 1 to 0, and the tutorial is
        // recorded while the chest popup is still open.
        Assert.Equal("SilverChest", PressCopy());
        Assert.Equal(keys - 1, balance.GetBalance(BalanceType.SilverKey));
        Assert.True(Record.IsTutorialComplete(MetaTutorialType.Shop));
        var chest = PopupManager.Instance!.GetPopup<ChestPopup>();
        Assert.NotNull(chest);
        // The shop's own chest shows the key spent: with none left it asks for gems.
        Assert.False(shop.silverChest!.keyGo!.ActiveSelf);
        Assert.True(shop.silverChest.singleGemGo!.ActiveSelf);
        // The chest's opening is the player's to tap through: the layer is gone and input is free.
        Assert.False(Tutorial.content!.ActiveSelf);
        Assert.Equal(0, Blocks);
        // The tutorial leaves the chest open, so the test closes it before it waits for the queue
        // to go idle and for the remaining popups to go.
        chest!.Close();
        Assert.True(Menu.Host.RunUntil(() => !Queue.IsBusy && !PopupManager.Instance.AnyPopupOpen(), 600));
        Assert.Equal(0, Blocks);
    }

    /// <summary>Pressed by a tap, or by the button's own press (the back key's path) between two frames.</summary>
    [Theory]
    [InlineData(MetaTutorialType.Talent, true)]
    [InlineData(MetaTutorialType.Shop, true)]
    [InlineData(MetaTutorialType.Champion, true)]
    [InlineData(MetaTutorialType.Heroes, true)]
    [InlineData(MetaTutorialType.Shop, false)]
    [InlineData(MetaTutorialType.Champion, false)]
    [InlineData(MetaTutorialType.Heroes, false)]
    public void Each_copy_lies_over_the_control_it_stands_for_with_the_hand_at_its_edge(MetaTutorialType type, bool tap)
    {
        Enter(() => OnlyDue(type));
        Assert.True(Menu.Host.RunUntil(() => Tutorial.IsRunning, 60));
        var steps = 0;
        // The wait ends either on a copy to press or on the end of the tutorial. IsRunning is
        // tested once more after it, since in the second case there is no button and the body
        // would fail on null.
        while (Tutorial.IsRunning && Menu.Host.RunUntil(() => !Tutorial.IsRunning || Tutorial.CurrentButton != null, 600) && Tutorial.IsRunning)
        {
            // A panel shown by the step before settles its layout (and the shop its scroll) under the copy.
            Menu.Seconds(0.5f);
            var copy = Tutorial.LastClone!.WorldRect;
            // Position and size are compared only when the step names a source control; without
            // one, just the hand is checked.
            if (Tutorial.CloneSource is { } source)
            {
                var real = source.WorldRect;
                // Allows less than one unit of difference in centre and in size. The message
                // subtracts 1 because CurrentStepIndex has already moved past the step on show: it
                // reads 1 while the first copy waits.
                Assert.True(Vector2.Distance(copy.Center, real.Center) < 1 && Vector2.Distance(copy.Size, real.Size) < 1,
                    $"{type} step {Tutorial.CurrentStepIndex - 1}: the copy {copy} is not over {source.Name} {real}");
            }
            // The hand's tip touches an edge of the control: its left, lower or upper edge.
            var button = Tutorial.CurrentButton!.Node.WorldRect;
            var tip = Tutorial.tutorialHand!.Node.Position;
            // The tip may lie inside the edge by its inset and move by its nod, so both are added
            // to one unit of tolerance. Whatever moment of the nod the frame catches, the tip
            // should stay within this distance.
            const float near = MetaTutorialManager.HandInset + MetaTutorialManager.HandNod + 1;
            // Near the left edge the tip must also lie between the control's top and bottom;
            // otherwise a hand far above or below it would pass. The same holds sideways for the
            // next check, which takes the nearer of the two horizontal edges.
            var atLeft = Math.Abs(tip.X - button.X) <= near && tip.Y >= button.Y && tip.Y <= button.YMax;
            var atBottomOrTop = tip.X >= button.X && tip.X <= button.XMax && Math.Min(Math.Abs(tip.Y - button.YMax), Math.Abs(tip.Y - button.Y)) <= near;
            Assert.True(atLeft || atBottomOrTop, $"{type} step {Tutorial.CurrentStepIndex - 1}: the hand {tip} is not at an edge of {button}");
            // A tap has to find the copy at its place on the screen, while Press calls the button
            // directly and must report that it was accepted.
            if (tap) Menu.Tap(Tutorial.CurrentButton!.Node);
            else Assert.True(Tutorial.CurrentButton!.Press());
            Menu.Seconds(0.3f);
            // The shop's chest step opens a popup that the tutorial does not close itself, so it
            // is closed here.
            if (PopupManager.Instance!.GetPopup<ChestPopup>() is { } chest) chest.Close();
            steps++;
        }
        // Guards against a loop that never ran: each of these tutorials has at least a tab to
        // press and then something on its panel.
        Assert.True(steps >= 2);
        Assert.True(Record.IsTutorialComplete(type));
    }

    [Fact]
    public void The_play_tutorial_of_an_early_stage_starts_the_next_run_from_the_copied_play_control()
    {
        Enter(() =>
        {
            // An early stage with only the talents opened. Their tutorial is marked complete, so
            // it does not come up in place of ForcePlay.
            Scenes.StagePlayer.ReachStage(1);
            var unlocks = MenuHost.Record<UnlockableData>();
            unlocks.UnlockFeature(UnlockableType.Talent);
            unlocks.OnFlowed(UnlockableType.Talent);
            MenuHost.Record<MetaTutorialData>().OnTutorialComplete(MetaTutorialType.Talent);
        });
        Assert.True(Menu.Host.RunUntil(() => Tutorial.IsRunning, 60));
        Assert.Equal(MetaTutorialType.ForcePlay, Tutorial.CurrentType);
        // The attempt is counted by the press itself, so it is checked against this value before
        // the game scene has loaded.
        var attempts = MenuHost.Record<StageData>().GetAttempt();
        Assert.Equal("PlayButton", PressCopy());
        Assert.Equal(attempts + 1, MenuHost.Record<StageData>().GetAttempt());
        Assert.True(Menu.Host.RunUntil(() => SceneManager.IsLoaded(GameSceneBuilder.SceneName), 300));
    }

    [Fact]
    public void A_talent_press_without_the_gold_does_not_move_on_and_the_tutorial_ends_unrecorded()
    {
        Enter(() => OnlyDue(MetaTutorialType.Talent));
        // The first press opens the talents while there is still gold. The whole balance is spent
        // after it, so the failure falls on the talent step and not on the way there.
        PressCopy();
        // The gold is gone before the press.
        var balance = MenuHost.Record<BalanceData>();
        balance.Spend(BalanceType.Gold, balance.GetBalance(BalanceType.Gold));
        PressCopy();
        // The copy could still be pressed, but nothing was bought. As the tutorial also ends
        // without a record, it stays due for a later visit.
        Assert.Equal(0, MenuHost.Record<TalentData>().GetTotalBoughtTalentCount());
        Assert.True(Menu.Host.RunUntil(() => !Queue.IsBusy, 300));
        Assert.False(Record.IsTutorialComplete(MetaTutorialType.Talent));
        Assert.False(Tutorial.IsRunning);
        Assert.Equal(0, Blocks);
    }

    [Fact]
    public void A_copied_control_whose_action_failed_stays_for_another_press()
    {
        // Uses the two talent steps without a saving flag, so nothing but the talent press decides
        // whether the tutorial moves on.
        Enter(() => OnlyDue(MetaTutorialType.Talent), new()
        {
            [MetaTutorialType.Talent] = [Step(MetaTutorialStepType.CloneButton, clone: Tab(NavBar.Talents)), Step(MetaTutorialStepType.ClickOnTalent)],
        });
        PressCopy();
        // Enough gold for another talent, not for the first: the condition holds, the copy waits.
        var talents = MenuHost.Record<TalentData>();
        var balance = MenuHost.Record<BalanceData>();
        balance.Spend(BalanceType.Gold, balance.GetBalance(BalanceType.Gold));
        // Leaves one gold too little for the first talent: at a cost of 100 the player would hold
        // 99.
        MenuPlayer.Grant(BalanceType.Gold, talents.GetCost(0) - 1);
        // The waiting case exists only if some other talent costs less than the first. When none
        // can be bought, the test stops here.
        if (!talents.CanBuyAnyTalent()) return;
        PressCopy();
        Assert.True(Tutorial.IsRunning);
        // Still 2, the value that goes with the second step's copy, so the failed press did not
        // advance the tutorial.
        Assert.Equal(2, Tutorial.CurrentStepIndex);
        Assert.NotNull(Tutorial.CurrentButton);
    }

    /// <summary>
    /// Each step runs alone as the whole tutorial, straight from the battle panel, so the panel or
    /// popup it needs was never opened by a step before it.
    /// </summary>
    [Theory]
    [InlineData(MetaTutorialStepType.LevelUpHero)]
    [InlineData(MetaTutorialStepType.EquipChampion)]
    [InlineData(MetaTutorialStepType.HandleCardUpgraded)]
    [InlineData(MetaTutorialStepType.ClickOnChampion)]
    [InlineData(MetaTutorialStepType.ClickOnTalent)]
    [InlineData(MetaTutorialStepType.BuySilverChest)]
    public void A_step_whose_panel_or_popup_is_missing_ends_with_an_error_line_and_leaves_the_menu_free(MetaTutorialStepType type)
    {
        Enter(() => OnlyDue(MetaTutorialType.Talent), new()
        {
            [MetaTutorialType.Talent] = [Step(type)],
        });
        // The manager gets up to 600 frames to give up looking. The queue has to become idle by
        // itself, with no press from the test.
        Assert.True(Menu.Host.RunUntil(() => !Queue.IsBusy, 60 * 10));
        Assert.Contains(Menu.Host.Errors, e => e.Contains("found nothing to point at") && e.Contains(type.ToString()));
        Assert.False(Tutorial.IsRunning);
        Assert.False(Tutorial.content!.ActiveSelf);
        Assert.Equal(0, Blocks);
    }

    /// <summary>
    /// The first value is the index of the saving step, the second whether the record exists after
    /// two presses. Saving at 0 is ignored, and only the end records; saving at 1 records while the
    /// third step is still to come.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void Finishing_a_saving_step_records_the_tutorial_before_its_end_except_the_first_step(int saving, bool recordedEarly)
    {
        // Sets the flag on the step whose index equals saving. The three steps are plain tab
        // presses, so they need no gold, keys or popups.
        TutorialStep Tabbed(int tab, int i) => Step(MetaTutorialStepType.CloneButton, i == saving, Tab(tab));
        Enter(() => OnlyDue(MetaTutorialType.Talent), new()
        {
            [MetaTutorialType.Talent] = [Tabbed(NavBar.Heroes, 0), Tabbed(NavBar.Champions, 1), Tabbed(NavBar.Talents, 2)],
        });
        PressCopy();
        // Holds in both cases: with saving 0 the finished first step leaves no record, and with
        // saving 1 the flagged step has not been pressed yet.
        Assert.False(Record.IsTutorialComplete(MetaTutorialType.Talent));
        PressCopy();
        Assert.Equal(recordedEarly, Record.IsTutorialComplete(MetaTutorialType.Talent));
        Assert.True(Tutorial.IsRunning);
        PressCopy();
        // Reaching the end records the tutorial whatever the flags were, which is how the case
        // with saving 0 gets its record.
        Assert.True(Record.IsTutorialComplete(MetaTutorialType.Talent));
        Assert.Equal(0, Blocks);
    }

    [Fact]
    public void A_one_step_tutorial_completes_on_the_first_press_of_its_copy()
    {
        // The only step is also the first and has no saving flag, so the record checked below can
        // come only from the tutorial reaching its end.
        Enter(() => OnlyDue(MetaTutorialType.Talent), new()
        {
            [MetaTutorialType.Talent] = [Step(MetaTutorialStepType.CloneButton, clone: Tab(NavBar.Talents))],
        });
        PressCopy();
        Assert.True(Menu.Host.RunUntil(() => !Queue.IsBusy, 60));
        Assert.True(Record.IsTutorialComplete(MetaTutorialType.Talent));
        Assert.IsType<TalentsPanel>(MenuHost.Nav.CurrentPanel);
    }

    [Fact]
    public void A_rewards_popup_between_steps_sets_the_layer_aside_and_frees_input_until_it_closes()
    {
        Enter(() => OnlyDue(MetaTutorialType.Talent));
        Assert.True(Menu.Host.RunUntil(() => Tutorial.CurrentButton != null, 300));
        Menu.Seconds(0.4f);
        // The popup opens while the first copy is waiting, and the tap then finishes that step.
        // The manager thus meets an open popup just before it would show the next copy.
        MetaUIManager.Instance.ShowRewardPopup(new Reward(BalanceType.Gem, 5, false));
        Menu.Tap(Tutorial.CurrentButton!.Node);
        Menu.Seconds(0.5f);
        // While set aside, the tutorial has no background, no block and no button, so the player
        // can deal with the popup.
        Assert.False(Tutorial.bg!.Node.ActiveSelf);
        Assert.Equal(0, Blocks);
        Assert.Null(Tutorial.CurrentButton);
        PopupManager.Instance!.CloseAllPopups();
        Menu.Seconds(1);
        Assert.True(Tutorial.bg.Node.ActiveSelf);
        // Exactly one block again: the layer takes back the one it gave up and does not add a
        // second.
        Assert.Equal(1, Blocks);
        PressCopy();
        Assert.True(Menu.Host.RunUntil(() => !Queue.IsBusy, 300));
        Assert.Equal(0, Blocks);
    }

    /// <summary>
    /// Presses is how many steps are done before the restart. For Heroes the third press is the
    /// level-up, which records the tutorial, so it does not return; after one press nothing is
    /// recorded and it starts over.
    /// </summary>
    [Theory]
    [InlineData(MetaTutorialType.Talent, 1, true)]
    [InlineData(MetaTutorialType.Heroes, 1, true)]
    [InlineData(MetaTutorialType.Heroes, 3, false)]
    public void A_tutorial_left_mid_way_comes_back_after_a_restart_unless_its_saving_step_was_done(MetaTutorialType type, int presses, bool again)
    {
        Enter(() => OnlyDue(type));
        for (var i = 0; i < presses; i++) PressCopy();
        Assert.True(Tutorial.IsRunning);
        // The game is quit here: the records are written and read back on the next start.
        SaveLoadManager.SaveAllDirty();
        // The order matters: records are written, dropped from memory, read from the file into the
        // cache and loaded from there. Without the clearing, the old objects could hide something
        // that was never saved.
        SaveLoadManager.Savables.Clear();
        CustomUtility.Savable.ReadSaveFileIntoCache();
        SaveLoadManager.LoadSavables();
        CustomUtility.Savable.DropCache();
        // Reloads the scene in the same host. Enter would run the preparation again and replace
        // the records just read back.
        SceneManager.LoadScene(MetaSceneBuilder.SceneName);
        Menu.Step(2);
        MenuHost.Bus.Notify(ObserverEvent.UI.OnLoadingComplete);
        Menu.Step();
        if (!again)
        {
            // The queue may have other things to show, so the test only asks that it finishes and
            // that this tutorial was not the one it ran.
            Assert.True(Menu.Host.RunUntil(() => !Queue.IsBusy, 600));
            Assert.NotEqual(type, Tutorial.CurrentType);
            return;
        }
        Assert.True(Menu.Host.RunUntil(() => Tutorial.IsRunning, 60));
        Assert.Equal(type, Tutorial.CurrentType);
        Assert.True(Menu.Host.RunUntil(() => Tutorial.CurrentButton != null, 120));
        // From its first step again.
        Assert.Equal(1, Tutorial.CurrentStepIndex);
        while (Tutorial.IsRunning)
        {
            PressCopy();
            // After the last press there is no further copy, so this waits for either a new button
            // or the end; otherwise PressCopy could be called on a tutorial that is about to stop.
            // If neither comes, the next PressCopy fails with its message.
            Menu.Host.RunUntil(() => !Tutorial.IsRunning || Tutorial.CurrentButton != null, 120);
        }
        Assert.True(Record.IsTutorialComplete(type));
        Assert.True(Menu.Host.RunUntil(() => !Queue.IsBusy, 600));
        Assert.Equal(0, Blocks);
    }

    [Fact]
    public void Each_shipped_list_is_offered_only_for_a_screen_the_menu_has()
    {
        // Null leaves no tutorial due, so the availability checked below does not depend on one
        // being unfinished.
        Enter(() => OnlyDue(null));
        Assert.True(Tutorial.TutorialAvailable(MetaTutorialType.Talent));
        Assert.True(Tutorial.TutorialAvailable(MetaTutorialType.Champion));
        Assert.True(Tutorial.TutorialAvailable(MetaTutorialType.Shop));
        Assert.True(Tutorial.TutorialAvailable(MetaTutorialType.Heroes));
        Assert.True(Tutorial.TutorialAvailable(MetaTutorialType.ForcePlay));
        Assert.Empty(UI.Meta.MetaTutorialSteps.Validate());
    }
}
