namespace Gameplay;

/// <summary>The battle's game-clock waits (the engine's scaled delay once the host runs); headless: no wait.</summary>
public static class HeroClock
{
    public static Func<float, Task> Delay { get; set; } = _ => Task.CompletedTask;
}
