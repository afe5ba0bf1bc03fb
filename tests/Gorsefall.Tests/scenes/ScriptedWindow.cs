/*
 * Wraps the real backend and replaces its pointer, focus and draw timing, forwarding the rest.
 * Click queues pointer states, each ReadInput call hands out one, and Idle turns true once the
 * queue is drained.
 */
using System.Numerics;
using Gorsefall.Engine.Hosting;

namespace Gorsefall.Tests.Scenes;

/// <summary>The real window with a scripted pointer: presses queued by <see cref="Click"/>, one state per frame.</summary>
internal sealed class ScriptedWindow(RaylibBackend inner) : IBackend
{
    private readonly Queue<(Vector2 At, bool Down)> _script = new();
    private readonly System.Diagnostics.Stopwatch _draw = new();
    private InputState _last;

    public bool Idle => _script.Count == 0;

    /// <summary>Milliseconds from the start of the last drawn frame's drawing to the end of its buffer swap.</summary>
    public double LastDrawMs => _draw.Elapsed.TotalMilliseconds;

    public void Click(Vector2 at)
    {
        // One click is four reads at the same point: up, down, down, up. Clicks queued together
        // play one after another.
        _script.Enqueue((at, false));
        _script.Enqueue((at, true));
        _script.Enqueue((at, true));
        _script.Enqueue((at, false));
    }

    public bool CanDraw => inner.CanDraw;
    public bool ShouldClose => inner.ShouldClose;
    public Vector2 ScreenSize => inner.ScreenSize;
    public int RefreshRate => inner.RefreshRate;
    public bool HasFocus => true;
    public void Open(GameOptions options) => inner.Open(options);
    public void SetTargetFrameRate(int fps) => inner.SetTargetFrameRate(fps);
    public float BeginFrame() => inner.BeginFrame();

    public InputState ReadInput()
    {
        // With nothing queued the pointer rests at its last point with the button up, or at the
        // default state before any click.
        if (_script.Count > 0)
        {
            var (at, down) = _script.Dequeue();
            _last = new InputState(at, down);
        }
        else _last = _last with { PointerDown = false };
        return _last;
    }

    public void BeginDraw()
    {
        _draw.Restart();
        inner.BeginDraw();
    }

    public void EndDraw()
    {
        // The watch stops only after the inner call returns, so the buffer swap is counted.
        inner.EndDraw();
        _draw.Stop();
    }

    public bool CaptureFrame(string path) => inner.CaptureFrame(path);
    public void Dispose() => inner.Dispose();
}
