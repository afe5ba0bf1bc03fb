using System.Numerics;

namespace Gorsefall.Engine.Hosting;

/// <summary>What the host needs of a platform: a clock, input, a surface to draw on. Same game code runs on every backend.</summary>
public interface IBackend : IDisposable
{
    /// <summary>False for a backend with no window: the draw phase is skipped.</summary>
    bool CanDraw { get; }

    /// <summary>The user asked to close the window.</summary>
    bool ShouldClose { get; }

    /// <summary>Drawable size in pixels.</summary>
    Vector2 ScreenSize { get; }

    /// <summary>The display's refresh rate in Hz (0 when unknown).</summary>
    int RefreshRate { get; }

    /// <summary>Whether the window has focus; the host reports changes as pause and resume.</summary>
    bool HasFocus { get; }

    void Open(GameOptions options);

    /// <summary>Caps the frame rate (0: uncapped).</summary>
    void SetTargetFrameRate(int fps);

    /// <summary>Starts a frame: reads input and returns the real seconds since the previous frame.</summary>
    float BeginFrame();

    InputState ReadInput();

    void BeginDraw();

    void EndDraw();

    /// <summary>Saves the frame being drawn, before it is presented; called between <see cref="BeginDraw"/> and <see cref="EndDraw"/>.</summary>
    bool CaptureFrame(string path);
}
