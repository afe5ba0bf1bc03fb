namespace CustomUtility;

/// <summary>An action with a priority: an entry of the menu entry queue.</summary>
public class PrioritizedAction
{
    public PrioritizedAction(Action action, int priority)
    {
        Action = action;
        Priority = priority;
    }

    public Action Action { get; }

    public int Priority { get; }
}
