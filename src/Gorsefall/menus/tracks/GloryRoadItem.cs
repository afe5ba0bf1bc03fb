using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;
using Savables;

namespace UI.Meta;

/// <summary>One node of the glory road: a chapter and wave, dimmed when it is not the point to claim.</summary>
public class GloryRoadItem : Behaviour
{
    public Node? rt;
    public Image? alpha;
    public Label? waveTmp, chapterTmp;

    public StageData.ProgressRewardInfo Point { get; private set; }

    public void Initialize(StageData.ProgressRewardInfo point)
    {
        Point = point;
        if (waveTmp != null) waveTmp.Text = string.Format("Wave {0}", point.Wave);
        if (chapterTmp != null) chapterTmp.Text = string.Format("Chapter {0}", point.Stage + 1);
    }
}
