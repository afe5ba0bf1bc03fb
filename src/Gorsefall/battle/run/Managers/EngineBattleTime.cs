using CustomUtility;
using Gorsefall.Engine.Tasks;
using Gorsefall.Engine.Time;

namespace Gameplay;

/// <summary>The battle clock on the engine's main loop, bound to the Game cancellation context.</summary>
public sealed class EngineBattleTime : IBattleTime
{
    public CancellationToken Token => CancellationTokens.CancellationTokenSources[TaskContext.Game].Token;

    public Task Delay(float seconds) => GameTask.Delay(seconds, false, Token);

    public Task DelayUnscaled(float seconds) => GameTask.Delay(seconds, true, Token);

    public Task WaitUntil(Func<bool> predicate) => GameTask.WaitUntil(predicate, Token);

    public float TimeScale
    {
        get => GameTime.TimeScale;
        set => GameTime.TimeScale = value;
    }
}
