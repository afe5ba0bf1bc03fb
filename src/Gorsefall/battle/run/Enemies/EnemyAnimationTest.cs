using System.Numerics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Storage;

namespace Gameplay;

/// <summary>An enemy figure as the animation test drives it: its name, place, animation controller and events.</summary>
public interface IEnemyFigure
{
    string Name { get; }
    Vector2 Position { get; set; }
    event Action<string>? AnimationEvent;
    void SetTrigger(string trigger);
    void SetInteger(string parameter, int value);
}

/// <summary>
/// A developer tool: lines the enemy figures up and drives their animations side by side, logging each figure's
/// name when its attack reaches the hit moment. Figures are driven in the order of the last character of their
/// names; they are placed in array order.
/// </summary>
public sealed class EnemyAnimationTest : Behaviour
{
    public const float Spacing = 4f;

    public IEnemyFigure[] enemies = [];

    /// <summary>Where the hit moments are written; the debug log by default.</summary>
    public Action<string> DebugLog { get; set; } = Log.Debug;

    /// <summary>The figures by the last character of their names (character code order, ties in array order).</summary>
    public IReadOnlyList<IEnemyFigure> DisplayOrder() =>
        enemies.OrderBy(e => e.Name.Length == 0 ? '\0' : e.Name[^1]).ToList();

    protected override void Start()
    {
        foreach (var figure in DisplayOrder())
            figure.AnimationEvent += name =>
            {
                if (name == "Attack") DebugLog(figure.Name);
            };
    }

    public void SetPositions()
    {
        for (var i = 0; i < enemies.Length; i++) enemies[i].Position = new Vector2(Spacing * i, 0);
    }

    /// <summary>A negative state fires the "Attack" trigger; any other sets the "State" parameter.</summary>
    public void Test(int state)
    {
        foreach (var figure in DisplayOrder())
        {
            if (state < 0) figure.SetTrigger("Attack");
            else figure.SetInteger("State", state);
        }
    }
}

/// <summary>An enemy body as an animation test figure: "Attack" starts its attack clip, "State" its state's clip.</summary>
public sealed class EnemyBodyFigure(EnemyBodyView body) : IEnemyFigure
{
    public string Name => body.Node.Name;

    public Vector2 Position
    {
        get => body.Node.Position;
        set => body.Node.Position = value;
    }

    public event Action<string>? AnimationEvent
    {
        add => body.AnimationEvent += value;
        remove => body.AnimationEvent -= value;
    }

    public void SetTrigger(string trigger)
    {
        if (trigger == "Attack") body.TriggerAttack();
    }

    public void SetInteger(string parameter, int value)
    {
        if (parameter == "State") body.SetState(value);
    }
}
