using System.Globalization;
using System.Text.Json;
using Gorsefall.Engine.Storage;

/// <summary>
/// A dictionary that can also be stored as a list of (key text, value) pairs, for data that holds no
/// dictionaries. In JSON documents it reads and writes as an ordinary object; <see cref="pairs"/> is
/// only the stored form, rebuilt before every store.
/// </summary>
[Serializable]
public class SerializedDictionary<TKey, TValue> : Dictionary<TKey, TValue> where TKey : notnull
{
    [Serializable]
    public struct KeyValue
    {
        public string key;
        public TValue value;

        public KeyValue(string key, TValue value)
        {
            this.key = key;
            this.value = value;
        }
    }

    public List<KeyValue> pairs = new();

    /// <summary>Dictionary to pairs, in enumeration order.</summary>
    public void OnBeforeSerialize()
    {
        pairs.Clear();
        foreach (var (key, value) in this)
            pairs.Add(new KeyValue(KeyToText(key), value));
    }

    /// <summary>Pairs to dictionary; a pair whose key does not convert, or repeats, is logged and dropped.</summary>
    public void OnAfterDeserialize()
    {
        Clear();
        foreach (var pair in pairs)
        {
            try
            {
                if (TryKeyFromText(pair.key, out var key))
                    Add(key, pair.value);
            }
            catch (Exception e)
            {
                Log.Error("Exception in OnAfterDeserialize: " + e.Message);
            }
        }
    }

    private static string KeyToText(TKey key)
    {
        if (key.GetType().IsValueType)
            return Convert.ToString(key, CultureInfo.InvariantCulture) ?? "";
        return JsonSerializer.Serialize(key, key.GetType());
    }

    private static bool TryKeyFromText(string? text, out TKey key)
    {
        key = default!;
        var type = typeof(TKey);
        if (type.IsEnum)
        {
            if (string.IsNullOrEmpty(text) || !Enum.TryParse(type, text, ignoreCase: false, out var parsed))
            {
                Log.Error("Failed to parse enum value from string: " + text);
                return false;
            }
            key = (TKey)parsed;
            return true;
        }
        if (type.IsValueType)
        {
            key = (TKey)Convert.ChangeType(text!, type, CultureInfo.InvariantCulture);
            return true;
        }

        var read = text is null ? default : JsonSerializer.Deserialize<TKey>(text);
        if (read is null)
        {
            Log.Error(string.Format("Failed to convert key to type {0}: {1}", type.FullName, text));
            return false;
        }
        key = read;
        return true;
    }
}
