/*
 * Checks how `SerializedDictionary` turns its entries into a list of text-keyed `pairs` and back.
 * `OnBeforeSerialize` fills `pairs` from the dictionary, and `OnAfterDeserialize` rebuilds the
 * dictionary from `pairs`, logging and skipping entries it cannot use. `RoundTrip` runs both
 * steps, while `Loaded` starts from hand-written pairs so that bad keys can be fed in. Logged
 * errors are gathered in `_errors` through the static `Log.Written` event, which `Dispose` must
 * leave again or the handler would keep collecting from later tests.
 */
using Gorsefall.Engine.Storage;

namespace Gorsefall.Tests.Foundation;

public sealed class SerializedDictionaryTests : IDisposable
{
    public enum Rarity { Rarity1, Rarity2, Rarity3 }

    private readonly List<string> _errors = new();

    public SerializedDictionaryTests() => Log.Written += OnLog;

    public void Dispose() => Log.Written -= OnLog;

    private void OnLog(LogLevel level, string message)
    {
        if (level == LogLevel.Error)
            _errors.Add(message);
    }

    [Fact]
    public void Keys_are_stored_as_text_in_entry_order()
    {
        var ints = new SerializedDictionary<int, string> { [5] = "a", [12] = "b" };
        var enums = new SerializedDictionary<Rarity, int> { [Rarity.Rarity3] = 1, [Rarity.Rarity1] = 2 };
        var texts = new SerializedDictionary<string, int> { ["abc"] = 1, ["q\"uote"] = 2 };
        ints.OnBeforeSerialize();
        enums.OnBeforeSerialize();
        texts.OnBeforeSerialize();

        Assert.Equal(new[] { ("5", "a"), ("12", "b") }, ints.pairs.Select(p => (p.key, p.value)));
        Assert.Equal(new[] { "Rarity3", "Rarity1" }, enums.pairs.Select(p => p.key));
        Assert.Equal(new[] { "\"abc\"", "\"q\\u0022uote\"" }, texts.pairs.Select(p => p.key));
    }

    [Fact]
    public void Storing_and_loading_gives_back_the_same_entries()
    {
        var ints = RoundTrip(new SerializedDictionary<int, string> { [5] = "a", [-12] = "b" });
        var enums = RoundTrip(new SerializedDictionary<Rarity, int> { [Rarity.Rarity3] = 1, [Rarity.Rarity1] = 2 });
        var texts = RoundTrip(new SerializedDictionary<string, int> { ["abc"] = 1, ["q\"uote, with comma"] = 2 });

        Assert.Equal(new Dictionary<int, string> { [5] = "a", [-12] = "b" }, ints);
        Assert.Equal(new[] { Rarity.Rarity3, Rarity.Rarity1 }, enums.Keys);
        Assert.Equal(new[] { "abc", "q\"uote, with comma" }, texts.Keys);
        Assert.Empty(_errors);
    }

    [Fact]
    public void A_duplicate_key_keeps_the_first_pair_and_logs_the_error()
    {
        // The repeated Rarity3 is reported, but loading goes on: the first value, 3, stays and the
        // Rarity1 pair after it is still read.
        var dictionary = Loaded<Rarity, int>(("Rarity3", 3), ("Rarity3", 4), ("Rarity1", 1));
        Assert.Equal(new Dictionary<Rarity, int> { [Rarity.Rarity3] = 3, [Rarity.Rarity1] = 1 }, dictionary);
        Assert.Single(_errors);
        Assert.StartsWith("Exception in OnAfterDeserialize: ", _errors[0]);
    }

    /// <summary>
    /// Enumeration names must match exactly. The lower-case rarity1 is refused just like the
    /// unknown Rarity9 and the empty key.
    /// </summary>
    public static TheoryData<string, string> BadEnumKeys => new()
    {
        { "", "Failed to parse enum value from string: " },
        { "Rarity9", "Failed to parse enum value from string: Rarity9" },
        { "rarity1", "Failed to parse enum value from string: rarity1" },
    };

    [Theory]
    [MemberData(nameof(BadEnumKeys))]
    public void A_bad_enumeration_key_is_logged_and_dropped(string key, string message)
    {
        var dictionary = Loaded<Rarity, int>((key, 1), ("Rarity2", 2));
        Assert.Equal(new Dictionary<Rarity, int> { [Rarity.Rarity2] = 2 }, dictionary);
        Assert.Equal(new[] { message }, _errors);
    }

    [Fact]
    public void Numeric_enumeration_keys_are_accepted()
    {
        // The text "1" is read as the numeric value 1, which is Rarity2 because the members count
        // from zero.
        Assert.Equal(new[] { Rarity.Rarity2 }, Loaded<Rarity, int>(("1", 5)).Keys);
    }

    [Fact]
    public void Other_bad_keys_are_logged_and_dropped()
    {
        var ints = Loaded<int, string>(("x", "bad"), ("3", "ok"));
        Assert.Equal(new[] { 3 }, ints.Keys);
        Assert.StartsWith("Exception in OnAfterDeserialize: ", Assert.Single(_errors));

        // Drops the integer error so that the indexes below refer to the string load alone.
        _errors.Clear();
        // The two bad keys fail in different ways: "null" is valid JSON but yields no key, which
        // has its own message, while "not json" cannot be parsed and is logged as an exception.
        var texts = Loaded<string, int>(("null", 1), ("not json", 2), ("\"ok\"", 3));
        Assert.Equal(new[] { "ok" }, texts.Keys);
        Assert.Equal("Failed to convert key to type System.String: null", _errors[0]);
        Assert.StartsWith("Exception in OnAfterDeserialize: ", _errors[1]);
    }

    [Fact]
    public void In_json_documents_it_is_an_ordinary_object()
    {
        // `OnBeforeSerialize` is not called here: the JSON writer takes the dictionary's own
        // entries, so keys become plain property names and `pairs` does not appear in the output.
        var json = ConfigJson.Write(new SerializedDictionary<Rarity, int> { [Rarity.Rarity2] = 4 });
        Assert.Equal("""{"Rarity2":4}""", json);
        var read = ConfigJson.Read<SerializedDictionary<int, string>>("""{"7": "x"}""")!;
        Assert.Equal("x", read[7]);
    }

    private static SerializedDictionary<TKey, TValue> RoundTrip<TKey, TValue>(SerializedDictionary<TKey, TValue> source) where TKey : notnull
    {
        source.OnBeforeSerialize();
        // The loaded dictionary gets its own new `pairs` collection built from the source's, so
        // the two objects do not share one.
        var loaded = new SerializedDictionary<TKey, TValue> { pairs = new(source.pairs) };
        loaded.OnAfterDeserialize();
        return loaded;
    }

    private static SerializedDictionary<TKey, TValue> Loaded<TKey, TValue>(params (string Key, TValue Value)[] pairs) where TKey : notnull
    {
        var dictionary = new SerializedDictionary<TKey, TValue>();
        // Filling `pairs` directly bypasses the dictionary, which could not hold duplicate or
        // unparsable keys, so they first meet `OnAfterDeserialize`.
        dictionary.pairs.AddRange(pairs.Select(p => new SerializedDictionary<TKey, TValue>.KeyValue(p.Key, p.Value)));
        dictionary.OnAfterDeserialize();
        return dictionary;
    }
}
