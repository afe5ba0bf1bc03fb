/*
 * Connects an event to the run by forwarding rewards and upgrades, and turns each screen popup
 * into a task that ends once the popup has closed.
 */
using Meta;

namespace Gameplay;

/// <summary>The single-player run around an event: its hero, deck, encounter list, rewards and popups.</summary>
public sealed class RunEventHost(GameManagerSingle manager, Func<Player> hero, EncounterManager encounters, IRunScreen screen,
    IBattleTime time) : IEventEncounterHost
{
    /// <summary>
    /// Asked for on each read, so a replaced hero is seen.
    /// </summary>
    public Player Hero => hero();
    public EncounterManager Encounters => encounters;

    public void AddEventRewards(List<Reward> rewards) => manager.AddEventRewards(rewards);

    public object? LevelUpRandomUnit(List<object> alreadyUpgraded) =>
        ((IPlayer)Hero).Deck.LevelUpRandomUnit(alreadyUpgraded.OfType<IBoardUnit>().ToList());

    public Task OpenRelicGainedPopup(int relicCount)
    {
        // Opened before the wait starts, since the wait's condition already holds while the popup
        // is closed.
        screen.OpenRelicGainedPopup(relicCount);
        return time.WaitUntil(() => !screen.IsRelicGainedPopupOpen);
    }

    public async Task OpenRelicDraftPopup()
    {
        screen.OpenRelicDraftPopup();
        await time.WaitUntil(() => !screen.IsRelicDraftPopupOpen);
        // The second wait covers a relic-gained popup that is open when the draft closes.
        await time.WaitUntil(() => !screen.IsRelicGainedPopupOpen);
    }

    public Task OpenDraftPopup(int level)
    {
        screen.OpenDraftPopup(level);
        return time.WaitUntil(() => !screen.IsDraftPopupOpen);
    }
}
