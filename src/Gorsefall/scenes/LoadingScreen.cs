using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Time;

namespace Gorsefall.Scenes;

/// <summary>Shows the start-up progress: a spinner that turns on the unscaled clock and a bar that fills.</summary>
public sealed class LoadingScreen : Behaviour
{
    public string Title = LoadingScreenLayout.Title;

    /// <summary>Seconds the bar takes to fill while nothing reports real progress.</summary>
    public float FillSeconds = 2f;

    private LoadingScreenPainter? _painter;
    private IDisposable? _drawing;

    /// <summary>0..1, shown by the bar.</summary>
    public float Progress { get; set; }

    /// <summary>Spinner angle in degrees.</summary>
    public float SpinnerAngle { get; private set; }

    protected override void OnEnable()
    {
        if (GameHost.Current is not { IsHeadless: false }) return;
        _painter ??= new LoadingScreenPainter();
        _drawing = GameHost.AddSystem(FramePhase.Draw, () => _painter.Draw(this), name: "LoadingScreen");
    }

    protected override void Update()
    {
        SpinnerAngle = (SpinnerAngle + 300f * GameTime.UnscaledDeltaTime) % 360f;
        if (FillSeconds > 0) Progress = MathF.Min(1f, Progress + GameTime.UnscaledDeltaTime / FillSeconds);
    }

    protected override void OnDisable()
    {
        _drawing?.Dispose();
        _drawing = null;
    }

    protected override void OnDestroy()
    {
        _painter?.Dispose();
        _painter = null;
    }
}
