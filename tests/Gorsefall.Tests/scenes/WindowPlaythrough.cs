using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Scenes;
using Gorsefall.Scenes;
using UI;

namespace Gorsefall.Tests.Scenes;

/// <summary>
/// Stage 0 of a pinned run played in the window by <see cref="StagePlayer"/>, from start-up to the run-end popup:
/// its drafts fill the board and it meets an event and a relic draft on the way. The window test and the
/// frame-time bench both play it.
/// </summary>
internal sealed class WindowPlaythrough
{
    public const int Seed = 2;
    public const int FrameLimit = 60_000;

    private readonly GameHost _host;
    private readonly ScriptedWindow _window;

    public WindowPlaythrough(GameHost host, ScriptedWindow window)
    {
        _host = host;
        _window = window;
        Program.RegisterScenes();
        SceneManager.LoadScene(Program.StartScene);
    }

    public static GameOptions Options => new() { Seed = Seed };

    public StagePlayer Player { get; } = new();

    public long Frame { get; private set; }

    public bool Done => Player.Done || Frame >= FrameLimit;

    /// <summary>The battle is fighting with every card cell filled.</summary>
    public static bool FullBoardBattle => StagePlayer.FullBoardBattle(GameSceneBuilder.Last);

    /// <summary>Runs one frame, then the player's next decision: a press queued, and the moment worth a look, if any.</summary>
    public string? Step()
    {
        _host.RunFrame();
        Frame++;
        if (!_window.Idle) return null;
        var (press, moment) = Player.Decide(Frame);
        if (press != null) _window.Click(StagePlayer.ScreenPoint(press));
        return moment;
    }

    /// <summary>The popup on top, if any.</summary>
    public static CustomPopup? TopPopup => PopupManager.Instance?.OpenPopups is { Count: > 0 } open ? open[^1] : null;
}
