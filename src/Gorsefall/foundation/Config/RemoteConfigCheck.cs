using System.Collections;
using System.Reflection;

/// <summary>
/// Values a configuration document may not set, since the game's rules would divide by them or index into
/// them: a member the defaults fill that the document nulls, a table it empties, a list item it nulls, a
/// number that is not finite. Each fault names the member's path in the document; a class refuses its own
/// rule-specific values (a zero divisor) in <see cref="RemoteConfig.Validate"/>.
/// </summary>
public static class RemoteConfigCheck
{
    private const int MaxDepth = 8;

    public static List<string> Faults(RemoteConfig config)
    {
        var faults = new List<string>();
        Walk(config, Activator.CreateInstance(config.GetType()), "", faults, 0);
        return faults;
    }

    private static void Walk(object value, object? defaults, string path, List<string> faults, int depth)
    {
        if (depth > MaxDepth) return;
        foreach (var field in value.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            var name = path.Length == 0 ? field.Name : path + "." + field.Name;
            var current = field.GetValue(value);
            var initial = defaults == null ? null : field.GetValue(defaults);
            Check(current, initial, field.FieldType, name, faults, depth);
        }
    }

    private static void Check(object? current, object? initial, Type type, string name, List<string> faults, int depth)
    {
        switch (current)
        {
            case null:
                if (initial != null) faults.Add(name + " is null");
                return;
            case double d when !double.IsFinite(d):
            case float f when !float.IsFinite(f):
                faults.Add(name + " is not a finite number");
                return;
            case string:
                return;
            case IDictionary map:
                if (map.Count == 0 && initial is IDictionary { Count: > 0 }) faults.Add(name + " is empty");
                // An entry is held to the default entry of its key, so a default table cannot be emptied either.
                var defaultMap = initial as IDictionary;
                foreach (DictionaryEntry entry in map)
                {
                    var initialEntry = defaultMap != null && defaultMap.Contains(entry.Key) ? defaultMap[entry.Key] : null;
                    Check(entry.Value, initialEntry, entry.Value?.GetType() ?? typeof(object), name + "[" + entry.Key + "]", faults, depth + 1);
                }
                return;
            case IList list:
                if (list.Count == 0 && initial is IList { Count: > 0 }) faults.Add(name + " is empty");
                for (var i = 0; i < list.Count; i++)
                {
                    if (list[i] == null) faults.Add(name + "[" + i + "] is null");
                    else Check(list[i], null, list[i]!.GetType(), name + "[" + i + "]", faults, depth + 1);
                }
                return;
        }
        if (type.IsClass || (type.IsValueType && !type.IsPrimitive && !type.IsEnum && type.Namespace?.StartsWith("System", StringComparison.Ordinal) != true))
            Walk(current, initial, name, faults, depth + 1);
    }
}
