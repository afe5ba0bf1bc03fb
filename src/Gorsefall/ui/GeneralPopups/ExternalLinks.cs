using System.Diagnostics;
using Gorsefall.Engine.Storage;

namespace UI;

/// <summary>
/// The outside pages the menus open (the store listing, the community invite). Opening them through the system is a
/// setting, off by default here; the addresses are settings too, set for the release, and only http(s) ones open.
/// </summary>
public static class ExternalLinks
{
    public static bool OpenLinksEnabled { get; set; }
    public static string StoreAppUrl { get; set; } = "market://details?id=com.gorsefall.game";
    public static string StoreWebUrl { get; set; } = "https://play.google.com/store/apps/details?id=com.gorsefall.game";
    public static string CommunityInviteUrl { get; set; } = "https://discord.gg/gorsefall";

    /// <summary>What opens a link; the default asks the system. Throws when the link cannot be opened.</summary>
    public static Action<string> Opener { get; set; } = OpenWithSystem;

    /// <summary>The links asked for, in order (also when opening is off), for the logs and tests.</summary>
    public static List<string> Requested { get; } = new();

    /// <summary>Opens <paramref name="url"/> when opening is on; false when it is off or the opener failed.</summary>
    public static bool TryOpen(string url)
    {
        Requested.Add(url);
        if (!OpenLinksEnabled) return false;
        try
        {
            Opener(url);
            return true;
        }
        catch (Exception e)
        {
            Log.Warning("Could not open " + url + ": " + e.Message);
            return false;
        }
    }

    private static void OpenWithSystem(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
            throw new InvalidOperationException("Only web links open on this platform.");
        Process.Start(new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true });
    }
}
