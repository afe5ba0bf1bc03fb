/*
 * Runs the start-up check against a bad set-up and verifies what the player then sees, first in
 * the node tree and then in the pixels of a screenshot. Each test opens a TestWindow, runs
 * StartupCheck with its text output thrown away, loads a scene and steps two frames before
 * sampling. The check's findings stay in static members of StartupCheck, which is how they outlive
 * the call and can be compared with the labels.
 */
using System.Text.Json.Nodes;
using CustomUtility;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Storage;
using Gorsefall.Engine.UI;
using Gorsefall.Scenes;
using Gorsefall.Tests.Foundation;

namespace Gorsefall.Tests.Scenes;

/// <summary>What start-up shows in the window: broken content's problems, and the read-only data folder's line.</summary>
public sealed class StartupWindowTests
{
    [WindowFact]
    public void Broken_content_shows_its_problems_in_the_window()
    {
        // Declared before the window, so it is disposed after it: the edited content stays in
        // place for as long as the window lives.
        using var content = new ContentCopy();
        content.Edit("GameSettings.json", text =>
        {
            var doc = JsonNode.Parse(text)!.AsObject();
            // An empty list is still valid JSON, so the file parses and the check itself has to
            // name the field.
            doc["startingHps"] = new JsonArray();
            return doc.ToJsonString();
        });
        using var window = new TestWindow();
        Program.RegisterScenes();
        StartupCheck.Run(TextWriter.Null);
        Assert.NotEmpty(StartupCheck.ContentProblems);
        SceneManager.LoadScene(StartupErrorSceneBuilder.SceneName);
        window.Step(2);

        var canvas = SceneManager.ActiveScene.FindRoot("Canvas")!;
        var problems = canvas.Find("Problems")!.GetBehaviour<Label>()!;
        Assert.Contains("GameSettings.json: startingHps", problems.Text);
        var shot = window.Shot("startup-content-error");
        var heading = shot.Share(DrawnFrame.OnScreen(canvas.Find("Heading")!), DrawnFrame.IsGold);
        Assert.True(heading > 0.01, $"the heading was not drawn ({heading:P1} gold)");
        // The problem's line, near the top of its box, shows text; the empty rest of the box does not.
        var box = DrawnFrame.OnScreen(problems.Node);
        var firstLine = shot.Detail(new Rect(box.X, box.Y, box.Width, box.Height * 0.05f));
        Assert.True(firstLine > 0.02, $"the problem was not drawn ({firstLine:P1} detail)");
    }

    [WindowFact]
    public void A_read_only_data_folder_is_said_in_a_strip_over_the_start_scene()
    {
        // The path used below exists only on Linux; elsewhere the test returns early and counts as
        // passed, not skipped.
        if (!OperatingSystem.IsLinux()) return;
        using var window = new TestWindow();
        // A directory that exists but takes no new files. It is in force only during the check;
        // the window's own folder is put back before any scene loads.
        DataFolder.Override("/proc/self/fdinfo");
        StartupCheck.Run(TextWriter.Null);
        DataFolder.Override(window.DataPath);
        Program.RegisterScenes();
        SceneManager.LoadScene(Program.StartScene);
        window.Step(2);

        // The strip is sought in the persistent scene, not in the start scene it lies over.
        var strip = SceneManager.PersistentScene.FindRoot(StartupNotice.NodeName)!;
        var line = strip.GetBehaviourInChildren<Label>()!;
        Assert.Equal(StartupCheck.DataFolderNotice, line.Text);
        var shot = window.Shot("startup-read-only");
        var gold = shot.Share(DrawnFrame.OnScreen(line.Node), DrawnFrame.IsGold);
        Assert.True(gold > 0.005, $"the line was not drawn ({gold:P1} gold)");
    }
}
