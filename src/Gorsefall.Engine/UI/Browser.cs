using System.Diagnostics;
using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Storage;

namespace Gorsefall.Engine.UI;

/// <summary>
/// Opens a web link in the system browser. Only absolute http and https links are opened, and the link is
/// passed to the opener as a single argument (no shell), so a link from data cannot run a command.
/// </summary>
public static class Browser
{
    /// <summary>Starts the system browser on a checked link; tests replace it.</summary>
    public static Func<Uri, bool> Launcher { get; set; } = Launch;

    /// <summary>Opens the link; false when it is not an http(s) link or could not be opened.</summary>
    public static bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Log.Warning($"Not opening '{url}': only http and https links are opened.");
            return false;
        }
        try
        {
            return Launcher(uri);
        }
        catch (Exception e)
        {
            Log.Warning($"Could not open '{uri}': {e.Message}");
            return false;
        }
    }

    static bool Launch(Uri uri)
    {
        if (GameHost.Current is { IsHeadless: true })
        {
            Log.Info($"Headless: not opening '{uri}'.");
            return false;
        }
        ProcessStartInfo start;
        if (OperatingSystem.IsWindows()) start = new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true };
        else
        {
            start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(uri.AbsoluteUri);
        }
        using var process = Process.Start(start);
        return process != null;
    }
}
