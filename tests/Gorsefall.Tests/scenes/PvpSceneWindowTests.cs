/*
 * Plays a league duel frame by frame in a real window, asking DuelPlayer for a press when the
 * scripted input is idle, until it reports a result. The first time BoardsInBattle holds, one
 * screenshot goes to CheckBoards. After the loop a second screenshot is checked against the
 * popup's own nodes. Both checks measure the share of pixels of a given colour inside inset screen
 * rectangles, so small drawing differences do not fail them.
 */
using System.Numerics;
using CustomUtility;
using Gameplay;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;
using Gorsefall.Scenes;
using UI;
using Xunit.Abstractions;
using RColor = Raylib_cs.Color;

namespace Gorsefall.Tests.Scenes;

/// <summary>A league duel in the real window with scripted draft presses, to its result popup, drawing a frame of
/// the two boards in battle and one of the result.</summary>
public sealed class PvpSceneWindowTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// The pin is static state, so it is undone here or the next test would inherit this seed.
    /// </summary>
    public void Dispose() => GlobalRandom.Reset();

    public const int Seed = 5;

    /// <summary>Both boards hold dealt cards while the effect groups resolve, both heroes stand, and no popup covers them.</summary>
    private static bool BoardsInBattle(PvpSceneBuilder.Parts? parts) =>
        parts != null && parts.Run.Manager.CurrentState == GameState.ResolvePlayerEffects && !PopupManager.AnyOpen
        && parts.Run.Duel.Seats.All(s => s.Grid.GetUnits().Count >= 10 && s.Hero.GetHpPercentage() > 0.4f);

    [WindowFact]
    public void A_duel_plays_in_the_window_to_its_result_popup()
    {
        using var window = new TestWindow(new GameOptions { Seed = Seed }, scripted: true);
        Program.RegisterScenes();
        AppServices.Ensure();
        GlobalRandom.Pin(Seed);
        DuelPlayer.JoinLeague();
        SceneManager.LoadScene(PvpSceneBuilder.SceneName);

        var player = new DuelPlayer();
        var looked = false;
        long frame = 0;
        // The cap turns a duel that never ends into a failed assertion below instead of a hang.
        for (; !player.Done && frame < 40_000; frame++)
        {
            window.Host.RunFrame();
            var parts = PvpSceneBuilder.Last;
            if (!looked && BoardsInBattle(parts))
            {
                // Latched before the check, so the boards are measured once although the condition
                // can hold for many frames.
                looked = true;
                CheckBoards(window.Shot("duel-board"), parts!);
            }
            // A click still being played out must finish before the next is decided; the frame is
            // counted all the same.
            if (!window.Scripted!.Idle) continue;
            if (player.Decide(frame) is { } press) window.Scripted.Click(DuelPlayer.ScreenPoint(press));
        }
        output.WriteLine($"duel over after {frame} frames, {player.Drafts} drafts, won: {player.Result?.Win}");
        Assert.True(looked, "the boards never filled in battle");
        Assert.True(player.Done, $"no result popup after {frame} frames");

        var popup = player.Result!;
        var shot = window.Shot("duel-result");
        Assert.True(shot.Share(Inset(DrawnFrame.OnScreen(popup.resultTmp!.Node)), c => c.R + c.G + c.B > 450) > 0.03, "the result text is not drawn");
        Assert.True(shot.Share(Inset(DrawnFrame.OnScreen(popup.content!.Parent!)), DrawnFrame.IsGold) > 0.01, "the table's own row is not drawn");
        Assert.True(shot.Share(Inset(DrawnFrame.OnScreen(popup.Node.FindInDescendants("ContinueButton")!)), IsGreen) > 0.3,
            "the continue button is not drawn");
    }

    private static void CheckBoards(DrawnFrame shot, PvpSceneBuilder.Parts parts)
    {
        // Cards on both boards: bright card faces over the dark cells; each hero's plate in its colour.
        Assert.True(shot.Share(Inset(BoardOnScreen(parts.Run.Duel.Seats[0].Grid)), IsCardFace) > 0.08, "the user's board shows no cards");
        Assert.True(shot.Share(Inset(BoardOnScreen(parts.Run.Duel.Seats[1].Grid)), IsCardFace) > 0.08, "the bot's board shows no cards");
        Assert.True(shot.Share(Inset(DrawnFrame.OnScreen(parts.Plate1.Node)), IsGreen) > 0.1, "the user's health plate is not drawn");
        Assert.True(shot.Share(Inset(DrawnFrame.OnScreen(parts.Plate2.Node)), IsRed) > 0.1, "the bot's health plate is not drawn");
    }

    private static Rect BoardOnScreen(Grid grid)
    {
        // Two opposite corner cells span the board. Min and Abs make the rectangle independent of
        // which way the axes run: (100, 500) and (300, 300) give x 100, y 300, 200 by 200.
        var a = Camera.Main.WorldToScreen(grid.GetCellPosFromCoord(new Vector2Int(0, 0)));
        var b = Camera.Main.WorldToScreen(grid.GetCellPosFromCoord(new Vector2Int(4, 4)));
        return new Rect(Math.Min(a.X, b.X), Math.Min(a.Y, b.Y), Math.Abs(b.X - a.X), Math.Abs(b.Y - a.Y));
    }

    /// <summary>
    /// Cuts a tenth off each side to keep borders and neighbours out: x 100 with width 200 becomes
    /// 120 to 280.
    /// </summary>
    private static Rect Inset(Rect r) => new(r.X + r.Width * 0.1f, r.Y + r.Height * 0.1f, r.Width * 0.8f, r.Height * 0.8f);

    private static bool IsCardFace(RColor c) => c.R + c.G + c.B > 330;
    private static bool IsGreen(RColor c) => c.G > 120 && c.G > c.R + 20 && c.G > c.B + 20;
    /// <summary>
    /// The wider margin over green keeps gold out: (200, 160, 40) fails, as 200 is not above 210.
    /// </summary>
    private static bool IsRed(RColor c) => c.R > 140 && c.R > c.G + 50 && c.R > c.B + 30;
}
