/*
 * Drives the league popups through the built menu with taps, frames and a fake clock: the cooldown
 * and joining, the running table, matchmaking, the versus screen and the name change. The
 * constructor builds a fresh menu for each test, and most tests open their popup by tapping the
 * battle panel's league entry, which picks the popup by the state of the league. Two kinds of time
 * are in play: _clock.Advance moves the league's deadlines, while _menu.Seconds and _menu.Step run
 * the frames in which popups notice them. A test of a deadline therefore advances the clock first
 * and runs frames after.
 */
using Gorsefall.Engine.Scenes;
using Gorsefall.Scenes;
using ObserverSystem;
using Savables;
using UI;
using UI.Meta;

namespace Gorsefall.Tests.Menus;

/// <summary>The league popups on a fake clock: joining, the cooldown, the running table and the way into a duel.</summary>
public sealed class LeagueScreenTests : IDisposable
{
    /// <summary>
    /// Assigned inside the callback handed to MenuHost, hence the null! here.
    /// </summary>
    private Progression.FakeClock _clock = null!;
    private readonly MenuHost _menu;
    private readonly List<string> _toasts = new();

    public LeagueScreenTests()
    {
        _menu = new MenuHost(() =>
        {
            _clock = MenuProgress.UseClock();
            MenuPlayer.Seasoned();
        });
        MenuHost.Bus.Subscribe<string>(ObserverEvent.UI.OnToast, _toasts.Add);
    }

    public void Dispose()
    {
        // This method group makes a new delegate, but it equals the one subscribed because target
        // and method are the same.
        MenuHost.Bus.Unsubscribe<string>(ObserverEvent.UI.OnToast, _toasts.Add);
        MenuProgress.RestoreClock();
        _menu.Dispose();
    }

    /// <summary>
    /// Looked up at each use rather than kept in a field, so a test reads the record the menu holds
    /// at that moment.
    /// </summary>
    private static LeagueData League => MenuHost.Record<LeagueData>();
    private static BattlePanel Panel => (BattlePanel)MenuHost.Nav.CurrentPanel!;
    private static BattlePanelEntries Entries => Panel.Node.GetBehaviour<BattlePanelEntries>()!;
    /// <summary>
    /// The notification mark sits inside the entry's button, so its parent is the node to tap.
    /// </summary>
    private static Node LeagueEntry => Entries.leagueNotification!.Parent!;
    private static int Blocks => UIManager.Instance!.InputBlockCount;

    /// <summary>A league played to its end and its result taken: the day's cooldown runs from <paramref name="intoCooldown"/> ago.</summary>
    private void EndLeagueIntoCooldown(TimeSpan intoCooldown)
    {
        Assert.True(League.StartLeague());
        _clock.Advance(TimeSpan.FromSeconds(LeagueData.LeagueDuration) + TimeSpan.FromMinutes(1));
        Assert.Equal(LeagueState.Ended, League.UpdateAndGetLeagueState());
        Assert.True(League.ResetLeague());
        _clock.Advance(intoCooldown);
    }

    /// <summary>
    /// Half a second lets the popup open before it is looked up. If the entry opened another popup,
    /// the test fails with the name of the expected type.
    /// </summary>
    private T OpenFromEntry<T>() where T : CustomPopup
    {
        _menu.Tap(LeagueEntry);
        _menu.Seconds(0.5f);
        return PopupManager.Instance!.GetPopup<T>() ?? throw new Xunit.Sdk.XunitException($"no {typeof(T).Name} open");
    }

    /// <summary>
    /// Starts the league on the record itself, which skips the cooldown popup and its connecting
    /// wait; with the league running, the entry leads to the table.
    /// </summary>
    private LeagueActivePopup JoinedTable()
    {
        Assert.True(League.StartLeague());
        return OpenFromEntry<LeagueActivePopup>();
    }

    [Theory]
    // minutes into the day's cooldown, countdown shown, join offered
    [InlineData(0, "New League Available In: 23h 59m", false)]
    [InlineData(1438, "New League Available In: 01m 00s", false)]
    [InlineData(1441, "New League Available", true)]
    public void The_cooldown_popup_counts_down_to_the_next_league_from_the_moment_it_opens(int minutes, string text, bool canJoin)
    {
        EndLeagueIntoCooldown(TimeSpan.FromMinutes(minutes));
        _menu.Tap(LeagueEntry);
        // One frame only, so that a text filled in by a later refresh would be caught still
        // missing.
        _menu.Step();
        var popup = PopupManager.Instance!.GetPopup<LeagueCooldownPopup>()!;
        Assert.Equal(text, popup.remainingTimeTmp!.Text);
        Assert.Equal(canJoin ? LeagueCooldownPopup.AvailableColor : LeagueCooldownPopup.WaitColor, popup.remainingTimeTmp.Color);
        Assert.Equal(canJoin, popup.joinEnabledGo!.ActiveSelf);
        Assert.Equal(!canJoin, popup.joinDisabledGo!.ActiveSelf);
        Assert.Equal(MenuHost.Record<UserData>().GetUsername(), popup.userNameTmp!.Text);
        Assert.Equal(UI.PvpReferences.Instance.GetLeagueName(League.GetCurrentLeague()), popup.leagueTmp!.Text);
        Assert.True(popup.skeletonGraphicParent!.ChildCount > 0);
        // Pressing join while the cooldown runs does nothing.
        popup.OnJoinClicked();
        Assert.Equal(canJoin, popup.IsConnecting);
    }

    [Fact]
    public void The_cooldown_ends_while_the_popup_is_open_and_join_appears_within_a_second()
    {
        // Two seconds are left when the popup opens: the helper's own minute past the end makes up
        // the rest of the 24 hours. Advancing by 3 seconds then passes the deadline, and 1.1
        // seconds of frames give the popup time to refresh.
        EndLeagueIntoCooldown(TimeSpan.FromHours(24) - TimeSpan.FromMinutes(1) - TimeSpan.FromSeconds(2));
        var popup = OpenFromEntry<LeagueCooldownPopup>();
        Assert.False(popup.joinEnabledGo!.ActiveSelf);
        _clock.Advance(TimeSpan.FromSeconds(3));
        _menu.Seconds(1.1f);
        Assert.True(popup.joinEnabledGo.ActiveSelf);
        Assert.Equal(LeagueCooldownPopup.AvailableText, popup.remainingTimeTmp!.Text);
    }

    [Fact]
    public void Joining_holds_input_through_the_connecting_wait_then_opens_the_new_table()
    {
        Assert.True(Entries.leagueNotification!.ActiveSelf);
        var popup = OpenFromEntry<LeagueCooldownPopup>();
        // Counted with the popup already open, so the asserts below measure only the block that
        // joining adds and later gives back.
        var blocks = Blocks;
        _menu.Tap(popup.joinEnabledGo!);
        Assert.True(popup.IsConnecting);
        Assert.True(popup.connectingGo!.ActiveSelf);
        Assert.Equal(blocks + 1, Blocks);
        // Pressing join does not start the league; that happens when the wait is over, so a popup
        // lost in between leaves nothing to undo.
        Assert.Equal(LeagueState.NotStarted, League.State);
        // Nothing answers while connecting, not even the close button.
        _menu.Tap(popup.closeButton!.Node);
        Assert.Same(popup, PopupManager.Instance!.GetPopup<LeagueCooldownPopup>());

        _menu.Seconds(LeagueCooldownPopup.MaxConnectSeconds + 0.2f);
        Assert.Equal(LeagueState.Started, League.State);
        Assert.Null(PopupManager.Instance.GetPopup<LeagueCooldownPopup>());
        var table = PopupManager.Instance.GetPopup<LeagueActivePopup>()!;
        Assert.Equal(LeagueData.PlayerCountPerLeague, table.PlayerItems.Count);
        Assert.Equal(blocks, Blocks);
        Assert.False(UIManager.InputBlocked);
    }

    public static TheoryData<string> WaysToLoseThePopup => new() { "close all", "close it", "destroy it", "leave the scene" };

    /// <summary>
    /// Each way of losing the popup must give back the input block that joining took and cancel the
    /// pending start of the league.
    /// </summary>
    [Theory]
    [MemberData(nameof(WaysToLoseThePopup))]
    public void A_cooldown_popup_gone_during_its_wait_lets_input_go_and_starts_no_league(string how)
    {
        var popup = OpenFromEntry<LeagueCooldownPopup>();
        popup.OnJoinClicked();
        Assert.True(UIManager.InputBlocked);
        switch (how)
        {
            case "close all": PopupManager.Instance!.CloseAllPopups(); break;
            case "close it": PopupManager.Instance!.ClosePopup(popup); break;
            case "destroy it": Node.Destroy(popup.Node); break;
            case "leave the scene":
                // A second menu load resets the counter anyway; a lease taken before must not free the new scene's blocks.
                SceneManager.LoadScene(MetaSceneBuilder.SceneName);
                // Stands for a block of the new scene. The count must still be 1 at the end; 0
                // would mean the lost popup had released a block that was not its own.
                UIManager.Instance!.Block();
                break;
        }
        // Runs past the longest possible wait, so a join still pending would have started the
        // league by now.
        _menu.Seconds(LeagueCooldownPopup.MaxConnectSeconds + 0.5f);
        Assert.Equal(how == "leave the scene" ? 1 : 0, Blocks);
        Assert.Equal(LeagueState.NotStarted, League.State);
        Assert.Null(PopupManager.Instance!.GetPopup<LeagueActivePopup>());
    }

    [Fact]
    public void The_running_table_shows_ten_rows_the_pinned_own_row_and_the_time_left_from_the_first_frame()
    {
        var popup = JoinedTable();
        Assert.Equal("League Ends In:03d 00h", popup.remainingTimeTmp!.Text);
        Assert.Equal(LeagueData.PlayerCountPerLeague, popup.PlayerItems.Count);
        var self = popup.selfItem!;
        Assert.Same(League.Self, self.Info);
        Assert.StartsWith(LeaguePlayerItem.SelfMark, self.nameTmp!.Text);
        // The player appears twice on screen, in the pinned row and once among the ten, and only
        // the ten are counted here.
        Assert.Single(popup.PlayerItems, r => r.nameTmp!.Text.StartsWith(LeaguePlayerItem.SelfMark, StringComparison.Ordinal));
        for (var i = 0; i < popup.PlayerItems.Count; i++)
        {
            var row = popup.PlayerItems[i];
            // Rows stand in order of place, counted from 0: the first three show a picture for
            // their place, and the first five a chest.
            Assert.Equal(i, row.Info!.index);
            Assert.Equal(i < 3, row.positionImage!.Node.ActiveSelf);
            Assert.Equal(i < 5, row.chestGo!.ActiveSelf);
        }
        // Both steps are needed: the clock takes an hour off the time left, and the frames let the
        // popup write the new text.
        _clock.Advance(TimeSpan.FromHours(1));
        _menu.Seconds(1.1f);
        Assert.Equal("League Ends In:02d 23h", popup.remainingTimeTmp.Text);
    }

    [Fact]
    public void A_row_shows_its_players_hero_and_the_hero_follows_the_player_when_the_row_is_reused()
    {
        var popup = JoinedTable();
        var wizard = Gameplay.Heroes.HeroType.Wizard;
        var own = popup.PlayerItems.Single(r => r.Info!.isSelf);
        Assert.Equal(HeroData.GetHeroType(MenuHost.Record<HeroData>().GetSelectedHeroId()), own.PictureHero);
        Assert.Equal(own.PictureHero.ToString(), own.heroTmp!.Text);

        var row = popup.PlayerItems.First(r => !r.Info!.isSelf);
        var other = League.PlayersInfo.First(p => !p.isSelf && p != row.Info);
        // Picks a hero sure to differ from the one the row shows, so the row cannot pass by
        // keeping its old figure.
        other.heroType = row.PictureHero == wizard ? Gameplay.Heroes.HeroType.Necro : wizard;
        row.Initialize(other, false);
        _menu.Step();
        Assert.Equal(other.heroType, row.PictureHero);
        // A single child means the former figure went when the new one came, instead of staying
        // beneath it.
        Assert.Equal(1, row.skeletonGraphicParent!.ChildCount);
        // The same player again keeps the figure it has.
        var figure = row.skeletonGraphicParent.Children[0];
        row.Initialize(other, false);
        Assert.Same(figure, row.skeletonGraphicParent.Children[0]);
    }

    [Theory]
    // league, row that moves down, its target league's icon
    [InlineData(8, 7)]
    [InlineData(14, 13)]
    public void The_last_row_of_a_high_league_shows_the_lower_badge_the_down_arrow_and_the_demotion_look(int league, int lower)
    {
        // Set before the table opens, so its rows are built for this league. The last place falls
        // by one league, from 8 to 7 or from 14 to 13, and the row carries the badge of the league
        // it falls to.
        League.ChangeLeague(league);
        var popup = JoinedTable();
        var last = popup.PlayerItems[^1];
        Assert.Equal(-1, last.Info!.rankChange);
        Assert.True(last.rankDownGo!.ActiveSelf);
        Assert.False(last.rankUpGo!.ActiveSelf);
        Assert.True(last.rankImage!.Node.ActiveSelf);
        Assert.Same(UI.PvpReferences.Instance.GetLeagueIcon(lower), last.rankImage.Sprite);
        Assert.Same(last.bgRankDownSprite, last.bgImage!.Sprite);
        // At the top league nobody moves up; below it the first three do.
        var first = popup.PlayerItems[0];
        Assert.Equal(league < LeagueData.MaxLeague, first.rankUpGo!.ActiveSelf);
        Assert.Equal(league < LeagueData.MaxLeague, first.rankImage!.Node.ActiveSelf);
        // The fifth row neither rises nor falls, so it shows no badge in either league.
        Assert.False(popup.PlayerItems[4].rankImage!.Node.ActiveSelf);
    }

    [Fact]
    public void Enter_then_quit_before_the_wait_ends_loads_nothing_and_hides_the_cover()
    {
        var popup = JoinedTable();
        _menu.Tap(popup.Node.FindInDescendants("Enter")!);
        Assert.True(popup.IsConnecting);
        Assert.True(popup.connectingGo!.ActiveSelf);
        // Must stay shorter than the shortest connecting wait, or the duel would load before
        // Cancel is pressed.
        _menu.Seconds(0.2f);
        _menu.Tap(popup.connectingGo.FindInDescendants("Cancel")!);
        Assert.False(popup.connectingGo.ActiveSelf);
        // Longer than the longest wait counted from Enter, so a duel that Cancel had failed to
        // stop would show up in the asserts below.
        _menu.Seconds(LeagueActivePopup.MaxConnectSeconds + 0.5f);
        Assert.False(popup.DuelStarted);
        Assert.False(SceneManager.IsLoaded(PvpSceneBuilder.SceneName));
        Assert.Same(popup, PopupManager.Instance!.GetPopup<LeagueActivePopup>());
    }

    /// <summary>
    /// Here the popup itself goes away during the wait, without Cancel; the wait must end with it
    /// and load no scene.
    /// </summary>
    [Fact]
    public void Closing_the_table_during_matchmaking_starts_no_duel()
    {
        var popup = JoinedTable();
        popup.OnClickEnter();
        popup.Close();
        _menu.Seconds(LeagueActivePopup.MaxConnectSeconds + 0.5f);
        Assert.False(popup.DuelStarted);
        Assert.False(SceneManager.IsLoaded(PvpSceneBuilder.SceneName));
    }

    [Fact]
    public void Matchmaking_draws_a_bot_of_the_league_and_loads_the_duel()
    {
        var popup = JoinedTable();
        // Cleared first, so that the name found after the wait can only come from this draw.
        League.CurrentOpponentName = null;
        popup.OnClickEnter();
        // ConnectTime is a moment in game time, not a length, so the present time is taken off. No
        // frame runs between the click and this line, which leaves exactly the wait that was
        // drawn.
        Assert.InRange(popup.ConnectTime - Gorsefall.Engine.Time.GameTime.Time, LeagueActivePopup.MinConnectSeconds, LeagueActivePopup.MaxConnectSeconds);
        _menu.Seconds(LeagueActivePopup.MaxConnectSeconds + 0.1f);
        Assert.True(popup.DuelStarted);
        Assert.False(string.IsNullOrEmpty(League.CurrentOpponentName));
        Assert.Equal(League.GetCurrentLeague(), League.CurrentOpponentLeague);
        Assert.Equal(1, League.CurrentOpponentHeroLevel);
        Assert.True(SceneManager.IsLoaded(PvpSceneBuilder.SceneName));
        // The duel's scene takes the menu's place instead of loading on top of it.
        Assert.False(SceneManager.IsLoaded(MetaSceneBuilder.SceneName));
    }

    [Fact]
    public void The_versus_screen_shows_both_fighters_of_the_drawn_duel_each_time_it_shows()
    {
        var versus = LeagueScreenTemplates.VersusPanel(Gorsefall.Scenes.StartupWiring.OverlayLayer);
        League.ChangeLeague(4);
        League.CurrentOpponentName = "Thornback";
        // Differs from the player's league 4, so that two badges swapped by mistake would be
        // noticed.
        League.CurrentOpponentLeague = 5;
        League.CurrentOpponentHeroType = Gameplay.Heroes.HeroType.Necro;
        // The panel fills itself in when its node becomes active, so the fields of the duel have
        // to be set before this.
        versus.Node.SetActive(true);
        _menu.Step();
        Assert.Equal(MenuHost.Record<UserData>().GetUsername(), versus.playerName!.Text);
        Assert.Equal("Thornback", versus.opponentName!.Text);
        Assert.Same(UI.PvpReferences.Instance.GetLeagueIcon(4), versus.playerLeague!.Sprite);
        Assert.Same(UI.PvpReferences.Instance.GetLeagueIcon(5), versus.opponentLeague!.Sprite);
        Assert.True(versus.opponentSkeletonParent!.ChildCount == 1 && versus.playerSkeletonParent!.ChildCount == 1);

        // The next duel's opponent replaces the last one's picture.
        versus.Node.SetActive(false);
        League.CurrentOpponentName = "Mirewitch";
        League.CurrentOpponentHeroType = Gameplay.Heroes.HeroType.Wizard;
        // Taken before the panel shows again, to prove below that the figure was replaced and not
        // merely kept.
        var last = versus.OpponentFigure;
        versus.Node.SetActive(true);
        _menu.Step(2);
        Assert.Equal("Mirewitch", versus.opponentName.Text);
        Assert.NotSame(last, versus.OpponentFigure);
        Assert.Equal(1, versus.opponentSkeletonParent.ChildCount);
        Assert.Equal(1, versus.playerSkeletonParent!.ChildCount);
    }

    [Fact]
    public void A_league_that_ends_while_its_table_is_open_closes_it_for_the_result_popup()
    {
        var popup = JoinedTable();
        popup.OnClickEnter();
        // The league runs out in the middle of the connecting wait, so the end of the league has
        // to win over the duel that is pending.
        _clock.Advance(TimeSpan.FromSeconds(LeagueData.LeagueDuration + 1));
        _menu.Seconds(LeagueActivePopup.MaxConnectSeconds + 0.5f);
        // The test never updates the state itself; the menu's own frames must have noticed that
        // the league ended.
        Assert.Equal(LeagueState.Ended, League.State);
        Assert.False(popup.DuelStarted);
        Assert.False(SceneManager.IsLoaded(PvpSceneBuilder.SceneName));
        Assert.Null(PopupManager.Instance!.GetPopup<LeagueActivePopup>());
        Assert.IsType<LeagueRewardPopup>(Assert.Single(PopupManager.Instance.OpenPopups));
    }

    /// <summary>
    /// A null name means that the player's present name is typed again, which must be refused as
    /// unchanged. "Al" is one character short, while "Ada" has exactly the three that are enough.
    /// </summary>
    [Theory]
    [InlineData("", ChangeNamePopup.EmptyText)]
    [InlineData("Al", ChangeNamePopup.TooShortText)]
    [InlineData(null, ChangeNamePopup.SameText)]
    [InlineData("Ada", null)]
    [InlineData("Brambleheart", null)]
    public void A_new_name_needs_three_characters_and_must_differ(string? typed, string? toast)
    {
        var cooldown = OpenFromEntry<LeagueCooldownPopup>();
        var old = MenuHost.Record<UserData>().GetUsername()!;
        _menu.Tap(cooldown.Node.FindInDescendants("ChangeName")!);
        _menu.Seconds(0.5f);
        var popup = PopupManager.Instance!.GetPopup<ChangeNamePopup>()!;
        popup.inputField!.Text = typed ?? old;
        _menu.Tap(popup.Node.FindInDescendants("Confirm")!);
        _menu.Seconds(0.5f);
        var now = MenuHost.Record<UserData>().GetUsername();
        if (toast != null)
        {
            Assert.Equal(toast, _toasts.Last());
            Assert.Equal(old, now);
            // A refused name leaves the popup open for another try, while an accepted one closes
            // it.
            Assert.NotNull(PopupManager.Instance.GetPopup<ChangeNamePopup>());
        }
        else
        {
            Assert.Equal(typed, now);
            // The cooldown popup underneath must show the new name without being opened again.
            Assert.Equal(typed, cooldown.userNameTmp!.Text);
            Assert.Null(PopupManager.Instance.GetPopup<ChangeNamePopup>());
        }
    }

    [Fact]
    public void The_entry_opens_the_popup_of_the_league_state_once()
    {
        _menu.Tap(LeagueEntry);
        // The second tap comes before the popup has had its half second to open, and must not
        // stack another one.
        _menu.Tap(LeagueEntry);
        _menu.Seconds(0.5f);
        Assert.Single(PopupManager.Instance!.OpenPopups);
        Assert.IsType<LeagueCooldownPopup>(PopupManager.Instance.OpenPopups[0]);
        PopupManager.Instance.CloseAllPopups();
        // Gives the closed popup time to go, so that the next tap reaches the entry.
        _menu.Seconds(0.6f);

        League.StartLeague();
        // Brings the notification mark up to date at once. The mark is off while a league runs and
        // on when a result waits to be taken.
        Entries.Check();
        Assert.False(Entries.leagueNotification!.ActiveSelf);
        Assert.IsType<LeagueActivePopup>(OpenFromEntry<LeagueActivePopup>());
        PopupManager.Instance.CloseAllPopups();
        _menu.Seconds(0.6f);

        _clock.Advance(TimeSpan.FromSeconds(LeagueData.LeagueDuration + 1));
        Entries.Check();
        Assert.True(Entries.leagueNotification!.ActiveSelf);
        Assert.IsType<LeagueRewardPopup>(OpenFromEntry<LeagueRewardPopup>());
    }

    /// <summary>The longest name the name change takes stays clear of the plate's edit control and of the table row's marks.</summary>
    [Theory]
    [InlineData("WWWWWWWWWWWWWWWW")]
    [InlineData("Gorsefallchamp99")]
    public void A_long_name_stays_clear_of_the_edit_control_and_the_row_marks(string name)
    {
        // Written straight to the record, past the name popup, because only the width of the drawn
        // name matters here.
        MenuHost.Record<UserData>().ChangeName(name);
        var cooldown = OpenFromEntry<LeagueCooldownPopup>();
        var edit = Gorsefall.Tests.Scenes.DrawnFrame.OnScreen(cooldown.Node.FindInDescendants("ChangeName")!);
        // Compares the right edge of the words as drawn with the left edge of the control; merely
        // touching already fails.
        Assert.True(Gorsefall.Tests.Scenes.DrawnFrame.ShownWords(cooldown.userNameTmp!).XMax < edit.X, $"'{name}' runs under the edit control at {edit.X}");
        PopupManager.Instance!.CloseAllPopups();
        _menu.Seconds(0.5f);

        var table = JoinedTable();
        _menu.Seconds(0.5f);
        // The pinned row is not among PlayerItems and is added by hand. Contains is used because
        // the text of the player's own row begins with the self mark, before the name.
        foreach (var row in table.PlayerItems.Append(table.selfItem!).Where(r => r.nameTmp!.Text.Contains(name)))
        {
            var marks = Gorsefall.Tests.Scenes.DrawnFrame.OnScreen(row.chestGo!);
            Assert.True(Gorsefall.Tests.Scenes.DrawnFrame.ShownWords(row.nameTmp!).XMax < marks.X, $"'{row.nameTmp!.Text}' runs under the row's marks at {marks.X}");
        }
    }
}
