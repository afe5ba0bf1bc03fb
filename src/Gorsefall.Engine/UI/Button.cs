using System.Numerics;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Time;

namespace Gorsefall.Engine.UI;

/// <summary>
/// A pressable control: a click (press and release on it without dragging) runs <see cref="OnClick"/>.
/// While pressed its node shrinks a little and its target graphic darkens; it does nothing while it or
/// a canvas group above it is not interactable.
/// </summary>
public class Button : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerExitHandler
{
    Vector2 _restScale = Vector2.One;
    bool _pressed;
    float _pressT;

    public UIEvent OnClick { get; } = new();
    public bool Interactable { get; set; } = true;
    /// <summary>Graphic tinted while pressed or not interactable; defaults to the node's own image.</summary>
    public Graphic? TargetGraphic { get; set; }
    public float PressedScale { get; set; } = 0.94f;
    public Color PressedTint { get; set; } = new(0.85f, 0.85f, 0.85f);
    public Color DisabledTint { get; set; } = new(0.55f, 0.55f, 0.55f, 0.9f);

    public bool IsInteractable => Interactable && CanvasGroup.IsInteractable(Node);
    public bool IsPressed => _pressed;

    Color _baseColor = Color.White;
    bool _haveBase;

    protected internal override void Awake()
    {
        TargetGraphic ??= Node.GetBehaviour<Graphic>();
        _restScale = Node.LocalScale;
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable) return;
        if (!_pressed) _restScale = Node.LocalScale;
        _pressed = true;
    }

    public void OnPointerUp(PointerEventData e) => _pressed = false;

    public void OnPointerExit(PointerEventData e) { }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable) return;
        OnClick.Invoke();
    }

    protected internal override void OnDisable()
    {
        if (_pressT > 0) Node.LocalScale = _restScale;
        _pressed = false;
        _pressT = 0;
        RestoreTint();
    }

    void RestoreTint()
    {
        if (TargetGraphic != null && _haveBase) TargetGraphic.Color = _baseColor;
        _haveBase = false;
    }

    protected internal override void LateUpdate()
    {
        // Press feedback eases over a tenth of a second, on real time so it works in a paused battle.
        float target = _pressed ? 1 : 0;
        float before = _pressT;
        _pressT = Math.Clamp(_pressT + Math.Sign(target - _pressT) * GameTime.UnscaledDeltaTime * 10, 0, 1);
        if (_pressT != before || _pressT > 0)
            Node.LocalScale = _restScale * (1 - (1 - PressedScale) * _pressT);
        else if (!_pressed) _restScale = Node.LocalScale;
        if (TargetGraphic == null) return;
        var tint = !IsInteractable ? DisabledTint : Color.Lerp(Color.White, PressedTint, _pressT);
        if (tint == Color.White) { RestoreTint(); return; }
        if (!_haveBase) { _baseColor = TargetGraphic.Color; _haveBase = true; }
        TargetGraphic.Color = _baseColor * tint;
    }
}
