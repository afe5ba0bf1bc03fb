/*
 * Moves a content node inside a viewport in answer to drags, the wheel and its own momentum. The
 * pointer handlers set the content's anchored position directly, while LateUpdate does what needs
 * time: it glides, springs back, measures the speed of a drag and raises OnValueChanged when the
 * position has changed since the last frame. Both rely on CalculateOffset for the correction that
 * brings the content back into range. OnBeginDrag must come first, as it stores the start points
 * OnDrag measures from; OnEndDrag leaves Velocity for LateUpdate to use up.
 */
using System.Numerics;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Time;

namespace Gorsefall.Engine.UI;

/// <summary>
/// A viewport showing part of a larger content node, moved by dragging and the wheel, with inertia and
/// an elastic or clamped edge. The content is a child of the viewport. Normalised positions run 0..1:
/// horizontal 0 shows the left edge, vertical 1 shows the top (the canvas is y down, so scrolling down
/// lowers the content's anchored y).
/// </summary>
public class ScrollView : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType { Unrestricted, Elastic, Clamped }

    public Node? Content { get; set; }
    /// <summary>The clipping area; the scroll view's own node when unset.</summary>
    public Node? Viewport { get; set; }
    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;
    public MovementType Movement { get; set; } = MovementType.Elastic;
    /// <summary>Seconds the content takes to spring back from past an edge.</summary>
    public float Elasticity { get; set; } = 0.1f;
    public bool Inertia { get; set; } = true;
    /// <summary>Share of the velocity kept after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    /// <summary>Canvas pixels per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 80;

    public UIEvent<Vector2> OnValueChanged { get; } = new();

    public Vector2 Velocity { get; set; }
    public bool IsDragging { get; private set; }

    Vector2 _pointerStart, _contentStart, _prevPosition;
    bool _havePrev;

    Node View => Viewport ?? Node;

    /// <summary>Stops any inertia or spring-back in place.</summary>
    public void StopMovement() => Velocity = Vector2.Zero;

    Rect ViewBounds => View.Rect;

    /// <summary>The content's rect in the viewport's space.</summary>
    Rect ContentBounds
    {
        get
        {
            if (Content == null) return default;
            var r = Content.Rect;
            var m = Content.LocalMatrix;
            // Stops below the viewport, so the result is in its space even when other nodes lie
            // between it and the content.
            for (var p = Content.Parent; p != null && p != View; p = p.Parent) m *= p.LocalMatrix;
            return UISystem.ScreenBounds(r, m);
        }
    }

    /// <summary>How far the content must move to sit inside the allowed range (zero when it does).</summary>
    Vector2 CalculateOffset(Vector2 delta)
    {
        if (Movement == MovementType.Unrestricted || Content == null) return Vector2.Zero;
        var v = ViewBounds;
        var c = ContentBounds;
        // Tries the move on a copy of the rect, so callers can test a position before setting it.
        c = new Rect(c.X + delta.X, c.Y + delta.Y, c.Width, c.Height);
        var offset = Vector2.Zero;
        if (Horizontal) offset.X = AxisOffset(c.X, c.Width, v.X, v.Width, Content.Pivot.X);
        if (Vertical) offset.Y = AxisOffset(c.Y, c.Height, v.Y, v.Height, Content.Pivot.Y);
        return offset;
    }

    /// <summary>
    /// Positive results move the content towards larger coordinates. With a view from 0 to 100 and
    /// content 300 long, a start at 20 gives -20, while a start at -250 ends at 50 and gives 50.
    /// </summary>
    static float AxisOffset(float cMin, float cSize, float vMin, float vSize, float pivot)
    {
        if (cSize <= vSize) return vMin + (vSize - cSize) * pivot - cMin; // too small to scroll: rest at its pivot side
        float cMax = cMin + cSize, vMax = vMin + vSize;
        if (cMin > vMin) return vMin - cMin;
        if (cMax < vMax) return vMax - cMax;
        return 0;
    }

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set { HorizontalNormalizedPosition = value.X; VerticalNormalizedPosition = value.Y; }
    }

    /// <summary>
    /// Content 300 wide at -50 in a view 100 wide at 0 reads 50 / 200 = 0.25. The getter is not
    /// clamped and leaves 0..1 while the content is pulled past an edge; the setter clamps.
    /// </summary>
    public float HorizontalNormalizedPosition
    {
        get
        {
            var v = ViewBounds; var c = ContentBounds;
            if (c.Width <= v.Width) return v.X > c.X ? 1 : 0;
            return (v.X - c.X) / (c.Width - v.Width);
        }
        set
        {
            if (Content == null) return;
            var v = ViewBounds; var c = ContentBounds;
            float target = v.X - Math.Clamp(value, 0, 1) * Math.Max(0, c.Width - v.Width);
            MoveContent(new Vector2(target - c.X, 0));
        }
    }

    public float VerticalNormalizedPosition
    {
        get
        {
            var v = ViewBounds; var c = ContentBounds;
            if (c.Height <= v.Height) return v.Y > c.Y ? 0 : 1;
            return 1 - (v.Y - c.Y) / (c.Height - v.Height);
        }
        set
        {
            if (Content == null) return;
            var v = ViewBounds; var c = ContentBounds;
            float target = v.Y - (1 - Math.Clamp(value, 0, 1)) * Math.Max(0, c.Height - v.Height);
            MoveContent(new Vector2(0, target - c.Y));
        }
    }

    void MoveContent(Vector2 delta)
    {
        if (Content == null || delta == Vector2.Zero) return;
        Content.AnchoredPosition += delta;
    }

    void SetContentPosition(Vector2 anchored)
    {
        if (Content == null) return;
        var cur = Content.AnchoredPosition;
        if (!Horizontal) anchored.X = cur.X;
        if (!Vertical) anchored.Y = cur.Y;
        Content.AnchoredPosition = anchored;
    }

    public void OnBeginDrag(PointerEventData e)
    {
        if (Content == null || !CanvasGroup.IsInteractable(Node)) return;
        IsDragging = true;
        Velocity = Vector2.Zero;
        _pointerStart = e.Position;
        _contentStart = Content.AnchoredPosition;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!IsDragging || Content == null) return;
        // Measured from the start of the drag, not added up step by step, so pulling past an edge
        // and back brings the content back with the pointer.
        var pos = _contentStart + (e.Position - _pointerStart) / ViewScale();
        var offset = CalculateOffset(pos - Content.AnchoredPosition);
        pos += offset;
        if (Movement == MovementType.Elastic)
        {
            var v = ViewBounds;
            // The position was just put back at the edge; this lets it out again by a damped part
            // of the overshoot.
            if (offset.X != 0) pos.X -= RubberDelta(offset.X, v.Width);
            if (offset.Y != 0) pos.Y -= RubberDelta(offset.Y, v.Height);
        }
        SetContentPosition(pos);
    }

    public void OnEndDrag(PointerEventData e) => IsDragging = false;

    public void OnScroll(PointerEventData e)
    {
        if (Content == null || !CanvasGroup.IsInteractable(Node)) return;
        // The wheel drives one axis: vertical if enabled, otherwise horizontal with the sign
        // turned. Even in elastic mode it stops at the edge.
        var delta = Vertical ? new Vector2(0, e.ScrollDelta * ScrollSensitivity) : new Vector2(-e.ScrollDelta * ScrollSensitivity, 0);
        var pos = Content.AnchoredPosition + delta;
        if (Movement != MovementType.Unrestricted) pos += CalculateOffset(pos - Content.AnchoredPosition);
        Velocity = Vector2.Zero;
        SetContentPosition(pos);
    }

    float ViewScale()
    {
        // Canvas pixels per content pixel, so drags follow the finger under a scaled view.
        var s = View.LossyScale;
        // The floor prevents a division by zero when the view is scaled to nothing.
        return Math.Max(1e-3f, Math.Abs(s.Y));
    }

    /// <summary>
    /// Grows ever more slowly and stays below the view size: an overshoot of 100 in a view of 100
    /// gives (1 - 1 / 1.55) * 100, about 35.5, with the sign of the overshoot.
    /// </summary>
    static float RubberDelta(float overStretch, float viewSize) =>
        (1 - 1 / (Math.Abs(overStretch) * 0.55f / Math.Max(1, viewSize) + 1)) * viewSize * Math.Sign(overStretch);

    protected internal override void LateUpdate()
    {
        if (Content == null) return;
        float dt = GameTime.UnscaledDeltaTime;
        if (UISystem.PointerWentDown && !IsDragging && UISystem.Hovered is { } h && IsInside(h)) Velocity = Vector2.Zero;
        var pos = Content.AnchoredPosition;
        var offset = CalculateOffset(Vector2.Zero);
        if (!IsDragging && dt > 0 && (offset != Vector2.Zero || Velocity != Vector2.Zero))
        {
            var vel = Velocity;
            for (int axis = 0; axis < 2; axis++)
            {
                float o = axis == 0 ? offset.X : offset.Y;
                float p = axis == 0 ? pos.X : pos.Y;
                float v = axis == 0 ? vel.X : vel.Y;
                if (Movement == MovementType.Elastic && o != 0)
                {
                    p = SmoothDamp(p, p + o, ref v, Elasticity, dt);
                    if (Math.Abs(v) < 1) v = 0;
                }
                else if (Inertia)
                {
                    // The power ties the loss to elapsed time, not to the number of frames: at
                    // 0.135, a speed of 1000 is about 367 after half a second. Speeds below 1 are
                    // cut to zero so that the glide ends.
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (Math.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else v = 0;
                if (axis == 0) { pos.X = p; vel.X = v; } else { pos.Y = p; vel.Y = v; }
            }
            Velocity = vel;
            if (Movement == MovementType.Clamped)
            {
                // Clamped content stops dead at the edge: an axis that had to be corrected loses
                // its speed.
                var o = CalculateOffset(pos - Content.AnchoredPosition);
                pos += o;
                if (o.X != 0) Velocity = Velocity with { X = 0 };
                if (o.Y != 0) Velocity = Velocity with { Y = 0 };
            }
            SetContentPosition(pos);
        }
        if (IsDragging && Inertia && dt > 0 && _havePrev)
        {
            // Must run before _prevPosition is updated below. The blend evens out single frames:
            // at 0.02 seconds the new speed counts for a fifth, and from 0.1 seconds on it
            // replaces the old one.
            var newVel = (Content.AnchoredPosition - _prevPosition) / dt;
            Velocity = Vector2.Lerp(Velocity, newVel, Math.Min(1, dt * 10));
        }
        if (!_havePrev || Content.AnchoredPosition != _prevPosition)
        {
            // The first frame only records a position. _prevPosition is stored before the event,
            // so a move made by a listener is reported in the next frame.
            bool notify = _havePrev;
            _prevPosition = Content.AnchoredPosition;
            _havePrev = true;
            if (notify) OnValueChanged.Invoke(NormalizedPosition);
        }
    }

    bool IsInside(Node n)
    {
        for (var p = n; p != null; p = p.Parent) if (p == Node) return true;
        return false;
    }

    /// <summary>
    /// A damped spring, where exp approximates e to the power -x. From 20 towards 0, starting at
    /// rest with smooth time 0.1 and dt 0.05, x is 1, exp about 0.368 and the result about 14.7.
    /// </summary>
    static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = Math.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float result = target + (change + temp) * exp;
        // True when the step reached or passed the target, from either side; it then lands exactly
        // there with no speed.
        if ((target - current > 0) == (result > target)) { result = target; velocity = 0; }
        return result;
    }
}
