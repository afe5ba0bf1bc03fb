using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Time;
using Gorsefall.Engine.UI;

namespace Gorsefall.Scenes;

/// <summary>Shows the start-up progress: a spinner that turns on the unscaled clock and a bar that fills.</summary>
public sealed class LoadingScreen : Behaviour
{
    public Label? Title;
    public Image? Bar;
    public Label? Percent;
    public Node? Spinner;

    /// <summary>Seconds the bar takes to fill while nothing reports real progress.</summary>
    public float FillSeconds = 2f;

    private int _shownPercent = -1;

    /// <summary>0..1, shown by the bar.</summary>
    public float Progress { get; set; }

    protected override void Start() => Show();

    protected override void Update()
    {
        if (Spinner is not null) Spinner.LocalRotation = (Spinner.LocalRotation + 300f * GameTime.UnscaledDeltaTime) % 360f;
        if (FillSeconds > 0) Progress = MathF.Min(1f, Progress + GameTime.UnscaledDeltaTime / FillSeconds);
        Show();
    }

    private void Show()
    {
        if (Bar is not null) Bar.FillAmount = Progress;
        var percent = (int)MathF.Round(Progress * 100);
        if (Percent is null || percent == _shownPercent) return;
        _shownPercent = percent;
        Percent.Text = $"Loading... {percent}%";
    }
}
