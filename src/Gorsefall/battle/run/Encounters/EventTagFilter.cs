namespace Gameplay;

/// <summary>
/// Picks events by their tags. Generation quotas are keyed by the filter object itself, so two items share a
/// quota only when they hold the very same filter instance; <see cref="Name"/> is how content refers to it.
/// </summary>
public sealed class EventTagFilter
{
    public string Name = "";
    public EventTag mustHaveAll;
    public EventTag mustHaveAny;
    public EventTag exclude;

    public bool Matches(EventTag eventTag)
    {
        if ((eventTag & exclude) != 0) return false;
        if ((eventTag & mustHaveAll) != mustHaveAll) return false;
        return mustHaveAny == EventTag.None || (eventTag & mustHaveAny) != 0;
    }

    public override string ToString() =>
        $"{(Name.Length > 0 ? Name + " " : "")}(all: {mustHaveAll}, any: {mustHaveAny}, exclude: {exclude})";
}
