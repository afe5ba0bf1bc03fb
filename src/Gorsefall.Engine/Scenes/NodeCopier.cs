using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Gorsefall.Engine.Scenes;

/// <summary>
/// Copies a live node tree: names, active flags, placement and behaviours in the same order, each
/// behaviour field for field. Fields that point at a node or behaviour inside the copied tree (directly,
/// or as elements of an array or list) are pointed at the copy's counterpart; every other field value is
/// shared with the source.
/// </summary>
internal static class NodeCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Fields = new();

    public static Node Copy(Node source)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copies = new List<Behaviour>();
        var root = CopyTree(source, null, map, copies);
        foreach (var copy in copies) Remap(copy, map);
        return root;
    }

    private static Node CopyTree(Node source, Node? parent, Dictionary<object, object> map, List<Behaviour> copies)
    {
        var node = new Node(source.Name, parent);
        node.CopyPlacementFrom(source);
        map[source] = node;
        if (!source.ActiveSelf) node.SetActive(false);
        foreach (var b in source.Behaviours)
        {
            if (b.IsDestroyed) continue;
            var copy = b.CopyFor(node);
            map[b] = copy;
            copies.Add(copy);
            node.AttachCopied(copy);
        }
        foreach (var child in source.Children) CopyTree(child, node, map, copies);
        return node;
    }

    private static void Remap(Behaviour copy, Dictionary<object, object> map)
    {
        foreach (var field in FieldsOf(copy.GetType()))
        {
            var value = field.GetValue(copy);
            switch (value)
            {
                case null:
                    continue;
                case Node or Behaviour:
                    if (map.TryGetValue(value, out var mapped)) field.SetValue(copy, mapped);
                    break;
                case Array array when IsSceneType(array.GetType().GetElementType()!):
                    var newArray = (Array)array.Clone();
                    for (var i = 0; i < newArray.Length; i++)
                        if (newArray.GetValue(i) is { } item && map.TryGetValue(item, out var m)) newArray.SetValue(m, i);
                    field.SetValue(copy, newArray);
                    break;
                case IList list when value.GetType() is { IsGenericType: true } t && t.GetGenericTypeDefinition() == typeof(List<>)
                                     && IsSceneType(t.GetGenericArguments()[0]):
                    var newList = (IList)Activator.CreateInstance(t, list.Count)!;
                    foreach (var item in list) newList.Add(item is not null && map.TryGetValue(item, out var mi) ? mi : item);
                    field.SetValue(copy, newList);
                    break;
            }
        }
    }

    private static bool IsSceneType(Type type) =>
        typeof(Node).IsAssignableFrom(type) || typeof(Behaviour).IsAssignableFrom(type);

    // Instance fields of the behaviour's own classes; the engine's bookkeeping in Behaviour is left alone.
    private static FieldInfo[] FieldsOf(Type type) => Fields.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        for (var c = t; c is not null && c != typeof(Behaviour); c = c.BaseType)
            list.AddRange(c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
);
        return [.. list];
    });
}
