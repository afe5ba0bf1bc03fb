/*
 * Registers and builds a scene that sets the bodies of EnemyBodyCatalogue side by side, so their
 * animations can be tried by hand. Build makes a node and view for each body under one parent,
 * hands the wrapped figures to an EnemyAnimationTest on that parent, then lays the buttons over
 * the world. The button callbacks capture that tool, the figure list and the parent, so they act
 * on the build that made them. Panning instead goes through the shared Camera.Main.
 */
using System.Numerics;
using Gameplay;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;
using UI;

namespace Gorsefall.Scenes;

/// <summary>
/// The developer scene "EnemyAnimationTest": every authored enemy body on one battle line, 4 units apart, with
/// controls that fire their attack, set their animation state, line them up again and move the view along them.
/// </summary>
public static class EnemyAnimationTestSceneBuilder
{
    public const string SceneName = "EnemyAnimationTest";
    public const float LineY = 0.7f;

    /// <summary>The states the controls set, with their captions.</summary>
    public static readonly (string Caption, int State)[] States = [("Attack", -1), ("Idle", 1), ("Walk", 2), ("Die", 9)];

    /// <summary>
    /// Null until the first Build, then replaced by each later one.
    /// </summary>
    public static EnemyAnimationTest? Last { get; private set; }

    public static void Register() => SceneManager.Register(SceneName, Build);

    public static void Build(Scene scene)
    {
        BattleSceneLayout.Prepare(new Vector2(0, -1.2f));
        var world = BattleSceneLayout.Backdrop(LineY);
        var line = new Node("Figures", world) { LocalPosition = new Vector2(0, LineY) };
        var figures = new List<IEnemyFigure>();
        var i = 0;
        foreach (var (name, body) in EnemyBodyCatalogue.Bodies)
        {
            // Names end in the figure's number, which orders the driving.
            var node = new Node($"{name}_{i++ % 10}", line);
            var view = node.AddBehaviour<EnemyBodyView>();
            view.spawnOffsetX = 0;
            view.SetBody(body, false);
            figures.Add(new EnemyBodyFigure(view));
        }
        var tool = line.AddBehaviour<EnemyAnimationTest>();
        tool.enemies = [.. figures];
        tool.SetPositions();
        // Adds the line's offset on top of the places SetPositions gave, so the order of these two
        // steps matters.
        foreach (var f in figures) f.Position += line.Position;
        Last = tool;

        var (_, root, _) = BattleSceneLayout.BattleCanvas<GameUIManager>();
        var style = UiLook.Style;
        UiLook.Text(root, "Title", "Enemy animations", UiLook.TopCentre, new Vector2(0, 60), new Vector2(900, 80), style.titleSize, style.Accent,
            TextAlignment.Center, true);
        var row = UiKit.Rect(root, "Controls", UiLook.BottomCentre, new Vector2(0, -220), new Vector2(1040, 130), UiLook.BottomCentre);
        for (var s = 0; s < States.Length; s++)
        {
            // Copied inside the loop so each callback keeps its own state; capturing s would leave
            // them all reading States.Length.
            var state = States[s].State;
            // Buttons 240 wide on a step of 260 take 3 * 260 + 240 = 1020 of the row's 1040, so a
            // fifth state needs a wider row. A negative state, here Attack, is coloured red.
            UiLook.Button(row, States[s].Caption, States[s].Caption, UiLook.LeftMiddle, new Vector2(s * 260, 0), new Vector2(240, 120),
                state < 0 ? style.Red : style.Blue, () => tool.Test(state));
        }
        var nav = UiKit.Rect(root, "Navigation", UiLook.BottomCentre, new Vector2(0, -70), new Vector2(1040, 130), UiLook.BottomCentre);
        UiLook.Button(nav, "Previous", "◀", UiLook.LeftMiddle, Vector2.Zero, new Vector2(240, 120), style.Gold, () => Pan(-1));
        UiLook.Button(nav, "LineUp", "Line up", UiLook.Centre, Vector2.Zero, new Vector2(480, 120), style.Green, () =>
        {
            // Placement must be redone before the shift, or each press would add the line's offset
            // again.
            tool.SetPositions();
            foreach (var f in figures) f.Position += line.Position;
        });
        UiLook.Button(nav, "Next", "▶", UiLook.RightMiddle, Vector2.Zero, new Vector2(240, 120), style.Gold, () => Pan(1));
    }

    /// <summary>Moves the view one figure along the line.</summary>
    private static void Pan(int step)
    {
        var camera = Camera.Main;
        // Only X changes, so the height set by Prepare stays.
        camera.Position = camera.Position with { X = camera.Position.X + step * EnemyAnimationTest.Spacing };
    }
}
