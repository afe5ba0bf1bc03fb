using System.Numerics;
using Raylib_cs;

namespace Gorsefall.Engine.Hosting;

/// <summary>
/// The real window: portrait, resizable, frame rate capped at the host's target (the monitor's refresh
/// rate, at least 60). Draw systems issue Raylib or Rlgl calls between <see cref="BeginDraw"/> and
/// <see cref="EndDraw"/>; positions are window pixels, y down. With <see cref="GameOptions.SteppedClock"/>
/// every frame lasts the fixed step and nothing caps the frame rate.
/// </summary>
public sealed class RaylibBackend : IBackend
{
    /// <summary>Colour the frame is cleared to before the draw systems run: the letterbox colour.</summary>
    public static readonly Color ClearColor = Graphics.Palette.Night.ToRaylib();

    private bool _open;
    private bool _firstFrame = true;
    private X11ClickWatcher? _clicks;
    private bool _reportedDown;
    private bool _releasePending;
    private float? _fixedStep;
    private bool _msaa;
    private GlxSubBufferPresenter? _presenter;
    private readonly FramePacer _pacer = new();

    public bool CanDraw => _open;

    public bool ShouldClose => _open && Raylib.WindowShouldClose();

    public Vector2 ScreenSize => _open ? new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()) : Vector2.Zero;

    /// <summary>
    /// The refresh rate of the monitor the window is on. Asking the display for it costs a good part of a
    /// frame's update, so it is read again only when the window has moved (possibly to another monitor); and since
    /// asking where the window is waits for the display too, that is asked about twice a second.
    /// </summary>
    public int RefreshRate
    {
        get
        {
            if (!_open) return 0;
            if (_refreshRate is { } known && --_framesUntilMoveCheck > 0) return known;
            _framesUntilMoveCheck = FramesBetweenMoveChecks;
            var at = Raylib.GetWindowPosition();
            if (_refreshRate is null || at != _refreshRateAt)
            {
                _refreshRateAt = at;
                var monitor = Raylib.GetCurrentMonitor();
                if (_refreshRate is null || monitor != _monitor) _refreshRate = Raylib.GetMonitorRefreshRate(monitor);
                _monitor = monitor;
            }
            return _refreshRate.Value;
        }
    }

    private const int FramesBetweenMoveChecks = 30;
    private int _framesUntilMoveCheck;
    private int? _refreshRate;
    private int _monitor;
    private Vector2 _refreshRateAt;

    public bool HasFocus => !_open || Raylib.IsWindowFocused();

    /// <summary>Whether a window can be opened here (on Linux: an X or Wayland display is set).</summary>
    public static bool DisplayAvailable =>
        !OperatingSystem.IsLinux()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    private const int OpenAttempts = 3;

    public void Open(GameOptions options)
    {
        if (_open) return;
        if (!DisplayAvailable) throw new InvalidOperationException("No display is available for a window; run with --headless or under xvfb-run.");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (options.Msaa ? ConfigFlags.Msaa4xHint : 0));
        GlLibraries.Hold();
        // Under a busy virtual display the window library now and then fails to make a window; it cleans up after a
        // failed attempt, so a second or third try is safe and usually succeeds.
        for (var attempt = 1; attempt <= OpenAttempts; attempt++)
        {
            Raylib.InitWindow(options.Width, options.Height, options.Title);
            if (Raylib.IsWindowReady()) break;
            FlushNativeOutput();
            if (attempt < OpenAttempts) Thread.Sleep(250 * attempt);
        }
        if (!Raylib.IsWindowReady())
        {
            // The window library says why on the C stdout, which is buffered when not a terminal.
            FlushNativeOutput();
            throw new InvalidOperationException("The window could not be opened (the window library's warnings above say why).");
        }
        _open = true;
        _msaa = options.Msaa;
        // Escape is the game's back key, not a quit key.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(options.Width / 2, options.Height / 2);
        _clicks = X11ClickWatcher.TryOpen();
        _presenter = _msaa ? null : GlxSubBufferPresenter.TryOpen();
        Graphics.RetainedFrame.BeforeDrawingOver = _presenter is { } presenter ? presenter.ShowPending : null;
        if (options.SteppedClock)
        {
            _fixedStep = options.FixedDeltaTime;
            Raylib.SetTargetFPS(0);
        }
    }

    public void SetTargetFrameRate(int fps)
    {
        if (!_open || _fixedStep is not null) return;
        Raylib.SetTargetFPS(fps);
        _pacer.TargetFps = fps;
    }

    public float BeginFrame()
    {
        if (_fixedStep is { } step) return step;
        // Frames shown by their changed rects never reach the window library's end of frame, which times the others.
        var measured = _pacer.FrameStarted();
        if (_firstFrame)
        {
            _firstFrame = false;
            return 0f;
        }
        return measured;
    }

    public InputState ReadInput()
    {
        if (!_open) return default;
        var position = Raylib.GetMousePosition();
        var down = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (Raylib.GetTouchPointCount() > 0)
        {
            position = Raylib.GetTouchPosition(0);
            down = true;
        }
        else
        {
            down = WithShortClicks(down, position);
        }
        _reportedDown = down;
        return new InputState(position, down, Raylib.GetMouseWheelMove(), Raylib.IsKeyPressed(KeyboardKey.Escape));
    }

    /// <summary>
    /// The button state the game sees, with clicks the poll missed put back: a press and release that both
    /// fell between two polls is held for this frame and released on the next; a release and new press
    /// between two polls shows as one frame up.
    /// </summary>
    private bool WithShortClicks(bool down, Vector2 position)
    {
        var (presses, releases) = _clicks?.Drain() ?? (0, 0);
        if (_releasePending)
        {
            _releasePending = false;
            return false;
        }
        var size = ScreenSize;
        bool over = Raylib.IsWindowFocused() && position.X >= 0 && position.Y >= 0 && position.X < size.X && position.Y < size.Y;
        if (!over) return down;
        if (!down && !_reportedDown && presses > 0 && releases > 0)
        {
            _releasePending = true;
            return true;
        }
        if (down && _reportedDown && releases > 0 && presses > 0) return false;
        return down;
    }

    public void BeginDraw()
    {
        Raylib.BeginDrawing();
        // A window that shows the changed rects of its back buffer keeps the frame there, once its size has held for
        // a frame and its last copy went through; else the frame is drawn whole and swapped, which also makes the
        // back buffer take the window's size.
        var size = (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        var steady = size == _drawnSize;
        _drawnSize = size;
        var failed = _presenter?.TakeFailedCopy() == true;
        var inWindow = _presenter != null && steady && !failed;
        // A frame not kept in the window is drawn whole and swapped: it shows all an earlier one left to show.
        if (!inWindow) _presenter?.DropPending();
        // A frame drawn through the kept frame covers the whole window: clearing it first would be wasted.
        if (!Graphics.RetainedFrame.BeginWindowFrame(ClearColor, _msaa || (_presenter != null && !inWindow), inWindow))
            Raylib.ClearBackground(ClearColor);
    }

    private (int, int) _drawnSize;

    public void EndDraw()
    {
        Graphics.RetainedFrame.EndWindowFrame();
        if (_presenter != null && Graphics.RetainedFrame.LastFrameInWindow)
        {
            // The window library's end of frame would swap the whole back buffer; this shows the changed rects (all
            // of the window after an exposure), then paces the frame and polls input as it would. A frame with time
            // left is shown at once; one without (running free, or late) is drawn by the driver while the next one is
            // made, and shown before that one draws over it.
            Rlgl.DrawRenderBatchActive();
            int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
            var whole = new Graphics.PixelRect(0, 0, width, height);
            var rects = ShowWholeWindow() ? new ReadOnlySpan<Graphics.PixelRect>(in whole) : Graphics.RetainedFrame.Presented;
            _presenter.Present(rects, width, height, now: _fixedStep is null && _pacer.HasTimeLeft);
            if (_fixedStep is null) _pacer.WaitForFrameEnd();
            Raylib.PollInputEvents();
        }
        else
        {
            // The swap goes on the window library's connection: what went on the presenter's own must be shown first.
            _presenter?.Settle();
            Raylib.EndDrawing();
        }
    }

    /// <summary>
    /// Whether this frame shows the whole back buffer and not just what changed. The screen may have lost what is under
    /// another window (without a compositor the server keeps no copy) and the window library does not say when it is
    /// uncovered: so the whole frame is shown while the window is in the background and when it comes back, and once a
    /// second anyway for what covered it briefly without taking focus. It costs one swap's worth of copying each time.
    /// </summary>
    private bool ShowWholeWindow()
    {
        var focused = Raylib.IsWindowFocused();
        var whole = !focused || !_wasFocused || ++_framesSinceWhole >= WholeWindowEvery;
        _wasFocused = focused;
        if (whole) _framesSinceWhole = 0;
        return whole;
    }

    private const int WholeWindowEvery = 60;
    private bool _wasFocused;
    private int _framesSinceWhole;

    public bool CaptureFrame(string path)
    {
        if (!_open) return false;
        // Flush batched draws so the read-back sees everything drawn this frame.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            return Raylib.ExportImage(image, path);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static void FlushNativeOutput()
    {
        if (OperatingSystem.IsWindows()) return;
        try { fflush(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [System.Runtime.InteropServices.DllImport("libc")]
    private static extern int fflush(nint stream);

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        _clicks?.Dispose();
        _clicks = null;
        // Its shared image is let go while the display is still open.
        _presenter?.Dispose();
        _presenter = null;
        Graphics.RetainedFrame.BeforeDrawingOver = null;
        Graphics.RetainedFrame.Release();
        Raylib.CloseWindow();
    }
}
