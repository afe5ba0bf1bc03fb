using System.Runtime;

namespace Gorsefall.Scenes;

/// <summary>
/// The runtime's profile-guided start: what the last start compiled and loaded is compiled and loaded again on
/// another core, ahead of need. A start keeps two profiles, one up to its first drawn frame and one from there to
/// the end of its first load, so the first frame's short list is done ahead while the window opens and the rest
/// while the content loads. Each is recorded anew and written off the main thread when its part ends (or when
/// the process ends before that). They live in the data folder with the player's other files; a missing, stale or
/// damaged one only means nothing is done ahead.
/// </summary>
internal static class StartupJitProfile
{
    public const string FirstFrameFile = "first-frame.jitprofile";
    public const string FirstLoadFile = "first-load.jitprofile";

    private enum Part { None, FirstFrame, FirstLoad, Done }

    private static bool _begun;
    private static Part _part;
    // Profile switches run one after another, in the order asked, off the main thread.
    private static Task _switches = Task.CompletedTask;

    /// <summary>
    /// Starts the first frame's part. Once a process: the runtime takes the profile folder only once, so a later
    /// host in the same process (tests) records nothing.
    /// </summary>
    public static void Begin(string folder)
    {
        if (_begun) return;
        _begun = true;
        ProfileOptimization.SetProfileRoot(folder);
        ProfileOptimization.StartProfile(FirstFrameFile);
        _part = Part.FirstFrame;
    }

    /// <summary>The first frame is on screen: its part is written and the first load's is played back and recorded.</summary>
    public static void FirstFrameShown()
    {
        if (_part != Part.FirstFrame) return;
        _part = Part.FirstLoad;
        Switch(FirstLoadFile);
    }

    /// <summary>The first load is done: recording stops and the last part is written; later calls do nothing.</summary>
    public static void FirstLoadDone()
    {
        if (_part is Part.None or Part.Done) return;
        _part = Part.Done;
        Switch(null);
    }

    // Starting a profile (or none) writes the one being recorded.
    private static void Switch(string? next) =>
        _switches = _switches.ContinueWith(_ => ProfileOptimization.StartProfile(next), TaskScheduler.Default);
}
