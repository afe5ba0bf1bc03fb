using System.Numerics;

namespace Gorsefall.Engine.Hosting;

/// <summary>The pointer (mouse or touch) as read at the start of the current frame; window pixels, y down.</summary>
public static class Input
{
    public static Vector2 PointerPosition { get; private set; }

    /// <summary>Movement since the previous frame.</summary>
    public static Vector2 PointerDelta { get; private set; }

    /// <summary>The pointer is held down.</summary>
    public static bool PointerHeld { get; private set; }

    /// <summary>The pointer went down this frame.</summary>
    public static bool PointerPressed { get; private set; }

    /// <summary>The pointer went up this frame.</summary>
    public static bool PointerReleased { get; private set; }

    /// <summary>Wheel movement this frame (positive away from the user).</summary>
    public static float WheelDelta { get; private set; }

    /// <summary>The back key (Escape) went down this frame.</summary>
    public static bool BackPressed { get; private set; }

    private static bool _backTaken;

    /// <summary>True once per press of the back key: the first handler to act on it takes it, so one press goes back one step.</summary>
    public static bool TakeBack()
    {
        if (!BackPressed || _backTaken) return false;
        _backTaken = true;
        return true;
    }

    /// <summary>Takes this frame's back press away from everything that reads it later (a full-screen layer owns it).</summary>
    public static void ConsumeBack() => BackPressed = false;

    internal static void Update(in InputState state)
    {
        PointerDelta = state.PointerPosition - PointerPosition;
        PointerPosition = state.PointerPosition;
        PointerPressed = state.PointerDown && !PointerHeld;
        PointerReleased = !state.PointerDown && PointerHeld;
        PointerHeld = state.PointerDown;
        WheelDelta = state.Wheel;
        BackPressed = state.BackPressed;
        _backTaken = false;
    }

    internal static void Reset()
    {
        PointerPosition = default;
        PointerDelta = default;
        PointerHeld = PointerPressed = PointerReleased = BackPressed = _backTaken = false;
        WheelDelta = 0;
    }
}
