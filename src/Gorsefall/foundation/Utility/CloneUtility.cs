using System.Reflection;
using Gorsefall.Engine.Scenes;

namespace CustomUtility;

/// <summary>Copies of live scene objects that carry their behaviours' current field values.</summary>
public class CloneUtility
{
    /// <summary>
    /// A copy of <paramref name="source"/> under <paramref name="parent"/>, keeping its world placement when
    /// <paramref name="worldPositionStays"/> is set. The engine's copy carries every behaviour field's current
    /// value, public or not; references to objects outside the copied tree are shared. References inside it
    /// point at the copy, or with <paramref name="keepSourceReferences"/> at the source's own objects, so the
    /// copy's behaviours act on the source (a copied control that drives the real screen).
    /// </summary>
    public static Node DeepInstantiate(Node source, Node? parent, bool worldPositionStays, bool keepSourceReferences = false)
    {
        var copy = Node.Instantiate(source, parent, worldPositionStays);
        if (keepSourceReferences) PointAtSource(source, copy);
        return copy;
    }

    private static void PointAtSource(Node source, Node copy)
    {
        var back = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var behaviours = new List<Behaviour>();
        Pair(source, copy, back, behaviours);
        foreach (var behaviour in behaviours)
        {
            for (var t = behaviour.GetType(); t != null && t != typeof(Behaviour); t = t.BaseType)
            {
                foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    switch (field.GetValue(behaviour))
                    {
                        case Node or Behaviour when back.TryGetValue(field.GetValue(behaviour)!, out var original):
                            field.SetValue(behaviour, original);
                            break;
                        case Array array when IsSceneType(array.GetType().GetElementType()!):
                            for (var i = 0; i < array.Length; i++)
                                if (array.GetValue(i) is { } item && back.TryGetValue(item, out var o)) array.SetValue(o, i);
                            break;
                        case System.Collections.IList list when field.FieldType.IsGenericType && IsSceneType(field.FieldType.GetGenericArguments()[0]):
                            for (var i = 0; i < list.Count; i++)
                                if (list[i] is { } item && back.TryGetValue(item, out var o)) list[i] = o;
                            break;
                    }
                }
            }
        }
    }

    // The copy has the source's shape: the same children and behaviours in the same order.
    private static void Pair(Node source, Node copy, Dictionary<object, object> back, List<Behaviour> behaviours)
    {
        back[copy] = source;
        var from = source.Behaviours.Where(b => !b.IsDestroyed).ToList();
        var to = copy.Behaviours.ToList();
        for (var i = 0; i < to.Count && i < from.Count; i++)
        {
            back[to[i]] = from[i];
            behaviours.Add(to[i]);
        }
        var sourceChildren = source.Children.ToList();
        var copyChildren = copy.Children.ToList();
        for (var i = 0; i < copyChildren.Count && i < sourceChildren.Count; i++) Pair(sourceChildren[i], copyChildren[i], back, behaviours);
    }

    private static bool IsSceneType(Type type) => typeof(Node).IsAssignableFrom(type) || typeof(Behaviour).IsAssignableFrom(type);
}
