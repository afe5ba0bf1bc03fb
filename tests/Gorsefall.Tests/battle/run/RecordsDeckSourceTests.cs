/*
 * Checks what a Deck backed by RecordsDeckSource holds at the start of a run: nothing but
 * draftable cards at the first stage, the hero's initial units later on. The stage is read from
 * the player records in ProgressionWorld, so a test must raise it before calling Initialize.
 */
using Gameplay;
using Gameplay.Heroes;
using Gorsefall.Tests.Battle.Run.Fakes;
using Gorsefall.Tests.Progression;
using Savables;

namespace Gorsefall.Tests.Battle.Run;

public sealed class RecordsDeckSourceTests : IDisposable
{
    private readonly ProgressionWorld _world = new();
    private readonly RecordsDeckSource _source =
        new(UnitCatalogue.Load(), GameSettings.LoadFile(Path.Combine(AppContext.BaseDirectory, "content", "GameSettings.json")));

    public void Dispose() => _world.Dispose();

    private Deck NewDeck() => new(new XorShiftRandom(), source: _source);

    [Fact]
    public void A_first_stage_run_starts_with_an_empty_deck_and_the_heros_and_common_cards_to_draft()
    {
        var deck = NewDeck();

        deck.Initialize(false, HeroType.Warrior, 0);

        Assert.Equal(0, deck.GetUnitCount());
        var ids = deck.GetAvailableUnits().Select(d => d.GetId()).ToList();
        Assert.Equal(ids.Count, ids.Distinct().Count());
        Assert.Contains("Sword", ids);
        Assert.Contains("HealingPotion", ids);
    }

    [Fact]
    public void Later_stages_start_with_the_heros_initial_cards()
    {
        var stages = _world.Get<StageData>();
        // Takes the new player's record from stage 0 to stage 3.
        for (var i = 0; i < 3; i++) stages.IncreaseStage();
        var deck = NewDeck();

        deck.Initialize(false, HeroType.Warrior, 0);

        var expected = _world.Get<HeroData>().GetInitialUnits(HeroType.Warrior, 0).Select(u => u.GetId());
        // Compares order as well as content; the next check rules out two empty lists passing as
        // equal.
        Assert.Equal(expected, deck.GetUnits().Select(u => u.ID));
        Assert.NotEmpty(deck.GetUnits());
    }
}
