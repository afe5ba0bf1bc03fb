using CustomUtility;
using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Scenes;
using Gorsefall.Scenes;
using UI;

namespace Gorsefall.Tests.Scenes;

/// <summary>
/// The hand-over lessons of the later tutorial stages in the real window: the auto-battle toggle (stage 1) and the
/// speed control (stage 2) copied above the backdrop with the hand, saved as artifacts/lesson-stage-N.png.
/// </summary>
public sealed class GameSceneLessonWindowTests
{
    [WindowTheory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_stage_lesson_shows_its_control_above_the_backdrop(int stage)
    {
        using var window = new TestWindow(new GameOptions { Seed = 3 }, scripted: true);
        Program.RegisterScenes();
        AppServices.Ensure();
        StagePlayer.ReachStage(stage);
        SceneManager.LoadScene(GameSceneBuilder.SceneName);

        var player = new StagePlayer();
        Node? copy = null;
        long lessonAt = -1;
        for (long frame = 0; frame < 3000; frame++)
        {
            window.Step();
            if (lessonAt >= 0)
            {
                // Looked at once the backdrop, text and hand have faded in.
                if (frame >= lessonAt + 45) break;
                continue;
            }
            if (!window.Scripted!.Idle) continue;
            var (press, moment) = player.Decide(frame);
            if (moment == "01-lesson")
            {
                Assert.True(press is { ActiveInHierarchy: true }, "the copied control is hidden");
                copy = press;
                lessonAt = frame;
            }
            else if (press != null) window.Scripted.Click(StagePlayer.ScreenPoint(press));
        }
        Assert.True(copy != null, "no lesson with a copied control was shown");

        var shot = window.Shot($"lesson-stage-{stage}");
        var control = DrawnFrame.OnScreen(copy!);
        var text = DrawnFrame.OnScreen(GameTutorialManager.Instance!.tutorialText!.Node);
        Assert.True(shot.Detail(control) > 0.05, $"the copied control at {control} was not drawn");
        Assert.True(shot.Detail(text) > 0.01, $"the lesson text at {text} was not drawn");
        // The backdrop dims the screen around the copy.
        var corner = new Gorsefall.Engine.Graphics.Rect(0, 0, shot.Width, shot.Height * 0.04f);
        Assert.True(shot.Share(corner, c => c.R + c.G + c.B < 150) > 0.8, "the backdrop does not dim the screen");
    }
}
