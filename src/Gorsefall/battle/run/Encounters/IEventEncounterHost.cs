using Meta;

namespace Gameplay;

public enum EventButtonLayout { Battle, Single, Dual }

/// <summary>The battle around an event: the hero, the run's rewards, the deck and the battle popups.</summary>
public interface IEventEncounterHost
{
    Player Hero { get; }
    EncounterManager Encounters { get; }
    void AddEventRewards(List<Reward> rewards);
    object? LevelUpRandomUnit(List<object> alreadyUpgraded);
    /// <summary>Each opens its popup and completes when it has closed.</summary>
    Task OpenRelicGainedPopup(int relicCount);
    Task OpenRelicDraftPopup();
    Task OpenDraftPopup(int level);
}

/// <summary>The event popup and the choice buttons.</summary>
public interface IEventEncounterView
{
    void Open(string id, string title);
    bool IsOpen { get; }
    void Close();
    void AddDescription(string text, List<Reward> rewards, List<object> units, List<string> stats, List<BaseRelic> relics);
    void SetLayout(EventButtonLayout layout);
    /// <summary>Configures choice 0 (left) or 1 (right); a null action shows it disabled.</summary>
    void SetButton(int index, string mainText, string secondaryText, Action? action, HashSet<EventOutcomeType> outcomes, bool chanced);
}
