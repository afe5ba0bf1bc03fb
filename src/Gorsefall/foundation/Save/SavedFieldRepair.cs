using System.Reflection;
using System.Text.Json.Serialization;
using Gorsefall.Engine.Storage;

namespace CustomUtility;

/// <summary>
/// A saved field that a record's constructor fills (a list, a map, a nested object) but the file holds as
/// null is no value any play makes: it is refused with one error line and the constructor's value is kept,
/// so the record's rules never meet a null they do not expect.
/// </summary>
public static class SavedFieldRepair
{
    public static void RefuseNulls(object record, string prefix)
    {
        object? fresh = null;
        foreach (var field in SavedFields(record.GetType()))
        {
            if (field.FieldType.IsValueType || field.GetValue(record) != null) continue;
            fresh ??= Activator.CreateInstance(record.GetType());
            var value = field.GetValue(fresh);
            if (value == null) continue;
            field.SetValue(record, value);
            Log.Error($"Save key '{prefix}' field '{field.Name}' held null; the default is kept");
        }
    }

    private static IEnumerable<FieldInfo> SavedFields(Type type)
    {
        for (var t = type; t != null && t != typeof(Savable) && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsDefined(typeof(JsonIgnoreAttribute))) continue;
                if (f.IsPublic || f.IsDefined(typeof(JsonIncludeAttribute))) yield return f;
            }
        }
    }
}
