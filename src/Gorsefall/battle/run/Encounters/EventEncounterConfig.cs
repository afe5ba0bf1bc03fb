namespace Gameplay;

/// <summary>
/// The event definitions, read from "EventEncounters/default". A delivered list replaces the built-in one and
/// is indexed the same way, so lookups by id, generation and the event manager all see the delivered events.
/// </summary>
public class EventEncounterConfig : RemoteConfig
{
    public const string Resource = "EventEncounters/default";

    private EventData[] _eventDatas = [];
    private Dictionary<string, EventData> _dictionary = new(StringComparer.Ordinal);

    public EventData[] EventDatas
    {
        get => _eventDatas;
        set
        {
            var index = BuildIndex(value ?? [], "EventDatas");
            _eventDatas = value ?? [];
            _dictionary = index;
        }
    }

    [System.Text.Json.Serialization.JsonIgnore]
    public IReadOnlyDictionary<string, EventData> EventDataDictionary => _dictionary;

    public EventEncounterConfig() : this(ContentFiles.Load<EventData[]>(Resource)) { }

    public EventEncounterConfig(EventData[] events)
    {
        EventEncounterValidator.Validate(events, Resource);
        EventDatas = events;
    }

    public EventData GetEventData(string id) =>
        _dictionary.TryGetValue(id, out var e) ? e : throw new KeyNotFoundException($"No event with id \"{id}\"");

    public bool TryGetEventData(string id, out EventData data) => _dictionary.TryGetValue(id, out data!);

    public EventData GetEventData(int index) => _eventDatas[index];

    private static Dictionary<string, EventData> BuildIndex(EventData[] events, string field)
    {
        var d = new Dictionary<string, EventData>(StringComparer.Ordinal);
        for (int i = 0; i < events.Length; i++)
            if (!d.TryAdd(events[i].id, events[i]))
                throw new ContentException(Resource, $"{field}[{i}].id", $"the id \"{events[i].id}\" is used twice");
        return d;
    }

    private static EventEncounterConfig? _pinned;
    private static EventEncounterConfig? _builtIn;

    /// <summary>The configuration in use: the registry's object, or the built-in one outside the registry.</summary>
    public static EventEncounterConfig Get() =>
        _pinned ?? RemoteConfigManager.GetConfig<EventEncounterConfig>() ?? (_builtIn ??= new EventEncounterConfig());

    /// <summary>Pins a configuration (tests and tools); null returns to the registry's.</summary>
    public static void Set(EventEncounterConfig? config) => _pinned = config;
}
