namespace Gameplay;

/// <summary>Everything the duel manager talks to; <see cref="DuelComposition"/> joins the real ones.</summary>
public sealed class DuelDependencies
{
    public required IBattleTime Time { get; init; }
    public required IDuelScreen Screen { get; init; }
    public required IRunPlatform Platform { get; init; }

    /// <summary>The user's hero (seat 0) and the bot's (seat 1), not yet initialised.</summary>
    public required Player Player1 { get; init; }
    public required Player Player2 { get; init; }
    public required Grid Player1Grid { get; init; }
    public required Grid Player2Grid { get; init; }

    /// <summary>The bot's draft rules for the whole duel.</summary>
    public required BotDraftSettings BotDraftSettings { get; init; }
}
