using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;

namespace CustomUtility;

/// <summary>Shows the build label ("prod." and the version) in its text label.</summary>
public class VersionText : Behaviour
{
    public Label? text;

    protected override void Start()
    {
        if (text != null)
            text.Text = AppVersion.BuildLabel;
    }
}
