/*
 * Drives the EnemyAnimationTest tool twice: over recording figures, to pin the order it uses for
 * commands and for positions, and in the built developer scene, to see that the catalogue's bodies
 * reach their hits. The tool gets its recording figures and log before the host steps, and attack
 * events raised by the figures then come out through DebugLog.
 */
using System.Numerics;
using Gameplay;
using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Scenes;

namespace Gorsefall.Tests.Battle.Run;

public sealed class EnemyAnimationTestTests
{
    /// <summary>
    /// The figures write to one shared list, which makes the order across figures visible.
    /// Positions start at -1 so that a Y of 0 shows the tool wrote it.
    /// </summary>
    private sealed class Figure(string name, List<string> calls) : IEnemyFigure
    {
        public string Name => name;
        public Vector2 Position { get; set; } = new(-1, -1);
        public event Action<string>? AnimationEvent;
        public void SetTrigger(string trigger) => calls.Add($"{name}:{trigger}");
        public void SetInteger(string parameter, int value) => calls.Add($"{name}:{parameter}={value}");
        public void Raise(string e) => AnimationEvent?.Invoke(e);
    }

    /// <summary>
    /// State -1 fires the Attack trigger, while 0 and 2 are written to the State integer. Commands
    /// follow the digit that ends the name (b1, a2, c3), but positions follow the array, 4 apart:
    /// a2 at 0, b1 at 4, c3 at 8.
    /// </summary>
    [Theory]
    [InlineData(-1, "b1:Attack a2:Attack c3:Attack")]
    [InlineData(2, "b1:State=2 a2:State=2 c3:State=2")]
    [InlineData(0, "b1:State=0 a2:State=0 c3:State=0")]
    public void Figures_are_driven_by_the_last_character_of_their_names_and_placed_in_array_order(int state, string expected)
    {
        using var host = new TestHost();
        var calls = new List<string>();
        var logged = new List<string>();
        Figure[] figures = [new("a2", calls), new("b1", calls), new("c3", calls)];
        var tool = new Node("Tool").AddBehaviour<EnemyAnimationTest>();
        tool.enemies = figures;
        tool.DebugLog = logged.Add;
        host.Step();

        tool.Test(state);
        tool.SetPositions();
        figures[0].Raise("Attack");
        figures[2].Raise("Footstep");

        Assert.Equal(expected, string.Join(" ", calls));
        Assert.Equal([0f, 4f, 8f], figures.Select(f => f.Position.X));
        Assert.All(figures, f => Assert.Equal(0, f.Position.Y));
        Assert.Equal(["a2"], logged);
    }

    [Fact]
    public void The_developer_scene_lines_up_every_enemy_body_and_each_attack_reaches_its_hit()
    {
        using var host = new TestHost();
        Gorsefall.Program.RegisterScenes();
        SceneManager.LoadScene(Gorsefall.Scenes.EnemyAnimationTestSceneBuilder.SceneName);
        host.Step();
        var tool = Gorsefall.Scenes.EnemyAnimationTestSceneBuilder.Last!;
        var hits = new List<string>();
        tool.DebugLog = hits.Add;

        tool.Test(-1);
        // The host's clock moves when stepped, so the clips need these steps to get as far as
        // their attack events.
        for (var i = 0; i < 240; i++) host.Step();

        Assert.Equal(EnemyBodyCatalogue.Bodies.Count, tool.enemies.Length);
        // Each body reaches its hit at its own point of its clip.
        Assert.Equal(tool.DisplayOrder().Select(f => f.Name).Order(), hits.Order());
        Assert.Equal(Enumerable.Range(0, tool.enemies.Length).Select(i => 4f * i), tool.enemies.Select(f => f.Position.X - tool.enemies[0].Position.X));
        Assert.Empty(host.Errors);
    }
}
