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
public sealed class EncounterManager
{
    public static EncounterManager? Instance { get; set; }

    private readonly List<Encounter> _encounters = [];

    public int CurrentEncounterIndex { get; private set; }
    public bool Initialized { get; private set; }
    public IEncounterProgressView? progressBar { get; set; }

    /// <summary>The current stage's generation settings (the stage's own or the game default).</summary>
    public Func<EncounterGenerationSettings> GenerationSettings { get; set; } = () => EncounterGenerationCatalogue.Default;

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
        AddEncounters(GenerationSettings().GenerateAndGetEncounterList());
    }

    public void LoadEncounterList()
    {
        var saved = ContinueRecord.Get()?.EncountersSaveData;
        if (saved == null)
        {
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
            Encounter e = record.Type is EncounterType.Minion or EncounterType.Elite or EncounterType.Boss
                ? new EnemyEncounter(record.Type, i, record.Seed)
                : new EventEncounter(i, record.EventId, record.Seed);
            _encounters.Add(e);
        }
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
        uint seed = unchecked((uint)Random.Shared.Next(int.MinValue, int.MaxValue));
        Encounter e = type is EncounterType.Minion or EncounterType.Elite or EncounterType.Boss
            ? new EnemyEncounter(type, CurrentEncounterIndex, seed)
            : new EventEncounter(CurrentEncounterIndex, eventId, seed);
        _encounters[CurrentEncounterIndex] = e;
        progressBar?.ReinitializeFirstNode();
        CurrentEncounterIndex--;
    }

    /// <summary>
    /// An event slot whose id the event configuration does not know cannot be started: it is logged and played
    /// as a minion fight in the same slot rather than ending the run.
    /// </summary>
    public EnemyEncounter ReplaceUnknownEvent(EventEncounter encounter)
    {
        RunLog.Error($"Unknown event id \"{encounter.Id}\" at encounter {encounter.Index}; playing a minion fight instead");
        var fight = new EnemyEncounter(EncounterType.Minion, encounter.Index, encounter.Seed);
        _encounters[encounter.Index] = fight;
        progressBar?.ReinitializeFirstNode();
        return fight;
    }
}
