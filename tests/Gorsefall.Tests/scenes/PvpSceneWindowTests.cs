using System.Numerics;
using CustomUtility;
using Gameplay;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;
using Gorsefall.Scenes;
using Raylib_cs;
using UI;
using Xunit.Abstractions;

namespace Gorsefall.Tests.Scenes;

/// <summary>A league duel in the real window with scripted draft presses, to its result popup, with a screenshot of the
/// two boards in battle and one of the result.</summary>
public sealed class PvpSceneWindowTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "gorsefall-duel-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Gorsefall.Engine.Storage.Log.CloseFile();
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }

    /// <summary>Both boards hold dealt cards while the effect groups resolve, both heroes stand, and no popup covers them.</summary>
    private static bool BoardsInBattle(PvpSceneBuilder.Parts? parts) =>
        parts != null && parts.Run.Manager.CurrentState == GameState.ResolvePlayerEffects && !PopupManager.AnyOpen
        && parts.Run.Duel.Seats.All(s => s.Grid.GetUnits().Count >= 10 && s.Hero.GetHpPercentage() > 0.4f);

    [WindowFact]
    public void A_duel_plays_in_the_window_to_its_result_popup()
    {
        var shots = Artifacts.Folder();
        var boardShot = Path.Combine(shots, "duel-board.png");
        var resultShot = Path.Combine(shots, "duel-result.png");
        foreach (var f in new[] { boardShot, resultShot }) if (File.Exists(f)) File.Delete(f);
        var window = new ScriptedWindow(new RaylibBackend());
        var screen = new DrawOnDemand(window);
        using var host = new GameHost(new GameOptions { DataDir = _data, Seed = 5 }, screen);
        Program.RegisterScenes();
        AppServices.Ensure();
        GlobalRandom.Pin(5);
        DuelPlayer.JoinLeague();
        SceneManager.LoadScene(PvpSceneBuilder.SceneName);

        var player = new DuelPlayer();
        Rect? userBoard = null, botBoard = null, userPlate = null, botPlate = null;
        long frame = 0;
        for (; !player.Done && frame < 30_000; frame++)
        {
            host.RunFrame();
            var parts = PvpSceneBuilder.Last;
            if (userBoard == null && BoardsInBattle(parts))
            {
                screen.Shot(host, boardShot);
                userBoard = BoardOnScreen(parts!.Run.Duel.Seats[0].Grid);
                botBoard = BoardOnScreen(parts.Run.Duel.Seats[1].Grid);
                userPlate = OnScreen(parts.Plate1.Node);
                botPlate = OnScreen(parts.Plate2.Node);
            }
            if (!window.Idle) continue;
            if (player.Decide(frame) is { } press) window.Click(DuelPlayer.ScreenPoint(press));
        }
        Assert.True(player.Done, $"no result popup after {frame} frames");
        screen.Shot(host, resultShot);
        var popup = player.Result!;
        var table = OnScreen(popup.content!.Parent!);
        var ribbon = OnScreen(popup.resultTmp!.Node);
        var cont = OnScreen(popup.Node.FindInDescendants("ContinueButton")!);
        output.WriteLine($"duel over after {frame} frames, {player.Drafts} drafts, won: {popup.Win}");

        Assert.True(userBoard != null, "the boards never filled in battle");
        WithImage(boardShot, image =>
        {
            // Cards on both boards: bright card faces over the dark cells.
            Assert.True(Share(image, Inset(userBoard!.Value), IsCardFace) > 0.08, "the user's board shows no cards");
            Assert.True(Share(image, Inset(botBoard!.Value), IsCardFace) > 0.08, "the bot's board shows no cards");
            Assert.True(Share(image, Inset(userPlate!.Value), IsGreen) > 0.1, "the user's health plate is not drawn");
            Assert.True(Share(image, Inset(botPlate!.Value), IsRed) > 0.1, "the bot's health plate is not drawn");
        });
        WithImage(resultShot, image =>
        {
            Assert.True(Share(image, Inset(ribbon), c => c.R + c.G + c.B > 450) > 0.03, "the result text is not drawn");
            Assert.True(Share(image, Inset(table), IsGold) > 0.01, "the table's own row and wins are not drawn");
            Assert.True(Share(image, Inset(cont), IsGreen) > 0.3, "the continue button is not drawn");
        });
    }

    private static Rect OnScreen(Node node) => UISystem.ScreenBounds(node.Rect, UISystem.NodeToScreen(node));

    private static Rect BoardOnScreen(Grid grid)
    {
        var a = Camera.Main.WorldToScreen(grid.GetCellPosFromCoord(new Vector2Int(0, 0)));
        var b = Camera.Main.WorldToScreen(grid.GetCellPosFromCoord(new Vector2Int(4, 4)));
        return new Rect(Math.Min(a.X, b.X), Math.Min(a.Y, b.Y), Math.Abs(b.X - a.X), Math.Abs(b.Y - a.Y));
    }

    private static Rect Inset(Rect r) => new(r.X + r.Width * 0.1f, r.Y + r.Height * 0.1f, r.Width * 0.8f, r.Height * 0.8f);

    private static bool IsCardFace(Raylib_cs.Color c) => c.R + c.G + c.B > 330;
    private static bool IsGreen(Raylib_cs.Color c) => c.G > 120 && c.G > c.R + 20 && c.G > c.B + 20;
    private static bool IsRed(Raylib_cs.Color c) => c.R > 140 && c.R > c.G + 50 && c.R > c.B + 30;
    private static bool IsGold(Raylib_cs.Color c) => c.R > 180 && c.G > 120 && c.R - c.B > 80;

    private static void WithImage(string path, Action<Raylib_cs.Image> check)
    {
        Assert.True(File.Exists(path), "no screenshot at " + path);
        var image = Raylib.LoadImage(path);
        try { check(image); }
        finally { Raylib.UnloadImage(image); }
    }

    private static double Share(Raylib_cs.Image image, Rect area, Func<Raylib_cs.Color, bool> test)
    {
        int hits = 0, total = 0;
        for (var y = Math.Max(0, (int)area.Y); y < Math.Min(image.Height, (int)area.YMax); y++)
        for (var x = Math.Max(0, (int)area.X); x < Math.Min(image.Width, (int)area.XMax); x++)
        {
            total++;
            if (test(Raylib.GetImageColor(image, x, y))) hits++;
        }
        return total == 0 ? 0 : hits / (double)total;
    }
}

/// <summary>The window drawn only for the frames a test saves; the others run the game without drawing.</summary>
internal sealed class DrawOnDemand(IBackend inner) : IBackend
{
    private bool _drawing;

    /// <summary>Draws the current frame and saves it.</summary>
    public void Shot(GameHost host, string path)
    {
        _drawing = true;
        try { Assert.True(host.SaveScreenshot(path), "the screenshot was not saved: " + path); }
        finally { _drawing = false; }
    }

    public bool CanDraw => _drawing && inner.CanDraw;
    public bool ShouldClose => inner.ShouldClose;
    public System.Numerics.Vector2 ScreenSize => inner.ScreenSize;
    public int RefreshRate => inner.RefreshRate;
    public bool HasFocus => inner.HasFocus;
    public void Open(GameOptions options) => inner.Open(options);
    public void SetTargetFrameRate(int fps) => inner.SetTargetFrameRate(fps);
    public float BeginFrame() => inner.BeginFrame();
    public InputState ReadInput() => inner.ReadInput();
    public void BeginDraw() => inner.BeginDraw();
    public void EndDraw() => inner.EndDraw();
    public bool CaptureFrame(string path) => inner.CaptureFrame(path);
    public void Dispose() => inner.Dispose();
}
