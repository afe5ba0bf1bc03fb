using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Storage;
using Gorsefall.Scenes;

namespace Gorsefall.Tests.Scenes;

/// <summary>The game draws its text with the typefaces it ships, whatever the system has installed.</summary>
public sealed class ShippedFontWindowTests : IDisposable
{
    private readonly IReadOnlyList<string> _system = Fonts.SystemFolders;

    public ShippedFontWindowTests()
    {
        Fonts.SystemFolders = [];
        Fonts.Reload();
    }

    public void Dispose()
    {
        Fonts.SystemFolders = _system;
        Fonts.Reload();
    }

    [WindowFact]
    public void With_no_system_font_folders_the_game_starts_and_draws_its_labels()
    {
        using var window = new TestWindow();
        Program.RegisterScenes();
        SceneManager.LoadScene(Program.StartScene);
        window.Step(20);
        var screen = SceneManager.ActiveScene.FindBehaviour<LoadingScreen>()!;
        var face = screen.Title!.Font.Regular;
        var frame = window.Shot("shipped-font-loading");

        Assert.False(face.IsBuiltin, "the labels fell back to the built-in font");
        Assert.StartsWith(Path.Combine(Resources.Root, Fonts.ContentFolder), face.SourcePath);
        // Glyphs leave both ink and gaps in a label's box; an atlas gone wrong draws blocks or nothing.
        foreach (var (what, label) in new[] { ("title", screen.Title), ("percent", screen.Percent!) })
        {
            var ink = frame.Share(DrawnFrame.OnScreen(label.Node), c => c.R + c.G + c.B > 300);
            Assert.True(ink is > 0.01 and < 0.7, $"the {what} label's ink covers {ink:P0} of its box");
        }
    }
}
