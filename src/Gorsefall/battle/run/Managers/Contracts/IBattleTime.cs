namespace Gameplay;

/// <summary>
/// The battle's clock and its cancellation context (the Game context). Every wait of a battle flow goes through
/// here, so a quit ends each pending flow at its next wait.
/// </summary>
public interface IBattleTime
{
    /// <summary>The Game context's current token.</summary>
    CancellationToken Token { get; }

    /// <summary>Waits on scaled game time (stops while paused), bound to <see cref="Token"/>.</summary>
    Task Delay(float seconds);

    /// <summary>Waits on unscaled time, bound to <see cref="Token"/>.</summary>
    Task DelayUnscaled(float seconds);

    /// <summary>Polls once per frame until the predicate holds, bound to <see cref="Token"/>.</summary>
    Task WaitUntil(Func<bool> predicate);

    float TimeScale { get; set; }
}
