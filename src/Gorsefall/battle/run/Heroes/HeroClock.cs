namespace Gameplay;

/// <summary>The battle's game-clock waits (the engine's scaled delay once the host runs); headless: no wait.</summary>
public static class HeroClock
{
    // Stays static: the heroes are made before the run's clock by the scene or the content; the run sets it.
    public static Func<float, Task> Delay { get; set; } = _ => Task.CompletedTask;
}
