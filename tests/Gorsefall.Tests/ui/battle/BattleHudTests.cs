/*
 * Exercises three battle-screen views against hand-stepped time: the deck popup, the card toasts
 * and the sliding banner. PopupFixture supplies the UI host, the random source and the drafter,
 * and its Seconds call advances the clock, so each assertion after it is a snapshot at a chosen
 * moment of an animation. The toast tests share Hud(), which builds a canvas with a deck icon and
 * a toast column; the banner test builds its own canvas. GameTime.TimeScale is static state that
 * outlives a test, so Dispose puts it back to 1 before releasing the fixture.
 */
using System.Numerics;
using CustomUtility;
using Gameplay;
using Gameplay.Units;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Time;
using Gorsefall.Engine.UI;
using Gorsefall.Tests.Battle.Run.Fakes;
using Gorsefall.Tests.Interface.Battle.Popups;
using UI;

namespace Gorsefall.Tests.Interface.Battle;

/// <summary>The battle screen's small views: the deck popup's list, the card toasts and the sliding banner.</summary>
public sealed class BattleHudTests : IDisposable
{
    private static readonly UnitCatalogue Catalogue = UnitCatalogue.Load();
    private readonly PopupFixture _f = new();

    public void Dispose()
    {
        GameTime.TimeScale = 1;
        _f.Dispose();
    }

    /// <summary>
    /// Levels are zero-based here, so the default is a card's lowest level. The level is set before
    /// the champion mark is applied.
    /// </summary>
    private static Unit Card(string id, int level = 0, bool champion = false)
    {
        var unit = Catalogue.GetUnitSetting(id).GetUnit();
        unit.SetLevel(level);
        if (champion) unit.SetChampion();
        return unit;
    }

    // ---- deck popup ----

    [Fact]
    public void The_deck_list_sorts_by_id_then_level_down_keeping_deck_before_board_and_drops_champions()
    {
        Unit shield = Card("Shield"), sword0 = Card("Sword"), sword2 = Card("Sword", 2), boardSword0 = Card("Sword"),
            boardSword1 = Card("Sword", 1), champion = Card("Sword", 3, champion: true);

        // The inputs are shuffled so that each sort rule decides something: Shield precedes Sword
        // by id, the Swords run 2, 1, 0 by level, and the two level 0 Swords tie, which leaves the
        // deck's copy ahead of the board's. The champion has the highest level, so it would lead
        // the Swords if it were not dropped.
        var list = DeckPopup.BuildList([sword0, shield, sword2], [boardSword0, champion, boardSword1]);

        Assert.Equal([shield, sword2, boardSword1, sword0, boardSword0], list);
        Assert.Empty(DeckPopup.BuildList([], [champion]));
    }

    [Fact]
    public void The_deck_popup_shows_deck_and_board_and_pauses_the_battle_while_open()
    {
        var grid = new Grid(new FakeGridServices(new ManualTime(), _f.Random));
        var deck = new Deck(_f.Random);
        var player = new FakePlayer(new ManualTime(), deck, _f.Drafter);
        player.Initialize(0, grid, false, false);
        var manager = new PauseCountingManager(player);
        GameManager.Instance = manager;
        deck.AddUnit(Card("Sword", 1), false);
        deck.AddUnit(Card("Shield"), false);
        // The spawn has to finish within the call, because the grid's ManualTime is not advanced
        // in this test and the popup reads the board soon afterwards.
        Assert.True(grid.SpawnUnit(new Vector2Int(1, 1), Vector2.Zero, Card("Sword", 4), 0, false).IsCompleted);

        var popup = _f.Open<DeckPopup>(DeckPopupTemplate.Build);
        _f.Seconds(0.5f);

        Assert.Equal(1, manager.Pauses);
        Assert.Equal(["Shield", "Sword", "Sword"], popup.Shown.Select(u => u.ID));
        // The level 4 Sword stands on the board and the level 1 Sword lies in the deck, so this
        // order shows that level outranks the deck-before-board rule.
        Assert.Equal([0, 4, 1], popup.Shown.Select(u => u.GetLevel()));
        Assert.Equal(3, popup.gridScrollRect!.TotalElementCount);
        Assert.Same(popup.Shown[1], DeckPopup.GetUnitFromIndex!(1));

        popup.Close();
        _f.Seconds(0.5f);
        Assert.Equal(0, manager.Pauses);
    }

    // ---- card toasts ----

    private (GameUIManager Hud, Node Column, DeckIcon Deck) Hud()
    {
        var canvas = new Node("Hud");
        canvas.AddBehaviour<Canvas>();
        var hud = canvas.AddBehaviour<GameUIManager>();
        hud.deckIcon = BattleHudTemplates.DeckIcon(canvas, new Vector2(335, -88));
        hud.cardToastContainer = UiKit.Rect(canvas, "CardToasts", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 0));
        hud.unitInfoBaseTemplate = () => WidgetTemplates.CardToastRow(620);
        // One step lets the new behaviours start before a test sends them a toast.
        _f.Ui.Host.Step();
        return (hud, hud.cardToastContainer, hud.deckIcon);
    }

    private static List<Node> Toasts(Node column) => column.Children.Where(c => !c.IsDestroyed).ToList();

    [Fact]
    public void Card_toasts_play_one_after_another_stack_upwards_and_fade_away()
    {
        var (hud, column, _) = Hud();
        hud.CardToast(Card("Sword"));
        hud.CardToast(Card("Shield", 2));
        var toasts = Toasts(column);
        Assert.Equal(2, toasts.Count);
        // Each sits below the column's origin by the height before it; the column then rises by 160 per toast.
        Assert.Equal([new Vector2(0, 20), new Vector2(0, 180)], toasts.Select(t => t.AnchoredPosition));
        Assert.Equal(320, hud.ToastContainerY);

        _f.Seconds(0.2f);
        Assert.InRange(toasts[0].GetBehaviour<CanvasGroup>()!.Alpha, 0.3f, 0.95f);
        Assert.Equal(0, toasts[1].GetBehaviour<CanvasGroup>()!.Alpha);

        // At 0.35 s the first toast is still entering, so the column is partway to -160 and the
        // second toast, which waits its turn, is still invisible.
        _f.Seconds(0.15f);
        Assert.InRange(column.AnchoredPosition.Y, -160, -100);
        Assert.Equal(0, toasts[1].GetBehaviour<CanvasGroup>()!.Alpha);
        _f.Seconds(0.6f);
        Assert.Equal(-320, column.AnchoredPosition.Y, 1);
        Assert.Equal(1, toasts[1].GetBehaviour<CanvasGroup>()!.Alpha, 2);

        // 0.4 s in, a second's wait and a half-second fade: the first goes at about 1.9 s, the second 0.4 s later.
        _f.Seconds(1.0f);
        Assert.True(toasts[0].IsDestroyed);
        Assert.False(toasts[1].IsDestroyed);
        _f.Seconds(0.5f);
        Assert.Empty(Toasts(column));
    }

    [Fact]
    public void Disabling_the_deck_icon_ends_a_fading_toast_at_once()
    {
        var (hud, column, deck) = Hud();
        hud.CardToast(Card("Sword"));
        // At 0.6 s the toast is past its 0.4 s entrance but would live until about 1.9 s, so its
        // destruction below can only come from switching off the deck icon.
        _f.Seconds(0.6f);
        var toast = Assert.Single(Toasts(column));

        deck.Node.SetActive(false);
        _f.Ui.Host.Step();
        Assert.True(toast.IsDestroyed);
    }

    [Fact]
    public void A_toast_without_a_card_or_template_shows_nothing()
    {
        var (hud, column, _) = Hud();
        hud.CardToast(null);
        hud.unitInfoBaseTemplate = null;
        hud.CardToast(Card("Sword"));
        Assert.Empty(Toasts(column));
        Assert.Equal(0, hud.ToastContainerY);
    }

    // ---- banner ----

    [Fact]
    public void The_banner_slides_in_holds_and_leaves_on_the_unscaled_clock_and_a_new_message_restarts_it()
    {
        var canvas = new Node("Hud");
        canvas.AddBehaviour<Canvas>();
        var banner = BattleHudTemplates.Banner(canvas);
        // With scaled time stopped, the banner can move only if its animation runs on the unscaled
        // clock.
        GameTime.TimeScale = 0;

        banner.Show("Purchase pending", false);
        Assert.True(banner.Node.ActiveSelf);
        Assert.Equal(-1000, banner.rt!.AnchoredPosition.X);
        Assert.Same(banner.positiveSprite, banner.bgImage!.Sprite);
        _f.Seconds(0.4f);
        Assert.Equal(-500, banner.rt.AnchoredPosition.X, 1);
        Assert.Equal("Purchase pending", banner.messageTmp!.Text);

        banner.Show("Purchase failed", true);
        Assert.Equal(-1000, banner.rt.AnchoredPosition.X);
        Assert.Same(banner.negativeSprite, banner.bgImage.Sprite);
        // A full run lasts between 2.5 and 2.8 s. The first message began 0.4 s before the second,
        // so without a restart the banner would already be hidden by 2.4 s on this count; still
        // being active at 2.5 s proves the restart.
        _f.Seconds(2.5f);
        Assert.True(banner.Node.ActiveSelf);
        _f.Seconds(0.3f);
        Assert.False(banner.Node.ActiveSelf);
        Assert.Equal(-1000, banner.rt.AnchoredPosition.X, 1);
        Assert.False(banner.IsShowing);
    }
}
