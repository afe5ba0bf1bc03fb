using System.Numerics;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Tweening;
using Gorsefall.Engine.UI;

namespace UI;

/// <summary>
/// The press-scaling button of every screen. A press is ignored while the input block is held (unless the button
/// ignores it); a release that is not part of a drag clicks. The disabled state is a look only: screens test
/// <see cref="IsDisabled"/> where a press must be refused.
/// </summary>
public class CustomButton : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public UIEvent onClick = new();
    public UIEvent onCancel = new();
    protected UIEvent _onClick = new();
    public bool hasClickOutEvent;
    public UIEvent onClickOut = new();
    public bool playSound = true;
    public bool ignoreInputBlock;
    public bool hasScaleAnimation = true;
    public float targetScaleMultiplier = 0.9f;
    public Image? mainImage;
    public Node? scaleGo;
    public Color disabledColor;
    public Sprite? disabledSprite;
    public bool changeTextOnDisable;
    public Label? text, disabledText;
    public bool copyFromMainText;

    private bool _disabled;
    private Color _mainColor;
    private Sprite? _mainSprite;
    private bool _faceSaved;
    private bool _pointerDown;
    private Tween? _scaleTween;
    private bool _clickedThisFrame;
    private Vector2 _originalScale;

    public const string PressSound = "ButtonPress";

    public bool IsPointerDown => _pointerDown;

    // Set once a button has woken; a copy of a live button carries it, so it never takes over the source's listeners.
    protected bool _woke;

    protected override void Awake()
    {
        // The run-time event forwards to the editor list first, so a click runs the editor list, then the listeners
        // added in code, in the order they were added (also those added while the button was being built).
        var early = _woke ? null : _onClick;
        _woke = true;
        _onClick = new UIEvent();
        _onClick.AddListener(onClick.Invoke);
        if (early is { ListenerCount: > 0 }) _onClick.AddListener(early.Invoke);
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!ignoreInputBlock && UIManager.InputBlocked) return;
        _pointerDown = true;
        if (hasScaleAnimation && scaleGo != null)
        {
            _scaleTween?.Kill();
            if (_originalScale.LengthSquared() < 1e-10f) _originalScale = scaleGo.LocalScale;
            _scaleTween = scaleGo.ScaleTo(_originalScale * targetScaleMultiplier, 0.2f).SetUpdate(true)
                .SetLink(Node, LinkBehaviour.CompleteAndKillOnDisable);
        }
        if (hasClickOutEvent) _clickedThisFrame = true;
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        if (!ignoreInputBlock && UIManager.InputBlocked)
        {
            Cancel();
            return;
        }
        if (!e.Dragging)
        {
            var wasDown = _pointerDown;
            Cancel();
            if (!wasDown) return;
            if (playSound) UiBus.PlaySound(PressSound);
            _onClick.Invoke();
        }
        else
        {
            if (hasClickOutEvent) onClickOut.Invoke();
            Cancel();
        }
    }

    public void Cancel()
    {
        if (!_pointerDown) return;
        if (hasScaleAnimation && scaleGo != null)
        {
            _scaleTween?.Kill();
            _scaleTween = scaleGo.ScaleTo(_originalScale, 0.2f).SetUpdate(true).SetLink(Node, LinkBehaviour.CompleteAndKillOnDisable);
        }
        _pointerDown = false;
        onCancel.Invoke();
    }

    protected override void LateUpdate()
    {
        if (!hasClickOutEvent) return;
        if (UISystem.PointerWentDown && !_clickedThisFrame) onClickOut.Invoke();
        _clickedThisFrame = false;
    }

    /// <summary>Clicks the button as a press and release on it would (the back key uses it); false when a click would be refused.</summary>
    public bool Press()
    {
        if (!Node.ActiveInHierarchy || !CanvasGroup.IsInteractable(Node)) return false;
        if (!ignoreInputBlock && UIManager.InputBlocked) return false;
        if (playSound) UiBus.PlaySound(PressSound);
        _onClick.Invoke();
        return true;
    }

    /// <summary>Fires the click directly: no sound, no block or press test (tutorials press real buttons with it).</summary>
    public void InvokeOnClick() => _onClick.Invoke();

    public void AddOnClick(Action action) => _onClick.AddListener(action);

    /// <summary>Removes every click listener, the forward to the editor list included.</summary>
    public void RemoveAllListeners() => _onClick.RemoveAllListeners();

    public void OverrideOnClick(Action action)
    {
        _onClick.RemoveAllListeners();
        _onClick.AddListener(action);
    }

    public void SetIgnoreInputBlock(bool ignore) => ignoreInputBlock = ignore;

    public bool IsDisabled() => _disabled;

    public void ToggleDisabled(bool disabled)
    {
        if (disabled == _disabled) return;
        if (disabled) Disable();
        else Enable();
    }

    public void Disable()
    {
        if (changeTextOnDisable && text != null && disabledText != null)
        {
            if (copyFromMainText) disabledText.Text = text.Text;
            disabledText.Node.SetActive(true);
            text.Node.SetActive(false);
        }
        _disabled = true;
        if (mainImage == null) return;
        _mainSprite = mainImage.Sprite;
        _mainColor = mainImage.Color;
        _faceSaved = true;
        var c = disabledColor;
        if (c.R * c.R + c.G * c.G + c.B * c.B + c.A * c.A >= 1e-10f) mainImage.Color = disabledColor;
        if (disabledSprite != null) mainImage.Sprite = disabledSprite;
    }

    public void Enable()
    {
        if (changeTextOnDisable && text != null && disabledText != null)
        {
            disabledText.Node.SetActive(false);
            text.Node.SetActive(true);
        }
        if (mainImage != null && _faceSaved)
        {
            mainImage.Sprite = _mainSprite;
            mainImage.Color = _mainColor;
        }
        _disabled = false;
    }
}
