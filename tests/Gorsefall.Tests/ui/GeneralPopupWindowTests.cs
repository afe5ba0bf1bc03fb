/*
 * Renders popups and toasts over a sample screen in a TestWindow and checks by screenshot that
 * their panels are drawn and that the dim layer reaches the window's corners. Both tests register
 * and load the sample scene, run frames, and then work through UiSampleScreen.Parts. Animations
 * are given a counted number of host.RunFrame calls before a shot, so a slower animation needs a
 * larger count. The services used are static, so Dispose clears them for the next test.
 */
using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Tweening;
using Gorsefall.Tests.Scenes;
using Meta;
using ObserverSystem;
using Savables;
using UI;

namespace Gorsefall.Tests.Interface;

public sealed class GeneralPopupWindowTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "gorsefall-uiwin-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Read when the test object is built, before a scene can replace the static instance, so
    /// Dispose can put the same style back.
    /// </summary>
    private readonly Gameplay.ICardTextStyle _style = Gameplay.CardTextStyle.Instance;

    public void Dispose()
    {
        Tweens.KillAll();
        SaveLoadManager.Savables.Clear();
        CustomUtility.SingletonRegistry.ResetAll();
        ObserverService.Instance = null!;
        Gameplay.CardTextStyle.Instance = _style;
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }

    [WindowFact]
    public void Each_general_popup_is_drawn_over_a_sample_screen()
    {
        using var window = new TestWindow();
        var host = window.Host;
        UiSampleScreen.Register();
        SceneManager.LoadScene(UiSampleScreen.SceneName);
        for (int i = 0; i < 10; i++) host.RunFrame();
        // A popup shot proves little over an empty background, so the sample screen has to show
        // some detail first.
        var screen = window.Shot("ui-sample-screen");
        Assert.True(screen.Detail(screen.Whole) > 0.05, "the sample screen is blank");
        var popups = UiSampleScreen.Parts.Popups;

        // Takes one popup through its whole life: open, 40 frames to settle, shot of the last
        // entry in OpenPopups, close, 30 frames to leave. The final check makes sure the next
        // popup starts with none left open.
        void Show(string file, Action open)
        {
            open();
            for (int i = 0; i < 40; i++) host.RunFrame();
            Assert.True(popups.AnyPopupOpen());
            window.Shot(file).AssertPanelDrawn(popups.OpenPopups[^1].Node, file);
            popups.CloseAllPopups();
            for (int i = 0; i < 30; i++) host.RunFrame();
            Assert.False(popups.AnyPopupOpen());
        }

        Show("ui-settings-popup", () => popups.OpenPopup(GeneralPopupTemplates.Settings));
        Show("ui-rateus-popup", () =>
        {
            var rate = popups.OpenPopup<RateUsPopup>(GeneralPopupTemplates.RateUs);
            rate.Initialize(null);
            rate.OnStarPressed(4);
        });
        Show("ui-currency-info-popup", () => popups.OpenPopup<CurrencyInfoPopup>(GeneralPopupTemplates.CurrencyInfo).Initialize(BalanceType.Gem));
        Show("ui-unit-info-popup", () => UiSampleScreen.Parts.Input.OpenUnitInfoPopup(UiSampleScreen.Cards[2], false, null));
        Show("ui-gem-popup", () => ObserverService.Instance.Notify(ObserverEvent.UI.OnGemPopup));
        Show("ui-consent-popup", () => _ = ConsentWindows.Service.ShowGdprDialog(true, null));

        // Toasts can't go through Show, which demands an open popup; their nodes are read from
        // Parts.Toasts after the notification has created them.
        ObserverService.Instance.Notify(ObserverEvent.UI.OnToast, "Not enough Gold");
        for (int i = 0; i < 20; i++) host.RunFrame();
        window.Shot("ui-toast").AssertPanelDrawn(UiSampleScreen.Parts.Toasts.toast!.Node, "the toast");
        ObserverService.Instance.Notify(ObserverEvent.UI.OnApToast, 150.0, 185.0);
        for (int i = 0; i < 45; i++) host.RunFrame();
        window.Shot("ui-power-toast").AssertPanelDrawn(UiSampleScreen.Parts.Toasts.apToast!.Node, "the power toast");
    }

    [WindowTheory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(1280, 720)]
    public void A_popup_over_the_sample_screen_dims_the_whole_window_at_each_size(int width, int height)
    {
        using var window = new TestWindow(new GameOptions { Width = width, Height = height });
        var host = window.Host;
        UiSampleScreen.Register();
        SceneManager.LoadScene(UiSampleScreen.SceneName);
        host.RunFrame();
        var popups = UiSampleScreen.Parts.Popups;
        popups.OpenPopup(GeneralPopupTemplates.Settings);
        for (int i = 0; i < 40; i++) host.RunFrame();

        var shot = window.Shot($"ui-settings-{width}x{height}");
        // The corner squares below are placed from the requested width and height, so the shot
        // must have that very size. At 540 x 960 the last 8 x 8 square starts at (532, 952).
        Assert.Equal((width, height), (shot.Width, shot.Height));
        shot.AssertPanelDrawn(popups.OpenPopups[^1].Node, $"the settings popup at {width} x {height}");
        // Every corner of the window, letterbox or not, lies under the dim layer.
        foreach (var (x, y) in new[] { (0, 0), (width - 8, 0), (0, height - 8), (width - 8, height - 8) })
            Assert.True(shot.Share(new Gorsefall.Engine.Graphics.Rect(x, y, 8, 8), c => c.R + c.G + c.B < 30) > 0.9,
                $"the corner at {x}, {y} is not dimmed");
    }
}
