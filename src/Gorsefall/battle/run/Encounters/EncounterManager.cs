using Savables;

namespace Gameplay;

/// <summary>The progress strip's side of the encounter list.</summary>
public interface IEncounterProgressView
{
    void Initialize(IReadOnlyList<Encounter> encounters, int currentIndex);
    void Move();
    void ReinitializeFirstNode();
}

/// <summary>Owns the run's encounter list, made once at run start (or read back from the continue record).</summary>
public sealed class EncounterManager : IRunEncounters
{
    bool IRunEncounters.IsInitialized => Initialized;
    int IRunEncounters.EncounterCount => _encounters.Count;
    IRunEncounter? IRunEncounters.GetCurrentEncounter() => CurrentEncounter;

    public static EncounterManager? Instance { get; set; }

    private readonly List<Encounter> _encounters = [];

    public int CurrentEncounterIndex { get; private set; }
    public bool Initialized { get; private set; }
    public IEncounterProgressView? progressBar { get; set; }

    /// <summary>The current stage's generation settings (the stage's own or the game default).</summary>
    public Func<EncounterGenerationSettings> GenerationSettings { get; set; } = () => EncounterGenerationCatalogue.Default;

    /// <summary>The stage's enemy numbers every enemy encounter of the run reads.</summary>
    public IEncounterEnvironment? Environment { get; set; }

    private IEncounterEnvironment RequireEnvironment() =>
        Environment ?? throw new InvalidOperationException("No encounter environment is given to this run's encounters.");

    /// <summary>The engine's own generator for the list's draws (pinned in tests).</summary>
    public Random GenerationRandom { get; set; } = Random.Shared;

    public IReadOnlyList<Encounter> Encounters => _encounters;

    public void Initialize(bool canContinue)
    {
        if (canContinue) LoadEncounterList();
        else InitializeEncounterList();
        Initialized = true;
    }

    public void InitializeEncounterList()
    {
        CurrentEncounterIndex = 0;
        AddEncounters(GenerationSettings().GenerateAndGetEncounterList(EventEncounterConfig.Get(), GenerationRandom));
    }

    public void LoadEncounterList()
    {
        var saved = ContinueRecord.Get()?.EncountersSaveData;
        if (saved == null)
        {
            InitializeEncounterList();
            return;
        }
        // An index outside the saved list would end the stage at once: the run starts its list anew.
        if (saved.Encounters == null || saved.CurrentEncounterIndex < 0 || saved.CurrentEncounterIndex >= saved.Encounters.Length)
        {
            RunLog.Error($"Saved encounter index {saved.CurrentEncounterIndex} is outside the saved list of {saved.Encounters?.Length ?? 0}; a new list is made");
            InitializeEncounterList();
            return;
        }
        CurrentEncounterIndex = saved.CurrentEncounterIndex;
        AddEncounters(saved.Encounters);
    }

    public void AddEncounters(EncounterSaveData[] encounters)
    {
        for (int i = 0; i < encounters.Length; i++)
        {
            var record = encounters[i];
            SeededRandom.Init(record.Seed);
            _encounters.Add(MakeEncounter(record.Type, i, record.EventId, record.Seed));
        }
    }

    /// <summary>Whether the event configuration knows an event id.</summary>
    public Func<string, bool> IsKnownEvent { get; set; } = id => EventEncounterConfig.Get().TryGetEventData(id, out _);

    /// <summary>
    /// An event slot whose id the event configuration does not know (an empty id from generation, or a record
    /// of an older event list) cannot be started: it is logged and played as a minion fight on the slot's seed.
    /// </summary>
    private Encounter MakeEncounter(EncounterType type, int index, string? eventId, uint seed)
    {
        if (type is EncounterType.Minion or EncounterType.Elite or EncounterType.Boss)
            return new EnemyEncounter(RequireEnvironment(), type, index, seed);
        if (!string.IsNullOrEmpty(eventId) && IsKnownEvent(eventId)) return new EventEncounter(index, eventId, seed);
        RunLog.Error($"Unknown event id \"{eventId}\" at encounter {index}; playing a minion fight instead");
        return new EnemyEncounter(RequireEnvironment(), EncounterType.Minion, index, seed);
    }

    public Encounter? CurrentEncounter =>
        CurrentEncounterIndex >= 0 && CurrentEncounterIndex < _encounters.Count ? _encounters[CurrentEncounterIndex] : null;

    public int MaxEncounterCount() => _encounters.Count;

    public bool IsFinalEncounter() => _encounters.Count == CurrentEncounterIndex + 1;

    public float GetProgress() => Initialized ? CurrentEncounterIndex / (float)_encounters.Count : 0f;

    public void CompleteEncounter()
    {
        CurrentEncounterIndex++;
        progressBar?.Move();
    }

    public void InitializeProgressBar() => progressBar?.Initialize(_encounters, CurrentEncounterIndex);

    public EncountersSaveData GetSaveData() => new()
    {
        CurrentEncounterIndex = CurrentEncounterIndex,
        Encounters = _encounters.Select(e => e.GetSaveData()).ToArray(),
    };

    public void ReplaceCurrentEncounter(EncounterType type, string eventId)
    {
        // The process-wide source: fresh for every run, yet repeated by a run whose seed is pinned.
        uint seed = unchecked((uint)CustomUtility.GlobalRandom.Source.Range(int.MinValue, int.MaxValue));
        _encounters[CurrentEncounterIndex] = MakeEncounter(type, CurrentEncounterIndex, eventId, seed);
        progressBar?.ReinitializeFirstNode();
        CurrentEncounterIndex--;
    }
}
