/*
 * Plays a seeded battle as a Soldier until a headshot cell is marked, then compares the board's
 * lane and mark nodes with the game's own state. PlayToHeadshot takes the stepping as a delegate,
 * so a headless host or a real window can drive the same run.
 */
using CustomUtility;
using Gameplay;
using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;
using Gorsefall.Scenes;
using Savables;

namespace Gorsefall.Tests.Scenes;

/// <summary>A Soldier's board in the battle scene shows its three lanes and the headshot cell of the encounter.</summary>
public sealed class SoldierBoardSceneTests : IDisposable
{
    private TestHost? _host;

    public void Dispose() => _host?.Dispose();

    /// <summary>Loads the battle scene as a Soldier on stage 3 and steps until the first headshot cell is marked.</summary>
    internal static (Soldier Soldier, Node Board) PlayToHeadshot(Func<bool> step)
    {
        // Order matters: the records must exist before the stage and hero are set, and both must
        // be set before the scene loads.
        AppServices.Ensure();
        StagePlayer.ReachStage(3);
        var heroes = SaveLoadManager.GetSavable<HeroData>()!;
        var id = HeroData.IdOf(Gameplay.Heroes.HeroType.Soldier);
        if (!heroes.IsHeroBought(id)) heroes.OnHeroBought(id, false);
        heroes.TrySelectHero(id, true);
        SceneManager.LoadScene(GameSceneBuilder.SceneName);
        Soldier? soldier = null;
        // Gives up after 3000 steps, or once the delegate returns false; the asserts below then
        // fail if no cell was marked.
        for (int i = 0; i < 3000; i++)
        {
            if (!step()) break;
            soldier = GameSceneBuilder.Last?.Run.Hero as Soldier;
            if (soldier?.SoldierBoard is GridSoldierBoard { Marked.Count: > 0 }) break;
        }
        Assert.NotNull(soldier);
        Assert.NotEmpty(((GridSoldierBoard)soldier.SoldierBoard!).Marked);
        return (soldier, SceneManager.ActiveScene.FindRoot("World")!.Find("Board")!);
    }

    [Fact]
    public void The_lanes_take_the_lane_colours_and_the_headshot_cell_its_mark()
    {
        // At 20 steps per game second, the 3000-step limit covers 150 seconds of play.
        _host = new TestHost(new GameOptions { FixedDeltaTime = 1f / 20f, Seed = 4 });
        Program.RegisterScenes();
        var (soldier, board) = PlayToHeadshot(() => { _host.Step(); return true; });

        var refs = UI.UIReferences.Instance;
        foreach (var c in BoardGeometry.CardCoords)
        {
            var lane = board.Find($"Lane{c.x}{c.y}")!;
            // For example (2,0) is lane 0, (0,2) lane 1 and (3,4) lane 2, while (0,4) has none and
            // its lane node must be inactive.
            int? laneIndex = c.y switch { 0 when c.x is >= 1 and <= 3 => 0, 2 => 1, 4 when c.x is >= 1 and <= 3 => 2, _ => null };
            Assert.Equal(laneIndex != null, lane.ActiveSelf);
            if (laneIndex is { } l) Assert.Equal(refs.GetSoldierLaneColor(l), lane.GetBehaviour<Image>()!.Color);
            var mark = board.Find($"Headshot{c.x}{c.y}")!;
            Assert.Equal((c.x, c.y) == soldier.HeadshotCell, mark.ActiveSelf);
        }
        // If these two colours were equal, the colour checks above could not tell the lanes apart.
        Assert.NotEqual(refs.GetSoldierLaneColor(0), refs.GetSoldierLaneColor(1));
        Assert.Empty(_host.Errors);
    }
}
