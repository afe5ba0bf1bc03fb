using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Time;
using Gorsefall.Engine.UI;

namespace Gorsefall.Scenes;

/// <summary>
/// Shows the start-up progress: a spinner that turns on the unscaled clock, and the bar the scene loader fills
/// (its own progress rule) with its percentage beside it.
/// </summary>
public sealed class LoadingScreen : Behaviour
{
    public Label? Title;
    public Image? Bar;
    public Label? Percent;
    public Node? Spinner;

    private int _shownPercent = -1;

    /// <summary>0..1: the bar's fill as the loader last set it.</summary>
    public float Progress => Bar?.FillAmount ?? 0f;

    protected override void Start() => Show();

    protected override void Update()
    {
        if (Spinner is not null) Spinner.LocalRotation = (Spinner.LocalRotation + 300f * GameTime.UnscaledDeltaTime) % 360f;
    }

    // Late, so a fill the loader set this frame is in the label that is drawn.
    protected override void LateUpdate() => Show();

    private void Show()
    {
        var percent = (int)MathF.Round(Progress * 100);
        if (Percent is null || percent == _shownPercent) return;
        _shownPercent = percent;
        Percent.Text = $"Loading... {percent}%";
    }
}
