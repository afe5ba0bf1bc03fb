using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;

namespace UI;

/// <summary>A keyword explanation box: the keyword's title and its marked-up description.</summary>
public class ExtraInfoBox : Behaviour
{
    public Label? titleTmp, descriptionTmp;

    public void Initialize(string title, string description)
    {
        if (titleTmp != null) titleTmp.Text = title;
        if (descriptionTmp != null) descriptionTmp.Text = UIReferences.GetColorParsedString(description);
    }
}
