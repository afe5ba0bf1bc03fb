using System.Numerics;
using CustomUtility;
using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Tweening;
using Gorsefall.Engine.UI;
using ObserverSystem;
using Savables;
using UI;

namespace Gorsefall.Tests.Interface;

/// <summary>
/// The interface framework on a headless host: a live bus, the settings, user and balance records, and the scene's
/// popup stack, input block and toasts as a scene builder makes them. Steps the clock in whole frames of 1/60 s.
/// </summary>
internal sealed class UiFixture : IDisposable
{
    public readonly TestHost Host = new();
    public readonly ObserverService Bus;
    public readonly UIRoot.Parts Ui;
    public readonly List<int> PopupCounts = new();
    private readonly Gameplay.ICardTextStyle _cardStyle = Gameplay.CardTextStyle.Instance;

    public UiFixture()
    {
        ResetStatics();
        Bus = new Node("Bus").AddBehaviour<ObserverService>();
        ObserverService.Instance = Bus;
        SaveLoadManager.LoadSavable<SettingsData>(true);
        SaveLoadManager.LoadSavable<UserData>(true);
        SaveLoadManager.LoadSavable<BalanceData>(true);
        Ui = UIRoot.Build();
        Bus.Subscribe<int>(ObserverEvent.UI.OnOpenPopupCountChanged, PopupCounts.Add);
        Host.Step();
    }

    public PopupManager Popups => Ui.Popups;
    public UIManager Input => Ui.Input;
    public Image Fader => Ui.Popups.fader!;

    public void Seconds(float seconds) => Host.StepSeconds(seconds);

    /// <summary>Window pixels of a canvas point (the headless window is scaled from the 1080 × 1920 canvas).</summary>
    public static Vector2 ToScreen(Node n)
    {
        var canvas = Canvas.Top!;
        return canvas.CanvasToScreenPoint(CanvasPoint(n));
    }

    /// <summary>A UI node's rect centre on its canvas.</summary>
    public static Vector2 CanvasPoint(Node n)
    {
        var m = Matrix3x2.Identity;
        for (var p = n; p != null && p.GetBehaviour<Canvas>() == null; p = p.Parent) m *= p.LocalMatrix;
        return Vector2.Transform(n.Rect.Center, m);
    }

    public void Press(Node n) => Host.PointerDown(UISystem.ScreenCenter(n));
    public void Release() => Host.PointerUp();

    public void Click(Node n)
    {
        Host.PointerDown(UISystem.ScreenCenter(n));
        Host.Step();
        Host.PointerUp();
        Host.Step();
    }

    private static void ResetStatics()
    {
        SaveLoadManager.Savables.Clear();
        SingletonRegistry.ResetAll();
        UIReferences.Unload();
        RewardItemReferences.Unload();
        ChampionReferences.Unload();
        ExternalLinks.OpenLinksEnabled = false;
        ExternalLinks.Requested.Clear();
        ConsentWindows.Service = new LocalConsentDialog();
        Gameplay.GameManager.Instance = null;
    }

    public void Dispose()
    {
        Tweens.KillAll();
        ResetStatics();
        ObserverService.Instance = null!;
        Gameplay.CardTextStyle.Instance = _cardStyle;
        Host.Dispose();
    }
}

/// <summary>A popup for the stack tests: counts its hooks, and can park a node it hands back on close.</summary>
internal class ProbePopup : CustomPopup
{
    public int Closes, ClosedHooks, OpenDone;
    public Node? Parked;
    public Node? ParkedHome;

    public override void Close()
    {
        Closes++;
        // Like the draft popup returning the deck icon: what is parked inside goes home before the popup goes.
        if (Parked != null && ParkedHome != null) Parked.SetParent(ParkedHome);
        base.Close();
    }

    public override void OnClosed() => ClosedHooks++;
    public override void OnOpenSequenceComplete() => OpenDone++;
}

internal sealed class ProbePopupDerived : ProbePopup;

internal static class ProbeTemplates
{
    public static Node Probe(bool fade = true, bool fullScreen = false, bool closeOnFader = true, bool destroyOnClose = true) =>
        Build<ProbePopup>(fade, fullScreen, closeOnFader, destroyOnClose);

    public static Node Derived() => Build<ProbePopupDerived>(true, false, true, true);

    public static Node Build<T>(bool fade, bool fullScreen, bool closeOnFader, bool destroyOnClose) where T : CustomPopup, new()
    {
        var root = new Node(typeof(T).Name);
        root.Stretch();
        var popup = root.AddBehaviour<T>();
        popup.fade = fade;
        popup.isFullScreen = fullScreen;
        popup.closeWhenClickedFader = closeOnFader;
        popup.destroyOnClose = destroyOnClose;
        var content = UiKit.Rect(root, "Content", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 400));
        popup.cg = content.AddBehaviour<CanvasGroup>();
        popup.cg.Alpha = 0;
        content.AddBehaviour<Image>();
        return root;
    }
}
