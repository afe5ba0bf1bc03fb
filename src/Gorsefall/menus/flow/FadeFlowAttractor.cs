using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Tasks;
using Gorsefall.Engine.UI;
using Meta.Unlockables;
using ObserverSystem;
using Savables;

namespace UI.Meta;

/// <summary>
/// A feature button hidden until its feature is unlocked; it listens while hidden, fades in as the icon is
/// about to fly to it, and shows fully once it lands.
/// </summary>
public class FadeFlowAttractor : Behaviour
{
    public Node? rt;
    public UnlockableType unlockableType;
    public CanvasGroup? cg;

    private static UnlockableData? Unlockables => SaveLoadManager.GetSavable<UnlockableData>();

    protected override void Awake()
    {
        Node.SetActive(Unlockables?.IsFeatureUnlocked(unlockableType) ?? false);
        if (cg != null) cg.Alpha = 1;
        // Subscribed for its whole life, so it hears the flow while inactive.
        UiBus.Subscribe(ObserverEvent.Flow.OnFlow, OnFlow);
    }

    protected override void OnDestroy() => UiBus.Unsubscribe(ObserverEvent.Flow.OnFlow, OnFlow);

    public void OnFlow()
    {
        if (!(Unlockables?.IsUnflowed(unlockableType) ?? false)) return;
        Node.SetActive(true);
        if (cg != null) cg.Alpha = 0;
        AttractNextFrame().Forget();
    }

    // One frame lets the button's layout settle before the icon aims at it.
    private async Task AttractNextFrame()
    {
        await GameTask.NextFrame();
        if (IsDestroyed) return;
        FlowManager.Instance?.AttractFlow(unlockableType.ToString(), (rt ?? Node).Position, OnFlowComplete);
    }

    public void OnFlowComplete()
    {
        Unlockables?.OnFlowed(unlockableType);
        Node.SetActive(true);
        if (cg != null) cg.Alpha = 1;
    }
}
