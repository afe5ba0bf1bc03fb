using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Time;

namespace Gorsefall.Scenes;

/// <summary>Shows the start-up progress: a spinner that turns on the unscaled clock and a bar that fills.</summary>
public sealed class LoadingScreen : Behaviour
{
    public string Title = "Gorsefall";

    /// <summary>0..1, shown by the bar.</summary>
    public float Progress { get; set; }

    /// <summary>Spinner angle in degrees.</summary>
    public float SpinnerAngle { get; private set; }

    /// <summary>Seconds the bar takes to fill while nothing reports real progress.</summary>
    public float FillSeconds = 2f;

    protected override void Update()
    {
        SpinnerAngle = (SpinnerAngle + 360f * GameTime.UnscaledDeltaTime) % 360f;
        if (FillSeconds > 0) Progress = MathF.Min(1f, Progress + GameTime.UnscaledDeltaTime / FillSeconds);
    }
}
