/*
 * Sends a pending unlock icon to this button when the flow event arrives while the button is
 * enabled, then reports the landing to UnlockableData.
 */
using Gorsefall.Engine.Scenes;
using Meta.Unlockables;
using ObserverSystem;
using Savables;

namespace UI.Meta;

/// <summary>The button a newly unlocked feature's icon flies to; the feature counts as flowed when it lands.</summary>
public class DefaultFlowAttractor : Behaviour
{
    public Node? rt;
    public UnlockableType unlockableType;

    protected static UnlockableData? Unlockables => SaveLoadManager.GetSavable<UnlockableData>();

    protected override void OnEnable() => UiBus.Subscribe(ObserverEvent.Flow.OnFlow, OnFlow);

    protected override void OnDisable() => UiBus.Unsubscribe(ObserverEvent.Flow.OnFlow, OnFlow);

    public virtual void OnFlow()
    {
        if (!(Unlockables?.IsUnflowed(unlockableType) ?? false)) return;
        // The flow is looked up by the type's name, and nothing flies if none is pending under it.
        FlowManager.Instance?.AttractFlow(unlockableType.ToString(), (rt ?? Node).Position, OnFlowComplete);
    }

    public virtual void OnFlowComplete() => Unlockables?.OnFlowed(unlockableType);
}
