using System.Reflection;
using Gorsefall.Engine.Scenes;

namespace CustomUtility;

/// <summary>Copies of live scene objects that carry their behaviours' current field values.</summary>
public class CloneUtility
{
    private static readonly MethodInfo AddBehaviourMethod = typeof(Node).GetMethod(nameof(Node.AddBehaviour))!;

    /// <summary>
    /// A copy of <paramref name="source"/>'s tree under <paramref name="parent"/>: the same nodes, placement
    /// and behaviours, every behaviour's own instance fields copied (references shared, not duplicated).
    /// With <paramref name="worldPositionStays"/> the copy keeps the source's world position and rotation.
    /// The copies wake after every field is set.
    /// </summary>
    public static Node DeepInstantiate(Node source, Node? parent, bool worldPositionStays)
    {
        var copy = Node.Instantiate(() => CopyTree(source), parent);
        if (worldPositionStays)
        {
            copy.Position = source.Position;
            copy.Rotation = source.Rotation;
        }
        return copy;
    }

    private static Node CopyTree(Node source)
    {
        var copy = new Node(source.Name)
        {
            Tag = source.Tag,
            AnchorMin = source.AnchorMin,
            AnchorMax = source.AnchorMax,
            Pivot = source.Pivot,
            SizeDelta = source.SizeDelta,
            AnchoredPosition = source.AnchoredPosition,
            LocalScale = source.LocalScale,
            LocalRotation = source.LocalRotation,
        };
        foreach (var behaviour in source.Behaviours)
        {
            if (behaviour.IsDestroyed)
                continue;
            var added = (Behaviour)AddBehaviourMethod.MakeGenericMethod(behaviour.GetType()).Invoke(copy, null)!;
            CopyFields(behaviour, added);
            added.Enabled = behaviour.Enabled;
        }
        foreach (var child in source.Children)
            CopyTree(child).SetParent(copy, worldPositionStays: false);
        copy.SetActive(source.ActiveSelf);
        return copy;
    }

    // Every instance field, public and not, of the behaviour's own classes; the engine's bookkeeping
    // in the behaviour base (its node, lifecycle state) belongs to the copy and is left alone.
    private static void CopyFields(Behaviour from, Behaviour to)
    {
        for (var type = from.GetType(); type != null && type != typeof(Behaviour); type = type.BaseType)
        {
            foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                field.SetValue(to, field.GetValue(from));
        }
    }
}
