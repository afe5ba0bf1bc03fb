using Gorsefall.Engine.Scenes;

namespace UI;

/// <summary>The menu's settings: music and effect volumes, haptics, the consent windows and the community link.</summary>
public class SettingsPopup : CustomPopup
{
    /// <summary>The privacy-settings button, shown only once the consent platform has been seen.</summary>
    public Node? privacyPolicyGo;

    public override void Open()
    {
        base.Open();
        privacyPolicyGo?.SetActive(ConsentWindows.Service.NeedShowCmpButton());
    }

    /// <summary>Volumes and haptics change while the popup is open (a slider moves every frame); closing it saves them.</summary>
    public override void OnClosed()
    {
        base.OnClosed();
        Savables.SaveLoadManager.SavePoint();
    }

    public void OnDiscord() => ExternalLinks.TryOpen(ExternalLinks.CommunityInviteUrl);

    public void OnConsentSettings() => _ = ConsentWindows.Service.ShowGdprDialog(true, null);

    public void OnPrivacySettings() => _ = ConsentWindows.Service.ShowCmpFromSettings();
}
