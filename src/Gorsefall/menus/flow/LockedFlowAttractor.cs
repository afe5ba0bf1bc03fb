using Gorsefall.Engine.Scenes;

namespace UI.Meta;

/// <summary>A feature button with a locked look until the feature's icon has flown into it.</summary>
public class LockedFlowAttractor : DefaultFlowAttractor
{
    public Node? unlockedGo, lockedGo;

    protected override void OnEnable()
    {
        base.OnEnable();
        ToggleLock(!(Unlockables?.IsFeatureUnlocked(unlockableType) ?? false));
    }

    public override void OnFlowComplete()
    {
        base.OnFlowComplete();
        ToggleLock(false);
    }

    public void ToggleLock(bool locked)
    {
        lockedGo?.SetActive(locked);
        unlockedGo?.SetActive(!locked);
    }
}
