/*
 * Loads the start scene in a real window and steps until the loader first reports progress, then
 * compares the screen's values with the pixels drawn. The same half-full state is checked twice:
 * as numbers and text on the LoadingScreen, and as gold or dark slices of the bar in the
 * screenshot. The shot must follow the loop directly, since another step could move the bar on.
 */
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Scenes;
using Gorsefall.Scenes;
using Loading;

namespace Gorsefall.Tests.Scenes;

public sealed class LoadingSceneWindowTests
{
    [WindowFact]
    public void The_loading_scene_draws_its_title_and_the_loaders_bar_at_the_first_load_frame()
    {
        using var window = new TestWindow();
        Program.RegisterScenes();
        SceneManager.LoadScene(Program.StartScene);
        var screen = SceneManager.ActiveScene.FindBehaviour<LoadingScreen>()!;

        // The loader's first step of the first load shows half the bar: a stepped clock reaches it on a fixed frame.
        var frames = 0;
        // Needs both the Loading state and some progress, as the state alone may hold while the
        // bar is still empty. The cap of 600 frames turns a loader that never starts into a failed
        // assertion instead of a hang.
        while (!(LoadingManager.Instance is { State: LoadingState.Loading } && screen.Progress > 0) && frames < 600)
        {
            window.Step();
            frames++;
        }
        Assert.Equal(LoadingState.Loading, LoadingManager.Instance!.State);
        Assert.Equal(0.5f, screen.Progress);
        Assert.Equal("Loading... 50%", screen.Percent!.Text);

        var size = Screen.Size;
        var title = DrawnFrame.OnScreen(screen.Title!.Node);
        var fill = DrawnFrame.OnScreen(screen.Bar!.Node);
        var shot = window.Shot("loading");
        Assert.Equal(((int)size.X, (int)size.Y), (shot.Width, shot.Height));
        Assert.True(shot.Share(title, DrawnFrame.IsGold) > 0.05, "the title was not drawn");
        Assert.True(shot.Detail(DrawnFrame.OnScreen(screen.Percent.Node)) > 0.02, "the percentage was not drawn");
        // Gold up to half the bar, the dark track past it.
        Rect Slice(float from) => new(fill.X + fill.Width * from, fill.Y + fill.Height * 0.3f, fill.Width * 0.03f, fill.Height * 0.4f);
        Assert.True(shot.Share(Slice(0.02f), DrawnFrame.IsGold) > 0.9, "the bar's fill was not drawn");
        // The slices are 3% of the bar wide, so this one spans 44% to 47% and the next 56% to 59%,
        // leaving a margin on both sides of the edge at 50%.
        Assert.True(shot.Share(Slice(0.44f), DrawnFrame.IsGold) > 0.9, "the fill stops short of half");
        Assert.True(shot.Share(Slice(0.56f), DrawnFrame.IsGold) < 0.1, "the fill runs past half");
        Assert.True(shot.Share(Slice(0.94f), DrawnFrame.IsGold) < 0.1, "the bar shows more than its progress");
        Assert.True(shot.Share(new Rect(0, 0, size.X, size.Y * 0.2f), c => c.R + c.G + c.B > 30) > 0.5, "the background is blank");
    }
}
