using Gorsefall.Engine.Scenes;

namespace CustomUtility;

/// <summary>Copies of live scene objects that carry their behaviours' current field values.</summary>
public class CloneUtility
{
    /// <summary>
    /// A copy of <paramref name="source"/> under <paramref name="parent"/>, keeping its world placement when
    /// <paramref name="worldPositionStays"/> is set. The engine's copy already carries every behaviour
    /// field's current value, public or not, so nothing is left to copy afterwards; references to objects
    /// outside the copied tree are shared, references inside it point at the copy.
    /// </summary>
    public static Node DeepInstantiate(Node source, Node? parent, bool worldPositionStays) =>
        Node.Instantiate(source, parent, worldPositionStays);
}
