using System.Numerics;

namespace Gorsefall.Engine.Hosting;

/// <summary>
/// A backend without a window: every frame advances the clock by a fixed step, the pointer is whatever
/// a script set, and nothing is drawn. Used by tests, tools and <c>--headless</c>.
/// </summary>
public sealed class HeadlessBackend : IBackend
{
    private float _wheel;
    private bool _back;

    public HeadlessBackend(float fixedDeltaTime = 1f / 60f) => FixedDeltaTime = fixedDeltaTime;

    /// <summary>Seconds each frame advances the clock.</summary>
    public float FixedDeltaTime { get; set; }

    public bool CanDraw => false;

    public bool ShouldClose { get; set; }

    public Vector2 ScreenSize { get; set; } = new(GameOptions.DefaultWidth, GameOptions.DefaultHeight);

    public int RefreshRate { get; set; } = 60;

    public bool HasFocus { get; set; } = true;

    /// <summary>Scripted pointer position, window pixels.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>Scripted pointer button.</summary>
    public bool PointerDown { get; set; }

    public int TargetFrameRate { get; private set; }

    public void Open(GameOptions options)
    {
        ScreenSize = new Vector2(options.Width, options.Height);
        FixedDeltaTime = options.FixedDeltaTime;
    }

    public void SetTargetFrameRate(int fps) => TargetFrameRate = fps;

    public float BeginFrame() => FixedDeltaTime;

    /// <summary>Adds wheel movement for the next frame only.</summary>
    public void Scroll(float amount) => _wheel += amount;

    /// <summary>Presses the back key for the next frame only.</summary>
    public void PressBack() => _back = true;

    public InputState ReadInput()
    {
        var state = new InputState(PointerPosition, PointerDown, _wheel, _back);
        _wheel = 0;
        _back = false;
        return state;
    }

    public void BeginDraw() { }

    public void EndDraw() { }

    public bool CaptureFrame(string path) => false;

    public void Dispose() { }
}
