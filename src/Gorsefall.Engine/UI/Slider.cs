/*
 * Turns pointer positions and assigned numbers into one clamped value and keeps two child rects in
 * step with it. The properties, SetValueWithoutNotify and the pointer handlers all end in Set, the
 * one writer of _value, which corrects the number, updates the rects and then tells listeners. A
 * pointer position goes from canvas space to window pixels to the node's local space, and its
 * share of the width becomes NormalizedValue.
 */
using System.Numerics;
using Gorsefall.Engine.Scenes;

namespace Gorsefall.Engine.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, shown by stretching <see cref="FillRect"/>
/// from the left and placing <see cref="HandleRect"/>; pressing or dragging on it sets the value.
/// </summary>
public class Slider : Behaviour, IPointerDownHandler, IDragHandler, IBeginDragHandler
{
    float _value;

    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1;
    public bool WholeNumbers { get; set; }
    public bool Interactable { get; set; } = true;
    public Node? FillRect { get; set; }
    public Node? HandleRect { get; set; }
    public UIEvent<float> OnValueChanged { get; } = new();

    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    public float NormalizedValue
    {
        // An empty range gives 0 instead of dividing by zero. A reversed range works too: MinValue
        // 10, MaxValue 0 and value 8 give 0.2.
        get => MaxValue == MinValue ? 0 : (_value - MinValue) / (MaxValue - MinValue);
        set => Value = MinValue + (MaxValue - MinValue) * value;
    }

    void Set(float v, bool notify)
    {
        // NaN must go before the clamp, which passes it through; as NaN differs from itself, it
        // would also count as a change on every call.
        if (!float.IsFinite(v)) v = MinValue;
        v = Math.Clamp(v, Math.Min(MinValue, MaxValue), Math.Max(MinValue, MaxValue));
        if (WholeNumbers) v = MathF.Round(v);
        bool changed = v != _value;
        _value = v;
        UpdateVisuals();
        // Listeners run last, so one that reads Value or the rects sees the new state.
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    public void UpdateVisuals()
    {
        float t = Math.Clamp(NormalizedValue, 0, 1);
        if (FillRect != null)
        {
            FillRect.AnchorMin = Vector2.Zero;
            FillRect.AnchorMax = new Vector2(t, 1);
            FillRect.SizeDelta = Vector2.Zero;
            FillRect.AnchoredPosition = Vector2.Zero;
        }
        if (HandleRect != null)
        {
            HandleRect.AnchorMin = new Vector2(t, 0);
            HandleRect.AnchorMax = new Vector2(t, 1);
            HandleRect.AnchoredPosition = Vector2.Zero;
        }
    }

    protected internal override void Start() => UpdateVisuals();

    bool CanAct => Interactable && CanvasGroup.IsInteractable(Node);

    public void OnPointerDown(PointerEventData e) { if (CanAct) SetFromPointer(e); }
    public void OnBeginDrag(PointerEventData e) { if (CanAct) SetFromPointer(e); }
    public void OnDrag(PointerEventData e) { if (CanAct) SetFromPointer(e); }

    void SetFromPointer(PointerEventData e)
    {
        var canvas = Canvas.Of(Node);
        var m = UISystem.NodeToScreen(Node);
        Matrix3x2.Invert(m, out var inv);
        // Event positions are in canvas space, but the inverted matrix expects window pixels.
        var screen = canvas?.CanvasToScreenPoint(e.Position) ?? e.Position;
        var local = Vector2.Transform(screen, inv);
        var r = Node.Rect;
        // With r.X at -50 and a width of 200, local x 0 gives 0.25. The floor on the width avoids
        // dividing by zero.
        NormalizedValue = Math.Clamp((local.X - r.X) / Math.Max(1e-3f, r.Width), 0, 1);
    }
}
