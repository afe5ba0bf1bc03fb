/*
 * Tests the battle speed button and the popup that offers a speed boost. World plays the boost
 * records, the battle, and the advert and store at once, so a grant made through an offer is seen
 * at once by the SpeedManager that reads the same object. The constructor installs the static
 * SpeedManager.Instance and SpeedOffers.Current before any view is built, and Dispose clears them.
 * Two clocks matter: World.Now decides how much boost is left, while the fixture's Seconds drives
 * the views' refresh and animation.
 */
using Gameplay;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Time;
using Gorsefall.Tests.Interface.Battle.Popups;
using UI;

namespace Gorsefall.Tests.Interface.Battle;

/// <summary>The speed control and its offer popup, over a speed service with a recorded boost and offers.</summary>
public sealed class SpeedUiTests : IDisposable
{
    /// <summary>The boost's saved end, the battle the speed applies to, and the advert and store behind the offer.</summary>
    private sealed class World : ISpeedRecords, ISpeedBattle, ISpeedOffers
    {
        public DateTime Now = new(2026, 1, 1);
        /// <summary>
        /// Left at its default, the end lies long before Now, which means no boost is owned.
        /// </summary>
        public DateTime End;
        public bool Tutorial, AdReady = true, AdPays = true, PurchaseOk = true;
        public double AdCooldown;
        public readonly List<string> Ads = [], Purchases = [];

        public int GameSpeedIndex { get; set; }
        public void SetGameSpeedIndex(int index) => GameSpeedIndex = index;
        public bool HasSpeedPurchased() => Now < End;
        /// <summary>
        /// More than 8760 hours, or 365 days, left counts as unlimited; exactly 8760 does not.
        /// </summary>
        public bool IsInfiniteSpeedPurchased() => End - Now > TimeSpan.FromHours(8760);
        /// <summary>
        /// A running boost is extended from its end and an expired one starts afresh from Now, so
        /// 15 minutes bought with 10 left gives 25.
        /// </summary>
        public void OnSpeedPurchased(TimeSpan duration) => End = (HasSpeedPurchased() ? End : Now) + duration;
        public int CurrentStage => 5;
        public bool IsSpeedLessonComplete => true;

        public float TimeScale { get; set; } = 1;
        public bool IsPaused => false;
        public bool IsTutorialRun => Tutorial;
        public float GameTime => Engine.Time.GameTime.Time;

        public bool IsRewardedReady(string placement) => AdReady;
        public double GetRewardedRemainingSeconds(string placement) => AdCooldown;
        /// <summary>
        /// The reward is paid inside the call. With AdPays off the advert still counts as shown and
        /// returns true, but onSuccess is not called.
        /// </summary>
        public bool TryShowRewarded(string placement, Action onSuccess)
        {
            if (!AdReady) return false;
            Ads.Add(placement);
            if (AdPays) onSuccess();
            return true;
        }
        public string GetLocalizedPrice(string productId) => productId + " price";
        public void Purchase(string productId, string purchaseType, Action<bool> onResult)
        {
            Purchases.Add(productId + "/" + purchaseType);
            // The store's grant adds the pass before the caller hears of the success.
            if (PurchaseOk) OnSpeedPurchased(IAP.SpeedPasses.GetDuration(productId)!.Value);
            onResult(PurchaseOk);
        }
        /// <summary>
        /// The two interfaces use the same names, one as methods and one as properties. A class
        /// cannot declare both publicly, so the properties are implemented explicitly and forward
        /// to the methods.
        /// </summary>
        bool ISpeedOffers.HasSpeedPurchased => HasSpeedPurchased();
        bool ISpeedOffers.IsInfiniteSpeedPurchased => IsInfiniteSpeedPurchased();
        public TimeSpan SpeedRemaining => End > Now ? End - Now : TimeSpan.Zero;
    }

    private readonly PopupFixture _f = new();
    private readonly World _w = new();
    private readonly SpeedManager _speed;
    private GameSpeedUI _control = null!;

    public SpeedUiTests()
    {
        _speed = new SpeedManager(_w, _w);
        SpeedManager.Instance = _speed;
        SpeedOffers.Current = _w;
    }

    public void Dispose()
    {
        SpeedManager.Instance = null;
        SpeedOffers.Current = null;
        GameTime.TimeScale = 1;
        _f.Dispose();
    }

    /// <summary>
    /// The control is built and stepped before the speed manager starts, so it is already in place
    /// when the starting speed is applied. World's End and Tutorial are set before this call where
    /// a test needs them from the outset.
    /// </summary>
    private GameSpeedUI Control()
    {
        var canvas = new Node("Hud");
        canvas.AddBehaviour<Engine.UI.Canvas>();
        _control = BattleHudTemplates.SpeedControl(canvas, new System.Numerics.Vector2(1, 0), new System.Numerics.Vector2(-26, 30));
        _control.IsTutorialRun = () => _w.Tutorial;
        _f.Ui.Host.Step();
        _speed.Start();
        return _control;
    }

    private SpeedPopup? OpenSpeedPopup() => _f.Ui.Popups.OpenPopups.OfType<SpeedPopup>().LastOrDefault();

    /// <summary>
    /// The rows are no boost, a boost, and the tutorial run without a boost. Only the first opens
    /// the offer, and it leaves the speed at index 0; the other two move to index 1.
    /// </summary>
    [Theory]
    [InlineData(false, false, true, 0)]
    [InlineData(true, false, false, 1)]
    [InlineData(false, true, false, 1)]
    public void A_press_toggles_with_a_boost_or_in_the_tutorial_run_and_otherwise_opens_the_offer(bool owned, bool tutorial, bool opens, int speed)
    {
        if (owned) _w.End = _w.Now.AddHours(3);
        _w.Tutorial = tutorial;
        var control = Control();

        control.OnClickedSpeed();
        _f.Seconds(0.1f);

        Assert.Equal(opens, OpenSpeedPopup() != null);
        Assert.Equal(speed, _speed.CurrentSpeedIndex);
        Assert.Equal(SpeedManager.SpeedSettings[speed].DisplayStr, control.speedText!.Text);
    }

    [Fact]
    public void An_unlimited_boost_hides_the_time_left_and_its_press_opens_nothing()
    {
        // 438,000 hours is 50 years, far above the 8760-hour limit for an unlimited boost.
        _w.End = _w.Now.AddHours(438_000);
        var control = Control();
        _f.Seconds(0.1f);

        Assert.False(control.remainingTimeGo!.ActiveSelf);
        control.OnClickRemainingTime();
        _f.Seconds(0.1f);
        Assert.Null(OpenSpeedPopup());
    }

    [Fact]
    public void A_timed_boost_shows_its_time_left_refreshed_on_the_game_clock()
    {
        _w.End = _w.Now.AddMinutes(90);
        var control = Control();
        _f.Seconds(0.1f);
        Assert.True(control.remainingTimeGo!.ActiveSelf);
        Assert.Equal("01h 30m", control.speedRemainingText!.Text);

        _w.Now = _w.Now.AddMinutes(31);
        GameTime.TimeScale = 0;
        // 59 minutes are left by now, but the label refreshes on scaled time, so with the scale at
        // 0 it keeps its old text even after two seconds. Once time runs again, 1.1 s is enough
        // for a refresh, and below an hour the text changes to minutes and seconds.
        _f.Seconds(2);
        Assert.Equal("01h 30m", control.speedRemainingText.Text);
        GameTime.TimeScale = 1;
        _f.Seconds(1.1f);
        Assert.Equal("59m 00s", control.speedRemainingText.Text);

        // Expired: the control hides the time left at once.
        _w.Now = _w.End;
        _f.Seconds(0.1f);
        Assert.False(control.remainingTimeGo.ActiveSelf);
    }

    [Fact]
    public void The_offer_pauses_the_battle_and_a_rewarded_ad_extends_the_running_boost_and_closes_it()
    {
        _w.End = _w.Now.AddMinutes(10);
        Control();
        var popup = _f.Open<SpeedPopup>(BattleHudTemplates.SpeedPopupTemplate);
        _f.Seconds(0.5f);
        Assert.Equal(1, _f.Manager.Pauses);
        Assert.Equal("speed_72h price", popup.price72HrTmp!.Text);
        Assert.True(popup.adAvailableGo!.ActiveSelf);
        Assert.False(popup.adNotAvailableGo!.ActiveSelf);

        popup.OnClickedAd();
        _f.Seconds(0.5f);

        Assert.Equal(["speed"], _w.Ads);
        // The boost had 10 minutes left and the advert adds 15, so the end moves to 25 minutes
        // from Now instead of being reset to 15.
        Assert.Equal(_w.Now.AddMinutes(25), _w.End);
        Assert.Equal(1, _speed.CurrentSpeedIndex);
        Assert.Null(OpenSpeedPopup());
        Assert.Equal(0, _f.Manager.Pauses);
    }

    [Fact]
    public void A_cooling_advert_shows_a_live_countdown()
    {
        _w.AdReady = false;
        _w.AdCooldown = 125;
        Control();
        var popup = _f.Open<SpeedPopup>(BattleHudTemplates.SpeedPopupTemplate);
        _f.Seconds(0.1f);
        Assert.False(popup.adAvailableGo!.ActiveSelf);
        Assert.Equal("Available In:\n02m 05s", popup.adRemainingTimeGo!.Text);

        _w.AdCooldown = 64;
        // A single step is enough for the new cooldown to show: 64 seconds reads as 01m 04s.
        _f.Ui.Host.Step();
        Assert.Equal("Available In:\n01m 04s", popup.adRemainingTimeGo.Text);

        // While the advert cools down a press does nothing: no advert is requested and the popup
        // stays open.
        popup.OnClickedAd();
        _f.Seconds(0.2f);
        Assert.Empty(_w.Ads);
        Assert.Same(popup, OpenSpeedPopup());
    }

    [Theory]
    [InlineData(true, 24)]
    [InlineData(false, 0)]
    public void A_store_purchase_closes_the_offer_only_when_it_succeeds(bool ok, int hours)
    {
        _w.PurchaseOk = ok;
        Control();
        var popup = _f.Open<SpeedPopup>(BattleHudTemplates.SpeedPopupTemplate);
        _f.Seconds(0.5f);

        popup.OnClicked24H();
        _f.Seconds(0.5f);

        Assert.Equal(["speed_24h/game_speed"], _w.Purchases);
        // A failed purchase leaves the end at its default, so the hours value in that row is not
        // used.
        Assert.Equal(ok ? _w.Now.AddHours(hours) : default, _w.End);
        Assert.Equal(ok ? 1 : 0, _speed.CurrentSpeedIndex);
        Assert.Equal(!ok, OpenSpeedPopup() != null);
    }
}
