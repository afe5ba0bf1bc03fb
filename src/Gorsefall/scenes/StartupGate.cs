using CustomUtility;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;

namespace Gorsefall.Scenes;

/// <summary>
/// Holds the start scene's managers back until its first frame is on screen, then runs the start-up check:
/// broken content switches to the error scene, sound content gets the managers (and with them the save and
/// the start-up chain).
/// </summary>
public sealed class StartupGate : Behaviour
{
    public Image? Bar;
    public Func<Node>? VersusPanel;

    private int _updates;

    protected override void Update()
    {
        // The frame of the first update is drawn after it; the check runs in the next one.
        if (++_updates < 2) return;
        Enabled = false;
        StartupJitProfile.FirstFrameShown();
        StartupCheck.RunDeferred();
        if (StartupCheck.ContentProblems.Count > 0) SceneManager.LoadScene(StartupErrorSceneBuilder.SceneName);
        else StartupWiring.Attach(Node, Bar, VersusPanel);
    }
}
