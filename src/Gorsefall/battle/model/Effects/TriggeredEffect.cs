namespace Gameplay;

/// <summary>An effect the board runs when its trigger name is published for the card's player.</summary>
public class TriggeredEffect
{
    public const string StanceChanged = "StanceChanged";

    public string Trigger = "";
    public Effect Effect = null!;

    public TriggeredEffect Clone() => new() { Trigger = Trigger, Effect = Effect.Clone() };
}
