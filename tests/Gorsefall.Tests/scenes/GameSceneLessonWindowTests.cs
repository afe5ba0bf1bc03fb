using CustomUtility;
using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Scenes;
using Gorsefall.Scenes;
using Savables;

namespace Gorsefall.Tests.Scenes;

/// <summary>
/// The hand-over lessons of the later tutorial stages in the real window: the auto-battle toggle (stage 1) and the
/// speed control (stage 2) copied above the backdrop with the hand, saved as artifacts/lesson-stage-N.png.
/// </summary>
public sealed class GameSceneLessonWindowTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "gorsefall-lesson-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Engine.Storage.Log.CloseFile();
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }

    [WindowTheory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_stage_lesson_shows_its_control_above_the_backdrop(int stage)
    {
        var window = new ScriptedWindow(new RaylibBackend());
        using var host = new GameHost(new GameOptions { DataDir = _data, Seed = 3 }, window);
        Program.RegisterScenes();
        AppServices.Ensure();
        StagePlayer.ReachStage(stage);
        SceneManager.LoadScene(GameSceneBuilder.SceneName);

        var player = new StagePlayer();
        string? shot = null;
        long lessonAt = -1;
        for (long frame = 0; frame < 3000 && shot == null; frame++)
        {
            host.RunFrame();
            if (lessonAt >= 0)
            {
                // Shot once the backdrop, text and hand have faded in.
                if (frame < lessonAt + 45) continue;
                shot = Path.Combine(Artifacts.Folder(), $"lesson-stage-{stage}.png");
                Assert.True(host.SaveScreenshot(shot));
                continue;
            }
            if (!window.Idle) continue;
            var (press, moment) = player.Decide(frame);
            if (moment == "01-lesson")
            {
                Assert.True(press is { ActiveInHierarchy: true }, "the copied control is hidden");
                lessonAt = frame;
            }
            else if (press != null) window.Click(StagePlayer.ScreenPoint(press));
        }
        Assert.True(shot != null, "no lesson with a copied control was shown");
    }
}
