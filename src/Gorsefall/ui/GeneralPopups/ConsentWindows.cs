using Gorsefall.Engine.Storage;

namespace UI;

/// <summary>What the settings popup needs of the consent platform: whether to show the privacy button, and its two windows.</summary>
public interface IConsentWindows
{
    bool NeedShowCmpButton();
    Task ShowCmpFromSettings();
    Task ShowGdprDialog(bool fromSettings, string? languageCode);
}

/// <summary>The consent platform as the settings reach it; by default the local consent dialog.</summary>
public static class ConsentWindows
{
    public static IConsentWindows Service { get; set; } = new LocalConsentDialog();
}

/// <summary>
/// The local stand-in of the consent platform: its windows are popups of this game, the answers stay in the
/// preferences. The privacy button shows once the consent window has been answered.
/// </summary>
public sealed class LocalConsentDialog : IConsentWindows
{
    public const string ShownKey = "consent_window_shown";
    public const string ConsentKey = "consent_personalised_ads";

    public bool NeedShowCmpButton() => Preferences.GetInt(ShownKey) == 1;

    public Task ShowCmpFromSettings() => Show(ConsentDialogPopup.Kind.Privacy);

    public Task ShowGdprDialog(bool fromSettings, string? languageCode) => Show(ConsentDialogPopup.Kind.Consent);

    private static Task Show(ConsentDialogPopup.Kind kind)
    {
        var manager = PopupManager.Instance;
        if (manager == null) return Task.CompletedTask;
        var popup = manager.OpenPopup<ConsentDialogPopup>(GeneralPopupTemplates.ConsentDialog);
        return popup.Initialize(kind);
    }

    internal static void Answer(bool personalisedAds)
    {
        Preferences.SetInt(ShownKey, 1);
        Preferences.SetInt(ConsentKey, personalisedAds ? 1 : 0);
        // The consent the ad and attribution services read at start.
        Preferences.SetInt(CustomUtility.LocalConsentFlow.ConsentKey, personalisedAds ? 1 : 0);
        Preferences.Save();
    }
}
