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

    private static string Artifacts()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Gorsefall.slnx"))) dir = dir.Parent;
        var folder = Path.Combine(dir?.FullName ?? Directory.GetCurrentDirectory(), "artifacts");
        Directory.CreateDirectory(folder);
        return folder;
    }

    [WindowFact]
    public void Each_general_popup_is_drawn_over_a_sample_screen()
    {
        var folder = Artifacts();
        using var host = new GameHost(new GameOptions { DataDir = _data }, new RaylibBackend());
        UiSampleScreen.Register();
        SceneManager.LoadScene(UiSampleScreen.SceneName);
        for (int i = 0; i < 10; i++) host.RunFrame();
        Shot(host, folder, "ui-sample-screen.png");
        var popups = UiSampleScreen.Parts.Popups;

        void Show(string file, Action open)
        {
            open();
            for (int i = 0; i < 40; i++) host.RunFrame();
            Assert.True(popups.AnyPopupOpen());
            Shot(host, folder, file);
            popups.CloseAllPopups();
            for (int i = 0; i < 30; i++) host.RunFrame();
            Assert.False(popups.AnyPopupOpen());
        }

        Show("ui-settings-popup.png", () => popups.OpenPopup(GeneralPopupTemplates.Settings));
        Show("ui-rateus-popup.png", () =>
        {
            var rate = popups.OpenPopup<RateUsPopup>(GeneralPopupTemplates.RateUs);
            rate.Initialize(null);
            rate.OnStarPressed(4);
        });
        Show("ui-currency-info-popup.png", () => popups.OpenPopup<CurrencyInfoPopup>(GeneralPopupTemplates.CurrencyInfo).Initialize(BalanceType.Gem));
        Show("ui-unit-info-popup.png", () => UiSampleScreen.Parts.Input.OpenUnitInfoPopup(UiSampleScreen.Cards[2], false, null));
        Show("ui-gem-popup.png", () => ObserverService.Instance.Notify(ObserverEvent.UI.OnGemPopup));
        Show("ui-consent-popup.png", () => _ = ConsentWindows.Service.ShowGdprDialog(true, null));

        ObserverService.Instance.Notify(ObserverEvent.UI.OnToast, "Not enough Gold");
        for (int i = 0; i < 20; i++) host.RunFrame();
        Shot(host, folder, "ui-toast.png");
        ObserverService.Instance.Notify(ObserverEvent.UI.OnApToast, 150.0, 185.0);
        for (int i = 0; i < 45; i++) host.RunFrame();
        Shot(host, folder, "ui-power-toast.png");
    }

    private static void Shot(GameHost host, string folder, string file)
    {
        var path = Path.Combine(folder, file);
        if (File.Exists(path)) File.Delete(path);
        Assert.True(host.SaveScreenshot(path));
        Assert.True(new FileInfo(path).Length > 10_000, file + " looks empty");
    }
}
