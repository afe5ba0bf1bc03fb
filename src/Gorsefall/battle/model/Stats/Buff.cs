namespace Gameplay;

/// <summary>Base of buff records: a one-time buff falls away at its holder's next one-time cleanup.</summary>
public class Buff
{
    public bool OneTime;
}
