/*
 * Builds a real grid on RunGridServices, with fakes for the screen, the player and the game
 * manager, and checks what the services bring to it: champions from the catalogue, their saved
 * buffs, and triggers from the observer bus. Board does the wiring that the tests share. The
 * constructor puts up the bus first, and Dispose clears the static instances that a test leaves
 * set.
 */
using System.Numerics;
using CustomUtility;
using Gameplay;
using Gameplay.Units;
using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Scenes;
using Gorsefall.Tests.Battle.Run.Fakes;
using ObserverSystem;
using Savables;

namespace Gorsefall.Tests.Battle.Run;

public sealed class RunGridServicesTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly ManualTime _time = new();
    private readonly List<string> _log = new();

    public RunGridServicesTests()
    {
        // With no context on the thread, awaits don't post back to one that nobody pumps here.
        SynchronizationContext.SetSynchronizationContext(null);
        new Node("Bus").AddBehaviour<ObserverService>();
    }

    public void Dispose()
    {
        GameManager.Instance = null;
        EffectBattle.Current = null;
        SingletonRegistry.ResetAll();
        SingletonRegistry.Resets.Clear();
        _host.Dispose();
    }

    /// <summary>
    /// The index in champions is the slot, and null leaves it empty. The saved data is handed over
    /// through a callback, and canContinue goes to the hero's Initialize.
    /// </summary>
    private Grid Board(string?[] champions, ChampionsSaveData? saved = null, bool canContinue = false)
    {
        var random = new XorShiftRandom();
        var screen = new FakeScreen(_time, _log);
        var services = new RunGridServices(_time, random, screen, UnitCatalogue.Load(),
            savedChampions: () => saved, championIds: _ => champions);
        var grid = new Grid(services);
        var deck = new Deck(random);
        var hero = new FakePlayer(_time, deck, new Drafter(new DrafterContext { Random = random, ExpectedDraftCount = _ => 1 }));
        // Set before Initialize, so the manager is already in place while the hero sets up the
        // grid.
        GameManager.Instance = new FakeGameManager(hero);
        hero.Initialize(0, grid, canContinue, false);
        return grid;
    }

    [Fact]
    public void Equipped_champions_come_from_the_catalogue_onto_their_corners()
    {
        var grid = Board(["ChampAttackCommon1", null, "ChampPassiveSGrade2", null]);

        var first = (Unit)grid.GetUnit(new Vector2Int(0, 4));
        Assert.True(first.IsChampion);
        Assert.Equal("ChampAttackCommon1", first.ID);
        Assert.True(grid.IsChampionSpawned("ChampPassiveSGrade2"));
        Assert.Equal(21, grid.GetEmptyTileCount);
        var catalogue = UnitCatalogue.Load();
        // Works out the expected bonus from the catalogue rarity, independently of the grid's own
        // total.
        double Bonus(string id) => ChampionData.GetPvpMaxHpBonus(catalogue.Champions.Values.First(c => c.GetId() == id).rarity, 0);
        Assert.Equal(Bonus("ChampAttackCommon1") + Bonus("ChampPassiveSGrade2"), grid.GetTotalBonusHpFromChampions());
    }

    [Fact]
    public void A_continued_run_restores_the_champions_buffs_by_slot()
    {
        var buff = new StatBuff { StatType = StatType.Damage, CalculationType = StatCalculationType.PostFlat, Value = 7 };
        // Entry 1 belongs to slot 1, whose corner is (4, 4); the null entry keeps slot 0 empty.
        var saved = new ChampionsSaveData { ChampionSaveData = [null, new ChampionSaveData { BuffableSaveData = new BuffableSaveData { Buffs = [buff] } }] };

        var grid = Board([null, "ChampAttackCommon1"], saved, canContinue: true);

        var champion = (Unit)grid.GetUnit(new Vector2Int(4, 4));
        Assert.Equal(7, Assert.Single(champion.Buffs).Value);
        Assert.Single(grid.GetChampionsSaveData().ChampionSaveData!, s => s != null);
    }

    [Fact]
    public void Triggers_published_on_the_bus_reach_the_board()
    {
        var grid = Board([]);
        var log = new List<string>();
        var listener = new FakeDefinition
        {
            Id = "Listener",
            Triggered = () => [new BoardTriggeredEffect("StanceChanged", new FakeEffect { Name = "shift", Log = log })],
        };
        Assert.True(grid.SpawnUnit(new Vector2Int(2, 2), Vector2.Zero, listener.Make(), 0, false).IsCompleted);
        // Comes after the spawn and before the notifications, so the listener is on the board when
        // the dictionary is built.
        grid.PrepareTriggerEffectDictionary();

        ObserverService.Instance.Notify(ObserverEvent.Gameplay.OnTriggerEffect(0), "StanceChanged");
        ObserverService.Instance.Notify(ObserverEvent.Gameplay.OnTriggerEffect(1), "StanceChanged"); // the other side's
        // The log is read only after this call. One entry from two notifications shows that index
        // 1 did not reach the listener.
        var run = grid.ResolveTriggeredEffects();

        Assert.True(run.IsCompletedSuccessfully);
        Assert.Equal(["shift:Listener"], log);
    }
}
