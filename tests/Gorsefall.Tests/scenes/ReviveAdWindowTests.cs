/*
 * Drives two runs through the revive popup's ad with a small state machine, advanced by at most
 * one step per frame and only while the scripted window is idle. In each run the hero's health is
 * set to zero during the enemy's action, which leads to the popup. The first ad is photographed
 * and closed early, the second is left to run out. Screen rectangles are recorded while the first
 * ad is open and measured against its screenshot after the loop.
 */
using CustomUtility;
using Gameplay;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Services.Ads;
using Gorsefall.Scenes;
using Loading;
using UI;
using Xunit.Abstractions;

namespace Gorsefall.Tests.Scenes;

/// <summary>
/// The revive popup's rewarded ad in the real window, from the start scene on: the ad layer with its countdown
/// (artifacts/ad-rewarded.png), closed early (the run is lost), then in the next run watched to the end (the
/// hero revives). The countdown runs on the stepped clock, so nothing here waits for real time.
/// </summary>
public sealed class ReviveAdWindowTests(ITestOutputHelper output) : IDisposable
{
    // The records of a player past stage 3 stay loaded after the window closes; later tests must not meet them.
    public void Dispose() => Savables.SaveLoadManager.Savables.Clear();

    private static Rect OnScreen(Node node) => DrawnFrame.OnScreen(node);

    /// <summary>
    /// Listed in the order they are passed through; the last one ends the loop.
    /// </summary>
    private enum Step { FirstFall, FirstAd, PressBelow, RunLost, SecondFall, SecondAd, Revived }

    [WindowFact]
    public void A_rewarded_revive_closed_early_loses_the_run_and_one_watched_to_the_end_revives_the_hero()
    {
        using var test = new TestWindow(new GameOptions { Seed = 5 }, scripted: true);
        var window = test.Scripted!;
        Program.RegisterScenes();
        SceneManager.LoadScene(Program.StartScene);
        test.Step();
        // A player past the tutorial stages, who is offered the revive ad.
        StagePlayer.ReachStage(3);

        var step = Step.FirstFall;
        var player = new StagePlayer();
        long frame = 0, openedAt = 0;
        object? lastTop = null;
        DrawnFrame? shot = null;
        RevivePopup? revive = null;
        Rect closeRect = default, countdownRect = default, titleRect = default, barRect = default;

        // The frame cap makes a stuck step fail below with its name instead of hanging the test.
        while (step != Step.Revived && frame < 6_000)
        {
            test.Step();
            frame++;
            // Sends the player into the battle whenever the loader rests in another scene, both
            // after start-up and if the lost run leads out of it.
            if (LoadingManager.Instance is { IsFirstLoadCompleted: true, State: LoadingState.Idle } loader
                && loader.CurrentScene != LoadingManager.GameScene)
                loader.LoadScene(LoadingManager.GameScene, true, null, null);
            var parts = GameSceneBuilder.Last;
            var hero = parts?.Run.Hero;
            var ads = (LocalAdNetwork)PlatformServices.Ads;
            // The last entry of the list is taken as the popup on top.
            var top = PopupManager.Instance?.OpenPopups is { Count: > 0 } open ? open[^1] : null;
            // Compared by reference, so a second popup of the same type restarts the frame count
            // that the waits below rely on.
            if (!ReferenceEquals(top, lastTop))
            {
                lastTop = top;
                openedAt = frame;
            }
            // Nothing is decided while a click is still being played out, but the popup
            // bookkeeping above has already run for this frame.
            if (!window.Idle) continue;

            switch (step)
            {
                case Step.FirstFall or Step.SecondFall:
                    // The enemy's first blow fells the hero.
                    if (hero is { } h && parts!.Run.Manager?.CurrentState == GameState.EnemyAction) h.CurrentHealth = 0;
                    // Waits 40 frames after the popup appears before pressing it.
                    if (top is RevivePopup r && frame - openedAt > 40)
                    {
                        revive = r;
                        window.Click(StagePlayer.ScreenPoint(r.Node.FindInDescendants("Revive")!));
                        step = step == Step.FirstFall ? Step.FirstAd : Step.SecondAd;
                        openedAt = frame;
                    }
                    else if (top is DraftPopup draft && frame - openedAt > 45)
                        Press(draft.ShownChoices.FirstOrDefault(c => !c.HasAd)?.GetButton()?.Node);
                    else if (top is not RevivePopup) Press(player.Decide(frame).Press);
                    break;

                // Until the ad opens no case matches, and the loop just steps on.
                case Step.FirstAd when ads.Player is { } ad:
                    Assert.True(parts!.Run.Manager!.PauseCount > 0, "the battle runs behind the ad");
                    // Stops at the first idle frame with 3.5 seconds or less remaining, where the
                    // label is expected to read 4.
                    if (ad.Remaining > 3.5f) break;
                    Assert.Equal(AdKind.Rewarded, ad.Kind);
                    Assert.Equal("4", ad.CountdownLabel!.Text);
                    shot = test.Shot("ad-rewarded");
                    // The rectangles are taken now because the ad's nodes are on screen; the
                    // pixels are checked long after it has closed.
                    closeRect = OnScreen(ad.CloseButton!.Node);
                    countdownRect = OnScreen(ad.CountdownLabel.Node);
                    titleRect = OnScreen(ad.TitleLabel!.Node);
                    barRect = OnScreen(ad.ProgressFill!.Node);
                    // A press on the popup's decline button, under the ad, reaches nothing.
                    window.Click(StagePlayer.ScreenPoint(revive!.Node.FindInDescendants("NoThanks")!));
                    step = Step.PressBelow;
                    break;

                case Step.PressBelow:
                    Assert.NotNull(ads.Player);
                    // The window is idle again, so the press has been played out; a popup still
                    // pending shows that it did not get through.
                    Assert.True(revive!.IsPending, "a press went through the ad layer");
                    window.Click(closeRect.Center);
                    step = Step.RunLost;
                    break;

                case Step.RunLost:
                    // The popup's answer is read once the ad has gone, not in the frame of the
                    // close press.
                    if (ads.Player != null) break;
                    Assert.Equal(RevivePopupState.Dead, revive!.State);
                    if (top is GameOverPopup over && frame - openedAt > 60)
                    {
                        Assert.True(hero!.IsDead());
                        window.Click(StagePlayer.ScreenPoint(over.Node.FindInDescendants("Continue")!));
                        step = Step.SecondFall;
                    }
                    break;

                case Step.SecondAd when ads.Player is { } ad:
                    // The ad stays open at zero: the reward is already given, yet the popup is
                    // pending until the close button is pressed.
                    if (ad.Remaining > 0) break;
                    Assert.True(ad.RewardGiven);
                    Assert.True(revive!.IsPending);
                    window.Click(OnScreen(ad.CloseButton!.Node).Center);
                    // Set as soon as the click is queued, which ends the loop; the click itself
                    // plays out in the steps after it.
                    step = Step.Revived;
                    break;
            }
        }
        Assert.True(step == Step.Revived, "stopped at " + step + " after " + frame + " frames");
        // Up to 120 frames for the close and the revival, ending sooner if the battle leaves its
        // revive state.
        for (var i = 0; i < 120 && GameSceneBuilder.Last?.Run.Manager?.CurrentState == GameState.RevivePopup; i++) test.Step();
        var run = GameSceneBuilder.Last!.Run;
        Assert.Equal(RevivePopupState.Revived, revive!.State);
        Assert.False(run.Hero!.IsDead(), "the hero did not revive");
        // Revival restores full health, compared to three decimals.
        Assert.Equal(run.Hero.GetMaxHp(), run.Hero.CurrentHealth, 3);
        Assert.True(run.Manager!.RevivedWithRewarded);
        output.WriteLine($"revived after {frame} frames");

        Assert.NotNull(shot);
        Assert.True(shot.Detail(titleRect) > 0.02, "the ad's title was not drawn");
        Assert.True(shot.Share(countdownRect, DrawnFrame.IsGold) > 0.01, "the countdown was not drawn");
        Assert.True(shot.Detail(closeRect) > 0.02, "the close button's caption was not drawn");
        // A fifth of the countdown has run: the bar is filled at its start and empty at its end.
        var start = new Rect(barRect.X + barRect.Width * 0.02f, barRect.Y + barRect.Height * 0.3f, barRect.Width * 0.1f, barRect.Height * 0.4f);
        // For a bar at x 100 and 400 wide, the start sample covers 108 to 148 and this one 440 to
        // 480; both use the middle of the height to miss the edges.
        var end = new Rect(barRect.X + barRect.Width * 0.85f, barRect.Y + barRect.Height * 0.3f, barRect.Width * 0.1f, barRect.Height * 0.4f);
        Assert.True(shot.Share(start, IsGreen) > 0.8, "the countdown bar was not drawn");
        Assert.True(shot.Share(end, IsGreen) < 0.05, "the countdown bar shows more than has run");

        void Press(Node? node)
        {
            // With no button to press, such as a draft without an ad-free choice, the frame passes
            // without a click.
            if (node != null) window.Click(StagePlayer.ScreenPoint(node));
        }
    }

    /// <summary>
    /// Green must lead both other channels by more than 40: (100, 145, 100) counts, (110, 145, 90)
    /// does not.
    /// </summary>
    private static bool IsGreen(Raylib_cs.Color c) => c.G > 140 && c.G - c.R > 40 && c.G - c.B > 40;
}
